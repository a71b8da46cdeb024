/*
 * Announces the overall outcome of starting a set of services.
 */
namespace VantorSDK.Module.Core;

public interface IInitializationResultNotifier
{
    event Action<InitializationStatus>? OnInitialized;
}
