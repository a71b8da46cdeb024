using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Platform.Ads;

/// <summary>
/// A full-screen ad on the desktop: "广告" (the game's own language), a countdown of
/// <see cref="CountdownSeconds"/> real seconds and a close control, over the whole game. It counts the
/// host's frame time (a headless host's fixed delta), takes the pointer, and closes when the player
/// presses and releases on the close control (or by itself at the end of the countdown when the
/// mediation is told to, for runs without a player). A rewarded ad pays when its countdown ends; one
/// closed before pays nothing. A tap anywhere else is a click on the ad.
/// </summary>
public sealed class AdScreen : IScreenCover
{
    public const string Title = "广告";
    public const float CountdownSeconds = 5f;

    /// <summary>The close control as fractions of the game area, from its top-left corner: x, y, width, height.</summary>
    public static readonly Vector4 CloseArea = new(0.80f, 0.03f, 0.16f, 0.08f);

    private readonly MediationClient _client;
    private bool _held;
    private bool _pressOnClose;
    private bool _clicked;

    internal AdScreen(MediationClient client, MediationAdFormat format, string adUnitId, string placement, MediationAdInfo info)
    {
        _client = client;
        Format = format;
        AdUnitId = adUnitId;
        Placement = placement;
        Info = info;
    }

    public MediationAdFormat Format { get; }

    public string AdUnitId { get; }

    public string Placement { get; }

    public MediationAdInfo Info { get; }

    /// <summary>Real seconds it has been up.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Whole seconds left on the countdown, as shown (0 once it has ended).</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, CountdownSeconds - Elapsed) - 1e-4f);

    public bool CountdownEnded => Elapsed >= CountdownSeconds - 1e-4f;

    /// <summary>A rewarded ad has paid.</summary>
    public bool Rewarded { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>The centre of the close control in game-area pixels, origin bottom-left (where a finger presses it).</summary>
    public static Vector2 CloseCentre(int areaWidth, int areaHeight) => new(
        (CloseArea.X + (CloseArea.Z / 2f)) * areaWidth,
        (1f - (CloseArea.Y + (CloseArea.W / 2f))) * areaHeight);

    public void Tick(float unscaledDelta, IInputSource input, int areaWidth, int areaHeight)
    {
        if (IsClosed)
        {
            return;
        }

        Elapsed += Math.Max(0f, unscaledDelta);
        if (Format == MediationAdFormat.Rewarded && !Rewarded && CountdownEnded)
        {
            Rewarded = true;
            _client.GrantReward(this);
        }

        bool held = input.PointerHeld;
        bool onClose = IsOnClose(input.PointerPosition, areaWidth, areaHeight);
        if (held && !_held)
        {
            _pressOnClose = onClose;
        }
        else if (!held && _held)
        {
            if (_pressOnClose && onClose)
            {
                Close();
                return;
            }

            if (!_pressOnClose && !_clicked)
            {
                _clicked = true;
                _client.Clicked(this);
            }
        }

        _held = held;
        if (CountdownEnded && _client.Failures.AutoClose)
        {
            Close();
        }
    }

    /// <summary>Closes the ad as its close control does.</summary>
    public void Close()
    {
        if (IsClosed)
        {
            return;
        }

        IsClosed = true;
        _client.Closed(this);
    }

    private static bool IsOnClose(Vector2 pointer, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        float x = pointer.X / width;
        float y = 1f - (pointer.Y / height);
        return x >= CloseArea.X && x <= CloseArea.X + CloseArea.Z && y >= CloseArea.Y && y <= CloseArea.Y + CloseArea.W;
    }
}
