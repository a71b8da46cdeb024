using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// This frame's input, read once at the start of the frame from the input source. The pointer
/// becomes finger 0 unless the interface layer claims the press (a click on a button is not also a
/// finger on the track).
/// </summary>
public sealed class InputState
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly EngineRuntime _runtime;
    private readonly List<Finger> _fingers = new(2);
    private readonly Finger _finger0 = new() { Index = 0 };
    private readonly bool[] _keyHeld = new bool[AllKeys.Length + 1];
    private readonly bool[] _keyDown = new bool[AllKeys.Length + 1];
    private readonly bool[] _keyUp = new bool[AllKeys.Length + 1];
    private bool _fingerActive;
    private bool _pointerWasHeld;

    internal InputState(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public IInputSource? Source { get; set; }

    /// <summary>Developer aids (cheat keys) are on; starts as <see cref="EngineOptions.DeveloperMode"/>.</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>Seconds within which a down and up count as a tap.</summary>
    public float TapThreshold { get; set; } = 0.2f;

    /// <summary>Pixels a tap may move, as a share of the screen height.</summary>
    public float TapMaxMove { get; set; } = 0.02f;

    /// <summary>The interface layer sets this: given a pointer press position, does an interface element take it?</summary>
    public Func<Vector2, bool>? PressClaimedByInterface { get; set; }

    /// <summary>Fingers on the screen this frame, including one released this frame.</summary>
    public IReadOnlyList<Finger> Fingers => _fingers;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    /// <summary>The pointer press of this frame went to the interface, not to the game.</summary>
    public bool PressClaimed { get; private set; }

    public bool GetKey(Key key) => _keyHeld[(int)key];

    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    internal void BeginFrame()
    {
        var src = Source;
        float dt = _runtime.Clock.UnscaledDeltaTime;
        for (int i = 0; i < AllKeys.Length; i++)
        {
            int k = (int)AllKeys[i];
            bool held = src is not null && AllKeys[i] != Key.None && src.IsKeyHeld(AllKeys[i]);
            _keyDown[k] = held && !_keyHeld[k];
            _keyUp[k] = !held && _keyHeld[k];
            _keyHeld[k] = held;
        }

        (src as ScriptedInput)?.AfterRead();

        var pos = src?.PointerPosition ?? PointerPosition;
        bool pointerHeld = src?.PointerHeld ?? false;
        PointerDown = pointerHeld && !_pointerWasHeld;
        PointerUp = !pointerHeld && _pointerWasHeld;
        PointerHeld = pointerHeld;
        PointerPosition = pos;
        _pointerWasHeld = pointerHeld;

        if (PointerDown)
        {
            PressClaimed = PressClaimedByInterface?.Invoke(pos) ?? false;
        }

        // A finger released last frame leaves the list now.
        if (_fingers.Count > 0 && _finger0.Up)
        {
            _fingers.Clear();
            _fingerActive = false;
        }

        _finger0.Down = false;
        _finger0.Up = false;
        _finger0.Tap = false;
        if (PointerDown && !PressClaimed)
        {
            _fingerActive = true;
            _finger0.Down = true;
            _finger0.Held = true;
            _finger0.Age = 0f;
            _finger0.StartScreenPosition = pos;
            _finger0.LastScreenPosition = pos;
            _finger0.ScreenPosition = pos;
            _fingers.Clear();
            _fingers.Add(_finger0);
        }
        else if (_fingerActive)
        {
            _finger0.LastScreenPosition = _finger0.ScreenPosition;
            _finger0.ScreenPosition = pos;
            _finger0.Age += dt;
            if (!pointerHeld)
            {
                _finger0.Held = false;
                _finger0.Up = true;
                float moved = Vector2.Distance(pos, _finger0.StartScreenPosition) / Math.Max(1, _runtime.Screen.Height);
                _finger0.Tap = _finger0.Age <= TapThreshold && moved <= TapMaxMove;
            }
        }

        if (!pointerHeld && !PointerUp)
        {
            PressClaimed = false;
        }
    }
}
