using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

public sealed class ObjectPoolerBulletTests : CoreFixture
{
    private static ObjectPoolerBullet MakePools(int levels, int bodies = 0)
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
            pools.bulletTemplate = body.AddComponent<BulletInGame>();
        }

        pools.bulletParentCount = bodies;
        obj.SetActive(true);
        return pools;
    }

    [Fact]
    public void BuildSharesTheLookBudgetByCountOneLevelPerFrame()
    {
        var pools = MakePools(3);
        Frames(1);
        pools.Initialize(new List<int> { 0, 10, 30 });
        Assert.False(pools.isReady);
        Assert.Empty(ObjectPoolerBullet.PoolDictionary[0][0]);
        Assert.Equal(0, ObjectPoolerBullet.PoolToSpawnLeft[0]);
        Frames(2);
        Assert.False(pools.isReady);
        Assert.Equal(25, ObjectPoolerBullet.PoolDictionary[1][0].Count);
        Assert.Equal(100, ObjectPoolerBullet.PoolToSpawnLeft[1]);
        Frames(1);
        Assert.True(pools.isReady);

        // The top level ends as an empty queue with a budget of 100, whatever its count.
        Assert.Empty(ObjectPoolerBullet.PoolDictionary[2][0]);
        Assert.Equal(100, ObjectPoolerBullet.PoolToSpawnLeft[2]);

        // 25 looks a level went into the rings (the top level's dropped with its queue). After the build
        // the budgets' clones are made ahead at the same pace, 25 a level a frame: level 1's 100 and the
        // top level's 100 take four more frames.
        int Made() => SceneObject.FindAllOfType<BulletMergeVisual>(includeInactive: true).Count;
        Assert.Equal(50 + 25 + 25, Made());
        Frames(1);
        Assert.Equal(50 + 50 + 50, Made());
        Frames(5);
        Assert.Equal(50 + 100 + 100, Made());
        Assert.Equal(25, ObjectPoolerBullet.PoolDictionary[1][0].Count);
    }

    [Fact]
    public void SpawnsGrowTheRingWhileTheBudgetLastsAndNeverFail()
    {
        var pools = MakePools(2);
        Frames(1);
        pools.Initialize(new List<int> { 0, 0 });
        Frames(3);
        Assert.True(pools.isReady);

        // Level 0 has no budget: its first spawn makes a look on the spot, later ones reuse it.
        var a = pools.SpawnFromPool(0, Vector3.One, Quaternion.Identity, null);
        var b = pools.SpawnFromPool(0, Vector3.One, Quaternion.Identity, null);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(Vector3.One, a!.Transform.Position);

        // The top level (budget 100) adds a look per spawn and hands out the oldest.
        var first = pools.SpawnFromPool(1, Vector3.Zero, Quaternion.Identity, null);
        var second = pools.SpawnFromPool(1, Vector3.Zero, Quaternion.Identity, null);
        var third = pools.SpawnFromPool(1, Vector3.Zero, Quaternion.Identity, null);
        Assert.Same(first, second);
        Assert.NotSame(first, third);
        Assert.Equal(97, ObjectPoolerBullet.PoolToSpawnLeft[1]);

        Assert.Null(pools.SpawnFromPool(5, Vector3.Zero, Quaternion.Identity, null));
    }

    [Fact]
    public void FreeListOfBodiesGrowsPastItsStartSize()
    {
        var pools = MakePools(1, bodies: 2);
        Frames(1);
        Assert.Equal(2, pools.bulletParrentQueue.Count);
        var b1 = pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null)!;
        var b2 = pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null)!;
        var b3 = pools.SpawnBulletParrentFromPool(new Vector3(0, 0, 5), Quaternion.Identity, null)!;
        Assert.True(b1.SceneObject.ActiveSelf && b2.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 5), b3.Transform.Position);

        pools.ReturnBullet(b1);
        pools.ReturnBullet(b2);
        pools.ReturnBullet(b3);
        Assert.Equal(3, pools.bulletParrentQueue.Count);
        Assert.False(b3.SceneObject.ActiveSelf);

        // A destroyed body in the free list is skipped.
        EngineObject.DestroyImmediate(b1.SceneObject);
        Assert.Same(b2, pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null));
    }

    [Fact]
    public void LookThatDiedWithAnEarlierSceneIsReplaced()
    {
        var pools = MakePools(1);
        Frames(1);
        pools.Initialize(new List<int> { 1 });
        Frames(2);
        var look = pools.SpawnFromPool(0, Vector3.Zero, Quaternion.Identity, new SceneObject("arrow").Transform)!;
        EngineObject.DestroyImmediate(look.SceneObject);
        var next = pools.SpawnFromPool(0, Vector3.Zero, Quaternion.Identity, null);
        Assert.True(next != null);
        Assert.NotSame(look, next);
    }
}
