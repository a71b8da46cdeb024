/*
 * Checks ray casts and overlap queries against one fixed row of unit boxes on the Z axis, so
 * expected distances follow from a box's centre and its half size of 0.5. Each test builds the row
 * and queries it without running a step itself, so colliders just made must already be found.
 * Layer masks and the trigger setting decide which boxes count.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    private const int WallLayer = 3;
    private const int CellLayer = 4;

    private void BuildRow()
    {
        // Along +Z: a trigger cell at 2, a wall at 5 and another at 8 (both on the wall layer), a crate at 11.
        Box("Cell", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true).Layer = CellLayer;
        Box("WallA", new Vector3(0f, 0f, 5f), Vector3.One).Layer = WallLayer;
        Box("WallB", new Vector3(0f, 0f, 8f), Vector3.One).Layer = WallLayer;
        Box("Crate", new Vector3(0f, 0f, 11f), Vector3.One, body: true).GetComponent<RigidBody>()!.UseGravity = false;
    }

    [Theory]
    [InlineData(Engine.Physics.AllLayers, QueryTriggers.Ignore, "WallA", 4.5f)]
    [InlineData(Engine.Physics.AllLayers, QueryTriggers.Collide, "Cell", 1.5f)]
    [InlineData(1 << CellLayer, QueryTriggers.Ignore, null, 0f)]
    [InlineData(1 << CellLayer, QueryTriggers.Collide, "Cell", 1.5f)]
    [InlineData(1, QueryTriggers.Ignore, "Crate", 10.5f)]
    public void RaycastReturnsTheNearestHitOnTheMask(int mask, QueryTriggers triggers, string? expected, float distance)
    {
        BuildRow();
        // The direction is 3 long, yet distances are expected in world units: WallA's near face is
        // met at 5 - 0.5 = 4.5, not at 1.5.
        bool hit = Engine.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), out var info, float.PositiveInfinity, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is null)
        {
            return;
        }

        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), info.Point);
        Assert.Equal(-1f, info.Normal.Z, 3);
        Assert.Equal(expected == "Crate", info.RigidBody is not null);
    }

    [Fact]
    public void RaycastStopsAtItsMaximumDistance()
    {
        BuildRow();
        // WallA's face is at 4.5, so 4 falls short. The cell's face at 1.5 is within range, so
        // this also shows that triggers are left out by default.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 4.6f));
        Assert.Equal("WallA", hit.Collider.Name);
    }

    [Fact]
    public void RaycastAllListsHitsNearestFirst()
    {
        BuildRow();
        var hits = new List<RaycastHit>();
        // A range of 15 from 20 ends at 5: WallA's far face is met after 14.5, while the cell's
        // would need 17.5.
        int n = Engine.Physics.RaycastAll(new Vector3(0f, 0f, 20f), -Vector3.UnitZ, hits, 15f, Engine.Physics.AllLayers, QueryTriggers.Collide);
        Assert.Equal(new[] { "Crate", "WallB", "WallA" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(3, n);
    }

    [Fact]
    public void OverlapsFindCollidersOnTheMask()
    {
        BuildRow();
        var found = new List<Collider>();
        Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 6.5f), 1.2f, found, 1 << WallLayer);
        Assert.Equal(new[] { "WallA", "WallB" }, found.Select(c => c.Name).OrderBy(s => s));

        // The gap between the walls runs from 5.5 to 7.5, so 0.8 from its middle touches neither.
        // The list still holds both walls here, so the query must clear it.
        Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 6.5f), 0.8f, found);
        Assert.Empty(found);

        Engine.Physics.OverlapBox(new Vector3(0f, 0f, 2f), new Vector3(5f, 5f, 0.1f), found, Engine.Physics.AllLayers, QueryTriggers.Collide);
        Assert.Equal("Cell", Assert.Single(found).Name);

        // A box turned 45 degrees about Y reaches farther along Z than its half extent.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // Turned, it reaches 3.4 + 0.9 * 1.414 = 4.67, past the wall's face at 4.5; unturned it
        // would end at 4.3.
        Engine.Physics.OverlapBox(new Vector3(0f, 0f, 3.4f), new Vector3(0.9f, 0.5f, 0.9f), turned, found, 1 << WallLayer);
        Assert.Equal("WallA", Assert.Single(found).Name);
    }
}
