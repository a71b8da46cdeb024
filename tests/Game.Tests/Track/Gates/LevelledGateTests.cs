/*
 * Tests three gates that fill up by being shot: the frequency gate with its draining bars, the
 * filler with separate steps, and the progressive bow gate with segments. A builder per gate fills
 * in images, texts and pickups through the fixture's setUp, one frame starts the gate, and Hit
 * then shoots it a given number of times. Health counts down from what a bar needs to 0, while the
 * fill image grows from 0 to 1. Riding through is imitated by calling GetCollected.
 */
using System.Numerics;
using Fletchline.Engine;
using Type = PowerUpSingle.PowerUpType;

namespace Fletchline.Game.Tests.Track.Gates;

/// <summary>The frequency gate's levels and drain, the filler's steps and the progressive bow gate's segments.</summary>
public sealed class LevelledGateTests : IDisposable
{
    private readonly GuardedGateFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    private PowerUpHitFrequencyGate FrequencyGate(bool upByCount = true)
    {
        return _rig.Gate<PowerUpHitFrequencyGate>(setUp: g =>
        {
            g.upByCount = upByCount;
            g.fillImg = GuardedGateFixture.Image(g.SceneObject, "Fill");
            g.levelImages = new UiImage?[5];
            // Only the first image starts active. The pickup sits on the image object itself, so
            // the level shown and the pickup given belong together.
            for (int k = 0; k < 5; k++)
            {
                g.levelImages[k] = GuardedGateFixture.Image(g.SceneObject, "L" + (k + 1), active: k == 0);
                var pickup = g.levelImages[k]!.SceneObject.AddComponent<PowerUpSingle>();
                pickup.intField = 10 * (k + 1);
            }

            g.currentLevelText = GuardedGateFixture.Child(g.SceneObject, "Current").AddComponent<UiText>();
            g.nextLevelText = GuardedGateFixture.Child(g.SceneObject, "Next").AddComponent<UiText>();
        });
    }

    private static void Hit(PowerUpHitGuardedGate gate, int times, int level = 0)
    {
        // Runs no frames between hits, so no drain comes between them and the exact hit counts
        // below hold.
        for (int k = 0; k < times; k++)
        {
            gate.Hit(GuardedGateFixture.Arrow(level), gate.Transform.Position, -Vector3.UnitZ);
        }
    }

    [Fact]
    public void TheFrequencyGateClimbsFiveLevelsOfGrowingBarsThatDrainFaster()
    {
        var gate = FrequencyGate();
        _rig.Frames(1);

        // Level, hits its bar needs, drain in hits per second.
        (int Level, int Hits, float Drain)[] levels = { (1, 20, 3f), (2, 22, 3.1f), (3, 24, 3.2f), (4, 26, 3.3f), (5, 28, 3.4f) };
        // From level to level a bar needs 2 more hits and drains 0.1 faster. Stopping one hit
        // short first pins the exact hit on which the level changes.
        foreach (var (level, hits, drain) in levels)
        {
            Assert.Equal(level, gate.nextStep);
            Assert.Equal(hits, gate.startHealth);
            Assert.Equal(drain, gate.restorationFrequency, 4);
            Assert.True(gate.levelImages[level - 1]!.SceneObject.ActiveSelf, $"level {level} is not shown");
            Hit(gate, hits - 1);
            Assert.Equal(level, gate.nextStep);
            Hit(gate, 1);
        }

        // The fifth full bar completes the gate: no more counting or draining, the bar stays full.
        Assert.True(gate.completedLevels);
        Assert.False(gate.restorating);
        Assert.Equal(1f, gate.fillImg!.FillAmount);
        Assert.Equal("5", gate.currentLevelText!.Text);
        // Further hits and a second of frames must neither start a new bar nor drain the full one.
        Hit(gate, 3);
        _rig.Seconds(1f);
        Assert.Equal(1f, gate.fillImg.FillAmount);
        Assert.True(gate.levelImages[4]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFrequencyBarLeftAloneAfterTenHitsIsEmptyAgainAfterAboutThreePointThreeSeconds()
    {
        var gate = FrequencyGate();
        _rig.Frames(1);
        Hit(gate, 10);
        // currentHealth is the hits still missing: 20 - 10 = 10, so the bar is half full.
        Assert.Equal(10, gate.currentHealth);
        Assert.Equal(0.5f, gate.fillImg!.FillAmount, 2);

        // At 3 hits a second, 3.2 s drain 9.6, of which 9 whole hits are given back: 10 + 9 = 19.
        // After 3.4 s it is 10.2, so the tenth has returned and health is at its start of 20; the
        // tolerance on the fill allows for the running fraction.
        _rig.Seconds(3.2f);
        Assert.Equal(19, gate.currentHealth);
        _rig.Seconds(0.2f);
        Assert.Equal(20, gate.currentHealth);
        Assert.Equal(0f, gate.fillImg.FillAmount, 1);
    }

    [Fact]
    public void CountingByDamageADamageOf25CompletesOneLevelAndLosesTheSurplus()
    {
        var gate = FrequencyGate(upByCount: false);
        _rig.Frames(1);
        // A level 3 arrow deals 25 against a bar of 20. The surplus 5 is dropped: the second bar
        // starts at its full 22, not at 17.
        Hit(gate, 1, level: 3);
        Assert.Equal(2, gate.nextStep);
        Assert.Equal(22, gate.currentHealth);
    }

    [Fact]
    public void RidingThroughTheFrequencyGateCollectsTheLevelShown()
    {
        var gate = FrequencyGate();
        _rig.Frames(1);
        // Exactly the first bar, which leaves the gate on level 2, so the pickup at index 1 is the
        // one to be used.
        Hit(gate, 20);
        var pickups = Array.ConvertAll(gate.levelImages, i => i!.SceneObject.GetComponent<PowerUpSingle>()!);
        gate.GetCollected();
        Assert.False(gate.canCollect);
        Assert.True(pickups[1].IsUsed);
        Assert.False(pickups[0].IsUsed || pickups[2].IsUsed);
    }

    private PowerUpMultipleShootFiller Filler(bool affectable = true, params int[] steps)
    {
        return _rig.Gate<PowerUpMultipleShootFiller>(affectable: affectable, setUp: g =>
        {
            // Steps fill in the order given here. Their pickups share one type, so the tests tell
            // them apart by which has been used.
            foreach (int health in steps)
            {
                g.fillSteps.Add(new PowerUpFillStep
                {
                    startHealth = health,
                    powerUp = GuardedGateFixture.Pickup(g.SceneObject, Type.X2),
                    fillImg = GuardedGateFixture.Image(g.SceneObject, "Fill"),
                });
            }
        });
    }

    /// <summary>Steps of 3 and 5: arrows (of any tier), then a pass; the step whose pickup comes (-1: none).</summary>
    [Theory]
    [InlineData(5, 0, 3, 0)]
    [InlineData(8, 0, 0, 1)]
    [InlineData(2, 1, 5, -1)]
    [InlineData(0, 3, 5, -1)]
    public void AFillerFillsItsStepsInTurnOneHitAnArrowAndGivesTheHighestFullStep(int arrows, int firstLeft, int secondLeft, int collected)
    {
        var filler = Filler(true, 3, 5);
        _rig.Frames(1);
        // These arrows deal 25 but count as one hit. Five arrows put 3 in the first step and 2 in
        // the second, leaving 0 and 3, so the second image is at 1 - 3/5 = 0.4 and the first
        // step's pickup comes.
        Hit(filler, arrows, level: 3);
        Assert.Equal(firstLeft, filler.fillSteps[0].currentHealth);
        Assert.Equal(secondLeft, filler.fillSteps[1].currentHealth);
        Assert.Equal(1f - (secondLeft / 5f), filler.fillSteps[1].fillImg!.FillAmount, 4);

        filler.GetCollected();
        Assert.False(filler.canCollect);
        // With both steps full only the second pickup is used, not both; -1 matches no index, so
        // neither may be.
        for (int k = 0; k < 2; k++)
        {
            Assert.Equal(k == collected, filler.fillSteps[k].powerUp!.IsUsed);
        }
    }

    [Fact]
    public void AFillerIsCollectedEvenBeforeAnActivatorWokeIt()
    {
        // Not affectable, so the three hits that would fill the step leave it unfilled. Passing
        // still uses up the gate but hands out nothing.
        var filler = Filler(false, 3);
        _rig.Frames(1);
        Hit(filler, 3);
        Assert.False(filler.fillSteps[0].IsDead);
        filler.GetCollected();
        Assert.False(filler.canCollect);
        Assert.False(filler.fillSteps[0].powerUp!.IsUsed);
    }

    private PowerUpProgressiveBowUpgrade BowGate(bool upByCount = true)
    {
        return _rig.Gate<PowerUpProgressiveBowUpgrade>(setUp: g =>
        {
            g.upByCount = upByCount;
            g.fillImages = new UiImage?[4];
            g.completedStarSprites = new SceneObject?[4];
            g.bowImages = new UiImage?[5];
            // Five bows stand around four segments: the starting bow plus one for each completed
            // segment. Stars and fills therefore exist for the first four indices only.
            for (int k = 0; k < 5; k++)
            {
                g.bowImages[k] = GuardedGateFixture.Image(g.SceneObject, "Bow" + k, active: k == 0);
                if (k < 4)
                {
                    g.fillImages[k] = GuardedGateFixture.Image(g.SceneObject, "Segment" + k);
                    g.fillImages[k]!.FillAmount = 0f;
                    g.completedStarSprites[k] = GuardedGateFixture.Child(g.SceneObject, "Star" + k);
                    g.completedStarSprites[k]!.SetActive(false);
                }
            }
        });
    }

    /// <summary>Twenty hits over four segments: one level every five hits.</summary>
    [Theory]
    [InlineData(4, 1, 0.8f)]
    [InlineData(5, 2, 0f)]
    [InlineData(9, 2, 0.8f)]
    [InlineData(10, 3, 0f)]
    [InlineData(15, 4, 0f)]
    [InlineData(20, 5, 0f)]
    [InlineData(24, 5, 0f)]
    public void AProgressiveBowGateStepsUpEveryFifthOfItsHits(int hits, int nextStep, float segmentFill)
    {
        var gate = BowGate();
        _rig.Frames(1);
        // With 9 hits the first 5 complete a segment and 4 of 5 fill the next to 0.8, at nextStep
        // 2. Hits after the twentieth leave nextStep at 5.
        Hit(gate, hits);
        Assert.Equal(nextStep, gate.nextStep);
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(k < nextStep - 1, gate.completedStarSprites[k]!.ActiveSelf);
        }

        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k == nextStep - 1, gate.bowImages[k]!.SceneObject.ActiveSelf);
        }

        // At nextStep 5 there is no segment left to fill, and index 4 would lie past the four
        // images.
        if (nextStep <= 4)
        {
            Assert.Equal(segmentFill, gate.fillImages[nextStep - 1]!.FillAmount, 4);
        }
    }

    [Fact]
    public void AProgressiveBowGateStepsUpAtMostOneLevelAHit()
    {
        var gate = BowGate(upByCount: false);
        _rig.Frames(1);
        // One arrow of 25 uses up the gate's whole 20, yet nextStep only goes from 1 to 2.
        Hit(gate, 1, level: 3);
        Assert.Equal(0, gate.currentHealth);
        Assert.Equal(2, gate.nextStep);
        // Health is already 0, but hits still step the gate up one level at a time. ReachedSteps
        // counts completed segments, one less than nextStep.
        Hit(gate, 2, level: 3);
        Assert.Equal(4, gate.nextStep);
        Assert.Equal(3, gate.ReachedSteps);
    }
}
