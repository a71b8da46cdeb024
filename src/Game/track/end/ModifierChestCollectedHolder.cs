using Fletchline.Engine;

/// <summary>
/// The place inside the level-end chest where the model of the next column buff appears. Until the
/// buff unlocks exist there is never a next buff, so no model is placed.
/// </summary>
public class ModifierChestCollectedHolder : Component
{
    /// <summary>Places the next buff's model; false when nothing is left to unlock.</summary>
    public bool CreateCollectible() => false;
}
