using System.Numerics;
using System.Runtime.CompilerServices;
using Fletchline.Desktop.Drawing;
using Fletchline.Engine;
using Raylib_cs;
using EColor = Fletchline.Engine.Color;
using Transform = Fletchline.Engine.Transform;

namespace Fletchline.Desktop.Ui;

/// <summary>
/// Draws interface trees: every active element in tree order (parents under children, earlier
/// siblings under later ones), images as their sprite's picture or shape with fill and gradient,
/// texts with the game font. One per draw context, shared by the overlay and the world passes.
/// </summary>
internal sealed class UiRenderer
{
    private static readonly ConditionalWeakTable<DrawContext, UiRenderer> PerContext = new();
    private static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    private readonly DrawContext _ctx;

    private UiRenderer(DrawContext ctx)
    {
        _ctx = ctx;
        Painter = new UiPainter(ctx);
        Text = new TextDrawer(ctx, Painter);
        Sprites = new SpriteTextures(ctx.ContentRoot);
    }

    public UiPainter Painter { get; }

    public TextDrawer Text { get; }

    public SpriteTextures Sprites { get; }

    public static UiRenderer For(DrawContext ctx) => PerContext.GetValue(ctx, static c => new UiRenderer(c));

    /// <summary>Draws a canvas (or any element) and everything below it, guarded so a bad element never breaks the frame.</summary>
    public void DrawTree(Transform root, in UiFrame frame)
    {
        try
        {
            Rlgl.DisableBackfaceCulling();
            DrawElement(root, frame);
        }
        catch (Exception ex)
        {
            Log.Once($"ui:draw:{root.Name}", LogLevel.Error, $"Interface '{root.Name}' could not be drawn: {ex.Message}");
        }
        finally
        {
            // Flush with culling still off: the fans are wound either way.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawElement(Transform t, in UiFrame frame)
    {
        if (frame.Alpha <= 0.001f)
        {
            return;
        }

        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage image when image.IsActiveAndEnabled:
                    DrawImage(image, frame);
                    break;
                case UiText text when text.IsActiveAndEnabled:
                    var color = text.DrawColor;
                    Text.Draw(text.Parsed, text.FontSize, color, text.Bold, text.Alignment, frame, Vector2.Zero, frame.Size, text.Outline, text.OutlineColor);
                    break;
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy)
            {
                DrawElement(child, UiLayout.ChildFrame(frame, child));
            }
        }
    }

    private void DrawImage(UiImage image, in UiFrame frame)
    {
        var color = image.DrawColor;
        if (image.Sprite is { } tinted)
        {
            color *= tinted.Color;
        }

        color.A *= frame.Alpha;
        if (color.A <= 0.001f)
        {
            return;
        }

        var sprite = image.Sprite;
        var gradient = image.SceneObject.GetComponent<UiGradient>();
        if (gradient is not null && !gradient.Enabled)
        {
            gradient = null;
        }

        uint texture = 0;
        string shape = sprite is null ? "Box" : sprite.Shape;
        if (sprite is not null && sprite.File.Length > 0)
        {
            if (Sprites.TryGet(sprite.File, out var tex))
            {
                texture = tex.Id;
                shape = "Box";
            }
            else
            {
                color = new EColor(1f, 0f, 1f, color.A);
            }
        }

        Painter.Outline.Build(shape, frame.Size.X, frame.Size.Y, sprite?.CornerRadius ?? 0f);
        Painter.Fill(frame, color, gradient, texture, FullUv, image.Filled, image.FillMethod, image.FillOrigin, image.FillAmount);
    }
}
