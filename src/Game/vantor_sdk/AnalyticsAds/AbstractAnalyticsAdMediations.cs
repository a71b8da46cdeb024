/*
 * Reports how the start of an ad mediation went, as one event for the attempt and one for its
 * success or failure. Each method builds a new map and sends it at once through the back end given
 * to the constructor; no state links the calls, so the mediation name is what ties an outcome to
 * its attempt.
 */
namespace VantorSDK.Module.Analytics;

/// <summary>Sends the mediation start events of one back end.</summary>
public abstract class AbstractAnalyticsAdMediations : IAnalyticsAdMediations
{
    public const string InitEventName = "med_sdk_init";
    public const string InitSuccessEventName = "med_sdk_init_success";
    public const string InitFailEventName = "med_sdk_init_error";
    public const string MediationParameter = "med";
    public const string VersionParameter = "ver";

    protected readonly IAnalytics analytics;

    protected AbstractAnalyticsAdMediations(IAnalytics analytics)
    {
        this.analytics = analytics;
    }

    /// <summary>
    /// The only one of the three events that carries the version.
    /// </summary>
    public virtual void SendMediationInit(string mediation, string version) =>
        analytics.SendEvent(InitEventName, new Dictionary<string, object?> { [MediationParameter] = mediation, [VersionParameter] = version });

    public virtual void SendMediationInitSuccess(string mediation) =>
        analytics.SendEvent(InitSuccessEventName, new Dictionary<string, object?> { [MediationParameter] = mediation });

    public virtual void SendMediationInitFail(string mediation) =>
        analytics.SendEvent(InitFailEventName, new Dictionary<string, object?> { [MediationParameter] = mediation });
}
