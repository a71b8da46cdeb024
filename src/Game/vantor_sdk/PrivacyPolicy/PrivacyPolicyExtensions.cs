using VantorSDK.Module.Core;

namespace VantorSDK.Module.PrivacyPolicy;

public static class PrivacyPolicyExtensions
{
    /// <summary>Binds run-time texts for the consent popup (nothing in the game calls it).</summary>
    public static void SetPrivacyPolicyTexts(this Configuration configuration, PrivacyPolicyTexts texts) =>
        Vantor.ServiceLocator.Bind<PrivacyPolicyTexts>().FromInstance(texts);
}
