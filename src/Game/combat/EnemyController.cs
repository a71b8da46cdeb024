/*
 * Holds shared tuning as public fields that enemies, groups and effects read through Singleton,
 * plus a lookup from enemy type to its container. OnCreate publishes the instance; OnStart builds
 * the lookup from enemyTypeContainers and then logs values that would spoil a level, without
 * correcting them. Readers carry their own fallbacks for when no controller exists, so changing a
 * default here does not change those.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The tunables every enemy shares: material slot and property names, animator states, walking and
/// follow distances, push and stick forces, particle and count-text colour rules, the dead colour,
/// layers and template objects, and a few values the track reads. Enemies read it whenever they need
/// a value.
/// </summary>
public class EnemyController : Singleton<EnemyController>
{
    public int enemyMaterialIndex;
    public string enemyMaterialPropName = "_Color";
    public string enemyFlashMaterialPropName = "_EmissionColor";
    public string enemyFrozeMaterialPropName = "_EmissionColor";
    public Color enemyDeadColor = new(0f, 0f, 0f, 0f);
    public string walkStateName = "Walk";
    public string idleStateName = "Idle";
    public string getHitStateName = "GetHit";
    public string playerDeadStateName = "Idle";
    public float getHitStopDuration = 1f;
    public float walkToPlayerDistance = 3f;
    /// <summary>
    /// EnemyClassic aims this far ahead of the runner along the runner's facing: a runner at Z 10
    /// facing +Z gives a target at Z 13.
    /// </summary>
    public float followPlayerZOffset = 3f;
    public float gloveForceAmount = 20f;
    public ForceMode gloveForceMode = ForceMode.VelocityChange;
    public float enemyYCountConstant = 4f;
    public float hexCountConstant = 20f;
    public float blockerCountConstant = 20f;
    /// <summary>
    /// Used together with maxDur, and only by groups that do not set overrideSpeed.
    /// </summary>
    public Vector2 speedRange;
    public float maxDur;
    public int deadEnemyLayer;
    public Vector2 newBossArrowsForceRange = new(2f, 5f);
    public float newBossArrowsVelocity = 20f;
    public float newBossArrowsUpwards = 0.5f;
    public float newBossYVelDecreaseRate = 15f;
    public float newBossVelocitySetDuration = 1f;
    public LayerMask onStickyLayers;
    public float onStickyArrowsForce = 10f;
    public float onStickyArrowsVelocity = 10f;
    public float onStickyArrowsUpwards = 1f;
    public float stickyYVelDecreaseRate = 5f;
    public float stickyVelocitySetDuration = 2f;
    public float onDeathForce = 7f;
    public float onDeathUpwards = 1.8f;
    public int enemyStickCount = 3;
    public SceneObject? enemyStickTemplate;
    public float enemyBulletLifetime;
    public Material? aliveMat;
    public Material? notHoldingMat;
    public float outlineActivateDistance = 8f;
    /// <summary>
    /// Added to outlineActivateDistance, so with 8 + 5 animators wake at 13, before the outlines at
    /// 8. EnemyGroup works out both distances once in its OnStart, so later changes do not reach
    /// groups that have started.
    /// </summary>
    public float animatorActivateOffset = 5f;
    public float enemyDieParticle_S = 1f;
    public float enemyDieParticle_V = 1f;
    public float enemyHitParticle_S = 1f;
    public float enemyHitParticle_V = 1f;
    public float enemyText_S = 1f;
    public float enemyText_V = 1f;
    /// <summary>
    /// Left null, groups spawn no pickup bundle and have nothing to release when they are all dead.
    /// </summary>
    public SceneObject? collectibleTemplate;
    public List<EnemyTypeContainer> enemyTypeContainers = new();
    public float minScaleMlp = 0.6f;
    public bool canFreakingMove = true;

    private readonly Dictionary<EnemyType, EnemyTypeContainer> enemyTypeToContainers = new();

    /// <summary>
    /// EnemyGroup reads distances from the instance in its own OnStart, so it has to be published
    /// by then.
    /// </summary>
    protected override void OnCreate() => I = this;

    protected override void OnStart()
    {
        enemyTypeToContainers.Clear();
        for (int i = 0; i < enemyTypeContainers.Count; i++)
        {
            var c = enemyTypeContainers[i];
            if (c != null)
            {
                // Assigning by key lets a later entry of the same type replace an earlier one
                // instead of throwing as Add would.
                enemyTypeToContainers[c.enemyType] = c;
            }
        }

        ReportUnsafeValues();
    }

    /// <summary>
    /// Gives null for a type that is not listed, and for every type until OnStart has filled the
    /// map; later edits to the list are not seen.
    /// </summary>
    public EnemyTypeContainer? GetEnemyTypeContainer(EnemyType wantedType) =>
        enemyTypeToContainers.TryGetValue(wantedType, out var c) ? c : null;

    // Values whose defaults make a level misbehave quietly; the scene is expected to set them.
    private void ReportUnsafeValues()
    {
        if (enemyBulletLifetime <= 0f)
        {
            Log.Once("enemy-tunables-lifetime", LogLevel.Info, $"EnemyController '{Name}': enemyBulletLifetime is {enemyBulletLifetime}; arrows in enemies vanish at once");
        }

        if (deadEnemyLayer == 0)
        {
            Log.Once("enemy-tunables-deadlayer", LogLevel.Info, $"EnemyController '{Name}': deadEnemyLayer is the default layer; dead enemies' parts keep colliding");
        }

        // Only an exact zero in both components is reported; (0, 2) passes silently.
        if (speedRange == Vector2.Zero)
        {
            Log.Once("enemy-tunables-speed", LogLevel.Info, $"EnemyController '{Name}': speedRange is (0, 0); groups without their own speeds do not walk");
        }
    }
}
