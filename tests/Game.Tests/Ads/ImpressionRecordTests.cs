/*
 * Checks that AppLovinAdActionParams records filled from the same ad info and country share one
 * set of parameters, and that a later write to one of them leaves the other as it was. One test
 * fills four records, changes the second and compares the rest.
 */
using Fletchline.Platform.Ads;
using VantorSDK.Module.AppLovin;

namespace Fletchline.Game.Tests.Ads;

/// <summary>The impression parameters of ad action records that come from one ad info: made once, and never changed under a record that kept them.</summary>
public sealed class ImpressionRecordTests
{
    private static readonly MediationAdInfo Banner = new("banner-unit", "BANNER", "Desktop", "Desktop-banner", "game", 0.002);

    private static AppLovinAdActionParams Paid(MediationAdInfo info, string? country)
    {
        var record = new AppLovinAdActionParams();
        record.SetImpressionParameters(info, country);
        return record;
    }

    [Fact]
    public void RecordsOfOneInfoHoldTheSameParametersAndOneSetLaterChangesOnlyItsOwn()
    {
        var first = Paid(Banner, "DE");
        var second = Paid(Banner, "DE");
        // The check is by reference: equal contents in two separate sets would fail it.
        Assert.Same(first.GetImpressionParameters(), second.GetImpressionParameters());
        var otherCountry = Paid(Banner, "FR");
        var otherInfo = Paid(Banner with { Placement = "menu" }, "DE");
        // ToList copies the entries before the writes. Holding the returned set instead would
        // compare it with itself below.
        var kept = first.GetImpressionParameters().ToList();

        second.SetImpressionParameter("extra", "x");
        // Filling the record again overwrites the info's values, such as revenue 0.002 to 0.5, but
        // keeps the "extra" entry set before it.
        second.SetImpressionParameters(Banner with { Revenue = 0.5 }, "DE");

        Assert.Equal(kept, first.GetImpressionParameters());
        Assert.Equal(7, kept.Count);
        Assert.Equal("DE", first.GetImpressionParameters()[AppLovinConstants.ImpressionParameters.CountryCode]);
        Assert.Equal("FR", otherCountry.GetImpressionParameters()[AppLovinConstants.ImpressionParameters.CountryCode]);
        Assert.Equal("menu", otherInfo.GetImpressionParameters()[AppLovinConstants.ImpressionParameters.Placement]);
        Assert.Equal("x", second.GetImpressionParameters()["extra"]);
        Assert.Equal(0.5, second.GetImpressionParameters()[AppLovinConstants.ImpressionParameters.Revenue]);
        Assert.Equal(0.002, first.GetImpressionParameters()[AppLovinConstants.ImpressionParameters.Revenue]);
    }
}
