using Fletchline.Engine;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>
/// Measures the player's touches and the play time every frame, on real frame time, and hands a
/// heartbeat over when <see cref="Interval"/> seconds of focused play have passed. Frames while the
/// window is unfocused, and the first frame after a pause, count as time out of the game instead.
/// </summary>
public sealed class HeartbeatsCounter : Component
{
    private bool _isApplicationPaused;
    private bool _hasFocus = true;
    private readonly HeartbeatData _data = new();
    private float _timeline;
    private double _startTime = GameTime.UnscaledTime;

    public event Action<HeartbeatData>? OnHeartbeatReady;

    public float Interval { get; set; } = 30f;

    public int TouchCount { get; private set; }

    public float MovedDistance { get; private set; }

    public float TouchTimeSeconds { get; private set; }

    public float NonTouchTimeSeconds { get; private set; }

    public float NonGameTimeSeconds { get; private set; }

    /// <summary>Seconds since the period began, the time out of the game included.</summary>
    public double AllTime => GameTime.UnscaledTime - _startTime;

    public void ResetStats()
    {
        _timeline = 0f;
        TouchCount = 0;
        MovedDistance = 0f;
        TouchTimeSeconds = 0f;
        NonTouchTimeSeconds = 0f;
        NonGameTimeSeconds = 0f;
        _startTime = GameTime.UnscaledTime;
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.UnscaledDeltaTime;
        if (!_isApplicationPaused && _hasFocus)
        {
            _timeline += dt;
            CountTouches(dt);
            if (Interval <= _timeline)
            {
                OnHeartbeatReady?.Invoke(PackHeartbeatData());
                ResetStats();
            }
        }
        else
        {
            NonGameTimeSeconds += dt;
            _isApplicationPaused = false;
        }
    }

    protected override void OnApplicationFocus(bool hasFocus) => _hasFocus = hasFocus;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _isApplicationPaused = true;
        }
    }

    private void CountTouches(float dt)
    {
        var fingers = Input.Fingers;
        if (fingers.Count == 0)
        {
            NonTouchTimeSeconds += dt;
            return;
        }

        TouchTimeSeconds += dt;
        for (int i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            if (finger.Down)
            {
                TouchCount++;
            }
            else if (finger.Held && finger.ScreenDelta != System.Numerics.Vector2.Zero)
            {
                TrackTouchMovement(finger.ScreenDelta);
            }
        }
    }

    // Travel in screen sizes; a window with no size (minimised) adds nothing rather than infinity.
    private void TrackTouchMovement(System.Numerics.Vector2 delta)
    {
        float width = Screen.Width;
        float height = Screen.Height;
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        float x = delta.X / width;
        float y = delta.Y / height;
        MovedDistance += MathF.Sqrt((x * x) + (y * y));
    }

    // One heartbeat's data object serves them all: its listeners are done with it when the call returns.
    private HeartbeatData PackHeartbeatData()
    {
        var data = _data;
        data.CurrentValues = null;
        data.IncomeValues = null;
        data.ExpensesValues = null;
        data.GameSpecificActions = null;
        data.ScreenOrientation = null;
        data.BatteryLevel = 0f;
        data.BatteryStatus = null;
        data.Distance = CSharpUtility.RoundToDecimal(MovedDistance, 2);
        data.TouchCount = TouchCount;
        data.TouchTime = CSharpUtility.RoundToDecimal(TouchTimeSeconds, 1);
        data.NonTouchTime = CSharpUtility.RoundToDecimal(NonTouchTimeSeconds, 1);
        data.NonGameTime = CSharpUtility.RoundToDecimal(NonGameTimeSeconds, 1);
        data.AllTime = CSharpUtility.RoundToDecimal(AllTime, 1);
        return data;
    }
}
