using System.Collections;
using Fletchline.Engine;

public partial class PlayerMovementController
{
    // The hop, its ease down and the push back: kept by the runner and started again, in their last
    // handles, by every hop, stop and push back, instead of an iterator and a handle (and a wait) for
    // each. Each is step for step the routine it stands for, reading the runner's settings where that
    // routine read them. A run started again from inside one of its own steps leaves the new run alone.

    /// <summary>Hops for ever: eases from the height it starts at down to rest, then up to the apex and back.</summary>
    private sealed class HopSteps(PlayerMovementController runner) : IEnumerator
    {
        private float _rest;
        private float _range;
        private float _half;
        private float _h0;
        private float _firstLap;
        private float _timer;
        private bool _up;
        private int _state = 3;

        public object? Current => _state is 1 or 2 ? Wait.EndOfFrame : null;

        public HopSteps Begin()
        {
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _rest = runner.firstOffsetY;
                    float apex = runner.hoppingTargetOffsetY;
                    _half = runner.hopDuration / 2f;
                    _h0 = runner.splineFollower!.MotionOffset.Y;
                    _range = apex - _rest;
                    _firstLap = _range != 0f ? _half * (_h0 - _rest) / _range : 0f;
                    _timer = 0f;
                    if (_firstLap >= 0f)
                    {
                        return FirstLap();
                    }

                    _up = true;
                    return Lap();
                case 1:
                    if (_timer <= _firstLap)
                    {
                        return FirstLap();
                    }

                    _timer = 0f;
                    _up = true;
                    return Lap();
                case 2:
                    return Lap();
                default:
                    return false;
            }
        }

        private bool FirstLap()
        {
            runner.SetHeight(_rest + (_h0 - _rest) * MathEx.Clamp01(Curve(runner.hoppingCurve, _half > 0f ? 1f - _timer / _half : 0f)));
            _timer += GameTime.DeltaTime;
            _state = 1;
            return true;
        }

        private bool Lap()
        {
            if (_timer >= _half)
            {
                _up = !_up;
                _timer = 0f;
            }

            float u = _half > 0f ? _timer / _half : 1f;
            runner.SetHeight(_rest + _range * MathEx.Clamp01(Curve(runner.hoppingCurve, _up ? u : 1f - u)));
            _timer += GameTime.DeltaTime;
            _state = 2;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Eases from the height it starts at down to rest, in the share of a half hop that height is.</summary>
    private sealed class StopHopSteps(PlayerMovementController runner) : IEnumerator
    {
        private float _rest;
        private float _h0;
        private float _d;
        private float _timer;
        private int _state = 2;

        public object? Current => _state == 1 ? Wait.EndOfFrame : null;

        public StopHopSteps Begin()
        {
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _rest = runner.firstOffsetY;
                float range = runner.hoppingTargetOffsetY - _rest;
                _h0 = runner.splineFollower!.MotionOffset.Y;
                _d = range != 0f ? (runner.hopDuration / 2f) * (_h0 - _rest) / range : 0f;
                if (_d <= float.Epsilon)
                {
                    _state = 2;
                    return false;
                }

                _timer = 0f;
            }
            else if (_state != 1)
            {
                return false;
            }

            if (_timer <= _d)
            {
                runner.SetHeight(_rest + (_h0 - _rest) * MathEx.Clamp01(Curve(runner.hoppingCurve, 1f - _timer / _d)));
                _timer += GameTime.DeltaTime;
                _state = 1;
                return true;
            }

            _state = 2;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The push back: the runner slides backward, slowing to a stop along its curve, stands, then goes
    /// on forward from the stop phase's clock back up to its former speed.
    /// </summary>
    private sealed class PushBackSteps(PlayerMovementController runner) : IEnumerator
    {
        private const int Sliding = 1;
        private const int Standing = 2;
        private const int Recovering = 3;
        private const int Done = 4;

        private readonly WaitSeconds _stand = new(0f);
        private PathFollower? _follower;
        private float _t;
        private int _state = Done;
        private int _run;

        public object? Current => _state switch
        {
            Sliding or Recovering => Wait.EndOfFrame,
            Standing => _stand,
            _ => null,
        };

        public PushBackSteps Begin()
        {
            _run++;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            var r = runner;
            switch (_state)
            {
                case 0:
                    int run = _run;
                    var f = r.splineFollower!;
                    _follower = f;
                    r.lastForwardSpeed = r.targetSpeed;
                    r.StopHopping();
                    Singleton<TimeController>.I?.ResetTime();
                    r.isPushedBack = true;
                    r.pushBackModules?.Activate(true);
                    if (run != _run)
                    {
                        return true;
                    }

                    // The turn to face the travel direction stays off after the push back.
                    f.FaceDirection = false;
                    f.Direction = PathDirection.Backward;
                    _t = 0f;
                    return Slide();
                case Sliding:
                    _t += GameTime.DeltaTime;
                    return Slide();
                case Standing:
                    return Recover();
                case Recovering:
                    _t += GameTime.DeltaTime;
                    return Recover();
                default:
                    return false;
            }
        }

        private bool Slide()
        {
            var r = runner;
            if (_t < r.pushBackToStopDuration)
            {
                r.WriteSpeed(r.pushBackOverrideSpeed + (0f - r.pushBackOverrideSpeed) * MathEx.Clamp01(Curve(r.pushBackToStopCurve, _t / r.pushBackToStopDuration)));
                _state = Sliding;
                return true;
            }

            r.WriteSpeed(0f);
            _follower!.Direction = PathDirection.Forward;
            _stand.Seconds = r.stopToBeforeSpeedDelay;
            _state = Standing;
            return true;
        }

        // The recovery goes on from the stop phase's clock, so with equal durations it is already over
        // and the former speed returns at once.
        private bool Recover()
        {
            var r = runner;
            if (_t < r.stopToBeforeSpeedDuration)
            {
                r.WriteSpeed(r.lastForwardSpeed * MathEx.Clamp01(Curve(r.stopToBeforeSpeedCurve, _t / r.stopToBeforeSpeedDuration)));
                _state = Recovering;
                return true;
            }

            r.WriteSpeed(r.lastForwardSpeed);
            r.isPushedBack = false;
            r.pushBackRoutine = null;
            _follower = null;
            _state = Done;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
