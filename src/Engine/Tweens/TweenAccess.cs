namespace Fletchline.Engine;

/// <summary>
/// Where a tween's value lives: a shared <see cref="TweenChannel{T}"/> on a host object, or a getter
/// and setter of the caller's own.
/// </summary>
internal readonly struct TweenAccess<T>
    where T : struct
{
    private readonly object? _host;
    private readonly TweenChannel<T>? _channel;
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;

    public TweenAccess(object host, TweenChannel<T> channel)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _channel = channel ?? throw new ArgumentNullException(nameof(channel));
        _getter = null;
        _setter = null;
    }

    public TweenAccess(Func<T> getter, Action<T> setter)
    {
        _host = null;
        _channel = null;
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
    }

    public bool IsSet => _channel is not null || _getter is not null;

    public T Read() => _channel is not null ? _channel.Read(_host!) : _getter!();

    public void Write(T value)
    {
        if (_channel is not null)
        {
            _channel.Write(_host!, value);
        }
        else
        {
            _setter!(value);
        }
    }
}
