using Fletchline.Engine;
using Fletchline.Platform.Analytics;
using Fletchline.Testing;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>The analytics file when the data directory holds a cut-short line or cannot be written, and a back end whose client is missing.</summary>
public sealed class AnalyticsRecordTests : IDisposable
{
    private readonly string _data = GameFixture.NewDataDirectory();

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            foreach (var file in Directory.GetFiles(_data))
            {
                File.SetAttributes(file, FileAttributes.Normal);
            }

            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void ALineCutShortByACrashIsLeftAndTheFirstOfTheNextRunStartsOnItsOwnLine()
    {
        Directory.CreateDirectory(_data);
        string path = Path.Combine(_data, AnalyticsRecord.FileName);
        File.WriteAllText(path, "{\"seq\":1}\n{\"seq\":2,\"serv");
        using var runtime = new RuntimeFixture(o => o.DataDirectory = _data);

        AnalyticsRecord.Write("AppMetrica", "sendEventsBuffer");
        AnalyticsRecord.Write("AppMetrica", "sendEventsBuffer");

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"seq\":2,\"serv", lines[1]);
        Assert.StartsWith("{\"seq\":1,", lines[2], StringComparison.Ordinal);
        Assert.StartsWith("{\"seq\":2,", lines[3], StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsOneErrorAndTheCallsGoOnInMemory()
    {
        Directory.CreateDirectory(Path.Combine(_data, AnalyticsRecord.FileName));
        using var runtime = new RuntimeFixture(o => o.DataDirectory = _data);
        runtime.Logs.Expect("analytics calls are kept in memory only");

        AnalyticsRecord.Write("Facebook", "init");
        AnalyticsRecord.Write("Facebook", "activateApp");

        Assert.Single(runtime.Logs.Errors);
        Assert.Equal(2, AnalyticsRecord.Lines.Count);
    }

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
        service.OnServiceInitialized += (_, status) => answers.Add(status);

        service.Initialize(false);
        service.SendEvent("game_start_level", new Dictionary<string, object?>());

        Assert.Equal(new[] { InitializationStatus.Failed }, answers);
        Assert.Contains("Vantor:E: AppMetrica doesn't exist", runtime.Logs.Errors);
        Assert.DoesNotContain(AnalyticsRecord.Lines, l => l.Contains("reportEvent", StringComparison.Ordinal));
    }
}
