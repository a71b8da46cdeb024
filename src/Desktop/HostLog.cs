using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fletchline.Engine;
using Raylib_cs;

namespace Fletchline.Desktop;

/// <summary>
/// The executable's side of the log: fletchline.log is opened as soon as the data folder is known, before
/// the window, the sound device and the font say anything, and stays open until the process is done;
/// raylib's own messages and an exception that ends the process are written through the engine's log, so
/// the file holds every line the console gets.
/// </summary>
internal static unsafe class HostLog
{
    private static int _crashHandler;

    /// <summary>Opens the log file in the data folder (when there is one) and catches what would end the process unlogged.</summary>
    public static void Open(string? dataDirectory)
    {
        // A folder that cannot be written gets no log file; the engine says so in one line when it starts.
        if (dataDirectory is not null && PrefsStore.WhyNotWritable(dataDirectory) is null)
        {
            Log.OpenFile(dataDirectory);
        }

        if (Interlocked.Exchange(ref _crashHandler, 1) == 0)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex)
                {
                    Log.Exception(ex, "the game (it stops here)");
                }
            };
        }
    }

    /// <summary>Sends raylib's messages to the log instead of straight to the console; call before the window opens.</summary>
    public static void RouteRaylib() => Raylib.SetTraceLogCallback(&OnRaylibMessage);

    public static void Close() => Log.Close();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args));
            Log.Write(Level((TraceLogLevel)level), "raylib: " + message);
        }
        catch (Exception)
        {
            // A message that cannot be formatted is dropped; nothing may leave a native callback.
        }
    }

    private static LogLevel Level(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace or TraceLogLevel.Debug => LogLevel.Debug,
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };
}
