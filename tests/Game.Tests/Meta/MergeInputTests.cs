/*
 * Drives the merge controller with scripted touches and checks the picked arrow, the cells and the
 * stored levels. A short touch picks an arrow up and leaves the controller in Tapping until a
 * second touch drops it or puts it back. A touch held for longer becomes a drag that ends on
 * release. Touch changes take effect only when a frame runs, so each press, move or release is
 * followed by one.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Meta;

public sealed class MergeInputTests : IDisposable
{
    private readonly MergeFixture _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Not null here, because the fixture is built with its default of withInput true.
    /// </summary>
    private MergeController Controller => _rig.Input!;

    /// <summary>
    /// Press and release each get their own frame, so the controller sees both. The two frames take
    /// about 0.03 s, well short of the 0.3 s hold used for drags.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        _rig.Script.PressFinger(screen);
        _rig.Frame();
        _rig.Script.ReleaseFinger();
        _rig.Frame();
    }

    [Theory]
    [InlineData(1, 1, null, 2)] // equal levels: merged into the second cell
    [InlineData(1, 2, 2, 1)] // unequal: swapped
    public void TapThenTapDropsOnTheSecondCell(int a, int b, int? expectedSource, int expectedDest)
    {
        _rig.Place(a, 0, 0);
        _rig.Place(b, 0, 1);
        Tap(_rig.ScreenOfCell(0, 0));
        Assert.Equal(MergeController.State.Tapping, Controller.HoldingState);
        // A tapped arrow is in the same HoldDrag state as a dragged one; only the controller tells
        // the two apart.
        Assert.Equal(BulletMerge.State.HoldDrag, _rig.Cell(0, 0).currentBullet!.CurrentState);

        Tap(_rig.ScreenOfCell(0, 1));
        Assert.Equal(MergeController.State.Idle, Controller.HoldingState);
        Assert.Equal(expectedSource, _rig.LevelAt(0, 0));
        Assert.Equal(expectedDest, _rig.LevelAt(0, 1));
        // An empty cell has no level but reads as -1 from the store, hence the mapping of null.
        Assert.Equal(expectedSource ?? -1, _rig.Stored(0, 0));
        Assert.Equal(expectedDest, _rig.Stored(0, 1));
    }

    [Fact]
    public void TouchingABoxOpensItWithoutPickingAndTheCellStaysTakenUntilItIsGone()
    {
        var cell = _rig.Cell(1, 0);
        var box = new SceneObject("Box").AddComponent<TestBox>();
        box.Init(0, cell);
        cell.SetCurrentGift(box);
        // The touch reaches the box through HoldStart, which counts it, yet the controller must
        // stay Idle, as there is nothing to carry.
        Tap(_rig.ScreenOfCell(1, 0));

        Assert.Equal(1, box.opened);
        Assert.Equal(MergeController.State.Idle, Controller.HoldingState);
        Assert.False(_rig.Columns[0].IsSpaceAvailable(1)); // nothing is placed under an opening box
        Assert.Equal(-1, _rig.Stored(1, 0)); // a box is never stored

        // The cell is free again only once the box object is gone; the frame lets the destruction
        // take effect before the check.
        EngineObject.Destroy(box.SceneObject);
        _rig.Frame();
        Assert.True(_rig.Columns[0].IsSpaceAvailable(1));
    }

    [Fact]
    public void ATapOutsideTheCellsPutsTheArrowBackAndHidesTheMarkers()
    {
        var item = _rig.Place(1, 0, 0);
        var other = _rig.Place(1, 1, 1);
        Tap(_rig.ScreenOfCell(0, 0));
        other.HoldABullet(1);
        // The cells cover x from -1.15 to 1.15 and z from -0.55 to 1.75, so (5, 5) is well clear
        // of them.
        Tap(_rig.ScreenOf(new Vector3(5f, 0f, 5f)));

        Assert.Equal(MergeController.State.Idle, Controller.HoldingState);
        Assert.Same(item, _rig.Cell(0, 0).currentBullet);
        Assert.Equal(BulletMerge.State.Idle, item.CurrentState);
        // An exact comparison: the arrow must be back on its anchor by the end of the tap, with no
        // movement still running.
        Assert.Equal(_rig.Cell(0, 0).bulletPosTarget!.Position, item.Transform.Position);
    }

    [Fact]
    public void HoldingPastTheTapTimeDragsAndLettingGoDropsOnTheCellUnderTheItem()
    {
        var item = _rig.Place(2, 0, 0);
        _rig.Script.PressFinger(_rig.ScreenOfCell(0, 0));
        // Eighteen frames with the finger still down take the touch past the tap time, so it turns
        // into a drag without any movement.
        _rig.Seconds(0.3f);
        Assert.Equal(MergeController.State.Dragging, Controller.HoldingState);

        // The finger ends above cell (1,1); the item, on the drag plane a bit higher, is over it too.
        var over = _rig.Cell(1, 1).Transform.Position;
        // The point is taken at y = 1, the height of the drag plane. Aiming at the cell itself, at
        // y = 0, would cross that plane at x = 0.6 * 11 / 12 = 0.55 with the camera at height 12,
        // and the check of X below would fail.
        _rig.Script.MoveFinger(_rig.ScreenOf(new Vector3(over.X, 1f, over.Z)));
        _rig.Frame();
        Assert.Equal(over.X, item.Transform.Position.X, 2);
        _rig.Script.ReleaseFinger();
        _rig.Frame();

        // Same, not just an equal level: a move must carry the very object over rather than make a
        // new one.
        Assert.Same(item, _rig.Cell(1, 1).currentBullet);
        Assert.Null(_rig.Cell(0, 0).currentBullet);
        Assert.Equal(2, _rig.Stored(1, 1));
        Assert.Equal(-1, _rig.Stored(0, 0));
        Assert.Equal(MergeController.State.Idle, Controller.HoldingState);
    }

    [Fact]
    public void LettingGoOfADragOutsideTheCellsReverts()
    {
        var item = _rig.Place(2, 0, 0);
        _rig.Script.PressFinger(_rig.ScreenOfCell(0, 0));
        _rig.Seconds(0.3f);
        _rig.Script.MoveFinger(_rig.ScreenOf(new Vector3(6f, 1f, 6f)));
        _rig.Frame();
        _rig.Script.ReleaseFinger();
        _rig.Frame();
        Assert.Same(item, _rig.Cell(0, 0).currentBullet);
        Assert.Equal(_rig.Cell(0, 0).bulletPosTarget!.Position, item.Transform.Position);
    }

    [Theory]
    [InlineData("empty cell")]
    [InlineData("not merge")]
    [InlineData("after play")]
    public void TouchesThatPickNothing(string when)
    {
        var item = _rig.Place(1, 0, 0);
        var at = _rig.ScreenOfCell(0, 0);
        switch (when)
        {
            case "empty cell":
                // Only this case moves the touch. The other two still aim at the arrow, so there
                // the refusal must come from the game state or from the finished edit.
                at = _rig.ScreenOfCell(1, 1);
                break;
            case "not merge":
                _rig.States.CurrentState = GameStatesController.State.Runner;
                break;
            default:
                Controller.EditFinished();
                break;
        }

        Tap(at);
        Assert.Equal(MergeController.State.Idle, Controller.HoldingState);
        Assert.Null(Controller.currentBullet);
        Assert.Equal(BulletMerge.State.Idle, item.CurrentState);
    }

    [Fact]
    public void ALiftedArrowRisesToItsHoldHeight()
    {
        var item = _rig.Place(1, 0, 0);
        Tap(_rig.ScreenOfCell(0, 0));
        // The rise takes time, so a full second is stepped before the height is compared, to one
        // decimal. The put-back below gets only the frames of the tap and is held to three
        // decimals.
        _rig.Seconds(1f);
        Assert.Equal(item.yTargetOnHold, item.Transform.Position.Y, 1);
        Tap(_rig.ScreenOf(new Vector3(5f, 0f, 5f)));
        Assert.Equal(_rig.Cell(0, 0).bulletPosTarget!.Position.Y, item.Transform.Position.Y, 3);
    }

    /// <summary>
    /// An occupant that is not an arrow. It counts HoldStart calls, so a test can see that a touch
    /// opened it exactly once.
    /// </summary>
    private sealed class TestBox : BulletMerge
    {
        public int opened;

        public override bool isBullet() => false;

        public override void Init(int newLevel, GridElement newGridElement)
        {
            // Sets only the links to the cell and does not call the base Init, so the box needs no
            // arrow level or look.
            CurrentGridElement = newGridElement;
            gridTargetTransform = newGridElement.bulletPosTarget;
        }

        public override void HoldStart() => opened++;

        public override void HoldFailure()
        {
        }
    }
}
