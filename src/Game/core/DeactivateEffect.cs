using Fletchline.Engine;

/// <summary>Base of a disappear effect: plays on a target, then calls back once.</summary>
public class DeactivateEffect : Component
{
    public virtual void TriggerDeactivationEffect(Transform? effectTarget, CustomDelegate? onEffectComplete)
    {
    }
}
