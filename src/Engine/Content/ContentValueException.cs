namespace Fletchline.Engine.Content;

/// <summary>A value that does not fit its field; caught at the field, reported with its location, and the field is skipped.</summary>
internal sealed class ContentValueException : Exception
{
    public ContentValueException(string field, string message)
        : base(message)
    {
        Field = field;
    }

    /// <summary>The field and the part of its value at fault, as in "Items[2].Speed".</summary>
    public string Field { get; }
}
