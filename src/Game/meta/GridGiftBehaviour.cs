using Fletchline.Engine;

/// <summary>
/// A gift box in a cell of the merge grid. A touch opens it once: its content (an arrow or coins) is
/// drawn, the box plays its "collect" animation and goes, and its cell is reserved until the content
/// has landed. Boxes are never stored.
/// </summary>
public class GridGiftBehaviour : BulletMerge
{
    public const string CollectTrigger = "collect";
    public const float DeleteDelay = 0.3f;

    [NonContent]
    public bool isUsed;

    [NonContent]
    public CustomDelegate? onDelete;

    public Animator? animator;

    private bool _deleted;

    public override void Delete()
    {
        if (_deleted)
        {
            return;
        }

        _deleted = true;

        // The cell lets go of the box once it is gone; its content arrives after.
        LeaveCellAfter(DeleteDelay, () => onDelete);
    }

    public override void Init(int newLevel, GridElement newGridElement) => StandInCell(newGridElement);

    public override void UpgradeLevel()
    {
    }

    public override void SwitchToEmpty()
    {
    }

    public override void TapOn()
    {
    }

    /// <summary>The touch on the box: it opens, once.</summary>
    public override void HoldStart()
    {
        if (isUsed)
        {
            return;
        }

        isUsed = true;
        var opener = GiftOpenManager.Instance;
        int level = opener != null ? opener.CalculateGiftTier() : 0;
        animator?.SetTrigger(CollectTrigger);
        var cell = CurrentGridElement;
        if (cell != null)
        {
            Singleton<GiftManager>.I?.ArrowSpawnWaiting(cell);
            onDelete = () => GiftOpenManager.Instance?.CreateGiftBullet(level, cell);
        }

        Delete();
    }

    public override void HoldFailure()
    {
    }

    public override bool isBullet() => false;
}
