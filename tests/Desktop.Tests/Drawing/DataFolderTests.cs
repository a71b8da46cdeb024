/*
 * Starts a headless host on a data folder locked against writing. It checks that saved values are
 * still read, that one line at warning level or above is logged, and that the file keeps its old
 * value.
 */
using Fletchline.Engine;
using Fletchline.Engine.Hosting;

namespace Fletchline.Desktop.Tests.Drawing;

/// <summary>The data folder as the desktop host hands it to the engine.</summary>
public sealed class DataFolderTests
{
    [Fact]
    public void AFolderThatCannotBeWrittenIsStillReadAndSaysSoInOneLine()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fletchline-readonly-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), """{"format": 1, "ints": {"LevelCount": 5, "CurrentPrecise_totalCoin": 900}}""");
        using var log = new LogCapture();
        log.Expect("cannot be written");
        try
        {
            using (LockedFiles.ReadOnlyFolder(dir))
            {
                var options = new LaunchOptions { DataDirectory = dir, Headless = true };
                var dataDir = GameSetup.ResolveDataDirectory(options);
                Assert.Equal(Path.GetFullPath(dir), dataDir);

                var hostOptions = GameSetup.HostOptions(options, RepoPaths.Content, dataDir);
                hostOptions.LogToConsole = false;
                // Declared inside the lock's block, so the host is disposed before the folder is
                // unlocked, and a save made on disposal would meet the lock too.
                using var host = new HeadlessHost(hostOptions);
                Assert.Equal(5, Prefs.GetInt("LevelCount"));
                Assert.Equal(900, Prefs.GetInt("CurrentPrecise_totalCoin"));
                Prefs.SetInt("LevelCount", 6);
                host.Step(3);
            }

            var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
            Assert.Contains("saved progress is read from it", line.Text, StringComparison.Ordinal);
            // A new store reads the folder afresh, so 5 here shows that the 6 set above never
            // reached the disk.
            Assert.Equal(5, new PrefsStore(dir).GetInt("LevelCount"));
        }
        finally
        {
            // Runs after the lock's block has ended, when the folder can be deleted again.
            Directory.Delete(dir, recursive: true);
        }
    }
}
