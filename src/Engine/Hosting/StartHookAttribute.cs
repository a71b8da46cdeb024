namespace Fletchline.Engine.Hosting;

/// <summary>
/// Marks a static, parameterless method that the host runs once when the game starts, in the given
/// phase. Hooks of one phase run in no promised order, so none may depend on another.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class StartHookAttribute : Attribute
{
    public StartHookAttribute(StartHookPhase phase)
    {
        Phase = phase;
    }

    public StartHookPhase Phase { get; }
}
