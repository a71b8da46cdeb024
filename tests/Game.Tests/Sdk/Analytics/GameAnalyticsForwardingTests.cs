/*
 * Starts GameAnalyticsService with different advertising settings, lets the mediation show one
 * paid banner, and compares the client calls in the analytics record. The settings reach the
 * service through the locator, while the banner is driven directly on MediationClient, so it pays
 * whatever the switches say and only the subscription decides what is forwarded.
 */
using System.Text.Json;
using Fletchline.Platform.Ads;
using Fletchline.Platform.Analytics;
using VantorSDK;
using VantorSDK.Module.Analytics;
using VantorSDK.Module.Core;

namespace Fletchline.Game.Tests.Sdk.Analytics;

/// <summary>GameAnalytics forwards the impression revenue of the mediations the advertising settings switch on.</summary>
public sealed class GameAnalyticsForwardingTests
{
    // advertising settings: "none", or the IronSource and AppLovin switches -> the client's calls once a banner has paid
    [Theory]
    [InlineData("none", "initialize")]
    [InlineData("off off", "initialize")]
    [InlineData("on off", "initialize subscribeIronSourceImpressions")]
    [InlineData("off on", "initialize subscribeMaxImpressions ilrdMax")]
    [InlineData("on on", "initialize subscribeIronSourceImpressions subscribeMaxImpressions ilrdMax")]
    public void TheClientForwardsTheImpressionsOfTheMediationsSwitchedOn(string switches, string calls)
    {
        using var game = new GameFixture();
        var locator = new ServiceLocator();
        // With "none" the settings are never bound, so the service has to start without them and
        // subscribe to nothing.
        if (switches != "none")
        {
            // The first word is IronSource and the second AppLovin: "off on" doesn't start with
            // "on" but ends with it, so only AppLovin is switched on.
            locator.Bind<AdvertisingSettings>().FromInstance(new AdvertisingSettings
            {
                IsIronSourceEnabled = switches.StartsWith("on", StringComparison.Ordinal),
                IsAppLovinEnabled = switches.EndsWith("on", StringComparison.Ordinal),
            });
        }

        var service = new GameAnalyticsService();
        service.ResolveDependencies(locator);
        // Comes before the banner is shown, so that the subscription is in place when the
        // impression is paid.
        service.Initialize(false);
        var mediation = MediationClient.Current;
        mediation.Initialize(new[] { "banner" });
        mediation.CreateBanner("banner", 7);
        mediation.ShowBanner("banner");
        // The banner pays only once it has loaded; the extra half second carries the game past
        // that moment.
        game.Host.StepSeconds(MediationClient.LoadSeconds + 0.5f);

        var lines = AnalyticsRecord.Lines.Select(l => JsonDocument.Parse(l).RootElement).Where(l => l.GetProperty("service").GetString() == "GameAnalytics").ToList();
        // Joined in file order, so a second ilrdMax or a changed order of subscriptions fails as
        // well.
        Assert.Equal(calls, string.Join(' ', lines.Select(l => l.GetProperty("call").GetString())));
        if (calls.EndsWith("ilrdMax", StringComparison.Ordinal))
        {
            Assert.Equal(
                "{\"adFormat\":\"BANNER\",\"networkName\":\"Desktop\",\"networkPlacement\":\"Desktop-banner\",\"placement\":\"\",\"revenue\":0.01}",
                lines[^1].GetProperty("properties").GetRawText());
        }
    }
}
