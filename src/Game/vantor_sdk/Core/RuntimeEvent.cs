using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>
/// The listeners of one of the SDK's static events, kept with the running engine so that a game
/// started after another (a test, a restart) hears nothing of the old one's listeners. Raised
/// listener by listener: one that throws is logged and the others still hear it.
/// </summary>
internal sealed class RuntimeEvent<T>
    where T : Delegate
{
    private readonly RuntimeLocal<T> _listeners = new();

    public T? Listeners => _listeners.Value;

    public void Add(T? handler)
    {
        if (handler is not null)
        {
            _listeners.Value = (T?)Delegate.Combine(_listeners.Value, handler);
        }
    }

    public void Remove(T? handler)
    {
        if (handler is not null && EngineRuntime.Current is not null)
        {
            _listeners.Value = (T?)Delegate.Remove(_listeners.Value, handler);
        }
    }

    public void Clear()
    {
        if (EngineRuntime.Current is not null)
        {
            _listeners.Value = null;
        }
    }

    public void Raise(Action<T> call, string what)
    {
        var handlers = _listeners.Value;
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                call((T)d);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, what);
            }
        }
    }

    /// <summary>As <see cref="Raise(Action{T}, string)"/>, handing <paramref name="argument"/> to <paramref name="call"/>: a call made once (static) and its argument, with nothing made per raise.</summary>
    public void Raise<TArgument>(Action<T, TArgument> call, TArgument argument, string what)
    {
        var handlers = _listeners.Value;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                call(handler, argument);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, what);
            }
        }
    }
}
