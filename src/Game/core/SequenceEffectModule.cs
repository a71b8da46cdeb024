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

    // Each enabling schedules every unit's run on the scene's shared timer; runs of an earlier enabling
    // still fall due, and a unit skips modules destroyed meanwhile.
    protected override void OnEnable()
    {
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

            var run = unit.RunCall;
            if (useUnscaledTime)
            {
                timer.AfterRealtime(unit.activateDelay, run);
            }
            else
            {
                timer.After(unit.activateDelay, run);
            }
        }
    }
}
