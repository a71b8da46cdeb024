namespace Fletchline.Engine;

/// <summary>
/// The running engine: objects, scenes, time, routines, systems, input and preferences.
///
/// Frame order (one call of <see cref="RunFrame"/> then <see cref="FinishFrame"/>):
/// 1. input is read; systems' BeginFrame (interface clicks);
/// 2. fixed physics steps on scaled time at the current step length, each: pending starts,
///    components' physics-step calls, systems' PhysicsStep (simulation, contact calls, tweens in the
///    physics step), then routines waiting for the physics step;
/// 3. pending starts, components' frame-step calls;
/// 4. routines waiting on frames, seconds, conditions or other routines;
/// 5. systems' Update (tweens, animation, particles);
/// 6. components' late-step calls, systems' LateUpdate;
/// 7. (the host draws)
/// 8. end-of-frame routine waits; delayed and deferred destroys; a requested scene switch;
///    systems' EndFrame; one flush of the preferences store.
///
/// One runtime is current per process; game code reaches it through static facades.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    // The frame delta is capped by Clock.MaximumDeltaTime; this only stops a runaway with absurd steps.
    private const int MaxStepsPerFrame = 1024;

    private static EngineRuntime? _current;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _physicsList = new();
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _focusList = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, double At)> _timedDestroys = new();
    private readonly List<SceneLoad> _asyncLoads = new();
    private int _batchDepth;
    private int _pendingLoad = -1;
    private bool _registryDirty;

    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        if (_current is not null && !_current._disposed)
        {
            throw new InvalidOperationException("Another engine runtime is running in this process; dispose it first.");
        }

        _current = this;
        Log.Configure(Options.LogLevel, Options.LogToConsole, Options.DataDirectory);
        Rand.Seed(Options.Seed ?? Environment.TickCount);
        Clock = new Clock();
        Lifecycle = new LifecycleManager(this);
        Routines = new RoutineScheduler(this);
        Systems = new SystemRegistry(this);
        Input = new InputState(this);
        Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        Prefs = new PrefsStore(Options.DataDirectory);
        PersistentScene = new Scene(Scene.PersistentIndex, "Persistent");
        TemplateScene = new Scene(Scene.TemplateIndex, "Templates");
        ActiveScene = new Scene(0, "Untitled");
        SceneForNewObjects = ActiveScene;
        SceneSource = Options.SceneSource;
    }

    private bool _disposed;

    /// <summary>The runtime of this process, or null when none is running.</summary>
    public static EngineRuntime? Current => _current is { _disposed: false } ? _current : null;

    public EngineOptions Options { get; }

    public Clock Clock { get; }

    public SystemRegistry Systems { get; }

    public InputState Input { get; }

    public PrefsStore Prefs { get; }

    public ISceneSource? SceneSource { get; set; }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>
    /// Holds template trees: built but never created, so they take no lifecycle calls, stay out of
    /// lookups and survive scene loads; instantiating one gives a live copy.
    /// </summary>
    public Scene TemplateScene { get; }

    internal Scene SceneForNewObjects { get; private set; }

    internal LifecycleManager Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal bool IsBatching => _batchDepth > 0;

    /// <summary>Live objects in creation order (destroyed ones drop out at the end of the frame).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Raised after a scene has been built and before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public static EngineRuntime Require() =>
        Current ?? throw new InvalidOperationException("No engine runtime is running; create an EngineRuntime (or a host) first.");

    // ---------------- frame loop ----------------

    /// <summary>Runs one frame up to and including the late steps; the host draws after it.</summary>
    public void RunFrame(float unscaledDelta)
    {
        Clock.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        Systems.BeginFrame();
        Lifecycle.RunPendingStarts();

        int guard = 0;
        while (Clock.PhysicsAccumulator >= Clock.PhysicsStepLength - 1e-7 && guard++ < MaxStepsPerFrame)
        {
            float step = Clock.PhysicsStepLength;
            Clock.PhysicsAccumulator -= step;
            Clock.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPendingStarts();
                CallAll(_physicsList, LifecycleHook.PhysicsStep);
                Systems.PhysicsStep(step);
                Clock.CountPhysicsStep(step);
                Routines.ResumePhysicsWaits();
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }

        if (guard >= MaxStepsPerFrame)
        {
            // A tiny step with a long frame would otherwise spiral; drop the backlog.
            Clock.PhysicsAccumulator = 0;
        }

        Lifecycle.RunPendingStarts();
        CallAll(_updateList, LifecycleHook.Update);
        Routines.ResumeFrameWaits();
        Systems.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        CallAll(_lateList, LifecycleHook.LateUpdate);
        Systems.LateUpdate(Clock.DeltaTime, Clock.UnscaledDeltaTime);
    }

    /// <summary>Ends the frame after drawing: end-of-frame waits, destroys, scene switches, preference flush.</summary>
    public void FinishFrame()
    {
        Routines.ResumeEndOfFrameWaits();
        ProcessTimedDestroys();
        ProcessDestroyQueue();
        ProcessSceneLoads();
        Systems.EndFrame();
        CompactRegistry();
        Prefs.Flush();
    }

    /// <summary>One whole frame without drawing.</summary>
    public void Frame(float unscaledDelta)
    {
        RunFrame(unscaledDelta);
        FinishFrame();
    }

    private void CallAll(List<Component> list, LifecycleHook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Invoke(c, hook);
            }
        }
    }

    internal void Invoke(Component c, LifecycleHook hook)
    {
        try
        {
            switch (hook)
            {
                case LifecycleHook.Create: c.OnCreate(); break;
                case LifecycleHook.Enable: c.OnEnable(); break;
                case LifecycleHook.Start: c.OnStart(); break;
                case LifecycleHook.PhysicsStep: c.OnPhysicsStep(); break;
                case LifecycleHook.Update: c.OnUpdate(); break;
                case LifecycleHook.LateUpdate: c.OnLateUpdate(); break;
                case LifecycleHook.Disable: c.OnDisable(); break;
                case LifecycleHook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.{hook} on '{c.Name}'");
        }
    }

    /// <summary>Calls a contact or other hook on every enabled component of an object, each guarded.</summary>
    public void InvokeOnObject(SceneObject obj, Action<Component> call, string what)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || c is Transform)
            {
                continue;
            }

            try
            {
                call(c);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.{what} on '{c.Name}'");
            }
        }
    }

    /// <summary>Window focus changes reach every component that listens.</summary>
    public void SetFocus(bool hasFocus) => NotifyFocusListeners(hasFocus, pause: false);

    /// <summary>Minimising (true) and restoring (false) the window reach every component that listens.</summary>
    public void SetPaused(bool paused) => NotifyFocusListeners(paused, pause: true);

    private void NotifyFocusListeners(bool value, bool pause)
    {
        for (int i = 0; i < _focusList.Count; i++)
        {
            var c = _focusList[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (pause)
                {
                    c.OnApplicationPause(value);
                }
                else
                {
                    c.OnApplicationFocus(value);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.{(pause ? nameof(Component.OnApplicationPause) : nameof(Component.OnApplicationFocus))} on '{c.Name}'");
            }
        }
    }

    // ---------------- registry ----------------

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
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed || c is not T t)
            {
                continue;
            }

            var obj = c.SceneObjectOrNull;
            if (obj is null || obj.IsDestroyed || !obj.Built)
            {
                continue;
            }

            if (includeInactive || obj.ActiveInHierarchy)
            {
                return t;
            }
        }

        return null;
    }

    public void FindAllOfType<T>(List<T> results, bool includeInactive)
        where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed || c is not T t)
            {
                continue;
            }

            var obj = c.SceneObjectOrNull;
            if (obj is null || obj.IsDestroyed || !obj.Built)
            {
                continue;
            }

            if (includeInactive || obj.ActiveInHierarchy)
            {
                results.Add(t);
            }
        }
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
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].RuntimeIndex = i;
        }

        _physicsList.RemoveAll(static c => c.IsDestroyed);
        _updateList.RemoveAll(static c => c.IsDestroyed);
        _lateList.RemoveAll(static c => c.IsDestroyed);
        _focusList.RemoveAll(static c => c.IsDestroyed);
    }

    // ---------------- destroy ----------------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((obj, Clock.TimeAsDouble + delay));
            return;
        }

        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            _destroyQueue.Add(obj);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            case Transform t:
                Log.Error($"A transform cannot be destroyed on its own; destroy '{t.Name}' instead");
                return;
            case Component c:
                var owner = c.SceneObjectOrNull;
                Lifecycle.DestroyComponent(c);
                owner?.RemoveComponentFromList(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }

        _registryDirty = true;
    }

    private void DestroyObject(SceneObject so)
    {
        if (so.IsDestroyed)
        {
            return;
        }

        // Hide the whole tree first, so disable calls see a consistent world, then destroy it.
        if (so.ActiveInHierarchy && so.Built)
        {
            so.SetActiveRaw(true);
            DisableTree(so);
        }

        so.Transform.DetachFromParentForDestroy();
        DestroyTree(so);
    }

    private void DisableTree(SceneObject so)
    {
        for (int i = 0; i < so.ComponentList.Count; i++)
        {
            Lifecycle.Disable(so.ComponentList[i]);
        }

        Routines.StopAllOfObject(so);
        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            DisableTree(children[i].SceneObject);
        }
    }

    private void DestroyTree(SceneObject so)
    {
        var children = so.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i].SceneObject);
        }

        for (int i = so.ComponentList.Count - 1; i >= 0; i--)
        {
            Lifecycle.DestroyComponent(so.ComponentList[i]);
        }

        so.ActiveInHierarchy = false;
        so.IsDestroyed = true;
    }

    private void ProcessTimedDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroys[i];
            if (obj.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (Clock.TimeAsDouble >= at)
            {
                _timedDestroys.RemoveAt(i);
                ScheduleDestroy(obj, 0f);
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destroy calls may queue further destroys; keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            obj.IsDestroyPending = false;
            if (!obj.IsDestroyed)
            {
                DestroyNow(obj);
            }
        }

        _destroyQueue.Clear();
    }

    // ---------------- scenes ----------------

    internal void MakePersistent(SceneObject so)
    {
        var root = so.Transform.Root.SceneObject;
        if (!ReferenceEquals(root, so))
        {
            Log.Warning($"'{so.Name}' is not a root object; its root '{root.Name}' is kept across loads instead");
        }

        MoveToScene(root, PersistentScene);
    }

    internal void MoveToScene(SceneObject obj, Scene scene)
    {
        if (ReferenceEquals(obj.Scene, scene))
        {
            return;
        }

        if (obj.Transform.Parent is null)
        {
            obj.Scene.RemoveRoot(obj);
            scene.AddRoot(obj);
        }

        SetSceneRecursive(obj, scene);
    }

    private static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SetSceneRecursive(children[i].SceneObject, scene);
        }
    }

    internal void RequestLoad(int index) => _pendingLoad = index;

    internal SceneLoad RequestLoadAsync(int index)
    {
        var load = new SceneLoad(index);
        _asyncLoads.Add(load);
        return load;
    }

    /// <summary>Builds a scene at once (tests and hosts use it for the first scene).</summary>
    public void LoadSceneNow(int index)
    {
        var source = SceneSource ?? throw new InvalidOperationException("No scene source is set");
        SwitchTo(index, source.Prepare(index));
    }

    private void ProcessSceneLoads()
    {
        if (_pendingLoad >= 0)
        {
            int index = _pendingLoad;
            _pendingLoad = -1;
            try
            {
                var source = SceneSource ?? throw new InvalidOperationException("No scene source is set");
                SwitchTo(index, source.Prepare(index));
            }
            catch (Exception ex)
            {
                Log.Error($"Scene {index} could not be loaded: {ex.Message}");
            }
        }

        for (int i = 0; i < _asyncLoads.Count; i++)
        {
            var load = _asyncLoads[i];
            if (load.Builder is null)
            {
                try
                {
                    var source = SceneSource ?? throw new InvalidOperationException("No scene source is set");
                    load.Builder = source.Prepare(load.Index);
                    load.Progress = 0.9f;
                    load.ReadyFrame = (int)Clock.FrameCount;
                }
                catch (Exception ex)
                {
                    load.Error = ex.Message;
                    load.IsDone = true;
                    Log.Error($"Scene {load.Index} could not be loaded: {ex.Message}");
                    _asyncLoads.RemoveAt(i--);
                }

                continue;
            }

            if (load.AllowActivation && Clock.FrameCount > load.ReadyFrame)
            {
                _asyncLoads.RemoveAt(i--);
                SwitchTo(load.Index, load.Builder);
                load.Progress = 1f;
                load.IsDone = true;
                load.RaiseCompleted();
            }
        }
    }

    private void SwitchTo(int index, Action builder)
    {
        var old = ActiveScene;
        Systems.SceneUnloading(old);
        foreach (var root in old.RootsSnapshot())
        {
            DestroyObject(root);
        }

        _registryDirty = true;
        CompactRegistry();
        if (Options.ResetTimeOnSceneLoad)
        {
            Clock.ResetScaleAndStep();
        }

        var scene = new Scene(index, SceneSource?.SceneName(index) ?? $"Scene {index}");
        ActiveScene = scene;
        SceneForNewObjects = scene;
        using (BeginBatch())
        {
            try
            {
                builder();
            }
            catch (Exception ex)
            {
                Log.Error($"Scene {index} failed while building: {ex.Message}");
            }
        }

        foreach (var root in scene.RootsSnapshot())
        {
            Lifecycle.BuildTree(root);
        }

        SceneLoaded?.Invoke(scene);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Systems.Shutdown();
        Prefs.Flush();
        Routines.StopAll();
        _disposed = true;
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }

        Log.Close();
    }
}
