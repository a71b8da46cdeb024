namespace Fletchline.Engine;

/// <summary>Interface text in the game's font; rich-text colour and size tags are allowed.</summary>
public sealed class UiText : UiGraphic
{
    private RichText? _parsed;

    public UiText()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    /// <summary>Size in reference-canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }

    /// <summary>Width of a rim drawn around the glyphs, as a share of the font size (0: none), so the text reads on any background.</summary>
    public float Outline { get; set; }

    /// <summary>Colour of that rim.</summary>
    public Color OutlineColor { get; set; } = new(0.08f, 0.1f, 0.16f, 1f);

    /// <summary>Style tags in <see cref="Text"/> are applied (else drawn as written).</summary>
    public bool RichText { get; set; } = true;

    /// <summary>The text with its tags parsed; parsed again only when the text changes.</summary>
    public RichText Parsed => _parsed = Engine.RichText.Cached(_parsed, Text, RichText);

    /// <summary>Kept for callers that ask for a rebuild after changing the text; drawing always shows the current text.</summary>
    public void ForceMeshUpdate() => _parsed = Engine.RichText.Cached(_parsed, Text, RichText);
}
