namespace Fletchline.Engine;

/// <summary>
/// A subsystem driven by the frame loop (physics, tweens, animation, particles, interface input...).
/// Systems run in ascending <see cref="Order"/> within each phase. Every hook is optional.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Sort key within a phase; lower runs first.</summary>
    public virtual int Order => 0;

    protected internal EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>After input is read, before any physics step.</summary>
    protected internal virtual void BeginFrame()
    {
    }

    /// <summary>After every component's physics-step call: advance the simulation by <paramref name="dt"/> and deliver contacts.</summary>
    protected internal virtual void PhysicsStep(float dt)
    {
    }

    /// <summary>After the frame-step calls and the routines.</summary>
    protected internal virtual void Update(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>After the late-step calls.</summary>
    protected internal virtual void LateUpdate(float deltaTime, float unscaledDeltaTime)
    {
    }

    /// <summary>At the very end of the frame, after deferred destroys.</summary>
    protected internal virtual void EndFrame()
    {
    }

    protected internal virtual void ComponentEnabled(Component component)
    {
    }

    protected internal virtual void ComponentDisabled(Component component)
    {
    }

    protected internal virtual void ComponentDestroyed(Component component)
    {
    }

    /// <summary>A scene has been built and its active objects created, before its first frame.</summary>
    protected internal virtual void SceneLoaded(Scene scene)
    {
    }

    /// <summary>The current scene is about to be replaced by another.</summary>
    protected internal virtual void SceneUnloading(Scene scene)
    {
    }

    /// <summary>The runtime is shutting down.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
