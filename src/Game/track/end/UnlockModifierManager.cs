using Fletchline.Engine;

/// <summary>
/// The column buff unlocks. Until the buffs and their announcement exist, every buff counts as
/// unlocked: there is nothing to hand out, and a chest that would give one wins the level at once.
/// </summary>
public class UnlockModifierManager : Component
{
    /// <summary>The manager created last in the current runtime; none once it is destroyed.</summary>
    public static UnlockModifierManager? Instance => Singleton<UnlockModifierManager>.Registered;

    protected override void OnCreate()
    {
        Singleton<UnlockModifierManager>.Register(this);
    }

    /// <summary>Starts the next unlock; false when everything is unlocked (the caller then wins at once).</summary>
    public bool UnlockNextModifier() => false;
}
