namespace VantorSDK.Module.PrivacyPolicy;

public static class PrivacyPolicyConstants
{
    /// <summary>The stored consent answer (int): 1 accepted; absent or 0 not yet.</summary>
    public const string GdprKey = "VantorGDPR";

    /// <summary>The one stored value that means the player accepted.</summary>
    public const int Accepted = 1;
}
