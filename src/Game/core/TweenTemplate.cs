using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// One authored tween: its kind, end value, timing, ease, loops and event hooks. As a component of
/// its own it builds and plays its tween on its stored <see cref="target"/> when created (when
/// <see cref="autoGenerate"/> is set), and plays, pauses, restarts, rewinds and kills the tweens of its
/// own tween object. <see cref="CreateTween"/> builds the same tween on any component given at run
/// time, its end value scaled by a magnitude, which is how the tween groups of
/// <see cref="TweenController"/> replay one template on many objects.
/// </summary>
public sealed partial class TweenTemplate : Component
{
    /// <summary>The tween kinds; the numbers are a stored format.</summary>
    public enum AnimationType
    {
        None = 0,
        Move = 1,
        LocalMove = 2,
        Rotate = 3,
        LocalRotate = 4,
        Scale = 5,
        Color = 6,
        Fade = 7,
        Text = 8,
        PunchPosition = 9,
        PunchRotation = 10,
        PunchScale = 11,
        ShakePosition = 12,
        ShakeRotation = 13,
        ShakeScale = 14,
        CameraAspect = 15,
        CameraBackgroundColor = 16,
        CameraFieldOfView = 17,
        CameraOrthoSize = 18,
        CameraPixelRect = 19,
        CameraRect = 20,
        UIWidthHeight = 21,
        FillAmount = 22,
    }

    /// <summary>
    /// The kinds of component a template animates; the numbers are a stored format. Our engine has
    /// no 2D physics and no second 2D kit, so their kinds (9, 12, 13) have no value here.
    /// </summary>
    public enum TargetType
    {
        Unset = 0,
        Camera = 1,
        CanvasGroup = 2,
        Image = 3,
        Light = 4,
        RectTransform = 5,
        Renderer = 6,
        SpriteRenderer = 7,
        Rigidbody = 8,
        Text = 10,
        Transform = 11,
        WorldRichText = 14,
        InterfaceRichText = 15,
    }

    public AnimationType animationType;
    public TargetType targetType;

    /// <summary>When set, used instead of the kind of the component being animated.</summary>
    public TargetType forcedTargetType;

    /// <summary>The template's own tween object is its own scene object (else <see cref="targetGO"/>).</summary>
    public bool targetIsSelf = true;
    public SceneObject? targetGO;

    /// <summary>The stand-alone tween and the own operations address the tween object (else the stored <see cref="target"/>).</summary>
    public bool tweenTargetIsTargetGO = true;

    /// <summary>The component the stand-alone tween animates.</summary>
    public Component? target;

    /// <summary>Build the stand-alone tween when the component is created (off for templates that only serve the builder).</summary>
    public bool autoGenerate;

    public float duration = 1f;
    public float delay;
    public Ease easeType = Ease.OutQuad;
    public AnimationCurve? easeCurve;
    public int loops = 1;
    public LoopType loopType;
    public string id = "";
    public bool isRelative;
    public bool isFrom;
    public bool isIndependentUpdate;
    public bool autoKill = true;
    public bool isSpeedBased;
    public bool autoPlay = true;

    public bool useTargetAsV3;
    public Transform? endValueTransform;

    public float endValueFloat;
    public Vector3 endValueV3;
    public Vector2 endValueV2;
    public Color endValueColor = Color.White;
    public string endValueString = "";
    public Rect endValueRect;

    /// <summary>Snapping (moves, punches, shakes); uniform scale from <see cref="endValueFloat"/> (Scale, UIWidthHeight); rich text (Text).</summary>
    public bool optionalBool0;

    /// <summary>Elasticity of punches, randomness of shakes.</summary>
    public float optionalFloat0 = 1f;

    /// <summary>Vibrato of punches and shakes.</summary>
    public int optionalInt0 = 10;
    public RotateMode optionalRotationMode;
    public ScrambleMode optionalScrambleMode;
    public string optionalString = "";

    public SceneEvent? onStart;
    public SceneEvent? onPlay;
    public SceneEvent? onUpdate;
    public SceneEvent? onStepComplete;
    public SceneEvent? onComplete;
    public SceneEvent? onRewind;
    public SceneEvent? onTweenCreated;
    public bool hasOnStart;
    public bool hasOnPlay;
    public bool hasOnUpdate;
    public bool hasOnStepComplete;
    public bool hasOnComplete;
    public bool hasOnRewind;
    public bool hasOnTweenCreated;

    /// <summary>The last tween this template built; cleared when that tween is killed.</summary>
    [NonContent]
    public Tween? tween;

    /// <summary>The object the stand-alone tween and the own operations address.</summary>
    public object? OwnTweenTarget => tweenTargetIsTargetGO ? TweenObject : target;

    /// <summary>The template's own tween object (its object, or <see cref="targetGO"/>); none when neither is set.</summary>
    public SceneObject? TweenObject => targetIsSelf ? SceneObject : targetGO != null ? targetGO : null;

    protected override void OnCreate()
    {
        if (!autoGenerate || !Enabled)
        {
            return;
        }

        if (target == null)
        {
            Log.Once($"tween-template-target:{InstanceId}", LogLevel.Warning, $"TweenTemplate on '{Name}': field 'target' is unset; its own tween is not built");
            return;
        }

        var own = OwnTweenTarget;
        if (own is null)
        {
            Log.Once($"tween-template-object:{InstanceId}", LogLevel.Warning, $"TweenTemplate on '{Name}': field 'targetGO' is unset while targetIsSelf is off; its own tween is not built");
            return;
        }

        Build(target, 1f, duration, own);
    }

    /// <summary>Plays the tweens of the template's own tween object.</summary>
    public void Play()
    {
        if (OwnTweenTarget is { } own)
        {
            Tweens.Play(own);
        }
    }

    public void Pause()
    {
        if (OwnTweenTarget is { } own)
        {
            Tweens.Pause(own);
        }
    }

    public void Restart()
    {
        if (OwnTweenTarget is { } own)
        {
            Tweens.Restart(own);
        }
    }

    public void Rewind()
    {
        if (OwnTweenTarget is { } own)
        {
            Tweens.Rewind(own);
        }
    }

    /// <summary>Kills the tweens of the template's own tween object.</summary>
    public void Kill()
    {
        if (OwnTweenTarget is { } own)
        {
            Tweens.Kill(own);
        }
    }
}
