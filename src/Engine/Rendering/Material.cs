namespace Fletchline.Engine;

/// <summary>
/// A material asset: a shader name and named colour, float and vector properties ("_Color",
/// "_EmissionColor", "_Outline", the sky's "_Intensity" and so on). Shared materials are shared by
/// every renderer that uses them; writing one changes them all.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";

    public string Shader { get; set; } = "Lit";

    private Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>
    /// The named colours. A new table keeps the main colour already set unless it names its own, so content
    /// may give "Color" before "Colors" (a glowing material's colour and its glow).
    /// </summary>
    public Dictionary<string, Color> Colors
    {
        get => _colors;
        set
        {
            var table = new Dictionary<string, Color>(value, StringComparer.Ordinal);
            if (!table.ContainsKey(ColorProperty) && _colors.TryGetValue(ColorProperty, out var main))
            {
                table[ColorProperty] = main;
            }

            _colors = table;
        }
    }

    public Dictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, System.Numerics.Vector4> Vectors { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Drawn after opaque geometry with alpha blending.</summary>
    public bool Transparent { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) => Colors.ContainsKey(name) || Floats.ContainsKey(name) || Vectors.ContainsKey(name);

    public Color GetColor(string name) => Colors.TryGetValue(name, out var c) ? c : (name == ColorProperty ? Color.White : Color.Black);

    public void SetColor(string name, Color value) => Colors[name] = value;

    public float GetFloat(string name) => Floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value) => Floats[name] = value;

    public System.Numerics.Vector4 GetVector(string name) => Vectors.TryGetValue(name, out var v) ? v : default;

    public void SetVector(string name, System.Numerics.Vector4 value) => Vectors[name] = value;

    public void CopyPropertiesFrom(Material other)
    {
        Shader = other.Shader;
        Transparent = other.Transparent;
        _colors = new Dictionary<string, Color>(other.Colors, StringComparer.Ordinal);
        Floats = new Dictionary<string, float>(other.Floats, StringComparer.Ordinal);
        Vectors = new Dictionary<string, System.Numerics.Vector4>(other.Vectors, StringComparer.Ordinal);
    }

    /// <summary>A new material with the same properties (a renderer's own instance).</summary>
    public Material CloneMaterial()
    {
        var m = new Material { Name = InstanceName(Name) };
        m.CopyPropertiesFrom(this);
        return m;
    }

    private static string InstanceName(string name) => name + " (Instance)";

    // A spare's name, made for the source name it was readied from.
    private string? _spareOf;

    /// <summary>
    /// A spare for a later <see cref="CloneMaterial"/> of <paramref name="source"/>: no identity yet, its
    /// name and tables made with room for the source's properties, so that taking it makes nothing.
    /// </summary>
    internal static Material SpareFor(Material source)
    {
        var m = MakeUnnumbered(static () => new Material());
        m._spareOf = source.Name;
        m.Name = InstanceName(source.Name);
        m._colors = new Dictionary<string, Color>(source.Colors.Count, StringComparer.Ordinal);
        m.Floats = new Dictionary<string, float>(source.Floats.Count, StringComparer.Ordinal);
        m.Vectors = new Dictionary<string, System.Numerics.Vector4>(source.Vectors.Count, StringComparer.Ordinal);
        return m;
    }

    /// <summary>Turns a spare into what <see cref="CloneMaterial"/> of <paramref name="source"/> makes now: numbered now, its properties copied now.</summary>
    internal Material TakeAsCloneOf(Material source)
    {
        NewIdentity();
        if (!string.Equals(_spareOf, source.Name, StringComparison.Ordinal))
        {
            Name = InstanceName(source.Name);
        }

        _spareOf = null;
        Shader = source.Shader;
        Transparent = source.Transparent;
        Refill(_colors, source.Colors);
        Refill(Floats, source.Floats);
        Refill(Vectors, source.Vectors);
        return this;
    }

    // In the source's order, as a table copied from it.
    private static void Refill<T>(Dictionary<string, T> into, Dictionary<string, T> from)
    {
        into.Clear();
        foreach (var pair in from)
        {
            into.Add(pair.Key, pair.Value);
        }
    }
}
