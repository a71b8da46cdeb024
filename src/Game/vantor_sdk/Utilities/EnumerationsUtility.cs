using System.Globalization;
using Fletchline.Engine;

namespace VantorSDK.Module.Core;

public static class EnumerationsUtility
{
    // Every named orientation's name, looked up once: each heartbeat asks for one.
    private static readonly Dictionary<ScreenOrientation, string> OrientationNames = NameOrientations();

    /// <summary>The orientation's name; 3 is "LandscapeLeft", never its other name.</summary>
    public static string GetName(ScreenOrientation orientation)
    {
        if ((int)orientation == 3)
        {
            return "LandscapeLeft";
        }

        return OrientationNames.TryGetValue(orientation, out var name) ? name : ((int)orientation).ToString(CultureInfo.InvariantCulture);
    }

    private static Dictionary<ScreenOrientation, string> NameOrientations()
    {
        var names = new Dictionary<ScreenOrientation, string>();
        foreach (var value in Enum.GetValues<ScreenOrientation>())
        {
            names.TryAdd(value, Enum.GetName(value) ?? ((int)value).ToString(CultureInfo.InvariantCulture));
        }

        return names;
    }
}
