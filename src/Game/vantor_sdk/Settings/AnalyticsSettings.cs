/*
 * Holds one on/off switch per analytics back end, the legacy event flag and the heartbeat
 * interval. Each switch setter hands its field and the matching static event to
 * CoreSettings.Change, which stores the value and tells the listeners only when it differs. The
 * events are static, so a change on one instance reaches the listeners of them all, and a handler
 * gets the new flag but not the instance. SettingsInstaller reads the switches to decide which
 * back-end sections to bind.
 */
using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK;

/// <summary>The analytics back-end switches and the heartbeat interval.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>
    /// A float near this size moves in steps of 128 or more, so the literal is held as 2147483648,
    /// one above int.MaxValue; mind that when converting an interval to int.
    /// </summary>
    public const float MaxHeartbeatsInterval = 2147483647f;

    /// <summary>
    /// One event object per switch; each setter must pass the one that belongs to its field, or the
    /// wrong listeners hear the change.
    /// </summary>
    private static readonly RuntimeEvent<Action<bool>> FacebookChanged = new();
    private static readonly RuntimeEvent<Action<bool>> GameAnalyticsChanged = new();
    private static readonly RuntimeEvent<Action<bool>> AppMetricaChanged = new();
    private static readonly RuntimeEvent<Action<bool>> AppsFlyerChanged = new();
    private static readonly RuntimeEvent<Action<bool>> FirebaseChanged = new();
    private static readonly RuntimeEvent<Action<bool>> PelmarAnalyticsChanged = new();

    [ContentField]
    private bool _useLegacyEventSystem = false;

    [ContentField]
    private bool _isFacebookEnabled;

    [ContentField]
    private bool _isGameAnalyticsEnabled;

    [ContentField]
    private bool _isAppMetricaEnabled;

    [ContentField]
    private bool _isAppsFlyerEnabled;

    [ContentField]
    private bool _isFirebaseEnabled;

    [ContentField]
    private bool _isPelmarAnalyticsEnabled;

    /// <summary>
    /// May hold an out-of-range number from the asset, so read it through HeartbeatsInterval, which
    /// clamps.
    /// </summary>
    [ContentField]
    private float _heartbeatsInterval = 30f;

    public static event Action<bool>? OnFacebookAnalyticsAvailabilityValueChange
    {
        add => FacebookChanged.Add(value);
        remove => FacebookChanged.Remove(value);
    }

    public static event Action<bool>? OnGameAnalyticsAvailabilityValueChange
    {
        add => GameAnalyticsChanged.Add(value);
        remove => GameAnalyticsChanged.Remove(value);
    }

    public static event Action<bool>? OnAppMetricaAvailabilityValueChange
    {
        add => AppMetricaChanged.Add(value);
        remove => AppMetricaChanged.Remove(value);
    }

    public static event Action<bool>? OnAppsFlyerAvailabilityValueChange
    {
        add => AppsFlyerChanged.Add(value);
        remove => AppsFlyerChanged.Remove(value);
    }

    public static event Action<bool>? OnFirebaseAvailabilityValueChange
    {
        add => FirebaseChanged.Add(value);
        remove => FirebaseChanged.Remove(value);
    }

    public static event Action<bool>? OnPelmarAnalyticsAvailabilityValueChange
    {
        add => PelmarAnalyticsChanged.Add(value);
        remove => PelmarAnalyticsChanged.Remove(value);
    }

    /// <summary>
    /// Has no setter and no event, so code can read the flag but cannot switch it through this
    /// class.
    /// </summary>
    public bool UseLegacyEventSystem => _useLegacyEventSystem;

    public bool IsFacebookEnabled
    {
        get => _isFacebookEnabled;
        set => CoreSettings.Change(ref _isFacebookEnabled, value, FacebookChanged);
    }

    public bool IsGameAnalyticsEnabled
    {
        get => _isGameAnalyticsEnabled;
        set => CoreSettings.Change(ref _isGameAnalyticsEnabled, value, GameAnalyticsChanged);
    }

    public bool IsAppMetricaEnabled
    {
        get => _isAppMetricaEnabled;
        set => CoreSettings.Change(ref _isAppMetricaEnabled, value, AppMetricaChanged);
    }

    public bool IsAppsFlyerEnabled
    {
        get => _isAppsFlyerEnabled;
        set => CoreSettings.Change(ref _isAppsFlyerEnabled, value, AppsFlyerChanged);
    }

    public bool IsFirebaseEnabled
    {
        get => _isFirebaseEnabled;
        set => CoreSettings.Change(ref _isFirebaseEnabled, value, FirebaseChanged);
    }

    public bool IsPelmarAnalyticsEnabled
    {
        get => _isPelmarAnalyticsEnabled;
        set => CoreSettings.Change(ref _isPelmarAnalyticsEnabled, value, PelmarAnalyticsChanged);
    }

    /// <summary>Seconds between heartbeats, kept within 0 .. 2147483647 (a hand-edited asset included).</summary>
    public float HeartbeatsInterval
    {
        // Clamped on reading too, because a value loaded into the field has not passed through the
        // setter.
        get => Clamp(_heartbeatsInterval);
        set => _heartbeatsInterval = Clamp(value);
    }

    /// <summary>Any back end on (Firebase counts, though no Firebase back end exists here).</summary>
    public bool IsAnyAnalyticsEnabled =>
        _isFacebookEnabled || _isGameAnalyticsEnabled || _isAppMetricaEnabled || _isAppsFlyerEnabled || _isFirebaseEnabled || _isPelmarAnalyticsEnabled;

    /// <summary>
    /// NaN is tested first because Math.Clamp would return it unchanged. So NaN and -5 give 0, 30
    /// stays 30, and positive infinity gives the maximum.
    /// </summary>
    private static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, MaxHeartbeatsInterval);
}
