/*
 * Measures the memory cost of sending an event through PelmarAnalytics and checks that reused
 * buffers don't mix one event's text with another's. The fixture runs with a real data directory,
 * so sending includes the analytics file. Warm-up events come first, then one measured event, then
 * a long and a short one, and last the recorded lines are parsed and compared in order.
 */
using System.Text.Json;
using Fletchline.Platform;
using Fletchline.Platform.Analytics;
using Fletchline.Testing;
using PelmarAnalyticsSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>An event sent mid-run, with the analytics file in a data folder as in the game.</summary>
public sealed class PelmarAnalyticsEventBytesTests : RuntimeFixture
{
    /// <summary>
    /// Static because the base constructor call uses it, where instance members can't be reached.
    /// The GUID keeps parallel or repeated runs out of each other's folder.
    /// </summary>
    private static readonly string Dir = Path.Combine(Path.GetTempPath(), "fletchline-pelmar-" + Guid.NewGuid().ToString("N"));

    public PelmarAnalyticsEventBytesTests()
        : base(o => o.DataDirectory = Dir)
    {
    }

    [Fact]
    public void AWarmEventAllocatesNothingAndEachLineHoldsItsOwnEventsJson()
    {
        var client = PelmarAnalytics.Instance;
        client.EnableLog(false);
        // The measured block counts the test's own allocations too, so the changing number goes
        // through one kept box instead of being boxed anew on each assignment.
        var properties = new Dictionary<string, object?> { ["level_number"] = BoxedInts.Of(3), ["level_id"] = "3" };
        object? box = null;
        for (int i = 0; i < 3; i++)
        {
            properties["d"] = KeptBox.Set(ref box, 0.25f);
            client.SendEvent(PelmarAnalyticsConstants.EventName.Heartbeat, properties);
        }

        long bytes = Allocations.During(() =>
        {
            properties["d"] = KeptBox.Set(ref box, 1.5f);
            client.SendEvent(PelmarAnalyticsConstants.EventName.Heartbeat, properties);
        });

        // A longer text than the kept one had room for, then a shorter one after it.
        properties["note"] = new string('x', 3000);
        client.SendEvent("long", properties);
        client.SendEvent("short", new Dictionary<string, object?> { ["a"] = 1 });

        Assert.Equal(0, bytes);
        // Setup lines such as "setLibraryName" are filtered out, which leaves four heartbeats, the
        // long event and the short one.
        var sent = AnalyticsRecord.Lines.Select(l => JsonDocument.Parse(l).RootElement).Where(l => l.GetProperty("call").GetString() == "logEvent").ToList();
        // The first three lines still read 0.25 although the same map later holds 1.5, so the text
        // is fixed when the event is sent. The last line must be just {"a":1}, with nothing left
        // over from the 3000-character note.
        Assert.Equal(
            new[]
            {
                "{\"level_number\":3,\"level_id\":\"3\",\"d\":0.25}",
                "{\"level_number\":3,\"level_id\":\"3\",\"d\":0.25}",
                "{\"level_number\":3,\"level_id\":\"3\",\"d\":0.25}",
                "{\"level_number\":3,\"level_id\":\"3\",\"d\":1.5}",
                Json.Serialize(properties),
                "{\"a\":1}",
            },
            sent.Select(l => l.GetProperty("properties").GetRawText()));
    }
}
