/*
 * Paints the ad placeholders with direct Raylib calls, sizing everything from the width and height
 * passed in, so each call adapts to the current window. DrawScreen layers shade, panel, title,
 * countdown and close cross in that order, since later shapes cover earlier ones; DrawBanner
 * paints one strip instead. Both send their text through Centred with the font of the shared
 * DrawContext. The last countdown text is the only thing remembered between frames. Calls belong
 * between Raylib's begin and end of drawing.
 */
using System.Numerics;
using Fletchline.Desktop.Drawing;
using Fletchline.Platform.Ads;
using Raylib_cs;

namespace Fletchline.Desktop.Ui;

/// <summary>
/// Draws the mediation's ads: the full-screen placeholder over the game's last picture (dimmed), with
/// its title, the countdown and the close control; and the banner strip at its position over the running
/// game. The placement is the game's internal name for the ad (in English) and is not shown: the player
/// reads the game's language only.
/// </summary>
internal sealed class AdDrawer
{
    private static readonly Raylib_cs.Color Shade = new(10, 12, 18, 235);
    private static readonly Raylib_cs.Color Panel = new(34, 38, 52, 255);
    private static readonly Raylib_cs.Color White = new(255, 255, 255, 255);
    private static readonly Raylib_cs.Color Grey = new(190, 196, 210, 255);
    private static readonly Raylib_cs.Color BannerBack = new(28, 30, 40, 230);

    private readonly DrawContext _ctx;
    /// <summary>
    /// Pairs with the empty _countdown: a first count above zero differs from -1 and gets
    /// formatted.
    /// </summary>
    private int _shownSeconds = -1;
    private string _countdown = "";

    public AdDrawer(DrawContext ctx)
    {
        _ctx = ctx;
    }

    public void DrawScreen(AdScreen screen, int width, int height)
    {
        var font = _ctx.Font;
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        // Text sizes follow the height: at 720 pixels a unit is 18, so the title is 39.6 high.
        float unit = height / 40f;
        int panelX = (int)(width * 0.08f);
        int panelY = (int)(height * 0.22f);
        Raylib.DrawRectangle(panelX, panelY, width - (2 * panelX), (int)(height * 0.5f), Panel);
        Centred(font, AdScreen.Title, height * 0.32f, unit * 2.2f, White, width);
        int seconds = screen.SecondsLeft;
        // The string is rebuilt only when the second changes, not every frame; zero or less
        // empties it, which skips the drawing below.
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown = seconds > 0 ? seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }

        if (_countdown.Length > 0)
        {
            Centred(font, _countdown, height * 0.54f, unit * 1.4f, Grey, width);
        }

        // CloseArea holds fractions of the window: X and Y the corner, Z the width, W the height.
        var area = AdScreen.CloseArea;
        var close = new Rectangle(area.X * width, area.Y * height, area.Z * width, area.W * height);
        Raylib.DrawRectangleRounded(close, 0.3f, 6, new Raylib_cs.Color(70, 76, 96, 255));
        // Taking the shorter side keeps the cross square and inside an oblong button.
        float cross = MathF.Min(close.Width, close.Height) * 0.28f;
        var c = new Vector2(close.X + (close.Width / 2f), close.Y + (close.Height / 2f));
        Raylib.DrawLineEx(c - new Vector2(cross, cross), c + new Vector2(cross, cross), MathF.Max(2f, unit * 0.3f), White);
        Raylib.DrawLineEx(c - new Vector2(cross, -cross), c + new Vector2(cross, -cross), MathF.Max(2f, unit * 0.3f), White);
    }

    public void DrawBanner(MediationClient client, int width, int height)
    {
        // At 720 pixels high the strip is 54; the floor of 16 takes over below about 214.
        int stripHeight = Math.Max(16, (int)(height * 0.075f));
        int y = client.BannerPosition switch
        {
            <= 2 => 0,
            <= 5 => (height - stripHeight) / 2,
            _ => height - stripHeight,
        };
        Raylib.DrawRectangle(0, y, width, stripHeight, BannerBack);
        Raylib.DrawRectangleLines(0, y, width, stripHeight, Grey);
        float size = stripHeight * 0.4f;
        Centred(_ctx.Font, AdScreen.Title, y + ((stripHeight - size) / 2f), size, Grey, width);
    }

    private static void Centred(Font font, string text, float y, float size, Raylib_cs.Color color, int width)
    {
        // Measuring and drawing must share this spacing, or the text would sit off centre.
        float spacing = size / 10f;
        var measure = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, new Vector2((width - measure.X) / 2f, y), size, spacing, color);
    }
}
