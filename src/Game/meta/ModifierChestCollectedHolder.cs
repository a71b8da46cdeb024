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

        var model = ModelOf(next);
        if (model == null)
        {
            Log.Once("chest-no-model-" + next, LogLevel.Warning, $"Level-end chest: no model of the buff {next}");
            return true;
        }

        var copy = TakeAhead(model) ?? Instantiate(model, Transform.Position, Transform.Rotation);
        copy.Transform.SetParent(Transform, true);
        copy.Transform.LocalScale *= ModelScale;
        return true;
    }

    // The model the chest will show is cloned while the scene loads, switched off under a hidden holder
    // before any creation step ran, so opening the chest at the level's end clones nothing.
    private SceneObject? _ahead;
    private SceneObject? _aheadFrom;
    private SceneObject? _aheadHolder;
    private readonly List<SceneObject> _readmitting = new(1);

    protected override void OnStart()
    {
        var unlocks = UnlockModifierManager.Instance;
        if (unlocks == null || !unlocks.IsNextModifierDue())
        {
            return;
        }

        var model = ModelOf(unlocks.GetNextModifier());
        if (model == null)
        {
            return;
        }

        // At the origin, unturned and unscaled, so the copy's pose under it is its pose in the world.
        _aheadHolder = new SceneObject(SceneObject.Name + " model");
        _aheadHolder.SetActive(false);
        _ahead = Instantiate(model, _aheadHolder.Transform);
        _ahead.SetActive(false);
        _aheadFrom = model;
    }

    protected override void OnDestroyed()
    {
        if (_aheadHolder != null)
        {
            Destroy(_aheadHolder);
            _aheadHolder = null;
        }

        _ahead = null;
    }

    // The copy cloned ahead when it is of the model asked for: a root again at the chest's pose, joining the
    // update order now and switched on (when the model is), as a clone made now would. Null otherwise.
    private SceneObject? TakeAhead(SceneObject model)
    {
        var copy = _ahead;
        if (copy == null || copy.IsDestroyed || !ReferenceEquals(_aheadFrom, model))
        {
            return null;
        }

        _ahead = null;
        copy.Transform.SetParent(null, false);
        _readmitting.Add(copy);
        Scenes.Readmit(_readmitting);
        _readmitting.Clear();
        copy.Transform.Position = Transform.Position;
        copy.Transform.Rotation = Transform.Rotation;
        copy.SetActive(model.ActiveSelf);
        return copy;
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
