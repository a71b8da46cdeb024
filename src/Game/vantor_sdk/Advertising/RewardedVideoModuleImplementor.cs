using System.Collections;
using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Advertising;

/// <summary>
/// The rewarded-video base. A close reported before its reward is held up to
/// <see cref="FullyWatchEventDelay"/> seconds of real time (whatever the game's time scale) and let go at
/// once when the reward comes, so listeners always hear the reward before the close; a reward later
/// than that comes after a Skip close, and nobody is paid for it.
/// </summary>
public abstract class RewardedVideoModuleImplementor : EventAdsImplementor, IRewardedVideo
{
    public const float FullyWatchEventDelay = 0.5f;

    private RealtimeWait? _fullyWatchEventWaiter;
    private bool _closeHeld;

    public override AdType AdType => AdType.RewardedVideo;

    public abstract bool IsVideoAvailable { get; protected set; }

    public virtual void ShowVideo(string placement) => cachedPlacement = placement;

    public override void Invoke_OnAdNeeded(IAdActionParamsWriter record)
    {
        if (!IsVideoAvailable)
        {
            record.SetActionResultType(AdActionResultType.NotAvailable);
        }

        base.Invoke_OnAdNeeded(record);
    }

    public override void Invoke_OnAdShow(IAdActionParamsWriter record)
    {
        IsAfterClose = false;
        base.Invoke_OnAdShow(record);
    }

    public override void Invoke_OnAdFullyWatch(IAdActionParamsWriter record)
    {
        // A reward after its video's close was let go pays nobody: the next listener must not hear it.
        if (!_closeHeld && IsAfterClose)
        {
            return;
        }

        base.Invoke_OnAdFullyWatch(record);
        RoutinesUtility.Skip(_fullyWatchEventWaiter);
    }

    public override void Invoke_OnAdHide(IAdActionParamsWriter record)
    {
        if (isFullyWatched || RoutineRunner is null)
        {
            IsAfterClose = true;
            base.Invoke_OnAdHide(record);
            return;
        }

        _closeHeld = true;
        RoutineRunner.Run(HoldClose(record));
    }

    /// <summary>The current show's close has gone out (cleared when the next one opens).</summary>
    protected bool IsAfterClose { get; private set; }

    private IEnumerator HoldClose(IAdActionParamsWriter record)
    {
        _fullyWatchEventWaiter = new RealtimeWait(FullyWatchEventDelay);
        yield return _fullyWatchEventWaiter;
        _fullyWatchEventWaiter = null;
        _closeHeld = false;
        IsAfterClose = true;
        base.Invoke_OnAdHide(record);
    }
}
