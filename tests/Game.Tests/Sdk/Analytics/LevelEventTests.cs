/*
 * Sends level and screen calls through an AnalyticsGameService that has one back-end adapter
 * attached, then checks what reaches the IAnalytics behind that adapter. Service() binds the
 * settings and resolves the service, Adapter() picks the adapter class by name, and a Notify or
 * Send call on the service runs through the adapter into _sent. The tests add the adapter before
 * the first call, because a call made earlier would have no adapter to go through. The last
 * completed level travels separately, through Prefs, and so is checked apart from the events.
 */
using Fletchline.Engine;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>Which level reports each back end's game adapter turns into events, and the last completed level kept across launches.</summary>
public sealed class LevelEventTests : SdkTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so index 0 in here is the first
    /// event of the running case.
    /// </summary>
    private readonly Recorder _sent = new();

    public LevelEventTests()
    {
        // Default settings replace whatever was current before the test body runs, so the results
        // don't hang on the contents of a settings asset.
        Settings.Use(new Settings());
    }

    // Reports: "<level><w|f>" (won, failed) in order. Expected: the events sent, in order; "-" for none.
    [Theory]
    [InlineData("pelmar", "1w", false, "game_complete_level", 1)]
    [InlineData("pelmar", "5f", false, "game_fail_level", 0)]
    [InlineData("pelmar", "25w", false, "game_complete_level", 25)]
    [InlineData("pelmar", "5w 5w", false, "game_complete_level game_complete_level", 5)]
    [InlineData("pelmar", "20w 5w", false, "game_complete_level game_complete_level", 5)]
    [InlineData("appmetrica", "5f 5w", false, "game_fail_level game_complete_level", 5)]
    [InlineData("appmetrica", "25w 25w", false, "game_complete_level game_complete_level", 25)]
    [InlineData("appsflyer", "1w", false, "-", 1)]
    [InlineData("appsflyer", "5w", false, "af_level_achieved5", 5)]
    [InlineData("appsflyer", "5f", false, "-", 0)]
    [InlineData("appsflyer", "20w", false, "af_level_achieved20", 20)]
    [InlineData("appsflyer", "25w", false, "-", 25)]
    [InlineData("appsflyer", "5w 5w", false, "af_level_achieved5", 5)]
    [InlineData("appsflyer", "5w 5w", true, "af_level_achieved5 af_level_achieved5", 5)]
    [InlineData("appsflyer", "10w 5w", false, "af_level_achieved10", 5)]
    [InlineData("appsflyer", "10w 5w 10w", false, "af_level_achieved10 af_level_achieved10", 10)]
    public void EachAdapterReportsTheLevelsItsFilterLetsThrough(string adapter, string reports, bool legacy, string expected, int stored)
    {
        // The legacy flag travels inside the settings the service resolves. It shows in the
        // AppsFlyer rows: for "5w 5w" the second win of level 5 is dropped when it is false and
        // sent when it is true.
        var service = Service(legacy);
        service.AddAnalyticsGame(Adapter(adapter, service));

        foreach (string report in reports.Split(' '))
        {
            // The last character is the outcome and the rest is the level, so "25w" gives level 25
            // and a win. Any ending other than 'w' counts as a failure.
            int level = int.Parse(report[..^1], System.Globalization.CultureInfo.InvariantCulture);
            // The AppsFlyer filter compares with the last stored win, not the highest. In "10w 5w
            // 10w" the 5 is not above the stored 10 and sends nothing, but it is stored, so the
            // second 10 is above 5 and goes out again.
            service.NotifyLevelCompleted(level, level.ToString(System.Globalization.CultureInfo.InvariantCulture), report[^1] == 'w', null);
        }

        Assert.Equal(expected, _sent.Names.Count == 0 ? "-" : string.Join(' ', _sent.Names));
        // A win is stored even when the adapter sends nothing, as in the AppsFlyer row "25w",
        // which expects "-" and 25. A failure leaves the key alone or at 0; the default of 0 makes
        // both read the same.
        Assert.Equal(stored, Prefs.GetInt(AnalyticsGameService.CurrentNotifiedLevelCompletePrefsKey, 0));
    }

    [Theory]
    [InlineData("pelmar", 1, "game_start_level")]
    [InlineData("appmetrica", 25, "game_start_level")]
    [InlineData("appsflyer", 5, "-")]
    public void LevelStartsGoToEveryBackEndButAppsFlyer(string adapter, int level, string expected)
    {
        var service = Service(false);
        service.AddAnalyticsGame(Adapter(adapter, service));

        // The id is passed empty on purpose: the map checked below then has to carry the level
        // number as text, for example "25" for level 25.
        service.NotifyLevelStart(level, "", null);

        Assert.Equal(expected, _sent.Names.Count == 0 ? "-" : string.Join(' ', _sent.Names));
        // With "-" nothing was recorded, so there is no first map to look at.
        if (expected != "-")
        {
            Assert.Equal(new Dictionary<string, object?> { ["level_number"] = level, ["level_id"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) }, _sent.Properties[0]);
        }
    }

    [Fact]
    public void ADataKeyThatClashesWithTheLevelsOwnIsDroppedWithAnErrorAndTheEventStillGoes()
    {
        // The expected error is announced before the call that logs it.
        Logs.Expect("already contain key");
        var service = Service(false);
        service.AddAnalyticsGame(new PelmarAnalyticsGame(service, _sent));

        // "level_id" is already taken by the level's own id "two", so the caller's "x" loses,
        // while "mode" clashes with nothing and passes through.
        service.NotifyLevelStart(2, "two", new Dictionary<string, object?> { ["level_id"] = "x", ["mode"] = "boss" });

        Assert.Equal(new Dictionary<string, object?> { ["level_number"] = 2, ["level_id"] = "two", ["mode"] = "boss" }, Assert.Single(_sent.Properties));
        Assert.Equal(new[] { "Vantor:E: PelmarAnalyticsGame already contain key level_id" }, Errors);
    }

    // Each adapter refills one map for its level events: an event must carry only its own keys, and a
    // level's end once warm makes nothing.
    [Theory]
    [InlineData("pelmar", "level_number=5 level_id=5")]
    [InlineData("appmetrica", "level_number=5 level_id=5")]
    [InlineData("appsflyer", "")]
    public void ALevelsEndAfterAnEventWithDataCarriesOnlyItsOwnKeysAndOnceWarmMakesNothing(string adapter, string expected)
    {
        // With legacy false the AppsFlyer filter would drop level 5 after level 10, and there
        // would be no second event to inspect.
        var service = Service(legacy: true);
        service.AddAnalyticsGame(Adapter(adapter, service));
        service.NotifyLevelCompleted(10, "ten", true, new Dictionary<string, object?> { ["mode"] = "boss" });
        // Comes straight after an event with "mode" in it, so a map that was not emptied between
        // events would show "mode" here. The empty id again turns into "5".
        service.NotifyLevelCompleted(5, "", true, null);
        Assert.Equal(2, _sent.Names.Count);
        Assert.Equal(expected, string.Join(' ', _sent.Properties[1].Select(p => $"{p.Key}={p.Value}")));

        // The allocation check needs a separate service, because Recorder copies the map on each
        // event and that copy would be counted.
        var silent = Service(legacy: true);
        silent.AddAnalyticsGame(Adapter(adapter, silent, new Silent()));
        // Three unmeasured calls let first-use costs, such as compiling the methods and growing
        // the map, happen before the measured one.
        for (int i = 0; i < 3; i++)
        {
            silent.NotifyLevelCompleted(5, "5", true, null);
        }

        // Legacy is true here as well, so AppsFlyer doesn't filter out the repeated level 5 and
        // the measured call runs all the way to the back end.
        Assert.Equal(0, Allocations.During(() => silent.NotifyLevelCompleted(5, "5", true, null)));
    }

    [Fact]
    public void EveryLevelCallRaisesTheSignalOnceAfterTheAdaptersScreensNever()
    {
        var service = Service(false);
        // AppsFlyer is chosen because it sends nothing for these three calls. The signal still
        // counts to 3, which shows that it follows the call and not an event that was really sent.
        service.AddAnalyticsGame(new AppsFlyerAnalyticsGame(service, _sent));
        int raised = 0;
        service.OnAnyEventSent += () => raised++;

        service.NotifyLevelStart(1, "1", null);
        service.NotifyLevelContinue(1, "1", null);
        service.NotifyLevelCompleted(1, "1", true, null);
        Assert.Equal(3, raised);
        Assert.Empty(_sent.Names);

        service.SendScreenShow("win", 1, null);
        service.SendScreenAction("win", ScreenActionPresets.Claim, null, null);
        // The count stays at 3 after both screen calls, so a listener to this signal doesn't hear
        // about screens.
        Assert.Equal(3, raised);
    }

    [Fact]
    public void AScreenWithoutItsLevelIsWarnedAndSentWithTheScreenAndParametersOnly()
    {
        var service = Service(false);
        service.AddAnalyticsGame(new PelmarAnalyticsGame(service, _sent));

        // The caller's "screen" value loses to the screen argument, so "win" is sent and not
        // "other". The missing level costs a warning and the "level_number" key, not the event.
        service.SendScreenShow("win", null, new Dictionary<string, object?> { ["screen"] = "other", ["coins"] = 5 });
        service.SendScreenAction("meta", ScreenActionPresets.Open, 4, null);

        Assert.Equal(new[] { "screen_show", "screen_action" }, _sent.Names);
        Assert.Equal(new Dictionary<string, object?> { ["screen"] = "win", ["coins"] = 5 }, _sent.Properties[0]);
        Assert.Equal(new Dictionary<string, object?> { ["screen"] = "meta", ["action"] = "open", ["level_number"] = 4 }, _sent.Properties[1]);
        Assert.Equal(new[] { "Vantor:W: SendScreenShow: Please pass level argument for win screen!" }, Warnings);
    }

    [Theory]
    [InlineData("absent", 0, false)]
    [InlineData("7", 7, false)]
    [InlineData("-3", 0, true)]
    [InlineData("seven", 0, true)]
    public void TheStoredLastLevelIsReadOnceAndANegativeOrNonNumberIsTakenAsNoneAndLogged(string stored, int read, bool logged)
    {
        const string Key = AnalyticsGameService.CurrentNotifiedLevelCompletePrefsKey;
        // "-3" and "7" are stored as integers, "seven" as a string under the same key, and
        // "absent" writes nothing. This must come before the service is made, since the value is
        // read only once.
        if (int.TryParse(stored, out int n))
        {
            Prefs.SetInt(Key, n);
        }
        else if (stored != "absent")
        {
            Prefs.SetString(Key, stored);
        }

        var service = Service(false);
        Assert.Equal(read, service.LastNotifiedLevelCompleteValue);
        // 99 is a valid level, so if the property went back to Prefs the next read would return
        // it. Getting the old value again shows that it is kept in memory, and the single warning
        // shows that it was checked once.
        Prefs.SetInt(Key, 99);
        Assert.Equal(read, service.LastNotifiedLevelCompleteValue);
        Assert.Equal(logged ? 1 : 0, Warnings.Count(w => w.Contains(Key, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The settings have to be bound before ResolveDependencies, which takes them from the locator.
    /// Only the legacy flag differs between tests.
    /// </summary>
    private static AnalyticsGameService Service(bool legacy)
    {
        var locator = new ServiceLocator();
        locator.Bind<IAnalyticsManagerSettings>().FromInstance(new AnalyticsManagerSettings(false, legacy, 30f, null));
        var service = new AnalyticsGameService();
        service.ResolveDependencies(locator);
        return service;
    }

    /// <summary>
    /// A name other than "pelmar" or "appmetrica" gives the AppsFlyer adapter. Without a target,
    /// events go to _sent.
    /// </summary>
    private AbstractAnalyticsGame Adapter(string name, IAnalyticsGameService service, IAnalytics? to = null) => name switch
    {
        "pelmar" => new PelmarAnalyticsGame(service, to ?? _sent),
        "appmetrica" => new AppMetricaAnalyticsGame(service, to ?? _sent),
        _ => new AppsFlyerAnalyticsGame(service, to ?? _sent),
    };

    private sealed class Recorder : IAnalytics
    {
        public List<string> Names { get; } = new();

        /// <summary>
        /// Runs in step with Names: index i in both lists belongs to the same event.
        /// </summary>
        public List<IDictionary<string, object?>> Properties { get; } = new();

        public string ServiceName => "Recorder";

        // A copy: the map is the sender's again once the call returns.
        public void SendEvent(string name, IDictionary<string, object?> properties)
        {
            Names.Add(name);
            Properties.Add(new Dictionary<string, object?>(properties));
        }
    }

    // A back end that reads every value and keeps nothing, as the shipped ones do.
    private sealed class Silent : IAnalytics
    {
        public string ServiceName => "Silent";

        public int Read { get; private set; }

        public void SendEvent(string name, IDictionary<string, object?> properties)
        {
            // The cast to the concrete Dictionary matters for the zero-allocation check: its
            // enumerator is a struct, while enumerating through IDictionary would box it and be
            // counted.
            if (properties is Dictionary<string, object?> map)
            {
                foreach (var (_, value) in map)
                {
                    Read += value is null ? 0 : 1;
                }
            }
        }
    }
}
