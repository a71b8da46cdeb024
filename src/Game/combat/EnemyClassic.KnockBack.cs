/*
 * Drives one knock-back of an EnemyClassic as a state machine that a routine steps through. Begin
 * only stores the arguments and rewinds the state; the first MoveNext reads the tuning, and later
 * calls pass through backing off, standing and recovering until MoveNext returns false. The body
 * is not moved here: the step writes owner.speedMlp, which the enemy's OnPhysicsStep multiplies
 * into its velocity. That field and isPushedBack belong to the enemy, so overlapping runs
 * overwrite each other's values.
 */
using System.Collections;
using Fletchline.Engine;

public partial class EnemyClassic
{
    /// <summary>
    /// The knock-back as a kept step: backs off along the facing at up to m times the walking speed
    /// while the runner's push-back curve eases out, stands, then walks on along the runner's recovery
    /// curve (its clock runs on from the back-off, as it always has). The runner's tuning is read when
    /// a run starts. One is kept for hits; a boss drive, which may overlap another, takes its own.
    /// </summary>
    private sealed class KnockBackStep(EnemyClassic owner) : IEnumerator
    {
        private const int Start = 0;
        private const int BackingOff = 1;
        private const int Standing = 2;
        private const int Recovering = 3;
        private const int Done = 4;

        private readonly WaitSeconds _stand = new(0f);
        private bool _didArrow;
        private float _boost;
        private bool _showFailTrigger;
        private float _stopDuration;
        private float _recoverDuration;
        private AnimationCurve? _stopCurve;
        private AnimationCurve? _recoverCurve;
        private float _m;
        private float _t;
        /// <summary>
        /// Starting as Done makes a step that was never begun end at its first MoveNext.
        /// </summary>
        private int _state = Done;

        public object? Current => _state switch
        {
            BackingOff or Recovering => Wait.EndOfFrame,
            Standing => _stand,
            _ => null,
        };

        /// <summary>
        /// Rewinds even a run in progress, so a step must not be begun again while a routine is
        /// still using it. The clock and tuning stay stale until the first MoveNext.
        /// </summary>
        public KnockBackStep Begin(bool didArrow, float boost, bool showFailTrigger)
        {
            _didArrow = didArrow;
            _boost = boost;
            _showFailTrigger = showFailTrigger;
            _state = Start;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case Start:
                    {
                        var runner = Singleton<PlayerMovementController>.I;
                        _stopDuration = runner != null ? runner.pushBackToStopDuration : 0.5f;
                        _stand.Seconds = runner != null ? runner.stopToBeforeSpeedDelay : 0.5f;
                        _recoverDuration = runner != null ? runner.stopToBeforeSpeedDuration : 0.5f;
                        _stopCurve = runner?.pushBackToStopCurve;
                        _recoverCurve = runner?.stopToBeforeSpeedCurve;
                        // While this is set OnPhysicsStep ignores isStopping, so the hit stop that
                        // GetHit starts as well cannot hold the body still during the back-off.
                        owner.isPushedBack = true;
                        _t = 0f;
                        owner.CrossFade(owner.GetHitStateName());
                        _m = _didArrow ? owner.knockBackMultiplierArrow : owner.knockBackMultiplierPlayer;
                        _state = BackingOff;
                        return BackOff();
                    }

                case BackingOff:
                    _t += GameTime.DeltaTime;
                    return BackOff();

                // Entered once the _stand wait is over. _t is not reset: with both durations at
                // 0.5 it has already reached 0.5, so recovery completes in this same call; with a
                // recovery of 1 it joins the curve about halfway.
                case Standing:
                    owner.CrossFade(owner.RecoverStateName());
                    _state = Recovering;
                    return Recover();

                case Recovering:
                    _t += GameTime.DeltaTime;
                    return Recover();

                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        private bool BackOff()
        {
            // A zero duration fails this test, which skips the division and ends the back-off on
            // the first step.
            if (_t < _stopDuration)
            {
                float x = _t / _stopDuration;
                // With boost 4, multiplier 3 and no curve, this runs from -12 at the start through
                // -6 halfway towards 0.
                owner.speedMlp = -_boost * _m * (1f - MathEx.Clamp01(_stopCurve != null ? _stopCurve.Evaluate(x) : x));
                return true;
            }

            owner.speedMlp = 0f;
            if (_showFailTrigger)
            {
                owner.bossFailTrigger?.SetActive(true);
            }

            _state = Standing;
            return true;
        }

        private bool Recover()
        {
            if (_t < _recoverDuration)
            {
                float x = _t / _recoverDuration;
                owner.speedMlp = MathEx.Clamp01(_recoverCurve != null ? _recoverCurve.Evaluate(x) : x);
                return true;
            }

            // State and flag are settled before Die, so the enemy no longer counts as pushed back
            // when its death is handled.
            _state = Done;
            owner.speedMlp = 1f;
            owner.isPushedBack = false;
            if (owner.dieOnPushBack)
            {
                owner.Die();
            }

            return false;
        }
    }
}
