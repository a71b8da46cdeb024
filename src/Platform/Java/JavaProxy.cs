using System.Reflection;
using Fletchline.Engine;

namespace Fletchline.Platform.Java;

/// <summary>
/// A C# object that implements a platform callback interface through the Java bridge: the platform
/// calls it by method name (<see cref="Invoke"/>), which runs the public instance method of that name
/// and argument count declared on the subclass. A call to a method the subclass lacks is logged and
/// answers null, as the bridge would.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string javaInterface)
    {
        JavaInterface = javaInterface;
    }

    /// <summary>The platform interface's full name, such as "com.ridovudav.apputility.AppStateCallback".</summary>
    public string JavaInterface { get; }

    /// <summary>The platform calls <paramref name="methodName"/> with <paramref name="args"/>.</summary>
    public object? Invoke(string methodName, params object?[] args)
    {
        args ??= Array.Empty<object?>();
        var method = Find(methodName, args.Length);
        if (method is null)
        {
            Log.Warning($"Java bridge: {JavaInterface} has no method '{methodName}' with {args.Length} argument(s) on {GetType().Name}; the call is dropped");
            return null;
        }

        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, $"{GetType().Name}.{methodName} called through the Java bridge");
            return null;
        }
    }

    private MethodInfo? Find(string name, int arity)
    {
        foreach (var m in GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == name && m.GetParameters().Length == arity && m.DeclaringType != typeof(JavaProxy) && m.DeclaringType != typeof(object))
            {
                return m;
            }
        }

        return null;
    }
}
