namespace Fletchline.Engine;

/// <summary>Marks a non-public field as data: the content loader may set it and a clone copies it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentFieldAttribute : Attribute
{
}

/// <summary>Marks a public field or property as run-time state: content cannot set it and a clone does not copy it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonContentAttribute : Attribute
{
}
