using System.Numerics;

namespace Fletchline.Engine;

/// <summary>Static view of this frame's input for game code.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Require().Input;

    public static IReadOnlyList<Finger> Fingers => S.Fingers;

    public static Vector2 PointerPosition => S.PointerPosition;

    public static bool PointerHeld => S.PointerHeld;

    public static bool PointerDown => S.PointerDown;

    public static bool GetKey(Key key) => S.GetKey(key);

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    /// <summary>Developer aids (cheat keys) are on: the desktop host's --dev flag. Off with no runtime running.</summary>
    public static bool DeveloperMode
    {
        get => EngineRuntime.Current?.Input.DeveloperMode ?? false;
        set
        {
            // Switching off with no runtime running has nothing to switch off.
            if (value || EngineRuntime.Current is not null)
            {
                S.DeveloperMode = value;
            }
        }
    }
}
