using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

/// <summary>
/// A killed punch made anew in place of a new one must play exactly as the new one, with nothing of
/// its first life left (settings, callbacks, target, id); a punch something still drives is never taken.
/// </summary>
public sealed class SparePunchTests : TweenFixture
{
    // The first life sets everything a later build could inherit by mistake.
    private static PunchTween FirstLife(Transform t, List<string> log) =>
        Tweens.PunchScale(t, new Vector3(0.7f), 0.3f, 3, 0.4f)
            .SetDelay(0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine).SetSnapping(true)
            .SetUpdate(TweenUpdate.Late).SetUnscaled(true).SetId("old")
            .OnStart(() => log.Add("old start")).OnComplete(() => log.Add("old complete")).OnKill(() => log.Add("old kill"));

    private static PunchTween Tick(Transform t, PunchTween? spare, List<string> log) =>
        Tweens.PunchScale(t, new Vector3(0.2f), 0.25f, 10, 1f, spare)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));

    public enum Ending
    {
        Completed,
        KilledByTarget,
        KilledById,
        KilledJustNow,
        StillPlaying,
    }

    [Theory]
    [InlineData(Ending.Completed, true)]
    [InlineData(Ending.KilledByTarget, true)]
    [InlineData(Ending.KilledById, true)]
    // Killed between two frames, the punch is still in the loop's list until the next pass: not taken.
    [InlineData(Ending.KilledJustNow, false)]
    [InlineData(Ending.StillPlaying, false)]
    public void ASparePunchPlaysAsANewOne(Ending ending, bool taken)
    {
        var oldLog = new List<string>();
        var first = NewTransform("first");
        var spare = FirstLife(first, oldLog);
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
        var made = Tick(reused, spare, log);
        var reference = Tick(fresh, null, freshLog);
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
