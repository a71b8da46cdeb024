namespace VantorSDK.Module.Analytics;

/// <summary>Where the starts of the mediation services are reported.</summary>
public interface IAnalyticsAdMediations
{
    void SendMediationInit(string mediation, string version);

    void SendMediationInitSuccess(string mediation);

    void SendMediationInitFail(string mediation);
}
