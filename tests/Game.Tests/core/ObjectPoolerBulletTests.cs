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
    }

    // Looks ever made: the rings' (the top level's planned ring too, dropped with its queue), the
    // unused looks of every budget, and a stand-in for a lost look in each level with looks in play
    // (the rings' and the top's). A run clones none of its own while its levels' budgets last.
    [Theory]
    [InlineData(new[] { 0, 10, 30 }, 50 + 100 + 100 + 2)]
    [InlineData(new[] { 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 5, 0 }, (11 * 46) + 100 + 12)]
    public void LooksAreMadeAheadAtOneSharedPaceAndTheRingsAreWholeWhenReady(int[] counts, int looks)
    {
        var pools = MakePools(counts.Length);
        Frames(1);
        int Made() => SceneObject.FindAllOfType<BulletMergeVisual>(includeInactive: true).Count;
        pools.Initialize(new List<int>(counts));
        int last = Made();
        int frames = 0;
        while (!pools.isReady)
        {
            // While the rings are built a frame may make more than the pace, never a level's whole ring each.
            Assert.True(last <= 25 * (frames + 1), $"{last} looks after {frames} frames");
            Frames(1);
            frames++;
            last = Made();
        }

        Assert.Equal(counts.Length, frames);
        for (int j = 0; j < counts.Length - 1; j++)
        {
            Assert.Equal(counts[j] > 0 ? 25 : 0, ObjectPoolerBullet.PoolDictionary[j][0].Count);
        }

        // From the build's end, every level together makes at most the shared pace a frame.
        for (int guard = 0; guard < 100 && last < looks; guard++)
        {
            Frames(1);
            int now = Made();
            Assert.InRange(now - last, 1, ObjectPoolerBullet.ClonesPerFrame);
            last = now;
        }

        Frames(3);
        Assert.Equal(looks, Made());

        // Spawning a level's whole budget and more takes the looks made ahead and clones nothing.
        int level = Array.FindIndex(counts, c => c > 0);
        int budget = ObjectPoolerBullet.PoolToSpawnLeft[level];
        for (int k = 0; k < budget + 30; k++)
        {
            Assert.NotNull(pools.SpawnFromPool(level, Vector3.Zero, Quaternion.Identity, null));
        }

        Assert.Equal(looks, Made());
        Assert.Equal(25 + budget, ObjectPoolerBullet.PoolDictionary[level][0].Count);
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
    public void ALookLostInPlayTakesTheStandInMadeAheadThenAClone()
    {
        // A ring of 20 with no budget left over: only the stand-in is made ahead for it.
        var pools = MakePools(2);
        pools.maxBullet = 20;
        Frames(1);
        pools.Initialize(new List<int> { 10, 0 });
        Frames(20);
        int Made() => SceneObject.FindAllOfType<BulletMergeVisual>(includeInactive: true).Count;
        var ring = ObjectPoolerBullet.PoolDictionary[0][0];
        Assert.Equal(20, ring.Count);

        // Destroyed with what its arrow stuck in: the next spawn comes to it and hands out the stand-in.
        EngineObject.DestroyImmediate(ring.Peek().SceneObject);
        int made = Made();
        var standIn = pools.SpawnFromPool(0, Vector3.Zero, Quaternion.Identity, null);
        Assert.True(standIn != null && standIn.SceneObject.ActiveInHierarchy);
        Assert.Equal(made, Made());
        Assert.Equal(20, ring.Count);

        // A second loss finds no stand-in left: a look is cloned on the spot, as before.
        EngineObject.DestroyImmediate(ring.Peek().SceneObject);
        made = Made();
        var clone = pools.SpawnFromPool(0, Vector3.Zero, Quaternion.Identity, null);
        Assert.True(clone != null);
        Assert.NotSame(standIn, clone);
        Assert.Equal(made + 1, Made());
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
