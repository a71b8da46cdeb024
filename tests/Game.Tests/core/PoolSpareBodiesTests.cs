using System.Numerics;
using Fletchline.Engine;
using Fletchline.Game.Tests.Combat;

namespace Fletchline.Game.Tests.Core;

/// <summary>
/// On a boss-volley level the arrow pool makes spare bodies ahead, never shown, and a pool run dry shows
/// one where it would copy the template: created then, where asked, running after what was made before.
/// </summary>
public sealed class PoolSpareBodiesTests : IDisposable
{
    private static readonly List<Stamp> Updates = new();
    private readonly RunnerFixture _rig = new();
    private readonly ObjectPoolerBullet _pools;

    public PoolSpareBodiesTests()
    {
        Updates.Clear();
        var obj = new SceneObject("ArrowPools");
        obj.SetActive(false);
        _pools = obj.AddComponent<ObjectPoolerBullet>();
        using (EngineRuntime.Require().BeginTemplateBuild())
        {
            var look = new SceneObject("look");
            look.AddComponent<BulletMergeVisual>();
            _pools.Pools.Add(new ObjectPoolerBullet.PoolObject { Type = 0, Template = look });
            var body = new SceneObject("ArrowBody") { Layer = PhysicsLayers.ArrowLayer };
            var rb = body.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            body.AddComponent<SphereCollider>().Radius = 0.1f;
            var arrow = body.AddComponent<BulletInGame>();
            arrow.rb = rb;
            body.AddComponent<Stamp>();
            _pools.bulletTemplate = arrow;
        }

        // Three bodies, two volleys of one ring of two beyond them, and one volley's ring arrows spare.
        _rig.Shooter.multipleBossActive = true;
        _rig.Changer.ringCount = 1;
        _rig.Changer.eachRingArrowCount = 2;
        _pools.bulletParentCount = 3;
        obj.SetActive(true);
        _rig.Frame();
        _pools.Initialize(new List<int> { 1 });
        _rig.Frames(10);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void APoolRunDryShowsASpareMadeAheadAsACopyMadeThen()
    {
        Assert.Equal(7, _pools.bulletParrentQueue.Count);
        var spares = SceneObject.FindAllOfType<BulletInGame>(includeInactive: true).Where(b => !_pools.bulletParrentQueue.Contains(b) && b != _pools.bulletTemplate).ToList();
        Assert.Equal(2, spares.Count);
        Assert.All(spares, s => Assert.False(s.GetComponent<Stamp>()!.Created));

        for (int k = 0; k < 7; k++)
        {
            _pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null);
        }

        var before = new SceneObject("made before").AddComponent<Stamp>();
        var at = new Vector3(1f, 2f, 3f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var first = _pools.SpawnBulletParrentFromPool(at, turn, null)!;
        var second = _pools.SpawnBulletParrentFromPool(at, turn, null)!;
        var copy = _pools.SpawnBulletParrentFromPool(at, turn, null)!;

        Assert.Equal(spares, new[] { first, second });
        Assert.DoesNotContain(copy, spares);
        foreach (var body in new[] { first, second, copy })
        {
            Assert.True(body.GetComponent<Stamp>()!.Created);
            Assert.True(body.SceneObject.ActiveInHierarchy);
            Assert.Null(body.Transform.Parent);
            Assert.Same(Scenes.Active, body.SceneObject.Scene);
            Assert.Equal(at, body.Transform.Position);
            Assert.True(MathF.Abs(Quaternion.Dot(turn, body.Transform.Rotation)) > 0.9999f);
        }

        Updates.Clear();
        _rig.Frame();
        // Taken into the registry's end when shown, as the copy is made there: after what came before.
        Assert.Equal(new[] { before, first.GetComponent<Stamp>(), second.GetComponent<Stamp>(), copy.GetComponent<Stamp>() }, Updates.TakeLast(4));
    }

    [Fact]
    public void ASpareShownInPlayAllocatesNothing()
    {
        for (int k = 0; k < 8; k++)
        {
            _pools.SpawnBulletParrentFromPool(Vector3.Zero, Quaternion.Identity, null);
        }

        // The first spare's showing makes what any first showing makes once; the second is measured.
        _rig.Frames(3);
        Updates.Clear();
        Updates.EnsureCapacity(64);
        BulletInGame? spare = null;
        long made = Allocations.During(() =>
        {
            spare = _pools.SpawnBulletParrentFromPool(new Vector3(1f, 2f, 3f), Quaternion.Identity, null);
            _rig.Frame();
        });

        Assert.True(spare!.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, made);
    }

    private sealed class Stamp : Component
    {
        public bool Created;

        protected override void OnCreate() => Created = true;

        protected override void OnUpdate() => Updates.Add(this);
    }
}
