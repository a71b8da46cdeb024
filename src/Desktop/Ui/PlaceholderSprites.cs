using Fletchline.Engine;

namespace Fletchline.Desktop.Ui;

/// <summary>
/// Sprites named in content but not defined anywhere are drawn as a shape guessed from the name
/// (a missing sprite is logged once by the asset registry).
/// </summary>
internal static class PlaceholderSprites
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        Assets.SetFallback<Sprite>(static name => new Sprite { Name = name, IsPlaceholder = true, Shape = GuessShape(name) });
    }

    public static string GuessShape(string name)
    {
        if (name.Contains("circle", StringComparison.OrdinalIgnoreCase) || name.Contains("round", StringComparison.OrdinalIgnoreCase) || name.Contains("dot", StringComparison.OrdinalIgnoreCase))
        {
            return "Circle";
        }

        if (name.Contains("star", StringComparison.OrdinalIgnoreCase))
        {
            return "Star";
        }

        if (name.Contains("arrow", StringComparison.OrdinalIgnoreCase))
        {
            return "Arrow";
        }

        return "RoundedBox";
    }
}
