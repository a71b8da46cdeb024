/*
 * Checks effects that turn, push, fade or outline an object over time. The tests start an effect,
 * advance with Steps and look at the extreme value reached, the resting state afterwards, or what
 * a second start does midway. A step is 0.02 s, so five of them make 0.1 s. Swings are tested both
 * by tween and stepped by hand, which dontTrustTween chooses between, because the two take
 * different ways between the same angles.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

public sealed class MotionEffectTests : EffectsFixture
{
    /// <summary>
    /// Euler angles read back from 0 to 360, so those above 180 are turned into negative ones: 350
    /// becomes -10, while 30 stays 30.
    /// </summary>
    private static float Angle(float a) => a > 180f ? a - 360f : a;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwingReachesItsAngleAtHalfTimeAndIsBackAtTheEnd(bool handStepped)
    {
        var swing = On<LocalRotateGeneric>("sign");
        swing.dontTrustTween = handStepped;
        swing.rotate = new Vector3(0, 0, 30);
        swing.BumpObj();
        float peak = 0f;
        for (int k = 0; k < 20; k++)
        {
            Steps(1);
            peak = MathF.Max(peak, Angle(swing.Transform.LocalEulerAngles.Z));
        }

        // The exact peak may fall between two frames, hence the room below 30; above it only
        // rounding is allowed.
        Assert.InRange(peak, 29f, 30.01f);
        Assert.InRange(Angle(swing.Transform.LocalEulerAngles.Z), -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(false, 10.01f)]
    [InlineData(true, 180f)]
    public void SwingFromMinusTenToTenTurnsTheShortWayByTweenAndAxisByAxisByHand(bool handStepped, float widest)
    {
        // -10 reads back as 350: the hand-stepped blend goes 350 -> 10 through 340 degrees, by way of 180.
        var swing = On<LocalRotateGeneric>("flag");
        swing.dontTrustTween = handStepped;
        swing.rotateStart = new Vector3(0, -10, 0);
        swing.rotate = new Vector3(0, 10, 0);
        swing.rotateDur = 0.4f;
        swing.BumpObj();
        float farthest = 0f;
        // Twelve steps are 0.24 s of 0.4 s, just past the half at which the far angle is reached,
        // so the whole way out is seen.
        for (int k = 0; k < 12; k++)
        {
            Steps(1);
            farthest = MathF.Max(farthest, MathF.Abs(Angle(swing.Transform.LocalEulerAngles.Y)));
        }

        // By tween the swing stays within 10 degrees of zero. By hand it must pass at least 90,
        // which proves that it went the long way round.
        Assert.InRange(farthest, handStepped ? 90f : 9.9f, widest);
    }

    /// <summary>
    /// The position and the push depth are set while the object is inactive, so the component first
    /// wakes with them in place and takes z 0.2 as its rest. Passing false hides the object again
    /// after that.
    /// </summary>
    private static ZMoveBump Recoil(bool active = true)
    {
        var obj = new SceneObject("bow");
        obj.SetActive(false);
        obj.Transform.LocalPosition = new Vector3(0.5f, 1f, 0.2f);
        var z = obj.AddComponent<ZMoveBump>();
        z.lastLocalZ = -0.3f;
        obj.SetActive(true);
        obj.SetActive(active);
        return z;
    }

    [Fact]
    public void RecoilIsRefusedDuringItsCooldownAndRestartsFromRestAfterIt()
    {
        var z = Recoil();
        z.DoZBump();
        Steps(5);
        float pushed = z.Transform.LocalPosition.Z;
        Assert.True(pushed < 0.2f);
        z.DoZBump(); // 0.1 s: refused
        Steps(1);
        // Had the second call been accepted, z would have jumped back to rest; instead the first
        // push goes on.
        Assert.True(z.Transform.LocalPosition.Z < pushed);

        Steps(7); // 0.26 s
        z.DoZBump();
        // Checked before any step: an accepted recoil returns to rest at once, so repeated shots
        // do not push the object further and further.
        Assert.Equal(new Vector3(0.5f, 1f, 0.2f), z.Transform.LocalPosition);
        Steps(15);
        Assert.InRange(z.Transform.LocalPosition.Z, -0.31f, -0.25f);
        Steps(20);
        Assert.InRange(z.Transform.LocalPosition.Z, 0.19f, 0.21f);
    }

    [Fact]
    public void RecoilOnAHiddenObjectStartsNoCooldown()
    {
        var z = Recoil(active: false);
        z.DoZBump();
        // If a refused recoil used up the cooldown, the first one after the object is shown could
        // be refused as well.
        Assert.True(z.canBump);
        Assert.Null(z.bumpTween);
    }

    [Fact]
    public void FadeFlashRestartedMidwayJumpsToZeroAndFlashesAgain()
    {
        var image = new SceneObject("flash", rect: true).AddComponent<UiImage>();
        image.Color = new Color(1, 0, 0, 0);
        var fade = On<BumpFadeout>();
        fade.fadeGraphic = image;
        fade.Activate();
        float peak = 0f;
        for (int k = 0; k < 25; k++)
        {
            Steps(1);
            peak = MathF.Max(peak, image.Color.A);
        }

        Assert.InRange(peak, 0.39f, 0.4001f);
        fade.Activate();
        // The alpha drops to 0 within the call, while the red of the image is kept.
        Assert.Equal(new Color(1, 0, 0, 0), image.Color);
        Steps(60);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void OutlineTurnsOnForGoodAtTheFirstTickWithinTheDistance()
    {
        var manager = On<LevelManager>("levels");
        manager.CurrentLevel = On<LevelScript>("level");
        // The watcher takes its distance from this object, so it is set up before the watcher
        // exists.
        On<EnemyController>("enemies").outlineActivateDistance = 8f;
        var r = new SceneObject("enemy").AddComponent<MeshRenderer>();
        var outline = new SceneObject("watcher").AddComponent<OutlineActivatorByDistance>();
        outline.renderers.Add(r);
        outline.outlineWidth = 2f;
        outline.Transform.Position = new Vector3(0, 0, 20); // no runner: the distance is the object's z

        Steps(10);
        Assert.Equal(0f, r.GetEffectiveFloat("_Outline"));
        // Exactly 8 counts as within the distance. The six steps leave time for the next check,
        // which need not come on the next frame.
        outline.Transform.Position = new Vector3(0, 0, 8);
        Steps(6);
        Assert.Equal(2f, r.GetEffectiveFloat("_Outline"));
        // The watcher is finished once it has turned the outline on, which is why moving away to
        // 50 below changes nothing.
        Assert.False(outline.alive);

        outline.Transform.Position = new Vector3(0, 0, 50);
        Steps(10);
        Assert.Equal(2f, r.GetEffectiveFloat("_Outline"));
    }

    [Fact]
    public void TheOutlineDistanceIsTheEnemyTunablesOne()
    {
        var manager = On<LevelManager>("levels");
        manager.CurrentLevel = On<LevelScript>("level");
        On<EnemyController>("enemies").outlineActivateDistance = 15f;
        var r = new SceneObject("enemy").AddComponent<MeshRenderer>();
        var outline = new SceneObject("watcher").AddComponent<OutlineActivatorByDistance>();
        outline.renderers.Add(r);
        outline.outlineWidth = 2f;
        // 14 lies inside 15 but outside the 8 used in the test above, so the outline shows only if
        // the tunable is really read.
        outline.Transform.Position = new Vector3(0, 0, 14);
        Steps(2);
        Assert.Equal(2f, r.GetEffectiveFloat("_Outline"));
    }
}
