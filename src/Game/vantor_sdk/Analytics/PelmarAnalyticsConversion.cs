/*
 * Passes the back end to AbstractAnalyticsConversion, which supplies all the behaviour.
 */
namespace VantorSDK.Module.Analytics;

public sealed class PelmarAnalyticsConversion : AbstractAnalyticsConversion
{
    public PelmarAnalyticsConversion(IAnalytics analytics)
        : base(analytics)
    {
    }
}
