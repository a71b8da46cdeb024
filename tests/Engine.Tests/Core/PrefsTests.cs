/*
 * Exercises the store behind Prefs against real files: values across restarts, saves at the end of
 * a frame, saves cut short, and damaged files. Changes go in through Prefs, a finished frame hands
 * them to a background writer, and WaitForWrites lets a test look at the disk after that. Opening
 * a second PrefsStore on the same folder stands for the next run of the game. The tables
 * CutShortCases and Cases describe folders as a bad ending or damage would leave them, and a
 * theory runs over each. The folder is shared by the tests and removed in Cleanup.
 */
using System.Globalization;
using System.Text;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

public sealed class PrefsTests : EngineFixture
{
    // What a player's store looks like on disk, as the store writes it.
    private const string GoodFile = """
        {
          "format": 1,
          "ints": {
            "CurrentPrecise_totalCoin": 340,
            "LevelCount": 17
          },
          "floats": {
            "volume": "0.5"
          },
          "strings": {
            "hexa_farthest_distance": "37.4"
          }
        }
        """;

    /// <summary>
    /// Static, so it is set before a base class can ask for it through DataDirectory. The random
    /// part keeps test processes running at the same time out of each other's files.
    /// </summary>
    private static readonly string Dir = Path.Combine(Path.GetTempPath(), "fletchline-prefs-" + Guid.NewGuid().ToString("N"));

    protected override string? DataDirectory => Dir;

    private static string PrefsPath => Path.Combine(Dir, PrefsStore.FileName);

    // A second run of the game on the same data folder, at the engine's usual log level.
    private void Reopen() => Restart(o => o.LogLevel = LogLevel.Info);

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        Prefs.SetInt("LevelCount", 4);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("hexa_farthest_distance", "37.4");
        Frames(1);
        Reopen();

        Assert.Equal(4, Prefs.GetInt("LevelCount"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal("37.4", Prefs.GetString("hexa_farthest_distance"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        // "volume" is stored as a float, so asking for it as an int gives the default and no
        // conversion.
        Assert.Equal(0, Prefs.GetInt("volume"));
    }

    // A number given as a string's text saves what SetString with that text saves, to the byte, between
    // string keys on either side of it. It reads back as that text, setting the same text again saves
    // nothing, and setting it at a warm frame's end makes no string (a new record in play).
    [Theory]
    [InlineData(37.4f)]
    [InlineData(0f)]
    [InlineData(-12.25f)]
    [InlineData(1234567.9f)]
    [InlineData(3e-7f)]
    [InlineData(float.MaxValue)]
    public void ANumberSetAsTextSavesWhatItsTextWouldWithoutMakingIt(float value)
    {
        const string key = "hexa_farthest_distance";
        // This is the text the number has to be saved as, for example "37.4" for 37.4f, whatever
        // the machine's culture.
        string text = value.ToString(CultureInfo.InvariantCulture);
        // A sibling of Dir and not a folder inside it, so Cleanup does not reach it and the
        // finally block has to delete it.
        string plainDir = Dir + "-plain";
        var plain = new PrefsStore(plainDir);
        try
        {
            // Both stores start with the same neighbours, or the two files could not be equal byte
            // for byte.
            foreach (var store in new[] { plain, Runtime.Prefs })
            {
                store.DeleteAll();
                store.SetString("a_before", "x");
                store.SetString("z_after", "y");
            }

            // Three real saves warm the path up. The values 1.5, 2.5 and 3.5 differ, so no round
            // is skipped as unchanged.
            for (int i = 1; i <= 3; i++)
            {
                Prefs.SetFloatText(key, i + 0.5f);
                Frames(1);
                Runtime.Prefs.WaitForWrites();
            }

            // Only the work done at the frame's end is measured; waiting for the writer stays
            // outside.
            long bytes = Allocations.During(() =>
            {
                Prefs.SetFloatText(key, value);
                Runtime.Prefs.WriteAtFrameEnd();
            });
            Runtime.Prefs.WaitForWrites();
            plain.SetString(key, text);
            plain.Flush();

            Assert.Equal(0, bytes);
            Assert.Equal(File.ReadAllBytes(Path.Combine(plainDir, PrefsStore.FileName)), File.ReadAllBytes(PrefsPath));
            Assert.True(Prefs.HasKey(key));
            Assert.Equal(text, Prefs.GetString(key));
            Prefs.SetFloatText(key, value);
            // The same number again leaves the store clean, so the next frame has nothing to save.
            Assert.False(Runtime.Prefs.IsDirty);
            Reopen();
            Assert.Equal(text, Prefs.GetString(key));
        }
        finally
        {
            // The store is closed before its folder goes, so that it holds no file there any more.
            plain.Close();
            Directory.Delete(plainDir, true);
        }
    }

    [Fact]
    public void AValueSetInAFinishedFrameIsOnDiskWithoutAnyShutdown()
    {
        Prefs.SetInt("CurrentPrecise_totalCoin", 120);
        Frames(1);
        Runtime.Prefs.WaitForWrites();

        // Read the file as a new process would after a kill: no dispose, no explicit save.
        Assert.Empty(Directory.GetFiles(Dir, PrefsStore.FileName + "*.tmp"));
        var fresh = new PrefsStore(Dir);
        Assert.Equal(120, fresh.GetInt("CurrentPrecise_totalCoin"));
    }

    [Fact]
    public void SavesMadeFrameAfterFrameLandInPlaceInOrderWithTheLastValue()
    {
        // Far faster than the disk: most saves are handed over while the writer still flushes an older one.
        foreach (int last in new[] { 1, 60, 250 })
        {
            // Each round goes on from the stored level: 1, then 2 to 60, then 61 to 250. Every
            // step changes the value, so every frame has something to save.
            for (int i = Prefs.GetInt("LevelCount") + 1; i <= last; i++)
            {
                Prefs.SetInt("LevelCount", i);
                Frames(1);
            }

            Runtime.Prefs.WaitForWrites();
            Assert.Empty(Directory.GetFiles(Dir, PrefsStore.FileName + "*.tmp"));
            Assert.Equal(last, new PrefsStore(Dir).GetInt("LevelCount"));
        }
    }

    [Fact]
    public void ASaveAtAWarmFramesEndAllocatesNothingAndTheSpareGoesWithTheStore()
    {
        // The first saves may allocate while buffers and files are set up, so three of them run
        // before the measurement.
        for (int i = 1; i <= 3; i++)
        {
            Prefs.SetInt("LevelCount", i);
            Frames(1);
            Runtime.Prefs.WaitForWrites();
        }

        long bytes = Allocations.During(() =>
        {
            // The value has to differ from the 3 saved last, otherwise there would be nothing to
            // write and the zero would prove nothing.
            Prefs.SetInt("LevelCount", 4);
            Runtime.Prefs.WriteAtFrameEnd();
        });
        Runtime.Prefs.WaitForWrites();

        Assert.Equal(0, bytes);
        // While the store is open a spare file lies ready for the next save; closing the store
        // must take it away.
        Assert.True(File.Exists(PrefsPath + ".spare"));
        Assert.Equal(4, new PrefsStore(Dir).GetInt("LevelCount"));
        Runtime.Prefs.Close();
        Assert.False(File.Exists(PrefsPath + ".spare"));
    }

    // Two spares wait for the frames' ends: saves in two frames in a row, before the writer has woken
    // for the first, open no file either.
    [Fact]
    public void SavesAtTwoFrameEndsInARowAllocateNothingAndTheLastLands()
    {
        for (int i = 1; i <= 3; i++)
        {
            Prefs.SetInt("LevelCount", i);
            Frames(1);
            Runtime.Prefs.WaitForWrites();
        }

        long bytes = Allocations.During(() =>
        {
            Prefs.SetInt("LevelCount", 4);
            Runtime.Prefs.WriteAtFrameEnd();
            Prefs.SetInt("LevelCount", 5);
            Runtime.Prefs.WriteAtFrameEnd();
        });
        Runtime.Prefs.WaitForWrites();

        Assert.Equal(0, bytes);
        Assert.Empty(Directory.GetFiles(Dir, PrefsStore.FileName + "*.tmp"));
        Assert.Equal(5, new PrefsStore(Dir).GetInt("LevelCount"));
        Runtime.Prefs.Close();
        // The pattern covers both ".spare" and ".spare2".
        Assert.Empty(Directory.GetFiles(Dir, PrefsStore.FileName + ".spare*"));
    }

    [Fact]
    public void GoingToTheBackgroundPutsTheLastChangeOnDiskBeforeItReturns()
    {
        Prefs.SetInt("LevelCount", 3);
        Frames(1);
        Prefs.SetInt("LevelCount", 4);

        // Level 4 was set after the last finished frame, and nothing here waits for the writer, so
        // the pause itself has to finish the write.
        Runtime.SetPaused(true);

        Assert.Empty(Directory.GetFiles(Dir, PrefsStore.FileName + "*.tmp"));
        Assert.Equal(4, new PrefsStore(Dir).GetInt("LevelCount"));
    }

    [Fact]
    public void ASaveTheWriterCannotPutInPlaceIsSaidOnceKeptAndPutInPlaceOnceTheWayIsClear()
    {
        Logs.Expect("could not be written");
        Prefs.SetInt("LevelCount", 5);
        Frames(1);
        Runtime.Prefs.WaitForWrites();
        // A folder takes the place of the file, so the next save can be written under a temporary
        // name but not moved to its final one.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);

        Prefs.SetInt("LevelCount", 6);
        // The way stays blocked for many frames, and the error may still be logged only once.
        for (int i = 0; i < 130; i++)
        {
            Frames(1);
            Runtime.Prefs.WaitForWrites();
        }

        Assert.Single(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be written", StringComparison.Ordinal));
        // The save that could not be put in place has to stay on disk. The pattern needs a further
        // part before ".tmp", so it matches a name like prefs.json.pending.tmp but not
        // prefs.json.tmp.
        Assert.NotEmpty(Directory.GetFiles(Dir, PrefsStore.FileName + ".*.tmp"));

        Directory.Delete(PrefsPath);
        // No value is set here: the store has to try again by itself within these frames.
        Frames(70);
        Runtime.Prefs.WaitForWrites();

        Assert.Empty(Directory.GetFiles(Dir, PrefsStore.FileName + "*.tmp"));
        Assert.Equal(6, new PrefsStore(Dir).GetInt("LevelCount"));
    }

    /// <summary>
    /// What a run that ended part way through its saves left in the folder: each name with the level
    /// its save holds, "cut" for a save whose write was cut short, "empty" for one made but not yet written.
    /// </summary>
    private sealed record CutShortCase(string Name, (string File, string Save)[] Left, int Expected);

    /// <summary>
    /// Expected is the level of the newest whole save. A ".tmp" or a spare counts as newer than
    /// ".pending.tmp", which is newer than ".flushing.tmp", and prefs.json itself holds 17. With
    /// ".tmp" cut, pending at 19 and flushing at 18 the answer is 19; with every leftover cut it
    /// falls back to 17.
    /// </summary>
    private static readonly CutShortCase[] CutShortCases =
    [
        new("ended after writing, before handing over", [(".tmp", "20"), (".pending.tmp", "19"), (".flushing.tmp", "18")], 20),
        new("ended while writing", [(".tmp", "cut"), (".pending.tmp", "19"), (".flushing.tmp", "18")], 19),
        new("ended with a save handed over", [(".pending.tmp", "19")], 19),
        new("ended while the writer flushed", [(".flushing.tmp", "18")], 18),
        new("ended while the writer flushed, with a newer save cut short", [(".tmp", "empty"), (".pending.tmp", "cut"), (".flushing.tmp", "18")], 18),
        new("every leftover cut short", [(".tmp", "cut"), (".pending.tmp", "empty"), (".flushing.tmp", "cut")], 17),
        new("a fresh name in place of a blocked one", [(".tmp", "<folder>"), (".0123456789abcdef0123456789abcdef.tmp", "21"), (".pending.tmp", "19")], 21),
        new("ended after writing the spare, before handing over", [(".spare", "20"), (".pending.tmp", "19"), (".flushing.tmp", "18")], 20),
        new("ended with a spare opened and not yet written", [(".spare", "empty"), (".pending.tmp", "19")], 19),
        new("ended while writing the spare", [(".spare", "cut"), (".flushing.tmp", "18")], 18),
        new("ended after writing the second spare, the first opened", [(".spare", "empty"), (".spare2", "20"), (".pending.tmp", "19")], 20),
        new("ended while writing the second spare", [(".spare", "empty"), (".spare2", "cut"), (".pending.tmp", "19")], 19),
    ];

    /// <summary>
    /// Only the names travel as test data, and the test finds its case again with Single, so two
    /// cases must not share a name.
    /// </summary>
    public static TheoryData<string> CutShortNames => new(CutShortCases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CutShortNames))]
    public void ARunEndedPartWayThroughItsSavesKeepsTheNewestWholeOne(string name)
    {
        var c = CutShortCases.Single(x => x.Name == name);
        // The running store is closed first, so it cannot write into the folder while the case is
        // laid out.
        Runtime.Dispose();
        Directory.CreateDirectory(Dir);
        Write(GoodFile);
        foreach (var (file, save) in c.Left)
        {
            string path = PrefsPath + file;
            string whole = GoodFile.Replace("\"LevelCount\": 17", $"\"LevelCount\": {save}", StringComparison.Ordinal);
            switch (save)
            {
                case "<folder>": Directory.CreateDirectory(path); break;
                case "empty": File.WriteAllBytes(path, []); break;
                // Losing the last three characters removes the outer closing brace. The text still
                // says 17, so a cut save taken by mistake would show up in the cases that expect
                // another level.
                case "cut": File.WriteAllText(path, GoodFile[..(GoodFile.Length - 3)]); break;
                default: File.WriteAllText(path, whole); break;
            }
        }

        var store = new PrefsStore(Dir);

        Assert.Equal(c.Expected, store.GetInt("LevelCount"));
        Assert.Equal(340, store.GetInt("CurrentPrecise_totalCoin"));
        // Leftovers are cleared once the newest has been taken up. GetFiles does not list folders,
        // so the case with a folder at ".tmp" passes too.
        Assert.Empty(Directory.GetFiles(Dir, PrefsStore.FileName + "*.tmp"));

        // In place: the next run reads it from prefs.json itself.
        Assert.Equal(c.Expected, new PrefsStore(Dir).GetInt("LevelCount"));
    }

    [Fact]
    public void AnUncreatableDataDirectoryIsLoggedOnceAndValuesStayInMemory()
    {
        Logs.Expect("not-a-dir");
        // An ordinary file sits where the store wants its folder, so the folder cannot be created.
        var blocker = Path.Combine(Dir, "not-a-dir");
        Directory.CreateDirectory(Dir);
        File.WriteAllText(blocker, "x");
        var store = new PrefsStore(blocker);
        store.SetInt("LevelCount", 2);
        store.Flush();
        Assert.Equal(2, store.GetInt("LevelCount"));
        // A null path marks a store that lives in memory only; the Flush above must get through
        // without a file.
        Assert.Null(store.FilePath);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("not-a-dir", StringComparison.Ordinal));
    }

    /// <summary>
    /// A store damaged one way: how the folder is set up, which of the good file's values are read
    /// back, the one line that says what happened, and what must be on disk once the run has saved a change.
    /// </summary>
    private sealed record DamageCase(
        string Name,
        Action Arrange,
        string[] Survive,
        LogLevel Level,
        string Says,
        AfterRun Disk,
        Func<IDisposable>? Hold = null);

    /// <summary>
    /// Says how the folder must compare with its state before the run; the switch at the end of the
    /// damage test turns each value into checks.
    /// </summary>
    private enum AfterRun
    {
        /// <summary>Nothing in the folder changed: the run kept its changes in memory.</summary>
        Untouched,

        /// <summary>The file as it was is copied aside, and prefs.json now holds what was read plus the change.</summary>
        CopiedAsideAndRewritten,

        /// <summary>prefs.json holds every old value plus the change.</summary>
        Saved,
    }

    /// <summary>
    /// Listed in the order in which GoodFile holds them, which the cut test relies on. It must also
    /// stay above Cases: static fields are set from top to bottom, and Cases reads this array
    /// directly, so it would get null if the two were swapped.
    /// </summary>
    private static readonly string[] AllValues = ["CurrentPrecise_totalCoin", "LevelCount", "volume", "hexa_farthest_distance"];

    /// <summary>
    /// Arrange lays out the folder, while Hold, where given, blocks access until it is disposed.
    /// "truncated" ends just before the LevelCount key, so only the coin value is whole. The
    /// wrong-typed case puts 17 in quotes, which costs that one value and gives a warning instead
    /// of an error. Where the file cannot be read or replaced, nothing on disk may change.
    /// </summary>
    private static readonly DamageCase[] Cases =
    [
        new("truncated", () => Write(GoodFile[..GoodFile.IndexOf("\"LevelCount\"", StringComparison.Ordinal)]),
            ["CurrentPrecise_totalCoin"], LogLevel.Error, "is damaged", AfterRun.CopiedAsideAndRewritten),
        new("garbage", () => File.WriteAllBytes(PrefsPath, Garbage()),
            [], LogLevel.Error, "is damaged", AfterRun.CopiedAsideAndRewritten),
        new("a wrong-typed value among good ones", () => Write(GoodFile.Replace("\"LevelCount\": 17", "\"LevelCount\": \"17\"", StringComparison.Ordinal)),
            ["CurrentPrecise_totalCoin", "volume", "hexa_farthest_distance"], LogLevel.Warning, "'LevelCount' in ints is \"17\", not a whole number", AfterRun.CopiedAsideAndRewritten),
        new("unreadable", () => Write(GoodFile),
            [], LogLevel.Error, "cannot be read", AfterRun.Untouched, () => LockedFiles.Unreadable(PrefsPath)),
        new("a folder named prefs.json", () => Directory.CreateDirectory(Path.Combine(PrefsPath, "inside")),
            [], LogLevel.Error, "is a folder", AfterRun.Untouched),
        new("a folder blocking the temporary name", () =>
            {
                Write(GoodFile);
                // A folder takes the usual temporary name, so the save has to go through another
                // one.
                Directory.CreateDirectory(PrefsPath + ".tmp");
            },
            AllValues, LogLevel.Warning, "is in the way", AfterRun.Saved),
        new("a read-only data folder", () => Write(GoodFile),
            AllValues, LogLevel.Error, "cannot be written", AfterRun.Untouched, () => LockedFiles.ReadOnlyFolder(Dir)),
    ];

    public static TheoryData<string> DamageCases => new(Cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void ADamagedStoreKeepsWhatItCanSaysSoInOneLineAndLosesNothingOnDisk(string damage)
    {
        var c = Cases.Single(x => x.Name == damage);
        Logs.Expect(c.Says);
        Dictionary<string, string> before = new();
        IDisposable? hold = null;
        // Drops what the first run logged, so the count of warnings below is about the second run.
        Logs.Clear();

        // Between two runs on the same data folder: the first has closed (and saved) its file.
        Restart(o =>
        {
            c.Arrange();
            // Taken after the damage is done but before the hold, because an unreadable file could
            // not be read for the snapshot either.
            before = Snapshot();
            hold = c.Hold?.Invoke();
            o.LogLevel = LogLevel.Info;
        });
        try
        {
            var read = AllValues.Where(Prefs.HasKey).ToArray();
            // Both sides follow the order of AllValues, so Survive has to be written in that
            // order.
            Assert.Equal(c.Survive, read);
            // Some cases lose this value; where it is still there it must be exactly 17.
            if (read.Contains("LevelCount"))
            {
                Assert.Equal(17, Prefs.GetInt("LevelCount"));
            }

            // This key is not in GoodFile, so finding it on disk proves that the change of this
            // run was saved.
            Prefs.SetInt("CurrentPrecise_inGameCoin", 25);
            // Enough frames for the save and for repeated attempts, which must not add further
            // lines to the log.
            Frames(70);
            Runtime.Prefs.WaitForWrites();
        }
        finally
        {
            // Released even if a check fails, and before the second snapshot, which has to read
            // every file.
            hold?.Dispose();
        }

        // One line at warning level or above for the whole run, whether the trouble came from
        // reading or from saving.
        var said = Assert.Single(LogLines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(c.Level, said.Level);
        Assert.Contains(c.Says, said.Text, StringComparison.Ordinal);

        var after = Snapshot();
        switch (c.Disk)
        {
            case AfterRun.Untouched:
                Assert.Equal(before, after);
                break;
            case AfterRun.CopiedAsideAndRewritten:
                var aside = Assert.Single(after, f => f.Key.StartsWith(PrefsStore.FileName + ".corrupt-", StringComparison.Ordinal));
                // The values are the files' bytes as hex, so the copy must match the damaged file
                // byte for byte.
                Assert.Equal(before[PrefsStore.FileName], aside.Value);
                AssertStoreHolds(c.Survive.Append("CurrentPrecise_inGameCoin"));
                break;
            case AfterRun.Saved:
                AssertStoreHolds(AllValues.Append("CurrentPrecise_inGameCoin"));
                // The blocking folder is not the store's to remove; the check after it makes sure
                // that the replacement temporary file is gone.
                Assert.True(Directory.Exists(PrefsPath + ".tmp"));
                Assert.Empty(Directory.GetFiles(Dir, PrefsStore.FileName + ".*.tmp"));
                break;
        }
    }

    [Fact]
    public void AFileCutAtAnyLengthNeverGivesAWrongValueAndKeepsWhatCameBeforeTheCut()
    {
        Logs.Expect("is damaged");
        var full = Encoding.UTF8.GetBytes(GoodFile);
        // Without a folder this store stays in memory and serves as the reference.
        var expected = new PrefsStore(null);
        expected.SetInt("CurrentPrecise_totalCoin", 340);
        expected.SetInt("LevelCount", 17);
        expected.SetFloat("volume", 0.5f);
        expected.SetString("hexa_farthest_distance", "37.4");
        int keptBefore = 0;
        // Runs from an empty file to one byte short of the whole, each cut in its own folder so
        // that copies set aside do not mix.
        for (int length = 0; length < full.Length; length++)
        {
            var dir = Path.Combine(Dir, "cut-" + length);
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, PrefsStore.FileName), full[..length]);

            var store = new PrefsStore(dir);
            var kept = AllValues.Where(store.HasKey).ToArray();
            foreach (var key in kept)
            {
                // A half-read number is the danger: a cut after the 1 of 17 must drop LevelCount
                // and not read it as 1. The three getters are compared so that a value kept under
                // the wrong type is caught too.
                Assert.True(
                    store.GetInt(key) == expected.GetInt(key) && store.GetFloat(key) == expected.GetFloat(key) && store.GetString(key) == expected.GetString(key),
                    $"cut at {length}: '{key}' read back as something else");
            }

            // A later cut never keeps fewer values; the values come back in file order.
            Assert.True(kept.Length >= keptBefore, $"cut at {length} kept {kept.Length} values, an earlier cut {keptBefore}");
            // What is kept must be the first values without a gap, for example the coin and the
            // level, but never the level alone.
            Assert.Equal(AllValues[..kept.Length], kept);
            keptBefore = kept.Length;
        }

        // Only the closing brace missing: every value was whole.
        Assert.Equal(AllValues.Length, keptBefore);
    }

    /// <summary>
    /// Written without a byte order mark, so the file starts with its brace. The folder must
    /// already exist.
    /// </summary>
    private static void Write(string text) => File.WriteAllText(PrefsPath, text, new UTF8Encoding(false));

    /// <summary>
    /// The fixed seed gives the same bytes in each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Garbage()
    {
        var bytes = new byte[300];
        new Random(29).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Maps each path below the data folder to its content as hex. Folders get a marker, because
    /// they have no bytes to read and an added or missing folder has to show as well.
    /// </summary>
    private static Dictionary<string, string> Snapshot()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.GetFileSystemEntries(Dir, "*", SearchOption.AllDirectories))
        {
            // Every run writes its own log.
            var name = Path.GetRelativePath(Dir, entry);
            if (name == "fletchline.log")
            {
                continue;
            }

            files[name] = Directory.Exists(entry) ? "<folder>" : Convert.ToHexString(File.ReadAllBytes(entry));
        }

        return files;
    }

    private static void AssertStoreHolds(IEnumerable<string> keys)
    {
        var store = new PrefsStore(Dir);
        // Compares the full set of known keys, so a missing key fails and so does an unexpected
        // one. Both sides are sorted because callers append the new key in different places.
        // Values are not looked at.
        Assert.Equal(keys.Order(StringComparer.Ordinal), AllValues.Append("CurrentPrecise_inGameCoin").Where(store.HasKey).Order(StringComparer.Ordinal));
    }

    protected override void Cleanup()
    {
        // A test may leave no folder at all or one still in use; both raise an IOException, which
        // must not turn a passed test into a failure.
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
