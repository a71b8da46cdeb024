using System.Numerics;
using Fletchline.Engine.Hosting;

namespace Fletchline.Engine;

/// <summary>Input for tests and scripted players: set the finger and keys between frames.</summary>
public sealed class ScriptedInput : IHostInput
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly PointerPressQueue _presses = new();

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public void PressFinger(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
    }

    public void MoveFinger(Vector2 position) => PointerPosition = position;

    public void ReleaseFinger() => PointerHeld = false;

    /// <summary>
    /// A press and its release between two frames, as a quick click or a touchpad tap reports them: the
    /// next frame sees the finger down at <paramref name="position"/>, the frame after it up.
    /// </summary>
    public void QuickClick(Vector2 position)
    {
        PointerPosition = position;
        _presses.Record(true);
        _presses.Record(false);
    }

    /// <summary>Hands the next waiting press or release to the frame; otherwise the finger stays as the script set it.</summary>
    public void Poll() => PointerHeld = _presses.Next(PointerHeld);

    public void HoldKey(Key key) => _held.Add(key);

    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>The key reads as held for the next frame only, so it reports one press.</summary>
    public void TapKey(Key key) => _tapped.Add(key);

    public bool IsKeyHeld(Key key) => _held.Contains(key) || _tapped.Contains(key);

    /// <summary>Called by the input state after a frame has read the keys.</summary>
    internal void AfterRead() => _tapped.Clear();
}
