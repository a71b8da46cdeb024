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
        var m = new Material { Name = Name + " (Instance)" };
        m.CopyPropertiesFrom(this);
        return m;
    }
}
