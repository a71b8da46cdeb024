using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A breakable barrier in front of a pickup gate. Its health is sized from the average damage of
/// the arrows the player brought into the run (unless fixed by the data). The guarded gate hands it
/// every arrow that hits the gate; it wears down stage by stage, each stage's parts flying off as
/// the health falls to the stage's share, and when it breaks the remaining parts all go. It takes
/// no contact of its own.
/// </summary>
public class GateBlocker : Component
{
    public int startHealth;
    public List<GateBlockerPartSingle> gateBlockerParts = new();
    public float vanishDelay;
    public ObjectPooler.ObjectType getHitParticle = ObjectPooler.ObjectType.BlockerGetHit;
    public ObjectPooler.ObjectType breakpointParticle = ObjectPooler.ObjectType.BlockerBreakpoint;
    public ObjectPooler.ObjectType unlockParticle = ObjectPooler.ObjectType.BlockerUnlock;

    /// <summary>Keep <see cref="startHealth"/> rather than size the health from the arrows.</summary>
    public bool initOnStart;

    /// <summary>Every arrow takes 1; otherwise its damage.</summary>
    public bool ignoreArrowLevel;

    public Transform? explosionCenter;
    public float explosionForce = 50f;
    public float explosionRange = 20f;
    public float explosionUpModifier = 0.3f;
    public ForceMode explosionForceMode = ForceMode.Impulse;
    public UiImage? fillImage;

    /// <summary>The guarded gate; set by the gate when it starts.</summary>
    [NonContent]
    public PowerUpHit? powerUp;

    [NonContent]
    public bool IsDead;

    [NonContent]
    public int health;

    /// <summary>The next stage to break.</summary>
    [NonContent]
    public int currentIndex;

    [NonContent]
    public bool isOutlineActive;

    private GridMerge? subscribedGrid;
    private CustomDelegate? initHandler;

    /// <summary>True when the data cannot make a working blocker; its gate takes both out of the piece.</summary>
    public bool HasDataError { get; private set; }

    /// <summary>Sets the guarded gate.</summary>
    public void SetPowerUpHit(PowerUpHit gate) => powerUp = gate;

    /// <summary>
    /// The health: the data's own with <see cref="initOnStart"/>, otherwise the enemies' blocker constant
    /// times the average arrow damage, rounded (halves to even) and never below 1, since a blocker of no
    /// health could never be broken by a hit and would stand for ever.
    /// </summary>
    public void Init()
    {
        if (!initOnStart)
        {
            var enemies = Singleton<EnemyController>.I;
            float constant = enemies != null ? enemies.blockerCountConstant : 20f;
            var grid = Singleton<GridMerge>.I;
            float average = grid != null ? grid.averageDamage : 1f;
            startHealth = SizedHealth(constant, average);
        }

        health = startHealth;
        DrawFill();
    }

    /// <summary>The health a blocker sized from the arrows gets: round(constant x average), halves to even, at least 1.</summary>
    public static int SizedHealth(float constant, float averageDamage) => Math.Max(1, MathEx.RoundToInt(constant * averageDamage));

    /// <summary>Takes one arrow that hit the guarded gate. True on the hit that breaks the blocker.</summary>
    public bool Hit(BulletInMagazine hitBullet, Vector3 position, Vector3 normal)
    {
        if (IsDead || HasDataError)
        {
            return false;
        }

        ObjectPooler.SpawnFromPool(getHitParticle, position, Rotations.LookRotation(normal, Vector3.UnitY), null);
        if (powerUp != null && !powerUp.canBeAffected)
        {
            return false;
        }

        health -= ignoreArrowLevel || hitBullet == null ? 1 : hitBullet.GetIntDamage();
        DrawFill();
        if (currentIndex < gateBlockerParts.Count)
        {
            var stage = gateBlockerParts[currentIndex];
            float threshold = stage != null ? MathEx.Clamp01(stage.healthThreshold) : 0f;
            if (health <= threshold * startHealth)
            {
                BreakStage(stage, objectsAfterEachPart: false);
                currentIndex++;
            }
        }

        if (health > 0)
        {
            return false;
        }

        health = 0;
        DrawFill();
        IsDead = true;
        Activate();
        return true;
    }

    protected override void OnCreate()
    {
        string? fault = null;
        if (explosionCenter == null)
        {
            fault = "field 'explosionCenter': no explosion centre is set";
        }
        else
        {
            for (int k = 0; k < gateBlockerParts.Count; k++)
            {
                var stage = gateBlockerParts[k];
                if (stage != null && !(stage.healthThreshold >= 0f && stage.healthThreshold <= 1f))
                {
                    fault = $"field 'gateBlockerParts[{k}].healthThreshold': {stage.healthThreshold} lies outside 0 to 1";
                    break;
                }
            }
        }

        if (fault != null)
        {
            HasDataError = true;
            Log.Error($"Gate blocker '{PiecePath.Of(SceneObject)}': {fault}; the piece loads without its gate");
        }
    }

    protected override void OnStart()
    {
        if (HasDataError)
        {
            return;
        }

        health = startHealth;
        DrawFill();
        if (initOnStart)
        {
            Init();
            return;
        }

        var grid = Singleton<GridMerge>.I;
        if (grid == null)
        {
            Log.Once("blocker-no-grid", LogLevel.Warning, $"Gate blocker '{Name}' waits for the merge grid's arrows, but there is no grid; it keeps its start health");
            return;
        }

        initHandler ??= Init;
        grid.onDamageRegistered += initHandler;
        subscribedGrid = grid;
    }

    protected override void OnDestroyed()
    {
        if (subscribedGrid != null && initHandler != null)
        {
            subscribedGrid.onDamageRegistered -= initHandler;
        }

        subscribedGrid = null;
    }

    // The parts light up their outlines once the runner is close.
    protected override void OnPhysicsStep()
    {
        if (isOutlineActive || HasDataError)
        {
            return;
        }

        var level = Singleton<LevelManager>.I?.CurrentLevel;
        if (level == null)
        {
            return;
        }

        var enemies = Singleton<EnemyController>.I;
        float distance = enemies != null ? enemies.outlineActivateDistance : 8f;
        if (level.ZDistanceToPlayer(Transform.Position, false) > distance)
        {
            return;
        }

        for (int s = 0; s < gateBlockerParts.Count; s++)
        {
            var stage = gateBlockerParts[s];
            if (stage == null)
            {
                continue;
            }

            for (int p = 0; p < stage.parts.Count; p++)
            {
                if (stage.parts[p] != null)
                {
                    stage.parts[p].SetOutlineActive();
                }
            }
        }

        isOutlineActive = true;
    }

    /// <summary>The blocker breaks: every stage not yet broken goes, then the unlock effect plays.</summary>
    private void Activate()
    {
        for (int k = currentIndex; k < gateBlockerParts.Count; k++)
        {
            BreakStage(gateBlockerParts[k], objectsAfterEachPart: true);
        }

        currentIndex = gateBlockerParts.Count;
        ObjectPooler.SpawnFromPool(unlockParticle, Transform.Position, Transform.Rotation, null);
    }

    private void BreakStage(GateBlockerPartSingle? stage, bool objectsAfterEachPart)
    {
        if (stage == null)
        {
            return;
        }

        for (int k = 0; k < stage.parts.Count; k++)
        {
            var part = stage.parts[k];
            if (part == null)
            {
                continue;
            }

            ObjectPooler.SpawnFromPool(breakpointParticle, Transform.Position, Transform.Rotation, null);
            part.Release(vanishDelay);
            SomePartExploded(stage.explosionFactor);
            if (objectsAfterEachPart)
            {
                SwitchStageObjects(stage);
            }
        }

        if (!objectsAfterEachPart)
        {
            SwitchStageObjects(stage);
        }
    }

    private static void SwitchStageObjects(GateBlockerPartSingle stage)
    {
        for (int k = 0; k < stage.objToOpen.Count; k++)
        {
            if (stage.objToOpen[k] != null)
            {
                stage.objToOpen[k].SetActive(true);
            }
        }

        for (int k = 0; k < stage.objToClose.Count; k++)
        {
            if (stage.objToClose[k] != null)
            {
                stage.objToClose[k].SetActive(false);
            }
        }
    }

    // Every released part is pushed from the centre; parts still held in place are not moved by it.
    private void SomePartExploded(float factor)
    {
        if (explosionCenter == null)
        {
            return;
        }

        var centre = explosionCenter.Position;
        for (int s = 0; s < gateBlockerParts.Count; s++)
        {
            var stage = gateBlockerParts[s];
            if (stage == null)
            {
                continue;
            }

            for (int p = 0; p < stage.parts.Count; p++)
            {
                var part = stage.parts[p];
                if (part != null && part.rb != null)
                {
                    part.rb.AddExplosionForce(explosionForce * factor, centre, explosionRange, explosionUpModifier, explosionForceMode);
                }
            }
        }
    }

    private void DrawFill()
    {
        if (fillImage != null)
        {
            fillImage.FillAmount = startHealth > 0 ? (float)health / startHealth : 1f;
        }
    }
}
