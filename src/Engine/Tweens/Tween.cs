namespace Fletchline.Engine;

/// <summary>
/// A timed change: a value tween, a punch, shake or jump, or a sequence of tweens. Tweens are made
/// through <see cref="Tweens"/>, start playing at once (unless paused), wait their delay, take their
/// start values when the delay is over, and advance in the loop phase set by
/// <see cref="TweenSettings.SetUpdate{T}(T, TweenUpdate, bool)"/>. A tween whose target is a destroyed
/// engine object is killed quietly before it would touch it again. Settings are chained through the
/// extension methods of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private float _delayElapsed;
    private float _position;
    private int _loopsDone;
    private bool _started;
    private bool _playing = true;
    private bool _playRaised;

    internal Tween(float duration)
    {
        DurationSetting = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        Duration = DurationSetting;
    }

    // ---- settings (written through TweenSettings) ----
    internal float DurationSetting;
    internal float DelaySetting;
    internal int LoopsSetting = 1;
    internal LoopType LoopTypeSetting;
    internal Ease EaseSetting = Ease.Default;
    internal AnimationCurve? EaseCurve;
    internal float EaseParameter = Easing.DefaultOvershoot;
    internal float EasePeriod;
    internal bool RelativeSetting;
    internal bool SpeedBasedSetting;
    internal bool AutoKillSetting = true;
    internal bool UnscaledSetting;
    internal bool SnappingSetting;
    internal TweenUpdate UpdateSetting;
    internal Action? StartCallback;
    internal Action? PlayCallback;
    internal Action? UpdateCallback;
    internal Action? StepCompleteCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;
    internal Action? RewindCallback;

    /// <summary>Direction and callback permission of the apply under way (sequences pass them to their children).</summary>
    internal bool ApplyingForward = true;
    internal bool ApplyingCallbacks = true;

    /// <summary>The system that advances this tween (null while it sits in a sequence).</summary>
    internal TweenSystem? System { get; set; }

    /// <summary>The sequence that drives this tween, if any.</summary>
    internal TweenSequence? Parent { get; set; }

    /// <summary>The object the tween acts on; tweens are found, paused and killed by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Optional id (a string or any object compared by equality).</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop (resolved from the speed when speed-based, once started).</summary>
    public float Duration { get; internal set; }

    public float Delay => DelaySetting;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => LoopsSetting;

    public LoopType LoopType => LoopTypeSetting;

    public Ease Ease => EaseSetting;

    public TweenUpdate UpdateSlot => UpdateSetting;

    public bool IsUnscaled => UnscaledSetting;

    public bool AutoKill => AutoKillSetting;

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => _position;

    /// <summary>Seconds of the delay already waited.</summary>
    public float DelayElapsed => _delayElapsed;

    public int CompletedLoops => _loopsDone;

    /// <summary>Length of all loops (infinity for endless loops); the delay is not included.</summary>
    public float FullDuration => LoopsSetting < 0 ? float.PositiveInfinity : Duration * LoopsSetting;

    /// <summary>Not killed yet (a completed tween kept with auto-kill off is still active).</summary>
    public bool IsActive => !IsKilled;

    public bool IsKilled { get; private set; }

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => !IsKilled && _playing && !IsComplete;

    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the start values were taken.</summary>
    public bool HasStarted => _started;

    /// <summary>Normalised time of the current loop before easing, as last applied (0..1).</summary>
    protected float RawProgress { get; private set; }

    // ---- controls ----

    public void Pause()
    {
        if (IsKilled || !_playing)
        {
            return;
        }

        _playing = false;
        _playRaised = false;
    }

    /// <summary>Resumes a paused tween (its play callback runs on its next step); a shelved one starts playing.</summary>
    public void Play()
    {
        if (IsKilled)
        {
            return;
        }

        Unshelve();
        _playing = true;
    }

    public void TogglePause()
    {
        if (_playing)
        {
            Pause();
        }
        else
        {
            Play();
        }
    }

    /// <summary>Back to the start (values included) and playing again; the delay is waited again unless told otherwise.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsKilled)
        {
            return;
        }

        Unshelve();
        ResetToStart();
        _delayElapsed = includeDelay ? 0f : DelaySetting;
        _playing = true;
        _playRaised = false;
    }

    /// <summary>
    /// Plays a kept tween (auto-kill off) again from its beginning as a new tween would: nothing is
    /// written now, its delay is waited again, its play and start callbacks run again, and its start
    /// values are taken anew when it starts, from wherever the target is then. (A from tween keeps the
    /// from values it was given.) A shelved tween is played for the first time. False, and nothing
    /// done, for a killed tween.
    /// </summary>
    public bool Replay()
    {
        if (IsKilled)
        {
            return false;
        }

        Unshelve();
        Unstart();
        _playing = true;
        return true;
    }

    /// <summary>Set aside by <see cref="Tweens.Shelve{T}(T)"/>: in no system's list until it is played, restarted or replayed.</summary>
    public bool IsShelved => Shelved;

    internal bool Shelved { get; set; }

    // Made ahead and set aside: it joins the running tweens now, at the end, as a new one would.
    private void Unshelve()
    {
        if (Shelved)
        {
            Shelved = false;
            Tweens.Rejoin(this);
        }
    }

    /// <summary>
    /// True for a killed tween that nothing drives any more (out of its system's list and of any
    /// sequence): its owner may have it made anew in place of a new tween.
    /// </summary>
    internal bool IsSpare => IsKilled && System is null && Parent is null;

    /// <summary>
    /// Puts a spare tween (see <see cref="IsSpare"/>) back as its constructor left it, over
    /// <paramref name="duration"/> seconds: every setting, callback, target and id cleared, not
    /// started, playing. The kind's own values are set again by the kind.
    /// </summary>
    internal void ResetAsNew(float duration)
    {
        _delayElapsed = 0f;
        _position = 0f;
        _loopsDone = 0;
        _started = false;
        _playing = true;
        _playRaised = false;
        DurationSetting = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        Duration = DurationSetting;
        DelaySetting = 0f;
        LoopsSetting = 1;
        LoopTypeSetting = default;
        EaseSetting = Ease.Default;
        EaseCurve = null;
        EaseParameter = Easing.DefaultOvershoot;
        EasePeriod = 0f;
        RelativeSetting = false;
        SpeedBasedSetting = false;
        AutoKillSetting = true;
        UnscaledSetting = false;
        SnappingSetting = false;
        UpdateSetting = default;
        StartCallback = null;
        PlayCallback = null;
        UpdateCallback = null;
        StepCompleteCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        RewindCallback = null;
        ApplyingForward = true;
        ApplyingCallbacks = true;
        Target = null;
        Id = null;
        Shelved = false;
        IsKilled = false;
        IsComplete = false;
        RawProgress = 0f;
    }

    /// <summary>Forgets the start: the next step takes the start values again (sequences do so for every item).</summary>
    internal virtual void Unstart()
    {
        _started = false;
        _position = 0f;
        _loopsDone = 0;
        _delayElapsed = 0f;
        _playRaised = false;
        IsComplete = false;
        RawProgress = 0f;
        Duration = DurationSetting;
    }

    /// <summary>Back to the start values and paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (IsKilled)
        {
            return;
        }

        bool moved = _started && (_position > 0f || _delayElapsed > 0f);
        ResetToStart();
        _delayElapsed = includeDelay ? 0f : DelaySetting;
        _playing = false;
        _playRaised = false;
        if (moved)
        {
            Raise(RewindCallback);
        }
    }

    /// <summary>Jumps to the end values, runs the completion callbacks, and is killed when auto-kill is on.</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete)
        {
            return;
        }

        if (!EnsureStarted())
        {
            return;
        }

        if (LoopsSetting < 0)
        {
            // Endless loops have no end: finish the loop under way.
            int loop = (int)(Duration > 0f ? _position / Duration : 0f);
            ApplyingForward = true;
            ApplyingCallbacks = true;
            ApplyAt(loop, Duration);
            Raise(UpdateCallback);
            MarkComplete();
            return;
        }

        GoTo(FullDuration, true);
    }

    /// <summary>Stops the tween for good where it is (or at its end values when <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete)
        {
            bool autoKill = AutoKillSetting;
            AutoKillSetting = true;
            Complete();
            AutoKillSetting = autoKill;
            if (IsKilled)
            {
                return;
            }
        }

        KillCore(true);
    }

    /// <summary>Kills without completing and without any warning; used when the target was destroyed or a step threw.</summary>
    internal void KillQuietly() => KillCore(true);

    private void KillCore(bool raise)
    {
        IsKilled = true;
        Shelved = false;
        _playing = false;
        System?.MarkDirty();
        OnKilled();
        if (raise)
        {
            Raise(KillCallback);
        }
    }

    /// <summary>Called once when the tween is killed (a sequence kills its children).</summary>
    internal virtual void OnKilled()
    {
    }

    // ---- stepping ----

    /// <summary>One step of a tween driven by the system.</summary>
    internal void Tick(float dt)
    {
        if (IsKilled || !_playing || IsComplete)
        {
            return;
        }

        if (!TargetAlive())
        {
            KillQuietly();
            return;
        }

        if (!_playRaised)
        {
            _playRaised = true;
            Raise(PlayCallback);
            if (IsKilled || !_playing)
            {
                return;
            }
        }

        if (_delayElapsed < DelaySetting)
        {
            _delayElapsed += dt;
            if (_delayElapsed < DelaySetting)
            {
                return;
            }

            dt = _delayElapsed - DelaySetting;
            _delayElapsed = DelaySetting;
        }

        if (!EnsureStarted())
        {
            return;
        }

        GoTo(_position + dt, true);
    }

    /// <summary>
    /// Moves to a position in the tween's own time (after its delay). Going forward runs the update,
    /// step-complete and complete callbacks; going backward (sequences playing in reverse) runs none.
    /// </summary>
    internal void GoTo(float position, bool forwardCallbacks)
    {
        if (IsKilled || !EnsureStarted())
        {
            return;
        }

        float full = FullDuration;
        bool endless = LoopsSetting < 0;
        if (float.IsNaN(position) || position < 0f)
        {
            position = 0f;
        }

        if (!endless && position >= full)
        {
            position = full;
        }

        bool forward = position >= _position;
        _position = position;
        int loopIndex;
        float local;
        int loopsDone;
        if (Duration <= 0f)
        {
            // No length: the end at once (an endless zero-length tween plays its end once and completes).
            loopIndex = endless ? 0 : LoopsSetting - 1;
            local = 0f;
            loopsDone = endless ? 1 : LoopsSetting;
            endless = false;
            full = position;
        }
        else if (!endless && position >= full)
        {
            loopIndex = LoopsSetting - 1;
            local = Duration;
            loopsDone = LoopsSetting;
        }
        else
        {
            loopIndex = (int)(position / Duration);
            local = position - (loopIndex * Duration);
            loopsDone = loopIndex;
        }

        int previousDone = _loopsDone;
        _loopsDone = loopsDone;
        if (!forward && IsComplete && position < full)
        {
            IsComplete = false;
        }

        ApplyingForward = forward;
        ApplyingCallbacks = forward && forwardCallbacks;
        ApplyAt(loopIndex, local);
        if (!forward || !forwardCallbacks)
        {
            return;
        }

        Raise(UpdateCallback);
        for (int i = previousDone; i < loopsDone && !IsKilled; i++)
        {
            Raise(StepCompleteCallback);
        }

        if (!endless && position >= full && !IsComplete && !IsKilled)
        {
            MarkComplete();
        }
    }

    private void MarkComplete()
    {
        IsComplete = true;
        Raise(CompleteCallback);
        if (AutoKillSetting && Parent is null && !IsKilled)
        {
            KillCore(true);
        }
    }

    /// <summary>Puts the tween back at its start position and values without callbacks.</summary>
    internal void ResetToStart()
    {
        if (_started)
        {
            _position = 0f;
            _loopsDone = 0;
            IsComplete = false;
            ApplyingForward = false;
            ApplyingCallbacks = false;
            ApplyAt(0, 0f);
        }

        _position = 0f;
        _loopsDone = 0;
        IsComplete = false;
    }

    internal bool EnsureStarted()
    {
        if (_started)
        {
            return true;
        }

        if (!TargetAlive())
        {
            KillQuietly();
            return false;
        }

        _started = true;
        OnStartup();
        if (SpeedBasedSetting && Parent is null)
        {
            float distance = SpeedDistance();
            float speed = DurationSetting;
            Duration = speed > 0f ? distance / speed : 0f;
        }

        Raise(StartCallback);
        return !IsKilled;
    }

    /// <summary>Applies the state at <paramref name="localTime"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    internal virtual void ApplyAt(int loopIndex, float localTime)
    {
        float t = Duration > 0f ? localTime / Duration : 1f;
        if (LoopTypeSetting == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            t = 1f - t;
        }

        RawProgress = t;
        ApplyProgress(EasedProgress(t), loopIndex);
    }

    /// <summary>The eased progress at normalised time <paramref name="t"/>.</summary>
    protected float EasedProgress(float t)
    {
        if (EaseSetting == Ease.Custom && EaseCurve is not null)
        {
            return EaseCurve.Evaluate(t);
        }

        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return Easing.Evaluate(EaseSetting, t, EaseParameter, EasePeriod);
    }

    /// <summary>Takes the start values (when the delay is over, or when a sequence first reaches this tween).</summary>
    protected abstract void OnStartup();

    /// <summary>Writes the value for eased progress <paramref name="k"/> in loop <paramref name="loopIndex"/>.</summary>
    protected abstract void ApplyProgress(float k, int loopIndex);

    /// <summary>Distance covered by one loop, for speed-based tweens (units, degrees...).</summary>
    protected virtual float SpeedDistance() => 0f;

    /// <summary>Sets the from values; only value tweens support it.</summary>
    internal virtual bool ApplyFromSetting(bool relative)
    {
        Log.Warning($"{GetType().Name} cannot run from its end value; the setting is ignored");
        return false;
    }

    internal virtual bool TargetAlive() => Target is not EngineObject eo || EngineObject.IsAlive(eo);

    /// <summary>Runs a callback, logging what it throws so the loop goes on.</summary>
    protected static void Raise(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween callback");
        }
    }

    /// <summary>Snaps to whole numbers when snapping is on.</summary>
    protected float SnapValue(float v) => SnappingSetting ? MathF.Round(v) : v;
}
