namespace Fletchline.Engine;

/// <summary>
/// A runtime's named assets by type and name (<see cref="EngineRuntime.Assets"/>; game code uses the
/// <see cref="Assets"/> facade). A provider per type can make assets on demand (built-in meshes,
/// clips read from the sounds folder). A missing asset yields a visible placeholder from the type's
/// fallback and one log line naming it.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(Type, string), Asset> _registry = new();
    private readonly Dictionary<Type, Func<string, Asset?>> _providers = new();
    private readonly Dictionary<Type, Func<string, Asset>> _fallbacks = new();
    private readonly Dictionary<string, Asset> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _pathFaults = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    internal AssetRegistry()
    {
    }

    public void Register(Asset asset)
    {
        lock (_gate)
        {
            _registry[(asset.GetType(), asset.Name)] = asset;
            for (var t = asset.GetType().BaseType; t is not null && t != typeof(Asset); t = t.BaseType)
            {
                _registry.TryAdd((t, asset.Name), asset);
            }
        }
    }

    /// <summary>Sets how assets of a type are made on first request (null when the name is unknown).</summary>
    public void SetProvider<T>(Func<string, T?> provider)
        where T : Asset
    {
        lock (_gate)
        {
            _providers[typeof(T)] = provider;
        }
    }

    /// <summary>True when assets of the type are made on request.</summary>
    public bool HasProvider<T>()
        where T : Asset
    {
        lock (_gate)
        {
            return _providers.ContainsKey(typeof(T));
        }
    }

    /// <summary>Sets the placeholder made for a missing asset of a type.</summary>
    public void SetFallback<T>(Func<string, T> fallback)
        where T : Asset
    {
        lock (_gate)
        {
            _fallbacks[typeof(T)] = fallback;
        }
    }

    public bool TryGet<T>(string name, out T asset)
        where T : Asset
    {
        var found = Find(typeof(T), name);
        asset = (found as T)!;
        return asset is not null;
    }

    /// <summary>The asset, or the type's placeholder (logged once) when it does not exist.</summary>
    public T? Get<T>(string name)
        where T : Asset => (T?)Get(typeof(T), name);

    public Asset? Get(Type type, string name)
    {
        var found = Find(type, name);
        if (found is not null)
        {
            return found;
        }

        Log.Once($"asset:{type.Name}:{name}", LogLevel.Warning, $"Missing {type.Name} '{name}'; a placeholder is used");
        Func<string, Asset>? fallback;
        lock (_gate)
        {
            _fallbacks.TryGetValue(type, out fallback);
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

    /// <summary>Makes <paramref name="asset"/> loadable by its resource path ("Vantor/VantorSDKSettings").</summary>
    public void RegisterPath(string path, Asset asset)
    {
        lock (_gate)
        {
            _byPath[path] = asset;
            _pathFaults.Remove(path);
        }
    }

    /// <summary>Remembers why the resource file at <paramref name="path"/> could not be read.</summary>
    public void RecordPathFault(string path, string fault)
    {
        lock (_gate)
        {
            _pathFaults[path] = fault;
        }
    }

    /// <summary>The asset registered under the resource path when it is a <typeparamref name="T"/>; no placeholder, no log line.</summary>
    public T? GetByPath<T>(string path)
        where T : Asset
    {
        lock (_gate)
        {
            return _byPath.TryGetValue(path, out var a) ? a as T : null;
        }
    }

    /// <summary>Why the resource file at the path could not be read, or null when it was read or never existed.</summary>
    public string? PathFault(string path)
    {
        lock (_gate)
        {
            return _pathFaults.TryGetValue(path, out var f) ? f : null;
        }
    }

    /// <summary>Forgets every registered asset (providers and fallbacks stay).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _registry.Clear();
            _byPath.Clear();
            _pathFaults.Clear();
        }
    }

    private Asset? Find(Type type, string name)
    {
        Func<string, Asset?>? provider;
        lock (_gate)
        {
            if (_registry.TryGetValue((type, name), out var a))
            {
                return a;
            }

            _providers.TryGetValue(type, out provider);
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
}
