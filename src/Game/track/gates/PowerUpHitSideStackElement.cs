/// <summary>One breakable element of a stack (or any target that reports its breaking once to an owner).</summary>
public class PowerUpHitSideStackElement : PowerUpHitSide
{
    public EffectModulesContainer? onActivateModules;

    /// <summary>Called once with this element when it breaks, then cleared.</summary>
    public Action<PowerUpHitSideStackElement>? onActivateOneTime;

    public override void Activate()
    {
        var once = onActivateOneTime;
        if (once != null)
        {
            onActivateOneTime = null;
            once(this);
        }

        onActivateModules?.Activate(false);
    }
}
