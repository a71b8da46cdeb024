/*
 * Turns a type name from content into a Type that fits what the caller expects. Resolve looks
 * first among its earlier answers, then in a name index that Index builds from the assemblies'
 * types on first need, and narrows the candidates by the expected type. One lock covers both the
 * answers and the index, so threads that share a resolver never build the index twice.
 */
using System.Reflection;

namespace Fletchline.Engine.Content;

/// <summary>
/// Finds types named in content: a bare simple name (game classes have no namespace) across the
/// engine and the given assemblies, or a full name. A bare name that fits two types is an error.
/// </summary>
internal sealed class TypeResolver
{
    private readonly Assembly[] _assemblies;
    private readonly object _gate = new();
    private readonly Dictionary<(string, Type), Type> _resolved = new();
    private Dictionary<string, List<Type>>? _byName;

    public TypeResolver(IEnumerable<Assembly> assemblies)
    {
        var list = new List<Assembly> { typeof(EngineRuntime).Assembly };
        foreach (var a in assemblies)
        {
            if (!list.Contains(a))
            {
                list.Add(a);
            }
        }

        _assemblies = list.ToArray();
    }

    /// <summary>The one concrete type of that name which is an <paramref name="expected"/>; null with an error message otherwise.</summary>
    public Type? Resolve(string name, Type expected, out string? error)
    {
        lock (_gate)
        {
            if (_resolved.TryGetValue((name, expected), out var hit))
            {
                error = null;
                return hit;
            }

            _byName ??= Index();
            error = null;
            if (!_byName.TryGetValue(name, out var candidates))
            {
                error = $"unknown type '{name}'";
                return null;
            }

            Type? found = null;
            List<string>? clash = null;
            foreach (var t in candidates)
            {
                // Unfit candidates drop out before a clash is counted. If two types are called
                // "Door" and only one is a Component, asking for a Component finds that one
                // without an ambiguity error.
                if (!expected.IsAssignableFrom(t) || t.IsAbstract || t.IsInterface)
                {
                    continue;
                }

                if (found is null)
                {
                    found = t;
                }
                else
                {
                    clash ??= new List<string> { found.FullName ?? found.Name };
                    clash.Add(t.FullName ?? t.Name);
                }
            }

            if (clash is not null)
            {
                error = $"type name '{name}' is ambiguous ({string.Join(", ", clash)}); write the full name";
                return null;
            }

            if (found is null)
            {
                error = $"type '{name}' is not a kind of {expected.Name}";
                return null;
            }

            // Only successes are kept; a name that failed is looked up in the index again and gets
            // its message afresh.
            _resolved[(name, expected)] = found;
            return found;
        }
    }

    private Dictionary<string, List<Type>> Index()
    {
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        void Add(string key, Type t)
        {
            if (!map.TryGetValue(key, out var list))
            {
                map[key] = list = new List<Type>(1);
            }

            // A type without a namespace has the same Name and FullName, so it arrives here twice
            // under one key. Without this test it would clash with itself in Resolve.
            if (!list.Contains(t))
            {
                list.Add(t);
            }
        }

        foreach (var assembly in _assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                // Types holds null for each type that failed to load, which the loop below skips;
                // the rest stay usable.
                types = ex.Types;
            }

            foreach (var t in types)
            {
                if (t is null || t.IsGenericTypeDefinition || t.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                Add(t.Name, t);
                if (t.FullName is { } full)
                {
                    Add(full, t);
                    if (t.IsNested)
                    {
                        // A nested type "Game.Outer+Inner" can thus also be written
                        // "Game.Outer.Inner".
                        Add(full.Replace('+', '.'), t);
                    }
                }
            }
        }

        return map;
    }
}
