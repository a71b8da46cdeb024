namespace Fletchline.Engine;

/// <summary>
/// The runtime's components by concrete type, each list in creation order, so a lookup by type walks
/// only the components of the types it can match instead of every component in the game (pools and
/// templates hold tens of thousands, and the game asks for its managers every frame).
/// </summary>
internal sealed class ComponentTypeIndex
{
    private readonly Dictionary<Type, List<Component>> _byConcrete = new();
    private readonly Dictionary<Type, List<Component>[]> _byQuery = new();
    private readonly Predicate<Component> _ofType;
    private Type? _type;

    public ComponentTypeIndex()
    {
        _ofType = c => c.GetType() == _type;
    }

    public void Add(Component c)
    {
        var type = c.GetType();
        if (!_byConcrete.TryGetValue(type, out var list))
        {
            list = new List<Component>();
            _byConcrete.Add(type, list);
            AnswerCachedQueries(type, list);

            // The type's own query is answered now, while its first component is made (a scene's
            // load): a manager looked up by its type for the first time in play (a push back's time
            // reset, a loss's shake) would otherwise gather its lists then. A sealed type's answer is
            // its own list alone.
            if (!_byQuery.ContainsKey(type))
            {
                _byQuery.Add(type, type.IsSealed ? new[] { list } : Gather(type));
            }
        }

        list.Add(c);
    }

    // A new concrete type can answer queries already cached: its list joins the end of those it matches,
    // where a query made afresh would find it (the lists in the order their types first came). Only the
    // queries it matches are made again; the game's other lookups keep theirs.
    private void AnswerCachedQueries(Type type, List<Component> list)
    {
        _matched.Clear();
        foreach (var (query, lists) in _byQuery)
        {
            // A sealed type's query takes no other type (most queries are a sealed manager's own).
            if ((!query.IsSealed || query == type) && query.IsAssignableFrom(type))
            {
                _matched.Add(query);
            }
        }

        for (int i = 0; i < _matched.Count; i++)
        {
            var query = _matched[i];
            var old = _byQuery[query];
            var lists = new List<Component>[old.Length + 1];
            old.CopyTo(lists, 0);
            lists[^1] = list;
            _byQuery[query] = lists;
        }

        _matched.Clear();
    }

    private readonly List<Type> _matched = new();

    /// <summary>The lists of every concrete type assignable to <paramref name="query"/>.</summary>
    public List<Component>[] ListsFor(Type query)
    {
        if (_byQuery.TryGetValue(query, out var lists))
        {
            return lists;
        }

        lists = Gather(query);
        _byQuery.Add(query, lists);
        return lists;
    }

    private List<Component>[] Gather(Type query)
    {
        var found = new List<List<Component>>();
        foreach (var (type, list) in _byConcrete)
        {
            if (query.IsAssignableFrom(type))
            {
                found.Add(list);
            }
        }

        return found.ToArray();
    }

    public void RemoveDestroyed()
    {
        foreach (var list in _byConcrete.Values)
        {
            list.RemoveAll(static c => c.IsDestroyed);
        }
    }

    /// <summary>
    /// Takes <paramref name="leaving"/> (in registration order, of the given types) out of their types'
    /// lists, finding each by its number; the others keep their order.
    /// </summary>
    public void RemoveSorted(List<Component> leaving, HashSet<Type> types, List<int> positions)
    {
        foreach (var type in types)
        {
            if (_byConcrete.TryGetValue(type, out var list))
            {
                _type = type;
                RegistryLists.RemoveSorted(list, leaving, RegistryLists.ComponentNumber, positions, _ofType);
            }
        }

        _type = null;
    }

    /// <summary>Takes the components <paramref name="leaving"/> picks out of the lists of the given types, keeping the others' order.</summary>
    public void RemoveWhere(HashSet<Type> types, Predicate<Component> leaving)
    {
        foreach (var type in types)
        {
            if (_byConcrete.TryGetValue(type, out var list))
            {
                list.RemoveAll(leaving);
            }
        }
    }
}
