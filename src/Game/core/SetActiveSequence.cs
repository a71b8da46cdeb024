using Fletchline.Engine;

/// <summary>
/// Each time it is enabled, hides every object of its units and switches each unit's objects on
/// (or off) after that unit's delay, all delays counted from the enabling. Disabling hides them
/// all; runs already scheduled are not cancelled and still switch their objects later, so enabling
/// again adds a second set of runs to the first.
/// </summary>
public sealed class SetActiveSequence : Component
{
    public List<ActivateSequenceUnit> activateSequenceUnits = new();
    public bool useUnscaledTime;

    protected override void OnEnable()
    {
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
}
