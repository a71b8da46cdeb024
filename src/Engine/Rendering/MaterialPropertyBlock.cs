/*
 * Keeps override values in three tables keyed by property name, one per value type, so the same
 * name can hold a colour and a float at once. Setters add or replace an entry, and the Try getters
 * report whether one exists, so a caller can fall back to the material. Names match by exact case.
 */
namespace Fletchline.Engine;

/// <summary>Per-renderer overrides of material properties for one material slot; unset properties come from the material.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, System.Numerics.Vector4> _vectors = new(StringComparer.Ordinal);

    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0 && _vectors.Count == 0;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetVector(string name, System.Numerics.Vector4 value) => _vectors[name] = value;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out System.Numerics.Vector4 value) => _vectors.TryGetValue(name, out value);

    /// <summary>
    /// An unset name gives default(Color), whereas Material.GetColor gives white for "_Color" and
    /// black otherwise; TryGetColor tells unset from set.
    /// </summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        _vectors.Clear();
    }

    public void CopyFrom(MaterialPropertyBlock other)
    {
        // Clearing first makes the copy a replacement, not a merge: names only this block held are
        // dropped.
        Clear();
        foreach (var (k, v) in other._colors)
        {
            _colors[k] = v;
        }

        foreach (var (k, v) in other._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in other._vectors)
        {
            _vectors[k] = v;
        }
    }
}
