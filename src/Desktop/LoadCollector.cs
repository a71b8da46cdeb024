using System.Runtime;
using Fletchline.Engine;

namespace Fletchline.Desktop;

/// <summary>
/// Collects the garbage a scene load leaves while the player still waits behind the load: a full,
/// compacting collection at the end of the frame after each scene load, the one the new scene's components
/// start in. A load makes tens of megabytes, most of it gone by then; left to itself the runtime collected
/// it a moment later, as a blocking collection of every generation, about when the merge screen began to
/// take input.
/// </summary>
internal sealed class LoadCollector
{
    private const int FramesAfterLoad = 2;

    private int _framesLeft = -1;

    public void Attach(EngineRuntime runtime) => runtime.SceneLoaded += _ => _framesLeft = FramesAfterLoad;

    /// <summary>Called at the end of every frame.</summary>
    public void FrameEnded()
    {
        if (_framesLeft < 0 || --_framesLeft > 0)
        {
            return;
        }

        _framesLeft = -1;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
