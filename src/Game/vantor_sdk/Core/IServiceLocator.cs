namespace VantorSDK.Module.Core;

/// <summary>Where every SDK service, setting and support component is bound by type and resolved by type.</summary>
public interface IServiceLocator
{
    IBindInfo<T> Bind<T>();

    /// <summary>The object bound under exactly <typeparamref name="T"/>, or null when nothing is.</summary>
    T? Resolve<T>();

    /// <summary>Every binding whose bound type is a <typeparamref name="T"/>, in binding order, resolved as the sequence is read.</summary>
    IEnumerable<T> ResolveMany<T>();

    void AddInstaller(IServiceInstaller? installer);
}
