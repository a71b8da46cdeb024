/*
 * Feeds raw JSON text to the AppsFlyer listener and checks which "conversion_info" events come
 * out. The path runs from the listener through AnalyticsUserService and PelmarAnalyticsConversion
 * to a Recorder that fills a shared list. The stored hash decides whether data counts as new, so
 * the tests look at that preference as well as at the events.
 */
using Fletchline.Engine;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>Attribution data from the AppsFlyer listener to "conversion_info", once per distinct data set.</summary>
public sealed class ConversionTests : SdkTest
{
    private readonly List<(string Name, IDictionary<string, object?> Properties)> _sent = new();
    private readonly AppsFlyerListener _listener;

    /// <summary>
    /// Wires the chain from its end: the conversion target is added before the listener is
    /// registered as a source, so nothing raised by the listener can miss it.
    /// </summary>
    public ConversionTests()
    {
        Settings.Use(new Settings());
        _listener = new SceneObject("AppsFlyerListener").AddComponent<AppsFlyerListener>();
        var service = new AnalyticsUserService();
        service.AddAnalyticsConversion(new PelmarAnalyticsConversion(new Recorder(_sent)));
        service.RegisterConversionSource(_listener);
    }

    /// <summary>
    /// The second text lacks the advertising ids and has another is_first_launch, yet counts as the
    /// same data, so none of these may enter the comparison. The keys come out sorted behind
    /// "_service", which stands first although "C" sorts before "_" by character code.
    /// </summary>
    [Fact]
    public void DataIsSentOnceLedByTheSourceNameWithoutItsAdvertisingIdsAndAChangeOnlyInFirstLaunchIsNotNew()
    {
        _listener.onConversionDataSuccess("{\"is_first_launch\":true,\"media_source\":\"x\",\"IDFA\":\"abc\",\"advertising_id\":\"def\",\"Campaign\":\"c1\"}");
        _listener.onConversionDataSuccess("{\"is_first_launch\":false,\"media_source\":\"x\",\"Campaign\":\"c1\"}");

        var (name, properties) = Assert.Single(_sent);
        Assert.Equal("conversion_info", name);
        Assert.Equal(new[] { "_service", "Campaign", "is_first_launch", "media_source" }, properties.Keys);
        Assert.Equal("AppsFlyer", properties["_service"]);
        Assert.True(Prefs.HasKey(AppsFlyerListener.ConversionHashPrefsKey));
    }

    /// <summary>
    /// In turn: only an advertising id, so nothing is left to send; text that doesn't parse; valid
    /// JSON that isn't an object; data with its own "_service"; and two keys that differ only in
    /// case.
    /// </summary>
    [Theory]
    [InlineData("{\"idfa\":\"abc\"}", 0, null)]
    [InlineData("not json", 0, "not a JSON object")]
    [InlineData("[1,2]", 0, "not a JSON object")]
    [InlineData("{\"_service\":\"other\",\"a\":1}", 1, null)]
    [InlineData("{\"a\":1,\"A\":2}", 1, null)]
    public void BadOrEmptyDataRaisesNothingAndTheClashKeepsTheSourceName(string text, int sent, string? error)
    {
        if (error is not null)
        {
            Logs.Expect(error);
        }

        _listener.onConversionDataSuccess(text);

        Assert.Equal(sent, _sent.Count);
        // The input must not be repeated in the log, neither an id nor text that failed to parse.
        Assert.DoesNotContain(Lines, l => l.Text.Contains("abc", StringComparison.Ordinal) || l.Text.Contains("not json", StringComparison.Ordinal));
        if (sent == 1)
        {
            Assert.Equal("AppsFlyer", _sent[0].Properties["_service"]);
            // Keys clash regardless of case and the first one wins: from "a":1 and "A":2 a single
            // entry with 1 is left.
            Assert.Equal(1, _sent[0].Properties.Count(p => string.Equals(p.Key, "a", StringComparison.OrdinalIgnoreCase)));
            Assert.Equal(1, _sent[0].Properties.First(p => string.Equals(p.Key, "a", StringComparison.OrdinalIgnoreCase)).Value);
        }
        else
        {
            // Data that isn't sent leaves no hash behind.
            Assert.False(Prefs.HasKey(AppsFlyerListener.ConversionHashPrefsKey));
        }
    }

    /// <summary>
    /// Pins the 32-bit variant, since stored hashes are compared across launches. For "a" it is
    /// (2166136261 xor 0x61) × 16777619, cut to 32 bits, which gives 0xe40c292c. Both constants
    /// exceed int.MaxValue, hence the unchecked casts to the signed result.
    /// </summary>
    [Fact]
    public void TheHashIsFnv1aOverUtf8()
    {
        Assert.Equal(unchecked((int)2166136261), AppsFlyerListener.Hash(""));
        Assert.Equal(unchecked((int)0xe40c292c), AppsFlyerListener.Hash("a"));
    }

    /// <summary>
    /// Keeps the map it is given without copying it, so the tests see the very object the
    /// conversion sent.
    /// </summary>
    private sealed class Recorder(List<(string, IDictionary<string, object?>)> sent) : IAnalytics
    {
        public string ServiceName => "Recorder";

        public void SendEvent(string name, IDictionary<string, object?> properties) => sent.Add((name, properties));
    }
}
