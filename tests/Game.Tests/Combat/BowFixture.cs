using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Combat;

/// <summary>
/// A headless run with the bow's managers built in code: state machine, arrow pools, shooter, magazine,
/// arrows per shot, stats table, gun changer and a bow tier list. Stepped at 60 frames per second.
/// </summary>
public class BowFixture : RuntimeFixture
{
    public const float Dt = 1f / 60f;

    /// <param name="levels">Arrow levels in the pools and the stats table.</param>
    /// <param name="endGameHold">The first-person hold every bow tier takes in the shoot-out (the templates' own, set before the changer clones any).</param>
    public BowFixture(int levels = 3, Vector3? endGameHold = null)
        : base(input: new ScriptedInput())
    {

        States = Make<GameStatesController>("states");
        new SceneObject("timers").AddComponent<UtilityRoutines>();
        Pools = MakePools(levels);
        Shooter = Make<PlayerShooter>("shooter");
        Shooter.fireRateIncreaseCurveGlobal = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Magazine = Make<MagazineController>("magazine");
        Multi = Make<MultipleShootController>("multi");
        Table = Make<BulletLevelController>("table");
        for (int k = 0; k < levels; k++)
        {
            Table.bulletLevelContainers.Add(new BulletLevelContainer { level = k, damageInt = 1 << k, visualType = ObjectPooler.ObjectType.BulletLVL1Merge });
        }

        Table.BuildTable();
        var holder = new SceneObject("GunHolder");
        holder.Transform.Position = new Vector3(0f, 1f, 0f);
        Changer = holder.AddComponent<GunChanger>();
        Changer.gunParent = holder.Transform;
        Merge = Make<MergeGunController>("merge");
        using (Rt.BeginTemplateBuild())
        {
            for (int k = 0; k < 4; k++)
            {
                var tier = MakeBow("BowTier" + k);
                tier.localPosEndGame = endGameHold ?? tier.localPosEndGame;
                Merge.mergeGuns.Add(new MergeGunContainer { prefab = tier.SceneObject });
            }
        }

        Frames(1);
        Pools.Initialize(Enumerable.Repeat(10, levels).ToList());
        Frames(levels + 1);
    }

    public EngineRuntime Rt => Runtime;

    public ScriptedInput Input => Script!;

    public GameStatesController States { get; }

    public ObjectPoolerBullet Pools { get; }

    public PlayerShooter Shooter { get; }

    public MagazineController Magazine { get; }

    public MultipleShootController Multi { get; }

    public BulletLevelController Table { get; }

    public GunChanger Changer { get; }

    public MergeGunController Merge { get; }

    /// <summary>Warning and error lines, each with its level.</summary>
    public IReadOnlyList<string> Warnings => Logs.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.ToString()).ToList();

    public static T Make<T>(string name)
        where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>A finger goes down and the shooter's relay starts every bow (as the touch input does in the run).</summary>
    public void Press()
    {
        Input.PressFinger(new Vector2(270f, 480f));
        Changer.StartPressing();
    }

    public void Release()
    {
        Input.ReleaseFinger();
        Changer.StopPressing();
    }

    /// <summary>Fills the magazine with one template per level given, in order.</summary>
    public List<BulletInMagazine> Fill(params int[] levels)
    {
        Magazine.CleanMagazine();
        var list = new List<BulletInMagazine>();
        foreach (int level in levels)
        {
            var t = new BulletInMagazine(level, BulletTags.None);
            Magazine.AddNewBullet(t);
            list.Add(t);
        }

        return list;
    }

    /// <summary>A bow with a sack, a rest point, a string with two tips, two hands and a grow-in effect.</summary>
    public static PlayerGun MakeBow(string name)
    {
        var root = new SceneObject(name);
        var gun = root.AddComponent<PlayerGun>();
        var pivot = Child(root, "GunParent", Vector3.Zero);
        gun.gunParent = pivot;
        gun.leftBowStringPos = Child(pivot.SceneObject, "TipL", new Vector3(-0.5f, 0f, 0f));
        gun.rightBowStringPos = Child(pivot.SceneObject, "TipR", new Vector3(0.5f, 0f, 0f));
        var line = Child(pivot.SceneObject, "String", Vector3.Zero);
        gun.bowString = line.SceneObject.AddComponent<LineRenderer>();
        gun.sackStartPos = Child(pivot.SceneObject, "SackStart", new Vector3(0f, 0f, 0.5f));
        gun.sackStringTarget = Child(pivot.SceneObject, "SackTarget", Vector3.Zero);
        var sackT = Child(pivot.SceneObject, "Sack", new Vector3(0f, 0f, 0.5f));
        gun.sack = sackT.SceneObject.AddComponent<BowSack>();
        gun.sack.arrowParent = Child(sackT.SceneObject, "ArrowParent", Vector3.Zero);
        gun.leftHand = Child(root, "HandL", Vector3.Zero).SceneObject.AddComponent<ArrowHoldingHand>();
        gun.rightHand = Child(root, "HandR", Vector3.Zero).SceneObject.AddComponent<ArrowHoldingHand>();
        gun.scaleUp = Child(root, "Model", Vector3.Zero).SceneObject.AddComponent<ScalingUp>();
        gun.scaleUp.scaleDur = 0.2f;
        return gun;
    }

    private static Transform Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    private static ObjectPoolerBullet MakePools(int levels)
    {
        var obj = new SceneObject("bulletPools");
        obj.SetActive(false);
        var pools = obj.AddComponent<ObjectPoolerBullet>();
        using (EngineRuntime.Require().BeginTemplateBuild())
        {
            for (int k = 0; k < levels; k++)
            {
                var look = new SceneObject("look" + k);
                look.AddComponent<BulletMergeVisual>();
                pools.Pools.Add(new ObjectPoolerBullet.PoolObject { Type = k, Template = look });
            }

            var body = new SceneObject("body");
            var rb = body.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            var arrowParent = new SceneObject("arrowParent");
            arrowParent.Transform.SetParent(body.Transform, false);
            pools.bulletTemplate = body.AddComponent<BulletInGame>();
        }

        pools.bulletParentCount = 200;
        obj.SetActive(true);
        return pools;
    }

    /// <summary>Equips a merge-screen bow for the run the way the run's start does, and waits out the equip.</summary>
    public PlayerGun EquipRunBow()
    {
        var bow = MakeBow("RunBow");
        States.CurrentState = GameStatesController.State.Runner;
        Changer.EquipWithDelay(bow, false, 0.1f);
        Frames(2);
        return bow;
    }

    protected override void Cleanup()
    {
    }
}
