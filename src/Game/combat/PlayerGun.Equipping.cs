/*
 * Puts the bow in hand: GunPreEquiped only shows it and starts its move, while GunEquipped also
 * closes shooting, sets the fire rate and picks up a resting finger. Both go through
 * RestartEquipPose, which drives the one reusable EquipPose stepper towards the run or level-end
 * hold. The canShoot flag is shared with the climax shot, so the callbacks that reopen it after an
 * equip leave it alone while a climax is running.
 */
using System.Collections;
using System.Numerics;
using Fletchline.Engine;

public partial class PlayerGun
{
    /// <summary>
    /// Leaves isEquipped, canShoot, the fire rate and the press as they are; only GunEquipped
    /// changes those.
    /// </summary>
    public void GunPreEquiped(bool endGame, Vector3 newOffset, float delay)
    {
        SetHandsActive(true);
        ShowRunObjects(!endGame);
        RestartEquipPose(endGame, newOffset);
        shadowObj?.SetActive(!endGame);
        globalLerp = 0f;
    }

    public void GunEquipped(bool endGame, Vector3 newOffset, float delay)
    {
        StartPressingRoutine();
        canShoot = false;
        StopRoutine(equipShootTimer);
        equipShootTimer = _equipShootHandle = StartRoutine(_equipShootWait.Begin(0.2f), _equipShootHandle);
        if (delay > 0f && scaleUp != null)
        {
            scaleUp.delay = delay;
            canShoot = false;
            scaleUp.ActivateRespawnEffect(scaleUp.Transform, GrownIn);
        }

        SetHandsActive(true);
        isEquipped = true;
        // A level-end equip keeps the fire rate percentage reached so far; a run equip starts it
        // over.
        if (!endGame)
        {
            CurrentFireRatePercentage = startFireRatePercentage;
        }

        ShowRunObjects(!endGame);
        var shooter = Singleton<PlayerShooter>.I;
        // With a global fire rate the shooter's range replaces the bow's own at each equip.
        if (isFireRateGlobal && shooter != null)
        {
            minMaxFireRateCooldownRange = shooter.minMaxFireRateCooldownRangeGlobal;
        }

        RestartEquipPose(endGame, newOffset);
        shadowObj?.SetActive(!endGame);
        globalLerp = 0f;
        // InputController raises down only in a finger's first frame, so a finger already resting
        // on the screen has to start the press here.
        if (FingerOnScreen)
        {
            StartPressing();
        }
    }

    private void GrownIn()
    {
        // The growth effect calls back later, when a climax shot may own the bow; that shot sets
        // canShoot itself once its callback has run.
        if (this != null && !ClimaxRunning)
        {
            canShoot = true;
        }
    }

    // The bow may draw 0.2 s after an equip; a finger lifted meanwhile stops the press.
    private void EquipShootTimerDone()
    {
        equipShootTimer = null;

        // A climax shot started meanwhile keeps the bow to itself until its callback.
        if (!ClimaxRunning)
        {
            canShoot = true;
        }

        if (!FingerOnScreen)
        {
            StopPressing();
        }
    }

    private void ShowRunObjects(bool show)
    {
        // Needs both flags, so showing the run objects does not bring back an elObj that is
        // switched off.
        elObj?.SetActive(show && elActive);
        for (int k = 0; k < endGameClosedObjs.Count; k++)
        {
            endGameClosedObjs[k]?.SetActive(show);
        }
    }

    private void SetHandsActive(bool active)
    {
        leftHand?.SceneObject.SetActive(active);
        rightHand?.SceneObject.SetActive(active);
    }

    private void RestartEquipPose(bool endGame, Vector3 newOffset)
    {
        // Every run shares the one _equipPose object, so the old routine must stop before Begin
        // rewinds it, or two routines would step the same state.
        StopRoutine(equippedRoutine);
        equippedRoutine = _equipPoseHandle = StartRoutine(_equipPose.Begin(endGame, newOffset), _equipPoseHandle);
    }

    // The bow's move to its hold after an equip, kept by the bow and started again by every equip: from
    // the pose it has when the run's first step comes to the hold's, along the equip curve, once a frame
    // from the next frame on, then exactly the hold.
    private sealed class EquipPose(PlayerGun gun) : IEnumerator
    {
        private bool _endGame;
        private Vector3 _offset;
        private Vector3 _pos0;
        private Quaternion _rot0;
        private Vector3 _scale0;
        private Vector3 _pos1;
        private Quaternion _rot1;
        private Vector3 _scale1;
        private float _duration;
        private AnimationCurve? _curve;
        private float _timer;
        /// <summary>
        /// 0 takes the start and end poses, 1 moves, 2 is finished; starting at 2 makes a step
        /// before Begin end at once.
        /// </summary>
        private int _state = 2;

        public object? Current => null;

        public EquipPose Begin(bool endGame, Vector3 newOffset)
        {
            _endGame = endGame;
            _offset = newOffset;
            _state = 0;
            return this;
        }

        public bool MoveNext()
        {
            var t = gun.Transform;
            if (_state == 0)
            {
                // Read at the first step rather than in Begin, so an equip that interrupts another
                // continues from wherever the bow is.
                _pos0 = t.LocalPosition;
                _rot0 = t.LocalRotation;
                _scale0 = t.LocalScale;
                _pos1 = (_endGame ? gun.localPosEndGame : gun.localPosInGame) + _offset;
                _rot1 = _endGame ? gun.localRotEndGame : gun.localRotInGame;
                _scale1 = _endGame ? gun.localScaleEndGame : gun.localScaleInGame;
                var changer = Singleton<GunChanger>.I;
                _duration = changer != null ? changer.inGameEquipDuration : 0.5f;
                _curve = changer != null ? changer.inGameEquipCurve : null;
                _timer = 0f;
                _state = 1;
                return true;
            }

            if (_state != 1)
            {
                return false;
            }

            // With a duration of 0.5 and frames of 0.2 s, the steps use x = 0, 0.4 and 0.8; the
            // timer then reads 0.6 and the exact hold is set, whatever the curve's last value was.
            if (_timer > _duration)
            {
                t.LocalPosition = _pos1;
                t.LocalRotation = _rot1;
                t.LocalScale = _scale1;
                gun.equippedRoutine = null;
                _state = 2;
                return false;
            }

            // A zero duration goes straight to the curve's end instead of dividing by zero.
            float x = _duration > 0f ? _timer / _duration : 1f;
            float k = _curve != null ? _curve.Evaluate(x) : x;
            t.LocalPosition = MathEx.Lerp(_pos0, _pos1, k);
            t.LocalScale = MathEx.Lerp(_scale0, _scale1, k);
            t.LocalRotation = Rotations.SlerpUnclamped(_rot0, _rot1, k);
            _timer += GameTime.DeltaTime;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
