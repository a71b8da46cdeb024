/*
 * Walks the sorted canvases once per call and hands each active root canvas that is not in world
 * space, with its layout frame, to the renderer, which draws the tree below it.
 */
using Fletchline.Desktop.Drawing;
using Fletchline.Engine;

namespace Fletchline.Desktop.Ui;

/// <summary>Draws the overlay canvases over the scene, in ascending sort order.</summary>
internal sealed class UiDrawer
{
    private readonly DrawContext _ctx;

    public UiDrawer(DrawContext ctx)
    {
        _ctx = ctx;
    }

    public void Draw(EngineRuntime runtime)
    {
        // Set before any drawing, because UiPainter.ToWindow reads the screen size from the
        // context's runtime.
        _ctx.Runtime = runtime;
        if (runtime.Systems.Get<UiSystem>() is not { } ui)
        {
            return;
        }

        var renderer = UiRenderer.For(_ctx);
        // Must precede the loop: later canvases paint over earlier ones.
        ui.SortCanvases();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.WorldSpace || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            if (UiLayout.TryGetFrame(canvas.Transform, out var frame))
            {
                renderer.DrawTree(canvas.Transform, frame);
            }
        }
    }
}
