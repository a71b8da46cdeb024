using Fletchline.Platform.Analytics;
using VantorSDK.Module.Core;

namespace VantorSDK.Module.Analytics;

/// <summary>Facebook: started through its client, whose answer comes later; it takes no events from the SDK.</summary>
public sealed class FacebookAnalyticsService : AbstractInitializable, IAnalytics, IResolvable
{
    private bool _isTrackingEnabled;

    public string ServiceName => "Facebook";

    public override int Priority => int.MaxValue;

    public void ResolveDependencies(IServiceLocator serviceLocator)
    {
    }

    public override void Initialize(bool isTrackingEnabled)
    {
        base.Initialize(isTrackingEnabled);
        Vantor.Logger.LogInfo("Initialize " + ServiceName, null);
        _isTrackingEnabled = isTrackingEnabled;
        FacebookClient.Init(OnInitComplete);
    }

    public void SetFBAdvertiserTracking(bool value)
    {
        FacebookClient.SetAdvertiserTracking(value);
        FacebookClient.SetAdvertiserIdCollection(value);
    }

    public void SendEvent(string name, IDictionary<string, object?> properties) => Vantor.Logger.LogError("Facebook Analytics event sending not supported", null);

    // Touches only the client and this service's own answer, so an answer after a scene load is harmless.
    private void OnInitComplete()
    {
        SetFBAdvertiserTracking(_isTrackingEnabled);
        if (FacebookClient.IsInitialized)
        {
            FacebookClient.ActivateApp();
            InvokeOnServiceInitialized(InitializationStatus.Success);
        }
        else
        {
            Vantor.Logger.LogError("Facebook SDK is not initialized", null);
            InvokeOnServiceInitialized(InitializationStatus.Failed);
        }
    }
}
