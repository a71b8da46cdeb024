namespace Fletchline.Engine;

/// <summary>
/// An object in a scene: a transform, a name, layer, tag, active flag and an ordered list of components.
/// Creating one puts it at the root of the runtime's current scene, active.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);

    // How many of the components take collision or trigger calls, so contacts nobody hears cost nothing.
    internal int CollisionListeners;
    internal int TriggerListeners;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    public SceneObject(string name = "Object")
        : this(name, rect: false)
    {
    }

    /// <summary>Creates an object whose transform is an interface rectangle when <paramref name="rect"/> is set.</summary>
    public SceneObject(string name, bool rect)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.AttachTo(this);
        ComponentList.Add(Transform);
        Runtime = EngineRuntime.Require();
        Scene = Runtime.SceneForNewObjects;
        if (!HoldingIdentities)
        {
            // A copy made ahead joins the registry when it is taken.
            Runtime.RegisterObject(this);
        }
    }

    internal EngineRuntime Runtime { get; }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in (the persistent scene once kept across loads).</summary>
    public Scene Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            int clamped = Math.Clamp(value, 0, 31);
            if (clamped == _layer)
            {
                return;
            }

            _layer = clamped;
            for (int i = 0; i < ComponentList.Count; i++)
            {
                ComponentList[i].OnLayerChangedInternal();
            }
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get => _activeInHierarchy;
        internal set
        {
            bool was = _activeInHierarchy;
            _activeInHierarchy = value;
            if (value && !was)
            {
                for (int i = 0; i < ComponentList.Count; i++)
                {
                    ComponentList[i].JoinCalls();
                }
            }
        }
    }

    /// <summary>
    /// True once this object has been through its creation pass (components created and enabled).
    /// Objects built inactive are created when first shown.
    /// </summary>
    internal bool Built { get; set; }

    /// <summary>The runtime's number for this object, in the order objects were made (-1 before).</summary>
    internal int RegistryIndex { get; set; } = -1;

    public IReadOnlyList<Component> Components => ComponentList;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        Runtime.Lifecycle.RefreshActive(this);
    }

    /// <summary>Sets the active flag without lifecycle calls; only while a tree is being built.</summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already constructed component; it is created (and enabled) at once when this object is active.</summary>
    public Component AddComponent(Component component)
    {
        component.AttachTo(this);
        AddToList(component);
        Runtime.RegisterComponent(component);
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component without running its creation calls; the content loader and the cloner fill fields first.</summary>
    internal Component AddComponentDeferred(Component component)
    {
        component.AttachTo(this);
        AddToList(component);
        if (!HoldingIdentities)
        {
            Runtime.RegisterComponent(component);
        }

        return component;
    }

    internal void RemoveComponentFromList(Component component)
    {
        if (ComponentList.Remove(component))
        {
            Count(component, -1);
        }
    }

    private void AddToList(Component component)
    {
        ComponentList.Add(component);
        Count(component, 1);
    }

    private void Count(Component component, int delta)
    {
        var info = component.TypeInfo;
        if (info.HasCollision)
        {
            CollisionListeners += delta;
            Runtime.ListenerChanges++;
        }

        if (info.HasTrigger)
        {
            TriggerListeners += delta;
            Runtime.ListenerChanges++;
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            var c = ComponentList[i];
            if (!c.IsDestroyed && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            var c = ComponentList[i];
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (!ComponentList[i].IsDestroyed && ComponentList[i] is T t)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this object or below it, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (!ComponentList[i].IsDestroyed && ComponentList[i] is T t)
            {
                results.Add(t);
            }
        }

        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>Nearest match on this object or its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy)
            {
                continue;
            }

            var found = so.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>First active component of type T in the loaded scenes, in creation order.</summary>
    public static T? FindFirstOfType<T>(bool includeInactive = false)
        where T : class => EngineRuntime.Require().FindFirstOfType<T>(includeInactive);

    public static void FindAllOfType<T>(List<T> results, bool includeInactive = false)
        where T : class => EngineRuntime.Require().FindAllOfType(results, includeInactive);

    public static List<T> FindAllOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        EngineRuntime.Require().FindAllOfType(list, includeInactive);
        return list;
    }

    /// <summary>An active object with that exact name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => EngineRuntime.Require().FindObject(name);
}
