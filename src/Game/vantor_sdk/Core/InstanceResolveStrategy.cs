namespace VantorSDK.Module.Core;

/// <summary>Resolves to the one object it was given.</summary>
public sealed class InstanceResolveStrategy<T> : IResolveStrategy<T>, IDisposable
{
    private T? _instance;

    public InstanceResolveStrategy(T instance)
    {
        _instance = instance;
    }

    public T? Resolve(IServiceLocator serviceLocator) => _instance;

    public void Dispose() => _instance = default;
}
