/*
 * Drives a PowerUpHex with arrows and checks its label, colour, body and pickup after each one.
 * MakeCell wires a cell to a field that lays out nothing and serves as the colour scale; a test
 * steps frames so the cell can set itself up, then calls Hit directly. Hit returns true for the
 * arrow that breaks the cell, and the break hides the body and label and wakes the pickup. Health
 * 0 and initOnStart are covered as special cases of the set-up.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Hex;

/// <summary>A hex cell under arrows: its count, colour, breaking and the pickup it releases.</summary>
public sealed class HexCellTests : HexFixture
{
    private static readonly BulletInMagazine Arrow = new(0, BulletTags.None);

    /// <summary>
    /// Holds the parts a test looks at once they are wired. The null! values are only placeholders,
    /// since MakeCell assigns all four fields.
    /// </summary>
    private sealed class Cell
    {
        public PowerUpHex Hex = null!;
        public WorldText Label = null!;
        public SceneObject Body = null!;
        public PlayerCollectible Pickup = null!;
    }

    /// <summary>A cell of a field with back-row health 10 (red at 0, blue at 10), holding a dormant coin pickup.</summary>
    private static Cell MakeCell(int health, bool initOnStart = true)
    {
        var field = new SceneObject("Field").AddComponent<HexGroupCreator>();
        field.countInterval = new Vector2(1, 10);
        field.colorSpectrum = Gradient.TwoColor(Color.Red, Color.Blue);
        // Marked as already set up, so the field does not try to lay out cells of its own; it has
        // no hexPrefab here.
        field.didInit = true;

        var root = new SceneObject("Cell");
        var hex = root.AddComponent<PowerUpHex>();
        hex.shouldLookAtPlayer = false;
        hex.ignoreBulletLevel = true;
        hex.initOnStart = initOnStart;
        hex.SetCustomHealth(health);
        hex.SetHexGroup(field);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        hex.rend = body.AddComponent<MeshRenderer>();
        hex.closedObjs.Add(body);
        var label = new SceneObject("Label").AddComponent<WorldText>();
        label.Transform.SetParent(root.Transform, false);
        hex.healthTexts.Add(label);
        hex.playerCollectible = Pickup(new Vector3(0f, 0.5f, 0f), root);
        return new Cell { Hex = hex, Label = label, Body = body, Pickup = hex.playerCollectible };
    }

    /// <summary>
    /// On the red-to-blue spectrum a share s gives red 1 - s and blue s. Health 3 with a back value
    /// of 10 is share 0.3, so red is 0.7 and blue 0.3.
    /// </summary>
    private static void AssertColor(float share, PowerUpHex hex)
    {
        var c = hex.rend!.GetEffectiveColor(PowerUpHex.ColorProperty);
        Assert.Equal(1f - share, c.R, 3);
        Assert.Equal(share, c.B, 3);
    }

    [Fact]
    public void HitsWearTheCellDownAndTheLastOneReleasesItsPickup()
    {
        // Breaking the cell takes a HexActivate object from the pool, and Spawned reads that same
        // pool at the end.
        Pools(ObjectPooler.ObjectType.HexActivate);
        var cell = MakeCell(3);
        Frames(2);
        Assert.True(cell.Label.Visible);
        Assert.Equal("3", cell.Label.Text);
        AssertColor(0.3f, cell.Hex);
        Assert.True(cell.Pickup.rb!.IsKinematic);
        Assert.False(cell.Pickup.col!.Enabled);

        Assert.False(cell.Hex.Hit(Arrow, Vector3.Zero, -Vector3.UnitZ));
        Assert.Equal(2, cell.Hex.health);
        Assert.Equal("2", cell.Label.Text);
        // The colour is taken before the hit lands, so it trails the count by one hit.
        AssertColor(0.3f, cell.Hex);
        // The hit is passed on to the pickup inside, which then refuses further hits for a short
        // cooldown; 0.3 seconds later it is ready again.
        Assert.False(cell.Pickup.canHit);

        Seconds(0.3f);
        Assert.True(cell.Pickup.canHit);
        Assert.False(cell.Hex.Hit(Arrow, Vector3.Zero, -Vector3.UnitZ));
        // This hit took health from 2 to 1, and the colour shows 0.2, the share before it landed.
        AssertColor(0.2f, cell.Hex);
        Assert.False(cell.Pickup.IsActive);

        Assert.True(cell.Hex.Hit(Arrow, Vector3.Zero, -Vector3.UnitZ));
        Assert.True(cell.Hex.IsDead);
        Assert.Equal(0, cell.Hex.health);
        Assert.False(cell.Label.Visible);
        Assert.False(cell.Body.ActiveSelf);
        Assert.True(cell.Pickup.IsActive);
        Assert.False(cell.Pickup.rb!.IsKinematic);
        Assert.True(cell.Pickup.rb.UseGravity);
        Assert.True(cell.Pickup.col!.Enabled);
        Assert.True(cell.Pickup.objsToOpenOnRelease[0].ActiveSelf);
        Assert.True(Spawned(ObjectPooler.ObjectType.HexActivate));

        // A broken cell takes no more arrows.
        Assert.False(cell.Hex.Hit(Arrow, Vector3.Zero, -Vector3.UnitZ));
        Assert.Equal(0, cell.Hex.health);
    }

    /// <summary>
    /// No arrow is needed: health 0 breaks the cell during its own set-up. The pickup is released
    /// in the same few frames in which it starts, so its start must not put it back to sleep. No
    /// effect pool exists here, and the break has to complete without one.
    /// </summary>
    [Fact]
    public void ACellWithNoHealthBreaksOnItsFirstFrameAndItsPickupStaysAwake()
    {
        var cell = MakeCell(0);
        Frames(3);
        Assert.True(cell.Hex.IsDead);
        Assert.False(cell.Body.ActiveSelf);
        Assert.True(cell.Pickup.IsActive);
        Assert.False(cell.Pickup.rb!.IsKinematic);
        Assert.True(cell.Pickup.col!.Enabled);
    }

    /// <summary>
    /// With health 0 a set-up would break the cell at once, as in the test above, so a cell still
    /// alive shows that none ran. The missing property block shows that no colour was written
    /// either.
    /// </summary>
    [Fact]
    public void ACellThatWaitsForTheArrowsIsNotSetUpOnItsFirstFrame()
    {
        var cell = MakeCell(0, initOnStart: false);
        Frames(3);
        Assert.False(cell.Hex.IsDead);
        Assert.False(cell.Pickup.IsActive);
        Assert.Null(cell.Hex.rend!.PeekPropertyBlock(0));
    }

    /// <summary>
    /// A count of 1 hides the label from the start, where 3 shows it. The cell otherwise behaves
    /// the same, and a single arrow frees the pickup.
    /// </summary>
    [Fact]
    public void ASingleHitCellShowsNoCount()
    {
        var cell = MakeCell(1);
        Frames(2);
        Assert.False(cell.Label.Visible);
        Assert.True(cell.Hex.Hit(Arrow, Vector3.Zero, -Vector3.UnitZ));
        Assert.True(cell.Pickup.IsActive);
    }
}
