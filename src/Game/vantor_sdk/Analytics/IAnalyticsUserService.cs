using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>The shared user service: the back ends' user adapters and the device record.</summary>
public interface IAnalyticsUserService
{
    IUserAnalyticsInfo? UserAnalyticsInfo { get; }

    void AddAnalyticsUser(IAnalyticsUser analyticsUser);

    void SendUserInfo();

    void SendVantorSdkInited(IVantorInitInfo initInfo);

    void AddAnalyticsConversion(IAnalyticsConversion analyticsConversion);

    void RegisterConversionSource(IConversionSource conversionSource);
}
