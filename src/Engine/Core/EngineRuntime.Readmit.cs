namespace Fletchline.Engine;

public partial class EngineRuntime
{
    private readonly HashSet<Component> _readmitting = new();
    private readonly HashSet<SceneObject> _readmittingObjects = new();
    private readonly List<Component> _readmitOrder = new();
    private readonly List<SceneObject> _readmitObjects = new();

    /// <summary>
    /// Takes kept root objects into the active scene as if they were made now: each leaves with the
    /// scene at the next load unless kept again, and its objects and components take their places
    /// after everything made before (updates, physics steps, lookups by type), in the order the roots
    /// are given and, inside each, in the order they were first made. A reused object so runs where a
    /// new clone would, and a scene plays the same with it.
    /// </summary>
    internal void Readmit(IReadOnlyList<SceneObject> roots)
    {
        _readmitOrder.Clear();
        _readmitObjects.Clear();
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
            _objects.RemoveAll(o => _readmittingObjects.Contains(o));
            _components.RemoveAll(c => _readmitting.Contains(c));
            _byType.RemoveWhere(_readmitting);
            _physicsList.RemoveAll(c => _readmitting.Contains(c));
            _updateList.RemoveAll(c => _readmitting.Contains(c));
            _lateList.RemoveAll(c => _readmitting.Contains(c));
            _focusList.RemoveAll(c => _readmitting.Contains(c));
            for (int i = 0; i < _components.Count; i++)
            {
                _components[i].RuntimeIndex = i;
            }

            _objects.AddRange(_readmitObjects);
            for (int i = 0; i < _readmitOrder.Count; i++)
            {
                RegisterComponent(_readmitOrder[i]);
            }
        }

        _readmitting.Clear();
        _readmittingObjects.Clear();
        _readmitOrder.Clear();
        _readmitObjects.Clear();
    }

    private void CollectTree(SceneObject obj)
    {
        _readmittingObjects.Add(obj);
        _readmitObjects.Add(obj);
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.RuntimeIndex >= 0 && _readmitting.Add(c))
            {
                _readmitOrder.Add(c);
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
