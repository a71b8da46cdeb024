/*
 * Tests two ways of playing mesh flipbooks: an animation that enables one child renderer at a
 * time, and a broadcaster that hands the current mesh of a sequence to its subscribed slaves. The
 * helpers build either kind on an inactive object and fill in its fields before it is enabled.
 * Tests then step frames of a known length and compare the frame shown, or the broadcaster's
 * running counter, with rate × time. Invalid setups must leave a warning and not disturb the rest.
 */
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

public sealed class FlipbookTests : EffectsFixture
{
    private static Mesh NewMesh(string name) => new() { Name = name };

    /// <summary>
    /// Returns the flipbook inactive, with only frame 0 enabled. The caller activates it, so it
    /// starts with its meshes and rate already set; zero frames or a zero rate can be passed to
    /// test refusal.
    /// </summary>
    private static FlipbookAnimation Flipbook(int frames, float fps = 30f, SceneObject? holder = null)
    {
        var obj = holder ?? new SceneObject("Flipbook");
        obj.SetActive(false);
        var book = obj.AddComponent<FlipbookAnimation>();
        book.fps = fps;
        book.meshes = new MeshRenderer?[frames];
        for (int k = 0; k < frames; k++)
        {
            var frame = new SceneObject("F" + k);
            frame.Transform.SetParent(obj.Transform, false);
            book.meshes[k] = frame.AddComponent<MeshRenderer>();
            book.meshes[k]!.Enabled = k == 0;
        }

        return book;
    }

    /// <summary>
    /// Gives the index of the enabled frame, or -1 if none is enabled, and fails the test when a
    /// second one is enabled as well.
    /// </summary>
    private static int Shown(FlipbookAnimation book)
    {
        int shown = -1;
        for (int k = 0; k < book.meshes.Length; k++)
        {
            if (book.meshes[k]!.Enabled)
            {
                Assert.Equal(-1, shown);
                shown = k;
            }
        }

        return shown;
    }

    private void Frames60(int n)
    {
        for (int k = 0; k < n; k++)
        {
            Rt.Frame(1f / 60f);
        }
    }

    [Fact]
    public void AFlipbookShowsOneFrameAtATimeAtItsRateAndRestartsWhenEnabledAgain()
    {
        var book = Flipbook(4);
        book.SceneObject.SetActive(true);
        var seen = new List<int> { Shown(book) };
        // At 30 fps a flipbook frame lasts two frames of 1/60 s, so four rounds go through 1, 2, 3
        // and back to 0.
        for (int k = 0; k < 4; k++)
        {
            Frames60(2);
            seen.Add(Shown(book));
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, seen);

        // Stopping on frame 2 makes the restart visible: a flipbook that merely resumed would
        // still show 2.
        Frames60(4);
        Assert.Equal(2, Shown(book));
        book.SceneObject.SetActive(false);
        book.SceneObject.SetActive(true);
        Assert.Equal(0, Shown(book));
    }

    [Fact]
    public void StatesSwitchOnlyToAnotherExistingStateAndNewRatesWaitForTheNextStart()
    {
        var manager = new SceneObject("Prop").AddComponent<FlipbookStateManager>();
        var calm = Flipbook(2);
        var blaze = Flipbook(2);
        calm.SceneObject.SetActive(true);
        manager.flipbookAnimations = new SceneObject?[] { calm.SceneObject, blaze.SceneObject };

        // State 0 is already showing, and 2 and -1 lie outside the two entries, so calm stays
        // active. The three calls together leave one warning.
        manager.SetAnimationState(0);
        manager.SetAnimationState(2);
        manager.SetAnimationState(-1);
        Assert.True(calm.SceneObject.ActiveSelf);
        Assert.False(blaze.SceneObject.ActiveSelf);
        Assert.Single(Warnings);

        // The running flipbook still changes after two frames of 1/60 s. Blaze starts after the
        // change, so at 15 fps it needs four.
        manager.SetAnimationRates(15);
        Frames60(2);
        Assert.Equal(1, Shown(calm)); // still 30 fps

        manager.SetAnimationState(1);
        Assert.False(calm.SceneObject.ActiveSelf);
        Assert.Equal(0, Shown(blaze));
        Frames60(2);
        Assert.Equal(0, Shown(blaze)); // 15 fps now
        Frames60(2);
        Assert.Equal(1, Shown(blaze));
    }

    [Fact]
    public void AFlipbookWithoutFramesOrRateIsRefusedAndTheOthersPlay()
    {
        var empty = Flipbook(0);
        var still = Flipbook(2, fps: 0f);
        var good = Flipbook(2);
        empty.SceneObject.SetActive(true);
        still.SceneObject.SetActive(true);
        good.SceneObject.SetActive(true);
        Frames60(2);
        Assert.Equal(1, Shown(good));
        Assert.Equal(2, Warnings.Count);
        Assert.Contains(Warnings, w => w.Contains("'meshes'", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("'fps'", StringComparison.Ordinal));
    }

    private (FlipbookBroadcaster Clock, FlipbookSlave Slave) Broadcast(int fps, params Mesh[] frames) =>
        Broadcast(fps, new FlipbookBroadcaster.FlipbookAnimationBroadcastable { frameMeshes = frames });

    /// <summary>
    /// The clock is enabled only after its rate and sequences are set. The returned slave follows
    /// sequence 0 unless the caller changes its index before the first step.
    /// </summary>
    private (FlipbookBroadcaster Clock, FlipbookSlave Slave) Broadcast(int fps, params FlipbookBroadcaster.FlipbookAnimationBroadcastable[] sequences)
    {
        var obj = new SceneObject("Clock");
        obj.SetActive(false);
        var clock = obj.AddComponent<FlipbookBroadcaster>();
        clock.FPS = fps;
        clock.flipbookAnimations = sequences;
        obj.SetActive(true);
        return (clock, Slave(0));
    }

    /// <summary>
    /// The index and renderer are set after the component is added to an active object, so callers
    /// step at least one frame before expecting a mesh.
    /// </summary>
    private static FlipbookSlave Slave(int sequence)
    {
        var obj = new SceneObject("Prop");
        var slave = obj.AddComponent<FlipbookSlave>();
        slave.animationIndex = sequence;
        slave.meshFilter = obj.AddComponent<MeshRenderer>();
        return slave;
    }

    [Fact]
    public void ABroadcasterKeepsItsRateAtAFrameRateItDoesNotDivide()
    {
        var (clock, _) = Broadcast(30, NewMesh("a"), NewMesh("b"));
        Steps(1);
        int start = clock.currentFrameIndex;
        // A step of 0.02 s is shorter than the 1/30 s frame. A clock that dropped the leftover
        // time would advance every second step and reach 25, not 30; the range leaves room for a
        // frame still in progress.
        Steps(50); // one second at 50 frames per second
        Assert.InRange(clock.currentFrameIndex - start, 29, 30);
        Steps(100);
        Assert.InRange(clock.currentFrameIndex - start, 89, 90);
    }

    [Fact]
    public void AHitchStepsSeveralFramesAtOnceAndASequenceOnTheSameFrameIsNotTouched()
    {
        var (clock, slave) = Broadcast(30, NewMesh("a"), NewMesh("b"), NewMesh("c"));
        // Three steps are 0.06 s, or 1.8 frames at 30 fps, so the counter stands at 1.
        Steps(3);
        var record = clock.flipbookAnimations[0];
        Assert.Equal(1, clock.currentFrameIndex);
        var mesh = slave.meshFilter!.Mesh;
        // Clearing the mesh by hand exposes any write: it stays null only if the broadcaster
        // leaves the slave alone.
        slave.meshFilter.Mesh = null;
        // With the leftover time cleared, 0.11 s holds three whole frames (3.3), taking the
        // counter from 1 to 4. In a sequence of three, 4 is frame 1 again, so there is nothing to
        // hand out.
        clock.timeCounter = 0f;
        Rt.Frame(0.11f);
        Assert.Equal(4, clock.currentFrameIndex);
        Assert.Equal(1, record.lastFrame);
        Assert.Null(slave.meshFilter.Mesh);

        // The counter wraps from 99999 to 0: 99999 and 0 are the same frame of a sequence of three.
        clock.currentFrameIndex = 99998;
        clock.SetNextFrame(1);
        Assert.Equal(0, record.lastFrame);
        slave.meshFilter.Mesh = null;
        clock.SetNextFrame(1);
        Assert.Equal(0, clock.currentFrameIndex);
        Assert.Null(slave.meshFilter.Mesh);
        // The mesh read before clearing proves that the slave had been served, so the nulls above
        // are not those of a slave that never subscribed.
        Assert.NotNull(mesh);
    }

    [Fact]
    public void SlavesGetTheCurrentMeshWhenTheySubscribeAndDestroyedOnesAreDropped()
    {
        var only = NewMesh("only");
        var (clock, first) = Broadcast(30, only);
        Steps(5);
        Assert.Same(only, first.meshFilter!.Mesh);

        // A sequence of one mesh has no frame change to deliver it later, so a late slave can only
        // get it on subscribing.
        var late = Slave(0);
        Steps(1);
        Assert.Same(only, late.meshFilter!.Mesh);

        // Slaves made from here on register with this second clock: its own and the one about to
        // be destroyed, hence two.
        var (multi, _) = Broadcast(30, NewMesh("a"), NewMesh("b"));
        var gone = Slave(0);
        Steps(1);
        Assert.Equal(2, multi.flipbookAnimations[0].slaves.Count);
        EngineObject.DestroyImmediate(gone.SceneObject);
        // Three steps cover 1.8 frames, so the clock changes frame at least once after the slave
        // is destroyed.
        Steps(3);
        Assert.Single(multi.flipbookAnimations[0].slaves);
        Assert.NotNull(clock);
    }

    [Fact]
    public void ASequenceWithoutFramesIsSkippedWithOneLineAndAnUnknownSequenceIsRefused()
    {
        var (_, slave) = Broadcast(
            30,
            new FlipbookBroadcaster.FlipbookAnimationBroadcastable(),
            new FlipbookBroadcaster.FlipbookAnimationBroadcastable { frameMeshes = new[] { NewMesh("a"), NewMesh("b") } });
        var stray = Slave(7);
        // The index is changed before the first step, so the slave registers with the sequence
        // that has meshes and shows that the empty one ahead of it does not stop the clock.
        slave.animationIndex = 1;
        Steps(10);
        Assert.NotNull(slave.meshFilter!.Mesh);
        Assert.Null(stray.meshFilter!.Mesh);
        Assert.Contains(Warnings, w => w.Contains("flipbookAnimations[0].frameMeshes", StringComparison.Ordinal));
        Assert.Contains(Warnings, w => w.Contains("sequence 7", StringComparison.Ordinal));
    }
}
