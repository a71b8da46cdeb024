namespace Fletchline.Engine.Hosting;

/// <summary>The cover that is up in a runtime (at most one), raised and dropped by the platform layer.</summary>
public static class ScreenCover
{
    private static readonly RuntimeLocal<IScreenCover> Active = new();

    /// <summary>The cover up in <paramref name="runtime"/>, or null.</summary>
    public static IScreenCover? Of(EngineRuntime runtime) => Active.Get(runtime);

    /// <summary>Puts <paramref name="cover"/> over the current runtime's game (replacing any other).</summary>
    public static void Raise(IScreenCover cover)
    {
        ArgumentNullException.ThrowIfNull(cover);
        Active.Set(EngineRuntime.Require(), cover);
    }

    /// <summary>Takes <paramref name="cover"/> down, if it is the one up.</summary>
    public static void Drop(IScreenCover cover)
    {
        var runtime = EngineRuntime.Current;
        if (runtime is not null && ReferenceEquals(Active.Get(runtime), cover))
        {
            Active.Set(runtime, null);
        }
    }
}
