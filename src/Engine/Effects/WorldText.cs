namespace Fletchline.Engine;

/// <summary>
/// Text placed in the world at its transform (damage numbers, labels on gates): drawn in the game
/// font facing the camera (or lying in its transform's plane), its size in world units so it shrinks
/// with distance. Rich-text colour and size tags are allowed.
/// </summary>
public sealed class WorldText : Component
{
    private RichText? _parsed;

    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Width of a rim drawn around the glyphs, as a share of the font size (0: none), so the text reads on any background.</summary>
    public float Outline { get; set; }

    /// <summary>Colour of that rim.</summary>
    public Color OutlineColor { get; set; } = new(0.08f, 0.1f, 0.16f, 1f);

    public bool RichText { get; set; } = true;

    /// <summary>Turned to face the camera; otherwise it lies in its transform's XY plane.</summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>Shown or hidden without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    public RichText Parsed => _parsed = Engine.RichText.Cached(_parsed, Text, RichText);

    /// <summary>Kept for callers that ask for a rebuild after changing the text; drawing always shows the current text.</summary>
    public void ForceMeshUpdate() => _parsed = Engine.RichText.Cached(_parsed, Text, RichText);

    protected internal override void OnEnable() => EffectsWorld.Of(this).Add(this);

    protected internal override void OnDisable() => EffectsWorld.Of(this).Remove(this);
}
