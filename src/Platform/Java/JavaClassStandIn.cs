namespace Fletchline.Platform.Java;

/// <summary>
/// The desktop's stand-in for one platform class that the game reaches by name through the Java
/// bridge: its static methods and fields, and its constructor. Anything not overridden raises the
/// <see cref="JavaException"/> the platform would.
/// </summary>
public abstract class JavaClassStandIn
{
    protected JavaClassStandIn(string className)
    {
        ClassName = className;
    }

    /// <summary>The class's full Java name, such as "com.ridovudav.apputility.AppStateListener".</summary>
    public string ClassName { get; }

    public virtual object? CallStatic(string method, object?[] args) => throw JavaException.NoMethod(ClassName, method);

    public virtual object? GetStatic(string field) => throw JavaException.NoField(ClassName, field);

    /// <summary>A new instance, as the class's constructor with these arguments would make it.</summary>
    public virtual JavaObjectStandIn New(object?[] args) => throw JavaException.NoMethod(ClassName, "<init>");
}
