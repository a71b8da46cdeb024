namespace Fletchline.Engine;

/// <summary>A runtime's drawing surface: the letterboxed 9:16 game area on the desktop, in pixels.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height)
    {
        SetSize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Dots per inch the host reports; 96 on the desktop.</summary>
    public float Dpi { get; set; } = 96f;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
