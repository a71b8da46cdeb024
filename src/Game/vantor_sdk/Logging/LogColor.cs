using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>Colours for the logger's colour tag.</summary>
public static class LogColor
{
    public const string Red = "#FF0000";
    public const string Black = "#000000";
    public const string Blue = "#0000FF";
    public const string Green = "#00FF00";
    public const string Cyan = "#00FFFF";
    public const string Gray = "#808080";
    public const string Magenta = "#FF00FF";
    public const string White = "#FFFFFF";

    /// <summary>A warm yellow, not pure yellow.</summary>
    public const string Yellow = "#FFEB04";

    /// <summary>"#" and the red, green and blue channels as two upper-case hexadecimal digits each; alpha is ignored.</summary>
    public static string ColorToHex(Color color) => "#" + Channel(color.R) + Channel(color.G) + Channel(color.B);

    private static string Channel(float value)
    {
        float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        int scaled = (int)Math.Round(clamped * 255f, MidpointRounding.ToEven);
        return scaled.ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
    }
}
