using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

/// <summary>A kept tween played again must do what a new tween made at that moment does: start from where its target is.</summary>
public sealed class ReplayTests : TweenFixture
{
    private static Tween Bump(Transform t, bool sequence, List<string> log)
    {
        if (!sequence)
        {
            return Tweens.LocalMove(t, new Vector3(0f, 1f, 0f), 0.25f).SetEase(Ease.OutQuad).SetDelay(0.05f)
                .SetAutoKill(false).OnStart(() => log.Add("start"));
        }

        return Tweens.NewSequence()
            .Append(Tweens.LocalMove(t, new Vector3(0f, 1f, 0f), 0.2f).SetEase(Ease.OutQuad))
            .Append(Tweens.LocalMove(t, Vector3.Zero, 0.2f).SetEase(Ease.InQuad))
            .SetAutoKill(false).OnStart(() => log.Add("start"));
    }

    [Theory]
    [InlineData(false, 8)]
    [InlineData(false, 40)]
    [InlineData(true, 9)]
    [InlineData(true, 18)]
    [InlineData(true, 40)]
    public void ReplayedTweenPlaysAsANewOneFromWhereTheTargetIs(bool sequence, int framesBefore)
    {
        var log = new List<string>();
        var kept = NewTransform("kept");
        var bump = Bump(kept, sequence, log);
        Frames(framesBefore);

        // Pushed aside meanwhile (by a hit, a parent moving it): the next bump goes out from there.
        kept.LocalPosition += new Vector3(0.3f, 0f, 0f);
        var at = kept.LocalPosition;
        Assert.True(bump.Replay());
        Assert.Equal(at, kept.LocalPosition);

        var fresh = NewTransform("fresh");
        fresh.LocalPosition = at;
        var freshLog = new List<string>();
        var reference = Bump(fresh, sequence, freshLog);
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            Assert.Equal(fresh.LocalPosition, kept.LocalPosition);
        }

        Assert.Equal(new[] { "start", "start" }, log);
        Assert.Equal(new[] { "start" }, freshLog);
        Assert.True(bump.IsComplete);
        Assert.True(reference.IsComplete);
        Assert.Empty(Problems);
    }

    [Fact]
    public void AKilledTweenIsNotReplayed()
    {
        var t = NewTransform();
        var bump = Bump(t, sequence: true, new List<string>());
        Frames(5);
        bump.Kill();
        var at = t.LocalPosition;
        Assert.False(bump.Replay());
        Frames(10);
        Assert.Equal(at, t.LocalPosition);
        Assert.False(bump.IsActive);
    }
}
