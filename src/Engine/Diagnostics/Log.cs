using System.Globalization;
using System.Text;

namespace Fletchline.Engine;

/// <summary>
/// The engine's log: levels, the console, and a log file in the data directory. Lines written from
/// game code and the engine alike go through here; tests listen on <see cref="LineWritten"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> OnceKeys = new(StringComparer.Ordinal);
    private const string FileName = "fletchline.log";
    private static StreamWriter? _file;
    private static bool _console = true;

    public static LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>Every line that passes the level, with its level (for tests and in-game consoles).</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>Path of the log file, when one is open. Every line the console gets goes there too, flushed at once.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>
    /// Sets the level and the console switch and opens the log file in <paramref name="dataDirectory"/>
    /// (a fresh file for each run). A file already open there, opened early by the host, is kept with
    /// the lines it holds. True when this call opened the file, so the caller closes it.
    /// </summary>
    internal static bool Configure(LogLevel level, bool console, string? dataDirectory)
    {
        lock (Gate)
        {
            Level = level;
            _console = console;
            OnceKeys.Clear();
        }

        return dataDirectory is not null && OpenFile(dataDirectory);
    }

    /// <summary>
    /// Opens fletchline.log in <paramref name="dataDirectory"/>, emptied, for every line from now on;
    /// hosts call this first thing, so that what they say before the engine starts is kept too. False
    /// when that file is already open (nothing changes) or cannot be opened (said on the console).
    /// </summary>
    public static bool OpenFile(string dataDirectory)
    {
        lock (Gate)
        {
            string path;
            try
            {
                path = Path.GetFullPath(Path.Combine(dataDirectory, FileName));
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                WriteConsole(LogLevel.Error, $"Log file could not be opened in '{dataDirectory}': {ex.Message}");
                return false;
            }

            if (_file is not null && string.Equals(FilePath, path, StringComparison.Ordinal))
            {
                return false;
            }

            CloseFile();
            try
            {
                Directory.CreateDirectory(dataDirectory);
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _file = null;
                FilePath = null;
                WriteConsole(LogLevel.Error, $"Log file could not be opened in '{dataDirectory}': {ex.Message}");
                return false;
            }
        }
    }

    /// <summary>Closes the log file; lines go to the console only until one is opened again.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            CloseFile();
        }
    }

    private static void CloseFile()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line only the first time this key is seen in this run (placeholders, missing assets).</summary>
    public static void Once(string key, LogLevel level, string message)
    {
        lock (Gate)
        {
            if (!OnceKeys.Add(key))
            {
                return;
            }
        }

        Write(level, message);
    }

    public static void Exception(Exception ex, string context)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: not null } tie ? tie.InnerException! : ex;
        Write(LogLevel.Error, $"{inner.GetType().Name} in {context}: {inner.Message}");
        Write(LogLevel.Debug, inner.StackTrace ?? "");
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < Level || level == LogLevel.None)
        {
            return;
        }

        lock (Gate)
        {
            if (_console)
            {
                WriteConsole(level, message);
            }

            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {Tag(level)} {message}"));
                }
                catch (IOException)
                {
                    // A full disk must not stop the game; the console still has the line.
                }
            }
        }

        LineWritten?.Invoke(level, message);
    }

    private static void WriteConsole(LogLevel level, string message)
    {
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine($"{Tag(level)} {message}");
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug]",
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        _ => "[error]",
    };
}
