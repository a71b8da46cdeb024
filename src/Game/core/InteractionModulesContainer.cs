using Fletchline.Engine;

/// <summary>The interaction modules of a handler, run together (at once or after a delay), then a code-only callback.</summary>
public sealed class InteractionModulesContainer
{
    public List<InteractionModule?> modules = new();

    public CustomDelegate? onActivate;

    public bool delayedCall;

    public float delay = 0.5f;

    public static InteractionModulesContainer operator +(InteractionModulesContainer? container, CustomDelegate? callback)
    {
        container ??= new InteractionModulesContainer();
        container.onActivate += callback;
        return container;
    }

    public void Activate(InteractionBody? body, Collision? other, bool oneTime)
    {
        var timer = delayedCall ? Singleton<UtilityRoutines>.I : null;
        if (timer == null)
        {
            ActivateIgnoreDelay(body, other, oneTime);
            return;
        }

        timer.After(delay, () => ActivateIgnoreDelay(body, other, oneTime));
    }

    public void ActivateIgnoreDelay(InteractionBody? body, Collision? other, bool oneTime)
    {
        if (modules is not null)
        {
            for (int k = 0; k < modules.Count; k++)
            {
                var module = modules[k];
                if (module != null)
                {
                    module.ActivateModule(body, other);
                }
            }
        }

        onActivate?.Invoke();
        if (oneTime)
        {
            onActivate = null;
        }
    }
}
