/*
 * Samples the frame rate for a debug label. OnUpdate adds up unscaled frame time and, once the
 * interval is reached, writes a rate taken from the current frame alone, not an average.
 */
using System.Globalization;
using Fletchline.Engine;

namespace VantorSDK.Module.Debug;

/// <summary>Once per interval of real time, the whole frames per second of the last frame.</summary>
public sealed class FpsCounter : Component
{
    [ContentField]
    private UiText? _text = null;

    [ContentField]
    private float _refreshInterval = 1f;

    private float _sinceRefresh;

    public UiText? Label
    {
        get => _text;
        set => _text = value;
    }

    public float RefreshInterval
    {
        get => _refreshInterval;
        set => _refreshInterval = value;
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.UnscaledDeltaTime;
        _sinceRefresh += dt;
        if (_sinceRefresh < _refreshInterval || _text == null)
        {
            return;
        }

        // Drops any overshoot, so refreshes are at least one interval apart.
        _sinceRefresh = 0f;
        // The cast truncates: 0.017 s gives 58.8, shown as 58. A zero delta shows 0 instead of
        // dividing by it.
        int fps = dt > 0f ? (int)(1f / dt) : 0;
        _text.Text = fps.ToString(CultureInfo.InvariantCulture);
    }
}
