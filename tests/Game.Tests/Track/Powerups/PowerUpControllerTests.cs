/*
 * Drives a bare PowerUpController with hand-made gates and checks its random choices by drawing
 * many times. Steps sets the level and the weighted kinds, Pick and PickPair ask the factory for a
 * gate, and _kindOf turns that gate back into its kind. The factory carries state between draws:
 * currentPowerUps for the running round, previousType for the pair rules, and currentStep for fire
 * rate. Tests therefore reset or set those fields themselves where an earlier draw would disturb
 * the result.
 */
using System.Numerics;
using Fletchline.Engine;
using Type = PowerUpSingle.PowerUpType;

namespace Fletchline.Game.Tests.Track.Powerups;

/// <summary>The factory's gate choice (weights, level thresholds, no repeats, pair rules), fire-rate step and start counts.</summary>
public sealed class PowerUpControllerTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps the random draws the same from run to run, so the statistical checks
    /// don't fail by chance on some runs.
    /// </summary>
    private readonly RuntimeFixture _fixture = new(o => o.Seed = 7);
    private readonly EngineRuntime _rt;
    private readonly PowerUpController _factory;
    private readonly LevelManager _levels;
    /// <summary>
    /// Filled by Steps, which makes new gates on each call. The fire-rate gate is deliberately
    /// absent from it.
    /// </summary>
    private readonly Dictionary<SceneObject, Type> _kindOf = new();
    private readonly SceneObject _fireRateGate;

    public PowerUpControllerTests()
    {
        _rt = _fixture.Runtime;
        _levels = new SceneObject("levels").AddComponent<LevelManager>();
        _factory = new SceneObject("factory").AddComponent<PowerUpController>();
        // Gates are made inside a template build because the factory holds them as prefabs, not as
        // live objects on the track.
        using (_rt.BeginTemplateBuild())
        {
            _fireRateGate = new SceneObject("FireRateGate");
        }

        _rt.Frame(1f / 60f);
    }

    private IReadOnlyList<string> Warnings => _fixture.Logs.Warnings;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Replaces the factory's steps and sets the level their thresholds are compared with. It
    /// leaves currentPowerUps and previousType as they were, so a test that calls it once starts
    /// from a new factory's values.
    /// </summary>
    private void Steps(int level, params (Type Type, int Chance, int Threshold)[] steps)
    {
        _levels.LevelIndex = level;
        _factory.fireRatePrefab = _fireRateGate;
        _factory.powerUpSteps.Clear();
        using (_rt.BeginTemplateBuild())
        {
            foreach (var (type, chance, threshold) in steps)
            {
                var gate = new SceneObject("Gate" + type);
                _kindOf[gate] = type;
                _factory.powerUpSteps.Add(new PowerUpController.PowerUpStep { type = type, chance = chance, prefab = gate, levelTreshold = threshold });
            }
        }
    }

    /// <summary>
    /// The lookup throws for a gate that Steps did not make, so a fallback to the fire-rate gate
    /// fails the test instead of passing as a kind.
    /// </summary>
    private Type Pick() => _kindOf[_factory.GetPowerUpPrefab()!];

    private Type PickPair(int index, int total) => _kindOf[_factory.GetPowerUpPrefab(index, total)!];

    [Fact]
    public void EveryKindOfTheLevelComesOnceBeforeAnyComesAgain()
    {
        // At level 3 a threshold of 3 is already met but 4 is not, which leaves three kinds. X3's
        // weight of 5 may change the order within a round but must not make it appear twice.
        Steps(3, (Type.X2, 1, 0), (Type.X3, 5, 0), (Type.BigBullets, 1, 3), (Type.FireBullets, 1, 4));
        for (int round = 0; round < 30; round++)
        {
            var seen = new HashSet<Type> { Pick(), Pick(), Pick() };
            Assert.Equal(new HashSet<Type> { Type.X2, Type.X3, Type.BigBullets }, seen);
        }
    }

    [Fact]
    public void WeightsDecideTheOrderAndAWeightOfNoneIsNeverDrawn()
    {
        Steps(0, (Type.X2, 1, 0), (Type.X3, 3, 0), (Type.X4, 0, 0));
        int x3First = 0;
        const int Rounds = 400;
        for (int round = 0; round < Rounds; round++)
        {
            // The weight-0 kind counts as available, so each round of kinds holds two draws.
            _factory.currentPowerUps.Clear();
            // With weights 1 and 3, X3 should come first in about 3/4 of the rounds, or 300 of
            // 400. The accepted band of 0.65 to 0.85 allows 260 to 340.
            var first = Pick();
            var second = Pick();
            Assert.NotEqual(first, second);
            Assert.DoesNotContain(Type.X4, new[] { first, second });
            x3First += first == Type.X3 ? 1 : 0;
            // X2 and X3 are used up by now and X4 alone is left in the round. The factory has to
            // begin a new round here rather than hand out X4, and must do so without a warning.
            Assert.NotEqual(Type.X4, Pick());
        }

        Assert.InRange(x3First / (float)Rounds, 0.65f, 0.85f);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void WithNothingToDrawTheFireRateGateStandsInAndTheFaultIsLogged()
    {
        // Neither step can be drawn: X2 needs level 5 while the level is 1, and X3 has no weight.
        // Both the general and the pair choice must then fall back.
        Steps(1, (Type.X2, 1, 5), (Type.X3, 0, 0));
        Assert.Same(_fireRateGate, _factory.GetPowerUpPrefab());
        Assert.Same(_fireRateGate, _factory.GetPowerUpPrefab(2, 2));
        Assert.Contains(Warnings, w => w.Contains("fire-rate gate"));
    }

    // first pair's kind, kinds the second pair of a two-pair level never gets
    public static TheoryData<Type, Type[]> SecondPairClashes => new()
    {
        { Type.X3, new[] { Type.X2, Type.X3 } },
        { Type.X2, new[] { Type.X2 } },
        { Type.BigBullets, new[] { Type.BigBullets } },
        { Type.FireBullets, Array.Empty<Type>() },
    };

    [Theory]
    [MemberData(nameof(SecondPairClashes))]
    public void TheSecondOfTwoPairsAvoidsTheFirstPairsKind(Type first, Type[] never)
    {
        Steps(0, (Type.X2, 1, 0), (Type.X3, 1, 0), (Type.BigBullets, 1, 0), (Type.FireBullets, 1, 0));
        var seen = new HashSet<Type>();
        for (int k = 0; k < 300; k++)
        {
            // Set before each draw, so every pass tests the same clash whatever the previous draw
            // left behind.
            _factory.previousType = first;
            var kind = PickPair(2, 2);
            Assert.DoesNotContain(kind, never);
            seen.Add(kind);
        }

        // Checks that no more kinds are banned than listed. After X3 two of the four kinds remain,
        // after X2 three, and after FireBullets all four, so that kind may come twice. The ban is
        // one-sided: X3 rules out X2, but X2 does not rule out X3.
        Assert.Equal(4 - never.Length, seen.Count);
    }

    [Fact]
    public void TheFirstOfTwoPairsIsNeverX4AndTellsTheSecondItsKind()
    {
        // X4 holds 5 of the 7 weight points, so without the ban it would turn up almost at once in
        // 200 draws.
        Steps(0, (Type.X4, 5, 0), (Type.X3, 1, 0), (Type.BigBullets, 1, 0));
        for (int k = 0; k < 200; k++)
        {
            var kind = PickPair(1, 2);
            Assert.NotEqual(Type.X4, kind);
            Assert.Equal(kind, _factory.previousType);
        }
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    public void OtherPairsUseTheGeneralChoice(int index, int total)
    {
        Steps(0, (Type.X4, 1, 0), (Type.X3, 1, 0));
        // X3 would be refused if the second-of-two rule applied here. With two kinds on offer, two
        // draws must give both, and previousType must stay untouched because these pairs don't
        // record their choice.
        _factory.previousType = Type.X3;
        var seen = new HashSet<Type> { PickPair(index, total), PickPair(index, total) };

        // No repeat within a round, and neither the X4 ban nor the X3 clash applies.
        Assert.Equal(new HashSet<Type> { Type.X4, Type.X3 }, seen);
        Assert.Equal(Type.X3, _factory.previousType);
    }

    [Fact]
    public void TheFireRateStepAdvancesOnEveryWinWrapsAndIsSaved()
    {
        // Three empty steps are enough, since their number alone decides where the count wraps: 1,
        // 2, then back to 0.
        _factory.fireRateSteps = new() { new(), new(), new() };
        var seen = new List<int>();
        for (int win = 0; win < 4; win++)
        {
            _factory.IncrementStep();
            seen.Add(_factory.currentStep);
        }

        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
        Assert.Equal(1, Prefs.GetInt("FireRateStep", -1));

        // A second controller picks up the saved step when it is added; no frame runs before the
        // check.
        var next = new SceneObject("factory2").AddComponent<PowerUpController>();
        Assert.Equal(1, next.currentStep);
    }

    // range, every start count it may give
    [Theory]
    [InlineData(-25, -15, new[] { -20, -10 })]
    [InlineData(30, 39, new[] { 30 })]
    [InlineData(35, 45, new[] { 30, 40 })]
    [InlineData(-9, 9, new[] { 0 })]
    public void StartCountsAreTruncatedToTensTowardZero(int min, int max, int[] allowed)
    {
        // Draws are cut to tens toward zero: -25 becomes -20 and -15 becomes -10, while 35 to 39
        // give 30 and 40 to 45 give 40. Anything from -9 to 9 gives 0. The 200 draws must produce
        // every allowed value, not merely stay among them.
        _factory.fireRateSteps = new() { new PowerUpController.FireRateStep { startFireRateRangesGreen = new() { new Vector2(min, max) } } };
        var seen = new HashSet<int>();
        for (int k = 0; k < 200; k++)
        {
            seen.Add(_factory.GetRandomStartCount(true));
        }

        Assert.Equal(allowed.ToHashSet(), seen);
    }

    [Theory]
    [InlineData(100f, 10)]
    [InlineData(0f, -10)]
    public void TheGreenChancePicksTheGreenOrRedRanges(float greenChance, int expected)
    {
        // Each range collapses to one number after truncation, 10 to 19 to 10 and -19 to -10 to
        // -10, so the colour picked can be read from the count. Step 0 has no ranges set here and
        // stands in front to show that currentStep is followed.
        _factory.fireRateSteps = new()
        {
            new PowerUpController.FireRateStep { greenChance = 50f },
            new PowerUpController.FireRateStep
            {
                greenChance = greenChance,
                startFireRateRangesGreen = new() { new Vector2(10, 19) },
                startFireRateRangesRed = new() { new Vector2(-19, -10) },
            },
        };
        _factory.currentStep = 1;
        for (int k = 0; k < 50; k++)
        {
            Assert.Equal(expected, _factory.GetRandomStartCount());
        }

        // The override step wins over the saved one.
        _factory.overrideStep = true;
        // The range 70 to 70 gives a count that neither range of the saved step could produce.
        _factory.overridingStep = new PowerUpController.FireRateStep { startFireRateRangesGreen = new() { new Vector2(70, 70) }, greenChance = 100f };
        Assert.Equal(70, _factory.GetRandomStartCount());
    }
}
