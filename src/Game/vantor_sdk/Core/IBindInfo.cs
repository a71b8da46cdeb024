namespace VantorSDK.Module.Core;

/// <summary>A binding handle: the first four choose how the type resolves and return the same handle.</summary>
public interface IBindInfo<T>
{
    IBindInfo<T> AsSingleton<TImpl>(bool lazyInitiate)
        where TImpl : class, T, new();

    IBindInfo<T> AsTransient<TImpl>()
        where TImpl : class, T, new();

    IBindInfo<T> FromMethod(Func<T>? getter);

    IBindInfo<T> FromInstance(T instance);

    T? Resolve();
}
