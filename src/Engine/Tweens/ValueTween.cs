namespace Fletchline.Engine;

/// <summary>
/// A tween of one value read and written through delegates, from its value at the start (or a
/// from value) to an end value; relative end values are added to the start value.
/// </summary>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    private TweenAccess<T> _access;
    private T _endSetting;
    private bool _fromSet;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration)
        : this(new TweenAccess<T>(getter, setter), endValue, duration)
    {
    }

    internal ValueTween(TweenAccess<T> access, T endValue, float duration)
        : base(duration)
    {
        _access = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        _endSetting = endValue;
    }

    public T StartValue { get; private set; }

    /// <summary>As the constructor, on a spare tween (see <see cref="Tween.IsSpare"/>).</summary>
    internal void ResetAsNew(TweenAccess<T> access, T endValue, float duration)
    {
        ResetAsNew(duration);
        _access = access.IsSet ? access : throw new ArgumentNullException(nameof(access));
        _endSetting = endValue;
        _fromSet = false;
        StartValue = default;
        EndValue = default;
    }

    public T EndValue { get; private set; }

    /// <summary>Runs from <paramref name="from"/> (or the current value plus it, when relative) to the current value; the target jumps to the from value now.</summary>
    internal void SetFrom(T from, bool relative)
    {
        if (HasStarted)
        {
            Log.Warning("A tween that already started cannot be turned into a from tween");
            return;
        }

        T current = _access.Read();
        StartValue = relative ? Add(current, from) : from;
        EndValue = current;
        _fromSet = true;
        RelativeSetting = false;
        Write(StartValue);
    }

    internal override bool ApplyFromSetting(bool relative)
    {
        SetFrom(_endSetting, relative);
        return true;
    }

    /// <summary>Replaces the end value; a started tween continues from its start toward the new end.</summary>
    public void ChangeEndValue(T endValue)
    {
        _endSetting = endValue;
        if (HasStarted)
        {
            EndValue = RelativeSetting ? Add(StartValue, endValue) : endValue;
        }
    }

    protected override void OnStartup()
    {
        if (_fromSet)
        {
            return;
        }

        StartValue = _access.Read();
        EndValue = RelativeSetting ? Add(StartValue, _endSetting) : _endSetting;
    }

    protected override void ApplyProgress(float k, int loopIndex)
    {
        T start = StartValue;
        if (LoopTypeSetting == LoopType.Incremental && loopIndex > 0)
        {
            start = Add(start, Scale(Subtract(EndValue, StartValue), loopIndex));
        }

        T end = LoopTypeSetting == LoopType.Incremental ? Add(start, Subtract(EndValue, StartValue)) : EndValue;
        Write(Interpolate(start, end, k));
    }

    protected override float SpeedDistance() => Distance(StartValue, EndValue);

    private void Write(T value) => _access.Write(SnappingSetting ? Snap(value) : value);

    protected abstract T Add(T a, T b);

    protected abstract T Subtract(T a, T b);

    protected abstract T Scale(T a, float k);

    /// <summary>Unclamped blend (eases may overshoot).</summary>
    protected abstract T Interpolate(T a, T b, float k);

    protected abstract float Distance(T a, T b);

    protected virtual T Snap(T value) => value;
}
