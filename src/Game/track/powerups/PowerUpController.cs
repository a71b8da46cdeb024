using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The scene's power-up factory: decides which gate template each placeholder on the track becomes
/// (by level threshold, weight, no repeats until every allowed kind was given, and a few pairing
/// rules), keeps the saved fire-rate step that picks the fire-rate gates' start counts, and holds
/// the shared tuning of flying pickups.
/// </summary>
public class PowerUpController : Singleton<PowerUpController>
{
    public const string FireRateStepKey = "FireRateStep";

    public float oneUnitFireRateValue = 0.01f;
    public float fireRatePlayerStartCollectDistance = 4f;
    public float playerCollectDistance = 0.5f;
    public float playerCollectSpeed = 5f;
    public float playerCollectSpeedMaxDuration = 1f;
    public bool bulletLevelEffectsFireRate;

    public SceneObject? powerUpRandomizerPrefab;
    public SceneObject? fireRatePrefab;

    public List<PowerUpStep> powerUpSteps = new();
    public List<FireRateStep> fireRateSteps = new();
    public List<FireRateMultiplierByOrder> fireRateMultipliersByOrders = new();

    public int fireRateRendererMaterialIndex;
    public string? fireRatePropertyName;
    public Color fireRatePositiveColor;
    public Color fireRateNegativeColor;
    public Color fireRateNeutralColor;

    public bool overrideStep;
    public FireRateStep? overridingStep;

    [NonContent]
    public int currentStep;

    [NonContent]
    public List<PowerUpSingle.PowerUpType> currentPowerUps = new();

    [NonContent]
    public List<PowerUpSingle.PowerUpType> availableTypes = new();

    [NonContent]
    public bool initialized;

    [NonContent]
    public PowerUpSingle.PowerUpType previousType = PowerUpSingle.PowerUpType.FireRate;

    // Candidate buffer of the weighted draws: one entry per unit of weight.
    private readonly List<PowerUpStep> candidates = new();

    /// <summary>Read before anything starts, so placeholders and gates starting on the first frame see the saved step.</summary>
    protected override void OnCreate()
    {
        currentStep = Prefs.GetInt(FireRateStepKey, 0);
    }

    private static int LevelIndex
    {
        get
        {
            var levels = Singleton<LevelManager>.I;
            return levels != null ? levels.LevelIndex : 0;
        }
    }

    // ---------------- fire-rate step ----------------

    /// <summary>Advances the saved fire-rate step after a win, wrapping to the first step.</summary>
    public void IncrementStep()
    {
        currentStep = currentStep >= 0 && currentStep < fireRateSteps.Count - 1 ? currentStep + 1 : 0;

        Prefs.SetInt(FireRateStepKey, currentStep);
    }

    /// <summary>Start count of a fire-rate gate: green or red by the step's chance.</summary>
    public int GetRandomStartCount()
    {
        var step = ActiveStep();
        if (step == null)
        {
            return 0;
        }

        return GetRandomStartCount(Rand.Value * 100f < step.greenChance);
    }

    /// <summary>Start count of a fire-rate gate from the green or the red ranges, truncated to tens toward zero.</summary>
    public int GetRandomStartCount(bool isGreen)
    {
        var step = ActiveStep();
        if (step == null)
        {
            return 0;
        }

        var ranges = isGreen ? step.startFireRateRangesGreen : step.startFireRateRangesRed;
        if (ranges.Count == 0)
        {
            Log.Once("powerups-empty-ranges-" + isGreen, LogLevel.Warning,
                $"PowerUpController: fire-rate step {currentStep} has no {(isGreen ? "green" : "red")} start ranges; the gate starts at 0");
            return 0;
        }

        var range = ranges[Rand.Range(0, ranges.Count)];
        int min = (int)MathF.Round(range.X);
        int max = (int)MathF.Round(range.Y);
        if (max < min)
        {
            (min, max) = (max, min);
        }

        int n = Rand.RangeInclusive(min, max);
        return n / 10 * 10;
    }

    private FireRateStep? ActiveStep()
    {
        if (overrideStep && overridingStep != null)
        {
            return overridingStep;
        }

        if (fireRateSteps.Count == 0)
        {
            Log.Once("powerups-no-fire-rate-steps", LogLevel.Warning, "PowerUpController: no fire-rate steps; fire-rate gates start at 0");
            return null;
        }

        // A saved step beyond a list that was shortened since counts from the start again.
        if (currentStep < 0 || currentStep >= fireRateSteps.Count)
        {
            currentStep = 0;
        }

        return fireRateSteps[currentStep];
    }

    /// <summary>One of the candidate multiplier lists, chosen uniformly; none when there are none.</summary>
    public FireRateMultiplierByOrder? GetFirerateMutlipliersByOrder()
    {
        if (fireRateMultipliersByOrders.Count == 0)
        {
            return null;
        }

        return fireRateMultipliersByOrders[Rand.Range(0, fireRateMultipliersByOrders.Count)];
    }

    // ---------------- gate choice ----------------

    /// <summary>The template of the first step of that kind, or none.</summary>
    public SceneObject? GetPrefabWithEnum(PowerUpSingle.PowerUpType type)
    {
        for (int k = 0; k < powerUpSteps.Count; k++)
        {
            if (powerUpSteps[k].type == type)
            {
                return powerUpSteps[k].prefab;
            }
        }

        return null;
    }

    /// <summary>
    /// Adds to <paramref name="templates"/> (once each) every gate template a placeholder may become
    /// at this level: the steps of weight above 0 whose first level is reached.
    /// </summary>
    public void CollectGateTemplates(List<SceneObject> templates)
    {
        int level = LevelIndex;
        for (int k = 0; k < powerUpSteps.Count; k++)
        {
            var step = powerUpSteps[k];
            if (step.prefab != null && step.chance > 0 && step.levelTreshold <= level && !templates.Contains(step.prefab))
            {
                templates.Add(step.prefab);
            }
        }
    }

    /// <summary>Builds, once, the distinct kinds this level may offer.</summary>
    public void InitAvailableList()
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        availableTypes.Clear();
        int level = LevelIndex;
        for (int k = 0; k < powerUpSteps.Count; k++)
        {
            var step = powerUpSteps[k];
            if (!availableTypes.Contains(step.type) && level >= step.levelTreshold)
            {
                availableTypes.Add(step.type);
            }
        }
    }

    /// <summary>
    /// The general choice: a weighted draw over the steps of this level whose kind was not handed out
    /// since the last reset; the used list is reset once it holds as many entries as there are kinds.
    /// </summary>
    public SceneObject? GetPowerUpPrefab()
    {
        InitAvailableList();
        ResetUsedWhenFull();
        CollectUnused();
        if (candidates.Count == 0 && currentPowerUps.Count > 0)
        {
            // Every kind that can still be drawn was handed out (a kind of weight 0 still counts as
            // available): start the round of kinds over instead of running dry.
            currentPowerUps.Clear();
            CollectUnused();
        }

        if (candidates.Count == 0)
        {
            return FallBack("no power-up step qualifies");
        }

        var chosen = candidates[Rand.Range(0, candidates.Count)];
        currentPowerUps.Add(chosen.type);
        return chosen.prefab;
    }

    /// <summary>
    /// The choice for pair <paramref name="index"/> of <paramref name="total"/>. In a level with exactly
    /// two pairs the first never offers X4 and the second avoids repeating the first's arrow or size
    /// kind; every other pair uses the general choice.
    /// </summary>
    public SceneObject? GetPowerUpPrefab(int index, int total)
    {
        InitAvailableList();
        ResetUsedWhenFull();
        if (total != 2 || (index != 1 && index != 2))
        {
            return GetPowerUpPrefab();
        }

        int level = LevelIndex;
        candidates.Clear();
        for (int k = 0; k < powerUpSteps.Count; k++)
        {
            var step = powerUpSteps[k];
            if (step.levelTreshold > level)
            {
                continue;
            }

            if (index == 1 ? step.type == PowerUpSingle.PowerUpType.X4 : ClashesWithFirst(step.type))
            {
                continue;
            }

            AddWeighted(step);
        }

        if (candidates.Count == 0)
        {
            return GetPowerUpPrefab();
        }

        var chosen = candidates[Rand.Range(0, candidates.Count)];
        previousType = chosen.type;
        currentPowerUps.Add(chosen.type);
        return chosen.prefab;
    }

    private void CollectUnused()
    {
        int level = LevelIndex;
        candidates.Clear();
        for (int k = 0; k < powerUpSteps.Count; k++)
        {
            var step = powerUpSteps[k];
            if (currentPowerUps.Contains(step.type) || step.levelTreshold > level)
            {
                continue;
            }

            AddWeighted(step);
        }
    }

    private bool ClashesWithFirst(PowerUpSingle.PowerUpType type) => previousType switch
    {
        PowerUpSingle.PowerUpType.BigBullets => type == PowerUpSingle.PowerUpType.BigBullets,
        PowerUpSingle.PowerUpType.X3 => type == PowerUpSingle.PowerUpType.X2 || type == PowerUpSingle.PowerUpType.X3,
        PowerUpSingle.PowerUpType.X2 => type == PowerUpSingle.PowerUpType.X2,
        _ => false,
    };

    private void ResetUsedWhenFull()
    {
        if (currentPowerUps.Count >= availableTypes.Count)
        {
            currentPowerUps.Clear();
        }
    }

    private void AddWeighted(PowerUpStep step)
    {
        for (int c = 0; c < step.chance; c++)
        {
            candidates.Add(step);
        }
    }

    // Tuning that leaves nothing to pick must not break the level: the plain fire-rate gate stands in.
    private SceneObject? FallBack(string why)
    {
        Log.Warning($"PowerUpController: {why} at level {LevelIndex}; placing the fire-rate gate");
        return fireRatePrefab;
    }

    /// <summary>One gate kind the factory may hand out, with its weight and first level.</summary>
    public sealed class PowerUpStep
    {
        public PowerUpSingle.PowerUpType type;
        public int chance = 1;
        public SceneObject? prefab;
        public int levelTreshold;
    }

    /// <summary>Start-count ranges (min, max) of the fire-rate gates for one saved step.</summary>
    public sealed class FireRateStep
    {
        public List<Vector2> startFireRateRangesGreen = new();
        public List<Vector2> startFireRateRangesRed = new();
        public float greenChance = 50f;
    }

    /// <summary>Multipliers handed to the fire-rate gates by their order along the track.</summary>
    public sealed class FireRateMultiplierByOrder
    {
        public List<float> multiplierList = new();
    }
}
