/*
 * Holds module initializers in a dictionary sorted by type and runs them through one coroutine.
 * Modules are added first, then InitializeAllModules is stepped by its caller. ResolveDependencies
 * supplies the logger; before that, a refused module yields false without a log line.
 */
using System.Collections;
using System.Globalization;

namespace VantorSDK.Module.Core;

/// <summary>
/// The module sequencer: one module per <see cref="ModuleType"/>, started one after the other in
/// ascending type whatever order they were added in, each run to its end before the next. One-shot:
/// once every module has run it refuses more.
/// </summary>
public class ModulesInitializer : IModulesInitializer, IResolvable
{
    private readonly SortedDictionary<ModuleType, IModuleInitializer> _modulesInitializers = new();
    private IServiceLocator? _serviceLocator;
    private ILogger? _logger;
    private bool _isInitialized;

    public virtual bool AddInitializer(IModuleInitializer? initializer)
    {
        if (_isInitialized)
        {
            _logger?.LogError("Cannot add module initializer, when modules already initialized.", null);
            return false;
        }

        if (initializer is null)
        {
            _logger?.LogError("Initializer cannot be null.", null);
            return false;
        }

        // The first initializer of a type wins; a later one is refused, not swapped in.
        if (_modulesInitializers.ContainsKey(initializer.Module))
        {
            _logger?.LogError(string.Format(CultureInfo.InvariantCulture, "{0} initializer already added!", initializer.Module), null);
            return false;
        }

        _modulesInitializers[initializer.Module] = initializer;
        return true;
    }

    public virtual IEnumerator InitializeAllModules()
    {
        if (_isInitialized)
        {
            yield break;
        }

        var observer = Vantor.ServiceLocator.Resolve<IInitObserver>();
        // A copy, so a module that adds an initializer while running doesn't break the
        // enumeration; the newcomer is stored but not part of this pass.
        var modules = new List<IModuleInitializer>(_modulesInitializers.Values);
        foreach (var module in modules)
        {
            string name = module.Module + "Module";
            float start = observer?.TimeSinceInitStart ?? 0f;
            _logger?.LogInfo(name + " Initialization", null);
            var routine = module.Initialize();
            if (routine is not null)
            {
                // The caller's runner must finish this nested routine before resuming here, or the
                // duration recorded below would be too short.
                yield return routine;
            }

            observer?.SetServiceInitTime(name, start);
        }

        _isInitialized = true;
    }

    public virtual void ResolveDependencies(IServiceLocator serviceLocator)
    {
        _serviceLocator = serviceLocator;
        _logger = serviceLocator.Resolve<ILogger>();
    }
}
