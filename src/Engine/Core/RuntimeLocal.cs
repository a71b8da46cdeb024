namespace Fletchline.Engine;

/// <summary>
/// A value that every runtime keeps for itself, for the static facades that game code reaches
/// state through (a manager's one instance, a class-wide table, a static event's listeners): the
/// facade keeps one of these in a static field and reads and writes the current runtime's value.
/// The static field holds only a slot number, so a new runtime starts with nothing in the slot and
/// disposing one leaves nothing behind. Main thread only; a read allocates nothing.
/// </summary>
public sealed class RuntimeLocal<T>
    where T : class
{
    private readonly int _slot = EngineRuntime.AllocateLocalSlot();

    /// <summary>The current runtime's value; null when none is set or no runtime is running.</summary>
    public T? Value
    {
        get => EngineRuntime.Current is { } runtime ? Get(runtime) : null;
        set
        {
            if (EngineRuntime.Current is { } runtime)
            {
                Set(runtime, value);
            }
            else if (value is not null)
            {
                throw new InvalidOperationException("No engine runtime is running; create an EngineRuntime (or a host) first.");
            }
        }
    }

    public T? Get(EngineRuntime runtime) => (T?)runtime.GetLocal(_slot);

    public void Set(EngineRuntime runtime, T? value) => runtime.SetLocal(_slot, value);

    /// <summary>The runtime's value, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrCreate(EngineRuntime runtime, Func<T> create)
    {
        if (Get(runtime) is { } existing)
        {
            return existing;
        }

        var made = create();
        Set(runtime, made);
        return made;
    }
}
