using System.Collections;

namespace VantorSDK.Module.PrivacyPolicy;

public interface IPrivacyPolicyService
{
    string PrivacyPolicyLink { get; }

    /// <summary>Asks for consent when it was not given yet, and ends once it is.</summary>
    IEnumerator InitializeGDPR();

    void AcceptPrivacyPolicy();
}
