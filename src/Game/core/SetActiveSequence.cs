using Fletchline.Engine;

/// <summary>
/// Each time it is enabled, hides every object of its units and switches each unit's objects on
/// (or off) after that unit's delay, all delays counted from the enabling. Disabling hides them
/// all; runs already pending still fall due, so a sequence disabled midway completes. Enabling
/// again restarts it and drops the previous start's pending runs.
/// </summary>
public sealed class SetActiveSequence : Component
{
    public List<ActivateSequenceUnit> activateSequenceUnits = new();
    public bool useUnscaledTime;

    private readonly List<Routine> _pending = new();

    protected override void OnEnable()
    {
        CancelPending();
        if (activateSequenceUnits is null)
        {
            return;
        }

        var timer = Singleton<UtilityRoutines>.I;
        for (int k = 0; k < activateSequenceUnits.Count; k++)
        {
            var unit = activateSequenceUnits[k];
            if (unit is null)
            {
                continue;
            }

            unit.SetAll(false);
            if (timer == null)
            {
                Log.Once("fx-setactive-no-timer", LogLevel.Warning, $"SetActiveSequence on '{Name}': no UtilityRoutines in the scene; objects switch at once");
                unit.SetAll(!unit.deactivate);
                continue;
            }

            CustomDelegate run = unit.deactivate ? unit.SwitchOff : unit.SwitchOn;
            var routine = useUnscaledTime ? timer.DelayedCallRealtime(unit.activateDelay, run) : timer.DelayedCall(unit.activateDelay, run);
            if (routine is not null)
            {
                _pending.Add(routine);
            }
        }
    }

    protected override void OnDisable()
    {
        if (activateSequenceUnits is null)
        {
            return;
        }

        for (int k = 0; k < activateSequenceUnits.Count; k++)
        {
            activateSequenceUnits[k]?.SetAll(false);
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
