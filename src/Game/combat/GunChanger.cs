using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The player's bows during the run: equips the merge screen's bow and the climax bow, rebuilds the
/// bows side by side by tier and count, relays press, release and aim to every bow, and holds the
/// bows' shared tuning (sack travel curves, equip blend, boss volley, arrow-follow camera).
/// </summary>
public sealed partial class GunChanger : Singleton<GunChanger>
{
    public Transform? gunParent;

    [NonContent]
    public List<PlayerGun> guns = new();

    [NonContent]
    public int lastCount = 1;

    public bool protectFirerateOnUpgade;

    [NonContent]
    public float lastFireratePercent = 1f;

    public float eachGunXOffset = 0.8f;
    public float eachGunZOffset = 0.5f;
    public float inGameEquipDuration = 0.5f;
    public AnimationCurve? inGameEquipCurve;
    public AnimationCurve? sackStartToTargetX;
    public AnimationCurve? sackStartToTargetY;
    public AnimationCurve? sackStartToTargetZ;
    public Transform? particleHolder;

    [NonContent]
    public SceneObject? go;

    [NonContent]
    public SceneObject? lastGunParticle;

    [NonContent]
    public float lastParticleTime = float.NegativeInfinity;

    [NonContent]
    public bool isLastParticlePositive;

    public float stackLastParticleDur = 0.8f;
    public Vector2 multipleBossArrowToPosDelayRange;
    public Vector2 multipleBossArrowToPosDurationRange;
    public AnimationCurve? multipleBossArrowToPosCurve;
    public float bossMaxDistance = 30f;
    public int ringCount = 5;
    public int eachRingArrowCount = 24;
    public float eachRingDistance = 1.5f;
    public Vector2 zDistanceRange = new(-1f, 1f);
    public float multipleBossAfterDelay = 2f;
    public float multipleBossCannotStickDelay = 5f;
    public float multipleArrowTrailLifetime = 0.4f;
    public bool bulletFollowerActive = true;
    public float bulletFollowerDelay = 0.4f;
    public GenericFollower? bulletFollower;
    public float bulletFollowerReturnDelay = 1f;
    public TimeController.TimeChangeProperties? timeSlowOnCam;

    [NonContent]
    public bool didReturn;

    public bool bossDusme = true;
    public bool bossInstaKill = true;
    public Key bulletFollowerToggle = Key.F;
    public Key bossDusmeToggle = Key.G;
    public Key bossInstaKillToggle = Key.H;

    private Routine? readyTimer;
    private Routine? equipWait;

    // A rebuild's wait for its bows to grow in and its fire rate set again 2 s later: kept by the
    // changer and run again, in handles made with it, by every tier change in the run. Rebuilds come
    // closer than 2 s apart (a gate's upgrade, then a pickup), each with its own call waiting.
    private const int ReappliesAhead = 3;

    private readonly WaitThen _readyWait;
    private readonly Reapply[] _reapplies = new Reapply[ReappliesAhead];
    private Routine? _readyHandle;

    public GunChanger()
    {
        _readyWait = new WaitThen(ReadyDone);
        _readyHandle = PrepareRoutine();
        _backToPlayer = BackToPlayer;
        for (int k = 0; k < _reapplies.Length; k++)
        {
            _reapplies[k] = new Reapply(PrepareRoutine());
        }
    }

    public enum SpawnType
    {
        None = 0,
        Upgrade = 1,
        Downgrade = 2,
    }

    [NonContent]
    public bool AllGunsReady { get; private set; }

    /// <summary>True when the run's bow tier is the last one the run may reach.</summary>
    public bool HasMaxGun => CurrentIndex >= BowCount - 2;

    private static int BowCount
    {
        get
        {
            var merge = Singleton<MergeGunController>.I;
            return merge != null ? merge.mergeGuns.Count : 0;
        }
    }

    private static int CurrentIndex
    {
        get
        {
            var merge = Singleton<MergeGunController>.I;
            return merge != null ? merge.currentIndexx : 0;
        }

        set
        {
            var merge = Singleton<MergeGunController>.I;
            if (merge != null)
            {
                merge.currentIndexx = value;
            }
        }
    }

    public bool IsMaxGun(int index2check) => index2check >= BowCount - 2;

    /// <summary>The first bow of the row that still exists, or none.</summary>
    public PlayerGun? FirstLiveGun()
    {
        for (int k = 0; k < guns.Count; k++)
        {
            if (guns[k] != null)
            {
                return guns[k];
            }
        }

        return null;
    }

    // ---------------- equipping ----------------

    public void Equip(PlayerGun newGun, bool endGame)
    {
        if (newGun == null)
        {
            return;
        }

        TakeSingleGun(newGun, endGame);
        var pools = Singleton<ObjectPoolerBullet>.I;
        if (pools != null && !pools.isReady)
        {
            // Nocking needs the arrow looks: a climax that starts straight from the hand-over waits for them.
            newGun.GunPreEquiped(endGame, Vector3.Zero, 0f);
            StartEquipWait(newGun, endGame);
        }
        else
        {
            newGun.GunEquipped(endGame, Vector3.Zero, 0f);
        }
    }

    public void EquipWithDelay(PlayerGun newGun, bool endGame, float delay)
    {
        if (newGun == null)
        {
            return;
        }

        TakeSingleGun(newGun, endGame);
        newGun.GunPreEquiped(endGame, Vector3.Zero, 0f);
        StartEquipWait(newGun, endGame);
    }

    private void TakeSingleGun(PlayerGun newGun, bool endGame)
    {
        StopRoutine(equipWait);
        equipWait = null;
        for (int k = 0; k < guns.Count; k++)
        {
            if (guns[k] != null && guns[k] != newGun)
            {
                DropGun(guns[k]);
            }
        }

        guns.Clear();
        guns.Add(newGun);
        lastCount = 1;
        if (gunParent != null)
        {
            newGun.Transform.SetParent(gunParent, true);
        }

        // The climax shot goes to this bow; the ones just dropped are gone in a moment.
        PlayerGun.Instance = newGun;
        StopRoutine(readyTimer);
        readyTimer = null;
        AllGunsReady = true;
        if (!endGame && Transform.Parent != null)
        {
            Transform.Parent.LocalRotation = Quaternion.Identity;
        }
    }

    private void StartEquipWait(PlayerGun gun, bool endGame)
    {
        StopRoutine(equipWait);
        equipWait = StartRoutine(EquipWhenPoolsReady(gun, endGame));
    }

    private IEnumerator EquipWhenPoolsReady(PlayerGun gun, bool endGame)
    {
        while (true)
        {
            var pools = Singleton<ObjectPoolerBullet>.I;
            if (pools == null || pools.isReady)
            {
                break;
            }

            yield return null;
        }

        equipWait = null;
        if (gun != null)
        {
            gun.GunEquipped(endGame, Vector3.Zero, 0f);
        }
    }

    private static void DropGun(PlayerGun gun)
    {
        gun.StopPressing();
        gun.sack?.DestroyAllBullets();
        Destroy(gun.SceneObject, 0.1f);
    }

    // ---------------- tier and count ----------------

    /// <summary>Replaces every bow by <paramref name="count"/> bows of tier <paramref name="index"/> (the run's tier when outside the list).</summary>
    public void MultipleGuns(int count, int index, SpawnType newType)
    {
        var merge = Singleton<MergeGunController>.I;
        int n = BowCount;
        if (index < 0 || index >= n)
        {
            index = CurrentIndex;
        }

        if (merge == null || n == 0)
        {
            Log.Once("gunchanger-no-bows", LogLevel.Warning, "GunChanger: no bow list to build bows from; the bows stay as they are");
            return;
        }

        index = Math.Clamp(index, 0, n - 1);
        var template = merge.mergeGuns[index]?.prefab;
        if (template == null)
        {
            Log.Once("gunchanger-no-template-" + index, LogLevel.Warning, $"GunChanger: bow tier {index} has no template; the bows stay as they are");
            return;
        }

        var main = FirstLiveGun();
        lastCount = count;
        lastFireratePercent = main != null ? main.CurrentFireRatePercentage : lastFireratePercent;
        for (int k = 0; k < guns.Count; k++)
        {
            if (guns[k] != null)
            {
                DropGun(guns[k]);
            }
        }

        guns.Clear();
        StopRoutine(equipWait);
        equipWait = null;

        // A count of none leaves no bow; every reader of the main bow copes with an empty list.
        if (count <= 0)
        {
            return;
        }

        AllGunsReady = false;
        var holder = gunParent != null ? gunParent : Transform;

        var first = MakeGun(template, holder, Vector3.Zero, 0f);
        if (first == null)
        {
            AllGunsReady = true;
            return;
        }

        if (protectFirerateOnUpgade)
        {
            first.SetFireRatePercentage(lastFireratePercent);
            ReapplyFireRateLater(first, lastFireratePercent);
        }

        float growIn = first.scaleUp != null ? first.scaleUp.GetScaleDur : 0f;
        StopRoutine(readyTimer);
        readyTimer = _readyHandle = StartRoutine(_readyWait.Begin((count - 1) * 0.05f + growIn), _readyHandle);
        SpawnEffect(newType, holder.Position);

        for (int i = 1; i < count; i++)
        {
            int k = (i - 1) / 2 + 1;
            float x = (i % 2 == 1 ? -k : k) * eachGunXOffset;
            float z = -k * eachGunZOffset;
            var offset = new Vector3(x, 0f, z);
            var gun = MakeGun(template, holder, offset, i * 0.05f);
            if (gun == null)
            {
                continue;
            }

            if (protectFirerateOnUpgade)
            {
                gun.SetFireRatePercentage(lastFireratePercent);
            }

            SpawnEffect(newType, holder.Position + offset);
        }

        BowLevelFetcher.Instance?.SetNewBowIndexes(index);
    }

    private PlayerGun? MakeGun(SceneObject template, Transform holder, Vector3 offset, float delay)
    {
        var obj = CloneBow(template, holder.Position + offset, holder.Rotation);
        obj.Transform.SetParent(holder, true);
        var gun = obj.GetComponent<PlayerGun>();
        if (gun == null)
        {
            Log.Once("gunchanger-template-no-gun-" + template.Name, LogLevel.Warning, $"GunChanger: bow template '{template.Name}' has no PlayerGun");
            Destroy(obj);
            return null;
        }

        gun.GunEquipped(false, offset, delay);
        guns.Add(gun);
        return gun;
    }

    private void ReadyDone()
    {
        AllGunsReady = true;
        readyTimer = null;
    }

    // The protected level is set once more 2 s after the rebuild, over whatever changed it meanwhile;
    // a bow replaced by then is left alone. Each rebuild's call waits on its own: one still waiting
    // when the next rebuild comes (its bow about to go) keeps waiting beside the new one.
    private void ReapplyFireRateLater(PlayerGun gun, float level)
    {
        for (int k = 0; k < _reapplies.Length; k++)
        {
            var r = _reapplies[k];
            if (r.Handle is not { IsRunning: true })
            {
                r.Gun = gun;
                r.Level = level;
                r.Handle = StartRoutine(r.Wait.Begin(2f), r.Handle);
                return;
            }
        }

        StartRoutine(ReapplyFireRate(gun, level));
    }

    private sealed class Reapply
    {
        public Reapply(Routine handle)
        {
            Wait = new WaitThen(Done);
            Handle = handle;
        }

        public WaitThen Wait { get; }

        public Routine? Handle { get; set; }

        public PlayerGun? Gun { get; set; }

        public float Level { get; set; }

        private void Done()
        {
            var gun = Gun;
            Gun = null;
            if (gun != null)
            {
                gun.SetFireRatePercentage(Level);
            }
        }
    }

    private static IEnumerator ReapplyFireRate(PlayerGun gun, float level)
    {
        yield return new WaitSeconds(2f);
        if (gun != null)
        {
            gun.SetFireRatePercentage(level);
        }
    }

    private static void SpawnEffect(SpawnType type, Vector3 at)
    {
        if (type == SpawnType.None)
        {
            return;
        }

        var kind = type == SpawnType.Upgrade ? ObjectPooler.ObjectType.GunUpgradeInLevel : ObjectPooler.ObjectType.GunDowngradeInLevel;
        ObjectPooler.SpawnFromPool(kind, at, Quaternion.Identity, null);
    }

    public void Increment(bool protectFirerate)
    {
        if (CurrentIndex >= BowCount - 2)
        {
            return;
        }

        protectFirerateOnUpgade = protectFirerate;
        CurrentIndex++;
        MultipleGuns(lastCount, CurrentIndex, SpawnType.Upgrade);
    }

    public void Decrement(bool protectFirerate)
    {
        if (CurrentIndex <= 0)
        {
            return;
        }

        protectFirerateOnUpgade = protectFirerate;
        CurrentIndex--;
        MultipleGuns(lastCount, CurrentIndex, SpawnType.Downgrade);
    }

    public void Min()
    {
        CurrentIndex = 0;
        MultipleGuns(lastCount, 0, SpawnType.Downgrade);
    }

    public void Max()
    {
        int top = Math.Max(0, BowCount - 2);
        CurrentIndex = top;
        MultipleGuns(lastCount, top, SpawnType.Upgrade);
    }

    /// <summary>Sets the run's bow tier (kept inside the bow list) and rebuilds the bows.</summary>
    public void SetGunIndex(int to, bool particle)
    {
        int n = BowCount;
        if (n > 0)
        {
            to = Math.Clamp(to, 0, n - 1);
        }

        int former = CurrentIndex;
        CurrentIndex = to;
        var type = !particle ? SpawnType.None : to < former ? SpawnType.Downgrade : SpawnType.Upgrade;
        MultipleGuns(lastCount, to, type);
    }

    // ---------------- relays ----------------

    public void StartPressing()
    {
        for (int k = 0; k < guns.Count; k++)
        {
            if (guns[k] != null)
            {
                guns[k].StartPressing();
            }
        }
    }

    public void StopPressing()
    {
        for (int k = 0; k < guns.Count; k++)
        {
            if (guns[k] != null)
            {
                guns[k].StopPressing();
            }
        }
    }

    public void Aim()
    {
        for (int k = 0; k < guns.Count; k++)
        {
            if (guns[k] != null)
            {
                guns[k].Aim();
            }
        }
    }

    /// <summary>Every bow with arrows on the string nocks the new number at once; the others at their next cycle.</summary>
    public void ArrowCountChanged()
    {
        var multi = Singleton<MultipleShootController>.I;
        int count = multi != null ? multi.currentArrowCount : 1;
        for (int k = 0; k < guns.Count; k++)
        {
            var sack = guns[k] != null ? guns[k].sack : null;
            if (sack != null && sack.spawnedBullets.Count > 0)
            {
                sack.ChangeArrowCount(count);
            }
        }
    }

    /// <summary>Brings the camera back from the volley arrow it followed; once per shot.</summary>
    public void ReturnBulletFollower()
    {
        if (didReturn)
        {
            return;
        }

        didReturn = true;
        bulletFollower?.SetFollowTarget(null, false);
        Singleton<TimeController>.I?.NormalTime(null, null);
        var timers = Singleton<UtilityRoutines>.I;
        if (timers != null)
        {
            timers.After(bulletFollowerReturnDelay, _backToPlayer);
        }
        else
        {
            BackToPlayer();
        }
    }

    // The camera's way back after a volley's stick, a call on the shared timer that no one stops: in
    // one of the timer's own handles rather than a new one, by a call made with the changer.
    private readonly CustomDelegate _backToPlayer;

    private void BackToPlayer()
    {
        if (this == null)
        {
            return;
        }

        var cam = Singleton<CameraManager>.I;
        var shooter = Singleton<PlayerShooter>.I;
        if (cam != null)
        {
            cam.updateType = cam.startType;
            cam.SetBaseTarget(shooter != null ? shooter.camHolder : null, false);
        }

        if (bulletFollower != null)
        {
            bulletFollower.posOffset = Vector3.Zero;
            bulletFollower.rotOffset = Quaternion.Identity;
            bulletFollower.SetFollowTarget(shooter != null ? shooter.camHolderB : null, true);
        }
    }

    // ---------------- developer keys ----------------

    protected override void OnUpdate()
    {
        if (!Fletchline.Engine.Input.DeveloperMode)
        {
            return;
        }

        if (Fletchline.Engine.Input.GetKeyDown(bulletFollowerToggle))
        {
            bulletFollowerActive = !bulletFollowerActive;
        }

        if (Fletchline.Engine.Input.GetKeyDown(bossDusmeToggle))
        {
            bossDusme = !bossDusme;
        }

        if (Fletchline.Engine.Input.GetKeyDown(bossInstaKillToggle))
        {
            bossInstaKill = !bossInstaKill;
        }

        // B (bows), not U: U is the developer key for a big win.
        if (Fletchline.Engine.Input.GetKeyDown(Key.B))
        {
            MultipleGuns(3, -1, SpawnType.None);
        }

        if (Fletchline.Engine.Input.GetKeyDown(Key.Alpha6))
        {
            Increment(true);
        }
        else if (Fletchline.Engine.Input.GetKeyDown(Key.Alpha7))
        {
            Decrement(true);
        }
        else if (Fletchline.Engine.Input.GetKeyDown(Key.Q))
        {
            Min();
        }
        else if (Fletchline.Engine.Input.GetKeyDown(Key.W))
        {
            Max();
        }
    }
}
