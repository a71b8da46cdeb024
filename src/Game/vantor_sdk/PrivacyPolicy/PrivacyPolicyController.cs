using Fletchline.Engine;
using Fletchline.Platform;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.PrivacyPolicy;

/// <summary>
/// The consent popup: its link button opens the privacy link (only an http or https address, through
/// the platform's link opener; anything else is refused with a warning) as often as the player likes;
/// its accept button stores the acceptance, and the waiting routine takes the popup away on the next
/// frame. Its texts are the template's unless overrides were bound.
/// </summary>
public sealed class PrivacyPolicyController : Component
{
    [ContentField]
    private UiButton? _linkButton;

    [ContentField]
    private UiButton? _acceptButton;

    [ContentField]
    private UiText? _headerText;

    [ContentField]
    private UiText? _descriptionText;

    [ContentField]
    private UiText? _linkText;

    [ContentField]
    private UiText? _acceptButtonText;

    private IPrivacyPolicyService? _privacyPolicyService;
    private PrivacyPolicyTexts? _privacyPolicyTexts;

    public UiButton? LinkButton
    {
        get => _linkButton;
        set => _linkButton = value;
    }

    public UiButton? AcceptButton
    {
        get => _acceptButton;
        set => _acceptButton = value;
    }

    public UiText? HeaderText
    {
        get => _headerText;
        set => _headerText = value;
    }

    public UiText? DescriptionText
    {
        get => _descriptionText;
        set => _descriptionText = value;
    }

    public UiText? LinkText
    {
        get => _linkText;
        set => _linkText = value;
    }

    public UiText? AcceptButtonText
    {
        get => _acceptButtonText;
        set => _acceptButtonText = value;
    }

    public void SetTexts(PrivacyPolicyTexts? texts)
    {
        if (texts is null)
        {
            return;
        }

        SetText(_headerText, texts.Header);
        SetText(_descriptionText, texts.Description);
        SetText(_linkText, texts.Link);
        SetText(_acceptButtonText, texts.AcceptButton);
    }

    public void OpenPrivatePolicyLink()
    {
        string link = _privacyPolicyService?.PrivacyPolicyLink ?? "";
        if (!LinkOpener.IsAllowed(link, out _))
        {
            Vantor.Logger.LogWarning("The privacy policy link is not an http or https address; it is not opened", null);
            return;
        }

        LinkOpener.Open(link);
    }

    public void AcceptPrivatePolicy() => _privacyPolicyService?.AcceptPrivacyPolicy();

    protected override void OnCreate()
    {
        _privacyPolicyService = Vantor.ServiceLocator.Resolve<IPrivacyPolicyService>();
        _privacyPolicyTexts = Vantor.ServiceLocator.Resolve<PrivacyPolicyTexts>();
        if (_linkButton != null)
        {
            _linkButton.Clicked += OpenPrivatePolicyLink;
        }

        if (_acceptButton != null)
        {
            _acceptButton.Clicked += AcceptPrivatePolicy;
        }

        SetTexts(_privacyPolicyTexts);
    }

    protected override void OnDestroyed()
    {
        if (_linkButton is not null)
        {
            _linkButton.Clicked -= OpenPrivatePolicyLink;
        }

        if (_acceptButton is not null)
        {
            _acceptButton.Clicked -= AcceptPrivatePolicy;
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}
