namespace Fletchline.Engine;

/// <summary>The game's drawing surface size in pixels (the letterboxed 9:16 area on the desktop).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;

    public static int Height { get; private set; } = 960;

    /// <summary>Dots per inch the host reports; 96 on the desktop.</summary>
    public static float Dpi { get; set; } = 96f;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
