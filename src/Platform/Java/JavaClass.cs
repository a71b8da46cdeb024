namespace Fletchline.Platform.Java;

/// <summary>
/// A handle on a platform class by name, through the Java bridge: static calls and fields. Making one
/// for a class the platform does not have raises <see cref="JavaException"/>. Release it with Dispose.
/// </summary>
public sealed class JavaClass : IDisposable
{
    private readonly JavaClassStandIn _class;

    public JavaClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        _class = JavaBridge.FindClass(className) ?? throw JavaException.NoClass(className);
    }

    public string ClassName => _class.ClassName;

    public bool IsDisposed { get; private set; }

    public void CallStatic(string method, params object?[] args) => _class.CallStatic(method, args ?? Array.Empty<object?>());

    public T? CallStatic<T>(string method, params object?[] args) => JavaBridge.Convert<T>(_class.CallStatic(method, args ?? Array.Empty<object?>()));

    public T? GetStatic<T>(string field) => JavaBridge.Convert<T>(_class.GetStatic(field));

    public void Dispose() => IsDisposed = true;
}
