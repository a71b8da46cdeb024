using System.Collections;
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

    private Routine? blendRoutine;
    private CustomDelegate? backToHolding;

    protected override void OnCreate() => gun = SceneObject.GetComponentInParent<PlayerGun>();

    public void ArrowsSpawned()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StopRoutine(blendRoutine);
        blendRoutine = StartRoutine(HoldBlendRoutine(1f, startHoldingMlp, minMaxStartHoldingDuration, null));
    }

    /// <summary>Releases the arrows, then grips again by itself.</summary>
    public void Shoot()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        backToHolding ??= ArrowsSpawned;
        StopRoutine(blendRoutine);
        blendRoutine = StartRoutine(HoldBlendRoutine(0f, releaseMlp, minMaxReleaseDuration, backToHolding));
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

    private IEnumerator HoldBlendRoutine(float target, float share, Vector2 bounds, CustomDelegate? onEnd)
    {
        float start = lastSetBlend;
        float timer = 0f;
        while (true)
        {
            float k = holdBlendSetCurve != null ? holdBlendSetCurve.Evaluate(timer) : timer;
            SetHoldBlend(start + (target - start) * MathEx.Clamp01(k));
            yield return null;
            float duration = BlendDuration(share, bounds);
            timer += duration > 0f ? GameTime.DeltaTime / duration : 2f;
            if (timer > 1f)
            {
                SetHoldBlend(target);
                blendRoutine = null;
                onEnd?.Invoke();
                yield break;
            }
        }
    }
}
