using Fletchline.Engine;

namespace Fletchline.Game.Tests.Cycle;

/// <summary>An advertising wrapper whose consent and interstitial outcomes the test decides.</summary>
public sealed class ScriptedAds : AdManagerBase
{
    public bool Consent { get; set; } = true;

    public bool Due { get; set; } = true;

    public bool Loaded { get; set; } = true;

    /// <summary>Whether a show request really starts an interstitial (false: the report is lost).</summary>
    public bool StartsOnShow { get; set; } = true;

    public bool Showing { get; private set; }

    public int ShowCount { get; private set; }

    public override bool IsInterstitialShowing => Showing;

    /// <summary>Replaces the wrapper of the loading scene; call before the first frame.</summary>
    public static ScriptedAds Install()
    {
        var old = AdManagerBase.Instance;
        if (old != null)
        {
            DestroyImmediate(old.SceneObject);
        }

        return new SceneObject("ScriptedAds").AddComponent<ScriptedAds>();
    }

    public override bool GetPrivacyAccepted() => Consent;

    public override bool CanRequestInterstitial() => Due;

    public override bool CheckInterstitialAdLoaded(string placement) => Loaded;

    public override void ShowInterstitial(string placement)
    {
        ShowCount++;
        Showing = StartsOnShow;
    }

    public void Close()
    {
        Showing = false;
        InterstitialOver();
    }
}
