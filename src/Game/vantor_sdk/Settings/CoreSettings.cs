/*
 * Holds the four module switches and the change routine that AnalyticsSettings shares. A setter
 * passes its field by reference, with its static event, to Change, which compares, stores and then
 * notifies. SettingsInstaller reads the switches when it binds the sections.
 */
using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK;

/// <summary>The module switches. A setter stores a changed value and raises its event with it; an unchanged value does nothing.</summary>
public sealed class CoreSettings
{
    private static readonly RuntimeEvent<Action<bool>> PrivacyChanged = new();
    private static readonly RuntimeEvent<Action<bool>> AttChanged = new();
    private static readonly RuntimeEvent<Action<bool>> AnalyticsChanged = new();
    private static readonly RuntimeEvent<Action<bool>> AdvertisingChanged = new();

    /// <summary>
    /// All four modules start switched on in a new section.
    /// </summary>
    [ContentField]
    private bool _isPrivacyPolicyEnabled = true;

    [ContentField]
    private bool _isAttEnabled = true;

    [ContentField]
    private bool _isAnalyticsEnabled = true;

    [ContentField]
    private bool _isAdvertisingEnabled = true;

    public static event Action<bool>? OnPrivacyPolicyAvailabilityStatusChanged
    {
        add => PrivacyChanged.Add(value);
        remove => PrivacyChanged.Remove(value);
    }

    public static event Action<bool>? OnAttAvailabilityStatusChanged
    {
        add => AttChanged.Add(value);
        remove => AttChanged.Remove(value);
    }

    public static event Action<bool>? OnAnalyticsModuleAvailabilityStatusChanged
    {
        add => AnalyticsChanged.Add(value);
        remove => AnalyticsChanged.Remove(value);
    }

    public static event Action<bool>? OnAdvertisingModuleAvailabilityStatusChanged
    {
        add => AdvertisingChanged.Add(value);
        remove => AdvertisingChanged.Remove(value);
    }

    public bool IsPrivacyPolicyEnabled
    {
        get => _isPrivacyPolicyEnabled;
        set => Change(ref _isPrivacyPolicyEnabled, value, PrivacyChanged);
    }

    public bool IsAttEnabled
    {
        get => _isAttEnabled;
        set => Change(ref _isAttEnabled, value, AttChanged);
    }

    public bool IsAnalyticsEnabled
    {
        get => _isAnalyticsEnabled;
        set => Change(ref _isAnalyticsEnabled, value, AnalyticsChanged);
    }

    public bool IsAdvertisingEnabled
    {
        get => _isAdvertisingEnabled;
        set => Change(ref _isAdvertisingEnabled, value, AdvertisingChanged);
    }

    /// <summary>
    /// Needs the backing field itself by reference, since it both compares and writes it; the event
    /// must be the one paired with that field.
    /// </summary>
    internal static void Change(ref bool field, bool value, RuntimeEvent<Action<bool>> changed)
    {
        // Setting true over true ends here, so listeners hear only real changes, and a listener
        // that sets the same value again does not start another round.
        if (field == value)
        {
            return;
        }

        // Stored before the event is raised, so a listener that reads the property back sees the
        // new value.
        field = value;
        changed.Raise(h => h(value), "a settings switch listener");
    }
}
