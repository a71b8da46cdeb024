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
/// One runtime is current per process; game code reaches it through static facades. Everything the
/// facades read (screen size, developer mode, audio backend, assets, random sources, physics
/// settings, layer names, the values of <see cref="RuntimeLocal{T}"/> slots) hangs off the runtime,
/// so a runtime made after another one was disposed starts fresh and shares nothing with it.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    // The frame delta is capped by Clock.MaximumDeltaTime; this only stops a runaway with absurd steps.
    private const int MaxStepsPerFrame = 1024;

    // Mixed into the seed for the looks source, so it does not replay the gameplay sequence.
    private const int LooksSeedSalt = 0x2F6B_5C1D;

    private static EngineRuntime? _current;
    private static int _localSlots;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly ComponentTypeIndex _byType = new();
    private readonly List<Component> _physicsList = new();
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _focusList = new();
    private readonly CallList _physicsCalls;
    private readonly CallList _updateCalls;
    private readonly CallList _lateCalls;
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, double At)> _timedDestroys = new();
    private readonly List<SceneLoad> _asyncLoads = new();
    private int _batchDepth;
    private int _pendingLoad = -1;
    private bool _registryDirty;
    private object?[] _locals = new object?[16];

    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _physicsCalls = new CallList(_physicsList, PhysicsCallBit);
        _updateCalls = new CallList(_updateList, UpdateCallBit);
        _lateCalls = new CallList(_lateList, LateCallBit);
        if (_current is not null && !_current._disposed)
        {
            throw new InvalidOperationException("Another engine runtime is running in this process; dispose it first.");
        }

        _current = this;

        // A data folder that cannot be written is still read: the saved progress is used, and this
        // run's changes and log stay in memory (one line says so).
        string? dataDirectory = Options.DataDirectory;
        string? unwritable = dataDirectory is null ? null : PrefsStore.WhyNotWritable(dataDirectory);
        _ownsLogFile = Log.Configure(Options.LogLevel, Options.LogToConsole, unwritable is null ? dataDirectory : null);
        if (unwritable is not null)
        {
            Log.Error(Directory.Exists(dataDirectory)
                ? $"Data directory '{dataDirectory}' cannot be written ({unwritable}); saved progress is read from it, but this run's changes and the log are kept in memory only"
                : $"Data directory '{dataDirectory}' cannot be created ({unwritable}); progress and the log are kept in memory only");
        }

        int seed = Options.Seed ?? Environment.TickCount;
        GameplayRandom = new RandomSource(seed);
        LooksRandom = new RandomSource(seed ^ LooksSeedSalt);
        Clock = new Clock();
        Lifecycle = new LifecycleManager(this);
        Routines = new RoutineScheduler(this);
        Systems = new SystemRegistry(this);
        Input = new InputState(this) { DeveloperMode = Options.DeveloperMode };
        Screen = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
        _audioBackend = Options.AudioBackend ?? new NullAudioBackend();
        Assets = new AssetRegistry();
        RenderAssets.RegisterBuiltIns(Assets);
        PhysicsSettings = new PhysicsSettings();
        LayerNames = Layers.CreateDefaults();
        Prefs = new PrefsStore(dataDirectory, readOnly: unwritable is not null);
        PersistentScene = new Scene(Scene.PersistentIndex, "Persistent", RootShelf);
        TemplateScene = new Scene(Scene.TemplateIndex, "Templates", RootShelf);
        ActiveScene = new Scene(0, "Untitled", RootShelf);
        SceneForNewObjects = ActiveScene;
        SceneSource = Options.SceneSource;
    }

    private bool _disposed;

    // The log file is closed with the runtime only when the runtime opened it; a host that opened it
    // first keeps writing to it after the runtime is gone.
    private bool _ownsLogFile;

    private IAudioBackend _audioBackend;

    /// <summary>The runtime of this process, or null when none is running.</summary>
    public static EngineRuntime? Current => _current is { _disposed: false } ? _current : null;

    public EngineOptions Options { get; }

    public Clock Clock { get; }

    public SystemRegistry Systems { get; }

    public InputState Input { get; }

    /// <summary>The game area's size in pixels (the host sets it every frame from its window).</summary>
    public ScreenState Screen { get; }

    /// <summary>Named assets (meshes, materials, sprites, clips...), with the built-in meshes and placeholders.</summary>
    public AssetRegistry Assets { get; }

    /// <summary>
    /// Draws that decide what is played: level layout, factories, choices. Seeded from
    /// <see cref="EngineOptions.Seed"/>, so a seed replays a level. Game code draws through <see cref="Rand"/>.
    /// </summary>
    public RandomSource GameplayRandom { get; set; }

    /// <summary>
    /// Draws that only change how things look or sound: particles, shakes, pitch. Apart from the
    /// gameplay source, so more or fewer effects never change what a seed plays. Game code draws
    /// through <see cref="Rand.Looks"/>.
    /// </summary>
    public RandomSource LooksRandom { get; set; }

    /// <summary>What plays sound: the host's device, or the silent backend by default.</summary>
    public IAudioBackend AudioBackend
    {
        get => _audioBackend;
        set => _audioBackend = value ?? new NullAudioBackend();
    }

    public PrefsStore Prefs { get; }

    public ISceneSource? SceneSource { get; set; }

    /// <summary>The first scene load of this run that failed, or null: the game cannot go on past it.</summary>
    public SceneLoadFailure? SceneFailure { get; private set; }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>
    /// Holds template trees: built but never created, so they take no lifecycle calls, stay out of
    /// lookups and survive scene loads; instantiating one gives a live copy.
    /// </summary>
    public Scene TemplateScene { get; }

    internal Scene SceneForNewObjects { get; private set; }

    internal LifecycleManager Lifecycle { get; }

    internal PhysicsSettings PhysicsSettings { get; }

    /// <summary>Counts components that take collision or trigger calls being added or removed anywhere.</summary>
    internal int ListenerChanges { get; set; }

    internal string[] LayerNames { get; }

    internal RoutineScheduler Routines { get; }

    internal bool IsBatching => _batchDepth > 0;

    /// <summary>Live objects in creation order (destroyed ones drop out at the end of the frame).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Raised after a scene has been built and before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when the window gains (true) or loses (false) focus, after the components heard it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Set by <see cref="App.Quit"/>: the host ends the game before the next frame.</summary>
    public bool QuitRequested { get; set; }

    public static EngineRuntime Require() =>
        Current ?? throw new InvalidOperationException("No engine runtime is running; create an EngineRuntime (or a host) first.");

    internal static int AllocateLocalSlot() => Interlocked.Increment(ref _localSlots) - 1;

    internal object? GetLocal(int slot) => slot < _locals.Length ? _locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= _locals.Length)
        {
            if (value is null)
            {
                return;
            }

            Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        }

        _locals[slot] = value;
    }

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
                _physicsCalls.Walk(this, LifecycleHook.PhysicsStep);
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
        _updateCalls.Walk(this, LifecycleHook.Update);
        Routines.ResumeFrameWaits();
        Systems.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        _lateCalls.Walk(this, LifecycleHook.LateUpdate);
        Systems.LateUpdate(Clock.DeltaTime, Clock.UnscaledDeltaTime);
    }

    /// <summary>Ends the frame after drawing: end-of-frame waits, destroys, scene switches, preferences handed to their writer.</summary>
    public void FinishFrame()
    {
        Routines.ResumeEndOfFrameWaits();
        ProcessTimedDestroys();
        ProcessDestroyQueue();
        ProcessSceneLoads();
        Systems.EndFrame();
        CompactRegistry();
        Prefs.WriteAtFrameEnd();
    }

    /// <summary>One whole frame without drawing.</summary>
    public void Frame(float unscaledDelta)
    {
        RunFrame(unscaledDelta);
        FinishFrame();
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

    /// <summary>Window focus changes reach every component that listens.</summary>
    public void SetFocus(bool hasFocus)
    {
        NotifyFocusListeners(hasFocus, pause: false);
        var handlers = FocusChanged;
        if (handlers is null)
        {
            return;
        }

        // Listener by listener: one that throws does not keep the others from hearing it.
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(hasFocus);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "a focus listener");
            }
        }
    }

    /// <summary>Minimising (true) and restoring (false) the window reach every component that listens.</summary>
    public void SetPaused(bool paused)
    {
        NotifyFocusListeners(paused, pause: true);

        // The game may not come back from the background: what it has saved goes to disk now.
        if (paused)
        {
            Prefs.Flush();
        }
    }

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
}
