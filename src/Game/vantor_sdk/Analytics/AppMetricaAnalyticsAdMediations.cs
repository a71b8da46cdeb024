/*
 * Hands the analytics to the base class and overrides nothing.
 */
namespace VantorSDK.Module.Analytics;

public sealed class AppMetricaAnalyticsAdMediations : AbstractAnalyticsAdMediations
{
    public AppMetricaAnalyticsAdMediations(IAnalytics analytics)
        : base(analytics)
    {
    }
}
