/*
 * Plays the game from its loading scene through the host and reads the analytics file to see which
 * calls each back end received, and in what order. One test wins level 1 and compares the record
 * per service: events, level reports, heartbeats, ad revenue and set-up calls. The other makes
 * Facebook stay silent or fail and checks that start-up still ends with the other services
 * available. Both need the host started first and stepped on by the test, since start-up finishes
 * over later frames.
 */
using System.Text.Json;
using Fletchline.Engine;
using Fletchline.Platform;
using Fletchline.Platform.Analytics;
using Fletchline.Testing;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;
using State = GameStatesController.State;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>The shipped game's five back ends from the loading scene, as the analytics file records them.</summary>
public sealed class BackEndTests
{
    /// <summary>
    /// Checks the whole record of one session. The comparisons are exact in order and number, so a
    /// new event or an extra client call during start-up or level 1 has to be added to the expected
    /// lists here.
    /// </summary>
    [Fact]
    public void OneWonLevelReachesPelmarAnalyticsAndAppMetricaAndTheOthersOnlyStart()
    {
        using var game = new GameFixture();
        var session = new PlaySession(game.Host, new ScriptedPlayer(game.Host));
        game.Step("open the loading scene", () => Assert.True(game.Host.Start()));
        game.Until("merge screen of level 1 shown", () => GameFixture.MergeScreenShown, 1200);
        var result = game.Step("play level 1", () => session.PlayLevel());
        Assert.Equal(State.Win, result);

        string path = Path.Combine(game.DataDirectory, AnalyticsRecord.FileName);
        // The record is copied beside the test binaries before the checks on its content, so it
        // can still be read when one of those fails. A copy from an earlier run is overwritten.
        string kept = Path.Combine(AppContext.BaseDirectory, "analytics", "level-1-won.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(path, kept, overwrite: true);

        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(AnalyticsRecord.Lines, File.ReadAllLines(path));
        // Joins a service's events as name directly followed by raw properties, separated by
        // spaces, such as game_start_level{"level_number":1,...}. Calls without an event field and
        // heartbeats are left out, so a service that only starts gives an empty string.
        string Events(string service) => string.Join(
            " ",
            lines.Where(l => l.GetProperty("service").GetString() == service && l.TryGetProperty("event", out var e) && e.GetString() != "heartbeat")
                .Select(l => l.GetProperty("event").GetString() + (l.TryGetProperty("properties", out var p) ? p.GetRawText() : "")));

        // Compared as raw text, so key order and types count: the number is a JSON number, the id
        // a string.
        const string Level = "{\"level_number\":1,\"level_id\":\"1\"}";
        var pelmar = lines.Where(l => l.GetProperty("service").GetString() == "PelmarAnalytics" && l.TryGetProperty("event", out var e) && e.GetString() != "heartbeat").ToList();
        // Banner events are filtered out by prefix, so how many there are and where they fall
        // doesn't matter; all the other events must match one for one.
        Assert.Equal(
            new[]
            {
                "application_start", "med_sdk_init", "med_sdk_init_success", "ad_reward_request", "ad_inter_request", "vt_sdk_init",
                "ad_reward_response", "ad_inter_response", "ad_reward_needed", "game_start_level", "game_complete_level",
            },
            pelmar.Select(l => l.GetProperty("event").GetString()).Where(e => e != "ad_banner_request" && e != "ad_banner_response" && !e!.StartsWith("ad_banner", StringComparison.Ordinal)));
        // The index runs over the unfiltered list, so the two level events must be the very last
        // ones PelmarAnalytics received, with no banner event between or after them.
        Assert.Equal(Level, pelmar[^2].GetProperty("properties").GetRawText());
        Assert.Equal(Level, pelmar[^1].GetProperty("properties").GetRawText());

        // Consent was given on an earlier launch: no consent time in this launch's start-up event.
        Assert.False(pelmar.First(l => l.GetProperty("event").GetString() == "vt_sdk_init").GetProperty("properties").TryGetProperty("user_gdpr_time", out _));
        // The battery level is sent as text with two decimals, not as a number.
        Assert.Equal("-1.00", pelmar[0].GetProperty("properties").GetProperty("battery_level").GetString());
        Assert.EndsWith($"game_start_level{Level} game_complete_level{Level}", Events("AppMetrica"), StringComparison.Ordinal);
        Assert.StartsWith("med_sdk_init", Events("AppMetrica"), StringComparison.Ordinal);
        // AppsFlyer does get calls, checked further down, but none of them carries an event.
        Assert.Equal("", Events("AppsFlyer"));

        // One heartbeat per 30 seconds of focused play, from the end of the start-up on.
        int heartbeats = lines.Count(l => l.TryGetProperty("event", out var e) && e.GetString() == "heartbeat");
        // The cast drops the fraction: 95 seconds on the clock give 3, and 2 to 4 pass. The slack
        // is needed because the clock also runs during start-up, before the first period begins.
        Assert.Equal((int)(game.Host.Runtime.Clock.UnscaledTimeAsDouble / 30.0), heartbeats, tolerance: 1);

        // AppMetrica starts first, so its adapter hears each level report before PelmarAnalytics'.
        var levelCalls = lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString()!.Contains("level", StringComparison.Ordinal))
            .Select(l => l.GetProperty("service").GetString() + " " + l.GetProperty("call").GetString()).ToList();
        // Each report appears as a pair, AppMetrica then PelmarAnalytics, once for the start and
        // once for the completion of the level. Starting the services in another order would swap
        // the pairs.
        Assert.Equal(new[] { "AppMetrica reportEvent", "PelmarAnalytics logEvent", "AppMetrica reportEvent", "PelmarAnalytics logEvent" }, levelCalls);

        // Every impression's revenue reaches AppsFlyer's connector and GameAnalytics' forwarding once each.
        int impressions = pelmar.Count(l => l.GetProperty("event").GetString()!.EndsWith("_ilrd", StringComparison.Ordinal));
        // The expected list is built from the count: with 2 impressions it ends in two
        // adRevenueLog calls. It also demands that all set-up calls come before the first revenue.
        Assert.Equal(new[] { "setIsDebug", "adRevenueSetIsDebug", "initSDK", "startSDK", "adRevenueStart" }.Concat(Enumerable.Repeat("adRevenueLog", impressions)), Calls(lines, "AppsFlyer"));
        Assert.Equal(new[] { "initialize", "subscribeMaxImpressions" }.Concat(Enumerable.Repeat("ilrdMax", impressions)), Calls(lines, "GameAnalytics"));
        Assert.Equal(new[] { "init", "setAdvertiserTracking", "setAdvertiserIdCollection", "activateApp" }, Calls(lines, "Facebook"));
        // A line that has a key field must show the literal text "(empty)" in it; lines without
        // such a field are not looked at.
        Assert.All(lines.Where(l => l.TryGetProperty("apiKey", out _) || l.TryGetProperty("devKey", out _)), l =>
            Assert.Equal("(empty)", (l.TryGetProperty("apiKey", out var k) ? k : l.GetProperty("devKey")).GetString()));
        // The whole text is searched, so neither name may turn up in any field of any service.
        Assert.DoesNotContain(File.ReadAllText(path), Environment.MachineName, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(File.ReadAllText(path), Environment.UserName, StringComparison.Ordinal);
        // The default of 0 would come back if nothing had been stored, so 1 proves that the
        // completion of level 1 was noted.
        Assert.Equal(1, Prefs.GetInt(AnalyticsGameService.CurrentNotifiedLevelCompletePrefsKey, 0));
    }

    /// <summary>
    /// Silent covers a client that never calls back, where only the time limit lets start-up go on;
    /// Failing covers one that answers with an error. Both must end the same way, with Facebook
    /// left out of the available services.
    /// </summary>
    [Theory]
    [InlineData(FacebookMode.Silent, "gave no answer within 10 seconds")]
    [InlineData(FacebookMode.Failing, "Facebook SDK is not initialized")]
    public void AFacebookThatNeverAnswersOrFailsLeavesTheOthersStartedAndTheStartUpEnds(FacebookMode mode, string error)
    {
        using var game = new GameFixture();
        game.Logs.Expect(error);
        game.Logs.Expect("with status Failed");
        // Has to be set before the host starts, because the Facebook client is initialised during
        // start-up.
        PlatformSettings.CurrentFacebook = mode;
        Assert.True(game.Host.Start());

        // The limit must outlast the ten-second wait of the silent case, or the test would give up
        // before the service does.
        Assert.True(game.Host.StepUntil(() => Vantor.IsInitialized, 60 * 15), "the SDK never finished starting");
        Assert.Contains(game.Lines, l => l.Contains(error, StringComparison.Ordinal));
        var manager = Vantor.ServiceLocator.Resolve<IAnalyticsManager>()!;
        Assert.True(manager.IsInitialized);
        // AvailableServices is read through the concrete manager. The check for PelmarAnalytics on
        // the next line guards against an empty list passing this one.
        Assert.DoesNotContain(((AnalyticsManager)manager).AvailableServices, s => s is FacebookAnalyticsService);
        Assert.Contains(((AnalyticsManager)manager).AvailableServices, s => s is PelmarAnalyticsService);
        game.WaitForMergeScreen();
    }

    /// <summary>
    /// Gives a service's call names in file order, with or without an event. GetProperty throws
    /// when a field is missing, so each line must have "service", and each selected line "call".
    /// </summary>
    private static List<string?> Calls(List<JsonElement> lines, string service) =>
        lines.Where(l => l.GetProperty("service").GetString() == service).Select(l => l.GetProperty("call").GetString()).ToList();
}
