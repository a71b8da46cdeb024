/*
 * Drives Pool through its life: Initialize, GetInstance or Spawn, return through the clone's
 * Poolable, and destruction with the registry. Three views of the clones are compared: instances
 * holds those made, pool the free ones and busyInstances those handed out. Each test starts with a
 * new registry and an inactive template, and most build their pool with MakePool.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

/// <summary>The generic pools: budgets, empty-pool rules and returns.</summary>
public sealed class PoolTests : CoreFixture
{
    private readonly ObjectPoolModule _registry;
    private readonly SceneObject _template;

    public PoolTests()
    {
        // The registry is made before any pool, since an initialized pool is entered in its
        // poolList. The template is inactive, and a recalled clone is expected to return to that
        // state.
        _registry = Make<ObjectPoolModule>("registry");
        _template = new SceneObject("Clone");
        _template.SetActive(false);
    }

    private IReadOnlyList<string> Warnings => Logs.Warnings;

    private Pool MakePool(Pool.poolType type, int budget, Pool.emptyPoolBehavior rule)
    {
        var pool = new Pool(_template, budget, type, rule);
        pool.Initialize();
        return pool;
    }

    /// <summary>
    /// The third take exceeds the budget of 2, and the kind and rule decide what follows. Dynamic
    /// with Expand makes one more, for 3 made and a budget of 3. Static with Expand goes from 2 to
    /// 6. Static with CallBack stays at 2 and recalls a clone in use.
    /// </summary>
    [Theory]
    // kind,                 rule,                              made, budget after three takes
    [InlineData(Pool.poolType.Dynamic, Pool.emptyPoolBehavior.Expand, 3, 3)]
    [InlineData(Pool.poolType.Static, Pool.emptyPoolBehavior.Expand, 6, 6)]
    [InlineData(Pool.poolType.Static, Pool.emptyPoolBehavior.CallBack, 2, 2)]
    public void ThreeTakesFromABudgetOfTwo(Pool.poolType type, Pool.emptyPoolBehavior rule, int made, int budget)
    {
        var pool = MakePool(type, 2, rule);
        var taken = new List<SceneObject?> { pool.GetInstance(), pool.GetInstance(), pool.GetInstance() };
        Assert.All(taken, Assert.NotNull);
        Assert.Equal(made, pool.totalCreated);
        Assert.Equal(budget, pool.poolAmount);
        Assert.Equal(made, pool.instances.Count);
        if (rule == Pool.emptyPoolBehavior.CallBack)
        {
            // The clone handed out first came back (reset) and went out again.
            Assert.Same(taken[0], taken[2]);
        }
    }

    [Fact]
    public void CallBackResetsTheOldestCloneBeforeHandingItOutAgain()
    {
        var pool = MakePool(Pool.poolType.Static, 2, Pool.emptyPoolBehavior.CallBack);
        var first = pool.GetInstance()!;
        // Both values are moved away from the template's, so the reset is visible: without it the
        // recalled clone would still be active and at scale 3.
        first.SetActive(true);
        first.Transform.LocalScale = new Vector3(3f);
        pool.GetInstance();
        Assert.Same(first, pool.GetInstance());
        Assert.False(first.ActiveSelf);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);
    }

    [Fact]
    public void ACloneHandedBackTwiceIsQueuedOnce()
    {
        var pool = MakePool(Pool.poolType.Dynamic, 4, Pool.emptyPoolBehavior.Expand);
        var clone = pool.GetInstance()!;
        var poolable = clone.GetComponent<Poolable>()!;
        poolable.ReturnToPool();
        poolable.ReturnToPool();
        // Only the first return queues the clone. A second entry would let two takes give out the
        // same object.
        Assert.Single(pool.pool);

        // Two users never share it: the next two takes are different clones.
        Assert.NotSame(pool.GetInstance(), pool.GetInstance());
    }

    [Fact]
    public void ASecondInitializeIsRefusedAndKeepsTheFreeClones()
    {
        var pool = MakePool(Pool.poolType.Static, 2, Pool.emptyPoolBehavior.Expand);
        // MakePool has already initialized the pool. A repeat that went through would leave 4 free
        // clones or a second registry entry instead of 2 and 1.
        pool.Initialize();
        Assert.Equal(2, pool.pool.Count);
        Assert.Single(_registry.poolList);
        Assert.Contains(Warnings, w => w.Contains("redundant initialization attempt", StringComparison.Ordinal));
    }

    // Both queues have room for the budget from the start: the first clones handed out, in the run,
    // grow neither (past the four a queue first makes room for).
    [Fact]
    public void AStaticPoolHandsOutItsWholeBudgetWithoutAllocating()
    {
        var pool = MakePool(Pool.poolType.Static, 6, Pool.emptyPoolBehavior.CallBack);
        // One take and return before measuring gets first-use costs out of the way and leaves all
        // six clones free again.
        pool.GetInstance()!.GetComponent<Poolable>()!.ReturnToPool();

        long bytes = Allocations.During(() =>
        {
            // Six takes match the budget exactly, so the CallBack rule never comes into play.
            for (int k = 0; k < 6; k++)
            {
                pool.GetInstance();
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(6, pool.busyInstances.Count);
        Assert.Empty(pool.pool);
    }

    [Fact]
    public void APoolThatCannotHandOutGivesNoneAndSaysSo()
    {
        // With a budget of 0, CallBack has no free clone to give and none in use to recall, so the
        // result is null with exactly one warning.
        var pool = new Pool(_template, 0, Pool.poolType.Static, Pool.emptyPoolBehavior.CallBack);
        pool.Initialize();
        Assert.Null(pool.GetInstance());
        Assert.Single(Warnings);
    }

    [Fact]
    public void ARaycastSpawnThatMissesChangesNothing()
    {
        var pool = MakePool(Pool.poolType.Dynamic, 4, Pool.emptyPoolBehavior.Expand);
        pool.Spawn(new Vector3(1f, 2f, 3f));
        var before = pool.GetSpawnInstance();
        Assert.Equal(new Vector3(1f, 2f, 3f), before!.Transform.Position);
        Assert.True(before.ActiveSelf);

        // The ray starts at y = 50 and reaches down 10, to y = 40, where this scene has nothing to
        // hit. A mask of -1 has every layer bit set, so the layer filter cannot be the cause of
        // the miss.
        Assert.False(pool.Spawn(new Vector3(0f, 50f, 0f), -Vector3.UnitY, 10f, new LayerMask { Value = -1 }, false));
        // The miss took no clone: the last spawned instance is unchanged and one clone is still in
        // use.
        Assert.Same(before, pool.GetSpawnInstance());
        Assert.Single(pool.busyInstances);
    }

    [Fact]
    public void DestroyingTheRegistryDestroysEveryClone()
    {
        var pool = MakePool(Pool.poolType.Static, 3, Pool.emptyPoolBehavior.Expand);
        // Copied first, so the check still has every clone even if teardown empties the pool's own
        // list.
        var clones = pool.instances.ToList();
        EngineObject.DestroyImmediate(_registry.SceneObject);
        Assert.All(clones, c => Assert.True(c == null));
        Assert.Empty(_registry.poolList);
    }
}
