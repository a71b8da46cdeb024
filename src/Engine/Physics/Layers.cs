namespace Fletchline.Engine;

/// <summary>
/// Names of the current runtime's 32 object layers. Layer 0 is "Default"; the game names the others
/// at start-up (content refers to layers by name). With no runtime running only "Default" is named.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const string DefaultName = "Default";

    private static readonly string[] Defaults = CreateDefaults();

    private static string[] Names => EngineRuntime.Current?.LayerNames ?? Defaults;

    /// <summary>The layer with this name, or -1 when none has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        var names = Names;
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or an empty string when it has none (or is out of range).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>Names a layer; an empty name clears it. Out-of-range indexes are logged and ignored.</summary>
    public static void Set(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            Log.Warning($"Layers.Set: layer {layer} is outside 0..31; '{name}' was not named");
            return;
        }

        EngineRuntime.Require().LayerNames[layer] = name ?? "";
    }

    /// <summary>The current runtime's layers back to only "Default" named.</summary>
    public static void Reset()
    {
        if (EngineRuntime.Current is { } runtime)
        {
            Array.Copy(Defaults, runtime.LayerNames, Count);
        }
    }

    internal static string[] CreateDefaults()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[0] = DefaultName;
        return names;
    }
}
