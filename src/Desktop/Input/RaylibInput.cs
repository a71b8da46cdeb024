using System.Numerics;
using Fletchline.Desktop.Drawing;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;
using Raylib_cs;

namespace Fletchline.Desktop.Input;

/// <summary>
/// The window as the engine's input source: the mouse is the first finger (left button held), its
/// position in game-area pixels with the origin at the bottom-left, and keys mapped to the engine's.
/// A press that starts on the letterbox bars is ignored until the button is released. Every press and
/// release the window system reports is kept and handed to the frames one at a time, so a click shorter
/// than a frame is a down in one frame and an up in the next. The host's input seam.
/// </summary>
internal sealed class RaylibInput : IHostInput
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private readonly DrawContext _ctx;
    private readonly PointerPressQueue _presses = new();
    private bool _hooked;
    private bool _hookTried;
    private Vector2 _pointer;
    private bool _held;
    private bool _pressOutside;

    public RaylibInput(DrawContext ctx)
    {
        _ctx = ctx;
    }

    public Vector2 PointerPosition => _pointer;

    public bool PointerHeld => _held;

    /// <summary>Reads the mouse; call once per frame before the engine's frame.</summary>
    public void Poll()
    {
        if (!_hookTried)
        {
            // The window exists by the first poll.
            _hookTried = true;
            _hooked = GlfwButtonHook.Install(_presses);
        }

        _pointer = _ctx.WindowToGame(Raylib.GetMousePosition());
        bool device = (bool)Raylib.IsMouseButtonDown(MouseButton.Left);
        bool down = _hooked ? _presses.Next(device) : device;
        if (down && !_held && !_pressOutside)
        {
            var vp = _ctx.WindowViewport;
            bool inside = _pointer.X >= 0f && _pointer.Y >= 0f && _pointer.X < vp.Width && _pointer.Y < vp.Height;
            _pressOutside = !inside;
        }

        if (!down)
        {
            _pressOutside = false;
        }

        _held = down && !_pressOutside;
    }

    public bool IsKeyHeld(Key key)
    {
        int i = (int)key;
        return (uint)i < (uint)Map.Length && Map[i] != KeyboardKey.Null && (bool)Raylib.IsKeyDown(Map[i]);
    }

    private static KeyboardKey[] BuildMap()
    {
        var values = Enum.GetValues<Key>();
        int max = 0;
        foreach (var k in values)
        {
            max = Math.Max(max, (int)k);
        }

        var map = new KeyboardKey[max + 1];
        for (int i = 0; i < 26; i++)
        {
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }

        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        }

        for (int i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }

        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        return map;
    }
}
