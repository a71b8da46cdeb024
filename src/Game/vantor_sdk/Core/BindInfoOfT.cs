namespace VantorSDK.Module.Core;

/// <summary>
/// The binding of type <typeparamref name="T"/>: its owning locator and its resolve strategy (none until
/// one of <see cref="AsSingleton{TImpl}"/>, <see cref="AsTransient{TImpl}"/>, <see cref="FromMethod"/> or
/// <see cref="FromInstance"/> is called). A handle handed out for a type that was already bound is inert:
/// every call on it does nothing, so a chained configuration cannot fail or replace the first binding.
/// </summary>
public sealed class BindInfo<T> : BindInfo, IBindInfo<T>
{
    private readonly IServiceLocator _locator;
    private readonly bool _inert;
    private IResolveStrategy<T>? _strategy;

    public BindInfo(IServiceLocator locator)
        : this(locator, inert: false)
    {
    }

    private BindInfo(IServiceLocator locator, bool inert)
    {
        _locator = locator;
        _inert = inert;
    }

    public override Type BoundType => typeof(T);

    /// <summary>True for the handle of a repeated binding: nothing done on it has any effect.</summary>
    public bool IsInert => _inert;

    internal static BindInfo<T> Inert(IServiceLocator locator) => new(locator, inert: true);

    public IBindInfo<T> AsSingleton<TImpl>(bool lazyInitiate)
        where TImpl : class, T, new()
    {
        if (_inert)
        {
            return this;
        }

        var strategy = new SingletonResolveStrategy<T, TImpl>();
        Replace(strategy);
        if (!lazyInitiate)
        {
            strategy.Resolve(_locator);
        }

        return this;
    }

    public IBindInfo<T> AsTransient<TImpl>()
        where TImpl : class, T, new()
    {
        if (!_inert)
        {
            Replace(new TransientResolveStrategy<T, TImpl>());
        }

        return this;
    }

    public IBindInfo<T> FromMethod(Func<T>? getter)
    {
        if (!_inert)
        {
            Replace(new MethodResolveStrategy<T>(getter));
        }

        return this;
    }

    public IBindInfo<T> FromInstance(T instance)
    {
        if (!_inert)
        {
            Replace(new InstanceResolveStrategy<T>(instance));
        }

        return this;
    }

    public T? Resolve() => _strategy is null ? default : _strategy.Resolve(_locator);

    public override M? Resolve<M>()
        where M : default
    {
        if (!typeof(M).IsAssignableFrom(typeof(T)))
        {
            return default;
        }

        var value = Resolve();
        return value is M m ? m : default;
    }

    internal override void DisposeStrategy()
    {
        (_strategy as IDisposable)?.Dispose();
        _strategy = null;
    }

    private void Replace(IResolveStrategy<T> strategy)
    {
        (_strategy as IDisposable)?.Dispose();
        _strategy = strategy;
    }
}
