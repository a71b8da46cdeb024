/*
 * Tests the pooler that hands out scene objects by ObjectType, each type having one or more
 * queues. A test builds a pooler from records with MakePooler, then calls the static
 * SpawnFromPool. Template names carry the queue number, so QueueOf can tell from a spawned object
 * which queue it came from. The rules covered are how a queue is picked and remembered in Prefs,
 * the ring order within a queue, the replacement of destroyed objects and survival across scene
 * loads.
 */
using System.Numerics;
using Fletchline.Engine;
using static ObjectPooler;

namespace Fletchline.Game.Tests.Core;

public sealed class ObjectPoolerTests : CoreFixture
{
    /// <summary>
    /// Static because the base constructor's arguments cannot use instance members. Both scene
    /// factories read it at load time, so a test can set it after construction and before it loads
    /// a scene.
    /// </summary>
    private static Func<ObjectPooler>? _makePooler;

    public ObjectPoolerTests()
        : base(new CoreScenes(() => _makePooler?.Invoke(), () => _makePooler?.Invoke()))
    {
        // Clears a factory left by an earlier test, which would otherwise add its pooler to scenes
        // loaded in this one.
        _makePooler = null;
    }

    private static SceneObject Template(string name)
    {
        // Only the object made here falls inside the scope; it closes as the method returns, so
        // what a test creates afterwards is an ordinary object.
        using (EngineRuntime.Require().BeginTemplateBuild())
        {
            return new SceneObject(name);
        }
    }

    private static ObjectPooler MakePooler(params PoolObject[] records)
    {
        var obj = new SceneObject("pooler");
        // Held inactive until Pools is filled, so that activation finds the records. Tests spawn
        // straight after this method returns, without running a frame, so the queues have to be
        // built during activation.
        obj.SetActive(false);
        var pooler = obj.AddComponent<ObjectPooler>();
        pooler.Pools = records.ToList();
        obj.SetActive(true);
        return pooler;
    }

    private static PoolObject Variants(ObjectType type, RandomizePoolType mode, int variants, int size = 2)
    {
        var record = new PoolObject { Type = type, randomizeType = mode, Size = size };
        for (int v = 0; v < variants; v++)
        {
            // The number after the underscore is the variant's index and so its queue's, as in
            // GateHit_2; QueueOf depends on this form.
            record.randTemplates.Add(Template($"{type}_{v}"));
        }

        return record;
    }

    /// <summary>
    /// Reads the one character after the first underscore: in "GateHit_2" it is '2', and '2' - '0'
    /// gives 2. Text after that digit is ignored, but an index of 10 or more, or a type name with
    /// an underscore, would be misread.
    /// </summary>
    private static int QueueOf(SceneObject obj) => obj.Name[obj.Name.IndexOf('_') + 1] - '0';

    [Theory]
    [InlineData(2, new[] { 0, 1, 2 })]
    [InlineData(5, new[] { 0, 1, 2 })] // a stored index outside the ring is wrapped first
    [InlineData(-1, new[] { 0, 1, 2 })]
    public void OrderedPoolTakesTheQueueAfterTheStoredOne(int stored, int[] expected)
    {
        MakePooler(Variants(ObjectType.GateHit, RandomizePoolType.Ordered, 3));
        Prefs.SetInt("lastIndex_GateHit", stored);
        var picks = new int[3];
        for (int k = 0; k < 3; k++)
        {
            picks[k] = QueueOf(SpawnFromPool(ObjectType.GateHit, Vector3.Zero, Quaternion.Identity, null)!);
        }

        // All three starts lead to queue 0: 2 is the last of three and steps round to 0, 5 wraps
        // to 2 and does the same, and -1 steps to 0. The third pick, 2, is what remains stored.
        Assert.Equal(expected, picks);
        Assert.Equal(2, Prefs.GetInt("lastIndex_GateHit", -1));
    }

    [Fact]
    public void NoRepeatAlternatesBetweenTwoQueuesAndSingleQueuesAlwaysGiveZero()
    {
        MakePooler(
            Variants(ObjectType.Poof1, RandomizePoolType.NoRepeat, 2),
            Variants(ObjectType.GroundHit, RandomizePoolType.NoRepeat, 1),
            new PoolObject { Type = ObjectType.HexActivate, Template = Template("hex_0"), Size = 2 });
        // No queue has index -1, so the first pick always passes. With two queues, barring the
        // last one leaves a single choice, which makes the random mode predictable here.
        int last = -1;
        for (int k = 0; k < 6; k++)
        {
            int q = QueueOf(SpawnFromPool(ObjectType.Poof1, Vector3.Zero, Quaternion.Identity, null)!);
            Assert.NotEqual(last, q);
            last = q;
            Assert.Equal(0, QueueOf(SpawnFromPool(ObjectType.GroundHit, Vector3.Zero, Quaternion.Identity, null)!));
            Assert.Equal(0, QueueOf(SpawnFromPool(ObjectType.HexActivate, Vector3.Zero, Quaternion.Identity, null)!));
        }

        // The fallback of -1 tells a stored 0 from a missing key: a pool with a single template
        // records its index too.
        Assert.Equal(0, Prefs.GetInt("lastIndex_HexActivate", -1));
    }

    [Fact]
    public void RingHandsOutTheOldestObjectWhetherOrNotItWasHandedBack()
    {
        var pooler = MakePooler(new PoolObject { Type = ObjectType.EnemyHit1, Template = Template("hit"), Size = 3 });
        var parent = new SceneObject("holder").Transform;
        var first = SpawnFromPool(ObjectType.EnemyHit1, new Vector3(1, 2, 3), Quaternion.Identity, parent)!;
        Assert.True(first.ActiveSelf);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);

        // Handing back hides the object and moves it under the pooler, but does not move it
        // forward in the ring: the next two spawns use up the other two of the three objects
        // before it comes round again.
        pooler.ReturnToPool(first);
        Assert.False(first.ActiveSelf);
        Assert.Same(pooler.Transform, first.Transform.Parent);

        SpawnFromPool(ObjectType.EnemyHit1, Vector3.Zero, Quaternion.Identity, null);
        SpawnFromPool(ObjectType.EnemyHit1, Vector3.Zero, Quaternion.Identity, null);
        var fourth = SpawnFromPool(ObjectType.EnemyHit1, new Vector3(0, 0, 9), Quaternion.Identity, null)!;
        Assert.Same(first, fourth);

        // Without a parent it keeps the one it had, at the new world position.
        Assert.Same(pooler.Transform, fourth.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, 9), fourth.Transform.Position);
    }

    [Fact]
    public void MissingAndEmptyPoolsGiveNothing()
    {
        // Two ways to have nothing: a record with no variants, and below it a type with no record
        // at all.
        MakePooler(Variants(ObjectType.BossDie, RandomizePoolType.TotalRandom, 0));
        Assert.Null(SpawnFromPool(ObjectType.BossDie, Vector3.Zero, Quaternion.Identity, null));
        Assert.Null(SpawnFromPool(ObjectType.GlassParticle, Vector3.Zero, Quaternion.Identity, null));
    }

    [Fact]
    public void PoolerPersistsAndItsObjectsStayUsableAcrossSceneLoads()
    {
        _makePooler = () => MakePooler(new PoolObject { Type = ObjectType.TreasureHit, Template = Template("hit"), Size = 2 });
        Rt.LoadSceneNow(0);
        var pooler = ObjectPooler.Instance!;
        Assert.True(pooler.isReady);

        // The parent belongs to the scene and goes with it. The spawned object has to outlive that
        // parent, which is what the null check after the load proves.
        var sceneParent = new SceneObject("enemy").Transform;
        var spawned = SpawnFromPool(ObjectType.TreasureHit, Vector3.Zero, Quaternion.Identity, sceneParent)!;

        // Another pooler in the next scene destroys itself; the first one and its objects live on.
        Scenes.Load(1);
        // Unlike LoadSceneNow, this load needs frames to run, as does the removal of the second
        // pooler.
        Frames(2);
        Assert.Same(pooler, ObjectPooler.Instance);
        Assert.True(pooler != null);
        Assert.Single(SceneObject.FindAllOfType<ObjectPooler>());
        Assert.True(spawned != null);

        var a = SpawnFromPool(ObjectType.TreasureHit, Vector3.Zero, Quaternion.Identity, null);
        var b = SpawnFromPool(ObjectType.TreasureHit, Vector3.Zero, Quaternion.Identity, null);
        Assert.True(a != null && b != null);
        // With a ring of 2, two spawns go through every slot, so the object from the earlier scene
        // must be one of them unless it was replaced.
        Assert.Contains(spawned, new[] { a, b });
    }

    [Fact]
    public void DestroyedObjectInTheRingIsReplacedByAFreshClone()
    {
        // With a ring of one, the next spawn is bound to meet the destroyed object.
        MakePooler(new PoolObject { Type = ObjectType.GateHit, Template = Template("gate"), Size = 1 });
        var first = SpawnFromPool(ObjectType.GateHit, Vector3.Zero, Quaternion.Identity, null)!;
        EngineObject.DestroyImmediate(first);
        var next = SpawnFromPool(ObjectType.GateHit, Vector3.Zero, Quaternion.Identity, null);
        Assert.True(next != null);
        Assert.NotSame(first, next);
    }

    /// <summary>
    /// The names form the "lastIndex_" keys in Prefs, so renaming a member would lose its stored
    /// index. The count and the two fixed numbers expose members that are added, removed or
    /// shifted.
    /// </summary>
    [Fact]
    public void ObjectTypeNamesAreTheStoredKeyNames()
    {
        Assert.Equal(72, Enum.GetValues<ObjectType>().Length);
        Assert.Equal(ObjectType.PowerUpCollectGunIceBullets, (ObjectType)71);
        Assert.Equal("TuglaParticle", ((ObjectType)61).ToString());
    }
}
