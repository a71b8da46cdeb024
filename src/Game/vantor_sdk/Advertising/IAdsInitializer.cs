namespace VantorSDK.Module.Advertising;

/// <summary>A module that its mediation service starts once the service itself has started.</summary>
public interface IAdsInitializer
{
    void Initialize();
}
