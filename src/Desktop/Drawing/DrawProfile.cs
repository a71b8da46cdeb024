using System.Diagnostics;
using Raylib_cs;

namespace Fletchline.Desktop.Drawing;

/// <summary>
/// Where a frame's drawing time goes, for benchmarks: at each stage's end the pending work is flushed and
/// waited for (glFinish), so a stage's time includes what the GPU did for it. Waiting costs the overlap
/// of CPU and GPU work, so the stages add up to a little more than an unprofiled frame.
/// </summary>
internal sealed class DrawProfile
{
    public static readonly string[] Stages =
    [
        "collect", "shadow_map", "opaque", "outlines", "sky", "effects", "transparent", "world_texts", "interface", "present",
    ];

    private readonly double[] _totals = new double[Stages.Length];
    private long _stamp;

    public int Frames { get; private set; }

    /// <summary>Milliseconds a frame spent in each stage, on average.</summary>
    public double AverageMs(int stage) => Frames > 0 ? _totals[stage] / Frames : 0;

    public void Begin()
    {
        Finish();
        _stamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a stage (its index in <see cref="Stages"/>).</summary>
    public void Mark(int stage)
    {
        Finish();
        long now = Stopwatch.GetTimestamp();
        _totals[stage] += Stopwatch.GetElapsedTime(_stamp, now).TotalMilliseconds;
        _stamp = now;
    }

    public void EndFrame() => Frames++;

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
    }
}
