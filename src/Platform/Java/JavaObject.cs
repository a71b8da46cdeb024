namespace Fletchline.Platform.Java;

/// <summary>
/// A handle on an instance of a platform class through the Java bridge: made with the class's
/// constructor, or handed back by another call. Release it with Dispose.
/// </summary>
public sealed class JavaObject : IDisposable
{
    private readonly JavaClassStandIn? _class;

    /// <summary>A new instance of <paramref name="className"/> made with <paramref name="args"/>.</summary>
    public JavaObject(string className, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(className);
        _class = JavaBridge.FindClass(className) ?? throw JavaException.NoClass(className);
        Instance = _class.New(args ?? Array.Empty<object?>());
    }

    internal JavaObject(JavaObjectStandIn instance)
    {
        Instance = instance;
        _class = JavaBridge.FindClass(instance.ClassName);
    }

    public string ClassName => Instance.ClassName;

    /// <summary>The stand-in behind the handle (what another bridge call receives when this is an argument).</summary>
    public JavaObjectStandIn Instance { get; }

    public bool IsDisposed { get; private set; }

    public void Call(string method, params object?[] args) => Instance.Call(method, args ?? Array.Empty<object?>());

    public T? Call<T>(string method, params object?[] args) => JavaBridge.Convert<T>(Instance.Call(method, args ?? Array.Empty<object?>()));

    public T? Get<T>(string field) => JavaBridge.Convert<T>(Instance.Get(field));

    /// <summary>A static method of the object's class.</summary>
    public void CallStatic(string method, params object?[] args) =>
        (_class ?? throw JavaException.NoClass(ClassName)).CallStatic(method, args ?? Array.Empty<object?>());

    public T? CallStatic<T>(string method, params object?[] args) =>
        JavaBridge.Convert<T>((_class ?? throw JavaException.NoClass(ClassName)).CallStatic(method, args ?? Array.Empty<object?>()));

    public void Dispose() => IsDisposed = true;
}
