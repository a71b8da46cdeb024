using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

/// <summary>
/// A tween made ahead and shelved must, when first played, do exactly what a new tween made at that
/// moment does (values frame by frame, callbacks, its place after the tweens made before it), and
/// until then be nowhere: untouched by kills and queries by target, not stepped.
/// </summary>
public sealed class ShelvedTweenTests : TweenFixture
{
    public enum Start
    {
        Replay,
        Restart,
        Play,
    }

    private static Tween Make(Transform t, bool sequence, List<string> log, string name)
    {
        Tween made = sequence
            ? Tweens.NewSequence()
                .Append(Tweens.LocalMove(t, new Vector3(0f, 1f, 0f), 0.2f).SetEase(Ease.OutQuad))
                .Append(Tweens.LocalMove(t, Vector3.Zero, 0.2f).SetEase(Ease.InQuad))
                .SetTarget(t)
            : Tweens.Scale(t, new Vector3(2f), 0.25f).SetUpdate(TweenUpdate.Physics);
        return made.SetAutoKill(false)
            .OnPlay(() => log.Add(name + " play"))
            .OnStart(() => log.Add(name + " start"))
            .OnUpdate(() => log.Add(name + " update"))
            .OnComplete(() => log.Add(name + " complete"));
    }

    private static void Begin(Tween tween, Start how)
    {
        switch (how)
        {
            case Start.Replay:
                Assert.True(tween.Replay());
                break;
            case Start.Restart:
                tween.Restart();
                break;
            default:
                tween.Play();
                break;
        }
    }

    [Theory]
    [InlineData(false, Start.Replay)]
    [InlineData(false, Start.Restart)]
    [InlineData(false, Start.Play)]
    [InlineData(true, Start.Replay)]
    [InlineData(true, Start.Restart)]
    [InlineData(true, Start.Play)]
    public void AShelvedTweenFirstPlaysAsANewOneMadeThen(bool sequence, Start how)
    {
        var log = new List<string>();
        var kept = NewTransform("kept");
        var shelved = Tweens.Shelve(Make(kept, sequence, log, "a"));
        Assert.True(shelved.IsShelved);

        // Shelved, it is nowhere: nothing steps it, kills and queries by target pass it by.
        Frames(10);
        Assert.Equal(0, Tweens.Kill(kept));
        Assert.False(Tweens.IsTweening(kept));
        Assert.Equal(Vector3.Zero, kept.LocalPosition);
        Assert.Equal(Vector3.One, kept.LocalScale);
        Assert.Empty(log);

        // Made before it is played: a new tween made at the same moment would run after this one.
        var before = NewTransform("before");
        Tweens.LocalMove(before, Vector3.One, 0.1f).OnUpdate(() => log.Add("before update"));
        kept.LocalPosition = new Vector3(0.3f, 0f, 0f);
        kept.LocalScale = new Vector3(1.5f);
        var fresh = NewTransform("fresh");
        fresh.LocalPosition = kept.LocalPosition;
        fresh.LocalScale = kept.LocalScale;
        var freshLog = new List<string>();
        Begin(shelved, how);
        Assert.False(shelved.IsShelved);
        var reference = Make(fresh, sequence, freshLog, "a");
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            Assert.Equal(fresh.LocalPosition, kept.LocalPosition);
            Assert.Equal(fresh.LocalScale, kept.LocalScale);
            Assert.Equal(reference.IsComplete, shelved.IsComplete);
        }

        Assert.True(shelved.IsComplete);
        log.RemoveAll(e => e == "before update");
        Assert.Equal(freshLog, log);
        Assert.Equal(1, Tweens.Kill(kept));
        Assert.Empty(Problems);
    }

    [Fact]
    public void AShelvedTweenRunsAfterTheTweensMadeBeforeItsStart()
    {
        var order = new List<string>();
        var t = NewTransform();
        var shelved = Tweens.Shelve(Tweens.LocalMove(t, Vector3.One, 0.5f).OnUpdate(() => order.Add("shelved")));
        Tweens.LocalMove(NewTransform("b"), Vector3.One, 0.5f).OnUpdate(() => order.Add("made before"));
        shelved.Play();
        Frames(1);
        Assert.Equal(new[] { "made before", "shelved" }, order);
    }

    // A shelved tween killed by its owner is a spare; made anew, it must join the loop once, not once
    // for its new life and again when played as if still shelved.
    [Fact]
    public void AKilledShelvedTweenTakenAsASpareStepsOnceAFrame()
    {
        var t = NewTransform("t");
        var shelved = Tweens.Shelve(Tweens.Scale(t, new Vector3(3f), 0.5f));
        shelved.Kill();
        Assert.False(shelved.IsShelved);

        var reused = NewTransform("reused");
        var fresh = NewTransform("fresh");
        var made = Tweens.Scale(reused, new Vector3(2f), 0.25f, (Vector3Tween)shelved).SetAutoKill(false);
        var reference = Tweens.Scale(fresh, new Vector3(2f), 0.25f).SetAutoKill(false);
        Assert.Same(shelved, made);
        for (int i = 0; i < 24; i++)
        {
            Frames(1);
            Assert.Equal(fresh.LocalScale, reused.LocalScale);
            if (i == 8)
            {
                made.Restart();
                reference.Restart();
            }
        }

        Assert.Equal(1, Tweens.Kill(reused));
    }

    [Fact]
    public void OnlyAFreshLiveTopLevelTweenIsShelved()
    {
        var t = NewTransform();
        var started = Tweens.LocalMove(t, Vector3.One, 1f);
        Frames(2);
        var killed = Tweens.LocalMove(t, Vector3.One, 1f);
        killed.Kill();
        var child = Tweens.LocalMove(t, Vector3.One, 1f);
        Tweens.NewSequence().Append(child);
        foreach (var tween in new Tween[] { started, killed, child })
        {
            Tweens.Shelve(tween);
            Assert.False(tween.IsShelved);
        }

        Assert.Equal(3, Problems.Count);
        Assert.All(Problems, p => Assert.Contains("set aside", p));
        Frames(2);
        Assert.True(started.IsPlaying);
    }
}
