namespace Fletchline.Platform.Java;

/// <summary>The desktop's stand-in for one instance of a platform class: its methods and fields by name.</summary>
public abstract class JavaObjectStandIn
{
    protected JavaObjectStandIn(string className)
    {
        ClassName = className;
    }

    public string ClassName { get; }

    public virtual object? Call(string method, object?[] args) => throw JavaException.NoMethod(ClassName, method);

    public virtual object? Get(string field) => throw JavaException.NoField(ClassName, field);
}
