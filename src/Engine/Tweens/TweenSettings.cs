namespace Fletchline.Engine;

/// <summary>
/// Chainable settings for tweens; each returns the tween it was called on, with its own type.
/// Settings that shape the start (relative, from, speed-based) must be made before the tween starts,
/// that is in the frame it was made, or before its delay ends.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.EaseSetting = ease == Ease.Default ? (tween.System?.DefaultEase ?? Ease.OutQuad) : ease;
        return tween;
    }

    /// <summary>An ease with its parameter: overshoot of the back kinds, amplitude of the elastic kinds, swings of the flash kinds; and the elastic period (0: the usual one).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float parameter, float period = 0f)
        where T : Tween
    {
        tween.SetEase(ease);
        tween.EaseParameter = parameter;
        tween.EasePeriod = period;
        return tween;
    }

    /// <summary>Eases by an authored curve over normalised time (the curve's value is the progress).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve? curve)
        where T : Tween
    {
        if (curve is null)
        {
            return tween.SetEase(Ease.Default);
        }

        tween.EaseSetting = Ease.Custom;
        tween.EaseCurve = curve;
        return tween;
    }

    /// <summary>Seconds to wait before starting; a negative delay counts as none.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.DelaySetting = float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Number of loops (-1 for endless; 0 counts as 1) and how each loop begins.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.LoopsSetting = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopTypeSetting = loopType;
        return tween;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        if (tween.HasStarted)
        {
            Log.Warning("The relative setting of a tween that already started is ignored");
            return tween;
        }

        tween.RelativeSetting = relative;
        return tween;
    }

    /// <summary>
    /// Runs from the end value to the current value: the target jumps to the end value (or the current
    /// value plus it, when <paramref name="relative"/>) at once.
    /// </summary>
    public static T From<T>(this T tween, bool relative = false)
        where T : Tween
    {
        tween.ApplyFromSetting(relative);
        return tween;
    }

    /// <summary>Runs from <paramref name="fromValue"/> (an offset from the current value when relative) to the current value.</summary>
    public static TTween From<TTween, TValue>(this TTween tween, TValue fromValue, bool relative = false)
        where TTween : ValueTween<TValue>
        where TValue : struct
    {
        tween.SetFrom(fromValue, relative);
        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>The object by which the tween is found, paused and killed; a destroyed engine object kills the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>The phase the tween advances in, and whether frame and late tweens use real (unscaled) time.</summary>
    public static T SetUpdate<T>(this T tween, TweenUpdate slot, bool unscaled = false)
        where T : Tween
    {
        tween.UpdateSetting = slot;
        tween.UnscaledSetting = unscaled;
        return tween;
    }

    /// <summary>Whether the tween uses real (unscaled) time, keeping its phase.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.UnscaledSetting = unscaled;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (on by default); a kept tween can be restarted or rewound.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true)
        where T : Tween
    {
        tween.AutoKillSetting = autoKill;
        return tween;
    }

    /// <summary>Reads the duration as a speed (units, or degrees, per second); the duration is worked out at the start.</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true)
        where T : Tween
    {
        tween.SpeedBasedSetting = speedBased;
        return tween;
    }

    /// <summary>Rounds written values to whole numbers (vectors, floats, punches, shakes, jumps).</summary>
    public static T SetSnapping<T>(this T tween, bool snapping = true)
        where T : Tween
    {
        tween.SnappingSetting = snapping;
        return tween;
    }

    /// <summary>When the delay is over and the start values are taken.</summary>
    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Whenever the tween starts playing: its first step, and its first step after a pause.</summary>
    public static T OnPlay<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.PlayCallback = callback;
        return tween;
    }

    /// <summary>After every step that moved the tween forward.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>At the end of every loop (the last one included).</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>When the tween is killed: by a call, on completion with auto-kill, or with its destroyed target.</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    /// <summary>When rewound to its start by <see cref="Tween.Rewind"/>.</summary>
    public static T OnRewind<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.RewindCallback = callback;
        return tween;
    }

    /// <summary>Builds the tween paused; <see cref="Tween.Play"/> starts it.</summary>
    public static T Paused<T>(this T tween)
        where T : Tween
    {
        tween.Pause();
        return tween;
    }
}
