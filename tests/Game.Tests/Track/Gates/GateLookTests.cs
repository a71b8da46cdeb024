/*
 * Checks how gates lean towards the runner and how LODPowerUp chooses the look to show. The lean
 * is tested first as a plain calculation through TiltAngle, then on live gates whose parent turns
 * while frames run. The detail tests move the object, call LoadLevel or OnAllDead, and compare the
 * active looks with one expected index. One test runs both on a template from the content library.
 * Distance is measured from the runner, so moving either side changes lean and look.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>The lean of tilting gates and the detail levels of <see cref="LODPowerUp"/>.</summary>
public sealed class GateLookTests : GateFixture
{
    /// <summary>
    /// The lean is 12 at the far distance and 17 at the near one, linear between. For dz 10, far 20
    /// and near 1 the share is (10 - 1) / (20 - 1) = 9/19, giving 17 - 5 * 9/19, about 14.63.
    /// Beyond far it stays 12, and an empty range (far 1, near 1) gives 17.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 1f, 17f - 5f * 9f / 19f)]
    [InlineData(40f, 20f, 1f, 12f)]
    [InlineData(1f, 20f, 1f, 17f)]
    [InlineData(5f, 1f, 1f, 17f)]
    public void TiltAngleRunsFromFarToNear(float dz, float farDistance, float nearDistance, float expected)
    {
        float angle = PowerUpHit.TiltAngle(dz, new Vector2(12f, 17f), nearDistance, farDistance);
        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void AGateLeansAsTheRunnerNearsAndFreezesOnceItIsClose()
    {
        Vars.dynamicGateAngle = true;
        var bumpObj = new SceneObject("Bump");
        bumpObj.AddComponent<AsymmetricalBump>();
        bumpObj.Transform.Position = new Vector3(0f, 0f, 10f);
        var lod = Child(bumpObj, "Lod").AddComponent<LODPowerUp>();
        var gate = Child(lod.SceneObject, "Gate").AddComponent<Target>();
        gate.shouldLookAtPlayer = false;
        // The gate finds the ancestor with the AsymmetricalBump as soon as it is added, before a
        // frame has run, and it is that object which turns, not the gate.
        Assert.Same(bumpObj.Transform, gate.angleParent);

        Frames(3);
        Assert.Equal(17f - 5f * 9f / 19f, bumpObj.Transform.LocalEulerAngles.X, 2);

        // Leaves 0.5 between runner and gate, under the near distance of 1, so the lean reaches 17
        // and the gate clears its own dynamicGateAngle.
        Runner.Transform.Position = new Vector3(0f, 0f, 9.5f);
        Frames(3);
        Assert.Equal(17f, bumpObj.Transform.LocalEulerAngles.X, 2);
        Assert.False(gate.dynamicGateAngle);

        // Pushed back: the gate keeps its near lean.
        Runner.Transform.Position = Vector3.Zero;
        Frames(3);
        Assert.Equal(17f, bumpObj.Transform.LocalEulerAngles.X, 2);
    }

    [Theory]
    [InlineData(false, 20f)]
    [InlineData(true, 1f)]
    public void ATiltingGateWithoutALeanRangeOrPartStandsStill(bool withLod, float farDistance)
    {
        Vars.dynamicGateAngle = true;
        // The far end of the lean range comes from minAngleDistance. At 1 the range is empty, and
        // the gate then turns static with no rotation at all, unlike TiltAngle, which answers 17
        // for such a range.
        Vars.minAngleDistance = farDistance;
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0f, 0f, 5f);
        if (withLod)
        {
            root.AddComponent<LODPowerUp>();
        }

        var gate = Child(root, "Gate").AddComponent<Target>();
        gate.shouldLookAtPlayer = false;
        Frames(3);

        Assert.True(gate.angleStatic);
        Assert.Equal(Quaternion.Identity, root.Transform.LocalRotation);
    }

    [Fact]
    public void LoadLevelRecordsAnIndexPastTheLevelsWithoutShowingAnything()
    {
        var (lod, looks) = Lod(10f, 30f, 60f);
        Frames(1);
        Assert.Equal(2, lod.currentLevelIndex);
        AssertShown(looks, 2);

        // Three levels have indices 0 to 2, so 3 is stored as the current index while look 2 stays
        // on.
        lod.LoadLevel(3);
        Assert.Equal(3, lod.currentLevelIndex);
        AssertShown(looks, 2);

        // Look 2 has to go off here although the stored index was 3.
        lod.LoadLevel(1);
        AssertShown(looks, 1);
    }

    [Fact]
    public void DistancePicksTheNearestFittingLevelAndKeepsItWhenNoneFits()
    {
        var (lod, looks) = Lod(10f, 30f, 60f);
        // 25 is too far for the level ending at 10 but fits the one ending at 30, so index 1
        // shows. At 100 even 60 is exceeded and index 1 stays.
        lod.Transform.Position = new Vector3(0f, 0f, 25f);
        Frames(4);
        AssertShown(looks, 1);

        lod.Transform.Position = new Vector3(0f, 0f, 100f);
        Frames(4);
        AssertShown(looks, 1);

        // Ends the choice by distance: isActive goes false and the look is allDeadGroupLodLevel,
        // whatever the new distance. The argument is null, so the handler has to work without it.
        lod.OnAllDead(null!);
        lod.Transform.Position = new Vector3(0f, 0f, 5f);
        Frames(4);
        Assert.False(lod.isActive);
        AssertShown(looks, lod.allDeadGroupLodLevel);
    }

    [Fact]
    public void TheShippedDetailedGateLeansAndShowsItsFullPostsOnlyOnceTheRunnerIsNear()
    {
        Vars.dynamicGateAngle = true;
        var library = new ContentLibrary(RepoPaths.Content, typeof(LODPowerUp).Assembly);
        var gate = EngineObject.Instantiate(library.GetTemplate("FireRateGateDetailed"), new Vector3(0f, 0f, 60f), Quaternion.Identity);
        var near = gate.Transform.Find("Visual/Bump/Near")!.SceneObject;
        var far = gate.Transform.Find("Visual/Bump/Far")!.SceneObject;
        var bump = gate.Transform.Find("Visual/Bump")!;

        Frames(4);
        Assert.True(far.ActiveSelf && !near.ActiveSelf, "60 ahead: the plain posts");
        Assert.Equal(12f, bump.LocalEulerAngles.X, 1);

        // At 60 the gate was past the far distance and leaned 12; now 10 ahead, it leans about
        // 14.63 as in the first TiltAngle row.
        Runner.Transform.Position = new Vector3(0f, 0f, 50f);
        Frames(4);
        Assert.True(near.ActiveSelf && !far.ActiveSelf, "10 ahead: the full posts");
        Assert.Equal(17f - 5f * 9f / 19f, bump.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void WithoutFogTheDetailSwitchAndItsAnimationsAreOff()
    {
        new SceneObject("Fog").AddComponent<FogLODApplier>().active = false;
        var obj = new SceneObject("Gate");
        // Inactive until the tween is in the list, so the component wakes with its tweens known
        // and can switch them off.
        obj.SetActive(false);
        var lod = obj.AddComponent<LODPowerUp>();
        var idle = new SceneObject("Idle");
        idle.SetActive(false);
        var tween = idle.AddComponent<TweenTemplate>();
        tween.animationType = TweenTemplate.AnimationType.LocalRotate;
        tween.loops = -1;
        tween.target = idle.Transform;
        tween.autoGenerate = true;
        idle.SetActive(true);
        // Held separately so the running animation itself can be checked, besides the component
        // that made it.
        var running = tween.tween!;
        lod.tweens.Add(tween);
        obj.SetActive(true);

        Assert.False(lod.Enabled);
        Assert.False(tween.Enabled);
        Assert.True(running.IsKilled);
    }

    /// <summary>
    /// Demands that the look at the index is on and the others are off, so a second look left
    /// showing fails as well.
    /// </summary>
    private static void AssertShown(List<SceneObject> looks, int index)
    {
        for (int k = 0; k < looks.Count; k++)
        {
            Assert.Equal(k == index, looks[k].ActiveSelf);
        }
    }

    private static (LODPowerUp Lod, List<SceneObject> Looks) Lod(params float[] distances)
    {
        var obj = new SceneObject("Gate");
        var lod = obj.AddComponent<LODPowerUp>();
        var looks = new List<SceneObject>();
        // Levels are added in the order given, which the tests keep ascending, and before the
        // first frame runs.
        foreach (float d in distances)
        {
            var look = Child(obj, "Look" + d);
            looks.Add(look);
            lod.lodLevels.Add(new LODPowerUp.LODPowerUpSingleLevel { maxDistance = d, obj = look });
        }

        return (lod, looks);
    }

    /// <summary>
    /// Adds nothing to PowerUpHit, so the lean tests see the base behaviour alone.
    /// </summary>
    private sealed class Target : PowerUpHit
    {
    }
}
