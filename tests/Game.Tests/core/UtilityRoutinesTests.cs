using Fletchline.Engine;

namespace Fletchline.Game.Tests.Core;

public sealed class UtilityRoutinesTests : CoreFixture
{
    private static int _fired;

    public UtilityRoutinesTests()
        : base(new CoreScenes(() => { }, () => new SceneObject("timer").AddComponent<UtilityRoutines>()))
    {
        _fired = 0;
    }

    [Fact]
    public void ZeroDelayCallsInsideTheCallAndTinyDelayWaitsAFrame()
    {
        var timer = Make<UtilityRoutines>();
        int calls = 0;
        Assert.Null(timer.DelayedCall(0f, () => calls++));
        Assert.Equal(1, calls);

        Assert.NotNull(timer.DelayedCall(0.0001f, () => calls++));
        Assert.Equal(1, calls);
        Frames(1);
        Assert.Equal(2, calls);

        // A missing callback is skipped.
        timer.DelayedCall(0f, null);
        timer.DelayedCall(0.1f, null);
        Frames(10);
    }

    private static void Call(UtilityRoutines timer, bool keepHandle, float delay, CustomDelegate callback)
    {
        if (keepHandle)
        {
            timer.DelayedCall(delay, callback);
        }
        else
        {
            timer.After(delay, callback);
        }
    }

    // Calls run in bodies (and, without a handle for the caller, handles) kept for later calls: one made
    // inside a callback, one after a stopped call and a real-time one each wait their own delay and call
    // their own callback, and a stopped one never fires.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachCallWaitsItsOwnDelayWhateverCallCameBefore(bool keepHandle)
    {
        var timer = Make<UtilityRoutines>();
        var fired = new Dictionary<string, int>();
        int frame = 0;
        Call(timer, keepHandle, 0.1f, () =>
        {
            fired["a"] = frame;
            Call(timer, keepHandle, 0.5f, () => fired["b"] = frame);
        });
        timer.DelayedCall(0.2f, () => fired["stopped"] = frame)!.Stop();
        for (frame = 1; frame <= 90; frame++)
        {
            Rt.Frame(Dt);
            if (frame == 20)
            {
                if (keepHandle)
                {
                    timer.DelayedCallRealtime(0.25f, () => fired["c"] = frame);
                }
                else
                {
                    timer.AfterRealtime(0.25f, () => fired["c"] = frame);
                }

                Call(timer, keepHandle, 0.05f, () => fired["d"] = frame);
            }
        }

        Assert.False(fired.ContainsKey("stopped"));
        Assert.InRange(fired["a"], 5, 7);
        Assert.InRange(fired["b"] - fired["a"], 29, 31);
        Assert.InRange(fired["c"], 34, 36);
        Assert.InRange(fired["d"], 22, 24);
    }

    // The handle a caller was given stays that call's: stopping it once the call fired (or was stopped)
    // stops none of the later calls, which run in the timer's own handles.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHandleACallerHoldsIsNeverUsedForALaterCall(bool stoppedFirst)
    {
        var timer = Make<UtilityRoutines>();
        int kept = 0, later = 0;
        var handle = timer.DelayedCall(0.05f, () => kept++)!;
        if (stoppedFirst)
        {
            handle.Stop();
        }

        Frames(10);
        for (int i = 0; i < 3; i++)
        {
            timer.After(0.1f + (0.05f * i), () => later++);
        }

        handle.Stop();
        Frames(20);
        Assert.Equal(stoppedFirst ? 0 : 1, kept);
        Assert.Equal(3, later);
    }

    // A caller that hands its own last handle back runs its next call in it once the last one is over
    // (fired or stopped); a handle still waiting is left to its call, and the new call gets its own.
    [Theory]
    [InlineData("fired", true)]
    [InlineData("stopped", true)]
    [InlineData("waiting", false)]
    public void ACallersOwnHandleRunsItsNextCallOnceTheLastIsOver(string last, bool taken)
    {
        var timer = Make<UtilityRoutines>();
        int first = 0, second = 0, others = 0;
        var handle = timer.DelayedCall(0.05f, () => first++)!;
        if (last == "stopped")
        {
            handle.Stop();
        }

        if (last != "waiting")
        {
            Frames(10);
        }

        timer.After(0.1f, () => others++);
        var again = timer.DelayedCall(0.1f, () => second++, handle)!;
        Assert.Equal(taken, ReferenceEquals(handle, again));
        Frames(20);
        Assert.Equal(last == "stopped" ? 0 : 1, first);
        Assert.Equal((1, 1), (second, others));
        Assert.False(again.IsRunning);
    }

    [Fact]
    public void CallPendingAtReloadNeverFiresAndTheSingletonFindsTheNewTimer()
    {
        Rt.LoadSceneNow(1);
        var first = Singleton<UtilityRoutines>.I;
        Assert.NotNull(first);
        first!.DelayedCall(0.5f, () => _fired++);
        Scenes.Load(1);
        Frames(60);
        Assert.Equal(0, _fired);

        var second = Singleton<UtilityRoutines>.I;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first == null);
    }

    [Fact]
    public void ScaledDelayStretchesWithSlowMotionButRealTimeDelayDoesNot()
    {
        var timer = Make<UtilityRoutines>();
        GameTime.TimeScale = 0.05f;
        int scaledFrame = -1, realFrame = -1, frame = 0;
        timer.DelayedCall(0.6f, () => scaledFrame = frame);
        timer.DelayedCallRealtime(0.6f, () => realFrame = frame);
        for (frame = 1; frame <= 800 && scaledFrame < 0; frame++)
        {
            Rt.Frame(Dt);
        }

        // 0.6 s of game time at 0.05 is 12 s, i.e. 720 frames; 0.6 s real is 36 frames.
        Assert.InRange(scaledFrame, 719, 721);
        Assert.InRange(realFrame, 35, 37);
    }

    [Fact]
    public void WaitUntilCallsOnceWhenTheConditionHolds()
    {
        var timer = Make<UtilityRoutines>();
        bool open = false;
        int calls = 0;
        timer.WaitUntil(() => open, () => calls++);
        Frames(5);
        Assert.Equal(0, calls);
        open = true;
        Frames(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void StopAllDropsPendingCalls()
    {
        var timer = Make<UtilityRoutines>();
        int calls = 0;
        timer.DelayedCall(0.1f, () => calls++);
        timer.WaitUntil(() => true, () => calls++);
        timer.StopAll();
        Frames(20);
        Assert.Equal(0, calls);
    }
}
