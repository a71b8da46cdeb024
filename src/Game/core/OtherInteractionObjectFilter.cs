/// <summary>Which other bodies a filter accepts: by their type and their state.</summary>
public sealed class OtherInteractionObjectFilter
{
    public InteractionObjectState otherObjectStateFilter;
    public InteractionObjectTypes otherObjectTypeFilter;

    public bool IsOtherValidFilter(InteractionObjectTypes otherInteractableType, InteractionObjectState otherInteractableState) =>
        FlagsHelper.IsSet(otherObjectTypeFilter, otherInteractableType) && FlagsHelper.IsSet(otherObjectStateFilter, otherInteractableState);
}
