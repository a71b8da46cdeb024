using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// Base of everything on the track that arrows hit: gates, pickup holders, breakable targets. It
/// turns its look part toward the runner, may lean its tilt part as the runner comes close, and
/// carries the switch that a <see cref="GateActivator"/> volume turns on.
/// </summary>
public abstract class PowerUpHit : Component, IHittable
{
    public bool shouldLookAtPlayer = true;
    public Transform? lookParent;
    public SceneEvent onHit = new();

    /// <summary>Counter and levelled gates ignore arrows and passes until an activator sets this.</summary>
    public bool canBeAffected;

    public bool playPoolSound = true;
    public bool isPositiveSound = true;

    // Copied from the global tuning when created.
    public bool dynamicGateAngle;
    public Vector2 minMaxGateAngle = new(12f, 17f);
    public float maxAngleDistance = 1f;
    public float minAngleDist = 20f;

    public Transform? angleParent;
    public bool angleStatic;

    [NonContent]
    public bool bouncedBackFromBlocker;

    /// <summary>Takes one arrow. The base only runs <see cref="onHit"/>; every concrete target replaces it.</summary>
    public virtual bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        onHit?.Invoke();
        return false;
    }

    protected override void OnPhysicsStep()
    {
        var target = PlayerLookTarget();
        if (target == null)
        {
            return;
        }

        if (shouldLookAtPlayer && lookParent != null)
        {
            lookParent.LookAt(target);
        }

        if (!dynamicGateAngle || angleStatic || angleParent == null)
        {
            return;
        }

        float dz = Transform.Position.Z - target.Position.Z;
        if (dz < maxAngleDistance)
        {
            // Close enough: freeze at the near angle for good, even if the runner falls back later.
            angleParent.LocalRotation = Rotations.Euler(minMaxGateAngle.Y, 0f, 0f);
            dynamicGateAngle = false;
            return;
        }

        angleParent.LocalRotation = Rotations.Euler(TiltAngle(dz, minMaxGateAngle, maxAngleDistance, minAngleDist), 0f, 0f);
    }

    protected override void OnCreate()
    {
        var vars = Singleton<GameVariablesController>.I;
        dynamicGateAngle = vars != null && vars.dynamicGateAngle;
        if (!dynamicGateAngle)
        {
            return;
        }

        minMaxGateAngle = vars!.minMaxGateAngle;
        maxAngleDistance = vars.maxAngleDistance;
        minAngleDist = vars.minAngleDistance;
        if (angleParent == null)
        {
            // The tilting part is the detail-level holder, or the bump above it so the bump's scale
            // animation and the lean do not fight over one transform.
            var lod = SceneObject.GetComponentInParent<LODPowerUp>();
            if (lod != null)
            {
                var parent = lod.Transform.Parent;
                angleParent = parent != null && parent.SceneObject.GetComponent<AsymmetricalBump>() != null ? parent : lod.Transform;
            }
        }

        // Equal distances leave no range to lean over; such a gate stands still rather than divide by zero.
        if (angleParent == null || !(MathF.Abs(minAngleDist - maxAngleDistance) > 0f))
        {
            angleStatic = true;
        }
    }

    /// <summary>
    /// Lean in degrees for a gate <paramref name="dz"/> units ahead of the runner's look target: the far
    /// angle (x) from <paramref name="farDistance"/> on, the near angle (y) at <paramref name="nearDistance"/>.
    /// </summary>
    public static float TiltAngle(float dz, Vector2 farNearAngles, float nearDistance, float farDistance)
    {
        float range = farDistance - nearDistance;
        float t = range != 0f ? MathEx.Clamp01((dz - nearDistance) / range) : 0f;
        return farNearAngles.Y + t * (farNearAngles.X - farNearAngles.Y);
    }

    /// <summary>The gate's collect sound from the shared sound pool: positive or negative by <see cref="isPositiveSound"/>.</summary>
    public void PlayCollectSoundFromPool()
    {
        if (!playPoolSound)
        {
            return;
        }

        SoundModule.Instance?.PlayClip(isPositiveSound ? SoundModule.SoundPlayableType.GateCollect : SoundModule.SoundPlayableType.GateCollectNegative, 1f);
    }

    public void OnBounceBackFromBlocker() => bouncedBackFromBlocker = true;

    /// <summary>The transform gates face: the running level's look target, else the runner's own.</summary>
    protected static Transform? PlayerLookTarget()
    {
        var level = Singleton<LevelManager>.I?.CurrentLevel;
        var target = level != null ? level.PlayerLookTarget : null;
        if (target != null)
        {
            return target;
        }

        var runner = Singleton<PlayerMovementController>.I;
        return runner != null ? runner.lookTarget : null;
    }
}
