using Fletchline.Engine;

/// <summary>A stack of breakable elements; when the last one breaks the stack fires its effects and releases its pickup, once.</summary>
public class BoxStack : Component
{
    [NonContent]
    public List<PowerUpHitSideStackElement> elements = new();

    public EffectModulesContainer? onStackDestroyedModules;
    public PowerUpSingle? powerUpOnDestroyed;

    [NonContent]
    public List<PowerUpHitSideStackElement> aliveElements = new();

    private Action<PowerUpHitSideStackElement>? elementDied;

    /// <summary>
    /// True once the whole stack has broken. This hides the engine's "object destroyed" flag on
    /// purpose: through a <see cref="BoxStack"/> reference it means the stack's state; test the
    /// object itself with <c>stack == null</c>.
    /// </summary>
    [NonContent]
    public new bool IsDestroyed { get; private set; }

    protected override void OnStart()
    {
        GetComponentsInChildren(elements);
        aliveElements.Clear();
        aliveElements.AddRange(elements);
        elementDied ??= ElementDied;
        for (int k = 0; k < elements.Count; k++)
        {
            elements[k].onActivateOneTime += elementDied;
        }
    }

    public void ElementDied(PowerUpHitSideStackElement element)
    {
        if (IsDestroyed || !aliveElements.Remove(element))
        {
            return;
        }

        if (aliveElements.Count == 0)
        {
            AllDead();
        }
    }

    public void AllDead()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        onStackDestroyedModules?.Activate(false);
        if (powerUpOnDestroyed != null)
        {
            powerUpOnDestroyed.GoTowardsPlayer();
        }
    }
}
