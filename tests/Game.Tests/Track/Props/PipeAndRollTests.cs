/*
 * Drives arrows through a PipeEnter and damage into a RollRewardMaster, each in a small scene
 * built by the test. The pipe tests share PipeAndArrow, which leaves an arrow in the stuck state
 * that Stick expects, then they step frames to follow the slide, the hidden time and the exit. The
 * roll tests apply damage directly or through Hit and read the health and the unrolled share.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Testing;

namespace Fletchline.Game.Tests.Track.Props;

public sealed class PipeAndRollTests
{
    private sealed class Target : Component, IHittable
    {
        public int Hits { get; private set; }

        public bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
        {
            // A count rather than a flag lets the test tell one hit from several.
            Hits++;
            return false;
        }
    }

    /// <summary>
    /// Builds a pipe at the origin whose output lies at X = 10 and is yawed by 90°, so an arrow
    /// leaving it flies along +X. The arrow is returned already shot and stuck, with its collider
    /// off and the pipe as its parent; the caller still has to call Stick.
    /// </summary>
    private static (PipeEnter Pipe, BulletInGame Arrow) PipeAndArrow(RuntimeFixture rt, float inPipe)
    {
        new SceneObject("Timers").AddComponent<UtilityRoutines>();
        var pipe = new SceneObject("Pipe").AddComponent<PipeEnter>();
        pipe.inPipePeriod = inPipe;
        var output = new SceneObject("Output");
        output.Transform.Position = new Vector3(10f, 0f, 0f);
        output.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        pipe.pipeOutput = output.Transform;

        var obj = new SceneObject("Arrow") { Layer = 8 };
        var rb = obj.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var col = obj.AddComponent<SphereCollider>();
        col.Radius = 0.1f;
        var arrow = obj.AddComponent<BulletInGame>();
        arrow.BulletTemplate = new BulletInMagazine(0, BulletTags.None);
        // This frame runs before the shot state is written, so the components' start-up work is
        // done and cannot come after the values set below.
        rt.Frames(1);
        arrow.didShoot = true;
        arrow.isStuck = true;
        col.Enabled = false;
        obj.Transform.SetParent(pipe.Transform, true);
        return (pipe, arrow);
    }

    [Fact]
    public void AnArrowSlidesInHidesAndLeavesTheOutputAtTheDictatedSpeed()
    {
        using var rt = new RuntimeFixture();
        rt.FrameDelta = 0.01f;
        var (pipe, arrow) = PipeAndArrow(rt, 0.3f);
        pipe.Stick(arrow, null, Vector3.Zero, -Vector3.UnitZ);
        // Stick detaches the arrow at once, before any frame has run.
        Assert.Null(arrow.Transform.Parent);
        rt.Frames(2);
        Assert.True(arrow.SceneObject.ActiveSelf);
        rt.Frames(2);
        Assert.False(arrow.SceneObject.ActiveSelf);
        // The normal points to -Z and the arrow moves against it, into the pipe: 0.3 units along
        // +Z, finished within four frames of 0.01 s.
        Assert.Equal(0.3f, arrow.Transform.Position.Z, 3);
        // Four frames plus 0.26 s make 0.30 s since Stick, still hidden; another 0.06 s makes 0.36
        // s. The 0.3 s period therefore has to end between these two checks, after the short
        // slide.
        rt.Seconds(0.26f);
        Assert.False(arrow.SceneObject.ActiveSelf);
        rt.Seconds(0.06f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.False(arrow.isStuck);
        Assert.Equal(10f, arrow.rb!.Velocity.Length(), 3);
        // With a speed of 10, an X share of 1 means that the whole velocity lies along the
        // output's turned forward axis.
        Assert.Equal(1f, arrow.rb.Velocity.X / 10f, 3);
        Assert.True(arrow.cols[0].Enabled);
    }

    [Fact]
    public void WithNoHidingTheArrowLeavesRightAfterTheSlideAndHitsATargetBehindTheOutput()
    {
        using var rt = new RuntimeFixture();
        rt.FrameDelta = 0.01f;
        var (pipe, arrow) = PipeAndArrow(rt, 0f);
        var target = new SceneObject("Target");
        // Three units beyond the output on its exit line, so only an arrow that leaves in the
        // right direction reaches it.
        target.Transform.Position = new Vector3(13f, 0f, 0f);
        target.AddComponent<BoxCollider>().IsTrigger = true;
        var hits = target.AddComponent<Target>();
        pipe.Stick(arrow, null, Vector3.Zero, -Vector3.UnitZ);
        bool hidden = false;
        rt.Until(() =>
        {
            // The flag is or-ed on each poll, so a single hidden frame stays recorded until the
            // assertion after the loop.
            hidden |= !arrow.SceneObject.ActiveSelf;
            return hits.Hits > 0;
        }, 100);
        Assert.False(hidden);
        Assert.Equal(1, hits.Hits);
    }

    [Fact]
    public void APipeWithoutOutputIsOneErrorAndKeepsItsArrows()
    {
        using var rt = new RuntimeFixture();
        var pipe = new SceneObject("Pipe").AddComponent<PipeEnter>();
        // The expected message is registered before the first frame, in which the pipe starts and
        // reports its unset field.
        rt.Logs.Expect("field 'pipeOutput' is unset");
        rt.Frames(1);
        var arrow = new SceneObject("Arrow").AddComponent<BulletInGame>();
        arrow.Transform.SetParent(pipe.Transform, true);
        pipe.Stick(arrow, null, Vector3.Zero, Vector3.UnitZ);
        rt.Frames(5);
        // A working pipe clears the parent inside Stick; here the arrow stays attached, and the
        // later call and frames add no second error.
        Assert.Same(pipe.Transform, arrow.Transform.Parent);
        Assert.Single(rt.Logs.Errors);
    }

    /// <summary>
    /// Health goes 30, 20, 10, 0 while the share goes 0.1, 0.2 and then straight to 1: the killing
    /// hit unrolls the rest instead of adding another tenth.
    /// </summary>
    [Fact]
    public void ARollOfThirtyUnrollsATenthPerTenAndReleasesItsRewardOnTheThirdHit()
    {
        using var rt = new RuntimeFixture();
        var roll = new SceneObject("Roll").AddComponent<RollRewardMaster>();
        roll.SceneObject.AddComponent<BoxCollider>();
        var end = new SceneObject("End");
        end.Transform.Position = new Vector3(0f, 0f, 10f);
        var deformer = new SceneObject("Deformer");
        roll.rollDeformer = deformer.Transform;
        roll.rollEndReference = end.Transform;
        var reward = new SceneObject("Reward");
        reward.SetActive(false);
        var holder = new SceneObject("Holder");
        reward.Transform.SetParent(holder.Transform, false);
        roll.playerCollectible = holder.AddComponent<PlayerCollectible>();
        rt.Frames(1);

        var shares = new List<float>();
        for (int k = 0; k < 3; k++)
        {
            roll.TakeDamage(10);
            // The share is sampled after 0.3 s because the unrolling is animated and needs time to
            // reach its new value.
            rt.Seconds(0.3f);
            shares.Add(roll.UnrolledShare());
        }

        Assert.Equal(0.1f, shares[0], 3);
        Assert.Equal(0.2f, shares[1], 3);
        Assert.Equal(1f, shares[2], 3);
        Assert.False(roll.alive);
        Assert.False(roll.col!.Enabled);
        roll.TakeDamage(10);
        // A hit on a dead roll is ignored, so health stays at 0 and does not fall to -10.
        Assert.Equal(0, roll.currentHealth);
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 2.9 takes 2 from 30 and leaves 28, while 10 leaves 20.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 28)]
    [InlineData(10f, 20)]
    public void AHitTakesTheWholePartOfTheArrowsDamage(float damage, int left)
    {
        using var rt = new RuntimeFixture();
        var table = new SceneObject("Arrows").AddComponent<BulletLevelController>();
        table.bulletLevelContainers.Add(new BulletLevelContainer { level = 0, damageFloat = damage, damageInt = (int)damage });
        // The table is built only after its entry is in the list; the bullet below is created with
        // 0, matching that entry's level.
        table.BuildTable();
        var roll = new SceneObject("Roll").AddComponent<RollRewardMaster>();
        rt.Frames(1);
        roll.Hit(new BulletInMagazine(0, BulletTags.None), Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(left, roll.currentHealth);
    }
}
