using Fletchline.Engine;

/// <summary>
/// Fires groups of modules at set delays each time it is enabled; every delay counts from the
/// enabling. Enabling again restarts the sequence: runs still pending from the previous start are
/// dropped, so no group fires twice or early.
/// </summary>
public sealed class SequenceEffectModule : Component
{
    public List<EffectModuleSequenceUnit> sequenceModuleUnits = new();
    public bool useUnscaledTime;

    private readonly List<Routine> _pending = new();

    protected override void OnEnable()
    {
        CancelPending();
        if (sequenceModuleUnits is null)
        {
            return;
        }

        var timer = Singleton<UtilityRoutines>.I;
        if (timer == null)
        {
            Log.Once("fx-sequence-no-timer", LogLevel.Warning, $"SequenceEffectModule on '{Name}': no UtilityRoutines in the scene; every group fires at once");
        }

        for (int k = 0; k < sequenceModuleUnits.Count; k++)
        {
            var unit = sequenceModuleUnits[k];
            if (unit is null)
            {
                continue;
            }

            if (timer == null)
            {
                unit.Run();
                continue;
            }

            CustomDelegate run = unit.Run;
            var routine = useUnscaledTime ? timer.DelayedCallRealtime(unit.activateDelay, run) : timer.DelayedCall(unit.activateDelay, run);
            if (routine is not null)
            {
                _pending.Add(routine);
            }
        }
    }

    protected override void OnDestroyed() => CancelPending();

    private void CancelPending()
    {
        for (int k = 0; k < _pending.Count; k++)
        {
            _pending[k].Stop();
        }

        _pending.Clear();
    }
}
