using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Fletchline.Engine;

/// <summary>
/// The key-value preferences store. Changes are kept in memory and written at the end of a frame
/// that changed anything, never half-written: the whole file is written under a temporary name and
/// renamed into place, so the file is always one complete save.
///
/// At the end of a frame the new file is handed to the system (written under the pending name) and a
/// writer thread of the store's own flushes it to disk and renames it over prefs.json, so the frame
/// never waits on the disk. A run that ends at any moment after the frame (a crash, a kill) still
/// keeps the value: the next start finds the newest whole save that was not yet in place and puts it
/// there. The writer takes saves in the order they were made and a newer one always replaces an older,
/// so the last value wins. <see cref="Flush"/> (quitting, the game going to the background, an explicit
/// save) writes at once and waits until everything is on disk.
///
/// Reading never throws the player's progress away:
/// - a value of the wrong type is skipped with one line naming its key; the rest of the file is kept;
/// - a damaged file (cut short, garbage) keeps every value read before the damage;
/// in both cases the file as it was is copied aside (prefs.json.corrupt-&lt;time&gt;) before the next
/// write replaces it;
/// - a file that cannot be read at all (permissions, a folder of that name) is left as it is and
/// never written over: the run keeps its progress in memory only, and says so once;
/// - a read-only store (a data folder that cannot be written) reads the file and writes nothing.
/// </summary>
public sealed partial class PrefsStore
{
    public const string FileName = "prefs.json";

    private const string TempSuffix = ".tmp";

    // A failed write is tried again after this many flushes (about a second of frames), not every frame.
    private const int RetryAfterFlushes = 60;

    // Room for a game's keys from the start: a key first set mid-run (a counter's first value) grows no table.
    private const int KeyRoom = 128;

    private readonly Dictionary<string, long> _ints = new(KeyRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, double> _floats = new(KeyRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(KeyRoom, StringComparer.Ordinal);

    // String values set as a number (SetFloatText): the number is kept and its text is written into
    // the file at the save, or made as a string when the key is read. Few keys are set this way.
    private readonly Dictionary<string, float> _floatTexts = new(8, StringComparer.Ordinal);
    private readonly string? _path;
    private readonly string? _plainTemp;

    // Reused by every write, so saving mid-run (a frame that changed a value) allocates next to nothing.
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly List<string> _keys = new(KeyRoom);
    private Utf8JsonWriter? _writer;
    private bool _dirty;
    private bool _writeFailedLogged;
    private int _retryCountdown;
    private bool _plainTempBlocked;

    /// <param name="dataDirectory">The folder of prefs.json; null keeps everything in memory.</param>
    /// <param name="readOnly">Read the file but never write (the folder cannot be written; the caller said why).</param>
    public PrefsStore(string? dataDirectory, bool readOnly = false)
    {
        if (dataDirectory is null)
        {
            return;
        }

        if (!readOnly)
        {
            try
            {
                Directory.CreateDirectory(dataDirectory);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Data directory '{dataDirectory}' cannot be created ({ex.Message}); progress will not be saved this run");
                return;
            }
        }

        _path = Path.Combine(dataDirectory, FileName);
        _plainTemp = _path + TempSuffix;
        _pendingPath = _path + PendingSuffix;
        _flushingPath = _path + FlushingSuffix;
        _sparePaths = new[] { _path + SpareSuffix, _path + SpareSuffix + "2" };
        ReadOnly = readOnly;
        Load();
    }

    /// <summary>Where the store was read from, or null when it is in memory only.</summary>
    public string? FilePath => _path;

    /// <summary>Changes are not written this run (the folder cannot be written, or the file could not be read and is kept as it is).</summary>
    public bool ReadOnly { get; private set; }

    public bool IsDirty => _dirty;

    /// <summary>
    /// Why <paramref name="dataDirectory"/> cannot hold the store's files (created if missing, and a
    /// file made and removed in it), or null when it can.
    /// </summary>
    public static string? WhyNotWritable(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var probe = Path.Combine(dataDirectory, $".{FileName}.{Environment.ProcessId}.probe");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out var v) ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : defaultValue;

    public void SetInt(string key, int value)
    {
        _floats.Remove(key);
        _strings.Remove(key);
        _floatTexts.Remove(key);
        if (!_ints.TryGetValue(key, out var old) || old != value)
        {
            _ints[key] = value;
            _dirty = true;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        _floats.TryGetValue(key, out var v) ? (float)v : defaultValue;

    public void SetFloat(string key, float value)
    {
        _ints.Remove(key);
        _strings.Remove(key);
        _floatTexts.Remove(key);
        if (!_floats.TryGetValue(key, out var old) || old != value)
        {
            _floats[key] = value;
            _dirty = true;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_strings.TryGetValue(key, out var v))
        {
            return v;
        }

        if (!_floatTexts.Remove(key, out float number))
        {
            return defaultValue;
        }

        // Read at last: the text is made now and kept as the plain string it is.
        v = number.ToString(CultureInfo.InvariantCulture);
        _strings[key] = v;
        return v;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        _ints.Remove(key);
        _floats.Remove(key);
        _floatTexts.Remove(key);
        if (!_strings.TryGetValue(key, out var old) || old != value)
        {
            _strings[key] = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// Sets the string value of <paramref name="key"/> to the text <c>value.ToString(CultureInfo.InvariantCulture)</c>
    /// writes, exactly as <see cref="SetString"/> with that text would, to the byte in the file, but
    /// without making the string: the number is kept and its text written straight into the save. A
    /// value set in play (a new record) then allocates nothing; the string is made only if the key is read.
    /// </summary>
    public void SetFloatText(string key, float value)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        Span<char> text = stackalloc char[FloatTextRoom];
        int n = FormatFloatText(value, text);
        if (_strings.TryGetValue(key, out var old))
        {
            if (old.AsSpan().SequenceEqual(text[..n]))
            {
                return;
            }

            _strings.Remove(key);
        }
        else if (_floatTexts.TryGetValue(key, out float oldNumber))
        {
            Span<char> oldText = stackalloc char[FloatTextRoom];
            if (oldText[..FormatFloatText(oldNumber, oldText)].SequenceEqual(text[..n]))
            {
                return;
            }
        }

        _floatTexts[key] = value;
        _dirty = true;
    }

    // Room for the longest invariant text of a float ("-1.17549435E-38").
    private const int FloatTextRoom = 32;

    private static int FormatFloatText(float value, Span<char> text)
    {
        value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        return n;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key) || _floatTexts.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key) | _floatTexts.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _strings.Count + _floatTexts.Count > 0)
        {
            _dirty = true;
        }

        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _floatTexts.Clear();
    }

    /// <summary>
    /// The end of a frame: when anything changed, the new file is handed to the system and the writer
    /// thread puts it on disk and in place. A frame that changed nothing costs one check.
    /// </summary>
    public void WriteAtFrameEnd()
    {
        if ((!_dirty && !_diskFailed) || !SaveDue())
        {
            return;
        }

        if (_handOverBlocked)
        {
            WriteNow();
            return;
        }

        try
        {
            WriteAs(_pendingPath!, durable: false);
            HandOver();
        }
        catch (Exception ex) when ((ex is IOException or UnauthorizedAccessException) && Directory.Exists(_pendingPath))
        {
            // Something not ours lies at the pending name: save the way that needs no pending file.
            _handOverBlocked = true;
            Log.Warning($"Preferences: '{_pendingPath}' is in the way ({ex.Message}); every save is written in place at once");
            WriteNow();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed(ex);
        }
    }

    /// <summary>
    /// Writes now if anything changed since the last write, and returns once every save is on disk
    /// and in place (a failed write is tried again a little later).
    /// </summary>
    public void Flush()
    {
        WaitForWrites();
        if (SaveDue())
        {
            WriteNow();
        }
    }

    /// <summary>Saves what is left and stops the writer thread; the store can still be read.</summary>
    public void Close()
    {
        Flush();
        StopWriter();
    }

    // A failure the writer thread met is taken first; then a save is due when something changed, there
    // is a file to write, and no failed write is waiting out its pause (each call counts one off the pause).
    private bool SaveDue()
    {
        TakeDiskFailure();
        if (!_dirty || _path is null || ReadOnly)
        {
            return false;
        }

        if (_retryCountdown > 0)
        {
            _retryCountdown--;
            return false;
        }

        return true;
    }

    // The whole save under a temporary name, renamed to target; the temporary file goes when the rename fails.
    // Not durable (the frame's end): into the spare the writer thread opened, when it has one ready.
    private void WriteAs(string target, bool durable)
    {
        int slot = -1;
        var spare = durable ? null : TakeSpare(out slot);
        try
        {
            if (spare is null)
            {
                MoveOrRemove(WriteTemp(Serialize(), durable), target);
            }
            else
            {
                try
                {
                    MoveOrRemove(WriteSpare(spare, slot), target);
                }
                catch (FileNotFoundException)
                {
                    // The spare was removed while open (by hand, or a tool tidying the folder): the save goes the usual way.
                    MoveOrRemove(WriteTemp(Serialize(), durable), target);
                }
            }
        }
        finally
        {
            if (spare is not null)
            {
                SpareDone();
            }
        }

        _dirty = false;
        _writeFailedLogged = false;
    }

    private static void MoveOrRemove(string tmp, string target)
    {
        try
        {
            File.Move(tmp, target, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw;
        }
    }

    private string WriteSpare(SafeFileHandle spare, int slot)
    {
        using (spare)
        {
            RandomAccess.Write(spare, Serialize(), 0);
        }

        return _sparePaths[slot];
    }

    // On the calling thread: the temporary file is flushed to disk before it is renamed into place.
    private void WriteNow()
    {
        // A save still with the writer would land after this one and undo it.
        WaitForWrites();
        try
        {
            WriteAs(_path!, durable: true);

            // A save the writer could not put in place is older than this one: it must not be taken
            // for the newest at the next start.
            TryDelete(_pendingPath!);
            TryDelete(_flushingPath!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed(ex);
        }
    }

    private void Failed(Exception ex)
    {
        _retryCountdown = RetryAfterFlushes;
        if (!_writeFailedLogged)
        {
            _writeFailedLogged = true;
            Log.Error($"Preferences could not be written to '{_path}': {ex.Message}; they are kept in memory and retried");
        }
    }

    // The usual name first; when something that is not ours lies there (a folder, a file we may not
    // replace), a fresh name that nothing can occupy, so a stray entry never blocks every save.
    private string WriteTemp(ReadOnlySpan<byte> bytes, bool durable)
    {
        string plain = _plainTemp!;
        if (!_plainTempBlocked)
        {
            try
            {
                WriteFile(plain, bytes, FileMode.Create, durable);
                return plain;
            }
            catch (Exception ex) when ((ex is IOException or UnauthorizedAccessException) && (Directory.Exists(plain) || File.Exists(plain)))
            {
                _plainTempBlocked = true;
                Log.Warning($"Preferences: '{plain}' is in the way ({ex.Message}); a temporary file of another name is used");
            }
        }

        for (int attempt = 0; ; attempt++)
        {
            string fresh = $"{_path}.{Guid.NewGuid():N}{TempSuffix}";
            try
            {
                WriteFile(fresh, bytes, FileMode.CreateNew, durable);
                return fresh;
            }
            catch (IOException) when (attempt < 3 && File.Exists(fresh))
            {
                // Taken by chance: draw another name.
            }
        }
    }

    private static void WriteFile(string path, ReadOnlySpan<byte> bytes, FileMode mode, bool durable)
    {
        // A bare handle: the bytes go down in one write, with no stream or buffer around it to allocate.
        using var file = File.OpenHandle(path, mode, FileAccess.Write, FileShare.None);
        RandomAccess.Write(file, bytes, 0);
        if (durable)
        {
            RandomAccess.FlushToDisk(file);
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.Clear();
        var w = _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        w.Reset(_buffer);
        w.WriteStartObject();
        w.WriteNumber("format", 1);
        w.WriteStartObject("ints");
        foreach (var k in SortedKeys(_ints))
        {
            w.WriteNumber(k, _ints[k]);
        }

        w.WriteEndObject();
        w.WriteStartObject("floats");
        Span<char> text = stackalloc char[32];
        foreach (var k in SortedKeys(_floats))
        {
            // Stored as invariant text so no culture or JSON number quirk can change the value.
            _floats[k].TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
            w.WriteString(k, text[..n]);
        }

        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var k in SortedKeys(_strings, _floatTexts))
        {
            if (_strings.TryGetValue(k, out var value))
            {
                w.WriteString(k, value);
            }
            else
            {
                w.WriteString(k, text[..FormatFloatText(_floatTexts[k], text)]);
            }
        }

        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
    }

    // A comparison made once: sorting with the comparer object would wrap it in a new one every time.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    private List<string> SortedKeys<T>(Dictionary<string, T> d)
    {
        _keys.Clear();
        foreach (var k in d.Keys)
        {
            _keys.Add(k);
        }

        _keys.Sort(OrdinalOrder);
        return _keys;
    }

    // Both kinds of string value, in one order: the file cannot tell them apart.
    private List<string> SortedKeys(Dictionary<string, string> strings, Dictionary<string, float> floatTexts)
    {
        _keys.Clear();
        foreach (var k in strings.Keys)
        {
            _keys.Add(k);
        }

        foreach (var k in floatTexts.Keys)
        {
            _keys.Add(k);
        }

        _keys.Sort(OrdinalOrder);
        return _keys;
    }

    private void Load()
    {
        if (_path is null)
        {
            return;
        }

        if (!ReadOnly && FinishCutShortSave())
        {
            RemoveLeftoverTemps(_path);
        }

        if (Directory.Exists(_path))
        {
            KeepInMemory($"Preferences: '{_path}' is a folder, not a preferences file; it is left as it is and progress is kept in memory only this run");
            return;
        }

        if (!File.Exists(_path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"Preferences file '{_path}' cannot be read ({ex.Message}); it is left as it is and progress is kept in memory only this run");
            return;
        }

        var reader = new PrefsFileReader(_ints, _floats, _strings);
        reader.Read(bytes);
        foreach (var line in reader.Skipped)
        {
            Log.Warning($"Preferences: {line}; it is skipped and the other values are kept");
        }

        if (reader.Damage is null && reader.Skipped.Count == 0)
        {
            return;
        }

        string? asideError = null;
        string? aside = ReadOnly ? null : KeepAside(bytes, out asideError);
        if (reader.Damage is { } damage)
        {
            string kept = reader.ValuesRead == 1 ? "the 1 value" : $"the {reader.ValuesRead} values";
            string where = ReadOnly ? "it is left as it is"
                : aside is not null ? $"the file as it was is kept as '{Path.GetFileName(aside)}'"
                : "it is left as it is";
            Log.Error($"Preferences file '{_path}' is damaged ({damage}); {kept} before the damage are used and {where}");
        }
        else if (aside is not null)
        {
            Log.Info($"Preferences: the file as it was is kept as '{Path.GetFileName(aside)}'");
        }

        if (ReadOnly)
        {
            return;
        }

        if (aside is null)
        {
            // Writing now would replace the only copy of what could not be read.
            KeepInMemory($"Preferences: '{_path}' could not be copied aside ({asideError}); it is left as it is and progress is kept in memory only this run");
            return;
        }

        // The next flush replaces the damaged file with the values that were read.
        _dirty = true;
    }

    private void KeepInMemory(string line)
    {
        ReadOnly = true;
        Log.Error(line);
    }

    private string? KeepAside(byte[] bytes, out string? error)
    {
        error = null;
        string stem = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string aside = n == 0 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                WriteFile(aside, bytes, FileMode.CreateNew, durable: true);
                return aside;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A copy cut short is no copy: remove what was made of it.
                error = ex.Message;
                TryDelete(aside);
                return null;
            }
        }

        error = "every name for it is taken";
        return null;
    }

    // What is left once the newest whole save is in place: older saves, or writes cut short.
    private static void RemoveLeftoverTemps(string path)
    {
        TryDelete(path + TempSuffix);
        string? dir = Path.GetDirectoryName(path);
        if (dir is null)
        {
            return;
        }

        try
        {
            foreach (var leftover in Directory.GetFiles(dir, Path.GetFileName(path) + ".*" + TempSuffix))
            {
                TryDelete(leftover);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for leftover files in '{dir}': {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove '{path}': {ex.Message}");
        }
    }
}
