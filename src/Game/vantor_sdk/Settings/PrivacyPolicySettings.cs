using Fletchline.Engine;

namespace VantorSDK;

/// <summary>The consent popup's template and the privacy links.</summary>
public sealed class PrivacyPolicySettings
{
    [ContentField]
    private SceneObject? _privacyPolicyPrefab;

    [ContentField]
    private string _iosPrivacyPolicyLink = "";

    [ContentField]
    private string _androidPrivacyPolicyLink = "";

    /// <summary>The consent popup template; null when the asset names none.</summary>
    public SceneObject? PrivacyPolicyPrefab
    {
        get => _privacyPolicyPrefab;
        set => _privacyPolicyPrefab = value;
    }

    public string IosPrivacyPolicyLink => _iosPrivacyPolicyLink ?? "";

    /// <summary>The link the popup's link button opens on this platform.</summary>
    public string AndroidPrivacyPolicyLink
    {
        get => _androidPrivacyPolicyLink ?? "";
        set => _androidPrivacyPolicyLink = value ?? "";
    }

    /// <summary>Run-time text overrides; never stored in the asset.</summary>
    [NonContent]
    public PrivacyPolicyTexts? PrivacyPolicyTexts { get; private set; }

    public void SetPrivacyPolicyTexts(PrivacyPolicyTexts texts) =>
        PrivacyPolicyTexts = texts ?? throw new ArgumentNullException(nameof(texts), "Texts overrides object is null!");
}
