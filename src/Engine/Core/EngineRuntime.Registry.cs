namespace Fletchline.Engine;

public partial class EngineRuntime
{
    // The number a component leaving the lists in one pass holds until it is registered again.
    private const int Leaving = -2;

    // Leavers beyond one in this many of a list's entries go in one pass over it instead of being looked up.
    private const int LinearShare = 8;

    private readonly List<Component> _leftComponents = new();
    private readonly List<SceneObject> _leftObjects = new();
    private readonly List<int> _positions = new();
    private readonly HashSet<Type> _leavingTypes = new();
    private int _nextComponentIndex;
    private int _nextObjectIndex;

    internal void RegisterObject(SceneObject obj)
    {
        if (_nextObjectIndex == int.MaxValue)
        {
            RenumberRegistry();
        }

        obj.RegistryIndex = _nextObjectIndex++;
        _objects.Add(obj);
        SceneForNewObjects.AddRoot(obj);
        if (_batchDepth == 0)
        {
            obj.Built = true;
            obj.ActiveInHierarchy = obj.ActiveSelf;
        }

        obj.Transform.Created = true;
        obj.Transform.Started = true;
    }

    internal void RegisterComponent(Component c)
    {
        if (_nextComponentIndex == int.MaxValue)
        {
            RenumberRegistry();
        }

        // Numbered from a counter, not by position: the registry closes up after a destroy or a readmit
        // without numbering every component again, and the numbers still give the order they came in.
        c.RuntimeIndex = _nextComponentIndex++;
        _components.Add(c);
        _byType.Add(c);
        var info = c.TypeInfo;
        if (info.HasPhysicsStep)
        {
            _physicsList.Add(c);
            _physicsCalls.Reserve();
        }

        if (info.HasUpdate)
        {
            _updateList.Add(c);
            _updateCalls.Reserve();
        }

        if (info.HasLateUpdate)
        {
            _lateList.Add(c);
            _lateCalls.Reserve();
        }

        if (info.HasFocus)
        {
            _focusList.Add(c);
        }

        // A readmitted component comes back started and may be callable at once.
        c.JoinCalls();
    }

    private const byte PhysicsCallBit = 1;
    private const byte UpdateCallBit = 2;
    private const byte LateCallBit = 4;

    /// <summary>A registered component that has become started, enabled and active joins its hooks' call lists.</summary>
    internal void JoinCalls(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasPhysicsStep && (c.CallLists & PhysicsCallBit) == 0)
        {
            _physicsCalls.Admit(c);
        }

        if (info.HasUpdate && (c.CallLists & UpdateCallBit) == 0)
        {
            _updateCalls.Admit(c);
        }

        if (info.HasLateUpdate && (c.CallLists & LateCallBit) == 0)
        {
            _lateCalls.Admit(c);
        }
    }

    // Leavers come out of the call lists with the registry; a walk in progress goes on over the registry list.
    private void LeaveCalls(List<Component> leaving)
    {
        _physicsCalls.RegistryClosingUp();
        _updateCalls.RegistryClosingUp();
        _lateCalls.RegistryClosingUp();
        byte left = 0;
        for (int i = 0; i < leaving.Count; i++)
        {
            var c = leaving[i];
            left |= c.CallLists;
            c.CallLists = 0;
        }

        if ((left & PhysicsCallBit) != 0)
        {
            _physicsCalls.DropUnmarked();
        }

        if ((left & UpdateCallBit) != 0)
        {
            _updateCalls.DropUnmarked();
        }

        if ((left & LateCallBit) != 0)
        {
            _lateCalls.DropUnmarked();
        }
    }

    /// <summary>
    /// Objects created until the returned scope is disposed go to the template scene and are never
    /// created or started themselves.
    /// </summary>
    public IDisposable BeginTemplateBuild()
    {
        var previous = SceneForNewObjects;
        SceneForNewObjects = TemplateScene;
        var batch = BeginBatch();
        return new TemplateScope(this, previous, batch);
    }

    private sealed class TemplateScope(EngineRuntime runtime, Scene previous, IDisposable batch) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            batch.Dispose();
            runtime.SceneForNewObjects = previous;
        }
    }

    /// <summary>
    /// Opens a batch in which new objects wait to be created; call <see cref="BuildTree"/> on each new
    /// root after disposing it (scene loads do this themselves).
    /// </summary>
    public IDisposable BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(EngineRuntime runtime) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                runtime._batchDepth--;
            }
        }
    }

    /// <summary>
    /// The engine's own batch around copying, without a scope object to make: a copy taken in play
    /// (a ready copy, a pooled clone) allocates nothing for its batch. Only for a <c>using</c>
    /// statement, which ends it exactly once.
    /// </summary>
    internal BatchHold HoldBatch()
    {
        _batchDepth++;
        return new BatchHold(this);
    }

    internal readonly struct BatchHold(EngineRuntime runtime) : IDisposable
    {
        public void Dispose() => runtime._batchDepth--;
    }

    /// <summary>Runs the creation calls of a tree made inside a batch.</summary>
    public void BuildTree(SceneObject root) => Lifecycle.BuildTree(root);

    public T? FindFirstOfType<T>(bool includeInactive)
        where T : class
    {
        // Each concrete type's list is in creation order: the first findable of each, earliest of those.
        var lists = _byType.ListsFor(typeof(T));
        Component? first = null;
        for (int l = 0; l < lists.Length; l++)
        {
            var list = lists[l];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (first is not null && c.RuntimeIndex >= first.RuntimeIndex)
                {
                    break;
                }

                if (IsFindable(c, includeInactive))
                {
                    first = c;
                    break;
                }
            }
        }

        return first as T;
    }

    public void FindAllOfType<T>(List<T> results, bool includeInactive)
        where T : class
    {
        results.Clear();
        var lists = _byType.ListsFor(typeof(T));
        if (lists.Length == 1)
        {
            var list = lists[0];
            for (int i = 0; i < list.Count; i++)
            {
                if (IsFindable(list[i], includeInactive))
                {
                    results.Add((T)(object)list[i]);
                }
            }

            return;
        }

        // Several concrete types: merged by creation order, as one walk over every component would give.
        Span<int> next = lists.Length <= 32 ? stackalloc int[lists.Length] : new int[lists.Length];
        next.Clear();
        while (true)
        {
            int best = -1;
            for (int l = 0; l < lists.Length; l++)
            {
                if (next[l] < lists[l].Count && (best < 0 || lists[l][next[l]].RuntimeIndex < lists[best][next[best]].RuntimeIndex))
                {
                    best = l;
                }
            }

            if (best < 0)
            {
                return;
            }

            var c = lists[best][next[best]++];
            if (IsFindable(c, includeInactive))
            {
                results.Add((T)(object)c);
            }
        }
    }

    // A type lookup sees live components of built objects, and only active ones unless asked.
    private static bool IsFindable(Component c, bool includeInactive)
    {
        if (c.IsDestroyed)
        {
            return false;
        }

        var obj = c.SceneObjectOrNull;
        return obj is not null && !obj.IsDestroyed && obj.Built && (includeInactive || obj.ActiveInHierarchy);
    }

    internal SceneObject? FindObject(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    private void CompactRegistry()
    {
        if (!_registryDirty)
        {
            return;
        }

        _registryDirty = false;
        if (_leftObjects.Count > 0)
        {
            _leftObjects.Sort(ByRegistryIndex);
            if (_leftObjects.Count * LinearShare > _objects.Count)
            {
                _objects.RemoveAll(static o => o.IsDestroyed);
            }
            else
            {
                RegistryLists.RemoveSorted(_objects, _leftObjects, RegistryLists.ObjectNumber, _positions);
            }

            _leftObjects.Clear();
        }

        if (_leftComponents.Count > 0)
        {
            _leftComponents.Sort(ByRuntimeIndex);
            RemoveFromRegistry(_leftComponents);
            _leftComponents.Clear();
        }
    }

    /// <summary>A destroyed component leaves the registry at the end of the frame.</summary>
    internal void ComponentLeft(Component c)
    {
        if (c.RuntimeIndex >= 0)
        {
            _leftComponents.Add(c);
        }
    }

    /// <summary>A destroyed object leaves the registry at the end of the frame.</summary>
    internal void ObjectLeft(SceneObject obj)
    {
        if (obj.RegistryIndex >= 0)
        {
            _leftObjects.Add(obj);
        }
    }

    /// <summary>
    /// Takes components out of the registry, the per-type lists and the call lists, keeping the others'
    /// order. <paramref name="leaving"/> is in registration order. A few are found by their numbers (every
    /// list is in that order), so a frame that destroys a handful of objects does not walk the tens of
    /// thousands of components pools and templates hold; many (a scene's end) go in one pass per list.
    /// </summary>
    private void RemoveFromRegistry(List<Component> leaving)
    {
        LeaveCalls(leaving);
        _leavingTypes.Clear();
        for (int i = 0; i < leaving.Count; i++)
        {
            _leavingTypes.Add(leaving[i].GetType());
        }

        if (leaving.Count * LinearShare > _components.Count)
        {
            for (int i = 0; i < leaving.Count; i++)
            {
                leaving[i].RuntimeIndex = Leaving;
            }

            _components.RemoveAll(IsLeaving);
            _byType.RemoveWhere(_leavingTypes, IsLeaving);
            _physicsList.RemoveAll(IsLeaving);
            _updateList.RemoveAll(IsLeaving);
            _lateList.RemoveAll(IsLeaving);
            _focusList.RemoveAll(IsLeaving);
            _leavingTypes.Clear();
            return;
        }

        var order = RegistryLists.ComponentNumber;
        RegistryLists.RemoveSorted(_components, leaving, order, _positions);
        _byType.RemoveSorted(leaving, _leavingTypes, _positions);
        RegistryLists.RemoveSorted(_physicsList, leaving, order, _positions, static c => c.TypeInfo.HasPhysicsStep);
        RegistryLists.RemoveSorted(_updateList, leaving, order, _positions, static c => c.TypeInfo.HasUpdate);
        RegistryLists.RemoveSorted(_lateList, leaving, order, _positions, static c => c.TypeInfo.HasLateUpdate);
        RegistryLists.RemoveSorted(_focusList, leaving, order, _positions, static c => c.TypeInfo.HasFocus);
        _leavingTypes.Clear();
    }

    private static bool IsLeaving(Component c) => c.RuntimeIndex == Leaving;

    /// <summary>The next number a component and an object get (tests set it to see the numbers run over).</summary>
    internal int NextRegistryNumber
    {
        set
        {
            _nextComponentIndex = value;
            _nextObjectIndex = value;
        }
    }

    // Numbers everything again from 0 in the order it stands: only when a counter would run over.
    private void RenumberRegistry()
    {
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].RuntimeIndex = i;
        }

        _nextComponentIndex = _components.Count;
        for (int i = 0; i < _objects.Count; i++)
        {
            _objects[i].RegistryIndex = i;
        }

        _nextObjectIndex = _objects.Count;
    }

    // Cached delegates: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<Component> ByRuntimeIndex = static (a, b) => a.RuntimeIndex.CompareTo(b.RuntimeIndex);
    private static readonly Comparison<SceneObject> ByRegistryIndex = static (a, b) => a.RegistryIndex.CompareTo(b.RegistryIndex);
}
