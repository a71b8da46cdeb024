/*
 * Instantiates shipped templates from the content library and checks them as they behave in play.
 * One test compares the layers of the bow and coin pickups. The other places a whole end piece,
 * steps two frames so its field is laid out, breaks one cell with direct hits and moves a runner
 * onto the released coin until the wallet is paid. Row count and health can vary from run to run,
 * so they are checked as ranges.
 */
using System.Numerics;
using Fletchline.Engine;
using Fletchline.Engine.Content;

namespace Fletchline.Game.Tests.Track.Hex;

/// <summary>The shipped hex-field end pieces: piece shape, the field they lay out, and a cell broken down to its coin.</summary>
public sealed class HexContentTests : HexFixture
{
    private readonly ContentLibrary _library = new(RepoPaths.Content, typeof(GameStatesController).Assembly);

    [Fact]
    public void TheBowCellHoldsAShownGunPickup()
    {
        var bowCell = EngineObject.Instantiate(_library.GetTemplate("HexCellBow")).GetComponent<PowerUpHex>()!;
        Assert.Equal(PlayerCollectible.CollectibleType.Gun, bowCell.playerCollectible!.currentType);
        // Checked through the hierarchy, because a bow that is active itself would still be hidden
        // under an inactive parent.
        Assert.True(bowCell.playerCollectible.SceneObject.ActiveInHierarchy);

        // The runner's catcher above it takes a pickup flying in during the shoot-out only on the
        // pickup layer the coin lies on; a bow on another layer would hover there for good.
        var coin = EngineObject.Instantiate(_library.GetTemplate("HexCoinPickup"));
        var bow = bowCell.playerCollectible.SceneObject;
        Assert.Equal(coin.Layer, bow.Layer);
        // Child objects have layers of their own, so a correct root does not prove that the
        // colliders below it are on the pickup layer.
        foreach (var collider in bow.GetComponentsInChildren<Collider>(true))
        {
            Assert.Equal(coin.Layer, collider.SceneObject.Layer);
        }
    }

    /// <summary>
    /// The numbers are cells per row, fewest and most rows, then front and back health. The easy
    /// piece has 3 per row in 3 or 4 rows, so 9 to 12 cells; the hard one has 24 to 28.
    /// </summary>
    [Theory]
    [InlineData("PieceHexEasy", 3, 3, 4, 1, 3)]
    [InlineData("PieceHexHard", 4, 6, 7, 4, 20)]
    public void AHexPieceLaysOutItsFieldAndBreaksDownToItsCoins(string template, int perRow, int minRows, int maxRows, int front, int back)
    {
        Pools(ObjectPooler.ObjectType.HexActivate);
        var wallet = new SceneObject("Wallet").AddComponent<CurrencyManager>();
        var piece = EngineObject.Instantiate(_library.GetTemplate(template), new Vector3(0f, 0f, 50f), Quaternion.Identity);
        Frames(2);

        var element = piece.GetComponent<LevelGenerationElement>();
        Assert.NotNull(element);
        Assert.NotNull(element!.splineComputer);
        // The order of the first two children is fixed: the exit comes at index 0 and the entry at
        // index 1.
        Assert.Equal("Exit", piece.Transform.GetChild(0).Name);
        Assert.Equal("Entry", piece.Transform.GetChild(1).Name);

        var field = piece.GetComponentInChildren<HexGroupCreator>()!;
        int cells = field.Transform.ChildCount;
        Assert.InRange(cells, minRows * perRow, maxRows * perRow);
        // The range alone would let 10 cells pass for the easy piece; only whole rows are allowed.
        Assert.Equal(0, cells % perRow);
        var first = field.Transform.GetChild(0).SceneObject.GetComponent<PowerUpHex>()!;
        var last = field.Transform.GetChild(cells - 1).SceneObject.GetComponent<PowerUpHex>()!;
        Assert.InRange(first.health, 1, front + 1);
        // The margin uses integer division: 3 / 5 is 0, so the easy back row must be exactly 3,
        // while 20 / 5 is 4 and allows 16 to 24.
        Assert.InRange(last.health, back - back / 5, back + back / 5);
        Assert.NotEqual(Color.White, first.rend!.GetEffectiveColor(PowerUpHex.ColorProperty));

        var flagger = piece.GetComponentInChildren<FarthestPointFlagger>()!;
        Assert.Same(flagger, FarthestPointFlagger.Instance);
        // No record has been stored in this test, so the flag stays hidden.
        Assert.False(flagger.farthestPointFlag!.SceneObject.ActiveSelf);

        // Break the front-left cell and walk the runner's collider into its coin.
        first.ignoreBulletLevel = true;
        var arrow = new BulletInMagazine(0, BulletTags.None);
        // Copied before the loop, because each hit lowers health and a bound read from it would
        // shrink along the way.
        int hits = first.health;
        for (int k = 0; k < hits; k++)
        {
            first.Hit(arrow, first.Transform.Position, -Vector3.UnitZ);
        }

        Assert.True(first.IsDead);
        Assert.False(first.closedObjs[0].ActiveSelf);
        var coin = first.playerCollectible!;
        Assert.True(coin.IsActive);
        // Gives the coin time to drop onto the road; without a collider under it, it would go on
        // falling past the limit.
        Seconds(1f);
        Assert.True(coin.rb!.Position.Y > -0.5f, $"the coin fell through the road to {coin.rb.Position}");

        var runner = new SceneObject("Runner") { Layer = PlayerLayer };
        runner.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2f, 0.6f);
        runner.AddComponent<RigidBody>().IsKinematic = true;
        // The runner is kinematic and stays where it is put, so it overlaps the coin during the
        // next frames and collects it.
        runner.Transform.Position = coin.rb.Position;
        Frames(2);
        Assert.True(coin.didActivate);
        Assert.Equal(10, wallet.inGameCoinContainer.currentPreciseCoin);
    }
}
