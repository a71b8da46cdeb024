using Fletchline.Engine;

/// <summary>
/// A reaction that needs the touching body or the contact (the game defines none, so handlers act
/// through their effect modules). The collision record is empty for trigger contacts, and it is the
/// physics world's reused record: read it during the call.
/// </summary>
public class InteractionModule : Component
{
    public virtual void ActivateModule(InteractionBody? other, Collision? col)
    {
    }
}
