using Fletchline.Engine;

/// <summary>
/// Ends the level where the runner crosses it: a small win by default, a loss with
/// <see cref="smallWin"/> off. On boss and bonus levels the small win is reported as not completed,
/// while it still pays and advances like any win. The transitions act only during the run and the
/// shooting phase, so repeated contacts after the first change nothing.
/// </summary>
public class TriggerFail : Component
{
    public LayerMask targetLayerMask;
    public bool didActivate;
    public bool smallWin = true;
    public bool canMultipleActivate = true;
    public AsymmetricalBump? asymetricalBump;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        if (!canMultipleActivate)
        {
            didActivate = true;
        }

        if (asymetricalBump != null)
        {
            asymetricalBump.Activate();
        }

        var states = Singleton<GameStatesController>.I;
        if (states == null)
        {
            return;
        }

        if (!smallWin)
        {
            states.Lose(false);
            return;
        }

        var levels = Singleton<LevelManager>.I;
        bool boss = levels != null && levels.isBossLevel;
        if (boss && InGameRewardedPowerupManager.Instance != null)
        {
            InGameRewardedPowerupManager.Instance.CloseActiveButton();
        }

        states.SmallWin(!boss);
    }
}
