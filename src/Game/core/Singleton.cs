using Fletchline.Engine;

/// <summary>
/// The game's one way to a manager: a slot per manager type, kept by the running engine, so a runtime
/// made after another one starts with every slot empty and never sees the old runtime's objects.
/// <see cref="I"/> gives the slot's object or, when the slot is empty or its object was destroyed,
/// finds the first active object of the type in the loaded scenes and keeps it; a manager can also
/// put itself in the slot when created. Managers whose static <c>Instance</c> is "the one that
/// registered itself" read <see cref="Registered"/>, which never searches. No duplicate check, no
/// persistence: each manager decides that itself.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component
{
    private static readonly RuntimeLocal<T> Slot = new();

    public static T? I
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (runtime is null)
            {
                return null;
            }

            var i = Slot.Get(runtime);
            if (i == null)
            {
                i = SceneObject.FindFirstOfType<T>();
                Slot.Set(runtime, i);
            }

            return i;
        }

        set => Register(value);
    }

    /// <summary>The object that put itself in the slot (or that <see cref="I"/> found), never searched for; a destroyed one reads as none.</summary>
    public static T? Registered
    {
        get
        {
            var i = Slot.Value;
            return i != null ? i : null;
        }
    }

    /// <summary>Puts <paramref name="instance"/> in the current runtime's slot; null empties it (nothing to empty with no runtime running).</summary>
    public static void Register(T? instance) => Slot.Value = instance;
}
