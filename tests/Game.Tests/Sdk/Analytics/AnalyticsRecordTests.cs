/*
 * Tests what AnalyticsRecord.Write leaves in its file and in the in-memory Lines, which most
 * checks compare or read together. Each test opens a RuntimeFixture on the data directory, writes,
 * then reads the file back while the runtime is still open. Disposing the runtime ends a run and
 * releases the file, so tests about an earlier run open two runtimes in turn or put the old text
 * there by hand. The last test instead drives AppMetricaAnalyticsService and checks that a failed
 * start leaves no event line.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Fletchline.Engine;
using Fletchline.Platform.Analytics;
using Fletchline.Testing;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>
/// The analytics file: the text of a line, lines after one that failed and from two threads at once, this
/// run's lines beside an earlier run's, a cut-short line, a file that cannot be written, and a back end
/// whose client is missing.
/// </summary>
public sealed class AnalyticsRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases don't share this path.
    /// Within one case it stays the same, which lets a second runtime find what the first one
    /// wrote.
    /// </summary>
    private readonly string _data = GameFixture.NewDataDirectory();

    /// <summary>
    /// Runs after the test method has returned, so a runtime held by a using declaration has
    /// already been disposed and its file closed before the directory is deleted.
    /// </summary>
    public void Dispose()
    {
        // The directory may be absent: the AppMetrica test gives its runtime no path and never
        // creates this one.
        if (Directory.Exists(_data))
        {
            foreach (var file in Directory.GetFiles(_data))
            {
                // A read-only file makes Directory.Delete fail on Windows, so the attributes are
                // cleared first.
                File.SetAttributes(file, FileAttributes.Normal);
            }

            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// Each entry is one run of the theory. Together they cover a nested map with mixed value
    /// types, a map of strings only, a bare string and a bare number, because both properties and
    /// arguments accept any object.
    /// </summary>
    public static TheoryData<object?> PlainValues => new()
    {
        new Dictionary<string, object?>
        {
            // Mixes characters JSON must escape (quote, backslash, newline, U+0001) with ones the
            // relaxed encoder writes as they are (accented and Chinese letters, and the HTML
            // characters the default encoder would escape).
            ["text"] = "a\"b\\c\n\u0001é关卡<>&'",
            ["int"] = int.MinValue,
            ["long"] = long.MaxValue,
            ["double"] = 0.1,
            ["third"] = 1.0 / 3,
            ["big"] = 1e21,
            ["float"] = 0.1f,
            ["flag"] = true,
            ["none"] = null,
            ["inner"] = new Dictionary<string, object?> { ["n"] = 2 },
            ["short"] = (short)-3,
            ["list"] = new List<object?> { 1, "x", null },
        },
        new Dictionary<string, string> { ["b"] = "2", ["a"] = "é" },
        "plain text",
        12.5,
    };

    // The line writes plain values itself; they must read exactly as the general serializer writes them.
    [Theory]
    [MemberData(nameof(PlainValues))]
    public void PropertiesAndArgumentsAreWrittenAsTheSerializerWritesThem(object? value)
    {
        using var runtime = new RuntimeFixture(o => o.DataDirectory = _data);
        var options = new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        string expected = JsonSerializer.Serialize(value, options);

        // The same value goes in twice, since properties are nested under "properties" while an
        // argument becomes a field of the line itself under its own key.
        AnalyticsRecord.Write("AppMetrica", "reportEvent", "e", properties: value, arguments: new KeyValuePair<string, object?>[] { new("arg", value) });

        var line = JsonDocument.Parse(Assert.Single(File.ReadAllLines(Path.Combine(_data, AnalyticsRecord.FileName)))).RootElement;
        // Raw text is compared, not parsed values, so a difference in spacing, key order, escaping
        // or number format fails too: 1e21 written out in full would be caught.
        Assert.Equal(expected, line.GetProperty("properties").GetRawText());
        Assert.Equal(expected, line.GetProperty("arg").GetRawText());
    }

    /// <summary>
    /// A failing value must reach the caller as an exception and still leave no partial text
    /// behind, neither in the file nor in Lines, or the next line would be joined to the remains.
    /// </summary>
    [Fact]
    public void ALineThatFailsHalfWayLeavesNothingAndTheNextIsWhole()
    {
        using var runtime = new RuntimeFixture(o => o.DataDirectory = _data);
        AnalyticsRecord.Write("AppMetrica", "reportEvent", "first", new Dictionary<string, object?> { ["n"] = 1 });

        // JSON has no NaN: the write stops inside the properties.
        Assert.ThrowsAny<ArgumentException>(() => AnalyticsRecord.Write("AppMetrica", "reportEvent", "broken", new Dictionary<string, object?> { ["n"] = 1, ["bad"] = double.NaN }));
        AnalyticsRecord.Write("AppMetrica", "reportEvent", "after", new Dictionary<string, object?> { ["n"] = 3 });

        var lines = File.ReadAllLines(Path.Combine(_data, AnalyticsRecord.FileName));
        Assert.Equal(lines, AnalyticsRecord.Lines);
        Assert.Equal(2, lines.Length);
        var after = JsonDocument.Parse(lines[1]).RootElement;
        // The failed call used up number 2, so the second line in the file carries 3. A gap in seq
        // therefore marks a call that threw, and line index and seq can differ.
        Assert.Equal(3, after.GetProperty("seq").GetInt32());
        Assert.Equal("after", after.GetProperty("event").GetString());
        Assert.Equal("{\"n\":3}", after.GetProperty("properties").GetRawText());
    }

    [Fact]
    public void LinesFromTwoThreadsAtOnceAreEachWholeAndNumberedOnce()
    {
        using var runtime = new RuntimeFixture(o => o.DataDirectory = _data);
        const int Each = 300;
        // Run by both threads at the same time. The name goes in as the event and again in the
        // properties, so a line mixed from two calls shows up as a mismatch.
        void WriteMany(string who)
        {
            for (int i = 0; i < Each; i++)
            {
                AnalyticsRecord.Write("AppMetrica", "reportEvent", who, new Dictionary<string, object?> { ["i"] = i, ["who"] = who });
            }
        }

        var worker = new Thread(() => WriteMany("worker"));
        worker.Start();
        WriteMany("main");
        worker.Join();

        var lines = File.ReadAllLines(Path.Combine(_data, AnalyticsRecord.FileName));
        // File and memory must agree in order as well, so a line has to be added to both as one
        // step, not under separate locks.
        Assert.Equal(lines, AnalyticsRecord.Lines);
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Sorted first, because only uniqueness and completeness are checked here: 2 × 300 calls
        // must give 1 to 600, each once.
        Assert.Equal(Enumerable.Range(1, 2 * Each), parsed.Select(l => l.GetProperty("seq").GetInt32()).Order());
        foreach (var who in new[] { "main", "worker" })
        {
            var mine = parsed.Where(l => l.GetProperty("event").GetString() == who).ToList();
            // Not sorted: how the threads interleave is open, but each thread's own lines must
            // stand in the order of its calls, 0 to 299.
            Assert.Equal(Enumerable.Range(0, Each), mine.Select(l => l.GetProperty("properties").GetProperty("i").GetInt32()));
            Assert.All(mine, l => Assert.Equal(who, l.GetProperty("properties").GetProperty("who").GetString()));
        }
    }

    [Fact]
    public void TheRunsLinesAreItsOwnAlsoWhenTheFileHoldsAnEarlierRunsAndItsShutDownClosesTheFile()
    {
        using (new RuntimeFixture(o => o.DataDirectory = _data))
        {
            AnalyticsRecord.Write("Facebook", "init");
        }

        string path = Path.Combine(_data, AnalyticsRecord.FileName);
        using (new RuntimeFixture(o => o.DataDirectory = _data))
        {
            AnalyticsRecord.Write("Facebook", "activateApp");
            AnalyticsRecord.Write("Facebook", "activateApp");

            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            Assert.Equal(lines[1..], AnalyticsRecord.Lines);
        }

        // Nothing holds the file once the runtime is gone: it can be taken for this process alone.
        using var alone = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void ALineCutShortByACrashIsLeftAndTheFirstOfTheNextRunStartsOnItsOwnLine()
    {
        Directory.CreateDirectory(_data);
        string path = Path.Combine(_data, AnalyticsRecord.FileName);
        // The second line has no closing newline, as if the process had died in mid-write. Plain
        // appending would glue the next record to it and spoil both.
        File.WriteAllText(path, "{\"seq\":1}\n{\"seq\":2,\"serv");
        using var runtime = new RuntimeFixture(o => o.DataDirectory = _data);

        AnalyticsRecord.Write("AppMetrica", "sendEventsBuffer");
        AnalyticsRecord.Write("AppMetrica", "sendEventsBuffer");

        var lines = File.ReadAllLines(path);
        // Two old lines plus two new ones: the break is added once, before the first new line, and
        // no blank line appears.
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"seq\":2,\"serv", lines[1]);
        // Numbering starts again at 1 for the new run; it isn't carried on from the numbers
        // already in the file.
        Assert.StartsWith("{\"seq\":1,", lines[2], StringComparison.Ordinal);
        Assert.StartsWith("{\"seq\":2,", lines[3], StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsOneErrorAndTheCallsGoOnInMemory()
    {
        // A directory that bears the file's name makes opening it as a file fail on any platform.
        Directory.CreateDirectory(Path.Combine(_data, AnalyticsRecord.FileName));
        using var runtime = new RuntimeFixture(o => o.DataDirectory = _data);
        runtime.Logs.Expect("analytics calls are kept in memory only");

        AnalyticsRecord.Write("Facebook", "init");
        AnalyticsRecord.Write("Facebook", "activateApp");

        // Two writes give one error, so the failure is reported once and not per call, while both
        // lines still reach Lines.
        Assert.Single(runtime.Logs.Errors);
        Assert.Equal(2, AnalyticsRecord.Lines.Count);
    }

    /// <summary>
    /// A failed client must answer exactly once, since the start-up waits for the status event; an
    /// event sent afterwards must neither throw nor be recorded.
    /// </summary>
    [Fact]
    public void AppMetricaWithoutItsTemplateReportsFailedSoTheStartUpGoesOn()
    {
        using var runtime = new RuntimeFixture();
        runtime.Logs.Expect("AppMetrica doesn't exist");
        runtime.Logs.Expect("not found");
        Settings.Use(new Settings());
        var service = new AppMetricaAnalyticsService();
        service.ResolveDependencies(new ServiceLocator());
        var answers = new List<InitializationStatus>();
        // Subscribed before Initialize, because the answer may come during that call.
        service.OnServiceInitialized += (_, status) => answers.Add(status);

        service.Initialize(false);
        service.SendEvent("game_start_level", new Dictionary<string, object?>());

        Assert.Equal(new[] { InitializationStatus.Failed }, answers);
        Assert.Contains("Vantor:E: AppMetrica doesn't exist", runtime.Logs.Errors);
        Assert.DoesNotContain(AnalyticsRecord.Lines, l => l.Contains("reportEvent", StringComparison.Ordinal));
    }
}
