/*
 * Keeps a fire-rate step index in Prefs, read on creation and written after each increment, so a
 * later controller resumes from it.
 */
using Fletchline.Engine;

public class PowerUpController : Singleton<PowerUpController>
{
    public const string FireRateStepKey = "FireRateStep";

    public float oneUnitFireRateValue = 0.01f;
    public List<FireRateStep> fireRateSteps = new();

    [NonContent]
    public int currentStep;

    protected override void OnCreate()
    {
        currentStep = Prefs.GetInt(FireRateStepKey, 0);
    }

    public void IncrementStep()
    {
        currentStep++;
        // Wraps past the last entry: with three steps, 2 goes to 0. An empty list also gives 0.
        if (currentStep >= fireRateSteps.Count)
        {
            currentStep = 0;
        }

        Prefs.SetInt(FireRateStepKey, currentStep);
    }

    public sealed class FireRateStep
    {
        public float greenChance = 50f;
    }
}
