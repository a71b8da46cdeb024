using System.Numerics;
using System.Reflection;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>
/// Jitter keeps the tree's pairs in a hash set whose slots follow a seed new in every process. Here the
/// set is made larger in one of two fresh runtimes, which moves its pairs to other slots as another
/// seed would; the same scene must still make its contacts in the same order, whether every pair is
/// new or new pairs are handed out among pairs that touch already.
/// </summary>
public sealed class PairOrderTests : PhysicsFixture
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void New_contacts_are_made_in_the_same_order_wherever_the_pair_set_keeps_the_pairs(int waves)
    {
        var plain = FloorContactOrder(spreadPairs: false, waves);
        Restart();
        var spread = FloorContactOrder(spreadPairs: true, waves);

        Assert.True(World.PairsInOrder);
        Assert.Equal(24, plain.Count);
        Assert.Equal(plain, spread);
    }

    /// <summary>Boxes landing on the floor in waves, each in one step: the floor's contacts, in the order they were made.</summary>
    private List<string> FloorContactOrder(bool spreadPairs, int waves)
    {
        if (spreadPairs)
        {
            const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
            var tree = World.Jitter.DynamicTree;
            object pairs = tree.GetType().GetField("potentialPairs", Private)!.GetValue(tree)!;
            pairs.GetType().GetMethod("Resize", Private)!.Invoke(pairs, [1 << 19]);
        }

        var floor = Ground().GetComponent<BoxCollider>()!;
        for (int i = 0; i < 24; i++)
        {
            Box($"Box{i}", new Vector3(-12f + i, 0.49f, (i * 7 % 5) - 2f), Vector3.One, body: true);
            if ((i + 1) % (24 / waves) == 0)
            {
                Steps(2);
            }
        }

        var body = floor.StaticBody!;
        var order = new List<string>();
        foreach (var contact in body.Contacts)
        {
            var other = ReferenceEquals(contact.Body1, body) ? contact.Body2 : contact.Body1;
            order.Add(((Component)other.Tag!).SceneObject.Name);
        }

        return order;
    }
}
