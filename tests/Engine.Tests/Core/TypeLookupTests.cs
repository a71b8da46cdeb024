/*
 * Checks that finding components by type also matches derived types and interfaces, in the order
 * the components were made. Small marker types give overlapping families: some share a base class,
 * some only an interface. One test repeats its queries as objects vanish and new types appear, and
 * the other measures what a type's first query allocates.
 */
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

public sealed class TypeLookupTests : EngineFixture
{
    [Fact]
    public void LookupsByABaseTypeOrAnInterfaceMatchEveryDerivedTypeInCreationOrder()
    {
        var a = Make<Mark>("a");
        var b = Make<LoudMark>("b");
        var c = Make<Mark>("c");
        var d = Make<QuietThing>("d");
        var e = Make<LoudMark>("e");

        Assert.Equal(new Component[] { a, b, c, e }, SceneObject.FindAllOfType<Mark>());
        Assert.Equal(new IHeard[] { (IHeard)b, (IHeard)d, (IHeard)e }, SceneObject.FindAllOfType<IHeard>());
        Assert.Same(a, SceneObject.FindFirstOfType<Mark>());
        Assert.Same(b, SceneObject.FindFirstOfType<IHeard>());

        // Gone, or inactive, they drop out; a later type answers a query asked before it existed.
        EngineObject.Destroy(a);
        c.SceneObject.SetActive(false);
        // The frame is finished first so that the destroyed object is gone when the lookups run; c
        // is only inactive and returns with includeInactive.
        Runtime.FinishFrame();
        var f = Make<LatecomerMark>("f");
        Assert.Equal(new Component[] { b, e, f }, SceneObject.FindAllOfType<Mark>());
        Assert.Equal(new Component[] { b, c, e, f }, SceneObject.FindAllOfType<Mark>(includeInactive: true));
        Assert.Same(b, SceneObject.FindFirstOfType<Mark>());
        Assert.Same(f, SceneObject.FindFirstOfType<LatecomerMark>());
        Assert.Equal(new IHeard[] { (IHeard)b, (IHeard)d, (IHeard)e }, SceneObject.FindAllOfType<IHeard>());
        var g = Make<LatecomerHeard>("g");
        Assert.Equal(new IHeard[] { (IHeard)b, (IHeard)d, (IHeard)e, (IHeard)g }, SceneObject.FindAllOfType<IHeard>());
        Assert.Equal(new Component[] { b, e, f }, SceneObject.FindAllOfType<Mark>());
        Assert.Null(SceneObject.FindFirstOfType<Unused>());
    }

    [Fact]
    public void ATypeAskedForTheFirstTimeInPlayIsFoundWithoutGatheringItsListsThen()
    {
        // A manager asked for the first time in the middle of play (a push back's time reset, a loss's
        // shake) finds the lists gathered when its first component was made, with the scene.
        var warm = Make<Mark>("warm");
        var quiet = Make<QuietThing>("quiet");
        // Only Mark is queried here, so the measured call below is the first one in this test to
        // ask for QuietThing.
        Assert.Same(warm, SceneObject.FindFirstOfType<Mark>());

        QuietThing? found = null;
        // The delegate is built before During is entered, and the result goes out through the
        // captured variable, so the lookup is the only work inside.
        long made = Allocations.During(() => found = SceneObject.FindFirstOfType<QuietThing>());

        Assert.Same(quiet, found);
        Assert.Equal(0, made);
    }

    private static T Make<T>(string name)
        where T : Component, new() => new SceneObject(name).AddComponent<T>();

    private interface IHeard;

    private class Mark : Component;

    private sealed class LoudMark : Mark, IHeard;

    private sealed class LatecomerMark : Mark;

    /// <summary>
    /// Shares only the interface with LoudMark, so a query by IHeard has to reach across separate
    /// class branches.
    /// </summary>
    private sealed class QuietThing : Component, IHeard;

    private sealed class LatecomerHeard : Component, IHeard;

    private sealed class Unused : Component;
}
