/*
 * Tests the wall that guards a gate: how much health it gets, when its stages break, what happens
 * to the loosened parts and when outlines appear. The Blocker helper builds a gate with a wall
 * beside it and steps one frame; Hit then shoots the wall with an arrow of a chosen level. Each
 * stage has a threshold, a share of the starting health, and releases its parts when the health
 * falls to it. Damage and average damage come from GuardedGateFixture.
 */
using System.Numerics;
using Fletchline.Engine;
using Fx = ObjectPooler.ObjectType;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>A gate blocker's size, its stages, its break, its parts and its outlines.</summary>
public sealed class GateBlockerTests : IDisposable
{
    private readonly GuardedGateFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Health 0 asks for a wall sized from the arrows, and initOnStart false leaves that sizing to
    /// a later call of Init.
    /// </summary>
    private GateBlocker Blocker(int health, float[] thresholds, float z = 30f, bool initOnStart = true)
    {
        GateBlocker? blocker = null;
        // The wall is hung on the gate's parent, making it a sibling of the gate. The callback
        // hands it out through the captured variable.
        _rig.Gate<PowerUpHitMultipleShootGate>(z: z, setUp: g => blocker = GuardedGateFixture.AddBlocker(g.Transform.Parent!.SceneObject, health, thresholds, initOnStart));
        _rig.Frames(1);
        return blocker!;
    }

    /// <summary>
    /// Returns true only for the hit that breaks the wall; a hit on a broken wall gives false.
    /// </summary>
    private static bool Hit(GateBlocker blocker, int level) => blocker.Hit(GuardedGateFixture.Arrow(level), blocker.Transform.Position, -Vector3.UnitZ);

    private static bool Released(GateBlockerPartSingle stage) => stage.parts.TrueForAll(p => p.IsReleased);

    /// <summary>Sized from the arrows: round(20 x average damage), halves to the even neighbour, never below 1.</summary>
    [Theory]
    [InlineData(3.5f, 70)]
    [InlineData(0.125f, 2)]
    [InlineData(0.375f, 8)]
    [InlineData(1.3f, 26)]
    [InlineData(0.01f, 1)]
    public void ABlockerSizedFromTheArrowsTakesTwentyTimesTheirAverageDamage(float averageDamage, int health)
    {
        var blocker = Blocker(0, new[] { 0f }, initOnStart: false);
        Assert.Equal(0, blocker.health);
        // The average is set between building and Init, which reads it: 20 x 0.125 = 2.5 rounds to
        // 2, 20 x 0.375 = 7.5 rounds to 8, and 0.2 rounds to 0 and is raised to 1.
        _rig.Grid.averageDamage = averageDamage;
        blocker.Init();
        Assert.Equal(health, blocker.startHealth);
        Assert.Equal(health, blocker.health);
    }

    [Fact]
    public void ABlockerWithItsOwnHealthKeepsIt()
    {
        // Would give a wall of 70 if the wall's own 12 did not come first, even when Init is
        // called again.
        _rig.Grid.averageDamage = 3.5f;
        var blocker = Blocker(12, new[] { 0f });
        Assert.Equal(12, blocker.health);
        blocker.Init();
        Assert.Equal(12, blocker.startHealth);
    }

    [Fact]
    public void StagesBreakOneAHitAsTheHealthFallsToTheirShare()
    {
        var blocker = Blocker(100, new[] { 0.66f, 0.33f, 0f });
        var stages = blocker.gateBlockerParts;
        var opened = new SceneObject("Opened");
        opened.SetActive(false);
        stages[0].objToOpen.Add(opened);

        // Takes 30, leaving a share of 0.70, just above the first threshold of 0.66.
        Assert.False(Hit(blocker, level: 4));
        Assert.Equal(70, blocker.health);
        Assert.False(Released(stages[0]));

        // 70 to 30 is below both shares; only the first stage breaks on this hit.
        Assert.False(Hit(blocker, level: 5));
        Assert.True(Released(stages[0]));
        Assert.False(Released(stages[1]));
        Assert.True(opened.ActiveSelf);
        Assert.Equal(2, GuardedGateFixture.Shown(Fx.BlockerBreakpoint));

        // Any further hit lets the second stage catch up: 29 left is under its 0.33. The last
        // stage has threshold 0 and holds while health remains.
        Assert.False(Hit(blocker, level: 0));
        Assert.True(Released(stages[1]));
        Assert.False(Released(stages[2]));
        Assert.False(blocker.IsDead);
    }

    [Fact]
    public void OneHitFromFullToNothingBreaksEveryStageAndTheBlocker()
    {
        var blocker = Blocker(20, new[] { 0.66f, 0.33f, 0f });
        // Takes at least the full 20. The killing hit is the exception to one stage a hit, since
        // no later hit could release the rest.
        Assert.True(Hit(blocker, level: 3));
        Assert.True(blocker.IsDead);
        Assert.Equal(0, blocker.health);
        Assert.All(blocker.gateBlockerParts, s => Assert.True(Released(s)));
        Assert.Equal(1, GuardedGateFixture.Shown(Fx.BlockerUnlock));

        // Broken, it takes no more arrows and shows nothing.
        Assert.False(Hit(blocker, level: 0));
        Assert.Equal(1, GuardedGateFixture.Shown(Fx.BlockerGetHit));
    }

    [Fact]
    public void ReleasedPartsFallFreeArePushedAwayAndShrinkAwayAfterTheirDelay()
    {
        var blocker = Blocker(10, new[] { 0.5f, 0f });
        blocker.vanishDelay = 0.3f;
        var first = blocker.gateBlockerParts[0].parts[0];
        var held = blocker.gateBlockerParts[1].parts[0];
        Hit(blocker, level: 2);
        // Without a parent the part no longer moves with the wall, and with its body no longer
        // kinematic, gravity and the push can act on it.
        Assert.Null(first.Transform.Parent);
        Assert.False(first.rb!.IsKinematic);
        Assert.True(first.rb.UseGravity);
        Assert.True(first.rb.Velocity.Length() > 1f, "the released part was not pushed");
        // The second stage has threshold 0, so its part stays fixed while the wall stands.
        Assert.True(held.rb!.IsKinematic);
        Assert.Equal(Vector3.Zero, held.rb.Velocity);

        // At 0.2 seconds the delay of 0.3 is still running. By 0.7 the delay and the shrinking are
        // both over.
        _rig.Seconds(0.2f);
        Assert.True(first.SceneObject.ActiveSelf);
        _rig.Seconds(0.5f);
        Assert.False(first.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(6f, true)]
    [InlineData(30f, false)]
    public void PartsShowTheirOutlinesOnceTheRunnerIsWithinEightUnits(float z, bool outlined)
    {
        var blocker = Blocker(5, new[] { 0f }, z: z);
        _rig.Frames(2);
        var part = blocker.gateBlockerParts[0].parts[0];
        Assert.Equal(outlined, blocker.isOutlineActive);
        Assert.Equal(outlined, part.isOutlineActive);
        // The width must reach the renderer as well as the flags, and it reads 0 while the outline
        // is off.
        Assert.Equal(outlined ? part.outlineWidth : 0f, part.rend!.GetEffectiveFloat(GateBlockerPart.OutlineProperty));
    }
}
