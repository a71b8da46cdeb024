using Fletchline.Engine;

/// <summary>One step of a filler gate: hits fill it one after another until it completes.</summary>
public class PowerUpFillStep
{
    public int startHealth;
    public PowerUpSingle? powerUp;
    public UiImage? fillImg;
    public int currentHealth;
    public bool IsDead;
    public SceneEvent onStepCompletedEvent = new();

    /// <summary>Takes <paramref name="dmg"/> off the step; at 0 it completes (once) and runs its event.</summary>
    public void GetDamaged(int dmg)
    {
        if (IsDead)
        {
            return;
        }

        currentHealth -= dmg;
        if (currentHealth <= 0)
        {
            IsDead = true;
            currentHealth = 0;
            onStepCompletedEvent?.Invoke();
        }

        UpdateFill();
    }

    public void UpdateFill()
    {
        if (fillImg != null)
        {
            fillImg.FillAmount = startHealth > 0 ? 1f - ((float)currentHealth / startHealth) : 1f;
        }
    }
}
