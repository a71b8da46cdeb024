using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The nocking point of a bow: holds the arrows nocked for the current cycle in a horizontal fan that
/// narrows as the string is drawn, follows the string's middle while drawn, and launches the arrows.
/// </summary>
public sealed class BowSack : Component
{
    public Transform? arrowParent;

    // Room for the largest fan, the climax's (the bow's count times the plate's multiplier, up to 31
    // arrows in the levels), made with the bow while the scene loads rather than grown as the fan does.
    private const int FanAhead = 32;

    // The arrow levels and shoot modes the copies are kept for, with room for more than a game meets.
    private const int CopiesAhead = 64;

    // The copies, shared by every bow of every scene: a bow equipped in the run (a pickup's upgrade, a
    // new level's bows) nocks the copies the bows before it made instead of making its own.
    private static readonly RuntimeLocal<Dictionary<(int Level, BulletTags Tags), BulletInMagazine>> copies = new();

    [NonContent]
    public List<BulletInGame> spawnedBullets = new(FanAhead);

    [NonContent]
    public BulletInMagazine? templateBullet;

    [NonContent]
    public float totalAngleStart;

    [NonContent]
    public float totalAngleEnd;

    [NonContent]
    public float stretchPercentage;

    [NonContent]
    public Transform? sackStringTarget;

    [NonContent]
    public bool followStringTarget;

    private Transform Pivot => arrowParent != null ? arrowParent : Transform;

    /// <summary>The fan's own copy of the template, with the shooter's fire and ice modes added.</summary>
    public void AssignBulletInMagazine(BulletInMagazine? newTemplate)
    {
        if (newTemplate == null)
        {
            templateBullet = null;
            return;
        }

        var tags = newTemplate.tags;
        var shooter = Singleton<PlayerShooter>.I;
        if (shooter != null)
        {
            if ((shooter.CurrentShootMode & ShootMode.FireBullets) != 0)
            {
                tags |= BulletTags.Fire;
            }

            if ((shooter.CurrentShootMode & ShootMode.IceBullets) != 0)
            {
                tags |= BulletTags.Ice;
            }
        }

        // Arrows keep the copy they were nocked with and nothing changes a copy once made, so every
        // cycle with the same level and tags shares one instead of making its own.
        templateBullet = CopyOf(Copies(EngineRuntime.Require()), newTemplate.bulletLevel, tags);
    }

    /// <summary>
    /// Makes the copies <paramref name="template"/> can be nocked as (its tags, with and without the
    /// shooter's fire and ice modes) now, as it goes into the magazine before the run: the first
    /// cycle of each in play then nocks a copy made before.
    /// </summary>
    public static void MakeCopiesAhead(BulletInMagazine? template)
    {
        if (template == null || EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        var table = Copies(runtime);
        var tags = template.tags;
        CopyOf(table, template.bulletLevel, tags);
        CopyOf(table, template.bulletLevel, tags | BulletTags.Fire);
        CopyOf(table, template.bulletLevel, tags | BulletTags.Ice);
        CopyOf(table, template.bulletLevel, tags | BulletTags.Fire | BulletTags.Ice);
    }

    private static Dictionary<(int Level, BulletTags Tags), BulletInMagazine> Copies(EngineRuntime runtime) =>
        copies.GetOrCreate(runtime, static () => new(CopiesAhead));

    private static BulletInMagazine CopyOf(Dictionary<(int Level, BulletTags Tags), BulletInMagazine> table, int level, BulletTags tags)
    {
        if (!table.TryGetValue((level, tags), out var copy))
        {
            copy = new BulletInMagazine(level, tags);
            table.Add((level, tags), copy);
        }

        return copy;
    }

    public void SpawnStart()
    {
        var multi = Singleton<MultipleShootController>.I;
        SpawnStart(multi != null ? multi.currentArrowCount : 1);
    }

    public void SpawnStart(int customArowCount)
    {
        followStringTarget = false;
        ChangeArrowCount(customArowCount);
    }

    /// <summary>Makes the fan hold <paramref name="newCount"/> arrows (at least one) and lays it out again.</summary>
    public void ChangeArrowCount(int newCount)
    {
        int n = newCount < 2 ? 1 : newCount;
        int m = spawnedBullets.Count;
        if (n == m)
        {
            return;
        }

        if (n < m)
        {
            for (int k = m - 1; k >= n; k--)
            {
                var arrow = spawnedBullets[k];
                spawnedBullets.RemoveAt(k);
                if (arrow != null)
                {
                    arrow.CleanDestroy();
                }
            }
        }
        else if (templateBullet != null)
        {
            // Without a template (an empty magazine) nothing is nocked.
            var pooler = Singleton<ObjectPoolerBullet>.I;
            var pivot = Pivot;
            for (int k = m; k < n && pooler != null; k++)
            {
                var arrow = pooler.SpawnBulletParrentFromPool(Transform.Position, Transform.Rotation, null);
                if (arrow == null)
                {
                    break;
                }

                arrow.Transform.Position = Transform.Position;
                arrow.Transform.Rotation = Transform.Rotation;
                arrow.Init(templateBullet, pivot);
                arrow.Transform.SetParent(pivot, true);
                spawnedBullets.Add(arrow);
            }
        }

        var multi = Singleton<MultipleShootController>.I;
        totalAngleStart = multi != null ? multi.GetStartTotalAngle(n) : 0f;
        totalAngleEnd = multi != null ? multi.GetEndTotalAngle(n) : 0f;
        UpdateBulletTransforms();
    }

    public void StartFollowStringTarget(Transform? newTarget)
    {
        sackStringTarget = newTarget;
        followStringTarget = true;
    }

    public void SetStretchPercentage(float to)
    {
        stretchPercentage = to;
        UpdateBulletTransforms();
    }

    /// <summary>Launches every nocked arrow along its own forward axis; the flight owns them from then on.</summary>
    public void ShootAllBullets(bool multipleBoss, CustomDelegate? onStick)
    {
        followStringTarget = false;
        var changer = Singleton<GunChanger>.I;
        if (changer != null)
        {
            changer.didReturn = false;
        }

        stretchPercentage = 1f;
        UpdateBulletTransforms();
        for (int k = 0; k < spawnedBullets.Count; k++)
        {
            var arrow = spawnedBullets[k];
            if (arrow != null)
            {
                arrow.Shoot(arrow.Transform.Forward, multipleBoss, onStick);
            }
        }

        spawnedBullets.Clear();
    }

    /// <summary>
    /// Drops the nocked arrows. Only the arrows this fan still holds are removed: an arrow dropped
    /// earlier may still hang below the pivot until its body goes back, and must not be returned twice.
    /// </summary>
    public void DestroyAllBullets()
    {
        for (int k = 0; k < spawnedBullets.Count; k++)
        {
            var arrow = spawnedBullets[k];
            if (arrow != null && arrow.SceneObject.ActiveSelf)
            {
                arrow.CleanDestroy();
            }
        }

        spawnedBullets.Clear();
    }

    public void AddObjectToAllBullets(SceneObject? template, Vector3 localPosition)
    {
        if (template == null)
        {
            return;
        }

        for (int k = 0; k < spawnedBullets.Count; k++)
        {
            if (spawnedBullets[k] != null)
            {
                spawnedBullets[k].AddObject(template, localPosition);
            }
        }
    }

    public void SetBulletLifeAndSpeed(float newLife, float newSpeed)
    {
        for (int k = 0; k < spawnedBullets.Count; k++)
        {
            var arrow = spawnedBullets[k];
            if (arrow != null)
            {
                arrow.SetLifetime(newLife);
                arrow.SetSpeed(newSpeed);
            }
        }
    }

    /// <summary>Lays the fan out: evenly spread about the sack's up axis over the width for the draw amount.</summary>
    public void UpdateBulletTransforms()
    {
        int n = spawnedBullets.Count;
        if (n == 0)
        {
            return;
        }

        if (InRunner())
        {
            // In the run the fan always points straight ahead; in the climax it follows the bow.
            Transform.Rotation = Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        }

        float t = totalAngleStart + (totalAngleEnd - totalAngleStart) * MathEx.Clamp01(stretchPercentage);
        var forward = Transform.Forward;
        var up = Transform.Up;
        var pivot = Pivot.Position;
        for (int k = 0; k < n; k++)
        {
            var arrow = spawnedBullets[k];
            if (arrow == null)
            {
                continue;
            }

            float angle = n == 1 ? 0f : -t / 2f + k * t / (n - 1);
            var dir = Vector3.Transform(forward, Rotations.AngleAxis(angle, up));
            arrow.SetPositionPivotingArrowParent(pivot, dir);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!followStringTarget || sackStringTarget == null)
        {
            return;
        }

        Transform.Position = sackStringTarget.Position;
        if (!InRunner())
        {
            Transform.Rotation = sackStringTarget.Rotation;
        }
    }

    private static bool InRunner()
    {
        var states = Singleton<GameStatesController>.I;
        return states != null && states.CurrentState == GameStatesController.State.Runner;
    }
}
