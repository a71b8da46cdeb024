namespace Fletchline.Engine;

/// <summary>
/// The asset registry: assets by type and name. A provider per type can make assets on demand
/// (built-in meshes, materials read from content). A missing asset yields a visible placeholder
/// from the type's fallback and one log line naming it.
/// </summary>
public static class Assets
{
    private static readonly Dictionary<(Type, string), Asset> Registry = new();
    private static readonly Dictionary<Type, Func<string, Asset?>> Providers = new();
    private static readonly Dictionary<Type, Func<string, Asset>> Fallbacks = new();
    private static readonly object Gate = new();

    public static void Register(Asset asset)
    {
        lock (Gate)
        {
            Registry[(asset.GetType(), asset.Name)] = asset;
            for (var t = asset.GetType().BaseType; t is not null && t != typeof(Asset); t = t.BaseType)
            {
                Registry.TryAdd((t, asset.Name), asset);
            }
        }
    }

    /// <summary>Sets how assets of a type are made on first request (null when the name is unknown).</summary>
    public static void SetProvider<T>(Func<string, T?> provider)
        where T : Asset
    {
        lock (Gate)
        {
            Providers[typeof(T)] = provider;
        }
    }

    /// <summary>Sets the placeholder made for a missing asset of a type.</summary>
    public static void SetFallback<T>(Func<string, T> fallback)
        where T : Asset
    {
        lock (Gate)
        {
            Fallbacks[typeof(T)] = fallback;
        }
    }

    public static bool TryGet<T>(string name, out T asset)
        where T : Asset
    {
        var found = Find(typeof(T), name);
        asset = (found as T)!;
        return asset is not null;
    }

    /// <summary>The asset, or the type's placeholder (logged once) when it does not exist.</summary>
    public static T? Get<T>(string name)
        where T : Asset => (T?)Get(typeof(T), name);

    public static Asset? Get(Type type, string name)
    {
        var found = Find(type, name);
        if (found is not null)
        {
            return found;
        }

        Log.Once($"asset:{type.Name}:{name}", LogLevel.Warning, $"Missing {type.Name} '{name}'; a placeholder is used");
        Func<string, Asset>? fallback;
        lock (Gate)
        {
            Fallbacks.TryGetValue(type, out fallback);
        }

        if (fallback is null)
        {
            return null;
        }

        var placeholder = fallback(name);
        placeholder.Name = name;
        Register(placeholder);
        return placeholder;
    }

    private static Asset? Find(Type type, string name)
    {
        Func<string, Asset?>? provider;
        lock (Gate)
        {
            if (Registry.TryGetValue((type, name), out var a))
            {
                return a;
            }

            Providers.TryGetValue(type, out provider);
        }

        if (provider is null)
        {
            return null;
        }

        var made = provider(name);
        if (made is not null)
        {
            made.Name = name;
            Register(made);
        }

        return made;
    }

    /// <summary>Forgets every registered asset (tests; providers and fallbacks stay).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Registry.Clear();
        }
    }
}
