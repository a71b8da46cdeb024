using Fletchline.Engine;

namespace VantorSDK.Module.Core;

/// <summary>
/// The SDK's dependency container: one binding per type, one installer per installer class, both
/// kept in the order they came. Misuse is logged and skipped: a missing installer (error), a second
/// installer of one class (warning), a second binding of one type (warning, and an inert handle).
/// Resolving a type nobody bound yields null without a word. Lookup is by the exact bound type: an
/// object bound under an interface is found only under that interface.
/// </summary>
public sealed class ServiceLocator : IServiceLocator, IDisposable
{
    private readonly Dictionary<Type, BindInfo> _dependencies = new();
    private readonly List<BindInfo> _bindingOrder = new();
    private readonly Dictionary<Type, InstallerInfo> _serviceInstallers = new();
    private readonly List<InstallerInfo> _installerOrder = new();
    private ILogger? _logger;

    /// <summary>True once <see cref="ProcessInstallers"/> has run: later installers install only when Instant.</summary>
    public bool InstallersProcessed { get; private set; }

    public IBindInfo<T> Bind<T>()
    {
        if (_dependencies.ContainsKey(typeof(T)))
        {
            Warning(typeof(T).FullName + " is already binded! Skipped.");
            return BindInfo<T>.Inert(this);
        }

        var info = new BindInfo<T>(this);
        _dependencies[typeof(T)] = info;
        _bindingOrder.Add(info);
        return info;
    }

    public T? Resolve<T>() => _dependencies.TryGetValue(typeof(T), out var info) ? info.Resolve<T>() : default;

    public IEnumerable<T> ResolveMany<T>()
    {
        // By index: a binding made while the sequence is read is still met, and nothing throws.
        for (int i = 0; i < _bindingOrder.Count; i++)
        {
            var info = _bindingOrder[i];
            if (typeof(T).IsAssignableFrom(info.BoundType) && info.Resolve<T>() is { } value)
            {
                yield return value;
            }
        }
    }

    public void AddInstaller(IServiceInstaller? installer)
    {
        if (installer is null)
        {
            Error("Installer cannot be null.");
            return;
        }

        var type = installer.GetType();
        if (_serviceInstallers.ContainsKey(type))
        {
            Warning("Installer already added: " + type.FullName);
            return;
        }

        var info = new InstallerInfo(installer);
        _serviceInstallers[type] = info;
        _installerOrder.Add(info);
        if (info.Priority == InstallerPriority.Instant)
        {
            info.Install(this);
        }
        else if (InstallersProcessed)
        {
            Warning("Installer added after start-up is never installed: " + type.FullName);
        }
    }

    /// <summary>The one pass of the SDK's start-up: every installer not yet installed, by ascending priority, equal ones in the order they were added.</summary>
    public void ProcessInstallers()
    {
        InstallersProcessed = true;
        var pending = new List<InstallerInfo>();
        foreach (var info in _installerOrder)
        {
            if (!info.IsInstalled)
            {
                pending.Add(info);
            }
        }

        // OrderBy is a stable sort; List.Sort is not.
        var sorted = pending.OrderBy(static i => (int)i.Priority).ToList();
        foreach (var info in sorted)
        {
            info.Install(this);
        }
    }

    /// <summary>Whether an installer of this class has been added, and whether it has been installed.</summary>
    public bool TryGetInstaller(Type installerType, out InstallerInfo? info) => _serviceInstallers.TryGetValue(installerType, out info);

    public void Dispose()
    {
        foreach (var info in _bindingOrder)
        {
            info.DisposeStrategy();
        }

        _dependencies.Clear();
        _bindingOrder.Clear();
    }

    private ILogger? Logger => _logger ??= Resolve<ILogger>();

    private void Warning(string message)
    {
        if (Logger is { } logger)
        {
            logger.LogWarning(message, null);
        }
        else
        {
            Log.Warning(Module.Core.Logger.Format(LogLevel.Warning, message));
        }
    }

    private void Error(string message)
    {
        if (Logger is { } logger)
        {
            logger.LogError(message, null);
        }
        else
        {
            Log.Error(Module.Core.Logger.Format(LogLevel.Error, message));
        }
    }
}
