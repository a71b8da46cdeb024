using System.Collections;
using Fletchline.Engine;

/// <summary>
/// Fades canvas groups, above all the screen cover: opaque when the game scene appears, faded out when the
/// merge screen is ready and faded in again before every reload. One fade runs per group; a new one
/// replaces it and resumes from the group's present alpha.
/// </summary>
public sealed class BackgroundManager : Singleton<BackgroundManager>
{
    public CanvasGroup? backgroundCanvasGroup;
    public float fadeInDur = 0.8f;
    public float fadeOutDur = 0.8f;
    public AnimationCurve? fadeInCurve;
    public AnimationCurve? fadeOutCurve;

    [NonContent]
    public Dictionary<CanvasGroup, Routine> CanvasToFadeRoutine { get; } = new();

    protected override void OnCreate()
    {
        if (backgroundCanvasGroup != null)
        {
            backgroundCanvasGroup.Alpha = 1f;
        }
    }

    public void BackgroundFastSet(bool fadeIn)
    {
        if (backgroundCanvasGroup != null)
        {
            StopFade(backgroundCanvasGroup);
            FastSet(backgroundCanvasGroup, fadeIn);
        }
    }

    public void BackgroundSlowSet(bool fadeIn, CustomDelegate? onEnd)
    {
        if (backgroundCanvasGroup == null)
        {
            onEnd?.Invoke();
            return;
        }

        SlowSet(backgroundCanvasGroup, fadeIn, onEnd, -1f);
    }

    /// <summary>Fades <paramref name="group"/> in or out from its present alpha; a fade already running on it is dropped (its callback never comes).</summary>
    public void SlowSet(CanvasGroup group, bool fadeIn, CustomDelegate? onEnd, float customDuration)
    {
        if (group == null)
        {
            return;
        }

        StopFade(group);
        var holder = new RoutineHolder();
        var routine = StartRoutine(FadeRoutine(group, fadeIn, onEnd, customDuration, holder));
        if (routine.IsRunning)
        {
            holder.Routine = routine;
            CanvasToFadeRoutine[group] = routine;
        }
    }

    public static void FastSet(CanvasGroup group, bool fadeIn)
    {
        if (group != null)
        {
            group.Alpha = fadeIn ? 1f : 0f;
        }
    }

    /// <summary>Whether a fade is running on the group.</summary>
    public bool IsFading(CanvasGroup group) =>
        group != null && CanvasToFadeRoutine.TryGetValue(group, out var routine) && routine.IsRunning;

    private void StopFade(CanvasGroup group)
    {
        if (CanvasToFadeRoutine.TryGetValue(group, out var running))
        {
            running.Stop();
            CanvasToFadeRoutine.Remove(group);
        }
    }

    private IEnumerator FadeRoutine(CanvasGroup group, bool fadeIn, CustomDelegate? onEnd, float customDuration, RoutineHolder holder)
    {
        float a = group.Alpha;
        float target = fadeIn ? 1f : 0f;
        float from = fadeIn ? 0f : 1f;
        float d = customDuration >= 0f ? customDuration : fadeIn ? fadeInDur : fadeOutDur;
        var curve = fadeIn ? fadeInCurve : fadeOutCurve;
        float timer = (fadeIn ? a : 1f - a) * d + GameTime.DeltaTime;
        while (timer < d)
        {
            float p = MathEx.Clamp01(Evaluate(curve, MathEx.Clamp01(timer / d)));
            group.Alpha = from + (target - from) * p;
            yield return Wait.EndOfFrame;
            timer += GameTime.DeltaTime;
        }

        group.Alpha = target;

        // Dropped before the callback so a fade that the callback starts keeps its entry.
        if (holder.Routine is not null && CanvasToFadeRoutine.TryGetValue(group, out var current) && ReferenceEquals(current, holder.Routine))
        {
            CanvasToFadeRoutine.Remove(group);
        }

        onEnd?.Invoke();
    }

    private static float Evaluate(AnimationCurve? curve, float t) =>
        curve is null || curve.Keys.Count == 0 ? t : curve.Evaluate(t);

    private sealed class RoutineHolder
    {
        public Routine? Routine;
    }
}
