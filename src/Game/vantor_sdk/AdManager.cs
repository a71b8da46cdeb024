using VantorSDK;
using VantorSDK.Module.PrivacyPolicy;

/// <summary>
/// The advertising wrapper backed by the publisher's SDK: the loading scene's wrapper object. For now
/// it answers the consent question from the SDK's state; everything else is still the base wrapper's.
/// </summary>
public class AdManager : AdManagerBase
{
    /// <summary>
    /// True once the player has accepted (the stored answer is 1), or when the SDK asks for no consent
    /// at all: no SDK root in this game, settings missing, or the consent module switched off or never
    /// registered. While the SDK's start-up has not yet looked at its installers the answer is "not yet".
    /// </summary>
    public override bool GetPrivacyAccepted()
    {
        if (Vantor.Instance == null)
        {
            return true;
        }

        if (!Vantor.AreInstallersProcessed)
        {
            return false;
        }

        if (Vantor.ServiceLocator.Resolve<IPrivacyPolicyService>() is null)
        {
            return true;
        }

        return PrivacyPolicyService.IsAccepted();
    }
}
