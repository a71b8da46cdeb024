namespace Fletchline.Engine;

public partial class EngineRuntime
{
    // The index a component leaving its place holds until it is registered again: the lists drop it
    // by that mark, one pass each, without hashing every component (their equality checks liveness).
    private const int Leaving = -2;

    private readonly HashSet<Component> _readmitting = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _readmittingObjects = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Type> _readmitTypes = new();
    private readonly List<Component> _readmitOrder = new();

    /// <summary>
    /// Takes kept root objects into the active scene as if they were made now: each leaves with the
    /// scene at the next load unless kept again, and its components take their places after everything
    /// made before (updates, physics steps, lookups by type), in the order the roots are given and,
    /// inside each, in the order they were first made. A reused object so runs where a new clone
    /// would, and a scene plays the same with it. (Lookups by name keep finding it where it was.)
    /// </summary>
    internal void Readmit(IReadOnlyList<SceneObject> roots)
    {
        _readmitOrder.Clear();
        for (int r = 0; r < roots.Count; r++)
        {
            var root = roots[r];
            if (root is null || root.IsDestroyed || root.Transform.Parent is not null || !_readmittingObjects.Add(root))
            {
                continue;
            }

            int first = _readmitOrder.Count;
            CollectTree(root);
            _readmitOrder.Sort(first, _readmitOrder.Count - first, ByRuntimeIndex.Instance);
            MoveToScene(root, ActiveScene);
        }

        if (_readmitOrder.Count > 0)
        {
            // Out of every list in one pass each, then back at the ends in the new order.
            for (int i = 0; i < _readmitOrder.Count; i++)
            {
                _readmitOrder[i].RuntimeIndex = Leaving;
            }

            // The registry closes up and numbers its components again in the same pass.
            int kept = 0;
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c.RuntimeIndex != Leaving)
                {
                    c.RuntimeIndex = kept;
                    _components[kept++] = c;
                }
            }

            _components.RemoveRange(kept, _components.Count - kept);
            _byType.RemoveWhere(_readmitTypes, IsLeaving);
            _physicsList.RemoveAll(IsLeaving);
            _updateList.RemoveAll(IsLeaving);
            _lateList.RemoveAll(IsLeaving);
            _focusList.RemoveAll(IsLeaving);

            for (int i = 0; i < _readmitOrder.Count; i++)
            {
                RegisterComponent(_readmitOrder[i]);
            }
        }

        _readmitting.Clear();
        _readmittingObjects.Clear();
        _readmitTypes.Clear();
        _readmitOrder.Clear();
    }

    private static bool IsLeaving(Component c) => c.RuntimeIndex == Leaving;

    private void CollectTree(SceneObject obj)
    {
        _readmittingObjects.Add(obj);
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.RuntimeIndex >= 0 && _readmitting.Add(c))
            {
                _readmitOrder.Add(c);
                _readmitTypes.Add(c.GetType());
            }
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].SceneObject);
        }
    }

    private sealed class ByRuntimeIndex : IComparer<Component>
    {
        public static readonly ByRuntimeIndex Instance = new();

        public int Compare(Component? a, Component? b) => a!.RuntimeIndex.CompareTo(b!.RuntimeIndex);
    }
}
