using Fletchline.Engine;

/// <summary>A scene marker for a developer checking references; it does nothing.</summary>
public sealed class CheckObjectReference : Component
{
}
