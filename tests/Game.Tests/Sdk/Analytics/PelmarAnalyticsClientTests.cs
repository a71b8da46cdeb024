/*
 * Drives the PelmarAnalytics client directly, without the game's adapters, and reads back what it
 * leaves behind. Json.Serialize is checked on its own first, since event properties are recorded
 * in that form. Client calls then end up as JSON lines in AnalyticsRecord, which the tests parse
 * again, while the log text is read through Lines from the base class.
 */
using System.Text.Json;
using Fletchline.Platform;
using Fletchline.Platform.Analytics;
using PelmarAnalyticsSDK;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>The PelmarAnalytics client: its JSON, its instances, and what reaches the plugin and the analytics file.</summary>
public sealed class PelmarAnalyticsClientTests : SdkTest
{
    [Fact]
    public void PropertiesAreWrittenCompactlyNestedMapsAndListsIncludedAndOnlyPrintableAsciiStaysAsIs()
    {
        var nested = new Dictionary<string, object?> { ["a"] = new Dictionary<string, object?> { ["b"] = new List<object?> { 1, 2.5f, "x", true, null } } };

        Assert.Equal("{\"a\":{\"b\":[1,2.5,\"x\",true,null]}}", Json.Serialize(nested));
        Assert.Equal("\"caf\\u00e9\"", Json.Serialize("café"));
        Assert.Equal("\"\\\"\\\\\"", Json.Serialize("\"\\"));
        Assert.Equal("\"a/b\\tc\"", Json.Serialize("a/b\tc"));
    }

    [Fact]
    public void TheDefaultInstanceIsOneObjectHoweverItIsAskedForAndANamedOneIsAnother()
    {
        // Null, the empty string and the Instance property all lead to the same object. Code that
        // configures one of them therefore configures the others too.
        var first = PelmarAnalytics.GetInstance(null);

        Assert.Same(first, PelmarAnalytics.GetInstance(""));
        Assert.Same(first, PelmarAnalytics.Instance);
        Assert.NotSame(first, PelmarAnalytics.GetInstance("other"));
        Assert.Same(PelmarAnalytics.GetInstance("other"), PelmarAnalytics.GetInstance("other"));
    }

    [Fact]
    public void EachCallIsOneLineWithThePluginsMethodTheJsonAsSentAndTheKeysOnlyAsSetOrEmpty()
    {
        // Four calls here and one event after them give six lines: fetching the client adds
        // "setLibraryName" ahead of "setServer", and Init writes both "init" and
        // "enableForegroundTracking".
        var client = PelmarAnalytics.Instance;
        client.SetServer("EU1");
        client.Init("secret-api-key", "player-id-1234");
        client.SendEvent("plain", null);
        // Changed between the two events, so "online" must be true on the first and false on the
        // second: it is taken at the moment of sending.
        Reachability.Current = NetworkReachability.NotReachable;
        client.SendEvent("game_start_level", new Dictionary<string, object?> { ["level_number"] = 1, ["level_id"] = "1" });

        var lines = AnalyticsRecord.Lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(new[] { "setLibraryName", "setServer", "init", "enableForegroundTracking", "logEvent", "logEvent" }, lines.Select(l => l.GetProperty("call").GetString()));
        Assert.Equal(Enumerable.Range(1, 6).Select(i => (long)i), lines.Select(l => l.GetProperty("seq").GetInt64()));
        Assert.All(lines, l => Assert.Equal("PelmarAnalytics", l.GetProperty("service").GetString()));
        // The key and the player id are recorded only as "(set)". The two checks below search both
        // the file and the log for parts of the real values.
        Assert.Equal("(set)", lines[2].GetProperty("apiKey").GetString());
        Assert.Equal("(set)", lines[2].GetProperty("userId").GetString());
        Assert.DoesNotContain(AnalyticsRecord.Lines, l => l.Contains("secret", StringComparison.Ordinal) || l.Contains("1234", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.Text.Contains("secret", StringComparison.Ordinal) || l.Text.Contains("1234", StringComparison.Ordinal));
        // Null properties are written as an empty object, so a reader can count on "properties"
        // being there for an event. GetRawText compares the exact text, so key order and spacing
        // count as well.
        Assert.Equal("{}", lines[4].GetProperty("properties").GetRawText());
        Assert.True(lines[4].GetProperty("online").GetBoolean());
        Assert.Equal("game_start_level", lines[5].GetProperty("event").GetString());
        Assert.Equal("{\"level_number\":1,\"level_id\":\"1\"}", lines[5].GetProperty("properties").GetRawText());
        Assert.False(lines[5].GetProperty("online").GetBoolean());
    }

    [Fact]
    public void EnableLogIsWrittenBeforeTheSwitchChanges()
    {
        var client = PelmarAnalytics.Instance;
        // The message is written under the old state of the switch. Turning logging off therefore
        // leaves a line, while turning it back on leaves none.
        client.EnableLog(false);
        client.EnableLog(true);
        client.EnableLog(false);

        // Logging is on in a debug build: the first and last calls are written, the middle one is not.
        Assert.Equal(new[] { "PELMARANALYTICS: EnableLog False", "PELMARANALYTICS: EnableLog False" }, Lines.Where(l => l.Text.Contains("EnableLog", StringComparison.Ordinal)).Select(l => l.Text));
    }
}
