namespace VantorSDK.Module.Core;

/// <summary>Makes one <typeparamref name="TImpl"/> on the first request (resolving its dependencies once) and returns it ever after.</summary>
public sealed class SingletonResolveStrategy<T, TImpl> : IResolveStrategy<T>, IDisposable
    where TImpl : class, T, new()
{
    private TImpl? _singleton;
    private bool _isInitialised;

    public T? Resolve(IServiceLocator serviceLocator)
    {
        if (!_isInitialised)
        {
            // Marked first: a service that resolves itself while resolving its dependencies gets the same object.
            _isInitialised = true;
            _singleton = new TImpl();
            (_singleton as IResolvable)?.ResolveDependencies(serviceLocator);
        }

        return _singleton;
    }

    public void Dispose()
    {
        _singleton = null;
        _isInitialised = false;
    }
}
