/*
 * Exercises the list, flag, ray and delayed-destroy helpers with small fixed inputs. The random
 * helpers are judged by what holds for any draw: counts, membership and sorted contents. Each test
 * builds its own data and takes only the runtime, the log checks and frame stepping from the
 * fixture.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

public sealed class HelperTests : CoreFixture
{
    [Fact]
    public void RandomPicksStayWithinTheList()
    {
        var list = new List<int> { 1, 2, 3, 4 };

        // Asking for 10 of 4 gives all 4 once each; sorting takes the random order out before the
        // comparison.
        var all = list.GetRandomElements(10);
        Assert.Equal(4, all.Count);
        Assert.Equal(list, all.OrderBy(x => x));
        Assert.Equal(2, list.GetRandomElements(2).Distinct().Count());

        var repeats = list.GetRandomElementsWithRepeat(50);
        Assert.Equal(50, repeats.Count);
        Assert.All(repeats, x => Assert.Contains(x, list));

        var shuffled = new List<int>(list);
        shuffled.Shuffle();
        Assert.Equal(list, shuffled.OrderBy(x => x));

        Assert.Contains(list.GetSingleRandomElement(), list);
        // Announced before the empty-list call, which logs this message and returns the default
        // int, 0.
        Logs.Expect("GetSingleRandomElement was given an empty list");
        Assert.Equal(0, new List<int>().GetSingleRandomElement());
        Assert.Empty(new List<int>().GetRandomElementsWithRepeat(3));
    }

    [Fact]
    public void DifferenceKeepsOrderAndRepeats()
    {
        // Removal goes by value, not by count: a single 1 in the second list removes both 1s,
        // while both 2s stay.
        var result = new List<int> { 1, 2, 2, 3, 1 }.GetDifference(new List<int> { 3, 1 });
        Assert.Equal(new[] { 2, 2 }, result);
    }

    [Fact]
    public void FlagsTestAnyBitOfACombinedFlag()
    {
        var flags = FollowerUpdateTypes.Normal;
        // One shared bit is enough: flags lacks Late, but Normal matches.
        Assert.True(FlagsHelper.IsSet(flags, FollowerUpdateTypes.Normal | FollowerUpdateTypes.Late));
        Assert.False(FlagsHelper.IsSet(flags, FollowerUpdateTypes.Fixed));
        FlagsHelper.Set(ref flags, FollowerUpdateTypes.LateFixed);
        FlagsHelper.Unset(ref flags, FollowerUpdateTypes.Normal);
        Assert.Equal(FollowerUpdateTypes.LateFixed, flags);
    }

    [Fact]
    public void RayMeetsTheHorizontalPlaneEvenBehindItsOrigin()
    {
        // A ray along X runs parallel to the plane and has no meeting point, so the result is the
        // zero vector.
        Assert.Equal(Vector3.Zero, RayUtils.GetRayPlaneIntersectionPoint(new Ray(new Vector3(1, 5, 2), Vector3.UnitX), 0f));
        var below = RayUtils.GetRayPlaneIntersectionPoint(new Ray(new Vector3(0, 5, 0), new Vector3(0, -1, 1)), 2f);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 3), below) < 1e-4f, below.ToString());
        // The direction now climbs away from the plane, so the distance is negative: from y = 5 to
        // y = 2 is -3 steps, which puts z at -3.
        var behind = RayUtils.GetRayPlaneIntersectionPoint(new Ray(new Vector3(0, 5, 0), new Vector3(0, 1, 1)), 2f);
        Assert.True(Vector3.Distance(new Vector3(0, 2, -3), behind) < 1e-4f, behind.ToString());
    }

    [Fact]
    public void SafeDestroyReturnsNoneAndDestroysAtTheEndOfTheFrame()
    {
        var obj = new SceneObject("x");
        var marker = obj.AddComponent<SafeDestroyGeneric>();
        Assert.Null(SafeDestroyGeneric.SafeDestroySceneObject(marker));
        // The variable is never reassigned, so the change from != null to == null comes from the
        // engine's equality, which treats a destroyed object as null.
        Assert.True(obj != null);
        Frames(1);
        Assert.True(obj == null);
    }
}
