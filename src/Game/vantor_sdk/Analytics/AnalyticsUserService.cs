using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>Hands the device record and the SDK's start-up data to each user adapter in the order they were added.</summary>
public sealed class AnalyticsUserService : IAnalyticsUserService, IResolvable
{
    private readonly List<IAnalyticsUser> _analyticsUsers = new();

    public IUserAnalyticsInfo? UserAnalyticsInfo { get; private set; }

    public void ResolveDependencies(IServiceLocator serviceLocator) => UserAnalyticsInfo = serviceLocator.Resolve<IUserAnalyticsInfo>();

    public void AddAnalyticsUser(IAnalyticsUser analyticsUser)
    {
        if (!_analyticsUsers.Contains(analyticsUser))
        {
            _analyticsUsers.Add(analyticsUser);
        }
    }

    public void SendUserInfo()
    {
        if (UserAnalyticsInfo is not { } info)
        {
            return;
        }

        foreach (var user in _analyticsUsers)
        {
            user.SendUserInfo(info, new Dictionary<string, object>());
        }
    }

    public void SendVantorSdkInited(IVantorInitInfo initInfo)
    {
        foreach (var user in _analyticsUsers)
        {
            user.SendVantorSdkInited(initInfo);
        }
    }
}
