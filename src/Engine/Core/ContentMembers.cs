using System.Collections.Concurrent;
using System.Reflection;

namespace Fletchline.Engine;

/// <summary>
/// The data members of a type: public writable instance fields and public read-write properties
/// (declared below the engine's own base classes), plus members marked <see cref="ContentFieldAttribute"/>,
/// minus those marked <see cref="NonContentAttribute"/> and delegates. The content loader sets exactly
/// these, and instantiation copies exactly these; everything else is run-time state that starts fresh.
/// </summary>
public sealed class ContentMembers
{
    private static readonly ConcurrentDictionary<Type, ContentMembers> Cache = new();
    private readonly Dictionary<string, ContentMember> _byName;

    private ContentMembers(Type type)
    {
        var list = new List<ContentMember>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Walk from the most derived type up, so a derived member hides a base one of the same name.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonContentAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType) || f.Name.Contains('<'))
                {
                    continue;
                }

                if (!f.IsPublic && !f.IsDefined(typeof(ContentFieldAttribute)))
                {
                    continue;
                }

                if (seen.Add(f.Name))
                {
                    list.Add(new ContentMember(f));
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || !p.CanRead || !p.CanWrite || p.IsDefined(typeof(NonContentAttribute)) || typeof(Delegate).IsAssignableFrom(p.PropertyType))
                {
                    continue;
                }

                var getter = p.GetGetMethod(true);
                var setter = p.GetSetMethod(true);
                bool isPublic = getter is { IsPublic: true } && setter is { IsPublic: true };
                if (!isPublic && !p.IsDefined(typeof(ContentFieldAttribute)))
                {
                    continue;
                }

                if (seen.Add(p.Name))
                {
                    list.Add(new ContentMember(p));
                }
            }
        }

        // Base members first, in declaration order, so content is applied in a stable order.
        list.Reverse();
        Members = list;
        _byName = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        foreach (var m in list)
        {
            _byName[m.Name] = m;
        }
    }

    public IReadOnlyList<ContentMember> Members { get; }

    public static ContentMembers Of(Type type) => Cache.GetOrAdd(type, static t => new ContentMembers(t));

    public ContentMember? Find(string name)
    {
        if (_byName.TryGetValue(name, out var m))
        {
            return m;
        }

        // Content may spell a member in camelCase where the type uses PascalCase and the other way round.
        foreach (var member in Members)
        {
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return member;
            }
        }

        return null;
    }
}
