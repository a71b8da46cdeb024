namespace Fletchline.Engine;

/// <summary>
/// Names of the 32 object layers. Layer 0 is "Default"; the game names the others at start-up
/// (content refers to layers by name).
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const string DefaultName = "Default";

    private static readonly string[] Names = CreateDefaults();

    /// <summary>The layer with this name, or -1 when none has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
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

        Names[layer] = name ?? "";
    }

    /// <summary>Back to only "Default" named (tests).</summary>
    public static void Reset()
    {
        var d = CreateDefaults();
        Array.Copy(d, Names, Count);
    }

    private static string[] CreateDefaults()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[0] = DefaultName;
        return names;
    }
}
