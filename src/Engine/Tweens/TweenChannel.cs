namespace Fletchline.Engine;

/// <summary>
/// One property a tween reads and writes on the object it is given (a transform's local scale, a
/// renderer's colour...). A channel is a shared, stateless singleton, so a tween of a common property
/// costs the tween alone: no pair of closures, no per-object accessors.
/// </summary>
internal abstract class TweenChannel<T>
    where T : struct
{
    public abstract T Read(object host);

    public abstract void Write(object host, T value);
}

/// <summary>A channel written as its property's read and write on the host's type (both static lambdas, made once).</summary>
internal sealed class PropertyChannel<THost, T>(Func<THost, T> read, Action<THost, T> write) : TweenChannel<T>
    where THost : class
    where T : struct
{
    public override T Read(object host) => read((THost)host);

    public override void Write(object host, T value) => write((THost)host, value);
}
