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
    private List<string>? _reportedMissing;

    protected void LogMissing(string what)
    {
        // Checked here first: the log's own key and line are text built for each call.
        var reported = _reportedMissing ??= new List<string>(1);
        if (reported.Contains(what))
        {
            return;
        }

        reported.Add(what);
        Log.Once($"fx-missing:{InstanceId}:{what}", LogLevel.Warning, $"{GetType().Name} on '{Name}': {what} is not set; the module does nothing");
    }
}
