/*
 * Checks that arrow bodies survive a scene change and come back from the next pool in the state of
 * new ones. Both scenes are built by MakePools, which reads the static body count and shares one
 * cached template, so a test sets the count before it loads a scene. A test loads scene 0, uses
 * bodies in some way, moves on through NextScene and then compares the new pool with what it noted
 * earlier. Bodies the new pool has no place for are counted by KeptBodyCount.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

/// <summary>The arrow bodies a game scene's pool made are put away when it ends and taken by the next scene's pool.</summary>
public sealed class ArrowBodiesAcrossScenesTests : CoreFixture
{
    /// <summary>
    /// Static because MakePools is handed to the base constructor, before this object's own
    /// constructor body has run.
    /// </summary>
    private static int _bodies;
    private static SceneObject? _template;

    public ArrowBodiesAcrossScenesTests()
        : base(new CoreScenes(MakePools, MakePools))
    {
        // Static values outlive a test, so each test starts again from two bodies and no template.
        // This is early enough because the tests load their first scene afterwards.
        _bodies = 2;
        _template = null;
    }

    private static void MakePools()
    {
        var obj = new SceneObject("bulletPools");
        // The pool object is inactive while its fields are filled, so that the pool finds its
        // template and count when it wakes.
        obj.SetActive(false);
        var pools = obj.AddComponent<ObjectPoolerBullet>();
        pools.bulletTemplate = Template().GetComponent<BulletInGame>();
        pools.bulletParentCount = _bodies;
        obj.SetActive(true);
    }

    // The shipped body: a kinematic sphere on layer 8 with a shrink and a look pivot 0.45 m behind.
    private static SceneObject Template()
    {
        // Both scenes must offer the same template, so it is built once per test and then returned
        // from here.
        if (_template != null)
        {
            return _template;
        }

        using (EngineRuntime.Require().BeginTemplateBuild())
        {
            var body = new SceneObject("ArrowBody") { Layer = 8 };
            var rb = body.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            body.AddComponent<SphereCollider>().Radius = 0.08f;
            var shrink = body.AddComponent<ScaleDown>();
            shrink.scaleDur = 0.3f;
            var pivot = new SceneObject("ArrowParent");
            pivot.Transform.SetParent(body.Transform, false);
            pivot.Transform.LocalPosition = new Vector3(0, 0, -0.45f);
            var arrow = body.AddComponent<BulletInGame>();
            arrow.rb = rb;
            arrow.scaleDown = shrink;
            arrow.arrowParent = pivot.Transform;
            arrow.arrowParentStuckLocalPos = new Vector3(0, 0, -0.3f);
            _template = body;
        }

        return _template;
    }

    /// <summary>
    /// Looked up on each use because a scene change replaces the pool; a stored reference would
    /// point at the old one.
    /// </summary>
    private static ObjectPoolerBullet Pools => Singleton<ObjectPoolerBullet>.I!;

    /// <summary>
    /// The count must be set before the load, since MakePools reads it while the scene is built.
    /// The frames let the load finish and the new pool start.
    /// </summary>
    private void NextScene(int bodies)
    {
        _bodies = bodies;
        Scenes.Load(1);
        Frames(2);
    }

    private static BulletInGame Take(Vector3 at)
    {
        var body = Pools.SpawnBulletParrentFromPool(at, Quaternion.Identity, null)!;
        body.Transform.Position = at;
        return body;
    }

    /// <summary>
    /// What a body was doing when its scene ended; each value leaves different traces that the
    /// reset has to remove.
    /// </summary>
    public enum LastUse
    {
        Idle,
        Flying,
        StuckInASceneObject,
        Shrinking,
        GivenTheClimaxTrail,
    }

    [Theory]
    [InlineData(LastUse.Idle)]
    [InlineData(LastUse.Flying)]
    [InlineData(LastUse.StuckInASceneObject)]
    [InlineData(LastUse.Shrinking)]
    [InlineData(LastUse.GivenTheClimaxTrail)]
    public void BodyKeptAcrossASceneChangeComesBackAsANewOne(LastUse use)
    {
        Rt.LoadSceneNow(0);
        Frames(1);
        // Copied before a body is taken, so it holds both of them. The later comparison goes
        // element by element, so the order must match as well.
        var fresh = Pools.bulletParrentQueue.ToArray();
        var body = Take(new Vector3(3, 1, 4));
        // A changed scale gives even the idle case something to reset.
        body.Transform.LocalScale = new Vector3(2f);
        bool calledBack = false;
        SceneObject? trail = null;
        switch (use)
        {
            case LastUse.Flying:
                body.rb!.IsKinematic = false;
                body.rb.Velocity = new Vector3(0, 0, 30);
                body.speedOverridden = true;
                // 99 differs from the 10 expected after the change, so a speed left over would
                // show.
                body.overridenSpeed = 99f;
                Frames(3);
                break;
            case LastUse.StuckInASceneObject:
                var target = new SceneObject("enemy");
                // The body now hangs below an object of the ending scene, so it must be detached
                // in time or it would be destroyed along with it.
                body.Transform.SetParent(target.Transform, true);
                body.cols[0].Enabled = false;
                body.isStuck = true;
                body.scaleDownOnDestroy = true;
                // Moved from its rest position at -0.45 to the stuck one at -0.3, so the check can
                // tell whether the pivot was put back.
                body.arrowParent!.LocalPosition = new Vector3(0, 0, -0.3f);
                // One extra child goes below the pivot and one below the body; after the change
                // the pivot must have none and the body must have just the pivot.
                new SceneObject("look").Transform.SetParent(body.arrowParent, false);
                new SceneObject("hit puff").Transform.SetParent(body.Transform, false);
                break;
            case LastUse.Shrinking:
                body.scaleDown!.Activate(() => calledBack = true);
                // Two frames leave the 0.3 s shrink unfinished, so the scene ends in the middle of
                // it. Its callback must then never arrive.
                Frames(2);
                Assert.True(body.scaleDown.IsRunning);
                break;
            case LastUse.GivenTheClimaxTrail:
                SceneObject trailTemplate;
                using (Rt.BeginTemplateBuild())
                {
                    trailTemplate = new SceneObject("ArrowTrail");
                    trailTemplate.AddComponent<TrailRenderer>();
                }

                body.AddObject(trailTemplate, Vector3.Zero);
                // The trail stays with the body across the change, so it is remembered here and
                // must be the same object afterwards, hidden and without points.
                trail = body.object2destroyOnDisable;
                Frames(3);
                break;
        }

        NextScene(2);

        // The new scene's pool holds the same two bodies, in the new scene, and made none of its own.
        Assert.Equal(fresh, Pools.bulletParrentQueue.ToArray());
        Assert.Same(Scenes.Active, body.SceneObject.Scene);
        Assert.Single(SceneObject.FindAllOfType<BulletInGame>(includeInactive: true), b => ReferenceEquals(b, body));
        Assert.False(calledBack);

        var t = body.Transform;
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.Null(t.Parent);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (t.Position, t.Rotation, t.LocalScale));
        Assert.Equal(8, body.SceneObject.Layer);
        Assert.Equal(new Vector3(0, 0, -0.45f), body.arrowParent!.LocalPosition);
        Assert.Equal(0, body.arrowParent.ChildCount);
        // The pivot is one child, and a trail makes it two.
        Assert.Equal(trail != null ? 2 : 1, t.ChildCount);
        Assert.True(body.cols[0].Enabled);
        Assert.True(body.rb!.IsKinematic);
        Assert.Equal(Vector3.Zero, body.rb.Velocity);
        Assert.False(body.didShoot || body.isStuck || body.scaleDownOnDestroy || body.speedOverridden);
        Assert.Equal(10f, body.overridenSpeed);
        Assert.Null(body.visual);
        Assert.False(body.scaleDown!.IsRunning);
        if (trail != null)
        {
            Assert.Same(trail, body.object2destroyOnDisable);
            Assert.False(trail.ActiveSelf);
            Assert.Equal(0, trail.GetComponent<TrailRenderer>()!.PointCount);
        }

        // Shown again it is met where it is put, as a new body is, and shrinks and calls back as one.
        var again = Take(new Vector3(0, 0, 10));
        Assert.Same(body, again);
        Frames(1);
        // The ray starts 5 m above the spot and points down, so hitting this collider proves that
        // physics knows the body at its new place, not just its transform.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(body.cols[0], hit.Collider);
        bool done = false;
        body.scaleDown.Activate(() => done = true);
        // Thirty frames outlast the 0.3 s shrink, so a shrink left broken by the earlier use would
        // show as a missing callback.
        Frames(30);
        Assert.True(done);
        Assert.Equal(Vector3.Zero, t.LocalScale);
    }

    [Theory]
    [InlineData(2, 2, 0, 2, 0)] // the same count: every body is taken again
    [InlineData(3, 2, 0, 2, 1)] // fewer wanted: the rest wait for a later scene
    [InlineData(2, 3, 0, 3, 0)] // more wanted: the kept ones and one new
    [InlineData(2, 2, 1, 2, 1)] // a body made in the run when the list ran dry is kept too
    public void PoolSizeAfterASceneChange(int first, int second, int extra, int idleAfter, int keptAfter)
    {
        _bodies = first;
        Rt.LoadSceneNow(0);
        Frames(1);
        var before = new HashSet<BulletInGame>(Pools.bulletParrentQueue);
        // Taking more than the first count empties the queue and makes the pool create the extra
        // bodies. The set ignores those it already holds, so it ends with first + extra bodies.
        for (int k = 0; k < first + extra; k++)
        {
            before.Add(Take(Vector3.Zero));
        }

        NextScene(second);

        Assert.Equal(idleAfter, Pools.bulletParrentQueue.Count);
        Assert.Equal(keptAfter, ObjectPoolerBullet.KeptBodyCount);
        int reused = Pools.bulletParrentQueue.Count(before.Contains);
        // In the last row 2 + 1 bodies exist and 2 are wanted, so 2 are reused and 1 stays kept.
        // In the third row just 2 exist for 3 places, so the third is new.
        Assert.Equal(Math.Min(second, first + extra), reused);
        // Inactive bodies are searched too, which also finds the template, so it is left out. What
        // remains must be the idle ones plus the kept ones, with no strays.
        Assert.Equal(second + keptAfter, SceneObject.FindAllOfType<BulletInGame>(includeInactive: true).Count(b => !ReferenceEquals(b, _template!.GetComponent<BulletInGame>())));
    }

    [Fact]
    public void BodyDestroyedWithWhatItStuckInIsNotKept()
    {
        Rt.LoadSceneNow(0);
        Frames(1);
        var body = Take(Vector3.Zero);
        var target = new SceneObject("enemy");
        body.Transform.SetParent(target.Transform, true);
        EngineObject.Destroy(target);
        // Destroy takes effect with the frame, and the body goes too because it is a child of the
        // target.
        Frames(1);

        NextScene(2);

        Assert.True(body.SceneObject.IsDestroyed);
        // One of the two bodies survived, so the new pool reuses it and makes one more, which
        // leaves none kept.
        Assert.Equal(2, Pools.bulletParrentQueue.Count);
        Assert.DoesNotContain(body, Pools.bulletParrentQueue);
        Assert.Equal(0, ObjectPoolerBullet.KeptBodyCount);
    }
}
