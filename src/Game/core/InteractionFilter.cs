/// <summary>A filter of a handler: the states of its own body it passes in, and the other bodies it accepts (none when empty).</summary>
public sealed class InteractionFilter
{
    public InteractionObjectState thisObjectStateFilter;
    public List<OtherInteractionObjectFilter?> otherObjectFilters = new();

    public bool IsValidFilter(InteractionObjectState thisInteractableState, InteractionObjectTypes otherInteractableType, InteractionObjectState otherInteractableState)
    {
        if (!FlagsHelper.IsSet(thisObjectStateFilter, thisInteractableState) || otherObjectFilters is null)
        {
            return false;
        }

        for (int k = 0; k < otherObjectFilters.Count; k++)
        {
            var f = otherObjectFilters[k];
            if (f is not null && f.IsOtherValidFilter(otherInteractableType, otherInteractableState))
            {
                return true;
            }
        }

        return false;
    }
}
