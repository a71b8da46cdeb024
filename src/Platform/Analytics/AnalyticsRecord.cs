using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fletchline.Engine;
using Microsoft.Win32.SafeHandles;

namespace Fletchline.Platform.Analytics;

/// <summary>
/// Where the desktop's analytics clients leave what they were asked to send: one JSON line per call
/// in analytics.jsonl in the data directory (kept in memory when there is none, or when the file
/// cannot be written; that is said once, and the game goes on). A line holds "seq", "utc", "service",
/// "call", then "event" and "properties" when the call has them, any further arguments, and
/// "online". Keys and tokens are never written: callers pass them through <see cref="Mask"/>.
/// Nothing that names the machine, the user or a network address is written.
/// </summary>
public static class AnalyticsRecord
{
    public const string FileName = "analytics.jsonl";

    private static readonly RuntimeLocal<State> Slot = new();
    private static readonly object Making = new();

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The lines written in this run, oldest first: those that went to the file are read back from it,
    /// those kept in memory follow. Made anew at each call.
    /// </summary>
    public static IReadOnlyList<string> Lines => Current.ReadLines();

    /// <summary>"(set)" for a key that has a value, "(empty)" for one that has none.</summary>
    public static string Mask(string? secret) => string.IsNullOrEmpty(secret) ? "(empty)" : "(set)";

    /// <summary>Writes one line. <paramref name="properties"/> is a map or list of plain values, or a JSON text already made (<paramref name="propertiesAreJson"/>).</summary>
    public static void Write(string service, string call, string? eventName = null, object? properties = null, bool propertiesAreJson = false, IReadOnlyList<KeyValuePair<string, object?>>? arguments = null) =>
        WriteLine(service, call, eventName, propertiesAreJson ? null : properties, propertiesAreJson ? Properties.Json : properties is null ? Properties.None : Properties.Values, propertiesAreJson ? properties as string ?? "null" : default, arguments);

    /// <summary>As <see cref="Write(string, string, string?, object?, bool, IReadOnlyList{KeyValuePair{string, object?}}?)"/> with the properties' JSON text already made, read from <paramref name="propertiesJson"/>.</summary>
    public static void Write(string service, string call, string? eventName, ReadOnlySpan<char> propertiesJson, IReadOnlyList<KeyValuePair<string, object?>>? arguments = null) =>
        WriteLine(service, call, eventName, null, Properties.Json, propertiesJson, arguments);

    private enum Properties
    {
        None,
        Values,
        Json,
    }

    private static void WriteLine(string service, string call, string? eventName, object? properties, Properties kind, ReadOnlySpan<char> jsonText, IReadOnlyList<KeyValuePair<string, object?>>? arguments)
    {
        var state = Current;
        lock (state)
        {
            state.Seq++;

            // One buffer and one writer serve every line of the run: the line goes from the buffer
            // straight to the file, and nothing of it is kept but what the file holds.
            var buffer = state.Buffer;
            buffer.SetLength(0);
            var json = state.Writer;
            json.Reset(buffer);
            json.WriteStartObject();
            json.WriteNumber("seq", state.Seq);
            Span<char> utc = stackalloc char[32];
            DateTime.UtcNow.TryFormat(utc, out int utcLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
            json.WriteString("utc", utc[..utcLength]);
            json.WriteString("service", service);
            json.WriteString("call", call);
            if (eventName is not null)
            {
                json.WriteString("event", eventName);
            }

            if (kind != Properties.None)
            {
                json.WritePropertyName("properties");
                if (kind == Properties.Values)
                {
                    PlainJson.WriteValue(json, properties);
                }
                else
                {
                    WriteJsonText(json, jsonText);
                }
            }

            if (arguments is not null)
            {
                for (int i = 0; i < arguments.Count; i++)
                {
                    var (name, value) = arguments[i];
                    json.WritePropertyName(name);
                    PlainJson.WriteValue(json, value);
                }
            }

            json.WriteBoolean("online", Reachability.IsReachable);
            json.WriteEndObject();
            json.Flush();

            int length = (int)buffer.Length;
            buffer.WriteByte((byte)'\n');
            state.Append(new ReadOnlySpan<byte>(buffer.GetBuffer(), 0, length + 1));
        }
    }

    // Text that is not JSON is written as a string, so the line stays whole.
    private static void WriteJsonText(Utf8JsonWriter json, ReadOnlySpan<char> text)
    {
        try
        {
            json.WriteRawValue(text);
        }
        catch (JsonException)
        {
            json.WriteStringValue(text);
        }
    }

    private static State Current
    {
        get
        {
            var runtime = EngineRuntime.Require();
            if (Slot.Get(runtime) is { } state)
            {
                return state;
            }

            // Made once per runtime even when the first lines come from two threads at once.
            lock (Making)
            {
                if (Slot.Get(runtime) is { } made)
                {
                    return made;
                }

                state = new State(runtime.Options.DataDirectory);
                runtime.Systems.Add(new FileCloser(state));
                Slot.Set(runtime, state);
                return state;
            }
        }
    }

    // Closes the run's file when the runtime shuts down.
    private sealed class FileCloser(State state) : EngineSystem
    {
        protected override void Shutdown()
        {
            lock (state)
            {
                state.Close();
            }
        }
    }

    private sealed class State(string? dataDirectory)
    {
        private readonly List<string> _kept = new();
        private string? _path = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        private SafeFileHandle? _file;
        private bool _opened;

        // This run's part of the file: from where its first line went to the end of its last.
        private long _runStart;
        private long _end;

        public MemoryStream Buffer { get; } = new(512);

        public Utf8JsonWriter Writer { get; } = new(Stream.Null, WriterOptions);

        public long Seq { get; set; }

        /// <summary>
        /// Appends one line's UTF-8 bytes, its end included, to the file in one write that goes to the
        /// system at once (a crash after it keeps the line). The file is opened at the first line and
        /// held, shared, for the run; readers may open it at any time.
        /// </summary>
        public void Append(ReadOnlySpan<byte> line)
        {
            if (_path is null)
            {
                Keep(line);
                return;
            }

            try
            {
                if (_file is null)
                {
                    _file = File.OpenHandle(_path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                    if (!_opened)
                    {
                        _opened = true;
                        long length = RandomAccess.GetLength(_file);

                        // A line cut short by a crash: the first of this run starts on its own line.
                        if (EndsInsideALine(_path, length))
                        {
                            RandomAccess.Write(_file, "\n"u8, length);
                        }

                        _runStart = RandomAccess.GetLength(_file);
                    }
                }

                // At the file's end as it is now, so a line never lands on one someone else appended.
                _end = RandomAccess.GetLength(_file);
                RandomAccess.Write(_file, line, _end);
                _end += line.Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{_path} cannot be written ({ex.Message}); analytics calls are kept in memory only from now on");
                _path = null;
                Close();
                Keep(line);
            }
        }

        public IReadOnlyList<string> ReadLines()
        {
            lock (this)
            {
                var lines = new List<string>();
                if (_end > _runStart && dataDirectory is not null)
                {
                    var bytes = new byte[_end - _runStart];
                    using (var read = File.OpenHandle(Path.Combine(dataDirectory, FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                    {
                        int n = RandomAccess.Read(read, bytes, _runStart);
                        if (n < bytes.Length)
                        {
                            Array.Resize(ref bytes, n);
                        }
                    }

                    foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n'))
                    {
                        if (line.Length > 0)
                        {
                            lines.Add(line);
                        }
                    }
                }

                lines.AddRange(_kept);
                return lines;
            }
        }

        public void Close()
        {
            _file?.Dispose();
            _file = null;
        }

        private void Keep(ReadOnlySpan<byte> line) => _kept.Add(Encoding.UTF8.GetString(line[..^1]));

        private static bool EndsInsideALine(string path, long length)
        {
            if (length == 0)
            {
                return false;
            }

            using var read = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> last = stackalloc byte[1];
            return RandomAccess.Read(read, last, length - 1) == 1 && last[0] != (byte)'\n';
        }
    }
}
