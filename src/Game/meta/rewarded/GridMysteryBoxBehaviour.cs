using System.Numerics;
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
        var cell = CurrentGridElement;

        // Whatever removes the box (its life's end, the video, Play), its button goes with it.
        GridMysteryBoxManager.Instance?.BoxGone(this);
        Destroy(SceneObject, DeleteDelay);
        var then = onDelete;
        UtilityRoutines.DelayedCallOrNow(DeleteDelay, () =>
        {
            if (cell != null && ReferenceEquals(cell.currentBullet, this))
            {
                cell.Clear();
            }

            Singleton<GridMerge>.I?.UpdateBuyReady();
            (onDelete ?? then)?.Invoke();
        });
    }

    public override void Init(int newLevel, GridElement newGridElement)
    {
        CurrentGridElement = newGridElement;
        gridTargetTransform = newGridElement != null ? newGridElement.bulletPosTarget : null;
        if (newGridElement != null)
        {
            var anchor = gridTargetTransform != null ? gridTargetTransform : newGridElement.Transform;
            var cellPos = newGridElement.Transform.Position;
            Transform.Position = new Vector3(cellPos.X, anchor.Position.Y, cellPos.Z);
            Transform.Rotation = anchor.Rotation;
        }

        CurrentState = State.Idle;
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
