using System.Runtime.InteropServices;

namespace Fletchline.Engine;

public partial class EngineRuntime
{
    private readonly HashSet<Component> _readmitting = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _readmittingObjects = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _readmitOrder = new();
    private readonly List<Component> _readmitLeaving = new();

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
            CollectionsMarshal.AsSpan(_readmitOrder)[first..].Sort(ByRuntimeIndex);
            MoveToScene(root, ActiveScene);
        }

        if (_readmitOrder.Count > 0)
        {
            // Out of every list (found by their numbers), then back at the ends in the new order.
            _readmitLeaving.Clear();
            _readmitLeaving.AddRange(_readmitOrder);
            _readmitLeaving.Sort(ByRuntimeIndex);
            RemoveFromRegistry(_readmitLeaving);
            _readmitLeaving.Clear();
            for (int i = 0; i < _readmitOrder.Count; i++)
            {
                RegisterComponent(_readmitOrder[i]);
            }
        }

        _readmitting.Clear();
        _readmittingObjects.Clear();
        _readmitOrder.Clear();
    }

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
            }
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectTree(children[i].SceneObject);
        }
    }
}
