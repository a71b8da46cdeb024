/*
 * Collects bow pickups through a BowFixture rig and checks the tier, the effect spawned and the
 * bows in view. Each test equips the run bow, makes a Gun pickup with the tier in intField, steps
 * a frame and calls GetCollected directly, so no collision is involved. The first test looks at
 * the tier and the pooled effect, the second at how many bows remain and where the main one is
 * held in each phase.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Game.Tests.Combat;

namespace Fletchline.Game.Tests.Track.Hex;

/// <summary>A bow pickup sets the bow tier and shows whether it went up or down.</summary>
public sealed class GunPickupTests : IDisposable
{
    private static readonly Vector3 EndGamePos = new(0.3f, -0.4f, 0.9f);

    private readonly BowFixture _rig = new(endGameHold: EndGamePos);

    public void Dispose()
    {
        // The pool dictionary is static, so objects from this runtime would otherwise still be in
        // it when the next test starts.
        ObjectPooler.PoolDictionary.Clear();
        _rig.Dispose();
    }

    /// <summary>
    /// Only a drop in tier gives the negative effect; staying at 1 counts as positive. A pickup
    /// tier of 40 is held to 3.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, "MultiGunCollectibleNegative")]
    [InlineData(0, 2, 2, "MultiGunCollectiblePositive")]
    [InlineData(1, 1, 1, "MultiGunCollectiblePositive")]
    [InlineData(1, 40, 3, "MultiGunCollectiblePositive")]
    public void ABowPickupSetsTheTierAndShowsTheDirection(int before, int pickupTier, int after, string effect)
    {
        var pooler = new SceneObject("Pooler");
        // Kept inactive until its list is filled, so the pooler finds every pool entry when it is
        // switched on below.
        pooler.SetActive(false);
        var pools = pooler.AddComponent<ObjectPooler>();
        using (_rig.Rt.BeginTemplateBuild())
        {
            foreach (var type in new[] { ObjectPooler.ObjectType.MultiGunCollectiblePositive, ObjectPooler.ObjectType.MultiGunCollectibleNegative })
            {
                pools.Pools.Add(new ObjectPooler.PoolObject { Type = type, Template = new SceneObject(type.ToString()), Size = 2 });
            }
        }

        pooler.SetActive(true);
        var holder = new SceneObject("ParticleHolder");
        holder.Transform.Position = new Vector3(0f, 2f, 0f);
        _rig.Changer.particleHolder = holder.Transform;
        _rig.EquipRunBow();
        _rig.Merge.currentIndexx = before;
        // An effect from an earlier pickup is already in place. In the row that drops from 2 to 0
        // its name is the wrong one, so the name check passes only if the pickup replaces it.
        var stale = ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.MultiGunCollectiblePositive, Vector3.Zero, Quaternion.Identity, holder.Transform);
        _rig.Changer.go = stale;

        var pickup = new SceneObject("BowPickup").AddComponent<PlayerCollectible>();
        pickup.currentType = PlayerCollectible.CollectibleType.Gun;
        pickup.intField = pickupTier;
        _rig.Frames(1);
        pickup.GetCollected();

        Assert.Equal(after, _rig.Merge.currentIndexx);
        var go = _rig.Changer.go;
        Assert.NotNull(go);
        Assert.StartsWith(effect, go!.Name);
        Assert.Same(holder.Transform, go.Transform.Parent);
        Assert.True(go.ActiveSelf);
        // The pickup's object is not gone at once; it has to be destroyed within this half second.
        _rig.Seconds(0.5f);
        Assert.True(pickup.SceneObject == null);
    }

    // In the shoot-out the bow in view is the climax's single bow in its first-person hold; a pickup
    // taken there must leave the new tier in that hold, not a run pose with the bows side by side.
    [Theory]
    [InlineData(GameStatesController.State.Runner, 3, false)]
    [InlineData(GameStatesController.State.FPS, 1, true)]
    public void ABowPickupInTheShootOutKeepsOneBowInTheFirstPersonHold(GameStatesController.State phase, int bows, bool held)
    {
        _rig.EquipRunBow();
        // Three bows are the starting point, so the final count tells the phases apart: the run
        // keeps 3 and the shoot-out ends with 1.
        _rig.Changer.MultipleGuns(3, -1, GunChanger.SpawnType.None);
        _rig.Frames(2);
        _rig.States.CurrentState = phase;

        var pickup = new SceneObject("BowPickup").AddComponent<PlayerCollectible>();
        pickup.currentType = PlayerCollectible.CollectibleType.Gun;
        pickup.intField = 2;
        _rig.Frames(1);
        pickup.GetCollected();
        _rig.Seconds(1f);

        Assert.Equal(2, _rig.Merge.currentIndexx);
        Assert.Equal(bows, _rig.Changer.guns.Count);
        var main = _rig.Changer.guns[0];
        // The identity check applies only to the shoot-out row; for the run, !held makes the
        // condition true by itself.
        Assert.True(!held || ReferenceEquals(main, PlayerGun.Instance), "the climax shot would go to another bow");
        // This works in both directions: the bow must lie within 0.001 of the hold in the
        // shoot-out and must not in the run.
        Assert.Equal(held, Vector3.Distance(main.Transform.LocalPosition, EndGamePos) < 1e-3f);
    }
}
