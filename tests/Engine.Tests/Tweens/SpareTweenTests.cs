using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

/// <summary>
/// A killed tween (a punch, a scale) made anew in place of a new one must play exactly as the new one,
/// with nothing of its first life left (settings, callbacks, target, id, a from or relative end); a
/// tween something still drives is never taken.
/// </summary>
public sealed class SpareTweenTests : TweenFixture
{
    // The first life sets everything a later build could inherit by mistake.
    private static Tween FirstLife(Transform t, bool scale, List<string> log)
    {
        Tween made = scale
            ? Tweens.Scale(t, new Vector3(2f), 0.3f).From(true)
            : Tweens.PunchScale(t, new Vector3(0.7f), 0.3f, 3, 0.4f);
        return made.SetDelay(0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine).SetSnapping(true)
            .SetUpdate(TweenUpdate.Late).SetUnscaled(true).SetId("old")
            .OnStart(() => log.Add("old start")).OnComplete(() => log.Add("old complete")).OnKill(() => log.Add("old kill"));
    }

    private static Tween Tick(Transform t, bool scale, Tween? spare, List<string> log)
    {
        Tween made = scale
            ? Tweens.Scale(t, new Vector3(1.2f), 0.25f, spare as Vector3Tween)
            : Tweens.PunchScale(t, new Vector3(0.2f), 0.25f, 10, 1f, spare as PunchTween);
        return made.OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));
    }

    public enum Ending
    {
        Completed,
        KilledByTarget,
        KilledById,
        KilledJustNow,
        StillPlaying,
    }

    [Theory]
    [InlineData(false, Ending.Completed, true)]
    [InlineData(false, Ending.KilledByTarget, true)]
    [InlineData(false, Ending.KilledById, true)]
    // Killed between two frames, the tween is still in the loop's list until the next pass: not taken.
    [InlineData(false, Ending.KilledJustNow, false)]
    [InlineData(false, Ending.StillPlaying, false)]
    [InlineData(true, Ending.Completed, true)]
    [InlineData(true, Ending.KilledByTarget, true)]
    [InlineData(true, Ending.KilledJustNow, false)]
    [InlineData(true, Ending.StillPlaying, false)]
    public void ASpareTweenPlaysAsANewOne(bool scale, Ending ending, bool taken)
    {
        var oldLog = new List<string>();
        var first = NewTransform("first");
        var spare = FirstLife(first, scale, oldLog);
        Frames(ending == Ending.Completed ? 60 : 10);
        switch (ending)
        {
            case Ending.KilledByTarget:
                Tweens.Kill(first);
                Frames(1);
                break;
            case Ending.KilledById:
                Tweens.KillById("old");
                Frames(1);
                break;
            case Ending.KilledJustNow:
                spare.Kill();
                break;
        }

        oldLog.Clear();
        var reused = NewTransform("reused");
        reused.LocalScale = new Vector3(1.5f);
        var fresh = NewTransform("fresh");
        fresh.LocalScale = new Vector3(1.5f);
        var log = new List<string>();
        var freshLog = new List<string>();
        var made = Tick(reused, scale, spare, log);
        var reference = Tick(fresh, scale, null, freshLog);
        Assert.Equal(taken, ReferenceEquals(made, spare));
        Assert.Same(reused, made.Target);
        Assert.Null(made.Id);

        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            Assert.Equal(fresh.LocalScale, reused.LocalScale);
            Assert.Equal(reference.IsPlaying, made.IsPlaying);
        }

        Assert.Equal(new[] { "start", "complete" }, freshLog);
        Assert.Equal(freshLog, log);
        Assert.True(made.IsKilled);

        // The first life's callbacks, id and target are gone with it.
        if (taken)
        {
            Assert.Empty(oldLog);
        }

        Assert.Equal(0, Tweens.KillById("old") - (ending == Ending.StillPlaying ? 1 : 0));
        Assert.Empty(Problems);
    }
}
