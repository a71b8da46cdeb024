using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// One hand of a bow: blends its animator between releasing (0) and holding (1) the arrows, timed by
/// a share of the bow's cooldown within bounds.
/// </summary>
public sealed class ArrowHoldingHand : Component
{
    public const string HoldBlendParameter = "holdBlend";

    public Animator? animator;
    public float startHoldingMlp = 0.05f;
    public Vector2 minMaxStartHoldingDuration = new(0.04f, 0.6f);
    public float releaseMlp = 0.1f;
    public Vector2 minMaxReleaseDuration = new(0.04f, 1f);
    public AnimationCurve? holdBlendSetCurve;

    [NonContent]
    public PlayerGun? gun;

    [NonContent]
    public float lastSetBlend;

    // The blend in progress, stepped once a frame by one long-lived driver routine rather than a
    // routine per blend: a bow blends both hands twice per shot, and each routine start allocates.
    // The driver lives while the object is active (deactivation stops it, and with it the blend) and
    // is restarted in its handle by the next blend.
    private bool blending;
    private float blendStart;
    private float blendTarget;
    private float blendShare;
    private Vector2 blendBounds;
    private float blendTimer;
    private long blendStartFrame;
    private CustomDelegate? blendOnEnd;
    private Routine? blendDriver;
    private readonly CustomDelegate backToHolding;
    private readonly EveryFrame blendSteps;

    // The hands come with bows cloned while the scene loads; their shots' call, the blend's driver
    // and the handle it runs in are made with them.
    public ArrowHoldingHand()
    {
        backToHolding = ArrowsSpawned;
        blendSteps = new EveryFrame(StepBlend);
        blendDriver = PrepareRoutine();
    }

    protected override void OnCreate() => gun = SceneObject.GetComponentInParent<PlayerGun>();

    public void ArrowsSpawned()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StartBlend(1f, startHoldingMlp, minMaxStartHoldingDuration, null);
    }

    /// <summary>Releases the arrows, then grips again by itself.</summary>
    public void Shoot()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StartBlend(0f, releaseMlp, minMaxReleaseDuration, backToHolding);
    }

    public void SetHoldBlend(float to)
    {
        lastSetBlend = to;
        animator?.SetFloat(HoldBlendParameter, to);
    }

    /// <summary>Seconds the blend toward a pose takes now, from the bow's current cooldown.</summary>
    public float BlendDuration(float share, Vector2 bounds)
    {
        float cooldown = gun != null ? gun.GetCurrentFireRateCooldown() : 0f;
        return MathEx.Clamp(cooldown * share, bounds.X, bounds.Y);
    }

    /// <summary>
    /// Replaces any blend in progress with one from the current blend to <paramref name="target"/>;
    /// its first value is set now, the next ones once a frame from the next frame on.
    /// </summary>
    private void StartBlend(float target, float share, Vector2 bounds, CustomDelegate? onEnd)
    {
        blending = false;
        if (blendDriver is not { IsRunning: true })
        {
            blendDriver = StartRoutine(blendSteps.Begin(), blendDriver);
            if (!blendDriver.IsRunning)
            {
                return;
            }
        }

        blendStart = lastSetBlend;
        blendTarget = target;
        blendShare = share;
        blendBounds = bounds;
        blendOnEnd = onEnd;
        blendTimer = 0f;
        blendStartFrame = GameTime.FrameCount;
        blending = true;
        ApplyBlend();
    }

    private void ApplyBlend()
    {
        float k = holdBlendSetCurve != null ? holdBlendSetCurve.Evaluate(blendTimer) : blendTimer;
        SetHoldBlend(blendStart + (blendTarget - blendStart) * MathEx.Clamp01(k));
    }

    private void StepBlend()
    {
        if (!blending || blendStartFrame >= GameTime.FrameCount)
        {
            return;
        }

        float duration = BlendDuration(blendShare, blendBounds);
        blendTimer += duration > 0f ? GameTime.DeltaTime / duration : 2f;
        if (blendTimer <= 1f)
        {
            ApplyBlend();
            return;
        }

        blending = false;
        SetHoldBlend(blendTarget);
        var onEnd = blendOnEnd;
        blendOnEnd = null;
        onEnd?.Invoke();
    }
}
