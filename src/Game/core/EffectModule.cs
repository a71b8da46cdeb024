using Fletchline.Engine;

/// <summary>
/// One step of authored feedback (a sound, a flash, a camera move...). Modules sit on scene objects;
/// containers and owners hold references to them and fire them by <see cref="ActivateModule"/>.
/// </summary>
public abstract class EffectModule : Component
{
    public virtual void ActivateModule()
    {
    }

    /// <summary>
    /// Reports a reference the scene data left unset, once per module and reference, so a module
    /// fired on every hit does not flood the log.
    /// </summary>
    protected void LogMissing(string what)
    {
        Log.Once($"fx-missing:{InstanceId}:{what}", LogLevel.Warning, $"{GetType().Name} on '{Name}': {what} is not set; the module does nothing");
    }
}
