using System.Numerics;
using Fletchline.Engine;

/// <summary>The place inside the level-end chest where a small model of the buff about to be unlocked appears.</summary>
public class ModifierChestCollectedHolder : Component
{
    public const float ModelScale = 0.02f;

    public SceneObject? x2Buff;
    public SceneObject? x3Buff;
    public SceneObject? flameBuff;
    public SceneObject? frostBuff;
    public SceneObject? rankUpBuff;

    /// <summary>Places the next buff's model; false when nothing is left to unlock here.</summary>
    public bool CreateCollectible()
    {
        var unlocks = UnlockModifierManager.Instance;
        if (unlocks == null || !unlocks.IsNextModifierDue())
        {
            return false;
        }

        var next = unlocks.GetNextModifier();
        if (next == ColumnModifierType.None)
        {
            return false;
        }

        var model = next switch
        {
            ColumnModifierType.X2 => x2Buff,
            ColumnModifierType.X3 => x3Buff,
            ColumnModifierType.Fire => flameBuff,
            ColumnModifierType.Frost => frostBuff,
            ColumnModifierType.RankUp => rankUpBuff,
            _ => null,
        };
        if (model == null)
        {
            Log.Once("chest-no-model-" + next, LogLevel.Warning, $"Level-end chest: no model of the buff {next}");
            return true;
        }

        var copy = Instantiate(model, Transform.Position, Transform.Rotation);
        copy.Transform.SetParent(Transform, true);
        copy.Transform.LocalScale *= ModelScale;
        return true;
    }
}
