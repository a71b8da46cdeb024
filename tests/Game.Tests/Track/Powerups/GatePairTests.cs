/*
 * Checks how gate pairs place and choose their gates, how a fire-rate pair maps its order to
 * colours, and how multipliers are spread along the track. The constructor builds a runtime with a
 * fixed seed and a factory holding three gate kinds and a placeholder, all as bare named objects,
 * so a test can tell what was chosen from the name alone. Tests then make pairs, step frames by
 * hand until the choice has been made, and read the resulting children. xUnit creates a new
 * instance per test, so no runtime or factory is shared between tests.
 */
using System.Numerics;
using Fletchline.Engine;
using Order = FireRateDuo.CurrentGateOrder;
using Type = PowerUpSingle.PowerUpType;

namespace Fletchline.Game.Tests.Track.Powerups;

/// <summary>Gate pairs across the track, placeholders inside pairs, the fire-rate pair's colours and the order multipliers.</summary>
public sealed class GatePairTests : IDisposable
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The fixed seed makes the random choices repeatable, which the tests that collect outcomes
    /// over several rounds rely on.
    /// </summary>
    private readonly RuntimeFixture _fixture = new(o => o.Seed = 3);
    private readonly EngineRuntime _rt;
    private readonly PowerUpController _factory;

    public GatePairTests()
    {
        _rt = _fixture.Runtime;
        new SceneObject("timers").AddComponent<UtilityRoutines>();
        _factory = new SceneObject("factory").AddComponent<PowerUpController>();
        // The prefabs are made inside the template build, so they serve as templates to clone and
        // not as objects standing in the scene.
        using (_rt.BeginTemplateBuild())
        {
            _factory.fireRatePrefab = new SceneObject("Gate_FireRate");
            var placeholder = new SceneObject("Placeholder");
            placeholder.AddComponent<PowerUpGateRandomizer>();
            _factory.powerUpRandomizerPrefab = placeholder;
            foreach (var type in new[] { Type.X2, Type.X3, Type.BigBullets })
            {
                // The prefab name carries the kind after "Gate_", and Kind reads it back from
                // there, so the prefix must stay the same in both places.
                _factory.powerUpSteps.Add(new PowerUpController.PowerUpStep { type = type, prefab = new SceneObject("Gate_" + type) });
            }
        }

        _rt.Frame(Dt);
    }

    public void Dispose() => _fixture.Dispose();

    private void Frames(int n)
    {
        for (int k = 0; k < n; k++)
        {
            _rt.Frame(Dt);
        }
    }

    /// <summary>
    /// Turns a clone's name back into its kind: "Gate_X2(Clone)" becomes "X2".
    /// </summary>
    private static string Kind(Transform gate) => gate.Name.Replace("(Clone)", string.Empty).Replace("Gate_", string.Empty);

    // The gate a placeholder turned into.
    private static string Chosen(Transform placeholder) => Kind(Assert.Single(Children(placeholder)));

    private static List<Transform> Children(Transform t)
    {
        var list = new List<Transform>();
        for (int k = 0; k < t.ChildCount; k++)
        {
            list.Add(t.GetChild(k));
        }

        return list;
    }

    /// <summary>
    /// Sets position and fields while the object is inactive and activates it last, so code that
    /// runs on activation already sees the configured values.
    /// </summary>
    private static T Make<T>(string name, Vector3 at, Action<T> setup)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.Position = at;
        var c = obj.AddComponent<T>();
        setup(c);
        obj.SetActive(true);
        return c;
    }

    [Fact]
    public void APairOfTwoPoolKindsStandsAcrossTheTrackOneOfEachAndOneMovedForward()
    {
        // Collects on which side gate1 stood in each round. Both true and false must turn up
        // within the twelve rounds.
        var seenFirstOnPlus = new HashSet<bool>();
        for (int k = 0; k < 12; k++)
        {
            var duo = Make<PowerUpDuoSame>("same", new Vector3(0.4f, 1f, 20f), d =>
            {
                // With exactly two kinds in the pool, the pair has to use each of them once.
                d.overridePool = true;
                d.overridenPool = new() { Type.X2, Type.BigBullets };
                d.zOffsets = new() { 2f };
            });
            Frames(1);

            Assert.NotNull(duo.gate1);
            Assert.NotNull(duo.gate2);
            Assert.Equal(new HashSet<string> { "X2", "BigBullets" }, new HashSet<string> { Kind(duo.gate1!), Kind(duo.gate2!) });
            // The draw must leave the configured pool intact and not take kinds out of it.
            Assert.Equal(2, duo.overridenPool.Count);
            Assert.Same(duo.Transform, duo.gate1!.Parent);
            var xs = new[] { duo.gate1.Position.X, duo.gate2!.Position.X }.Order().ToArray();
            // The gates stand at world x -3 and 3 although the pair itself is at 0.4, so its
            // sideways offset must not carry over. Sorting removes the random side.
            Assert.Equal(new[] { -3f, 3f }, xs);
            var zs = new[] { duo.gate1.Position.Z, duo.gate2.Position.Z }.Order().ToArray();
            // One gate keeps the pair's z of 20 and the other is moved by the single offset, 20 +
            // 2 = 22. Which one moves is left open.
            Assert.Equal(new[] { 20f, 22f }, zs);
            Assert.Equal(1f, duo.gate1.Position.Y);
            seenFirstOnPlus.Add(duo.gate1.Position.X > 0f);
            EngineObject.Destroy(duo.SceneObject);
            Frames(1);
        }

        Assert.Equal(2, seenFirstOnPlus.Count);
    }

    [Fact]
    public void InALevelOfTwoPairsTheSecondPairChoosesAfterTheFirstAndAvoidsItsKind()
    {
        var firstKinds = new HashSet<string>();
        for (int round = 0; round < 15; round++)
        {
            // The pair with index 2 is made first, so creation order cannot explain why it chooses
            // last.
            var second = Make<PowerUpDuo>("pair2", new Vector3(0f, 0f, 40f), d => d.index = 2);
            var first = Make<PowerUpDuo>("pair1", new Vector3(0f, 0f, 20f), d => d.index = 1);
            Frames(2);
            Assert.Equal("FireRate", Kind(first.gate2!));
            // After two frames the second pair's placeholder is still empty, which shows that it
            // waits. The five further frames give both placeholders time to choose.
            Assert.Equal(0, second.gate1!.ChildCount);
            Frames(5);

            string a = Chosen(first.gate1!);
            string b = Chosen(second.gate1!);
            firstKinds.Add(a);
            // An X3 in the first pair rules out X2 as well as X3 for the second, leaving only
            // BigBullets of the three kinds. After any other kind, only a repeat is ruled out.
            if (a == "X3")
            {
                Assert.Equal("BigBullets", b);
            }
            else if (a != "X2")
            {
                Assert.NotEqual(a, b);
            }
            else
            {
                Assert.NotEqual("X2", b);
            }

            EngineObject.Destroy(first.SceneObject);
            EngineObject.Destroy(second.SceneObject);
            Frames(1);
        }

        // Guards against a run in which the first pair drew the same kind in all fifteen rounds
        // and the pairing rule was tried on one case only.
        Assert.True(firstKinds.Count >= 2);
    }

    // order, left gate green, right gate green
    [Theory]
    [InlineData(Order.BB, true, true)]
    [InlineData(Order.RR, false, false)]
    [InlineData(Order.BR, true, false)]
    [InlineData(Order.RB, false, true)]
    public void TheOrderSaysWhichGateOfAFireRatePairStartsPositive(Order order, bool left, bool right)
    {
        var duo = new SceneObject("duo").AddComponent<FireRateDuo>();
        var l = new SceneObject("l").AddComponent<PowerUpHitFireRateGate>();
        var r = new SceneObject("r").AddComponent<PowerUpHitFireRateGate>();
        var stray = new SceneObject("stray").AddComponent<PowerUpHitFireRateGate>();
        duo.leftGate = l;
        duo.rightGate = r;
        duo.gateOrder = order;
        Assert.Equal(left, duo.GetIsGreen(l));
        Assert.Equal(right, duo.GetIsGreen(r));
        // A gate that is neither side of the pair gets the left gate's answer: with BR the stray
        // is green, with RB it is not.
        Assert.Equal(left, duo.GetIsGreen(stray));
    }

    // chances BB, RR, BR; orders that may come
    [Theory]
    [InlineData(1, 0, 0, new[] { Order.BB })]
    [InlineData(0, 3, 0, new[] { Order.RR })]
    [InlineData(0, 0, 1, new[] { Order.BR, Order.RB })]
    [InlineData(-2, 0, 0, new[] { Order.BR, Order.RB })]
    [InlineData(1, 1, 1, new[] { Order.BB, Order.RR, Order.BR, Order.RB })]
    public void APairOrderIsDrawnByItsWeights(int bb, int rr, int br, Order[] possible)
    {
        // The third weight covers both mixed orders, and with no positive weight, as in -2, 0, 0,
        // the draw also falls to BR or RB. Comparing whole sets catches an order that never comes
        // as well as one that must not.
        var seen = new HashSet<Order>();
        for (int k = 0; k < 200; k++)
        {
            seen.Add(FireRateDuo.DrawOrder(bb, rr, br));
        }

        Assert.Equal(possible.ToHashSet(), seen);
    }

    [Fact]
    public void FireRateGroupsGetTheirMultiplierByPlaceAlongTheTrack()
    {
        _factory.fireRateMultipliersByOrders = new() { new PowerUpController.FireRateMultiplierByOrder { multiplierList = new() { 1f, 1.5f, 2f } } };
        var parent = new SceneObject("gates");
        // Child order differs from track order on purpose: handing out multipliers by sibling
        // index would give the group at z = 30 the first value.
        var zByChild = new[] { 30f, 10f, 50f, 20f, 40f };
        var byZ = new Dictionary<float, Func<float>>();
        foreach (float z in zByChild)
        {
            var child = new SceneObject("g" + z);
            // The groups are never activated, so the orderer has to reach gates on inactive
            // objects too.
            child.SetActive(false);
            child.Transform.SetParent(parent.Transform, false);
            child.Transform.Position = new Vector3(0f, 0f, z);
            if (z == 20f)
            {
                var pair = child.AddComponent<FireRateDuo>();
                // The pair's gates are separate objects outside the group's hierarchy, reachable
                // only through the pair's two fields.
                pair.leftGate = new SceneObject("left").AddComponent<PowerUpHitFireRateGate>();
                pair.rightGate = new SceneObject("right").AddComponent<PowerUpHitFireRateGate>();
                // Both gates of a pair must get the same multiplier. If they differ, NaN makes the
                // final comparison fail.
                byZ[z] = () => pair.leftGate.levelFlowMultiplier == pair.rightGate.levelFlowMultiplier ? pair.rightGate.levelFlowMultiplier : float.NaN;
            }
            else
            {
                var holder = new SceneObject("holder");
                holder.Transform.SetParent(child.Transform, false);
                var gate = holder.AddComponent<PowerUpHitFireRateGate>();
                byZ[z] = () => gate.levelFlowMultiplier;
            }
        }

        // Made last, once all groups are in place. No frame runs before the values are read, so
        // the multipliers must be set while the orderer is activated.
        Make<FirerateGateOrderer>("orderer", Vector3.Zero, o => o.gatesParent = parent.Transform);

        var got = new[] { 10f, 20f, 30f, 40f, 50f }.Select(z => byZ[z]()).ToArray();
        // Sorted by z, the groups take 1, 1.5 and 2 in turn, and those past the end of the list,
        // at 40 and 50, keep the last value.
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2f, 2f }, got);
    }
}
