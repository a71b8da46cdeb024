/*
 * Starts the built game as its own process through DesktopProcess and judges it by exit code,
 * output streams, log file and screenshots. The exit codes checked are 0 for success, 2 for a bad
 * command line, 3 for no display and 4 for a broken scene. Picture tests of a healthy game go
 * through RunAndShoot, which seeds consent, runs a set number of frames and reads the PNG back.
 * AssertLooksDrawn also serves the other window tests, so a change to its thresholds reaches them
 * too.
 */
using Fletchline.Desktop.Tests.Support;

namespace Fletchline.Desktop.Tests.Window;

/// <summary>The built game run as a player would start it: in a real window (under Xvfb when there is no display) and without one.</summary>
public sealed class WindowRunTests
{
    [DisplayFact]
    public void StressSceneScreenshotIsAPictureOfTheWholeGameArea()
    {
        var shot = RunAndShoot("stress", ["--scene", "stress"]);
        Assert.Equal(540, shot.Width);
        Assert.Equal(960, shot.Height);
        AssertLooksDrawn(shot);

        // The top of the game area is sky or interface, the bottom the lit track: they differ.
        var top = shot[270, 5];
        // Column 270 is the middle of the 540 wide picture; rows 5 and 950 lie just inside the top
        // and bottom edges of its 960 rows.
        var bottom = shot[270, 950];
        Assert.NotEqual(top, bottom);
    }

    [DisplayFact]
    public void TheGameOpensOnTheLoadingSceneAndItsFirstFramesAreDrawn()
    {
        // 120 frames is still the loading screen: a dark backdrop, the title and the bar.
        var shot = RunAndShoot("scene0", []);
        // The weaker check is used because a mostly dark loading screen can exceed the share that
        // AssertLooksDrawn allows to one colour.
        AssertNotFlat(shot);
    }

    [DisplayFact]
    public void AfterLoadingTheGameSceneIsDrawn()
    {
        // The loading screen stays up for at least three seconds, then the merge screen opens.
        var shot = RunAndShoot("game", [], frames: 420);
        AssertLooksDrawn(shot);
    }

    [Fact]
    public void WithoutADisplayItExitsWithOneClearLineInsteadOfCrashing()
    {
        var data = TempDir();
        // Both display variables are overridden, X11's and Wayland's, since either one inherited
        // from the test's own environment could still lead to a display.
        var result = DesktopProcess.Run(
            ["--frames", "5", "--data-dir", data],
            window: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, result.ExitCode);
        var lines = result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Assert.Single also proves that no stack trace or second message reached stderr.
        var line = Assert.Single(lines);
        Assert.StartsWith("[error] Fletchline: no display found", line);
        Assert.Contains("xvfb-run", line);

        // The log file has the line too.
        Assert.Contains("Fletchline: no display found", File.ReadAllText(Path.Combine(data, "fletchline.log")));
    }

    [Fact]
    public void ADisplayWithNoServerBehindItExitsWithOneClearLineInsteadOfCrashing()
    {
        var data = TempDir();
        string display = UnservedDisplay();
        var result = DesktopProcess.Run(["--frames", "5", "--data-dir", data], window: false, new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.Equal(3, result.ExitCode);
        var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("[error] Fletchline: no display found", line);
        // The message has to name the display that was tried, not just say that none was found.
        Assert.Contains(display, line);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageAndExitsWithZero(string flag)
    {
        var result = DesktopProcess.Run([flag], window: false);
        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith("usage: Fletchline", result.Stdout);
        Assert.Contains("--data-dir", result.Stdout);
        Assert.Equal("", result.Stderr);
    }

    /// <summary>
    /// The cases cover an unknown flag, a number that cannot be read, a number below one, a flag
    /// without its value and an unknown scene name.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "0")]
    [InlineData("--seed")]
    [InlineData("--scene", "nowhere")]
    public void BadCommandLinesPrintUsageAndExitWithTwo(params string[] args)
    {
        var result = DesktopProcess.Run(args, window: false);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage: Fletchline", result.Stderr);
    }

    [Fact]
    public void HeadlessRunsItsFramesWithoutAWindow()
    {
        var data = TempDir();
        var result = DesktopProcess.Run(
            ["--headless", "--frames", "30", "--scene", "stress", "--data-dir", data],
            window: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(result.ExitCode == 0, result.Stderr);
    }

    [Fact]
    public void HeadlessABrokenGameSceneExitsWithFourWithinAFewFrames()
    {
        var content = BrokenContent();
        // The frame count is far more than the failure needs, so the process has to stop by itself
        // on the broken scene; the timeout bounds the wait if it does not.
        var result = DesktopProcess.Run(
            ["--headless", "--frames", "100000", "--content", content, "--data-dir", TempDir()],
            window: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null },
            timeoutMs: 60_000);

        Assert.Equal(4, result.ExitCode);
        Assert.Contains("1_Game.json, line ", result.Stderr, StringComparison.Ordinal);
        Assert.Contains("unknown template 'NoSuchTemplate'", result.Stderr, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void InTheWindowABrokenGameSceneIsNamedOnTheLoadingScreenAndTheExitCodeIsFour()
    {
        var path = Path.Combine(DesktopProcess.ScreenshotFolder, "scene-failure.png");
        // A picture left by an earlier run would otherwise be read as this run's result.
        // File.Delete does nothing when the file is absent.
        File.Delete(path);
        var result = DesktopProcess.Run(["--frames", "120", "--screenshot", path, "--content", BrokenContent(), "--data-dir", TempDir()], window: true);

        Assert.Equal(4, result.ExitCode);
        var shot = PngImage.Read(path);

        // The notice darkens the loading screen and writes its lines in light text across the middle.
        int light = 0, lit = 0;
        // Samples every second pixel of the middle half of the height. In a 540 by 960 picture
        // that is 240 rows of 270, or 64,800 samples, so the limit on lit ones below (540 * 960 /
        // 16 = 32,400) is half of them.
        for (int y = shot.Height / 4; y < shot.Height * 3 / 4; y += 2)
        {
            for (int x = 0; x < shot.Width; x += 2)
            {
                var (r, g, b) = shot[x, y];
                // A light pixel needs all three channels above 180, while a lit one needs only a
                // sum above 150: (60, 60, 60) is lit but not light, and each light pixel counts as
                // lit too.
                light += r > 180 && g > 180 && b > 180 ? 1 : 0;
                lit += r + g + b > 150 ? 1 : 0;
            }
        }

        Assert.True(light > 200, $"only {light} light pixels where the notice's text should be");
        Assert.True(lit < shot.Width * shot.Height / 16, "the loading screen is not darkened behind the notice");
    }

    // The shipped content with the game scene naming a template nobody wrote.
    private static string BrokenContent()
    {
        // The content is copied whole and only the copy is edited, so other tests keep reading an
        // intact folder.
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var copy = Path.Combine(TempDir(), "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var scene = Path.Combine(copy, "scenes", "1_Game.json");
        var text = File.ReadAllText(scene);
        // Replace returns the text unchanged when nothing matches, so without this check a
        // reformatted scene file would leave the copy unbroken and the tests failing for an
        // unclear reason.
        Assert.Contains("{\"template\": \"ThemeColors\"}", text, StringComparison.Ordinal);
        File.WriteAllText(scene, text.Replace("{\"template\": \"ThemeColors\"}", "{\"template\": \"NoSuchTemplate\"}", StringComparison.Ordinal));
        return copy;
    }

    /// <summary>
    /// Extra arguments go last on the command line. The old picture is deleted first, so finding
    /// the file afterwards proves that this run wrote it, and the exit code is checked before the
    /// file so that a crash is reported with its stderr.
    /// </summary>
    private static PngImage RunAndShoot(string name, string[] extra, int frames = 120)
    {
        var data = TempDir();
        DesktopProcess.SeedConsent(data);
        var path = Path.Combine(DesktopProcess.ScreenshotFolder, $"{name}.png");
        File.Delete(path);
        var result = DesktopProcess.Run(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", path, "--data-dir", data, .. extra], window: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return PngImage.Read(path);
    }

    /// <summary>Not one flat colour: many distinct colours and none covering most of the picture.</summary>
    internal static void AssertLooksDrawn(PngImage shot)
    {
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < shot.Height; y += 2)
        {
            for (int x = 0; x < shot.Width; x += 2)
            {
                var (r, g, b) = shot[x, y];
                // Keeps the top four bits of each channel, so near shades count as one colour:
                // (200, 100, 50) becomes 12, 6, 3 and the key 3171. At most 4,096 keys exist, of
                // which a drawn picture must show 40.
                int key = ((r >> 4) << 8) | ((g >> 4) << 4) | (b >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        int total = counts.Values.Sum();
        int most = counts.Values.Max();
        Assert.True(counts.Count >= 40, $"only {counts.Count} distinct colours");
        Assert.True(most < total * 0.6, $"one colour covers {100.0 * most / total:0}% of the picture");
    }

    /// <summary>More than one colour, with text or shapes over the background.</summary>
    internal static void AssertNotFlat(PngImage shot)
    {
        // Colours are compared exactly here, without the grouping AssertLooksDrawn does, so eight
        // close shades are enough.
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < shot.Height; y += 2)
        {
            for (int x = 0; x < shot.Width; x += 2)
            {
                seen.Add(shot[x, y]);
            }
        }

        Assert.True(seen.Count >= 8, $"only {seen.Count} distinct colours");
    }

    // A display number with neither a socket nor a lock file: no local X server serves it.
    private static string UnservedDisplay()
    {
        // The loop has no upper bound and ends at the first number with both files absent: if only
        // X173 exists, the result is ":174".
        for (int n = 173; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
            {
                return $":{n}";
            }
        }
    }

    private static string TempDir()
    {
        // A new GUID for each call keeps runs from sharing preferences or a log file.
        var dir = Path.Combine(Path.GetTempPath(), "fletchline-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
