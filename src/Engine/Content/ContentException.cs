namespace Fletchline.Engine.Content;

/// <summary>
/// A content document that cannot be used: missing or unreadable file, bad JSON, a broken object
/// tree (unknown component type, unknown template, template cycle). The message names the file and,
/// where known, the object, component and field.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException()
    {
    }

    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The content file the fault is in (as the message names it), when known.</summary>
    public string? File { get; init; }

    /// <summary>The line in <see cref="File"/>, from 1, when known.</summary>
    public int? Line { get; init; }

    /// <summary>Where in its document the fault sits (a JSON pointer such as "/objects/3/children/0"), until a line is found for it.</summary>
    internal string? Pointer { get; set; }
}
