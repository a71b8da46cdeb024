/*
 * Checks how a TweenTemplate turns its fields into a running tween. CreateTween takes a target
 * component, a magnitude and a custom duration, works out the target's kind, builds the tween and
 * keeps it in the template's tween field, or returns null when it can't build one. The tests
 * mostly set up a new template, build, run frames past the duration and read the target back.
 * Others cover a template that builds its own tween when enabled, and the spares made by
 * ReadyAhead.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Game.Tests.Effects;

public sealed class TweenTemplateTests : EffectsFixture
{
    private static TweenTemplate Template(TweenTemplate.AnimationType kind, float seconds = 0.2f)
    {
        var t = new SceneObject("template").AddComponent<TweenTemplate>();
        t.animationType = kind;
        t.duration = seconds;
        t.easeType = Ease.Linear;
        return t;
    }

    /// <summary>
    /// Steps frames until the tween is no longer active, at most 20 of them (0.4 s), which is
    /// enough for the default 0.2 s. A null tween fails the test here, so callers needn't check for
    /// it.
    /// </summary>
    private static void Run(Tween? tween, int steps = 20)
    {
        Assert.NotNull(tween);
        for (int k = 0; k < steps && tween!.IsActive; k++)
        {
            EngineRuntime.Require().Frame(Step);
        }
    }

    [Theory]
    // case,             magnitude, custom duration, expected
    [InlineData("scale-uniform", 2f, -1f, 2.4f)]
    [InlineData("scale-vector", 2f, -1f, 1.5f)]
    [InlineData("local-move", 2f, -1f, 3f)]
    [InlineData("fade-image", 2f, -1f, 0.6f)]
    [InlineData("color-image", 2f, -1f, 0.25f)]
    [InlineData("field-of-view", 2f, -1f, 80f)]
    [InlineData("zero-duration", 1f, 0f, 1.2f)]
    public void BuilderScalesSizesByTheMagnitudeButNotColours(string kase, float magnitude, float customDuration, float expected)
    {
        // Each case picks a template, a target and a reader for the one value it compares. With
        // magnitude 2 a uniform scale of 1.2 ends at 2.4, a Y scale of 0.75 at 1.5, a move of 1.5
        // at 3, an alpha of 0.3 at 0.6 and a field of view of 40 at 80. The colour's red stays at
        // 0.25: a fade's alpha is scaled, a colour's channels are not.
        TweenTemplate t;
        Component target;
        Func<float> read;
        switch (kase)
        {
            case "scale-uniform":
            case "zero-duration":
                t = Template(TweenTemplate.AnimationType.Scale);
                t.optionalBool0 = true;
                t.endValueFloat = 1.2f;
                target = new SceneObject("s").Transform;
                read = () => target.Transform.LocalScale.Z;
                break;
            case "scale-vector":
                t = Template(TweenTemplate.AnimationType.Scale);
                t.endValueV3 = new Vector3(0.5f, 0.75f, 1f);
                target = new SceneObject("s").Transform;
                read = () => target.Transform.LocalScale.Y;
                break;
            case "local-move":
                t = Template(TweenTemplate.AnimationType.LocalMove);
                t.endValueV3 = new Vector3(1.5f, 0f, 0f);
                target = new SceneObject("m").Transform;
                read = () => target.Transform.LocalPosition.X;
                break;
            case "fade-image":
                t = Template(TweenTemplate.AnimationType.Fade);
                t.endValueFloat = 0.3f;
                target = new SceneObject("i", rect: true).AddComponent<UiImage>();
                read = () => ((UiImage)target).Color.A;
                break;
            case "color-image":
                t = Template(TweenTemplate.AnimationType.Color);
                t.endValueColor = new Color(0.25f, 0.5f, 1f, 1f);
                target = new SceneObject("i", rect: true).AddComponent<UiImage>();
                read = () => ((UiImage)target).Color.R;
                break;
            default:
                t = Template(TweenTemplate.AnimationType.CameraFieldOfView);
                t.endValueFloat = 40f;
                target = new SceneObject("c").AddComponent<Camera>();
                read = () => ((Camera)target).FieldOfView;
                break;
        }

        var tween = t.CreateTween(target, magnitude, customDuration);
        // Zero is a real override, not a sign for "none given": the tween must report 0 and not
        // the template's 0.2 s.
        if (customDuration == 0f)
        {
            Assert.Equal(0f, tween!.Duration);
        }

        Run(tween);
        Assert.Equal(expected, read(), 3);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void TheTargetKindIsWorkedOutForEveryCallSoATransformFirstDoesNotStickToAnImage()
    {
        var t = Template(TweenTemplate.AnimationType.Fade);
        t.endValueFloat = 0f;

        // A plain transform has no fade: nothing is built, and the template keeps no kind.
        Assert.Null(t.CreateTween(new SceneObject("plain").Transform, 1f, -1f));
        // Had the failed call stored a kind, the image below would be handled as a transform and
        // get no fade.
        Assert.Equal(TweenTemplate.TargetType.Unset, t.targetType);

        var image = new SceneObject("img", rect: true).AddComponent<UiImage>();
        Run(t.CreateTween(image, 1f, -1f));
        Assert.Equal(0f, image.Color.A, 3);
    }

    [Fact]
    public void AForcedKindIsKeptAndAComponentOfAnotherKindBuildsNothing()
    {
        var t = Template(TweenTemplate.AnimationType.Color);
        // A forced kind overrides what the component suggests, so the image is refused although
        // colour tweens work on images, and only the light gets a tween.
        t.forcedTargetType = TweenTemplate.TargetType.Light;
        Assert.Null(t.CreateTween(new SceneObject("img", rect: true).AddComponent<UiImage>(), 1f, -1f));
        Assert.Equal(TweenTemplate.TargetType.Light, t.targetType);
        Assert.NotNull(t.CreateTween(new SceneObject("l").AddComponent<Light>(), 1f, -1f));
    }

    [Fact]
    public void AMoveEndReadFromATransformIsNeitherScaledNorWrittenBack()
    {
        // The end comes from the goal's position (3, 1, 0). Scaled by the magnitude 2 it would be
        // (6, 2, 0), and added to the mover's start (1, 1, 1) it would be (4, 2, 1), so the exact
        // end rules out both.
        var t = Template(TweenTemplate.AnimationType.Move);
        t.useTargetAsV3 = true;
        t.isRelative = true;
        t.endValueV3 = new Vector3(9f, 9f, 9f);
        t.endValueTransform = new SceneObject("goal").Transform;
        t.endValueTransform.Position = new Vector3(3f, 1f, 0f);
        var mover = new SceneObject("mover").Transform;
        mover.Position = new Vector3(1f, 1f, 1f);

        Run(t.CreateTween(mover, 2f, -1f));
        Assert.Equal(new Vector3(3f, 1f, 0f), mover.Position);
        // The template's own vector must survive, since the goal is read for the tween only. The
        // relative switch, however, is cleared on the template itself.
        Assert.Equal(new Vector3(9f, 9f, 9f), t.endValueV3);
        Assert.False(t.isRelative);
    }

    [Fact]
    public void AKillClearsTheLastTweenOnlyWhenItIsThatTween()
    {
        // Five seconds, so both tweens are still alive when they are killed by hand.
        var t = Template(TweenTemplate.AnimationType.Scale, 5f);
        t.endValueV3 = Vector3.One * 2f;
        var first = t.CreateTween(new SceneObject("a").Transform, 1f, -1f)!;
        var second = t.CreateTween(new SceneObject("b").Transform, 1f, -1f)!;

        first.Kill();
        // The field points at the newest tween, so the end of an older one must leave it alone;
        // otherwise the template would lose track of a tween still running.
        Assert.Same(second, t.tween);
        second.Kill();
        Assert.Null(t.tween);

        // A kind with no row builds nothing and returns nothing, whatever it built before.
        var third = t.CreateTween(new SceneObject("c").Transform, 1f, -1f);
        t.animationType = TweenTemplate.AnimationType.None;
        Assert.Null(t.CreateTween(new SceneObject("d").Transform, 1f, -1f));
        // A failed build leaves the field as it was, so the return value, not the field, tells
        // whether this call made a tween.
        Assert.Same(third, t.tween);
    }

    [Fact]
    public void ShakesAlwaysFadeOutAndHooksWhoseSwitchIsClearAreDropped()
    {
        var t = Template(TweenTemplate.AnimationType.ShakePosition);
        t.endValueV3 = Vector3.One;
        int completes = 0;
        t.onComplete = Event(() => completes++);
        // Its switch, unlike that of onComplete, is left clear, so building the tween sets this
        // event to null on the template. Setting the switch afterwards would not bring it back.
        t.onStart = Event(() => { });
        t.hasOnComplete = true;

        var shake = Assert.IsType<ShakeTween>(t.CreateTween(new SceneObject("s").Transform, 1f, -1f));
        Assert.True(shake.FadeOut);
        Assert.Null(t.onStart);
        Run(shake);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void TheStandAloneTweenIsBuiltWhenCreatedAndPlayedAndKilledThroughItsTweenObject()
    {
        var obj = new SceneObject("gate");
        // Switched off while the fields are filled in, because enabling the object is what builds
        // the tween from them.
        obj.SetActive(false);
        var t = obj.AddComponent<TweenTemplate>();
        t.animationType = TweenTemplate.AnimationType.LocalMove;
        t.endValueV3 = new Vector3(0f, 2f, 0f);
        t.duration = 0.2f;
        t.autoPlay = false;
        // Keeps the tween after it has finished, so that Kill below still has a live one to end.
        t.autoKill = false;
        t.target = obj.Transform;
        t.autoGenerate = true;
        obj.SetActive(true);

        var own = t.tween!;
        // With autoPlay clear the tween exists but waits for Play.
        Assert.False(own.IsPlaying);
        t.Play();
        Steps(20);
        Assert.Equal(2f, obj.Transform.LocalPosition.Y, 3);

        t.Kill();
        Assert.True(own.IsKilled);
        Assert.Null(t.tween);
    }

    [Fact]
    public void ATemplateWithoutItsTweenObjectWarnsOnceNamingTheFieldAndBuildsNothing()
    {
        var t = Template(TweenTemplate.AnimationType.Scale);
        // The template now needs a separate tween object, and targetGO is unset. Both calls return
        // null, but the warning comes only with the first.
        t.targetIsSelf = false;
        var target = new SceneObject("s").Transform;
        Assert.Null(t.CreateTween(target, 1f, -1f));
        Assert.Null(t.CreateTween(target, 1f, -1f));
        Assert.Contains(Warnings, w => w.Contains("'template'", StringComparison.Ordinal) && w.Contains("targetGO", StringComparison.Ordinal));
        Assert.Single(Warnings);
    }

    [Theory]
    [InlineData(TweenTemplate.AnimationType.PunchScale)]
    [InlineData(TweenTemplate.AnimationType.LocalMove)]
    [InlineData(TweenTemplate.AnimationType.Move)]
    [InlineData(TweenTemplate.AnimationType.Scale)]
    [InlineData(TweenTemplate.AnimationType.Color)]
    public void ATemplateReadiedAheadPlaysItsFirstTweensInItsSparesJustAsFreshOnes(TweenTemplate.AnimationType kind)
    {
        // Finished tweens by template: 0 for the fresh one, 1 for the readied one, 2 for the one
        // that only warms up the code.
        var completes = new int[3];
        TweenTemplate Make(int which)
        {
            var t = Template(kind, 0.3f);
            t.endValueV3 = new Vector3(0.5f, 1f, -0.5f);
            t.endValueColor = new Color(0.2f, 0.4f, 0.6f, 1f);
            t.hasOnComplete = true;
            t.onComplete = Event(() => completes[which]++);
            return t;
        }

        // Colour needs a component that has one, so it gets a light; the other kinds act on the
        // plain transform.
        Component Target(string name) => kind == TweenTemplate.AnimationType.Color ? new SceneObject(name).AddComponent<Light>() : new SceneObject(name).Transform;
        object Read(Component c) => kind switch
        {
            TweenTemplate.AnimationType.Color => ((Light)c).Color,
            TweenTemplate.AnimationType.Move => c.Transform.Position,
            TweenTemplate.AnimationType.LocalMove => c.Transform.LocalPosition,
            _ => c.Transform.LocalScale,
        };

        var fresh = Make(0);
        var readied = Make(1);
        var warm = Make(2);
        // Two spares for the two tweens below. The warm template is readied as well, so that the
        // path through the spares is compiled before the measurement.
        readied.ReadyAhead(2);
        warm.ReadyAhead(2);
        var f = new[] { Target("f0"), Target("f1") };
        var r = new[] { Target("r0"), Target("r1") };

        // The first use of each path is compiled on other templates; the readied one's two first
        // tweens, alive side by side, are then made in its spares.
        fresh.CreateTween(f[0], 1f, -1f);
        fresh.CreateTween(f[1], 2f, -1f);
        warm.CreateTween(Target("w0"), 1f, -1f);
        warm.CreateTween(Target("w1"), 2f, -1f);
        long bytes = Allocations.During(() =>
        {
            readied.CreateTween(r[0], 1f, -1f);
            readied.CreateTween(r[1], 2f, -1f);
        });

        Assert.Equal(0, bytes);

        // No frame has run since the builds, so the pairs are in step and must agree exactly on
        // each frame, not just at the end. Magnitudes 1 and 2 would show two tweens sharing one
        // spare's state. 20 steps (0.4 s) outlast the 0.3 s duration.
        for (int k = 0; k < 20; k++)
        {
            Steps(1);
            Assert.Equal(Read(f[0]), Read(r[0]));
            Assert.Equal(Read(f[1]), Read(r[1]));
        }

        Assert.Equal(2, completes[0]);
        // Tweens made in spares must fire the completion event once each, as fresh ones do.
        Assert.Equal(2, completes[1]);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A scene event calls its listener's method by name on a component, so the action is wrapped
    /// in a hook component of its own.
    /// </summary>
    private static SceneEvent Event(Action action)
    {
        var host = new SceneObject("hook").AddComponent<ActionHook>();
        host.action = action;
        return new SceneEvent { listeners = { new SceneEventListener { target = host, method = nameof(ActionHook.Fire) } } };
    }

    /// <summary>A scene-event target that runs a test's action.</summary>
    public sealed class ActionHook : Component
    {
        public Action? action;

        public void Fire() => action?.Invoke();
    }
}
