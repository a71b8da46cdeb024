using System.Runtime.InteropServices;

namespace Fletchline.Desktop;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the life of the process. When the windowing library
/// fails to start (no X server answers, say), raylib's window set-up still goes on to make its default
/// texture and shader through the GL entry points it looked up for an earlier window; closing that
/// window made the windowing library unload the GL libraries, so those calls would land in unmapped
/// code and kill the process. With one extra reference, never released, they reach the dispatch
/// library's no-context stubs instead, and the failed window is reported like any other.
/// </summary>
internal static class GlLibraries
{
    private static readonly string[] Names = ["libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0"];
    private static bool _pinned;

    public static void Pin()
    {
        if (_pinned || !OperatingSystem.IsLinux())
        {
            return;
        }

        _pinned = true;
        foreach (string name in Names)
        {
            // Absent on some systems (no vendor-neutral GL): nothing to keep then.
            NativeLibrary.TryLoad(name, out _);
        }
    }
}
