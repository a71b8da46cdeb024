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
}
