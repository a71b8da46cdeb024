/*
 * Gates a reaction behind filters: the public TryActivate hands on to the internal overload with
 * no owner and index 0, which scans the filter list and calls Run on a pass, while ForceActivate
 * goes straight to Run. The result tells whether Run was reached, not whether a module did
 * anything. The handler keeps no state of its own between calls.
 */
using Fletchline.Engine;

/// <summary>One reaction of a body: when a filter passes for the other body, its interaction and effect modules run.</summary>
public sealed class InteractionEffectHandler
{
    public InteractionModulesContainer interactionModulesToActivate = new();
    public EffectModulesContainer effectModulesToActivate = new();
    public List<InteractionFilter?>? interactionFilters = new();

    /// <summary>True when a filter passed for <paramref name="otherBody"/> and the handler ran; filters are tested only against another body.</summary>
    public bool TryActivate(InteractionObjectState thisInteractableState, InteractionBody? otherBody, Collision? other) =>
        TryActivate(thisInteractableState, otherBody, other, null, 0);

    /// <summary>Runs both containers without filters.</summary>
    public bool ForceActivate(InteractionBody? otherBody, Collision? other)
    {
        Run(otherBody, other);
        return true;
    }

    internal bool TryActivate(InteractionObjectState thisInteractableState, InteractionBody? otherBody, Collision? other, InteractionBody? owner, int index)
    {
        var filters = interactionFilters;
        if (filters is null || filters.Count == 0)
        {
            // The key joins the owner's id (0 without one) and the handler's index, so repeated
            // touches report a bad list once and another handler of the same body still gets its
            // own entry.
            Log.Once(
                $"interaction-filters:{owner?.InstanceId ?? 0}:{index}",
                LogLevel.Error,
                owner is null ? "interactionFilters is null" : $"InteractionBody on '{owner.Name}': interactionHandlers[{index}].interactionFilters is null or empty; the handler is skipped");
            return false;
        }

        bool passed = false;
        for (int k = 0; k < filters.Count; k++)
        {
            var filter = filters[k];
            if (filter is null)
            {
                Log.Once(
                    $"interaction-filter:{owner?.InstanceId ?? 0}:{index}:{k}",
                    LogLevel.Error,
                    owner is null ? "filter is null" : $"InteractionBody on '{owner.Name}': interactionHandlers[{index}].interactionFilters[{k}]: filter is null");
                continue;
            }

            // Without another body no filter can pass and the method ends at false. The loop does
            // not stop at a pass, so a null entry later in the list is still logged.
            if (otherBody != null && filter.IsValidFilter(thisInteractableState, otherBody.GetInteractableType(), otherBody.GetInteractableState()))
            {
                passed = true;
            }
        }

        if (!passed)
        {
            return false;
        }

        Run(otherBody, other);
        return true;
    }

    private void Run(InteractionBody? otherBody, Collision? other)
    {
        // oneTime is false here, so the container's callback stays subscribed for the next
        // activation.
        interactionModulesToActivate?.Activate(otherBody, other, false);
        effectModulesToActivate?.Activate(true);
    }
}
