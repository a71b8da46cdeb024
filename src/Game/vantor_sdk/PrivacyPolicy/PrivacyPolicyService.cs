using System.Collections;
using System.Globalization;
using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.PrivacyPolicy;

/// <summary>
/// The consent popup's service. The answer lives in the preferences store under "VantorGDPR"; the only
/// answer is acceptance (1), stored for good. A stored value that is neither absent, 0 nor 1 (a string,
/// a 7) is no answer: it is logged and the player is asked again. The popup sits on an overlay of its
/// own that no scene load removes, so the question cannot vanish unanswered; when the settings name no
/// usable template, a plain built-in popup asks instead (never is a missing template taken for consent).
/// </summary>
public class PrivacyPolicyService : IPrivacyPolicyService, IResolvable
{
    private PrivacyPolicySettings? _privacyPolicySettings;

    /// <summary>The popup on screen while the routine waits, or null.</summary>
    public SceneObject? Popup { get; private set; }

    public virtual string PrivacyPolicyLink => _privacyPolicySettings?.AndroidPrivacyPolicyLink ?? "";

    /// <summary>True when the stored answer is acceptance.</summary>
    public static bool IsAccepted() => Prefs.GetInt(PrivacyPolicyConstants.GdprKey, 0) == PrivacyPolicyConstants.Accepted;

    public virtual void ResolveDependencies(IServiceLocator serviceLocator) =>
        _privacyPolicySettings = serviceLocator.Resolve<PrivacyPolicySettings>();

    public virtual IEnumerator InitializeGDPR()
    {
        if (IsAccepted())
        {
            yield break;
        }

        WarnAboutStrangeAnswer();
        var observer = Vantor.ServiceLocator.Resolve<IInitObserver>();
        Vantor.Logger.LogInfo("Request GDPR", null);
        float requestStart = observer?.TimeSinceInitStart ?? 0f;
        Popup = CreatePopup();
        while (!IsAccepted())
        {
            yield return null;
        }

        EngineObject.Destroy(Popup);
        Popup = null;
        observer?.SetGdprAcceptTime(requestStart);
    }

    public virtual void AcceptPrivacyPolicy() => Prefs.SetInt(PrivacyPolicyConstants.GdprKey, PrivacyPolicyConstants.Accepted);

    private static void WarnAboutStrangeAnswer()
    {
        const string Key = PrivacyPolicyConstants.GdprKey;
        if (!Prefs.HasKey(Key))
        {
            return;
        }

        // An int store answers the default for a value of another kind: two defaults that differ show it.
        int stored = Prefs.GetInt(Key, int.MinValue);
        if (stored == 0)
        {
            return;
        }

        string what = stored == int.MinValue && Prefs.GetInt(Key, int.MaxValue) == int.MaxValue
            ? "a value that is not a whole number"
            : stored.ToString(CultureInfo.InvariantCulture);
        Vantor.Logger.LogWarning("The stored consent answer \"" + Key + "\" is " + what + ", which is no answer; the player is asked again", null);
    }

    private SceneObject CreatePopup()
    {
        var template = _privacyPolicySettings?.PrivacyPolicyPrefab;
        SceneObject? popup = null;
        if (template == null)
        {
            Vantor.Logger.LogError("No consent popup template is set in the settings; a built-in popup asks instead", null);
        }
        else
        {
            popup = EngineObject.Instantiate(template);
            popup.Name = template.Name;
            if (popup.GetComponent<PrivacyPolicyController>() == null)
            {
                Vantor.Logger.LogError("The consent popup template '" + template.Name + "' has no PrivacyPolicyController; a built-in popup asks instead", null);
                EngineObject.DestroyImmediate(popup);
                popup = null;
            }
        }

        popup ??= BuiltInPrivacyPolicyPopup.Create();
        EngineObject.KeepAcrossLoads(popup);
        return popup;
    }
}
