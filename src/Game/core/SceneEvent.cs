using Fletchline.Engine;

/// <summary>
/// An event whose listeners are scene data: each names a public method on a referenced component
/// or object. Listeners run in list order; one that throws is logged and the rest still run.
/// </summary>
public sealed class SceneEvent
{
    public List<SceneEventListener> listeners = new();

    public int ListenerCount => listeners?.Count ?? 0;

    /// <summary>Looks up every listener's method now, so the first <see cref="Invoke"/> finds them bound.</summary>
    public void Ready()
    {
        var list = listeners;
        for (int k = 0; list is not null && k < list.Count; k++)
        {
            list[k]?.Ready();
        }
    }

    public void Invoke()
    {
        var list = listeners;
        if (list is null)
        {
            return;
        }

        for (int k = 0; k < list.Count; k++)
        {
            var listener = list[k];
            if (listener is null)
            {
                continue;
            }

            try
            {
                listener.Invoke();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"scene event listener {listener.method}");
            }
        }
    }
}
