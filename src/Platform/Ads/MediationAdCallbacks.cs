using Fletchline.Engine;

namespace Fletchline.Platform.Ads;

/// <summary>
/// The callbacks of one kind of ad. The mediation raises them on the main thread, always in a frame
/// after the call that caused them; a handler that throws is logged and the others still hear it.
/// </summary>
public sealed class MediationAdCallbacks
{
    public event Action<string, MediationAdInfo>? OnAdLoadedEvent;

    public event Action<string, MediationErrorInfo>? OnAdLoadFailedEvent;

    public event Action<string, MediationAdInfo>? OnAdDisplayedEvent;

    public event Action<string, MediationErrorInfo, MediationAdInfo>? OnAdDisplayFailedEvent;

    public event Action<string, MediationAdInfo>? OnAdClickedEvent;

    public event Action<string, MediationAdInfo>? OnAdHiddenEvent;

    public event Action<string, MediationAdInfo>? OnAdRevenuePaidEvent;

    /// <summary>Rewarded ads only: the player watched to the reward.</summary>
    public event Action<string, MediationAdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(string unit, MediationAdInfo info) => Raise(OnAdLoadedEvent, unit, info, "loaded");

    internal void LoadFailed(string unit, MediationErrorInfo error)
    {
        var handlers = OnAdLoadFailedEvent;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(unit, error);
            }
            catch (Exception ex)
            {
                Failed(ex, "load failed");
            }
        }
    }

    internal void Displayed(string unit, MediationAdInfo info) => Raise(OnAdDisplayedEvent, unit, info, "displayed");

    internal void DisplayFailed(string unit, MediationErrorInfo error, MediationAdInfo info)
    {
        var handlers = OnAdDisplayFailedEvent;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(unit, error, info);
            }
            catch (Exception ex)
            {
                Failed(ex, "display failed");
            }
        }
    }

    internal void Clicked(string unit, MediationAdInfo info) => Raise(OnAdClickedEvent, unit, info, "clicked");

    internal void Hidden(string unit, MediationAdInfo info) => Raise(OnAdHiddenEvent, unit, info, "hidden");

    internal void RevenuePaid(string unit, MediationAdInfo info) => Raise(OnAdRevenuePaidEvent, unit, info, "revenue paid");

    internal void ReceivedReward(string unit, MediationAdInfo info) => Raise(OnAdReceivedRewardEvent, unit, info, "received reward");

    private static void Raise(Action<string, MediationAdInfo>? handlers, string unit, MediationAdInfo info, string what)
    {
        if (handlers is null)
        {
            return;
        }

        // Each handler in turn, with no list or closure made for the call.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(unit, info);
            }
            catch (Exception ex)
            {
                Failed(ex, what);
            }
        }
    }

    private static void Failed(Exception ex, string what) => Log.Exception(ex, $"a mediation '{what}' callback");
}
