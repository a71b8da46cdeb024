/*
 * Runs a list of modules and then the onActivate callback, either inside the Activate call or
 * later through the UtilityRoutines timer. A delayed call parks its arguments in a
 * PendingActivation from the _idle stack, made new when the stack is empty. When the timer runs
 * it, the record goes back to the stack and ActivateIgnoreDelay does the work.
 */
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
        // A null container is replaced by a new one, so += also works on a field that holds none.
        container ??= new InteractionModulesContainer();
        container.onActivate += callback;
        return container;
    }

    public void Activate(InteractionBody? body, Collision? other, bool oneTime)
    {
        // With no timer registered, a delayed call runs at once instead of being lost.
        var timer = delayedCall ? Singleton<UtilityRoutines>.I : null;
        if (timer == null)
        {
            ActivateIgnoreDelay(body, other, oneTime);
            return;
        }

        // Calls that overlap each take their own record, so a second touch during the delay does
        // not overwrite the first one's arguments.
        var pending = _idle.Count > 0 ? _idle.Pop() : new PendingActivation(this);
        pending.Set(body, other, oneTime);
        timer.After(delay, pending.Run);
    }

    // A delayed activation's arguments, kept between uses: a handler fired on every touch would
    // otherwise make a closure each time.
    private readonly Stack<PendingActivation> _idle = new();

    private sealed class PendingActivation
    {
        public readonly CustomDelegate Run;
        private readonly InteractionModulesContainer _owner;
        private InteractionBody? _body;
        private Collision? _other;
        private bool _oneTime;

        public PendingActivation(InteractionModulesContainer owner)
        {
            _owner = owner;
            Run = Fire;
        }

        public void Set(InteractionBody? body, Collision? other, bool oneTime)
        {
            _body = body;
            _other = other;
            _oneTime = oneTime;
        }

        private void Fire()
        {
            // The arguments are copied out and the fields cleared before the push, because a
            // module or the callback may call Activate again and pop this same record.
            var (body, other, oneTime) = (_body, _other, _oneTime);
            _body = null;
            _other = null;
            _owner._idle.Push(this);
            _owner.ActivateIgnoreDelay(body, other, oneTime);
        }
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
