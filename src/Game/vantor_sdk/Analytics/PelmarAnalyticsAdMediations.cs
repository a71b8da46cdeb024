/*
 * Binds the shared ad-mediation reporting of its base class to one back end.
 */
namespace VantorSDK.Module.Analytics;

public sealed class PelmarAnalyticsAdMediations : AbstractAnalyticsAdMediations
{
    public PelmarAnalyticsAdMediations(IAnalytics analytics)
        : base(analytics)
    {
    }
}
