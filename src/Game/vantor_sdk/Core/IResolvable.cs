namespace VantorSDK.Module.Core;

/// <summary>A service that fetches its own dependencies from the locator when the locator makes it.</summary>
public interface IResolvable
{
    void ResolveDependencies(IServiceLocator serviceLocator);
}
