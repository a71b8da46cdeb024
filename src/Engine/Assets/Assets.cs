namespace Fletchline.Engine;

/// <summary>
/// Static view of the current runtime's asset registry (<see cref="EngineRuntime.Assets"/>): assets by
/// type and name, a missing one yields a visible placeholder and one log line naming it. Needs a
/// running runtime.
/// </summary>
public static class Assets
{
    private static AssetRegistry R => EngineRuntime.Require().Assets;

    public static void Register(Asset asset) => R.Register(asset);

    /// <inheritdoc cref="AssetRegistry.SetProvider{T}(Func{string, T})"/>
    public static void SetProvider<T>(Func<string, T?> provider)
        where T : Asset => R.SetProvider(provider);

    /// <inheritdoc cref="AssetRegistry.SetFallback{T}(Func{string, T})"/>
    public static void SetFallback<T>(Func<string, T> fallback)
        where T : Asset => R.SetFallback(fallback);

    public static bool TryGet<T>(string name, out T asset)
        where T : Asset => R.TryGet(name, out asset);

    /// <inheritdoc cref="AssetRegistry.Get{T}(string)"/>
    public static T? Get<T>(string name)
        where T : Asset => R.Get<T>(name);

    public static Asset? Get(Type type, string name) => R.Get(type, name);

    /// <summary>Forgets every registered asset of the current runtime (providers and fallbacks stay); nothing to do without one.</summary>
    public static void Clear() => EngineRuntime.Current?.Assets.Clear();
}
