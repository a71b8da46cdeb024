using System.Globalization;
using Fletchline.Engine;

namespace VantorSDK.Module.Core;

public static class EnumerationsUtility
{
    /// <summary>The orientation's name; 3 is "LandscapeLeft", never its other name.</summary>
    public static string GetName(ScreenOrientation orientation)
    {
        if ((int)orientation == 3)
        {
            return "LandscapeLeft";
        }

        return Enum.GetName(orientation) ?? ((int)orientation).ToString(CultureInfo.InvariantCulture);
    }
}
