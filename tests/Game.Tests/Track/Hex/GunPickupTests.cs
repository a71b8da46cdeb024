using System.Numerics;
using Fletchline.Engine;
using Fletchline.Game.Tests.Combat;

namespace Fletchline.Game.Tests.Track.Hex;

/// <summary>A bow pickup sets the bow tier and shows whether it went up or down.</summary>
public sealed class GunPickupTests : IDisposable
{
    private readonly BowFixture _rig = new();

    public void Dispose()
    {
        ObjectPooler.PoolDictionary.Clear();
        _rig.Dispose();
    }

    [Theory]
    [InlineData(2, 0, 0, "MultiGunCollectibleNegative")]
    [InlineData(0, 2, 2, "MultiGunCollectiblePositive")]
    [InlineData(1, 1, 1, "MultiGunCollectiblePositive")]
    [InlineData(1, 40, 3, "MultiGunCollectiblePositive")]
    public void ABowPickupSetsTheTierAndShowsTheDirection(int before, int pickupTier, int after, string effect)
    {
        var pooler = new SceneObject("Pooler");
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
        _rig.Seconds(0.5f);
        Assert.True(pickup.SceneObject == null);
    }
}
