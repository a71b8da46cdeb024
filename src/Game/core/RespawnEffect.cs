using Fletchline.Engine;

/// <summary>Base of an appear effect: plays on a target, then calls back once.</summary>
public class RespawnEffect : Component
{
    public virtual void ActivateRespawnEffect(Transform? effectTarget, CustomDelegate? onEffectComplete)
    {
    }
}
