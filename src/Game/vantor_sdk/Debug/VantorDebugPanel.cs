/*
 * Drives a developer panel that calls the advertising module by hand and shows whether ads are
 * available. OnCreate wires the buttons and the toggle, OnStart gives the availability labels
 * their questions, and OnDestroyed undoes the wiring. Buttons, page buttons and labels come from
 * content fields, and a missing one is skipped. The automatic refresh choice is held outside the
 * panel, so a panel opened later in the same runtime starts with it.
 */
using System.Globalization;
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>
/// The developer's advertising panel: test buttons for an interstitial, a rewarded video and the
/// banner under the placement "debug_panel_" + the stored debug level, labels saying whether each
/// ad type is available there, pages of settings, a reset of every saved value (which ends the game)
/// and a close button. There is no crash button.
/// </summary>
public sealed class VantorDebugPanel : Component
{
    public const string PlacementPrefix = "debug_panel_";

    /// <summary>
    /// Empty until the first write through AutoUpdate; until then the getter answers true, which
    /// matches the initial value in StrongBoxFlag.
    /// </summary>
    private static readonly RuntimeLocal<StrongBoxFlag> AutoUpdateSlot = new();

    [ContentField]
    private string _levelPreferenceKey = "Vantor.Level";

    [ContentField]
    private List<SceneObject> _pages = new();

    [ContentField]
    private List<AvailabilityLabelEntry> _availabilityLabels = new();

    [ContentField]
    private UiButton? _interstitialButton = null;

    [ContentField]
    private UiButton? _rewardedButton = null;

    [ContentField]
    private UiButton? _showBannerButton = null;

    [ContentField]
    private UiButton? _hideBannerButton = null;

    [ContentField]
    private UiButton? _resetSavesButton = null;

    [ContentField]
    private UiButton? _closeButton = null;

    [ContentField]
    private ToggleButton? _autoUpdateToggle = null;

    [ContentField]
    private List<UiButton> _pageButtons = new();

    private readonly List<(UiButton Button, Action Handler)> _wired = new();

    /// <summary>Whether the availability labels re-read their answer every frame (all panels share it).</summary>
    public static bool AutoUpdate
    {
        get => AutoUpdateSlot.Value?.Value ?? true;
        set => AutoUpdateSlot.GetOrCreate(EngineRuntime.Require(), static () => new StrongBoxFlag()).Value = value;
    }

    /// <summary>
    /// Built anew on each read, so a changed stored level takes effect at once: level 7 gives
    /// "debug_panel_7", and with no stored level the default 1 gives "debug_panel_1".
    /// </summary>
    public string Placement => PlacementPrefix + Prefs.GetInt(_levelPreferenceKey, 1).ToString(CultureInfo.InvariantCulture);

    public List<SceneObject> Pages => _pages;

    public List<AvailabilityLabelEntry> AvailabilityLabels => _availabilityLabels;

    public void ShowInterstitial() => VantorAdvertising.ShowInterstitialVideo(Placement);

    public void ShowRewarded() => VantorAdvertising.ShowRewardVideo(Placement);

    public void DisplayBanner() => VantorAdvertising.DisplayBanner(Placement);

    public void HideBanner() => VantorAdvertising.HideBanner();

    /// <summary>Deletes every saved value, saves, and ends the game.</summary>
    public void ResetSaves()
    {
        Prefs.DeleteAll();
        // Writes the deletion out before the game is asked to quit.
        Prefs.Save();
        App.Quit();
    }

    public void OpenPage(int index)
    {
        // Exactly one page ends up active: with three pages, index 1 shows the second and hides
        // the others. An index outside the list hides them all.
        for (int i = 0; i < _pages.Count; i++)
        {
            if (_pages[i] != null)
            {
                _pages[i].SetActive(i == index);
            }
        }
    }

    public void Close() => Destroy(SceneObject);

    public void SetAutoUpdate(bool value)
    {
        AutoUpdate = value;
        // The shared flag alone doesn't reach labels that already exist, because each holds its
        // own copy, so this panel's labels are updated here.
        foreach (var entry in _availabilityLabels)
        {
            if (entry?.Label != null)
            {
                entry.Label.AutoUpdate = value;
            }
        }
    }

    protected override void OnCreate()
    {
        Wire(_interstitialButton, ShowInterstitial);
        Wire(_rewardedButton, ShowRewarded);
        Wire(_showBannerButton, DisplayBanner);
        Wire(_hideBannerButton, HideBanner);
        Wire(_resetSavesButton, ResetSaves);
        Wire(_closeButton, Close);
        for (int i = 0; i < _pageButtons.Count; i++)
        {
            // A copy per pass: the lambda would otherwise capture the loop variable itself, and
            // every page button would open index _pageButtons.Count.
            int index = i;
            Wire(_pageButtons[i], () => OpenPage(index));
        }

        if (_autoUpdateToggle != null)
        {
            // Set before subscribing, so showing the stored choice can't call SetAutoUpdate.
            _autoUpdateToggle.IsOn = AutoUpdate;
            _autoUpdateToggle.OnValueChanged += SetAutoUpdate;
        }
    }

    protected override void OnStart()
    {
        foreach (var entry in _availabilityLabels)
        {
            if (entry?.Label == null)
            {
                continue;
            }

            var type = entry.AdType;
            // The ad type is fixed here, but Placement is evaluated inside the predicate, so the
            // label follows a level changed while the panel is open.
            entry.Label.Predicate = () => VantorAdvertising.IsAdAvailable(type, Placement);
            entry.Label.AutoUpdate = AutoUpdate;
            entry.Label.Refresh();
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var (button, handler) in _wired)
        {
            if (button is not null)
            {
                button.Clicked -= handler;
            }
        }

        _wired.Clear();
        if (_autoUpdateToggle is not null)
        {
            _autoUpdateToggle.OnValueChanged -= SetAutoUpdate;
        }
    }

    private void Wire(UiButton? button, Action handler)
    {
        if (button == null)
        {
            return;
        }

        button.Clicked += handler;
        // The delegate is kept because a page button's lambda can't be recreated later;
        // OnDestroyed needs this same instance to unsubscribe.
        _wired.Add((button, handler));
    }

    private sealed class StrongBoxFlag
    {
        public bool Value = true;
    }
}
