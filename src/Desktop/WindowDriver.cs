using Fletchline.Desktop.Drawing;
using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Desktop;

/// <summary>
/// Lets a caller in the same process play the game in its real window: an input source in place of the
/// mouse, a fixed frame delta, a look before every frame and after every drawn frame (with a way to save
/// that frame as a PNG). The window tests use it to play levels as a person would and keep screenshots.
/// </summary>
internal sealed class WindowDriver
{
    /// <summary>Read in place of the mouse and keyboard; null keeps them.</summary>
    public IHostInput? Input { get; init; }

    /// <summary>Seconds every frame advances; null uses the measured frame time.</summary>
    public float? FixedDelta { get; init; }

    /// <summary>Called before each frame; returning false closes the window.</summary>
    public Func<EngineRuntime, bool>? BeforeFrame { get; init; }

    /// <summary>Hears the window's renderer once it exists (benchmarks draw their floor frames through it).</summary>
    public Action<FrameRenderer>? RendererReady { get; init; }

    /// <summary>Called once each frame is drawn, with a saver that writes that frame to a PNG path.</summary>
    public Action<EngineRuntime, Func<string, bool>>? AfterDraw { get; init; }
}
