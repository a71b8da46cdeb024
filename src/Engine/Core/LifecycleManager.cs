namespace Fletchline.Engine;

/// <summary>
/// Runs the creation, enable, start, disable and destroy calls of components as objects are built,
/// shown, hidden and destroyed. Creation of a tree runs parent first, each object's components in order.
/// </summary>
internal sealed class LifecycleManager
{
    private readonly EngineRuntime _runtime;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();

    public LifecycleManager(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Marks a freshly built tree as built and runs its creation calls for the active part.</summary>
    public void BuildTree(SceneObject root)
    {
        MarkBuilt(root);
        RefreshActive(root);
    }

    private static void MarkBuilt(SceneObject obj)
    {
        obj.Built = true;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            MarkBuilt(children[i].SceneObject);
        }
    }

    public void OnComponentAdded(Component c)
    {
        var obj = c.SceneObject;
        if (!obj.Built || !obj.ActiveInHierarchy)
        {
            return;
        }

        Create(c);
        if (c.Enabled)
        {
            Enable(c);
        }
    }

    public void OnEnabledChanged(Component c)
    {
        var obj = c.SceneObject;
        if (!obj.Built || !obj.ActiveInHierarchy || !c.Created)
        {
            return;
        }

        if (c.Enabled)
        {
            Enable(c);
        }
        else
        {
            Disable(c);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for a subtree after its own flag or its parent changed.</summary>
    public void RefreshActive(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        bool parentActive = parent is null || parent.SceneObject.ActiveInHierarchy;
        Apply(obj, obj.ActiveSelf && parentActive);
    }

    private void Apply(SceneObject obj, bool active)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        bool was = obj.ActiveInHierarchy;
        obj.ActiveInHierarchy = active;
        if (obj.Built && active && (!was || NeedsCreation(obj)))
        {
            // Index loop: a creation call may add components to its own object.
            for (int i = 0; i < obj.ComponentList.Count; i++)
            {
                var c = obj.ComponentList[i];
                if (c.IsDestroyed || !obj.ActiveInHierarchy)
                {
                    continue;
                }

                Create(c);
                if (c.Enabled)
                {
                    Enable(c);
                }
            }
        }
        else if (obj.Built && !active && was)
        {
            for (int i = 0; i < obj.ComponentList.Count; i++)
            {
                Disable(obj.ComponentList[i]);
            }

            _runtime.Routines.StopAllOfObject(obj);
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            Apply(child, obj.ActiveInHierarchy && child.ActiveSelf);
        }
    }

    private static bool NeedsCreation(SceneObject obj)
    {
        for (int i = 0; i < obj.ComponentList.Count; i++)
        {
            var c = obj.ComponentList[i];
            if (!c.Created || (c.Enabled && !c.EnabledCalled))
            {
                return true;
            }
        }

        return false;
    }

    private void Create(Component c)
    {
        if (c.Created || c.IsDestroyed)
        {
            return;
        }

        c.Created = true;
        _runtime.Invoke(c, LifecycleHook.Create);
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled || c.IsDestroyed || !c.IsActiveAndEnabled)
        {
            return;
        }

        c.EnabledCalled = true;
        _runtime.Systems.ComponentEnabled(c);
        _runtime.Invoke(c, LifecycleHook.Enable);
        if (!c.Started && !c.IsDestroyed)
        {
            _pendingStart.Add(c);
        }
    }

    public void Disable(Component c)
    {
        if (!c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = false;
        _runtime.Invoke(c, LifecycleHook.Disable);
        _runtime.Systems.ComponentDisabled(c);
    }

    /// <summary>Starts every component waiting for its first step that is still active and enabled.</summary>
    public void RunPendingStarts()
    {
        // Starts may enable further components; keep going until none is left.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                c.Started = true;
                _runtime.Invoke(c, LifecycleHook.Start);
            }
        }

        _startBatch.Clear();
    }

    /// <summary>Destroy calls for a component: disable if enabled, destroyed if it was created.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Disable(c);
        _runtime.Routines.StopAllOf(c);
        if (c.Created)
        {
            _runtime.Invoke(c, LifecycleHook.Destroyed);
        }

        c.IsDestroyed = true;
        _runtime.ComponentLeft(c);
        _runtime.Systems.ComponentDestroyed(c);
    }

    public void Clear() => _pendingStart.Clear();
}
