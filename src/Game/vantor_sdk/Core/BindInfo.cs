namespace VantorSDK.Module.Core;

/// <summary>One binding of the locator, without its type: what <see cref="ServiceLocator"/> keeps per bound type.</summary>
public abstract class BindInfo
{
    /// <summary>The bound type (the key the binding is stored under).</summary>
    public abstract Type BoundType { get; }

    /// <summary>The binding's object as an <typeparamref name="M"/> when the bound type is one, else null.</summary>
    public abstract M? Resolve<M>();

    internal abstract void DisposeStrategy();
}
