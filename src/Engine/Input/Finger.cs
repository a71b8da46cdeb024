using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// One finger on the screen (on the desktop, the left mouse button is finger 0). Positions are in
/// pixels with the origin at the bottom-left corner. A finger stays in the list on the frame it is released.
/// </summary>
public sealed class Finger
{
    public int Index { get; internal set; }

    /// <summary>Went down this frame.</summary>
    public bool Down { get; internal set; }

    /// <summary>Touching the screen this frame (also true on its down frame).</summary>
    public bool Held { get; internal set; }

    /// <summary>Lifted this frame.</summary>
    public bool Up { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    public Vector2 LastScreenPosition { get; internal set; }

    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Movement this frame in pixels.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>
    /// Movement this frame in hundredths of the screen height, so it means the same on every screen. Speeds
    /// given per unit are tuned to it: the climax crosshair at 10 pixels per unit moves about as far as the
    /// finger on a screen about a thousand pixels high.
    /// </summary>
    public Vector2 ScaledDelta => Screen.Height > 0 ? ScreenDelta * (ScaledUnitsPerScreenHeight / Screen.Height) : Vector2.Zero;

    /// <summary>Scaled-delta units in one screen height.</summary>
    public const float ScaledUnitsPerScreenHeight = 100f;

    /// <summary>Seconds (unscaled) since the finger went down.</summary>
    public float Age { get; internal set; }

    /// <summary>Finger went down and up within the tap threshold without moving far.</summary>
    public bool Tap { get; internal set; }
}
