/*
 * Checks the seeded random source and the global Rand built on the runtime: fixed sequences,
 * separate gameplay and looks streams, range limits and shapes. Tests of RandomSource create their
 * own with a fixed seed, so they give the same result on each run. Tests of Rand first create a
 * RuntimeFixture, whose runtime holds the two streams.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.MathHelpers;

public class RandTests
{
    [Fact]
    public void ASeedGivesAFixedSequenceOnEveryRuntime()
    {
        // Pinned outputs of the generator: a change here changes every seeded run and replay.
        var r = new RandomSource(12345);
        Assert.Equal(new uint[] { 1411482639, 3165192603, 3360792183, 2433038347 }, new[] { r.NextUInt(), r.NextUInt(), r.NextUInt(), r.NextUInt() });
        var n = new RandomSource(-1);
        Assert.Equal(1690806306u, n.NextUInt());
    }

    [Fact]
    public void SeedingTheGlobalSourceRepeatsItsDraws()
    {
        using var fixture = new RuntimeFixture();
        Rand.Seed(99);
        var first = (Rand.Value, Rand.Range(0, 1000), Rand.Range(-2f, 2f), Rand.OnUnitSphere);
        // Seeding again must restart the sequence from its beginning; the draws are then repeated
        // in the same order, since each one moves the source on.
        Rand.Seed(99);
        Assert.Equal(first, (Rand.Value, Rand.Range(0, 1000), Rand.Range(-2f, 2f), Rand.OnUnitSphere));
        Rand.Seed(100);
        Assert.NotEqual(first.Item2 * 1000f + first.Item1, Rand.Range(0, 1000) * 1000f + Rand.Value);
    }

    [Fact]
    public void LooksDrawsLeaveTheGameplaySequenceAlone()
    {
        // Each call builds a fresh runtime with the same seed and disposes it on return, so two
        // calls differ only in how many looks draws fall between the eight gameplay draws.
        float[] Gameplay(int looksDraws)
        {
            using var fixture = new RuntimeFixture(o => o.Seed = 7);
            var drawn = new float[8];
            for (int i = 0; i < drawn.Length; i++)
            {
                for (int k = 0; k < looksDraws; k++)
                {
                    _ = Rand.Looks.Value;
                }

                drawn[i] = Rand.Value;
            }

            return drawn;
        }

        Assert.Equal(Gameplay(0), Gameplay(5));
        using var fixture = new RuntimeFixture(o => o.Seed = 7);
        // Both streams come from one seed, yet their first outputs must differ, or looks would
        // mirror gameplay.
        Assert.NotEqual(fixture.Runtime.GameplayRandom.NextUInt(), fixture.Runtime.LooksRandom.NextUInt());
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 3, 5)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue)]
    public void EmptyIntegerRangesGiveMinWithoutThrowing(int min, int max, int expected)
    {
        var r = new RandomSource(1);
        Assert.Equal(expected, r.Range(min, max));
        // Turns the exclusive maximum into an inclusive one: 5, 5 becomes the empty range 5 to 4.
        // Nothing is taken from int.MinValue, as that would wrap round to int.MaxValue and make
        // the range full.
        Assert.Equal(expected, r.RangeInclusive(min, max - (max == int.MinValue ? 0 : 1)));
    }

    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(-2, 2, false)]
    [InlineData(0, 3, true)]
    [InlineData(-2, 2, true)]
    public void IntegerRangesHitEveryValueAndNothingOutside(int min, int max, bool inclusive)
    {
        var r = new RandomSource(3);
        int top = inclusive ? max : max - 1;
        var seen = new HashSet<int>();
        // The largest range here has five values, so 400 draws leave next to no chance of missing
        // one, and the fixed seed keeps the outcome the same.
        for (int i = 0; i < 400; i++)
        {
            int v = inclusive ? r.RangeInclusive(min, max) : r.Range(min, max);
            Assert.InRange(v, min, top);
            seen.Add(v);
        }

        Assert.Equal(top - min + 1, seen.Count);
    }

    [Fact]
    public void FullIntRangesDoNotOverflow()
    {
        var r = new RandomSource(5);
        for (int i = 0; i < 100; i++)
        {
            // The width of this range is 2^32 - 1, too large for an int. The inclusive one below
            // has 2^32 values, which does not fit a uint either; any int is a valid result there,
            // so it only has to return.
            Assert.True(r.Range(int.MinValue, int.MaxValue) < int.MaxValue);
            r.RangeInclusive(int.MinValue, int.MaxValue);
        }
    }

    [Fact]
    public void ShapesAndFloatsStayInTheirDomains()
    {
        var r = new RandomSource(11);
        bool sawPlus = false, sawMinus = false;
        for (int i = 0; i < 1000; i++)
        {
            float v = r.Value;
            Assert.True(v >= 0f && v < 1f);
            // The bounds are given in reverse, and the result must still lie between them.
            Assert.InRange(r.Range(3f, -1f), -1f, 3f);
            Assert.True(r.InsideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, r.OnUnitSphere.Length(), 1e-5f);
            Assert.Equal(1f, r.RotationUniform.Length(), 1e-5f);
            float s = r.Sign;
            sawPlus |= s == 1f;
            sawMinus |= s == -1f;
        }

        Assert.True(sawPlus && sawMinus);
    }

    [Fact]
    public void ShuffleIsAPermutation()
    {
        var list = new List<int> { 1, 2, 3, 4, 5, 6 };
        new RandomSource(2).Shuffle(list);
        // Sorting the shuffled list must give back the starting values, which shows that none was
        // lost or duplicated.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, list.Order());
    }
}
