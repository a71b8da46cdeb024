/*
 * Drives the bow's shot cycle and the volley lock. Pressing calls CycleStep once a frame; the step
 * works out the phase bounds from the current cooldown, acts for the phase in shootState and says
 * whether globalLerp may advance. A full cycle goes through ReachString, ReachFullDraw, FireNow
 * and ResetCycle, which hand shootState on. In volley mode the cycle stops at WaitToShoot and the
 * shot comes from StopPressing instead. A volley sets multipleExist, which blocks further shots
 * until the lock runs out or the delay after an arrow sticks has passed.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class PlayerGun
{
    private void RestartPressingRoutine()
    {
        StopRoutine(pressingRoutine);
        pressingRoutine = _pressingHandle = StartRoutine(_pressing.Begin(), _pressingHandle);
    }

    // The press's shot cycle, kept and started again by every press in its last handle: one step now,
    // then one a frame (held while the climax shot draws this bow). A press started again from inside a
    // step leaves the new run's state alone.
    private readonly Pressing _pressing;
    /// <summary>
    /// Kept even when PrePressingRoutine clears pressingRoutine, so the next press still has a
    /// handle to run in.
    /// </summary>
    private Routine? _pressingHandle;

    private sealed class Pressing(PlayerGun owner) : IEnumerator
    {
        private bool _advance;
        /// <summary>
        /// Counts the calls to Begin. MoveNext compares it before and after a step to notice that
        /// the step itself restarted the cycle.
        /// </summary>
        private int _run;
        private bool _started;

        public object? Current => null;

        public Pressing Begin()
        {
            // globalLerp is left as it was, so a new press resumes at the old position and
            // ChoosePhase finds the phase that fits it.
            _run++;
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            int run = _run;
            if (!_started)
            {
                _started = true;
                bool first = owner.CycleStep(true);
                if (run == _run)
                {
                    _advance = first;
                }

                return true;
            }

            if (owner.waitingForClimaxShoot && owner.ClimaxRunning)
            {
                // Clearing the flag means the first step after the hold checks its phase again
                // before any time is added.
                _advance = false;
                return true;
            }

            if (_advance)
            {
                // The position moves by the frame's share of the cooldown: 0.02 s of a 0.5 s
                // cooldown adds 0.04. The cooldown has a floor of 0.005, so the divisor is never
                // zero.
                owner.globalLerp += GameTime.DeltaTime / owner.GetCurrentFireRateCooldown();
            }

            bool next = owner.CycleStep(false);
            if (run == _run)
            {
                _advance = next;
            }

            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The share of the cycle for a phase: none at or below its cooldown threshold, growing to its full share at the slowest cooldown.</summary>
    private float Share(float c, float x, float threshold, float share) =>
        c <= threshold ? 0f : share * MathEx.Clamp01(SafeDivide(c - threshold, x - threshold));

    /// <summary>
    /// Splits the cycle into travel (up to s), draw (up to b), hold (up to h) and return (the last
    /// r). With the default settings and a cooldown of 0.45, each ramp is halfway: s = 0.1, w =
    /// 0.05, r = 0.15, so b = 0.8 and h = 0.85. At 0.3 or faster s, w and r are all 0 and the draw
    /// takes the whole cycle.
    /// </summary>
    private void ComputeBounds(float? travelShare, out float s, out float w, out float r, out float b, out float h)
    {
        float c = GetCurrentFireRateCooldown();
        float x = minMaxFireRateCooldownRange.X;
        s = travelShare ?? Share(c, x, sackStartToStringMaxFireRate, sackStartToStringCooldownPercentage);
        w = Share(c, x, sackWaitShootMaxFireRate, sackWaitShootCooldownPercentage);
        // Unlike the other shares, the return starts from 0.1 as soon as the cooldown passes its
        // threshold, then grows to its full share.
        r = c <= sackAfterShootMaxFireRate
            ? 0f
            : 0.1f + (sackAfterShootCooldownPercentage - 0.1f) * MathEx.Clamp01(SafeDivide(c - sackAfterShootMaxFireRate, x - sackAfterShootMaxFireRate));
        b = s + (1f - (s + w + r));
        h = b + w;
        // Stored because FireNow needs the end of the hold and can be called from StopPressing,
        // outside a step.
        sackWaitThreshold = h;
    }

    /// <summary>
    /// A zero-length range counts as finished: the result is 1, so a draw with no room goes
    /// straight to its end value.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) <= float.Epsilon ? 1f : a / b;

    /// <summary>
    /// Picks the phase from the position on a press's first step. With bounds 0.1, 0.8 and 0.85, a
    /// position of 0.5 resumes the draw. The recorded shot offsets are cleared, so a return resumed
    /// here places the sack at its rest point.
    /// </summary>
    private void ChoosePhase(float s, float b, float h)
    {
        firstPosOffsetToSackStart = Vector3.Zero;
        firstRotOffsetToSackStart = Quaternion.Identity;
        shootState = globalLerp <= s ? BowShootState.SackStartToString
            : globalLerp <= b ? BowShootState.SackStringToStretch
            : globalLerp <= h ? BowShootState.WaitToShoot
            : BowShootState.WaitAfterShoot;
    }

    /// <summary>
    /// One step of the cycle; true when the position should advance before the next step. A phase
    /// change ends its step by holding, so each change costs the cycle one frame step.
    /// </summary>
    private bool CycleStep(bool first)
    {
        // Worked out anew each step because the fire rate can change in the middle of a cycle.
        ComputeBounds(null, out float s, out float w, out float r, out float b, out float h);
        if (first)
        {
            ChoosePhase(s, b, h);
        }

        if (!didSpawnArrows)
        {
            Nock(null);
        }

        switch (shootState)
        {
            case BowShootState.SackStartToString:
                if (s > float.Epsilon)
                {
                    PlaceSackOnTravel(globalLerp / s);
                }

                if (globalLerp >= s || s <= 0f)
                {
                    // Any overshoot is dropped so that the draw begins exactly at its lower bound.
                    globalLerp = s;
                    ReachString();
                    return false;
                }

                return true;

            case BowShootState.SackStringToStretch:
                // Returning false freezes the position, so a draw interrupted by a release keeps
                // its amount.
                if (!canShoot || !AllGunsReady || !IsPressing)
                {
                    return false;
                }

                SetDraw(Evaluate(sackStringToFullyStretchedCurve, MathEx.Clamp01(SafeDivide(globalLerp - s, b - s))));
                if (globalLerp >= b)
                {
                    globalLerp = b;
                    ReachFullDraw();
                    return false;
                }

                return true;

            case BowShootState.WaitToShoot:
                // VolleyMode holds here for as long as it is on, since the volley is fired by
                // letting go.
                if (multipleExist || VolleyMode || !canShoot || !AllGunsReady || !IsPressing)
                {
                    return false;
                }

                if (globalLerp >= h || w <= 0f)
                {
                    FireNow();
                    return false;
                }

                return true;

            // The return doesn't look at IsPressing or canShoot, so a shot already fired finishes
            // its cycle.
            default:
                if (r > 0f)
                {
                    PlaceSackOnReturn(Evaluate(sackAfterShootToStartCurve, MathEx.Clamp01((globalLerp - h) / r)));
                }

                if (r <= 0f || globalLerp >= 1f)
                {
                    globalLerp = 0f;
                    ResetCycle();
                    return false;
                }

                return true;
        }
    }

    private static float Evaluate(AnimationCurve? curve, float t) => curve != null ? curve.Evaluate(t) : t;

    /// <summary>Nocks the arrows of a new cycle: the magazine's next template (the rock for a rock bow).</summary>
    private void Nock(int? customCount)
    {
        // Set even when there is no sack, otherwise each step would try to nock again.
        didSpawnArrows = true;
        if (sack != null)
        {
            sack.DestroyAllBullets();
            var magazine = Singleton<MagazineController>.I;
            BulletInMagazine? template = magazine == null ? null : isRock ? magazine.rock : magazine.GetBullet(0);
            sack.AssignBulletInMagazine(template);
            if (customCount.HasValue)
            {
                sack.SpawnStart(customCount.Value);
            }
            else
            {
                sack.SpawnStart();
            }
        }

        leftHand?.ArrowsSpawned();
        rightHand?.ArrowsSpawned();
    }

    private void PlaceSackOnTravel(float u)
    {
        if (sack == null || sackStartPos == null || sackStringTarget == null)
        {
            return;
        }

        u = MathEx.Clamp01(u);
        var changer = Singleton<GunChanger>.I;
        // The way to the string is split along the target's own axes, each eased by its own curve.
        // Without curves the three parts add up to a straight line. Both ends are read anew each
        // step, so the path follows a moving bow.
        var d = sackStringTarget.Position - sackStartPos.Position;
        var pos = sackStartPos.Position
            + MathEx.ProjectOnAxis(d, sackStringTarget.Forward) * Evaluate(changer?.sackStartToTargetZ, u)
            + MathEx.ProjectOnAxis(d, sackStringTarget.Up) * Evaluate(changer?.sackStartToTargetY, u)
            + MathEx.ProjectOnAxis(d, sackStringTarget.Right) * Evaluate(changer?.sackStartToTargetX, u);
        sack.Transform.Position = pos;
        sack.Transform.Rotation = Rotations.SlerpClamped(sackStartPos.Rotation, sackStringTarget.Rotation, u);
    }

    private void PlaceSackOnReturn(float k)
    {
        if (sack == null || sackStartPos == null)
        {
            return;
        }

        var rest = sackStartPos.Position;
        sack.Transform.Position = MathEx.Lerp(rest + firstPosOffsetToSackStart, rest, MathEx.Clamp01(k));
        // Position stops at the rest point, but k is not clamped for the rotation, so a curve that
        // goes above 1 can swing the sack past its rest angle and back.
        sack.Transform.Rotation = Rotations.SlerpUnclamped(sackStartPos.Rotation * firstRotOffsetToSackStart, sackStartPos.Rotation, k);
    }

    private void ReachString()
    {
        shootState = BowShootState.SackStringToStretch;
        // Redrawing at zero draw puts sackStringTarget on the undrawn string before the sack
        // starts following it.
        SetDraw(0f);
        if (sack != null)
        {
            sack.StartFollowStringTarget(sackStringTarget);
        }
    }

    private void ReachFullDraw()
    {
        shootState = BowShootState.WaitToShoot;
        // Sets exactly 1, whatever value the draw curve ends on.
        SetDraw(1f);
    }

    private void ResetCycle()
    {
        shootState = BowShootState.SackStartToString;
        didSpawnArrows = false;
        // Ends a snap-back still under way, which would otherwise overwrite the zero draw on its
        // next step. The caller resets globalLerp.
        releasingString = false;
        currentStretchAmount = 0f;
        RedrawString();
    }

    /// <summary>Sets the draw amount, redraws the string and lays the fan out for it.</summary>
    private void SetDraw(float amount)
    {
        currentStretchAmount = amount;
        RedrawString();
        sack?.SetStretchPercentage(amount);
    }

    private void RedrawString()
    {
        UpdateLineRendererTips();
        UpdateLineRendererCenter();
    }

    /// <summary>The shot of WaitToShoot: records the sack's pose against its rest point, shoots, snaps the string.</summary>
    private void FireNow()
    {
        // Moves to the start of the return, so that its progress begins at 0 even if the hold was
        // cut short by a release.
        globalLerp = sackWaitThreshold;
        shootState = BowShootState.WaitAfterShoot;
        RecordShotPose();
        Shoot();
        ReleaseString();
    }

    private void RecordShotPose()
    {
        if (sack != null && sackStartPos != null)
        {
            firstPosOffsetToSackStart = sack.Transform.Position - sackStartPos.Position;
            // Stored relative to the rest rotation, so multiplying the rest rotation by it gives
            // back the shot pose. The position offset stays in world axes.
            firstRotOffsetToSackStart = Quaternion.Inverse(sackStartPos.Rotation) * sack.Transform.Rotation;
        }
    }

    public void Shoot()
    {
        // Read once so that the lock and the sack's arguments agree within one shot.
        bool volley = VolleyMode;
        if (volley)
        {
            multipleExist = true;
            StopRoutine(multipleLockRoutine);
            var changer = Singleton<GunChanger>.I;
            multipleLockRoutine = _multipleLockHandle = StartRoutine(_multipleLock.Begin(changer != null ? changer.multipleBossCannotStickDelay : 5f), _multipleLockHandle);
        }

        sack?.ShootAllBullets(volley, volley ? multipleStickCallback : null);
        leftHand?.Shoot();
        rightHand?.Shoot();
        var magazine = Singleton<MagazineController>.I;
        if (magazine != null)
        {
            magazine.shotCount++;
        }

        Singleton<PlayerShooter>.I?.crosshairBump?.BumpObj();
        anim?.Shoot();
        (InFps ? shootZMoveBumpFPS : shootZMoveBump)?.DoZBump();
        SoundModule.Instance?.PlayClip(SoundModule.SoundPlayableType.BowRelease, 1f);
    }

    // The volley's lock is over: the bow may shoot again.
    private void MultipleLockDone()
    {
        multipleExist = false;
        multipleLockRoutine = null;
    }

    /// <summary>A volley arrow stuck: the bow may shoot again a little later.</summary>
    public void MultipleStick()
    {
        if (this == null)
        {
            return;
        }

        // Each stick restarts the delay, so it counts from the latest one. The volley's own lock
        // is stopped too: with the fallback times, a stick at 4 s would otherwise be unlocked at 5
        // s instead of 6 s.
        multipleTimer?.Stop();
        StopRoutine(multipleLockRoutine);
        multipleLockRoutine = null;
        var changer = Singleton<GunChanger>.I;
        float delay = changer != null ? changer.multipleBossAfterDelay : 2f;
        var timers = Singleton<UtilityRoutines>.I;
        multipleTimer = timers != null ? timers.DelayedCall(delay, clearMultipleCallback, multipleTimer) : null;
        if (timers == null)
        {
            // With no timer service the delay can't run, so the bow is unlocked at once rather
            // than staying blocked.
            ClearMultiple();
        }
    }

    private void ClearMultiple()
    {
        if (this != null)
        {
            multipleExist = false;
        }
    }
}
