/*
 * Keeps the engine's systems in one list sorted by Order and passes each frame phase, scene change
 * and component notification along it from front to back. Add gives a system its runtime and its
 * place; the other methods just walk the list. Frame phases, scene calls and shutdown catch and
 * log exceptions per system, so one failure doesn't keep the rest from running. Component
 * notifications have no such catch, and an exception there reaches the caller.
 */
namespace Fletchline.Engine;

/// <summary>The runtime's systems in their run order, with fan-out of the component notifications.</summary>
public sealed class SystemRegistry
{
    private readonly EngineRuntime _runtime;
    private readonly List<EngineSystem> _systems = new();

    internal SystemRegistry(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public IReadOnlyList<EngineSystem> All => _systems;

    public T? Get<T>()
        where T : EngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            // The test also accepts subclasses, so the first match in run order wins when several
            // fit.
            if (_systems[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The system of that type, created and added on first use.</summary>
    public T GetOrAdd<T>()
        where T : EngineSystem, new() => Get<T>() ?? Add(new T());

    public T Add<T>(T system)
        where T : EngineSystem
    {
        // Set before the insert, so a system in the list already has its runtime.
        system.Runtime = _runtime;
        int index = _systems.Count;
        // Walks back from the end past strictly greater orders only, so equal orders run in the
        // order they were added. With orders 10, 20, 20, a new 20 goes to index 3 and a new 15 to
        // index 1. Order is read only here; changing it later doesn't move the system.
        while (index > 0 && _systems[index - 1].Order > system.Order)
        {
            index--;
        }

        _systems.Insert(index, system);
        return system;
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            Guard(_systems[i], static s => s.BeginFrame());
        }
    }

    internal void PhysicsStep(float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            // The try sits inside the loop so the next system still steps. It is written out
            // rather than passed to Guard because a lambda using dt would capture it and allocate.
            try
            {
                _systems[i].PhysicsStep(dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{_systems[i].GetType().Name}.PhysicsStep");
            }
        }
    }

    internal void Update(float dt, float udt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].Update(dt, udt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{_systems[i].GetType().Name}.Update");
            }
        }
    }

    internal void LateUpdate(float dt, float udt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].LateUpdate(dt, udt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{_systems[i].GetType().Name}.LateUpdate");
            }
        }
    }

    internal void EndFrame()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            Guard(_systems[i], static s => s.EndFrame());
        }
    }

    internal void ComponentEnabled(Component c)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].ComponentEnabled(c);
        }
    }

    internal void ComponentDisabled(Component c)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].ComponentDisabled(c);
        }
    }

    internal void ComponentDestroyed(Component c)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].ComponentDestroyed(c);
        }
    }

    internal void SceneLoaded(Scene scene)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            // Held in a local so the log names the system that was called, even if the call shifts
            // the list.
            var s = _systems[i];
            try
            {
                s.SceneLoaded(scene);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{s.GetType().Name}.SceneLoaded");
            }
        }
    }

    internal void SceneUnloading(Scene scene)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                s.SceneUnloading(scene);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{s.GetType().Name}.SceneUnloading");
            }
        }
    }

    internal void Shutdown()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            // Systems shut down in run order, not in reverse, and stay in the list afterwards.
            Guard(_systems[i], static s => s.Shutdown());
        }
    }

    /// <summary>
    /// Callers pass static lambdas, which capture nothing, so their delegates are reused from frame
    /// to frame. The log entry carries the system's type name but not the phase.
    /// </summary>
    private static void Guard(EngineSystem s, Action<EngineSystem> call)
    {
        try
        {
            call(s);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, s.GetType().Name);
        }
    }
}
