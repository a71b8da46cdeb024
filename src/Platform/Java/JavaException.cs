namespace Fletchline.Platform.Java;

/// <summary>What the platform's Java bridge raises for a class, method or field it does not know.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public JavaException()
    {
    }

    internal static JavaException NoClass(string className) => new($"java.lang.ClassNotFoundException: {className}");

    internal static JavaException NoMethod(string className, string method) => new($"java.lang.NoSuchMethodError: no method '{method}' on {className}");

    internal static JavaException NoField(string className, string field) => new($"java.lang.NoSuchFieldError: no field '{field}' on {className}");
}
