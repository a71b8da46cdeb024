using System.Numerics;
using Fletchline.Engine;

public sealed partial class TweenTemplate
{
    /// <summary>
    /// Builds this template's tween on <paramref name="newTarget"/>: the end value (vectors, floats,
    /// sizes; not colours, rectangles or texts) times <paramref name="magnitude"/>, over
    /// <paramref name="customDuration"/> seconds (the template's own duration when below 0). The
    /// target kind is worked out anew for every call from the component given, unless
    /// <see cref="forcedTargetType"/> names one. Returns the new tween, or none when the template
    /// has nothing to build for that component (a warning names what is missing). The tween stays the
    /// template's: once killed, a punch, move, scale or colour tween may be made anew by a later build,
    /// so a caller keeps no hold on it past its kill.
    /// </summary>
    public Tween? CreateTween(Component? newTarget, float magnitude, float customDuration)
    {
        float d = customDuration < 0f ? duration : customDuration;
        if (newTarget == null || TweenObject == null)
        {
            Log.Once(
                $"tween-template-build:{InstanceId}",
                LogLevel.Warning,
                $"TweenTemplate on '{Name}': the target component or field 'targetGO' is unset; no tween is made");
            return null;
        }

        return Build(newTarget, magnitude, d, newTarget.SceneObject);
    }

    /// <summary>The kind of component <paramref name="component"/> is, for the build table (unset for any other component).</summary>
    public static TargetType KindOf(Component? component) => component switch
    {
        Camera => TargetType.Camera,
        CanvasGroup => TargetType.CanvasGroup,
        UiImage => TargetType.Image,
        Light => TargetType.Light,
        RectTransform => TargetType.RectTransform,
        Renderer => TargetType.Renderer,
        SpriteRenderer => TargetType.SpriteRenderer,
        RigidBody => TargetType.Rigidbody,
        UiText => TargetType.InterfaceRichText,
        WorldText => TargetType.WorldRichText,
        Fletchline.Engine.Transform => TargetType.Transform,
        _ => TargetType.Unset,
    };

    private Action? _onBuiltKilled;
    private Action?[]? _hookCalls;
    private SceneEvent?[]? _hookEvents;

    private Tween? Build(Component newTarget, float m, float d, object tweenTarget)
    {
        if (forcedTargetType != TargetType.Unset)
        {
            targetType = forcedTargetType;
        }

        var kind = forcedTargetType != TargetType.Unset ? forcedTargetType : KindOf(newTarget);
        var built = BuildKind(newTarget, kind, m, d, out bool relativeOff);
        if (built is null)
        {
            return null;
        }

        if (relativeOff)
        {
            isRelative = false;
        }

        if (isFrom)
        {
            built.From(isRelative);
        }
        else
        {
            built.SetRelative(isRelative);
        }

        built.SetTarget(tweenTarget)
            .SetDelay(delay)
            .SetLoops(loops, loopType)
            .SetAutoKill(autoKill)
            .SetSpeedBased(isSpeedBased)
            .SetUnscaled(isIndependentUpdate);
        built.OnKill(_onBuiltKilled ??= ForgetKilledTween);
        if (easeType == Ease.Custom)
        {
            built.SetEase(easeCurve);
        }
        else
        {
            built.SetEase(easeType);
        }

        if (!string.IsNullOrEmpty(id))
        {
            built.SetId(id);
        }

        Hook(built, ref onStart, hasOnStart, 0, static (t, a) => t.OnStart(a));
        Hook(built, ref onPlay, hasOnPlay, 1, static (t, a) => t.OnPlay(a));
        Hook(built, ref onUpdate, hasOnUpdate, 2, static (t, a) => t.OnUpdate(a));
        Hook(built, ref onStepComplete, hasOnStepComplete, 3, static (t, a) => t.OnStepComplete(a));
        Hook(built, ref onComplete, hasOnComplete, 4, static (t, a) => t.OnComplete(a));
        Hook(built, ref onRewind, hasOnRewind, 5, static (t, a) => t.OnRewind(a));
        if (autoPlay)
        {
            built.Play();
        }
        else
        {
            built.Pause();
        }

        tween = built;
        if (hasOnTweenCreated && onTweenCreated is not null)
        {
            onTweenCreated.Invoke();
        }

        return built;
    }

    // Only the tween this template still points at, once killed: killing an older one keeps the newer
    // reference. (One callback serves every tween the template builds.)
    private void ForgetKilledTween()
    {
        if (tween is { IsKilled: true })
        {
            tween = null;
        }
    }

    // A hook whose switch is clear is dropped from the template for good. A hook's call is made once
    // per event object and reused by every tween the template builds.
    private void Hook(Tween built, ref SceneEvent? hook, bool enabled, int slot, Action<Tween, Action> set)
    {
        if (!enabled)
        {
            hook = null;
            return;
        }

        if (hook is not null)
        {
            ReadyHook(hook, true, slot);
            set(built, _hookCalls![slot]!);
        }
    }

    /// <summary>
    /// Makes up to <paramref name="count"/> of the tweens this template keeps for its kind (punches,
    /// moves, scales, colours; at most the few it keeps) as spares now, with the hooks its builds
    /// share, so that the first plays in the run take them rather than make them. For a template
    /// readied while its scene loads; a kind it does not keep is left to be made at its play.
    /// </summary>
    /// <summary>
    /// Makes ahead what this template's tween on <paramref name="c"/> reads at its first step: a
    /// renderer's colour or fade gives the renderer its own material then, made now as a spare
    /// (the renderer draws with its shared material until then).
    /// </summary>
    public void ReadyTarget(Component? c)
    {
        if (c is not Renderer renderer || animationType is not (AnimationType.Color or AnimationType.Fade))
        {
            return;
        }

        var kind = forcedTargetType != TargetType.Unset ? forcedTargetType : KindOf(c);
        bool readsMaterial = animationType == AnimationType.Color
            ? kind == TargetType.Renderer && c is not (SpriteRenderer or WorldText)
            : kind == TargetType.Renderer;
        if (readsMaterial)
        {
            renderer.ReadyOwnMaterial();
        }
    }

    public void ReadyAhead(int count)
    {
        count = Math.Min(count, KeptPunches);
        _onBuiltKilled ??= ForgetKilledTween;
        ReadyHook(onStart, hasOnStart, 0);
        ReadyHook(onPlay, hasOnPlay, 1);
        ReadyHook(onUpdate, hasOnUpdate, 2);
        ReadyHook(onStepComplete, hasOnStepComplete, 3);
        ReadyHook(onComplete, hasOnComplete, 4);
        ReadyHook(onRewind, hasOnRewind, 5);
        switch (animationType)
        {
            case AnimationType.PunchScale:
                var punches = _punches ??= new List<PunchTween>(KeptPunches);
                while (punches.Count < count)
                {
                    punches.Add(Tweens.Spare(Tweens.Punch(static () => default, static _ => { }, Vector3.Zero, 0f)));
                }

                break;
            case AnimationType.Move or AnimationType.LocalMove or AnimationType.Scale:
                ReadyKept(count, static () => Tweens.Value(static () => Vector3.Zero, static _ => { }, Vector3.Zero, 0f));
                break;
            case AnimationType.Color:
                ReadyKept(count, static () => Tweens.Value(static () => Color.White, static _ => { }, Color.White, 0f));
                break;
        }
    }

    private void ReadyKept<T>(int count, Func<T> make)
        where T : Tween
    {
        var kept = _kept ??= new List<Tween>(KeptPunches);
        int have = 0;
        for (int i = 0; i < kept.Count; i++)
        {
            if (kept[i] is T)
            {
                have++;
            }
        }

        for (; have < count && kept.Count < KeptPunches; have++)
        {
            kept.Add(Tweens.Spare(make()));
        }
    }

    private void ReadyHook(SceneEvent? hook, bool enabled, int slot)
    {
        if (!enabled || hook is null)
        {
            return;
        }

        _hookCalls ??= new Action?[6];
        _hookEvents ??= new SceneEvent?[6];
        if (!ReferenceEquals(_hookEvents[slot], hook) || _hookCalls[slot] is null)
        {
            _hookEvents[slot] = hook;
            _hookCalls[slot] = hook.Invoke;
        }
    }

    // The scale punches this template built, kept to be made anew once killed and out of the loop: a
    // coin counter plays one on every tick. A few cover the ones alive at once; past that, a punch is
    // made and let go as before.
    private const int KeptPunches = 4;
    private List<PunchTween>? _punches;

    private PunchTween BuildPunchScale(Fletchline.Engine.Transform t, Vector3 strength, float d)
    {
        var kept = _punches ??= new List<PunchTween>(KeptPunches);
        PunchTween? spare = null;
        for (int i = 0; i < kept.Count; i++)
        {
            if (kept[i].IsKilled && !ReferenceEquals(kept[i], tween))
            {
                spare = kept[i];
                break;
            }
        }

        var made = Tweens.PunchScale(t, strength, d, optionalInt0, optionalFloat0, spare);
        if (!ReferenceEquals(made, spare) && kept.Count < KeptPunches)
        {
            kept.Add(made);
        }

        return made;
    }

    // The other kinds this template built (moves, scales, colours), kept the same way as the punches:
    // a template plays on every hit or pickup, one tween at a time or a few.
    private List<Tween>? _kept;

    private T? KeptSpare<T>()
        where T : Tween
    {
        var kept = _kept;
        if (kept is null)
        {
            return null;
        }

        for (int i = 0; i < kept.Count; i++)
        {
            if (kept[i] is T spare && spare.IsKilled && !ReferenceEquals(spare, tween))
            {
                return spare;
            }
        }

        return null;
    }

    private T Keep<T>(T made, T? spare)
        where T : Tween
    {
        var kept = _kept ??= new List<Tween>(KeptPunches);
        if (!ReferenceEquals(made, spare) && kept.Count < KeptPunches)
        {
            kept.Add(made);
        }

        return made;
    }

    private Vector3Tween LocalMoveKept(Fletchline.Engine.Transform t, Vector3 end, float d, bool snap)
    {
        var spare = KeptSpare<Vector3Tween>();
        return Keep(Tweens.LocalMove(t, end, d, snap, spare), spare);
    }

    private Vector3Tween MoveKept(Fletchline.Engine.Transform t, Vector3 end, float d, bool snap)
    {
        var spare = KeptSpare<Vector3Tween>();
        return Keep(Tweens.Move(t, end, d, snap, spare), spare);
    }

    private Vector3Tween ScaleKept(Fletchline.Engine.Transform t, Vector3 end, float d)
    {
        var spare = KeptSpare<Vector3Tween>();
        return Keep(Tweens.Scale(t, end, d, spare), spare);
    }

    private ColorTween ColorKept(Component c, float d)
    {
        var spare = KeptSpare<ColorTween>();
        var made = c switch
        {
            UiGraphic g => Tweens.Color(g, endValueColor, d, spare),
            Light light => Tweens.Color(light, endValueColor, d, spare),
            SpriteRenderer sprite => Tweens.Color(sprite, endValueColor, d, spare),
            WorldText text => Tweens.Color(text, endValueColor, d, spare),
            _ => Tweens.Color((Renderer)c, endValueColor, d, spare),
        };
        return Keep(made, spare);
    }

    private Tween? BuildKind(Component c, TargetType kind, float m, float d, out bool relativeOff)
    {
        relativeOff = false;
        bool snap = optionalBool0;
        var v3 = endValueV3 * m;
        switch (animationType)
        {
            case AnimationType.Move:
                return BuildMove(c, kind, m, d, snap, out relativeOff);
            case AnimationType.LocalMove:
                return LocalMoveKept(c.Transform, v3, d, snap);
            case AnimationType.Rotate:
                return kind switch
                {
                    TargetType.Transform => Tweens.Rotate(c.Transform, v3, d, optionalRotationMode),
                    TargetType.Rigidbody when c is RigidBody body => Tweens.Rotate(body, v3, d, optionalRotationMode),
                    _ => null,
                };
            case AnimationType.LocalRotate:
                return Tweens.LocalRotate(c.Transform, v3, d, optionalRotationMode);
            case AnimationType.Scale:
                return ScaleKept(c.Transform, optionalBool0 ? new Vector3(endValueFloat * m) : v3, d);
            case AnimationType.Color:
                relativeOff = true;
                return BuildColor(c, kind, d);
            case AnimationType.Fade:
                relativeOff = true;
                return BuildFade(c, kind, endValueFloat * m, d);
            case AnimationType.Text:
                return kind switch
                {
                    TargetType.Text or TargetType.InterfaceRichText when c is UiText ui => Tweens.Text(ui, endValueString, d, optionalBool0, optionalScrambleMode, optionalString),
                    TargetType.WorldRichText when c is WorldText world => Tweens.Text(world, endValueString, d, optionalBool0, optionalScrambleMode, optionalString),
                    _ => null,
                };
            case AnimationType.PunchPosition:
                return kind switch
                {
                    TargetType.Transform => Tweens.PunchPosition(c.Transform, v3, d, optionalInt0, optionalFloat0, snap),
                    TargetType.RectTransform when c is RectTransform rect => Tweens.PunchAnchor(rect, new Vector2(v3.X, v3.Y), d, optionalInt0, optionalFloat0, snap),
                    _ => null,
                };
            case AnimationType.PunchRotation:
                return Tweens.PunchRotation(c.Transform, v3, d, optionalInt0, optionalFloat0);
            case AnimationType.PunchScale:
                return BuildPunchScale(c.Transform, v3, d);

            // Shakes always fade out with full randomness, whatever else the template says.
            case AnimationType.ShakePosition:
                return kind switch
                {
                    TargetType.Transform => Tweens.ShakePosition(c.Transform, v3, d, optionalInt0, optionalFloat0, true, snap),
                    TargetType.RectTransform when c is RectTransform rect => Tweens.ShakeAnchor(rect, new Vector2(v3.X, v3.Y), d, optionalInt0, optionalFloat0, true, snap),
                    _ => null,
                };
            case AnimationType.ShakeRotation:
                return Tweens.ShakeRotation(c.Transform, v3, d, optionalInt0, optionalFloat0, true);
            case AnimationType.ShakeScale:
                return Tweens.ShakeScale(c.Transform, v3, d, optionalInt0, optionalFloat0, true);
            case AnimationType.CameraAspect when kind == TargetType.Camera && c is Camera cam:
                return Tweens.Aspect(cam, endValueFloat * m, d);
            case AnimationType.CameraBackgroundColor when kind == TargetType.Camera && c is Camera cam:
                return Tweens.BackgroundColor(cam, endValueColor, d);
            case AnimationType.CameraFieldOfView when kind == TargetType.Camera && c is Camera cam:
                return Tweens.FieldOfView(cam, endValueFloat * m, d);
            case AnimationType.CameraOrthoSize when kind == TargetType.Camera && c is Camera cam:
                return Tweens.OrthographicSize(cam, endValueFloat * m, d);
            case AnimationType.CameraPixelRect when kind == TargetType.Camera && c is Camera cam:
                return Tweens.PixelRect(cam, endValueRect, d);
            case AnimationType.CameraRect when kind == TargetType.Camera && c is Camera cam:
                return Tweens.ViewportRect(cam, endValueRect, d);
            case AnimationType.UIWidthHeight when kind == TargetType.RectTransform && c is RectTransform rect:
                return Tweens.Size(rect, optionalBool0 ? new Vector2(endValueFloat * m) : endValueV2 * m, d);
            default:
                return null;
        }
    }

    private Tween? BuildMove(Component c, TargetType kind, float m, float d, bool snap, out bool relativeOff)
    {
        relativeOff = false;

        // An end taken from a transform is a place, not an offset: it is neither scaled by the
        // magnitude nor written back into the template.
        var end = endValueV3 * m;
        if (useTargetAsV3)
        {
            relativeOff = true;
            end = EndFromTransform(c, kind, end);
        }

        return kind switch
        {
            TargetType.Transform => MoveKept(c.Transform, end, d, snap),
            TargetType.RectTransform when c is RectTransform rect => Tweens.AnchorMove(rect, end, d, snap),
            TargetType.Rigidbody when c is RigidBody body => Tweens.Move(body, end, d, snap),
            _ => null,
        };
    }

    private Vector3 EndFromTransform(Component c, TargetType kind, Vector3 scaled)
    {
        if (endValueTransform == null)
        {
            Log.Once($"tween-template-end:{InstanceId}", LogLevel.Warning, $"TweenTemplate on '{Name}': field 'endValueTransform' is unset; the move ends at the origin");
            return Vector3.Zero;
        }

        if (kind != TargetType.RectTransform)
        {
            return endValueTransform.Position;
        }

        if (endValueTransform is not RectTransform endRect)
        {
            Log.Once($"tween-template-end-rect:{InstanceId}", LogLevel.Warning, $"TweenTemplate on '{Name}': field 'endValueTransform' is not an interface element; the move ends at the origin");
            return Vector3.Zero;
        }

        if (c is not RectTransform targetRect)
        {
            Log.Once($"tween-template-target-rect:{InstanceId}", LogLevel.Warning, $"TweenTemplate on '{Name}': the animated component is not an interface element; the end value stays");
            return scaled;
        }

        var anchored = UiCoordinates.ScreenToAnchoredPosition(targetRect, UiCoordinates.GetScreenPosition(endRect));
        return new Vector3(anchored, 0f);
    }

    private Tween? BuildColor(Component c, TargetType kind, float d) => kind switch
    {
        TargetType.Image or TargetType.Text or TargetType.InterfaceRichText when c is UiGraphic => ColorKept(c, d),
        TargetType.Light when c is Light => ColorKept(c, d),
        TargetType.SpriteRenderer when c is SpriteRenderer => ColorKept(c, d),
        TargetType.WorldRichText when c is WorldText => ColorKept(c, d),
        TargetType.Renderer when c is Renderer => ColorKept(c, d),
        _ => null,
    };

    private static Tween? BuildFade(Component c, TargetType kind, float alpha, float d) => kind switch
    {
        TargetType.CanvasGroup when c is CanvasGroup group => Tweens.Fade(group, alpha, d),
        TargetType.Image or TargetType.Text or TargetType.InterfaceRichText when c is UiGraphic g => Tweens.Fade(g, alpha, d),
        TargetType.SpriteRenderer when c is SpriteRenderer sprite => Tweens.Fade(sprite, alpha, d),
        TargetType.WorldRichText when c is WorldText text => Tweens.Fade(text, alpha, d),
        TargetType.Light when c is Light light => Tweens.Intensity(light, alpha, d),
        TargetType.Renderer when c is Renderer renderer => Tweens.Fade(renderer, alpha, d),
        _ => null,
    };
}
