namespace VantorSDK.Module.Core;

/// <summary>Makes a new <typeparamref name="TImpl"/> (and resolves its dependencies) on every request.</summary>
public sealed class TransientResolveStrategy<T, TImpl> : IResolveStrategy<T>
    where TImpl : class, T, new()
{
    public T? Resolve(IServiceLocator serviceLocator)
    {
        var made = new TImpl();
        (made as IResolvable)?.ResolveDependencies(serviceLocator);
        return made;
    }
}
