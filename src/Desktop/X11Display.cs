using System.Runtime.InteropServices;

namespace Fletchline.Desktop;

/// <summary>
/// Asks the X11 client library for a connection to the display named by DISPLAY, and closes it
/// again: the windowing library crashes when the variable names a display with no server behind
/// it, so the host tries first.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Why no connection can be made to the display, or null when one was made.</summary>
    public static string? WhyNoConnection(string display)
    {
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"the X11 client library {Library} cannot be loaded: {ex.Message}";
        }

        if (connection == IntPtr.Zero)
        {
            return $"no X server answers on DISPLAY={display}";
        }

        _ = XCloseDisplay(connection);
        return null;
    }

    // A null name makes the library read DISPLAY itself, exactly as the windowing library will.
    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
