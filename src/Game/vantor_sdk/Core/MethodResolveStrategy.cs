namespace VantorSDK.Module.Core;

/// <summary>Resolves by calling its getter every time; nothing without one.</summary>
public sealed class MethodResolveStrategy<T> : IResolveStrategy<T>, IDisposable
{
    private Func<T>? _getter;

    public MethodResolveStrategy(Func<T>? getter)
    {
        _getter = getter;
    }

    public T? Resolve(IServiceLocator serviceLocator) => _getter is null ? default : _getter();

    public void Dispose() => _getter = null;
}
