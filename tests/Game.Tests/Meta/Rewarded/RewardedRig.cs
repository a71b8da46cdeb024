/*
 * Sets up what a rewarded button needs around it: the shared timer, a toast canvas and, unless
 * refused, the RewardedAds wrapper. Tests create the rig first, build a button with Button, and
 * read what happened from the list they passed in, from Ads and from ToastTexts.
 */
using Fletchline.Engine;
using Fletchline.Platform;

namespace Fletchline.Game.Tests.Meta.Rewarded;

/// <summary>A runtime with the shared timer, a toast maker and (unless told) a scripted rewarded wrapper.</summary>
public class RewardedRig : RuntimeFixture
{
    public RewardedRig(bool wrapper = true)
    {
        new SceneObject("timers").AddComponent<UtilityRoutines>();
        var canvas = new SceneObject("toasts");
        var holder = new SceneObject("toast");
        holder.Transform.SetParent(canvas.Transform, false);
        var label = new SceneObject("label");
        label.Transform.SetParent(holder.Transform, false);
        var text = label.AddComponent<UiText>();
        // The holder is the hidden pattern for toasts. It stays the canvas's first child, which
        // ToastTexts relies on to skip it.
        holder.SetActive(false);
        Toasts = canvas.AddComponent<CanvasMessageText>();
        Toasts.messageText = text;
        Ads = wrapper ? RewardedAds.Install() : null;
    }

    public RewardedAds? Ads { get; }

    public CanvasMessageText Toasts { get; }

    public bool Offline
    {
        set => Reachability.Current = value ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>The texts of the toasts shown so far.</summary>
    public List<string> ToastTexts()
    {
        var texts = new List<string>();
        var root = Toasts.Transform;
        // Starts at 1 because child 0 is the pattern; each toast shown is a further child of the
        // canvas.
        for (int k = 1; k < root.ChildCount; k++)
        {
            // The true includes inactive objects, so a toast that has been hidden again is still
            // listed.
            var t = root.GetChild(k).SceneObject.GetComponentInChildren<UiText>(true);
            if (t != null)
            {
                texts.Add(t.Text);
            }
        }

        return texts;
    }


    /// <summary>A rewarded button on a live object, with its outcome callbacks counted into <paramref name="heard"/>.</summary>
    public GenericRewardedButton Button(List<string> heard, string? placement = "Offer")
    {
        var obj = new SceneObject("RewardedButton");
        var ui = obj.AddComponent<UiButton>();
        var b = obj.AddComponent<GenericRewardedButton>();
        b.button = ui;
        b.placementName = placement;
        // All four callbacks write to one list, which keeps their order across kinds.
        b.preAction = () => heard.Add("pre");
        b.successAction = () => heard.Add("success");
        b.showFailAction = () => heard.Add("showFail");
        b.watchFailAction = () => heard.Add("watchFail");
        return b;
    }
}
