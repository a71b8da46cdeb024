namespace Fletchline.Engine;

/// <summary>
/// Static view of the current runtime's drawing surface (<see cref="EngineRuntime.Screen"/>) for game
/// code. With no runtime running it reads as the default portrait size.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 96f;

    public static int Width => EngineRuntime.Current?.Screen.Width ?? DefaultWidth;

    public static int Height => EngineRuntime.Current?.Screen.Height ?? DefaultHeight;

    /// <summary>Dots per inch the host reports; 96 on the desktop.</summary>
    public static float Dpi
    {
        get => EngineRuntime.Current?.Screen.Dpi ?? DefaultDpi;
        set => EngineRuntime.Require().Screen.Dpi = value;
    }

    /// <summary>A desktop window never rotates: portrait while it is at least as tall as wide, else landscape (left).</summary>
    public static ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    public static void SetSize(int width, int height) => EngineRuntime.Require().Screen.SetSize(width, height);
}
