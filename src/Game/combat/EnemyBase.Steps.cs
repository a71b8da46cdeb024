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
        _destroySelf = DestroySelf;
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
    private sealed class FlashStep(EnemyBase owner) : FrameEndSteps
    {
        protected override bool Step(float t)
        {
            float length = owner.flashEffectDuration;
            bool going = length > 0f && t <= length;
            owner.ApplyEffect(Amount(owner.flashEffectCurve, going ? t / length : 1f));
            return going;
        }
    }

    // The walking speed ramp: from the range's start to its end over the ramp's length, one value a
    // frame at the frame's end, then the range's end.
    private sealed class SpeedStep(EnemyBase owner) : FrameEndSteps
    {
        protected override bool Step(float t)
        {
            var range = owner.speedRange;
            bool going = t <= owner.speedMaxDur;
            owner.currentSpeed = going ? range.X + (MathEx.Clamp01(t / owner.speedMaxDur) * (range.Y - range.X)) : range.Y;
            return going;
        }
    }
}
