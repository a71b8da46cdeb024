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

    private static IEnumerator Tagged(List<string> order, string tag, object? wait)
    {
        yield return wait;
        order.Add(tag);
    }
}
