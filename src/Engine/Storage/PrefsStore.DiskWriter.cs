using Microsoft.Win32.SafeHandles;

namespace Fletchline.Engine;

// The writer thread: it puts the saves handed over at the end of frames on disk and in place, off the
// frame. Each save on disk but not yet in place is newer than prefs.json, and the newest of them is
// whole unless its write was cut short:
// - prefs.json.spare and prefs.json.spare2: empty files the writer opens ahead for the next frames'
//   ends, each of which writes its save into one and renames it to the pending name within the same
//   call (so the frame opens no file); once written it is the newest while it is whole, and at most
//   one of them is ever whole. A start leaves one that is not whole where it is (a running store may
//   hold it open); the next writer empties it again;
// - prefs.json.tmp (or a fresh name when that one is in the way): being written, when no spare is
//   ready or for a save written in place at once; once whole it is renamed, so it is the newest while it is whole;
// - prefs.json.pending.tmp: the newest save handed over;
// - prefs.json.flushing.tmp: taken by the writer from the pending name, flushed to disk, then renamed
//   over prefs.json.
// A save only ever replaces an older one at each name, so the order saves were made in is kept.
public sealed partial class PrefsStore
{
    private const string PendingSuffix = ".pending" + TempSuffix;
    private const string FlushingSuffix = ".flushing" + TempSuffix;
    private const string SpareSuffix = ".spare";

    // Two spares: saves in the next frames, while the writer has not yet woken or still flushes an
    // older one to disk, find one ready instead of opening a file in the frame.
    private const int SpareCount = 2;

    private readonly string? _pendingPath;
    private readonly string? _flushingPath;
    private readonly string[] _sparePaths = Array.Empty<string>();
    private readonly object _diskGate = new();
    private Thread? _diskThread;

    // Under _diskGate: a save waits at the pending name; the writer is working on one; the writer is asked to end.
    private bool _handedOver;
    private bool _diskBusy;
    private bool _diskStop;
    private string? _diskFailure;

    // Read first at every frame's end without the lock: set by the writer when a save could not be put in place.
    private volatile bool _diskFailed;

    // Under _diskGate: the spares the writer opened for the next saves; the one the frame's end holds
    // (written, not yet renamed), or -1.
    private readonly SafeFileHandle?[] _spares = new SafeFileHandle?[SpareCount];
    private int _spareTaken = -1;

    // The writer thread's own: its last save failed too.
    private bool _diskFailing;

    // A stray entry at the pending name: saves are written in place at once.
    private bool _handOverBlocked;

    /// <summary>Returns once every save handed to the writer thread is on disk and in place.</summary>
    public void WaitForWrites()
    {
        if (_diskThread is null)
        {
            return;
        }

        lock (_diskGate)
        {
            while (_handedOver || _diskBusy)
            {
                Monitor.Wait(_diskGate);
            }
        }
    }

    private void HandOver()
    {
        lock (_diskGate)
        {
            _handedOver = true;
            if (_diskThread is null)
            {
                _diskStop = false;
                _diskThread = new Thread(DiskLoop) { IsBackground = true, Name = "Preferences writer" };
                _diskThread.Start();
            }

            Monitor.PulseAll(_diskGate);
        }
    }

    private void StopWriter()
    {
        var thread = _diskThread;
        if (thread is null)
        {
            return;
        }

        lock (_diskGate)
        {
            _diskStop = true;
            Monitor.PulseAll(_diskGate);
        }

        thread.Join();
        _diskThread = null;

        // The spares were never written: they go with the writer.
        for (int k = 0; k < _spares.Length; k++)
        {
            if (_spares[k] is { } spare)
            {
                spare.Dispose();
                _spares[k] = null;
                TryDelete(_sparePaths[k]);
            }
        }
    }

    // The frame's end: a spare the writer opened and its place, or null when it has none ready.
    private SafeFileHandle? TakeSpare(out int slot)
    {
        slot = -1;
        if (_diskThread is null)
        {
            return null;
        }

        lock (_diskGate)
        {
            for (int k = 0; k < _spares.Length; k++)
            {
                if (_spares[k] is { } spare)
                {
                    _spares[k] = null;
                    _spareTaken = slot = k;
                    return spare;
                }
            }

            return null;
        }
    }

    // The spare taken is renamed (or removed): the writer may open that one again.
    private void SpareDone()
    {
        lock (_diskGate)
        {
            _spareTaken = -1;
        }
    }

    // On the writer thread: the next saves' files, opened off the frame. One that cannot be opened is
    // no harm: the frame's end then writes a temporary file of its own.
    private void OpenSpares()
    {
        for (int k = 0; k < _sparePaths.Length; k++)
        {
            OpenSpare(k);
        }
    }

    private void OpenSpare(int slot)
    {
        lock (_diskGate)
        {
            if (_spares[slot] is not null || _spareTaken == slot || _diskStop)
            {
                return;
            }
        }

        SafeFileHandle? file;
        try
        {
            // Shared: held open for as long as it waits, it must not keep anyone from looking at the folder.
            file = File.OpenHandle(_sparePaths[slot], FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        lock (_diskGate)
        {
            if (_spares[slot] is null && _spareTaken != slot && !_diskStop)
            {
                _spares[slot] = file;
                return;
            }
        }

        file.Dispose();
    }

    private void DiskLoop()
    {
        while (true)
        {
            lock (_diskGate)
            {
                _diskBusy = false;
                Monitor.PulseAll(_diskGate);
                while (!_handedOver && !_diskStop)
                {
                    Monitor.Wait(_diskGate);
                }

                if (!_handedOver)
                {
                    return;
                }

                _handedOver = false;
                _diskBusy = true;
            }

            try
            {
                // The next saves' files first: the frame's end has just renamed the last one away, and
                // saves in the next frames (a run of them) find them ready instead of waiting on this flush.
                OpenSpares();
                PutPendingInPlace();
                _diskFailing = false;
                OpenSpares();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Left where it is, it is still found at the next start; the frame's end writes again
                // later. Said once for a run of failures, not at every retry.
                if (!_diskFailing)
                {
                    _diskFailing = true;
                    lock (_diskGate)
                    {
                        _diskFailure ??= ex.Message;
                    }
                }

                _diskFailed = true;
            }
        }
    }

    private void PutPendingInPlace()
    {
        try
        {
            // Taken under a name of the writer's own: the frame's end may hand over a newer save meanwhile.
            File.Move(_pendingPath!, _flushingPath!, overwrite: true);
        }
        catch (FileNotFoundException)
        {
            return;
        }

        using (var file = File.OpenHandle(_flushingPath!, FileMode.Open, FileAccess.Write, FileShare.None))
        {
            RandomAccess.FlushToDisk(file);
        }

        File.Move(_flushingPath!, _path!, overwrite: true);
    }

    // On the main thread: a save the writer could not put in place is written again after a pause.
    private void TakeDiskFailure()
    {
        if (!_diskFailed)
        {
            return;
        }

        string? failure;
        lock (_diskGate)
        {
            failure = _diskFailure;
            _diskFailure = null;
            _diskFailed = false;
        }

        _dirty = true;
        _retryCountdown = RetryAfterFlushes;
        if (failure is not null && !_writeFailedLogged)
        {
            _writeFailedLogged = true;
            Log.Error($"Preferences could not be written to '{_path}': {failure}; they are kept in memory and retried");
        }
    }

    /// <summary>
    /// At start: a run that ended before its last save was in place left it under a temporary name;
    /// the newest whole one is flushed and put in place. False when one was found but could not be
    /// put in place (it is kept, and nothing is removed).
    /// </summary>
    private bool FinishCutShortSave()
    {
        foreach (var candidate in SavesNewestFirst())
        {
            byte[] bytes;
            try
            {
                if (!File.Exists(candidate))
                {
                    continue;
                }

                bytes = File.ReadAllBytes(candidate);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            if (!IsWhole(bytes))
            {
                continue;
            }

            try
            {
                using (var file = File.OpenHandle(candidate, FileMode.Open, FileAccess.Write, FileShare.None))
                {
                    RandomAccess.FlushToDisk(file);
                }

                File.Move(candidate, _path!, overwrite: true);
                Log.Info($"Preferences: the last save of the previous run was not yet in place; it is now ('{Path.GetFileName(candidate)}')");
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences: the last save of the previous run ('{candidate}') could not be put in place ({ex.Message}); it is left where it is");
                return false;
            }
        }

        return true;
    }

    private List<string> SavesNewestFirst()
    {
        var saves = new List<string>(_sparePaths) { _plainTemp! };
        string? dir = Path.GetDirectoryName(_path);
        if (dir is not null)
        {
            try
            {
                // Fresh names are used one at a time, each renamed or removed before the next.
                var fresh = new List<FileInfo>();
                foreach (var f in new DirectoryInfo(dir).GetFiles(FileName + ".*" + TempSuffix))
                {
                    if (f.FullName != _pendingPath && f.FullName != _flushingPath)
                    {
                        fresh.Add(f);
                    }
                }

                fresh.Sort(static (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
                foreach (var f in fresh)
                {
                    saves.Add(f.FullName);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not look for leftover files in '{dir}': {ex.Message}");
            }
        }

        saves.Add(_pendingPath!);
        saves.Add(_flushingPath!);
        return saves;
    }

    // Whole: it reads to its end with every value of the right type, as every save the store writes does.
    private static bool IsWhole(byte[] bytes)
    {
        var reader = new PrefsFileReader(
            new Dictionary<string, long>(StringComparer.Ordinal),
            new Dictionary<string, double>(StringComparer.Ordinal),
            new Dictionary<string, string>(StringComparer.Ordinal));
        reader.Read(bytes);
        return reader.Damage is null && reader.Skipped.Count == 0;
    }
}
