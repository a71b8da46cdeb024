/*
 * Checks how running tweens are stopped, by target, by id, all at once, by a scene load or by the
 * loss of their object, and what their callbacks do around that. Most tests step a few frames,
 * interfere, then step well past the planned end, so a tween that wrongly survived would still
 * move its value or fire its completion.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

public sealed class TweenControlTests : TweenFixture
{
    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        bool aCompleted = false;
        int aKills = 0;
        Tweens.Move(a, new Vector3(4f, 0f, 0f), 0.5f).OnComplete(() => aCompleted = true).OnKill(() => aKills++);
        Tweens.Scale(a, 3f, 0.5f).OnKill(() => aKills++);
        var bMove = Tweens.Move(b, new Vector3(4f, 0f, 0f), 0.5f);
        Frames(8);
        // Taken in mid-motion, 8 of 32 frames in, so movement after the kill would show.
        var aPos = a.Position;

        // The count covers both the move and the scale on this target.
        Assert.Equal(2, Tweens.Kill(a));
        Frames(40);

        Assert.Equal(aPos, a.Position);
        Assert.False(aCompleted);
        Assert.Equal(2, aKills);
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(new Vector3(4f, 0f, 0f), b.Position);
        Assert.False(bMove.IsActive);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndFirst()
    {
        var a = NewTransform();
        bool done = false;
        Tweens.Move(a, new Vector3(0f, 9f, 0f), 1f).OnComplete(() => done = true);
        Frames(4);
        // The completion callback must run as well, although only 4 of 64 frames have passed.
        Tweens.Kill(a, complete: true);
        Assert.Equal(9f, a.Position.Y);
        Assert.True(done);
    }

    [Fact]
    public void KillByIdMatchesEqualIdsOnly()
    {
        float x = 0f, y = 0f;
        Tweens.Value(() => x, v => x = v, 1f, 0.5f).SetId("bump");
        Tweens.Value(() => y, v => y = v, 1f, 0.5f).SetId("fade");
        Frames(4);
        float xAt = x;

        // Builds a separate string with the same text, so the match must be by equality and not by
        // reference.
        Assert.Equal(1, Tweens.KillById(new string("bump".AsSpan())));
        Frames(40);

        Assert.Equal(xAt, x);
        Assert.Equal(1f, y);
    }

    [Fact]
    public void KillAllAndCompleteAllActOnEveryTween()
    {
        float a = 0f, b = 0f;
        Tweens.Value(() => a, v => a = v, 1f, 1f);
        Tweens.Value(() => b, v => b = v, 1f, 1f).SetLoops(-1);
        // The endless tween counts too and lands on its end value.
        Assert.Equal(2, Tweens.CompleteAll());
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);

        Tweens.Value(() => a, v => a = v, 5f, 1f);
        Frames(2);
        // Only the tween just made is counted, which shows that completing the endless one also
        // ended it.
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void ATweenOnADestroyedObjectDiesQuietly()
    {
        var t = NewTransform();
        bool completed = false;
        var move = Tweens.Move(t, new Vector3(5f, 0f, 0f), 0.5f).OnComplete(() => completed = true);
        var seq = Tweens.NewSequence().Append(Tweens.Scale(t, 2f, 0.5f)).AppendCallback(() => { });
        Frames(4);
        EngineObject.Destroy(t.SceneObject);
        // Enough for the sequence to run out its 32 frames and its callback.
        Frames(60);

        Assert.False(move.IsActive);
        Assert.False(completed);
        Assert.False(seq.IsActive); // the sequence itself goes on and ends; its child was dropped
        Assert.Empty(Problems);
    }

    [Fact]
    public void ATweenOnADestroyedComponentTargetDiesBeforeItsDelayEnds()
    {
        var so = new SceneObject("g");
        var group = so.AddComponent<CanvasGroup>();
        bool started = false;
        var fade = Tweens.Fade(group, 0f, 0.5f).SetDelay(0.5f).OnStart(() => started = true);
        // Destroyed before the first step. The 64 frames that follow cover the 32 of delay and the
        // 32 of fading, so a surviving tween would have called OnStart.
        EngineObject.DestroyImmediate(so);
        Frames(64);
        Assert.False(fade.IsActive);
        Assert.False(started);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheTweenGoesOn()
    {
        Logs.Expect("in tween callback: boom");
        float v = 0f;
        // Throws on each update, yet the value must still reach its end after 16 frames.
        Tweens.Value(() => v, x => v = x, 1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Frames(20);
        Assert.Equal(1f, v);
        Assert.NotEmpty(Problems);
    }

    [Fact]
    public void LoadingASceneKillsEveryTween()
    {
        Runtime.SceneSource = new EmptyScenes();
        float v = 0f;
        bool done = false;
        // This tween has no scene object behind it, so only the load itself can end it.
        var tween = Tweens.Value(() => v, x => v = x, 1f, 1f).OnComplete(() => done = true);
        Frames(2);
        Runtime.LoadSceneNow(0);
        Frames(80);
        Assert.False(tween.IsActive);
        Assert.False(done);
    }

    [Fact]
    public void ATweenMadeByACompletionCallbackStartsWhereTheFirstEnded()
    {
        var t = NewTransform();
        // The second tween must read its start, 1, after the first has written its final value.
        Tweens.MoveX(t, 1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => Tweens.MoveX(t, 0f, 0.25f).SetEase(Ease.Linear));
        // Exactly the first tween's 0.25 seconds, so the second exists but has not moved yet.
        Frames(16);
        Assert.Equal(1f, t.Position.X, 4);
        Assert.True(Tweens.IsTweening(t));
        Frames(24);
        Assert.Equal(0f, t.Position.X, 4);
    }

    /// <summary>
    /// A single scene whose prepared action builds nothing, so the load has no effect but clearing
    /// what was there.
    /// </summary>
    private sealed class EmptyScenes : ISceneSource
    {
        public int SceneCount => 1;

        public string SceneName(int index) => "empty";

        public Action Prepare(int index) => () => { };
    }
}
