/*
 * Checks how a tween sequence places its children and callbacks on one timeline and plays them:
 * order, start values, delays, loops, nesting, killing and completing. Each test builds a
 * sequence, advances it with Frames and compares positions, counters or a log of callbacks. A
 * default frame is 1/64 second, so 16 frames make 0.25 seconds, and the frame counts are chosen to
 * land on or halfway between timeline points.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

public sealed class SequenceTests : TweenFixture
{
    /// <summary>
    /// By time: A runs from 0 to 0.1, B from 0.1 to 0.2 and C from 0.1 to 0.25. At 0.1, A finishes
    /// first, then the callback appended after it runs, and only then do B and C start.
    /// </summary>
    private static readonly string[] TimelineOrder =
    {
        "seq start", "at 0", "A start", "at 0.05", "A done", "after A", "B start", "C start", "B done", "C done", "seq done",
    };

    /// <summary>
    /// Join starts C together with B instead of after it, so the longer C sets the end at 0.1 +
    /// 0.15 = 0.25. The callback inserted at 0.05 is added last but must run in the middle of A.
    /// </summary>
    private TweenSequence BuildTimeline(List<string> log, Transform a, Transform b, Transform c) =>
        Tweens.NewSequence()
            .OnStart(() => log.Add("seq start"))
            .AppendCallback(() => log.Add("at 0"))
            .Append(Tweens.Move(a, Vector3.One, 0.1f).OnStart(() => log.Add("A start")).OnComplete(() => log.Add("A done")))
            .AppendCallback(() => log.Add("after A"))
            .Append(Tweens.Scale(b, 2f, 0.1f).OnStart(() => log.Add("B start")).OnComplete(() => log.Add("B done")))
            .Join(Tweens.Scale(c, 3f, 0.15f).OnStart(() => log.Add("C start")).OnComplete(() => log.Add("C done")))
            .InsertCallback(0.05f, () => log.Add("at 0.05"))
            .OnComplete(() => log.Add("seq done"));

    /// <summary>
    /// The second row crosses the whole 0.25 seconds in a single step of 0.3, so the order must
    /// come from timeline positions and not from the frame in which things fall due.
    /// </summary>
    [Theory]
    [InlineData(1f / 64f, 30)]
    [InlineData(0.3f, 1)]
    public void CallbacksRunInTimelineOrderWhateverTheStep(float dt, int frames)
    {
        var log = new List<string>();
        var a = NewTransform("a");
        var b = NewTransform("b");
        var c = NewTransform("c");
        var seq = BuildTimeline(log, a, b, c);
        Assert.Equal(0.25f, seq.Duration, 5);

        Frames(frames, dt);

        Assert.Equal(TimelineOrder, log);
        Assert.Equal(Vector3.One, a.Position);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        Assert.Equal(new Vector3(3f), c.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void ATweenAppendedAfterAnotherStartsFromWhereTheFirstLeftIt()
    {
        var t = NewTransform();
        Tweens.NewSequence()
            .Append(Tweens.MoveX(t, 4f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Append(Tweens.MoveX(t, 0f, 0.25f).SetEase(Ease.Linear));

        Frames(16);
        Assert.Equal(4f, t.Position.X, 4);
        Frames(16);
        Assert.Equal(4f, t.Position.X, 4);
        Frames(8);
        // Halfway from 4 back to 0. Had the last tween taken its start value when the sequence was
        // built, it would run from 0 to 0 and never show 2.
        Assert.Equal(2f, t.Position.X, 4);
    }

    [Fact]
    public void PrependIntervalDelaysEveryItem()
    {
        float v = 0f;
        var seq = Tweens.NewSequence()
            .Append(Tweens.Value(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.Linear))
            .PrependInterval(0.25f);
        Assert.Equal(0.5f, seq.Duration, 5);
        Frames(16);
        // The prepended interval moves the tween to 0.25–0.5, so nothing has been written yet when
        // the interval ends.
        Assert.Equal(0f, v);
        Frames(8);
        Assert.Equal(0.5f, v, 4);
    }

    [Fact]
    public void ALoopingSequenceReplaysItsChildrenAndCallbacks()
    {
        var t = NewTransform();
        int calls = 0;
        int loops = 0;
        Tweens.NewSequence()
            .AppendCallback(() => calls++)
            .Append(Tweens.MoveX(t, 1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(3, LoopType.Restart)
            .OnStepComplete(() => loops++);

        Frames(16 + 8); // into the second loop
        // 24 frames are 0.375 seconds, halfway through the second loop. Without a rewind to 0 at
        // the loop's start, X would stay at 1.
        Assert.Equal(0.5f, t.Position.X, 4);
        Frames(100);
        Assert.Equal(3, calls);
        // The last loop counts as a completed step too, so three loops give three calls.
        Assert.Equal(3, loops);
        Assert.Equal(1f, t.Position.X, 4);
    }

    [Fact]
    public void AYoyoSequencePlaysItsChildrenBackward()
    {
        var t = NewTransform();
        Tweens.NewSequence().Append(Tweens.MoveX(t, 2f, 0.5f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        Frames(48);
        // At 0.75 seconds the first leg has reached 2 and the second is halfway back.
        Assert.Equal(1f, t.Position.X, 4);
        Frames(40);
        Assert.Equal(0f, t.Position.X, 4);
    }

    [Fact]
    public void NestedSequencesRunInsideTheirParent()
    {
        var log = new List<string>();
        // Built on its own and then appended; if it also kept running independently, "inner" could
        // be logged a second time.
        var inner = Tweens.NewSequence().AppendInterval(0.1f).AppendCallback(() => log.Add("inner"));
        Tweens.NewSequence().AppendCallback(() => log.Add("outer 0")).Append(inner).AppendCallback(() => log.Add("outer end"));
        Frames(1, 0.3f);
        Assert.Equal(new[] { "outer 0", "inner", "outer end" }, log);
    }

    [Fact]
    public void KillingASequenceStopsItsChildrenAndCompletingItFinishesThem()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var killed = Tweens.NewSequence().Append(Tweens.MoveX(a, 5f, 1f));
        var completed = Tweens.NewSequence().Append(Tweens.MoveX(b, 5f, 1f)).Append(Tweens.MoveY(b, 2f, 1f));
        Frames(8);
        float x = a.Position.X;
        killed.Kill();
        // Both children must reach their ends, including the Y move, which has not begun after 8
        // frames.
        completed.Complete();
        Frames(30);

        Assert.Equal(x, a.Position.X);
        Assert.Equal(new Vector3(5f, 2f, 0f), b.Position);
        // A killed sequence and a completed one must both leave the active list, along with their
        // children.
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
