using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

/// <summary>Child room readied ahead: transforms gathering many children in play take storage made before.</summary>
public sealed class ChildRoomTests : EngineFixture
{
    [Theory]
    [InlineData(100, 2, true)]
    [InlineData(128, 2, true)]
    [InlineData(5, 3, true)]
    [InlineData(100, 2, false)]
    public void ParentsGatheringTheChildrenReservedForAllocateNothing(int children, int lists, bool reserved)
    {
        var kids = new List<Transform>(lists * children);
        for (int i = 0; i < lists * children; i++)
        {
            kids.Add(new SceneObject("child " + i).Transform);
        }

        var parents = new List<Transform>(lists);
        for (int p = 0; p < lists; p++)
        {
            parents.Add(new SceneObject("parent " + p).Transform);
        }

        // One parent gathers all of them and lets them go: the scene's root list and one child list of
        // each length have been through it, as in a scene that has played a while.
        var once = new SceneObject("once").Transform;
        foreach (var kid in kids)
        {
            kid.SetParent(once, false);
        }

        foreach (var kid in kids)
        {
            kid.SetParent(null, false);
        }

        if (reserved)
        {
            Runtime.ReserveChildRoom(children, lists);
        }

        long made = Allocations.During(() =>
        {
            for (int i = 0; i < kids.Count; i++)
            {
                kids[i].SetParent(parents[i % lists], false);
            }
        });

        Assert.All(parents, p => Assert.Equal(children, p.ChildCount));
        if (reserved)
        {
            Assert.Equal(0, made);
        }
        else if (lists > 1)
        {
            // Without the room the second parent's list grows into new storage.
            Assert.NotEqual(0, made);
        }
    }

    [Theory]
    [InlineData(32, 64)]
    [InlineData(2, 64)]
    public void AStockedLengthTakesBackTheArraysOfObjectsDestroyedInPlayWithoutGrowing(int stocked, int destroyed)
    {
        // The lists take the stock; objects made since hold more arrays of that length, and a crowd's
        // deaths give all of them back in the run.
        var shelf = new ArrayShelf<Transform>();
        shelf.Stock(4, stocked);
        var held = new List<Transform[]>(stocked + destroyed);
        for (int i = 0; i < stocked; i++)
        {
            held.Add(shelf.Take(4));
        }

        for (int i = 0; i < destroyed; i++)
        {
            held.Add(new Transform[4]);
        }

        long made = Allocations.During(() =>
        {
            foreach (var array in held)
            {
                shelf.Give(array);
            }
        });

        Assert.Equal(stocked + destroyed, shelf.Count);
        Assert.Equal(0, made);
    }
}
