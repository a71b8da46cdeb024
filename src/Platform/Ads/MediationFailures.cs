namespace Fletchline.Platform.Ads;

/// <summary>
/// Failures the desktop's mediation can be told to give, so the game's paths for a start that fails, ads
/// that never load and ads that cannot be shown can be played and tested; and how its full-screen ads
/// close when nobody is there to close them.
/// </summary>
public sealed class MediationFailures
{
    public const int DefaultLoadErrorCode = 204;
    public const string DefaultLoadErrorMessage = "No Fill";

    /// <summary>The mediation's start answers that it failed.</summary>
    public bool StartFails { get; set; }

    /// <summary>Every load (all three kinds) fails with <see cref="LoadErrorCode"/> and <see cref="LoadErrorMessage"/>.</summary>
    public bool LoadFails { get; set; }

    public int LoadErrorCode { get; set; } = DefaultLoadErrorCode;

    public string LoadErrorMessage { get; set; } = DefaultLoadErrorMessage;

    /// <summary>Every interstitial and rewarded show fails to display.</summary>
    public bool DisplayFails { get; set; }

    /// <summary>A full-screen ad closes itself when its countdown ends (runs with nobody at the controls).</summary>
    public bool AutoClose { get; set; }
}
