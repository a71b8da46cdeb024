using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Base of punches and shakes: a moving offset on top of the value the tween found at its start,
/// coming back to that value at the end. The offset is added to a vector, or, for rotations, turns
/// the start rotation by the offset as Euler degrees about the object's own axes.
/// </summary>
public abstract class OffsetTween : Tween
{
    private Func<Vector3>? _getVector;
    private Action<Vector3>? _setVector;
    private Func<Quaternion>? _getRotation;
    private Action<Quaternion>? _setRotation;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    internal OffsetTween(Func<Vector3> getter, Action<Vector3> setter, float duration)
        : base(duration)
    {
        _getVector = getter ?? throw new ArgumentNullException(nameof(getter));
        _setVector = setter ?? throw new ArgumentNullException(nameof(setter));
        EaseSetting = Ease.Linear;
    }

    internal OffsetTween(Func<Quaternion> getter, Action<Quaternion> setter, float duration)
        : base(duration)
    {
        _getRotation = getter ?? throw new ArgumentNullException(nameof(getter));
        _setRotation = setter ?? throw new ArgumentNullException(nameof(setter));
        EaseSetting = Ease.Linear;
    }

    /// <summary>As the vector constructor, on a spare tween (see <see cref="Tween.IsSpare"/>).</summary>
    internal void ResetAsNew(Func<Vector3> getter, Action<Vector3> setter, float duration)
    {
        ResetAsNew(duration);
        _getVector = getter ?? throw new ArgumentNullException(nameof(getter));
        _setVector = setter ?? throw new ArgumentNullException(nameof(setter));
        _getRotation = null;
        _setRotation = null;
        _startVector = default;
        _startRotation = default;
        EaseSetting = Ease.Linear;
    }

    /// <summary>True when the offset turns a rotation rather than moving a vector.</summary>
    public bool IsRotation => _getRotation is not null;

    protected override void OnStartup()
    {
        if (_getRotation is not null)
        {
            _startRotation = _getRotation();
        }
        else
        {
            _startVector = _getVector!();
        }

        Prepare();
    }

    protected override void ApplyProgress(float k, int loopIndex)
    {
        var offset = OffsetAt(k);
        if (_setRotation is not null)
        {
            _setRotation(Quaternion.Normalize(_startRotation * Rotations.Euler(offset)));
            return;
        }

        var v = _startVector + offset;
        if (SnappingSetting)
        {
            v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        }

        _setVector!(v);
    }

    /// <summary>Called once the start value is known.</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>The offset at progress <paramref name="k"/>; zero at 0 and 1.</summary>
    protected abstract Vector3 OffsetAt(float k);
}
