using System.Text;
using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop.Ui;

/// <summary>
/// Loads the game font (content/fonts/GameSans.ttf) with only the characters of
/// content/fonts/charset.txt plus printable ASCII, at a large size with bilinear filtering so it
/// scales down crisply. The file is read once and checked (<see cref="FontCheck"/>) before raylib
/// sees it, since raylib's loader crashes on a damaged font; raylib also quietly hands back its
/// default font (or an empty one) when a file cannot be used, so the result is checked too. On any
/// failure one line names the file and the default font is used.
/// </summary>
internal static class GameFont
{
    public const int LoadSize = 64;

    public static Font Load(string contentRoot, out bool ok)
    {
        string path = Path.Combine(contentRoot, "fonts", "GameSans.ttf");
        ok = false;
        byte[] bytes;
        int[] codepoints;
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Font: '{path}' is missing; the default font is used");
                return Raylib.GetFontDefault();
            }

            bytes = File.ReadAllBytes(path);
            codepoints = Codepoints(Path.Combine(contentRoot, "fonts", "charset.txt"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font: '{path}' could not be read ({ex.Message}); the default font is used");
            return Raylib.GetFontDefault();
        }

        if (FontCheck.WhyUnusable(bytes, codepoints, LoadSize) is { } damage)
        {
            Log.Warning($"Font: '{path}' cannot be used: {damage}; the default font is used");
            return Raylib.GetFontDefault();
        }

        var font = Raylib.LoadFontFromMemory(".ttf", bytes, LoadSize, codepoints, codepoints.Length);
        var fallback = Raylib.GetFontDefault();
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0 || font.Texture.Id == fallback.Texture.Id)
        {
            Log.Warning($"Font: '{path}' could not be loaded; the default font is used");
            return fallback;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        ok = true;
        return font;
    }

    /// <summary>Printable ASCII and every character of the charset file, each once, in order.</summary>
    public static int[] Codepoints(string charsetPath)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++)
        {
            set.Add(c);
        }

        if (File.Exists(charsetPath))
        {
            foreach (var r in File.ReadAllText(charsetPath, Encoding.UTF8).EnumerateRunes())
            {
                if (!Rune.IsControl(r))
                {
                    set.Add(r.Value);
                }
            }
        }

        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }
}
