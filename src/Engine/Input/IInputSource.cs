using System.Numerics;

namespace Fletchline.Engine;

/// <summary>Where raw input comes from: the desktop window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>The primary pointer button (the first finger) is held.</summary>
    bool PointerHeld { get; }

    /// <summary>Keys held now; the input state works out presses and releases.</summary>
    bool IsKeyHeld(Key key);
}
