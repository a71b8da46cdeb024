/*
 * Checks how routines started on a component advance: which point of the frame resumes them, how
 * nested enumerators unwind, and when a handle can be run again. Each test starts small iterators
 * that append tags to a list, drives the engine frame by frame, then compares the list with the
 * expected order. StartRoutine runs an iterator up to its first wait before it returns, and the
 * frame counts in these tests rest on that.
 */
using System.Collections;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

public sealed class RoutineTests : EngineFixture
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Logs "begin" once and "after" for each wait that ends, so a short log tells at which wait
    /// the routine stopped.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("begin");
        foreach (var w in waits)
        {
            yield return w;
            log.Add("after");
        }
    }

    [Fact]
    public void ARoutineRunsSynchronouslyToItsFirstWait()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        // The array is spelled out because a lone null would be taken as the params array itself,
        // and the foreach over it would throw.
        var r = host.StartRoutine(Steps(log, new object?[] { null }));
        Assert.Equal(new[] { "begin" }, log);
        Assert.True(r.IsRunning);

        Frames(1);
        Assert.Equal(new[] { "begin", "after" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void DeactivatingTheOwnerStopsItsRoutinesForGood()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartRoutine(Steps(log, new object?[] { null, null }));
        host.SceneObject.SetActive(false);
        // Switching the owner back on must not revive the routine. Three frames are more than its
        // two waits need, so a surviving one would have logged "after".
        host.SceneObject.SetActive(true);
        Frames(3);
        Assert.Equal(new[] { "begin" }, log);
        Assert.False(r.IsRunning);
    }

    public static TheoryData<string, float, float> TimedWaits => new()
    {
        // wait kind, seconds, expected real seconds at time scale 0.05
        { "scaled", 0.6f, 12f },
        { "real", 0.6f, 0.6f },
    };

    /// <summary>
    /// At scale 0.05 a scaled wait of 0.6 s takes 0.6 / 0.05 = 12 real seconds, or 720 frames of
    /// 1/60 s, while the real one takes 36 frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void ScaledWaitsStretchWithTheTimeScaleAndRealOnesDoNot(string kind, float seconds, float expectedReal)
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        Runtime.Clock.TimeScale = 0.05f;
        object wait = kind == "scaled" ? new WaitSeconds(seconds) : new WaitRealSeconds(seconds);
        host.StartRoutine(Steps(log, wait));

        const float dt = 1f / 60f;
        int frames = 0;
        // The start already logged "begin", so a count of 2 means the wait is over. The cap of
        // 10,000 frames, about 167 seconds, makes a wait that never ends fail the range check
        // below instead of looping forever.
        while (log.Count < 2 && frames < 10_000)
        {
            Runtime.Frame(dt);
            frames++;
        }

        Assert.InRange(frames * dt, expectedReal - 0.02f, expectedReal + 0.02f);
    }

    [Fact]
    public void EachWaitKindResumesAtItsPointOfTheFrame()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var order = new List<string>();
        bool flag = false;
        host.StartRoutine(Tagged(order, "frame", null));
        host.StartRoutine(Tagged(order, "physics", Wait.PhysicsStep));
        host.StartRoutine(Tagged(order, "end", Wait.EndOfFrame));
        host.StartRoutine(Tagged(order, "until", new WaitUntil(() => flag)));
        var inner = host.StartRoutine(Tagged(order, "inner", new WaitSeconds(0.05f)));
        host.StartRoutine(Tagged(order, "awaits-inner", inner));

        // The first frame's end-of-frame point is still ahead.
        Runtime.FinishFrame();
        Assert.Equal(new[] { "end" }, order);

        Runtime.Frame(0.02f);
        Assert.Equal(new[] { "end", "physics", "frame" }, order);

        flag = true;
        // Four more frames bring the time run to 0.1 s, past the 0.05 s of the inner wait. The
        // condition already holds in the first of them, which puts "until" ahead of "inner".
        Frames(4, 0.02f);
        Assert.Equal(new[] { "end", "physics", "frame", "until", "inner", "awaits-inner" }, order);
    }

    [Fact]
    public void NestedEnumeratorsRunToTheirEndBeforeTheOuterOneGoesOn()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("outer done");
        }

        host.StartRoutine(Outer());
        // The nested enumerator starts within the same StartRoutine call. Later one frame ends
        // both, as the outer one goes on in the frame its nested one finishes.
        Assert.Equal(new[] { "outer", "inner" }, log);
        Frames(1);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, log);
    }

    /// <summary>
    /// Goes one level deeper per frame, then unwinds without further waits. With depth 3, "in 1" is
    /// logged at the start, "in 2" and "in 3" in frames 1 and 2, and "out 3", "out 2", "out 1"
    /// together in frame 3.
    /// </summary>
    private static IEnumerator Nest(List<string> log, int level, int depth)
    {
        log.Add("in " + level);
        yield return null;
        if (level < depth)
        {
            yield return Nest(log, level + 1, depth);
        }

        log.Add("out " + level);
    }

    // Nesting kept at any depth: each level runs to its end before the one it nested from goes on, and a
    // handle stopped deep inside and run again holds nothing of the levels it was stopped in.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void NestingAnyDepthUnwindsInOrderAndAStoppedHandleRunsAgainClean(int depth)
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var handle = host.StartRoutine(Nest(log, 1, depth));
        Frames(depth + 1);
        var expected = Enumerable.Range(1, depth).Select(k => "in " + k)
            .Concat(Enumerable.Range(1, depth).Reverse().Select(k => "out " + k));
        Assert.Equal(expected, log);
        Assert.False(handle.IsRunning);

        log.Clear();
        handle = host.StartRoutine(Nest(log, 1, depth), handle);
        // After depth - 1 frames the deepest level has logged its entry and stands at its wait, so
        // Stop comes while the whole nest is still open.
        Frames(depth - 1);
        Assert.Equal("in " + depth, log[^1]);
        handle.Stop();
        log.Clear();
        var again = host.StartRoutine(Steps(log, null, null), handle);
        Assert.Same(handle, again);
        Frames(depth + 3);
        Assert.Equal(new[] { "begin", "after", "after" }, log);
    }

    /// <summary>
    /// Tags on resume and not on start, so the first tag comes one frame after the start and the
    /// routine ends in the frame of its last tag.
    /// </summary>
    private static IEnumerator EveryFrame(List<string> order, string tag, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return null;
            order.Add(tag);
        }
    }

    // A handle whose run is over is run again in place, wherever it stands: done frames ago (out of the
    // run list), done or stopped this very frame (still listed at its old place), or prepared ahead and
    // never run.
    [Theory]
    [InlineData("done")]
    [InlineData("done this frame")]
    [InlineData("stopped this frame")]
    [InlineData("prepared")]
    public void ARestartedHandleResumesAfterTheRoutinesStartedBeforeIt(string state)
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var order = new List<string>();
        host.StartRoutine(EveryFrame(order, "a", 10));
        var b = state switch
        {
            "done" => host.StartRoutine(EveryFrame(order, "b", 1)),
            "done this frame" => host.StartRoutine(Tagged(order, "b", Wait.EndOfFrame)),
            "prepared" => host.PrepareRoutine(),
            _ => host.StartRoutine(EveryFrame(order, "b", 10)),
        };
        host.StartRoutine(EveryFrame(order, "c", 10));
        Frames(2);
        if (state == "done this frame")
        {
            // Runs b once more and closes the frame at once, so that it finishes in the current
            // frame and not in an earlier one as in the "done" case.
            host.StartRoutine(Tagged(order, "b", Wait.EndOfFrame), b);
            Runtime.FinishFrame();
        }
        else if (state == "stopped this frame")
        {
            b.Stop();
        }

        Assert.False(b.IsRunning);
        host.StartRoutine(EveryFrame(order, "d", 10));
        var again = host.StartRoutine(EveryFrame(order, "b", 2), b);
        Assert.Same(b, again);
        Assert.True(again.IsRunning);

        order.Clear();
        Frames(3);
        // b was first listed between a and c, but its new run comes after d, the last one started
        // before the restart. It has two frames to run, so the third round is without it.
        Assert.Equal(new[] { "a", "c", "d", "b", "a", "c", "d", "b", "a", "c", "d" }, order);
        Assert.False(again.IsRunning);
    }

    private static IEnumerator WaitFor(List<string> order, Routine other)
    {
        yield return other;
        order.Add("waiter");
    }

    // A handle still running, another owner's (run or only prepared), one a routine waits on (the wait must end as it would
    // have), or one restarted from inside its own step is never taken over: the new run gets a handle
    // of its own.
    [Theory]
    [InlineData("running")]
    [InlineData("other owner")]
    [InlineData("prepared by another")]
    [InlineData("awaited")]
    [InlineData("own step")]
    public void AHandleStillInUseIsNotTakenOver(string state)
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var other = new SceneObject("o").AddComponent<Host>();
        var order = new List<string>();
        Routine? fresh = null;
        Routine? old = null;
        IEnumerator RestartsItself()
        {
            // This wait lets StartRoutine return and old be assigned before the code below reads
            // it.
            yield return null;
            old!.Stop();
            fresh = host.StartRoutine(EveryFrame(order, "new", 1), old);
            // Stop does not cut off the step that is under way, so "old" is still logged, a frame
            // ahead of "new".
            order.Add("old");
        }

        switch (state)
        {
            case "running":
                old = host.StartRoutine(EveryFrame(order, "old", 5));
                break;
            case "other owner":
                old = other.StartRoutine(EveryFrame(order, "old", 1));
                Frames(2);
                break;
            case "prepared by another":
                old = other.PrepareRoutine();
                break;
            case "awaited":
                old = host.StartRoutine(EveryFrame(order, "old", 5));
                host.StartRoutine(WaitFor(order, old));
                // Stopping a routine also ends the wait on it, so the waiter is expected to resume
                // in the next frame, ahead of the new run's first tag.
                old.Stop();
                break;
            default:
                old = host.StartRoutine(RestartsItself());
                break;
        }

        order.Clear();
        if (state != "own step")
        {
            fresh = host.StartRoutine(EveryFrame(order, "new", 1), old);
        }

        Frames(2);
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        var expected = state switch
        {
            "running" => new[] { "old", "new", "old" },
            "awaited" => new[] { "waiter", "new" },
            "own step" => new[] { "old", "new" },
            _ => new[] { "new" },
        };
        Assert.Equal(expected, order);
        Assert.Equal(state == "running", old.IsRunning);
    }

    /// <summary>
    /// Logs only once the wait has ended, so the list shows the order of resuming and not of
    /// starting.
    /// </summary>
    private static IEnumerator Tagged(List<string> order, string tag, object? wait)
    {
        yield return wait;
        order.Add(tag);
    }
}
