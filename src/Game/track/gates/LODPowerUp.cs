using Fletchline.Engine;

/// <summary>
/// Switches a gate between its detail levels by its distance ahead of the runner. The distance is
/// measured only every few frames, and objects are touched only when the chosen level changes.
/// </summary>
public class LODPowerUp : Component
{
    /// <summary>Detail levels in order of increasing <see cref="LODPowerUpSingleLevel.maxDistance"/>.</summary>
    public List<LODPowerUpSingleLevel> lodLevels = new();

    /// <summary>Tween templates on the gate's looks, stopped when the fog-less look is in use.</summary>
    public List<TweenTemplate> tweens = new();
    public List<Component> managers = new();

    public int allDeadGroupLodLevel = 1;
    public bool isActive = true;

    [NonContent]
    public int currentLevelIndex = -1;

    public int distanceCheckFrequency = 3;

    protected override void OnCreate()
    {
        // Without fog the gate keeps one look: no switching and no idle animation.
        var fog = Singleton<FogLODApplier>.I;
        if (fog == null || fog.active)
        {
            return;
        }

        Enabled = false;
        for (int k = 0; k < tweens.Count; k++)
        {
            var tween = tweens[k];
            if (tween != null)
            {
                tween.Kill();
                tween.Enabled = false;
            }
        }

        for (int k = 0; k < managers.Count; k++)
        {
            if (managers[k] != null)
            {
                managers[k].Enabled = false;
            }
        }
    }

    protected override void OnStart() => LoadLevel(lodLevels.Count - 1);

    protected override void OnUpdate()
    {
        if (!isActive)
        {
            return;
        }

        int every = distanceCheckFrequency > 0 ? distanceCheckFrequency : 1;
        if (GameTime.FrameCount % every != 0)
        {
            return;
        }

        var runner = Singleton<PlayerMovementController>.I;
        if (runner == null)
        {
            return;
        }

        float dz = Transform.Position.Z - runner.Transform.Position.Z;
        for (int k = 0; k < lodLevels.Count; k++)
        {
            var level = lodLevels[k];
            if (level != null && dz <= level.maxDistance)
            {
                LoadLevel(k);
                return;
            }
        }
    }

    /// <summary>
    /// Shows level <paramref name="index"/> alone. The index is recorded even when no such level
    /// exists (then nothing is shown or hidden), so asking again for it does nothing.
    /// </summary>
    public void LoadLevel(int index)
    {
        if (index == currentLevelIndex)
        {
            return;
        }

        currentLevelIndex = index;
        if (index < 0 || index >= lodLevels.Count)
        {
            return;
        }

        for (int k = 0; k < lodLevels.Count; k++)
        {
            var obj = lodLevels[k]?.obj;
            if (obj != null)
            {
                obj.SetActive(false);
            }
        }

        var shown = lodLevels[index]?.obj;
        if (shown != null)
        {
            shown.SetActive(true);
        }
    }

    public void Activate() => isActive = true;

    public void Deactivate() => isActive = false;

    /// <summary>Fixes the look once a guarding enemy group has died; distance switching stops until activated again.</summary>
    public void OnAllDead(EnemyGroup group)
    {
        LoadLevel(allDeadGroupLodLevel);
        isActive = false;
    }

    public sealed class LODPowerUpSingleLevel
    {
        public float maxDistance;
        public SceneObject? obj;
    }
}
