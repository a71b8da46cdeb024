namespace Fletchline.Engine;

public partial class EngineRuntime
{
    internal void RegisterObject(SceneObject obj)
    {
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
        c.RuntimeIndex = _components.Count;
        _components.Add(c);
        _byType.Add(c);
        var info = c.TypeInfo;
        if (info.HasPhysicsStep)
        {
            _physicsList.Add(c);
        }

        if (info.HasUpdate)
        {
            _updateList.Add(c);
        }

        if (info.HasLateUpdate)
        {
            _lateList.Add(c);
        }

        if (info.HasFocus)
        {
            _focusList.Add(c);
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
        _objects.RemoveAll(static o => o.IsDestroyed);
        _components.RemoveAll(static c => c.IsDestroyed);
        _byType.RemoveDestroyed();
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].RuntimeIndex = i;
        }

        _physicsList.RemoveAll(static c => c.IsDestroyed);
        _updateList.RemoveAll(static c => c.IsDestroyed);
        _lateList.RemoveAll(static c => c.IsDestroyed);
        _focusList.RemoveAll(static c => c.IsDestroyed);
    }
}
