using System.Collections;
using Fletchline.Engine;

/// <summary>
/// What an enemy's hits and deaths run, made with the enemy while its scene loads: the handles its
/// flash, speed ramp and push-back run in, the flash and the speed ramp as steps kept and started
/// again, the calls its death schedules and room for the arrows that stick in it. Every enemy of a level is new with its scene, so without
/// this its first hit and its death would make them in the middle of play.
/// </summary>
public abstract partial class EnemyBase
{
    private Routine? _flashHandle;
    private Routine? _speedHandle;
    private Routine? _pushBackHandle;
    private FlashStep? _flashStep;
    private SpeedStep? _speedStep;

    /// <summary>A push-back's handle is running: its body is still in use and a new one needs its own.</summary>
    protected bool PushBackRunning => _pushBackHandle is { IsRunning: true } || pushBackRoutine is { IsRunning: true };

    /// <summary>Readies the enemy's routines and death calls (see the type's remarks); from the creation step.</summary>
    private void PrepareSteps()
    {
        _flashHandle = PrepareRoutine();
        _speedHandle = PrepareRoutine();
        _pushBackHandle = PrepareRoutine();
        _flashStep = new FlashStep(this);
        _speedStep = new SpeedStep(this);
        _turnGrey = TurnGrey;
        _vanish = Vanish;
        _onVanished = OnVanished;
        _switchOff = SwitchOff;
        _passDie = Die;

        // Room for the arrows that stick in it before it dies (a few hits; more grow the list as before).
        if (stuckArrows.Capacity < StuckArrowsAhead)
        {
            stuckArrows.Capacity = StuckArrowsAhead;
        }
    }

    private const int StuckArrowsAhead = 8;

    // The hit flash: the flash curve over the flash's length, one value a frame at the frame's end,
    // then the curve's end. The length and curve are read as it goes.
    private sealed class FlashStep(EnemyBase owner) : IEnumerator
    {
        private float _t;
        private int _state = 2;

        public object? Current => _state == 1 ? Wait.EndOfFrame : null;

        public FlashStep Begin()
        {
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _t = 0f;
                _state = 1;
            }
            else if (_state == 1)
            {
                _t += GameTime.DeltaTime;
            }
            else
            {
                return false;
            }

            float length = owner.flashEffectDuration;
            if (length > 0f && _t <= length)
            {
                owner.ApplyEffect(Amount(owner.flashEffectCurve, _t / length));
                return true;
            }

            _state = 2;
            owner.ApplyEffect(Amount(owner.flashEffectCurve, 1f));
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // The walking speed ramp: from the range's start to its end over the ramp's length, one value a
    // frame at the frame's end, then the range's end.
    private sealed class SpeedStep(EnemyBase owner) : IEnumerator
    {
        private float _t;
        private int _state = 2;

        public object? Current => _state == 1 ? Wait.EndOfFrame : null;

        public SpeedStep Begin()
        {
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _t = 0f;
                _state = 1;
            }
            else if (_state == 1)
            {
                _t += GameTime.DeltaTime;
            }
            else
            {
                return false;
            }

            var range = owner.speedRange;
            if (_t <= owner.speedMaxDur)
            {
                owner.currentSpeed = range.X + (MathEx.Clamp01(_t / owner.speedMaxDur) * (range.Y - range.X));
                return true;
            }

            _state = 2;
            owner.currentSpeed = range.Y;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
