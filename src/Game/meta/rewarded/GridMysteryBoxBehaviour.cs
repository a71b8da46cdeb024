using Fletchline.Engine;

/// <summary>
/// The golden mystery box in a cell of the merge grid: a tap plays its rewarded video (once); a watched
/// video turns it into an arrow one level below the best level reached. It takes a cell but is no arrow.
/// </summary>
public class GridMysteryBoxBehaviour : BulletMerge
{
    public const string CollectTrigger = "collect";
    public const float DeleteDelay = 0.3f;

    [NonContent]
    public bool isUsed;

    [NonContent]
    public CustomDelegate? onDelete;

    public Animator? animator;

    [NonContent]
    public bool deleted;

    public override void Delete()
    {
        if (deleted)
        {
            return;
        }

        deleted = true;

        // Whatever removes the box (its life's end, the video, Play), its button goes with it.
        GridMysteryBoxManager.Instance?.BoxGone(this);
        var then = onDelete;
        LeaveCellAfter(DeleteDelay, () => onDelete ?? then);
    }

    public override void Init(int newLevel, GridElement newGridElement)
    {
        StandInCell(newGridElement);
        GridMysteryBoxManager.Instance?.SetMysteryBox(this);
    }

    public override void UpgradeLevel()
    {
    }

    public override void SwitchToEmpty()
    {
    }

    public override void TapOn()
    {
    }

    /// <summary>The first touch plays the box's video through the manager's button.</summary>
    public override void HoldStart()
    {
        if (isUsed)
        {
            return;
        }

        isUsed = true;
        animator?.SetTrigger(CollectTrigger);
        GridMysteryBoxManager.Instance?.mysteryBoxAdButton?.OnClickRewarded();
    }

    public override void HoldFailure()
    {
    }

    public override bool isBullet() => false;
}
