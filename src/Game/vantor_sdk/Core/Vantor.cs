using System.Collections;
using Fletchline.Engine;
using Fletchline.Platform;
using VantorSDK.Module.Core;

namespace VantorSDK;

/// <summary>
/// The SDK's static entry and its root component. Every SDK class reaches the service locator, the
/// logger and the settings through here; the locator is made on first access (normally by the first
/// start hook, before any scene) with the logger and settings installed at once and the module
/// sequencer's installer registered.
///
/// Start-up, in order: the start hooks that run before the first scene; the root's creation step in
/// the loading scene (support components, their bindings, the application-state listener, kept
/// across scene loads); the start hooks that run after the scene's creation; the root's start step,
/// which runs <see cref="Initialize"/>: one pass over the installers by priority, the modules one
/// after the other by <see cref="ModuleType"/>, the end of that frame, the timings, and
/// <see cref="OnInitialized"/>.
///
/// Without a readable settings asset the SDK is inert: the locator holds a logger (at the release
/// level) and nothing else, no module installs, consent is not asked for, and the game plays.
/// Everything here lives with the running engine, so a second game in one process starts fresh.
/// </summary>
public sealed class Vantor : Component
{
    public const string SDK_VERSION = "1.14.31";

    private static readonly RuntimeLocal<RootState> Slot = new();

    /// <summary>The SDK's locator; made on the first access.</summary>
    public static IServiceLocator ServiceLocator => State.Locator ?? CreateServiceLocator();

    /// <summary>The bound logger, resolved on first use and kept.</summary>
    public static ILogger Logger
    {
        get
        {
            var state = State;
            if (state.Logger is { } logger)
            {
                return logger;
            }

            logger = ServiceLocator.Resolve<ILogger>();
            if (logger is null)
            {
                // Only reachable while the locator is still being made, before its logger is bound.
                var early = new Logger();
                early.SetLogLevel(Module.Core.LogLevel.Warning);
                return early;
            }

            state.Logger = logger;
            return logger;
        }
    }

    /// <summary>The settings asset, or null when it could not be loaded.</summary>
    public static Settings? Settings => Settings.Instance;

    public static Configuration Configuration => State.Configuration ??= new Configuration();

    /// <summary>The root component, or null before the loading scene made it.</summary>
    public static Vantor? Instance
    {
        get
        {
            var root = Slot.Value?.Root;
            return root != null ? root : null;
        }
    }

    /// <summary>True once start-up has finished; never false again.</summary>
    public static bool IsInitialized => Slot.Value?.IsInitialized ?? false;

    /// <summary>True once something has made the SDK's locator (the start hooks do, before the first scene).</summary>
    public static bool HasServiceLocator => Slot.Value?.Locator is not null;

    /// <summary>True once the root's start-up has run its one pass over the installers.</summary>
    public static bool AreInstallersProcessed => Slot.Value?.Locator is ServiceLocator { InstallersProcessed: true };

    /// <summary>False when the settings asset was missing or unreadable: the SDK then does nothing.</summary>
    public static bool HasSettings => Settings is not null;

    /// <summary>The module sequencer (resolved on every access).</summary>
    public IModulesInitializer? ModulesInitializer => ServiceLocator.Resolve<IModulesInitializer>();

    public static event Action? OnInstanceCreated
    {
        add => State.InstanceCreated += value;
        remove => State.InstanceCreated -= value;
    }

    public static event Action? OnInitialized
    {
        add => State.Initialized += value;
        remove => State.Initialized -= value;
    }

    private static RootState State => Slot.GetOrCreate(EngineRuntime.Require(), static () => new RootState());

    protected override void OnCreate()
    {
        var state = State;
        if (state.Root != null && !ReferenceEquals(state.Root, this))
        {
            // One root per run: a second copy of the loading scene brings a second root that must not start the SDK again.
            Destroy(SceneObject);
            return;
        }

        state.Root = this;
        var dispatcher = SceneObject.AddComponent<MainThreadDispatcher>();
        var events = SceneObject.AddComponent<AppEventsDispatcher>();
        var runner = SceneObject.AddComponent<RoutineRunner>();
        var locator = ServiceLocator;
        locator.Bind<Vantor>().FromInstance(this);
        locator.Bind<MainThreadDispatcher>().FromInstance(dispatcher);
        locator.Bind<IAppEventsDispatcher>().FromInstance(events);
        locator.Bind<IRoutineRunner>().FromInstance(runner);
        AppState.Initialize(SceneObject);
        KeepAcrossLoads(SceneObject);
        Raise(state.InstanceCreated, "Vantor.OnInstanceCreated");
    }

    protected override void OnStart()
    {
        if (ReferenceEquals(State.Root, this))
        {
            StartRoutine(Initialize());
        }
    }

    private IEnumerator Initialize()
    {
        var observer = new InitObserver();
        ServiceLocator.Bind<IInitObserver>().FromInstance(observer);
        observer.InitStarted();
        (ServiceLocator as ServiceLocator)?.ProcessInstallers();
        if (ModulesInitializer is { } modules)
        {
            yield return modules.InitializeAllModules();
        }

        yield return Wait.EndOfFrame;
        observer.InitCompleted();
        var state = State;
        state.IsInitialized = true;
        Raise(state.Initialized, "Vantor.OnInitialized");
    }

    private static ServiceLocator CreateServiceLocator()
    {
        // Kept before any installer runs, so one that reaches for the locator finds this one.
        var locator = new ServiceLocator();
        State.Locator = locator;
        var settings = Settings.Instance;
        if (settings is null)
        {
            locator.AddInstaller(new LoggerInstaller(new LoggingSettings()));
            ReportMissingSettings(locator);
        }
        else
        {
            locator.AddInstaller(new LoggerInstaller(settings.LoggingSettings));
            locator.AddInstaller(new SettingsInstaller(settings));
        }

        locator.AddInstaller(new ModulesInitializerInstaller());
        return locator;
    }

    // One error line: either the content already said why the file could not be read, or nobody did.
    private static void ReportMissingSettings(ServiceLocator locator)
    {
        var logger = locator.Resolve<ILogger>()!;
        string path = Settings.SettingsPath;
        string? fault = Resources.FaultOf(path);
        if (fault is not null)
        {
            logger.LogWarning("The settings asset " + path + " could not be read (see the error above); the SDK stays inert and consent is not asked for", null);
        }
        else
        {
            logger.LogError("The settings asset " + path + " was not found; the SDK stays inert and consent is not asked for", null);
        }
    }

    private static void Raise(Action? handlers, string what)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, what);
            }
        }
    }

    private sealed class RootState
    {
        public ServiceLocator? Locator;
        public ILogger? Logger;
        public Configuration? Configuration;
        public Vantor? Root;
        public bool IsInitialized;
        public Action? InstanceCreated;
        public Action? Initialized;
    }
}
