using System.Collections;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

public sealed class RoutineTests : EngineFixture
{
    private sealed class Host : Component
    {
    }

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
        Assert.Equal(new[] { "outer", "inner" }, log);
        Frames(1);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, log);
    }

    private static IEnumerator EveryFrame(List<string> order, string tag, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return null;
            order.Add(tag);
        }
    }

    [Fact]
    public void ARestartedHandleResumesAfterTheRoutinesStartedBeforeIt()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var order = new List<string>();
        host.StartRoutine(EveryFrame(order, "a", 10));
        var b = host.StartRoutine(EveryFrame(order, "b", 1));
        Frames(2);
        Assert.False(b.IsRunning);

        host.StartRoutine(EveryFrame(order, "c", 10));
        var again = host.StartRoutine(EveryFrame(order, "b", 2), b);
        Assert.Same(b, again);
        Assert.True(again.IsRunning);

        order.Clear();
        Frames(3);
        Assert.Equal(new[] { "a", "c", "b", "a", "c", "b", "a", "c" }, order);
        Assert.False(again.IsRunning);
    }

    // A handle still running, done this frame (still in the run list), or another owner's is never
    // taken over: a run still going on goes on, and the new one gets a handle of its own.
    [Theory]
    [InlineData("running")]
    [InlineData("done this frame")]
    [InlineData("other owner")]
    public void AHandleStillInUseIsNotTakenOver(string state)
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var other = new SceneObject("o").AddComponent<Host>();
        var order = new List<string>();
        var old = state switch
        {
            "running" => host.StartRoutine(EveryFrame(order, "old", 5)),
            "done this frame" => host.StartRoutine(Tagged(order, "old", Wait.EndOfFrame)),
            _ => other.StartRoutine(EveryFrame(order, "old", 1)),
        };
        if (state == "done this frame")
        {
            // Ended at the end-of-frame point: out of the list only at the next frame's compaction.
            Runtime.FinishFrame();
            Assert.False(old.IsRunning);
        }
        else if (state == "other owner")
        {
            Frames(2);
        }

        order.Clear();
        var fresh = host.StartRoutine(EveryFrame(order, "new", 1), old);
        Assert.NotSame(old, fresh);
        Frames(2);
        Assert.Equal(state == "running" ? new[] { "old", "new", "old" } : new[] { "new" }, order);
        Assert.Equal(state == "running", old.IsRunning);
    }

    private static IEnumerator Tagged(List<string> order, string tag, object? wait)
    {
        yield return wait;
        order.Add(tag);
    }
}
