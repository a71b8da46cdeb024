using Fletchline.Engine;

/// <summary>
/// A list of effect modules fired together, held by value in its owner. Which modules it holds
/// comes from the scene; code only fires it. The callback is code-only and never copied from data.
/// </summary>
public sealed class EffectModulesContainer
{
    public List<EffectModule> modules = new();

    public CustomDelegate? onActivate;

    public bool delayedCall;

    public float delay = 0.5f;

    // The delayed run keeps the oneTime of its own call; one delegate per flavour, made with the
    // container, keeps a delayed activation (fired on every gate hit, every coin step) from allocating.
    private readonly CustomDelegate _delayedOnce;
    private readonly CustomDelegate _delayedMany;

    public EffectModulesContainer()
    {
        _delayedOnce = () => ActivateIgnoreDelay(true);
        _delayedMany = () => ActivateIgnoreDelay(false);
    }

    /// <summary>Adds a callback after those already set; returns the same container (a new one for none).</summary>
    public static EffectModulesContainer operator +(EffectModulesContainer? container, CustomDelegate? callback)
    {
        container ??= new EffectModulesContainer();
        container.onActivate += callback;
        return container;
    }

    /// <summary>
    /// Fires the modules now, or after <see cref="delay"/> seconds of scaled time when
    /// <see cref="delayedCall"/> is set. Every call schedules its own run; a scheduled run dies
    /// with the game scene.
    /// </summary>
    public void Activate(bool oneTime)
    {
        if (!delayedCall)
        {
            ActivateIgnoreDelay(oneTime);
            return;
        }

        var timer = Singleton<UtilityRoutines>.I;
        if (timer == null)
        {
            // Without the scene's timer there is nothing to wait on; fire now rather than drop it.
            Log.Once("fx-container-no-timer", LogLevel.Warning, "EffectModulesContainer: no UtilityRoutines in the scene; a delayed activation runs at once");
            ActivateIgnoreDelay(oneTime);
            return;
        }

        timer.After(delay, oneTime ? _delayedOnce : _delayedMany);
    }

    /// <summary>
    /// Fires every module in list order, then the callback; <paramref name="oneTime"/> clears the
    /// callback afterwards. Modules destroyed since the list was filled (a delayed run whose owner
    /// went away meanwhile) are skipped, and a module that fails does not stop the others.
    /// </summary>
    public void ActivateIgnoreDelay(bool oneTime)
    {
        var list = modules;
        if (list is not null)
        {
            for (int k = 0; k < list.Count; k++)
            {
                var module = list[k];
                if (module == null)
                {
                    continue;
                }

                try
                {
                    module.ActivateModule();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{module.GetType().Name} on '{module.Name}'");
                }
            }
        }

        InvokeEach(onActivate);
        if (oneTime)
        {
            onActivate = null;
        }
    }

    // Subscribers run one by one so a throwing one does not stop the rest.
    private static void InvokeEach(CustomDelegate? callback)
    {
        if (callback is null)
        {
            return;
        }

        if (!callback.HasSingleTarget)
        {
            foreach (var d in Delegate.EnumerateInvocationList(callback))
            {
                InvokeOne(d);
            }

            return;
        }

        InvokeOne(callback);
    }

    private static void InvokeOne(CustomDelegate callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "EffectModulesContainer.onActivate");
        }
    }
}
