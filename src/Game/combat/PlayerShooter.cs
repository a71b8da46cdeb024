using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// What the finger means in the two action phases. In the run, holding it fires every bow and its
/// horizontal position steers the runner (the middle <see cref="swerveRange"/> of the screen spans the
/// whole sideways range, the outer strips hold its ends). In the climax it moves the crosshair that the
/// bows aim through while the camera holder turns toward the crosshair's side, or, in the
/// forward-movement variant, it is a virtual joystick for the runner's speed and sideways offset.
/// Outside those phases a finger only stops auto-fire. Also holds the level's shoot modes and the
/// global fire-rate and knock-back tunables.
/// </summary>
public class PlayerShooter : Singleton<PlayerShooter>
{
    private const float ZeroLength = 0.00001f;

    public ShootMode CurrentShootMode;
    public float bigBulletScaleMultiplier = 1.5f;
    public float bigBulletDamageMultiplier = 1.5f;
    public float bigBulletForceMultiplier = 1.5f;
    public float bigBulletUnpinMultiplier = 1.5f;
    public float bigBulletMomentumMultiplier = 1.5f;
    public float fireBulletDamageMultiplier = 1.5f;
    public float fireBulletForceMultiplier = 1.5f;
    public float fireBulletUnpinMultiplier = 1.5f;
    public float fireBulletMomentumMultiplier = 1.5f;
    public Vector2 globalForceMlp = new(1f, 1f);
    public Vector2 globalUnpinMlp = new(1f, 1f);
    public Vector2 minMaxFireRateCooldownRangeGlobal = new(0.6f, 0.1f);
    public AnimationCurve? fireRateIncreaseCurveGlobal;
    public bool multipleBossActive;
    public float aimDistance = 100f;
    public Transform? crosshairT;
    public float crosshairMoveSpeed = 10f;
    public float crosshairClampMargin = 60f;
    public BumpGeneric? crosshairBump;
    public Transform? camHolder;
    public Transform? camHolderB;
    public bool camRotActive = true;
    public float camRotSpeedHorizontal = 5f;
    public float camRotSpeedVertical = 7f;
    public AnimationCurve? camRotSpeedCurveHorizontal;
    public AnimationCurve? camRotSpeedCurveVertical;
    public float camLocalRotRangeHorizontal = 60f;
    public float camLocalRotRangeVertical = 45f;
    public float swerveRange = 0.8f;
    public float swerveSpeed = 6f;
    public Vector2 swerveXOffsetRange;
    public bool stopOnPressing;
    public bool stopOnNotPressing;
    public bool stopAlwaysActive;
    public bool stopAlways;
    public bool isForwardMovementSideSwerveActive;
    public bool isJoystick = true;
    public float joystickWidthPercentage = 3f;
    public Vector2 speedOffsetRange = new(-2f, 2f);
    public float xOffsetRange = 3f;
    public float xOffsetSpeed = 5f;

    [NonContent]
    public float width;

    [NonContent]
    public float height;

    [NonContent]
    public float joystickRadius;

    [NonContent]
    public Vector2 joystickCenter;

    [NonContent]
    public bool tPressed;

    private bool _subscribed;
    private bool _crosshairPlaced;
    private Vector3 _crosshairPixels;
    private readonly Action<Finger> _onDown;
    private readonly Action<Finger> _onSet;
    private readonly Action<Finger> _onUp;

    public PlayerShooter()
    {
        _onDown = OnFingerDown;
        _onSet = OnFingerSet;
        _onUp = OnFingerUp;
    }

    /// <summary>The crosshair in screen pixels (origin bottom-left); z is kept as it was.</summary>
    [NonContent]
    public Vector3 CrosshairScreenPosition
    {
        get
        {
            PlaceCrosshairOnce();
            return _crosshairPixels;
        }
        set
        {
            _crosshairPlaced = true;
            _crosshairPixels = value;
            WriteCrosshair();
        }
    }

    protected override void OnStart()
    {
        ReadScreen();
        Subscribe();
    }

    protected override void OnDestroyed()
    {
        var input = _subscribed ? Singleton<InputController>.I : null;
        if (input != null)
        {
            input.onFingerDown -= _onDown;
            input.onFingerSet -= _onSet;
            input.onFingerUp -= _onUp;
        }
    }

    protected override void OnUpdate()
    {
        if (!_subscribed && GameTime.FrameCount % 30 == 0)
        {
            // The input relay may be created after this component; join it once it exists.
            Subscribe();
        }

        if (!Input.DeveloperMode)
        {
            return;
        }

        if (isForwardMovementSideSwerveActive && Input.GetKeyDown(Key.T))
        {
            DeveloperLeaveJoystick();
        }

        if (tPressed)
        {
            var runner = Singleton<PlayerMovementController>.I;
            var follower = runner != null ? runner.splineFollower : null;
            if (follower != null)
            {
                var offset = follower.MotionOffset;
                offset.X += (0f - offset.X) * MathEx.Clamp01(6f * GameTime.DeltaTime);
                follower.MotionOffset = offset;
            }
        }
    }

    public void BigBullets() => CurrentShootMode |= ShootMode.BigBullets;

    public void FireBullets() => CurrentShootMode |= ShootMode.FireBullets;

    public void IceBullets() => CurrentShootMode |= ShootMode.IceBullets;

    public void OnFingerDown(Finger finger)
    {
        if (InAction())
        {
            StartPressing();
            joystickCenter = finger.ScreenPosition;
        }
        else
        {
            Singleton<GunChanger>.I?.StopPressing();
        }
    }

    public void OnFingerUp(Finger finger)
    {
        if (!InAction())
        {
            return;
        }

        StopPressing();
    }

    public void OnFingerSet(Finger finger)
    {
        ReadScreen();
        var state = State();
        if (state == GameStatesController.State.Runner)
        {
            Swerve(finger.ScreenPosition.X, GameTime.DeltaTime);
            Singleton<GunChanger>.I?.Aim();
        }
        else if (state == GameStatesController.State.FPS)
        {
            ClimaxInput(finger, GameTime.DeltaTime);
            Singleton<GunChanger>.I?.Aim();
        }
        else
        {
            Singleton<GunChanger>.I?.StopPressing();
        }
    }

    public void StartPressing()
    {
        Singleton<GunChanger>.I?.StartPressing();
        var runner = Singleton<PlayerMovementController>.I;
        if (runner == null)
        {
            return;
        }

        if (stopOnPressing || stopAlways)
        {
            runner.StopFollow();
        }

        if (stopOnNotPressing)
        {
            runner.targetSpeed = runner.stdSpeed;
            runner.StartHopping();
        }
    }

    public void StopPressing()
    {
        Singleton<GunChanger>.I?.StopPressing();
        var runner = Singleton<PlayerMovementController>.I;
        if (runner == null)
        {
            return;
        }

        if (stopOnPressing)
        {
            runner.targetSpeed = runner.stdSpeed;
            runner.StartHopping();
        }

        if (stopOnNotPressing || stopAlways)
        {
            runner.StopFollow();
        }
    }

    public float GetForceMlp() => globalForceMlp.X + (globalForceMlp.Y - globalForceMlp.X) * MathEx.Clamp01(MainBowFireRate());

    public float GetUnpinMlp() => globalUnpinMlp.X + (globalUnpinMlp.Y - globalUnpinMlp.X) * MathEx.Clamp01(MainBowFireRate());

    /// <summary>The main camera's ray through the crosshair.</summary>
    public Ray GetRayFromCrosshair()
    {
        var cam = Camera.Main;
        var p = CrosshairScreenPosition;
        if (cam == null)
        {
            return new Ray(Vector3.Zero, Vector3.UnitZ);
        }

        return cam.ScreenPointToRay(new Vector2(p.X, p.Y));
    }

    public void SuccessfulShot()
    {
        if (crosshairBump != null)
        {
            crosshairBump.BumpObj();
        }
    }

    /// <summary>Run steering: the finger's x picks a point of the sideways range, the offset eases toward it.</summary>
    public void Swerve(float fingerX, float dt)
    {
        var runner = Singleton<PlayerMovementController>.I;
        var follower = runner != null ? runner.splineFollower : null;
        if (follower == null)
        {
            return;
        }

        float span = width * swerveRange;
        float t = span > 0f ? MathEx.Clamp01((fingerX - width * (1f - swerveRange) / 2f) / span) : 0.5f;
        float target = swerveXOffsetRange.X + (swerveXOffsetRange.Y - swerveXOffsetRange.X) * t;
        var offset = follower.MotionOffset;
        offset.X += (target - offset.X) * MathEx.Clamp01(swerveSpeed * dt);
        follower.MotionOffset = offset;
    }

    private void ClimaxInput(Finger finger, float dt)
    {
        var pos = finger.ScreenPosition;
        var d = pos - joystickCenter;
        float len = d.Length();
        if (len > joystickRadius)
        {
            var dir = len > ZeroLength ? d / len : Vector2.Zero;
            joystickCenter = pos - dir * joystickRadius;
            d = pos - joystickCenter;
        }

        if (isForwardMovementSideSwerveActive)
        {
            Joystick(isJoystick ? (joystickRadius > 0f ? d / joystickRadius : Vector2.Zero) : finger.ScaledDelta);
            return;
        }

        MoveCrosshair(finger.ScaledDelta * crosshairMoveSpeed);
        TurnCamHolder(dt);
    }

    /// <summary>The joystick variant: y sets the runner's speed offset, x steps the sideways offset once per event.</summary>
    private void Joystick(Vector2 input)
    {
        var runner = Singleton<PlayerMovementController>.I;
        if (runner == null)
        {
            return;
        }

        runner.offsetSpeed = speedOffsetRange.X + (speedOffsetRange.Y - speedOffsetRange.X) * MathEx.Clamp01(input.Y);
        var follower = runner.splineFollower;
        if (follower != null)
        {
            var offset = follower.MotionOffset;
            offset.X = MathEx.Clamp(offset.X + xOffsetSpeed * input.X, -xOffsetRange, xOffsetRange);
            follower.MotionOffset = offset;
        }
    }

    /// <summary>Moves the crosshair by a pixel delta, keeping it <see cref="crosshairClampMargin"/> from every edge.</summary>
    public void MoveCrosshair(Vector2 pixelDelta)
    {
        var p = CrosshairScreenPosition;
        float m = crosshairClampMargin;
        p.X = MathEx.Clamp(p.X + pixelDelta.X, m, MathF.Max(m, width - m));
        p.Y = MathEx.Clamp(p.Y + pixelDelta.Y, m, MathF.Max(m, height - m));
        CrosshairScreenPosition = p;
    }

    /// <summary>Turns the climax camera holder toward the crosshair's side of the screen, within its limits.</summary>
    public void TurnCamHolder(float dt)
    {
        if (camHolder == null)
        {
            return;
        }

        if (!camRotActive)
        {
            camHolder.LocalRotation = Rotations.SlerpClamped(camHolder.LocalRotation, Quaternion.Identity, dt * 10f);
            return;
        }

        var p = CrosshairScreenPosition;
        float m = crosshairClampMargin;
        float w = width - 2f * m;
        float h = height - 2f * m;
        float u = w > 0f ? 2f * (p.X - m) / w - 1f : 0f;
        float v = h > 0f ? 2f * (p.Y - m) / h - 1f : 0f;
        float yawRate = MathEx.SignPositiveZero(u) * camRotSpeedHorizontal * MathEx.Clamp01(Curve(camRotSpeedCurveHorizontal, MathF.Abs(u)));
        // A positive turn about the holder's right axis tips the view down, so a crosshair in the upper
        // half tips it down and one in the lower half up.
        float pitchRate = MathEx.SignPositiveZero(v) * camRotSpeedVertical * MathEx.Clamp01(Curve(camRotSpeedCurveVertical, MathF.Abs(v)));

        var euler = camHolder.LocalEulerAngles;
        float pitch = Signed(euler.X);
        float yaw = Signed(euler.Y);
        if ((yawRate > 0f && yaw >= camLocalRotRangeHorizontal) || (yawRate < 0f && yaw <= -camLocalRotRangeHorizontal))
        {
            yawRate = 0f;
        }

        if ((pitchRate > 0f && pitch >= camLocalRotRangeVertical) || (pitchRate < 0f && pitch <= -camLocalRotRangeVertical))
        {
            pitchRate = 0f;
        }

        var rot = camHolder.LocalRotation * Rotations.AngleAxis(yawRate * dt, Vector3.UnitY);
        rot *= Rotations.AngleAxis(pitchRate * dt, Vector3.UnitX);
        camHolder.LocalRotation = rot;
        var e = camHolder.LocalEulerAngles;
        camHolder.LocalEulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    private void DeveloperLeaveJoystick()
    {
        isForwardMovementSideSwerveActive = false;
        tPressed = true;
        stopOnPressing = false;
        stopOnNotPressing = false;
        camRotActive = true;
        var runner = Singleton<PlayerMovementController>.I;
        if (runner == null)
        {
            return;
        }

        runner.offsetSpeed = 0f;
        if (stopAlwaysActive)
        {
            stopAlways = true;
            runner.StopFollow();
        }
        else
        {
            runner.targetSpeed = runner.stdSpeed;
            runner.StartHopping();
        }
    }

    private void Subscribe()
    {
        var input = Singleton<InputController>.I;
        if (input == null)
        {
            return;
        }

        input.onFingerDown += _onDown;
        input.onFingerSet += _onSet;
        input.onFingerUp += _onUp;
        _subscribed = true;
    }

    // The screen is read at every event, so a resized window never leaves a stale steering map,
    // joystick radius or crosshair clamp.
    private void ReadScreen()
    {
        width = Screen.Width;
        height = Screen.Height;
        joystickRadius = width * joystickWidthPercentage / 100f;
    }

    private void PlaceCrosshairOnce()
    {
        if (_crosshairPlaced)
        {
            return;
        }

        _crosshairPlaced = true;
        if (width <= 0f)
        {
            ReadScreen();
        }

        _crosshairPixels = new Vector3(width * 0.5f, height * 0.5f, 0f);
        WriteCrosshair();
    }

    // The crosshair is an interface element anchored at the bottom-left corner of the overlay, whose
    // units are the 1080 x 1920 reference; a plain transform takes the pixels as they are.
    private void WriteCrosshair()
    {
        if (crosshairT == null)
        {
            return;
        }

        if (crosshairT is RectTransform rect)
        {
            float sx = Screen.Width > 0 ? Canvas.ReferenceWidth / Screen.Width : 1f;
            float sy = Screen.Height > 0 ? Canvas.ReferenceHeight / Screen.Height : 1f;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(_crosshairPixels.X * sx, _crosshairPixels.Y * sy);
        }
        else
        {
            crosshairT.Position = _crosshairPixels;
        }
    }

    /// <summary>The first bow's effective fire rate: its level through the fire-rate curve.</summary>
    private static float MainBowFireRate()
    {
        var changer = Singleton<GunChanger>.I;
        if (changer == null || changer.guns.Count == 0 || changer.guns[0] == null)
        {
            return 0f;
        }

        return changer.guns[0].GetCurrentFireRatePercentage();
    }

    private static float Curve(AnimationCurve? curve, float x) => curve != null && curve.Keys.Count > 0 ? curve.Evaluate(x) : x;

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private static bool InAction() => State() is GameStatesController.State.Runner or GameStatesController.State.FPS;

    private static GameStatesController.State State()
    {
        var states = Singleton<GameStatesController>.I;
        return states != null ? states.CurrentState : GameStatesController.State.NONE;
    }
}
