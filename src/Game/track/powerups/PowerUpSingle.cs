using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The run's power-up pickup: one effect on the bows or arrows. Its holder either sends it flying to
/// the runner (<see cref="GoTowardsPlayer"/>) or collects it on the spot (<see cref="GetCollected"/>).
/// Collecting applies the effect, shows one collect effect at the bow, runs the extra callbacks and
/// removes the pickup.
/// </summary>
public class PowerUpSingle : Component, IPlayerCollectable
{
    /// <summary>The effect kinds. The numbers are stored in content and must not change.</summary>
    public enum PowerUpType
    {
        FireRate = 0,
        X2 = 1,
        X3 = 2,
        X4 = 3,
        BigBullets = 4,
        X1 = 5,
        X5 = 6,
        X6 = 7,
        X7 = 8,
        X8 = 9,
        X9 = 10,
        X10 = 11,
        X11 = 12,
        X12 = 13,
        MultiGun = 14,
        XOther = 15,
        FireBullets = 16,
        IceBullets = 17,
        BowLevelUp = 18,
        BossPushBack = 19,
    }

    public enum PowerUpState
    {
        Idle = 0,
        GoingTowardsPlayer = 1,
    }

    public PowerUpType CurrentType = PowerUpType.FireRate;

    [NonContent]
    public PowerUpState CurrentState = PowerUpState.Idle;

    public AsymmetricalBump? goToPlayerBump;
    public float goToPlayerDelay = 0.4f;
    public bool downgrade;
    public int intField;

    [NonContent]
    public float goingToPlayerStartTime;

    public bool collectible = true;

    // Set once the pickup has done its work (or was refused), so a flying pickup never collects twice.
    private bool used;

    /// <summary>Run after the effect, once per collect.</summary>
    public event CustomDelegate? onCollectExtraFunction;

    /// <summary>True once the pickup was collected or refused; later collects do nothing.</summary>
    public bool IsUsed => used;

    public void MakeUncollectible() => collectible = false;

    /// <summary>Detaches the pickup from its holder and, after the delay, flies it to the runner.</summary>
    public virtual void GoTowardsPlayer()
    {
        Transform.SetParent(null, true);
        goToPlayerBump?.Activate();

        var timer = Singleton<UtilityRoutines>.I;
        if (timer != null)
        {
            timer.After(goToPlayerDelay, _startFlight);
        }
        else
        {
            StartFlight();
        }
    }

    // Kept: a pickup is sent in the run, when its target breaks.
    private readonly CustomDelegate _startFlight;

    public PowerUpSingle() => _startFlight = StartFlight;

    private void StartFlight()
    {
        if (IsDestroyed)
        {
            return;
        }

        CurrentState = PowerUpState.GoingTowardsPlayer;
        goingToPlayerStartTime = GameTime.Time;
    }

    protected override void OnPhysicsStep()
    {
        if (CurrentState != PowerUpState.GoingTowardsPlayer || used)
        {
            return;
        }

        var tuning = Singleton<PowerUpController>.I;
        float speed = tuning != null ? tuning.playerCollectSpeed : 5f;
        float maxDuration = tuning != null ? tuning.playerCollectSpeedMaxDuration : 1f;
        float collectDistance = tuning != null ? tuning.playerCollectDistance : 0.5f;

        if (GameTime.Time - goingToPlayerStartTime >= maxDuration)
        {
            GetCollected();
            return;
        }

        var target = Singleton<LevelManager>.I?.CurrentLevel?.PlayerLookTarget;
        if (target == null)
        {
            return;
        }

        Vector3 goal = target.Position;
        Vector3 pos = Transform.Position;
        float f = ApproachFactor(speed, GameTime.PhysicsStepLength);
        pos += (goal - pos) * f;
        Transform.Position = pos;

        float dx = goal.X - pos.X;
        float dz = goal.Z - pos.Z;
        if (dx * dx + dz * dz <= collectDistance * collectDistance)
        {
            GetCollected();
        }
    }

    /// <summary>Share of the remaining way covered in one step: frame-rate independent exponential approach.</summary>
    public static float ApproachFactor(float speed, float stepLength)
    {
        if (speed < 0f)
        {
            return 1f;
        }

        return MathEx.Clamp01(1f - MathF.Exp(-speed * stepLength));
    }

    public virtual void GetCollected()
    {
        if (!collectible || used)
        {
            return;
        }

        var changer = Singleton<GunChanger>.I;
        ReturnLastEffects(changer);

        if (CurrentType == PowerUpType.MultiGun && intField <= 0)
        {
            // A bow count of none would leave the runner unarmed and fail the level; such a pickup is
            // a content error, so it is refused once and kept out of every later collect.
            used = true;
            Log.Warning($"PowerUpSingle '{Name}': MultiGun with a bow count of {intField} is ignored");
            return;
        }

        used = true;
        Apply(changer);
        onCollectExtraFunction?.Invoke();
        Destroy(SceneObject);
    }

    private static void ReturnLastEffects(GunChanger? changer)
    {
        if (changer == null)
        {
            return;
        }

        var pooler = Singleton<ObjectPooler>.I;
        if (changer.go != null)
        {
            pooler?.ReturnToPool(changer.go);
            changer.go = null;
        }

        if (changer.lastGunParticle != null)
        {
            pooler?.ReturnToPool(changer.lastGunParticle);
            changer.lastGunParticle = null;
        }
    }

    private void Apply(GunChanger? changer)
    {
        var shots = Singleton<MultipleShootController>.I;
        var shooter = Singleton<PlayerShooter>.I;
        switch (CurrentType)
        {
            case PowerUpType.FireRate:
                {
                    var tuning = Singleton<PowerUpController>.I;
                    float unit = tuning != null ? tuning.oneUnitFireRateValue : 0.01f;
                    var effect = intField >= 0 ? ObjectPooler.ObjectType.FireRateCollectGun : ObjectPooler.ObjectType.FireRateCollectGunNegative;
                    ShowEffect(changer, effect);
                    if (changer != null)
                    {
                        for (int k = 0; k < changer.guns.Count; k++)
                        {
                            if (changer.guns[k] != null)
                            {
                                changer.guns[k].FireRateCollect(unit * intField);
                            }
                        }
                    }

                    return;
                }

            case PowerUpType.XOther:
                shots?.SetArrowCount(intField);
                ShowEffect(changer, ObjectPooler.ObjectType.PowerUpCollectGunXOther);
                return;

            case PowerUpType.BigBullets:
                shooter?.BigBullets();
                ShowEffect(changer, ObjectPooler.ObjectType.PowerUpCollectGunBig);
                return;

            case PowerUpType.FireBullets:
                shooter?.FireBullets();
                ShowEffect(changer, ObjectPooler.ObjectType.PowerUpCollectGunFireBullets);
                return;

            case PowerUpType.IceBullets:
                shooter?.IceBullets();
                ShowEffect(changer, ObjectPooler.ObjectType.PowerUpCollectGunIceBullets);
                return;

            case PowerUpType.BowLevelUp:
                changer?.Increment(true);
                ShowEffect(changer, ObjectPooler.ObjectType.PowerUpCollectGun);
                return;

            case PowerUpType.MultiGun:
                changer?.MultipleGuns(intField, -1, GunChanger.SpawnType.None);
                ShowEffect(changer, downgrade ? ObjectPooler.ObjectType.FireRateCollectGunNegative : ObjectPooler.ObjectType.PowerUpCollectGunMultiGun);
                return;

            case PowerUpType.BossPushBack:
                EnemyClassic.bossInstance?.BossPushbackDrive();
                return;
        }

        int arrows = ArrowsPerShot(CurrentType);
        if (arrows > 0)
        {
            shots?.SetArrowCount(arrows);
            ShowEffect(changer, ArrowCountEffect(CurrentType));
        }
    }

    /// <summary>Arrows per shot that a fixed multi-arrow kind sets (X1..X12); 0 for every other kind.</summary>
    public static int ArrowsPerShot(PowerUpType type) => type switch
    {
        PowerUpType.X1 => 1,
        PowerUpType.X2 => 2,
        PowerUpType.X3 => 3,
        PowerUpType.X4 => 4,
        PowerUpType.X5 => 5,
        PowerUpType.X6 => 6,
        PowerUpType.X7 => 7,
        PowerUpType.X8 => 8,
        PowerUpType.X9 => 9,
        PowerUpType.X10 => 10,
        PowerUpType.X11 => 11,
        PowerUpType.X12 => 12,
        _ => 0,
    };

    // The X4 kind shows the effect pooled under the "X5" name: the pool names lag one step behind.
    private static ObjectPooler.ObjectType ArrowCountEffect(PowerUpType type) => type switch
    {
        PowerUpType.X1 => ObjectPooler.ObjectType.PowerUpCollectGunX1,
        PowerUpType.X2 => ObjectPooler.ObjectType.PowerUpCollectGunX2,
        PowerUpType.X3 => ObjectPooler.ObjectType.PowerUpCollectGunX3,
        PowerUpType.X4 => ObjectPooler.ObjectType.PowerUpCollectGunX5,
        PowerUpType.X5 => ObjectPooler.ObjectType.PowerUpCollectGunBes,
        PowerUpType.X6 => ObjectPooler.ObjectType.PowerUpCollectGunAlti,
        PowerUpType.X7 => ObjectPooler.ObjectType.PowerUpCollectGunYedi,
        PowerUpType.X8 => ObjectPooler.ObjectType.PowerUpCollectGunSekiz,
        PowerUpType.X9 => ObjectPooler.ObjectType.PowerUpCollectGunDokuz,
        PowerUpType.X10 => ObjectPooler.ObjectType.PowerUpCollectGunOn,
        PowerUpType.X11 => ObjectPooler.ObjectType.PowerUpCollectGunOnbir,
        _ => ObjectPooler.ObjectType.PowerUpCollectGunOniki,
    };

    // Spawns the collect effect at the bow (kept as the changer's current effect), then bumps every bow.
    private static void ShowEffect(GunChanger? changer, ObjectPooler.ObjectType effect)
    {
        if (changer == null)
        {
            return;
        }

        var holder = changer.particleHolder;
        if (holder != null)
        {
            changer.go = ObjectPooler.SpawnFromPool(effect, holder.Position, holder.Rotation, holder);
        }

        for (int k = 0; k < changer.guns.Count; k++)
        {
            var gun = changer.guns[k];
            if (gun != null)
            {
                gun.powerUpCollectBump?.BumpObj();
            }
        }
    }
}
