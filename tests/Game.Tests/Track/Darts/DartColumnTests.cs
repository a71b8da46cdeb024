/*
 * Exercises a pair of dart columns built from the shipped template, where each accepted arrow
 * sends the front board off to a door and the rest move up. Columns builds the pair and Shoot
 * sticks an arrow by calling the column directly, with no flight or collision. Time is then
 * stepped past the cool-down, or past the ride to the door, before the boards, the holder's counts
 * and the door's arrow total are read. A door has to stand ahead for the arrows to have somewhere
 * to go.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Track.Darts;

public sealed class DartColumnTests
{
    /// <summary>
    /// Left and right are simply the first and second column found among the template's children;
    /// the two frames let the components start before anyone reads their lists.
    /// </summary>
    private static (OneHitDartsHolder Holder, OneHitDartColumn Left, OneHitDartColumn Right) Columns(DartFixture f, float z = 0f)
    {
        var obj = f.Build("DartColumns", new Vector3(0f, 0f, z));
        var holder = obj.GetComponent<OneHitDartsHolder>()!;
        var cols = obj.GetComponentsInChildren<OneHitDartColumn>();
        f.Frames(2);
        return (holder, cols[0], cols[1]);
    }

    private static BulletInGame Shoot(OneHitDartColumn column)
    {
        // The arrow sits 1.3 up and 0.2 on the near side of the column, facing back along the
        // track, and is already parented to it when Stick is called, as after a real strike.
        var arrow = DartFixture.Arrow(column.Transform, column.Transform.Position + new Vector3(0f, 1.3f, -0.2f));
        column.Stick(arrow, null, arrow.Transform.Position, -Vector3.UnitZ);
        return arrow;
    }

    [Fact]
    public void EachAcceptedHitTakesTheFrontBoardAndTheOthersSlideForward()
    {
        using var f = new DartFixture();
        var door = f.Door(30f);
        var (holder, left, _) = Columns(f);
        // Boards and slots are copied now because the column removes boards from its own list as
        // they are hit.
        var b = left.dartboardTransforms.ToArray();
        var slots = left.positions.ToArray();

        Assert.Equal(IStickable.StickType.Parent, left.GetStickType());
        Shoot(left);
        Assert.Equal(IStickable.StickType.Destroy, left.GetStickType());
        Assert.False(left.collider!.Enabled);
        Assert.Equal(new[] { b[1], b[2] }, left.dartboardTransforms);

        // Arrows arriving during the cool-down take nothing.
        Shoot(left);
        Assert.Equal(2, left.dartboardTransforms.Count);

        // 0.7 s outlasts both the slide and the cool-down, so the column accepts arrows again.
        f.Seconds(0.7f);
        Assert.Equal(slots[0], b[1].Position);
        Assert.Equal(slots[1], b[2].Position);
        Assert.Equal(IStickable.StickType.Parent, left.GetStickType());
        Assert.True(left.collider.Enabled);
        Assert.True(holder.isCompleted);

        f.Seconds(3f);
        Assert.False(b[0].SceneObject.ActiveSelf);
        // One board is worth 10 arrows; 20 here would mean that the shot during the cool-down had
        // counted.
        Assert.Equal(10, door.currentArrowCount);
    }

    [Fact]
    public void TheSecondEmptiedColumnOfAGroupTakesItsHopAway()
    {
        using var f = new DartFixture();
        var door = f.Door(30f);
        var (holder, left, right) = Columns(f);
        // A column holds three boards, so three shots with a full cool-down after each empty it.
        for (int k = 0; k < 3; k++)
        {
            Shoot(left);
            f.Seconds(0.7f);
        }

        Assert.Empty(left.dartboardTransforms);
        Assert.False(left.collider!.Enabled);
        Assert.Equal(1, holder.completedCount);
        // One emptied column is not enough: the hop stays until its neighbour is empty too.
        Assert.True(holder.hopTrigger!.ActiveSelf);
        for (int k = 0; k < 3; k++)
        {
            Shoot(right);
            f.Seconds(0.7f);
        }

        Assert.Equal(2, holder.completedCount);
        Assert.False(holder.hopTrigger.ActiveSelf);
        f.Seconds(3f);
        // Two columns of three boards at 10 arrows each make 60.
        Assert.Equal(60, door.currentArrowCount);
    }

    // Each ride after the first is made in the tweens a ride before it left: every board must still end
    // its way where the first did, hand its arrows over and go.
    [Fact]
    public void BoardsRidingOneAfterAnotherEachEndWhereTheFirstDid()
    {
        using var f = new DartFixture();
        var door = f.Door(30f);
        var (_, left, right) = Columns(f);
        // Taken before the first shot, left column first, so indices 0 to 2 belong to the left and
        // 3 to 5 to the right, in the order they will be hit.
        var boards = left.dartboardTransforms.Concat(right.dartboardTransforms).ToArray();
        var ends = new List<(Vector3 Position, Quaternion Rotation, Vector3 Scale)>();
        for (int k = 0; k < boards.Length; k++)
        {
            Shoot(k < 3 ? left : right);
            // Six seconds let one ride and its delivery finish before the next begins, so the
            // door's total grows by exactly 10 each time.
            f.Seconds(6f);
            var b = boards[k];
            Assert.False(b.SceneObject.ActiveSelf);
            Assert.Equal(10 * (k + 1), door.currentArrowCount);
            ends.Add((b.Position, b.Rotation, b.LocalScale));
        }

        Assert.All(ends, e =>
        {
            Assert.True(Vector3.Distance(ends[0].Position, e.Position) < 1e-3f, $"{e.Position} vs {ends[0].Position}");
            // A quaternion and its negative are the same rotation, hence the absolute value;
            // 0.9999 allows a difference of about 1.6°.
            Assert.True(MathF.Abs(Quaternion.Dot(ends[0].Rotation, e.Rotation)) > 0.9999f, $"{e.Rotation} vs {ends[0].Rotation}");
            Assert.True(Vector3.Distance(ends[0].Scale, e.Scale) < 1e-3f, $"{e.Scale} vs {ends[0].Scale}");
        });
    }

    [Fact]
    public void TheRunnerReachingTheColumnsShrinksTheBoardsLeft()
    {
        using var f = new DartFixture();
        f.Door(30f);
        var (holder, left, right) = Columns(f);
        Shoot(left);
        f.Seconds(0.7f);
        // The trigger empties the columns' lists, so the boards must be remembered first to see
        // that they were switched off.
        var rest = right.dartboardTransforms.ToArray();
        var trigger = holder.GetComponentInChildren<TriggerShrinkOneHitDart>()!;
        var runner = new SceneObject("Runner") { Layer = 11 }.AddComponent<BoxCollider>();
        trigger.TriggerEnter(runner);
        f.Seconds(0.3f);
        Assert.Empty(left.dartboardTransforms);
        Assert.Empty(right.dartboardTransforms);
        Assert.All(rest, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.False(right.collider!.Enabled);
    }
}
