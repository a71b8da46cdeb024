using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

public sealed class PrefsTests : EngineFixture
{
    private static readonly string Dir = Path.Combine(Path.GetTempPath(), "fletchline-prefs-" + Guid.NewGuid().ToString("N"));

    protected override string? DataDirectory => Dir;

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
        Assert.Equal(0, Prefs.GetInt("volume"));
    }

    [Fact]
    public void AValueSetInAFinishedFrameIsOnDiskWithoutAnyShutdown()
    {
        Prefs.SetInt("CurrentPrecise_totalCoin", 120);
        Frames(1);

        // Read the file as a new process would after a kill: no dispose, no explicit save.
        var fresh = new PrefsStore(Dir);
        Assert.Equal(120, fresh.GetInt("CurrentPrecise_totalCoin"));
        Assert.False(File.Exists(Path.Combine(Dir, PrefsStore.FileName + ".tmp")));
    }

    [Fact]
    public void ACorruptFileIsKeptAsideLoggedAndTheGameStartsFresh()
    {
        Frames(1);
        Logs.Expect("kept aside");
        Restart(o =>
        {
            // Between the two runs: the first one has closed (and saved) the file.
            File.WriteAllText(Path.Combine(Dir, PrefsStore.FileName), "{ \"ints\": { \"LevelCount\": ");
            o.LogLevel = LogLevel.Info;
        });

        Assert.False(Prefs.HasKey("LevelCount"));
        Assert.Single(Directory.GetFiles(Dir, PrefsStore.FileName + ".corrupt-*"));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("kept aside", StringComparison.Ordinal));

        Prefs.SetInt("LevelCount", 1);
        Frames(1);
        Assert.Equal(1, new PrefsStore(Dir).GetInt("LevelCount"));
    }

    [Fact]
    public void AnUnwritableDataDirectoryIsLoggedOnceAndValuesStayInMemory()
    {
        Logs.Expect("not-a-dir");
        var blocker = Path.Combine(Dir, "not-a-dir");
        Directory.CreateDirectory(Dir);
        File.WriteAllText(blocker, "x");
        var store = new PrefsStore(blocker);
        store.SetInt("LevelCount", 2);
        store.Flush();
        Assert.Equal(2, store.GetInt("LevelCount"));
        Assert.Null(store.FilePath);
        Assert.Contains(LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("not-a-dir", StringComparison.Ordinal));
    }

    protected override void Cleanup()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
