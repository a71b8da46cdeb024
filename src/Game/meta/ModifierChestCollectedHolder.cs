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

    // The model of the buff due when the level loaded, copied then and kept hidden under a root of its
    // own at the origin (so its pose there is its pose in the world): the chest opens in the middle of
    // play, and copying the model there allocated it all in the run.
    private SceneObject? _aheadRoot;
    private SceneObject? _ahead;
    private ColumnModifierType _aheadType = ColumnModifierType.None;

    /// <summary>Copies the model of the buff due now, hidden, for <see cref="CreateCollectible"/> to show.</summary>
    public void MakeAhead()
    {
        if (_ahead != null)
        {
            return;
        }

        var next = DueModifier();
        var model = ModelOf(next);
        if (model == null)
        {
            return;
        }

        _aheadRoot = new SceneObject(Name + " buff model");
        _aheadRoot.SetActive(false);
        _ahead = Instantiate(model, _aheadRoot.Transform);
        _aheadType = next;
        PhysicsWorld.PrewarmHidden(_ahead);
    }

    /// <summary>Lets the hidden copy go with the level it was made for.</summary>
    public void DropAhead()
    {
        if (_aheadRoot != null)
        {
            Destroy(_aheadRoot);
        }

        _aheadRoot = null;
        _ahead = null;
        _aheadType = ColumnModifierType.None;
    }

    /// <summary>Places the next buff's model; false when nothing is left to unlock here.</summary>
    public bool CreateCollectible()
    {
        var next = DueModifier();
        if (next == ColumnModifierType.None)
        {
            return false;
        }

        var model = ModelOf(next);
        if (model == null)
        {
            Log.Once("chest-no-model-" + next, LogLevel.Warning, $"Level-end chest: no model of the buff {next}");
            return true;
        }

        SceneObject copy;
        if (_ahead != null && !_ahead.IsDestroyed && _aheadType == next)
        {
            copy = _ahead;
            _ahead = null;
            copy.Transform.Position = Transform.Position;
            copy.Transform.Rotation = Transform.Rotation;
        }
        else
        {
            copy = Instantiate(model, Transform.Position, Transform.Rotation);
        }

        copy.Transform.SetParent(Transform, true);
        copy.Transform.LocalScale *= ModelScale;
        return true;
    }

    private static ColumnModifierType DueModifier()
    {
        var unlocks = UnlockModifierManager.Instance;
        return unlocks == null || !unlocks.IsNextModifierDue() ? ColumnModifierType.None : unlocks.GetNextModifier();
    }

    private SceneObject? ModelOf(ColumnModifierType type) => type switch
    {
        ColumnModifierType.X2 => x2Buff,
        ColumnModifierType.X3 => x3Buff,
        ColumnModifierType.Fire => flameBuff,
        ColumnModifierType.Frost => frostBuff,
        ColumnModifierType.RankUp => rankUpBuff,
        _ => null,
    };
}
