using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fletchline.Engine;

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

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The lines written in this run, oldest first (also when they went to the file).</summary>
    public static IReadOnlyList<string> Lines => Current.Lines;

    /// <summary>"(set)" for a key that has a value, "(empty)" for one that has none.</summary>
    public static string Mask(string? secret) => string.IsNullOrEmpty(secret) ? "(empty)" : "(set)";

    /// <summary>Writes one line. <paramref name="properties"/> is a map or list of plain values, or a JSON text already made (<paramref name="propertiesAreJson"/>).</summary>
    public static void Write(string service, string call, string? eventName = null, object? properties = null, bool propertiesAreJson = false, IReadOnlyList<KeyValuePair<string, object?>>? arguments = null)
    {
        var state = Current;
        lock (state)
        {
            state.Seq++;

            // One buffer and one writer serve every line of the run; only the line's text is new.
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

            if (properties is not null || propertiesAreJson)
            {
                json.WritePropertyName("properties");
                WriteProperties(json, properties, propertiesAreJson);
            }

            if (arguments is not null)
            {
                for (int i = 0; i < arguments.Count; i++)
                {
                    var (name, value) = arguments[i];
                    json.WritePropertyName(name);
                    JsonSerializer.Serialize(json, value);
                }
            }

            json.WriteBoolean("online", Reachability.IsReachable);
            json.WriteEndObject();
            json.Flush();

            int length = (int)buffer.Length;
            string line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, length);
            state.Lines.Add(line);
            buffer.WriteByte((byte)'\n');
            state.Append(new ReadOnlySpan<byte>(buffer.GetBuffer(), 0, length + 1));
        }
    }

    private static void WriteProperties(Utf8JsonWriter json, object? properties, bool isJson)
    {
        if (isJson)
        {
            string text = properties as string ?? "null";
            try
            {
                json.WriteRawValue(text);
            }
            catch (JsonException)
            {
                json.WriteStringValue(text);
            }

            return;
        }

        JsonSerializer.Serialize(json, properties);
    }

    private static State Current
    {
        get
        {
            var runtime = EngineRuntime.Require();
            return Slot.GetOrCreate(runtime, () => new State(runtime.Options.DataDirectory));
        }
    }

    private sealed class State(string? dataDirectory)
    {
        private string? _path = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        private bool _opened;

        public List<string> Lines { get; } = new();

        public MemoryStream Buffer { get; } = new(512);

        public Utf8JsonWriter Writer { get; } = new(Stream.Null, WriterOptions);

        public long Seq { get; set; }

        /// <summary>Appends one line's UTF-8 bytes, its end included, to the file in one write (opened for each line: readers may open it between lines).</summary>
        public void Append(ReadOnlySpan<byte> line)
        {
            if (_path is null)
            {
                return;
            }

            try
            {
                bool cutShort = false;
                if (!_opened)
                {
                    _opened = true;

                    // A line cut short by a crash: the first of this run starts on its own line.
                    cutShort = EndsInsideALine(_path);
                }

                using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                if (cutShort)
                {
                    file.WriteByte((byte)'\n');
                }

                file.Write(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{_path} cannot be written ({ex.Message}); analytics calls are kept in memory only from now on");
                _path = null;
            }
        }

        private static bool EndsInsideALine(string path)
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0)
            {
                return false;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            stream.Seek(-1, SeekOrigin.End);
            return stream.ReadByte() != '\n';
        }
    }
}
