/*
 * Checks that a tween rebuilt from an ended one cannot be told apart from a newly built one.
 * FirstLife builds a tween loaded with settings, the test ends it in one of several ways, and Tick
 * then builds a second, plain tween, offering the first as its spare. Tick also builds a reference
 * without a spare on an identical transform. Both are stepped together and State compares what
 * they moved after each frame, so a setting left over from the first life shows up as a difference
 * in values, playing state or callbacks.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Tweens;

// The test namespace ends in "Tweens", which would hide the facade of that name.
using Tweens = Fletchline.Engine.Tweens;

/// <summary>
/// A killed tween (a punch, a scale, a move, a colour, a jump, a turn) made anew in place of a new one must play exactly as the new one,
/// with nothing of its first life left (settings, callbacks, target, id, a from or relative end); a
/// tween something still drives is never taken.
/// </summary>
public sealed class SpareTweenTests : TweenFixture
{
    /// <summary>
    /// Picks the facade call, and with it the tween class a spare must have: Scale, Move and
    /// LocalMove share Vector3Tween, Rotate and LocalRotate share RotationTween. A new kind needs
    /// an arm in both FirstLife and Tick, since the default arm of each builds a punch.
    /// </summary>
    public enum Kind
    {
        Punch,
        Scale,
        Move,
        LocalMove,
        Colour,
        Jump,
        MoveZ,
        Rotate,
        LocalRotate,
    }

    // The first life sets everything a later build could inherit by mistake.
    private static Tween FirstLife(Transform t, Kind kind, List<string> log)
    {
        // From and SetRelative change how the start and end are read, so a second life that kept
        // either flag would travel between other values. The punch arm uses neither.
        Tween made = kind switch
        {
            Kind.Scale => Tweens.Scale(t, new Vector3(2f), 0.3f).From(true),
            Kind.Move => Tweens.Move(t, new Vector3(2f, 0f, 1f), 0.3f).From(true),
            Kind.LocalMove => Tweens.LocalMove(t, new Vector3(0f, 2f, 0f), 0.3f).SetRelative(),
            Kind.Colour => Tweens.Color(Paint(t), new Color(0f, 1f, 0f, 0.5f), 0.3f).From(),
            Kind.Jump => Tweens.Jump(t, new Vector3(1f, 0f, 2f), 3f, 3, 0.3f).SetRelative(),
            Kind.MoveZ => Tweens.MoveZ(t, 4f, 0.3f).From(true),
            Kind.Rotate => Tweens.Rotate(t, new Vector3(0f, 270f, 0f), 0.3f, RotateMode.FastBeyond360).From(true),
            Kind.LocalRotate => Tweens.LocalRotate(t, new Vector3(90f, 0f, 0f), 0.3f, RotateMode.FastBeyond360).From(true),
            _ => Tweens.PunchScale(t, new Vector3(0.7f), 0.3f, 3, 0.4f),
        };
        // With the delay and two loops this life lasts 0.1 + 2 × 0.3 = 0.7 seconds, about 45
        // frames; the frame counts in the test depend on that.
        return made.SetDelay(0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine).SetSnapping(true)
            .SetUpdate(TweenUpdate.Late).SetUnscaled(true).SetId("old")
            .OnStart(() => log.Add("old start")).OnComplete(() => log.Add("old complete")).OnKill(() => log.Add("old kill"));
    }

    /// <summary>
    /// Sets nothing beyond the two callbacks, so a delay, loop, ease or id seen on the result can
    /// only come from the spare. The casts give null for a spare of another class, which would
    /// quietly ask for a new tween; both lives must therefore use the same kind.
    /// </summary>
    private static Tween Tick(Transform t, Kind kind, Tween? spare, List<string> log)
    {
        Tween made = kind switch
        {
            Kind.Scale => Tweens.Scale(t, new Vector3(1.2f), 0.25f, spare as Vector3Tween),
            Kind.Move => Tweens.Move(t, new Vector3(0.5f, 1f, 0f), 0.25f, false, spare as Vector3Tween),
            Kind.LocalMove => Tweens.LocalMove(t, new Vector3(0f, 0f, 3f), 0.25f, false, spare as Vector3Tween),
            Kind.Colour => Tweens.Color(Paint(t), new Color(0.2f, 0.4f, 1f, 1f), 0.25f, spare as ColorTween),
            Kind.Jump => Tweens.Jump(t, new Vector3(0f, 0.5f, 1f), 1f, 1, 0.25f, false, spare as JumpTween),
            Kind.MoveZ => Tweens.MoveZ(t, -1f, 0.25f, false, spare as FloatTween),
            Kind.Rotate => Tweens.Rotate(t, new Vector3(180f, 90f, 0f), 0.25f, RotateMode.Fast, spare as RotationTween),
            Kind.LocalRotate => Tweens.LocalRotate(t, new Vector3(0f, 45f, 30f), 0.25f, RotateMode.Fast, spare as RotationTween),
            _ => Tweens.PunchScale(t, new Vector3(0.2f), 0.25f, 10, 1f, spare as PunchTween),
        };
        return made.OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));
    }

    /// <summary>
    /// Adds the renderer only on the first call for a transform, so the tween and the later check
    /// of its target refer to the same component.
    /// </summary>
    private static MeshRenderer Paint(Transform t) => t.GetComponent<MeshRenderer>() ?? t.SceneObject.AddComponent<MeshRenderer>();

    // What each kind moves, as one comparable value.
    private static (Vector3 Scale, Vector3 Position, Quaternion Rotation, Color Colour) State(Transform t) =>
        (t.LocalScale, t.Position, t.Rotation, t.GetComponent<MeshRenderer>()?.Material?.Color ?? Color.White);

    /// <summary>
    /// How the first life stands when its tween is offered as a spare. In the rows below,
    /// KilledJustNow and StillPlaying are the two that expect a refusal.
    /// </summary>
    public enum Ending
    {
        Completed,
        KilledByTarget,
        KilledById,
        KilledJustNow,
        StillPlaying,
        MadeSpare,
    }

    [Theory]
    [InlineData(Kind.Punch, Ending.Completed, true)]
    [InlineData(Kind.Punch, Ending.KilledByTarget, true)]
    [InlineData(Kind.Punch, Ending.KilledById, true)]
    // Killed between two frames, the tween is still in the loop's list until the next pass: not taken.
    [InlineData(Kind.Punch, Ending.KilledJustNow, false)]
    [InlineData(Kind.Punch, Ending.StillPlaying, false)]
    [InlineData(Kind.Scale, Ending.Completed, true)]
    [InlineData(Kind.Scale, Ending.KilledByTarget, true)]
    [InlineData(Kind.Scale, Ending.KilledJustNow, false)]
    [InlineData(Kind.Scale, Ending.StillPlaying, false)]
    [InlineData(Kind.Move, Ending.Completed, true)]
    [InlineData(Kind.Move, Ending.KilledById, true)]
    [InlineData(Kind.Move, Ending.StillPlaying, false)]
    [InlineData(Kind.LocalMove, Ending.Completed, true)]
    [InlineData(Kind.LocalMove, Ending.KilledJustNow, false)]
    [InlineData(Kind.Colour, Ending.Completed, true)]
    [InlineData(Kind.Colour, Ending.KilledByTarget, true)]
    [InlineData(Kind.Colour, Ending.StillPlaying, false)]
    [InlineData(Kind.Jump, Ending.Completed, true)]
    [InlineData(Kind.Jump, Ending.KilledJustNow, false)]
    [InlineData(Kind.MoveZ, Ending.Completed, true)]
    [InlineData(Kind.MoveZ, Ending.StillPlaying, false)]
    [InlineData(Kind.Rotate, Ending.Completed, true)]
    [InlineData(Kind.Rotate, Ending.KilledByTarget, true)]
    [InlineData(Kind.LocalRotate, Ending.Completed, true)]
    [InlineData(Kind.LocalRotate, Ending.StillPlaying, false)]
    // Made a spare as soon as made, never played: taken by the first use.
    [InlineData(Kind.Punch, Ending.MadeSpare, true)]
    [InlineData(Kind.Jump, Ending.MadeSpare, true)]
    [InlineData(Kind.MoveZ, Ending.MadeSpare, true)]
    [InlineData(Kind.Rotate, Ending.MadeSpare, true)]
    [InlineData(Kind.Move, Ending.MadeSpare, true)]
    [InlineData(Kind.LocalRotate, Ending.MadeSpare, true)]
    public void ASpareTweenPlaysAsANewOne(Kind kind, Ending ending, bool taken)
    {
        var oldLog = new List<string>();
        var first = NewTransform("first");
        var spare = FirstLife(first, kind, oldLog);
        // 60 frames outlast the 45 or so of the first life. 10 frames are 0.156 seconds, past the
        // 0.1 delay, so those endings catch the tween in mid-motion.
        Frames(ending switch { Ending.Completed => 60, Ending.MadeSpare => 0, _ => 10 });
        switch (ending)
        {
            case Ending.KilledByTarget:
                // The tween's own target is used because a colour tween is bound to the renderer,
                // and a kill by the transform would miss it.
                Tweens.Kill(spare.Target!);
                // The frame after the kill lets the loop drop the tween from its list; without it
                // this would be the KilledJustNow case.
                Frames(1);
                break;
            case Ending.KilledById:
                Tweens.KillById("old");
                Frames(1);
                break;
            case Ending.KilledJustNow:
                spare.Kill();
                break;
            case Ending.MadeSpare:
                Tweens.Spare(spare);
                break;
        }

        // Callbacks logged while the first life ran or was killed are legitimate; from here on an
        // entry means an old callback survived the rebuild.
        oldLog.Clear();
        var reused = NewTransform("reused");
        // Both transforms get the same values, different from the first life's, so a start value
        // kept from that life would show.
        reused.LocalScale = new Vector3(1.5f);
        reused.Position = new Vector3(0f, 0.5f, 0f);
        var fresh = NewTransform("fresh");
        fresh.LocalScale = new Vector3(1.5f);
        fresh.Position = new Vector3(0f, 0.5f, 0f);
        var log = new List<string>();
        var freshLog = new List<string>();
        var made = Tick(reused, kind, spare, log);
        var reference = Tick(fresh, kind, null, freshLog);
        // A refused spare must still yield a working tween, so the checks below run for both
        // outcomes.
        Assert.Equal(taken, ReferenceEquals(made, spare));
        Assert.Same(kind == Kind.Colour ? Paint(reused) : reused, made.Target);
        Assert.Null(made.Id);

        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            // Compared without tolerance, since both tweens should do the same arithmetic on the
            // same inputs.
            Assert.Equal(State(fresh), State(reused));
            // Catches a wrong length or delay even where the values happen to agree.
            Assert.Equal(reference.IsPlaying, made.IsPlaying);
        }

        Assert.Equal(new[] { "start", "complete" }, freshLog);
        Assert.Equal(freshLog, log);
        // The second life takes 0.25 seconds, 16 frames, so after 30 it has completed and been
        // killed on its own.
        Assert.True(made.IsKilled);

        // The first life's callbacks, id and target are gone with it.
        if (taken)
        {
            Assert.Empty(oldLog);
        }

        // A first life left playing has run 10 + 30 = 40 frames, short of its 45, so exactly one
        // tween still answers to the old id. In the other cases none may.
        Assert.Equal(0, Tweens.KillById("old") - (ending == Ending.StillPlaying ? 1 : 0));
        // Refusing a spare is not reported as a problem either.
        Assert.Empty(Problems);
    }
}
