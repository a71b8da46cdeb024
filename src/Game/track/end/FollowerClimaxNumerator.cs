using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// The multiplier plate of the climax. Once the runner has passed its trigger it rides ahead of the
/// runner at a fixed distance towards <see cref="endPoint"/>, growing, lifting and changing colour as the
/// distance left shrinks, and shows the multiplier that distance is worth (1x far away, up to
/// <see cref="maxNumberOnNumerator"/> at the end point). Reaching the end point, or the climax group
/// stopping the runner, ends the ride: the bow fires its climax volley, and while it draws the plate
/// flies onto the bow and hands it the multiplier.
/// </summary>
public class FollowerClimaxNumerator : Component
{
    public const string CompletedClimaxCountKey = "completed_climax_count";

    public Transform? endPoint;
    public WorldText? numeratorText;
    public MeshRenderer? meshRenderer;
    public float zOffset = 5f;
    public int maxNumberOnNumerator = 8;
    public List<ParticleSystem> bestScoreParticles = new();
    public float maxRelativeScale = 3f;
    public AnimationCurve? growingCurve;
    public Transform? meshTransform;
    public float scaleBumpAmount = 0.2f;
    public float scaleBumpLoopDuration = 0.5f;
    public bool dynamicColor = true;
    public Gradient? colorSpectrumByNumber;
    public float runnerToClimaxCamDuration = 0.1f;
    public float climaxToRunnerCamDuration = 0.1f;
    public float postClimaxShootCooldown = 2f;
    public float jumpHeightOverTarget = 4f;
    public float jumpToGunPeriod = 0.5f;
    public AnimationCurve? flyingHeightCurve;
    public float onJumpPunchScaleAmount = 0.001f;
    public float onJumpLastScaleAmount = 0.003f;
    public SceneObject? onCompleteParticle;
    public SceneObject? onMultiplyParticle;
    public float onMultiplyParticleLifetime = 4f;
    public SceneObject? onMoveObject;
    public float climaxFireRateCooldown = 1f;
    public EnemyGroupLevelEnd? climaxEnemyGroup;
    public MeshRenderer? followerRenderer;

    [NonContent]
    public bool isTriggered;

    [NonContent]
    public bool isUsed;

    [NonContent]
    public float firstDist;

    [NonContent]
    public Transform? playerTransform;

    [NonContent]
    public Vector3 meshScale0 = Vector3.One;

    [NonContent]
    public Vector3 meshPosition0;

    [NonContent]
    public Tween? scalePunchTweener;

    [NonContent]
    public int currentMultiplier = 1;

    [NonContent]
    public bool isJumped;

    [NonContent]
    public int completedClimaxCount;

    // The ride ends once: the end point and a push-back of the climax group may both come, and each
    // would otherwise start a second climax volley.
    private bool didEnd;
    private Vector3 rootScale0 = Vector3.One;
    private Material? meshMaterial;
    private Material? followerMaterial;
    private readonly CustomDelegate onClimaxShotDone;

    // What the ride's end plays, made with the plate while its level loads: the loop punch, the jump's
    // punch and last scale, the jump itself, and the camera's arrival calls. Each was made in the run of
    // every level.
    private readonly CustomDelegate onCamAtClimax;
    private readonly CustomDelegate onCamAtRunner;
    private readonly Action onJumpPunchDone;
    private PunchTween? loopPunch;
    private PunchTween? jumpPunch;
    private Vector3Tween? lastScale;
    private IEnumerator? jumpSteps;
    private Routine? jumpHandle;
    private PlayerGun? jumpGun;
    private Transform? jumpMesh;
    private Transform? camAtClimax;
    private Transform? camAtRunner;

    public FollowerClimaxNumerator()
    {
        onClimaxShotDone = OnClimaxShotDone;
        onCamAtClimax = CamAtClimax;
        onCamAtRunner = CamAtRunner;
        onJumpPunchDone = JumpPunchDone;
    }

    /// <summary>The plate created last in the current runtime; none once it is destroyed.</summary>
    public static FollowerClimaxNumerator? Instance => Singleton<FollowerClimaxNumerator>.Registered;

    /// <summary>The multiplier a distance ratio is worth: 1 at the start (ratio 1), <paramref name="max"/> at the end point (ratio 0).</summary>
    public static int Multiplier(float ratio, int max)
    {
        double r = Math.Clamp((double)ratio, 0d, 1d);
        return (int)Math.Floor((r * (1 - max)) + max);
    }

    protected override void OnCreate()
    {
        Singleton<FollowerClimaxNumerator>.Register(this);
        firstDist = endPoint != null ? endPoint.Position.Z - Transform.Position.Z : 0f;
        if (meshTransform != null)
        {
            meshScale0 = meshTransform.LocalScale;
            meshPosition0 = meshTransform.LocalPosition;
        }

        // Own copies, so that colouring this plate leaves every other user of the material alone.
        meshMaterial = meshRenderer != null ? meshRenderer.Material : null;
        followerMaterial = followerRenderer != null ? followerRenderer.Material : null;
        SetGroupCounts();
        loopPunch ??= Tweens.Spare(Tweens.PunchScale(Transform, Vector3.Zero, scaleBumpLoopDuration, 10, 1f));
        jumpPunch ??= Tweens.Spare(Tweens.PunchScale(Transform, Vector3.Zero, 0.2f, 10, 1f));
        lastScale ??= Tweens.Spare(Tweens.Scale(Transform, Vector3.One, 0.2f));
        jumpSteps ??= JumpRoutine();
        jumpHandle ??= PrepareRoutine();
    }

    protected override void OnDestroyed()
    {
        scalePunchTweener?.Kill();
        scalePunchTweener = null;
    }

    /// <summary>Gives the climax group the hit-count range of the number of climaxes completed so far.</summary>
    public void SetGroupCounts()
    {
        completedClimaxCount = Prefs.GetInt(CompletedClimaxCountKey, 0);
        var table = LevelMatrixHolder.Instance;
        if (climaxEnemyGroup == null || table == null)
        {
            return;
        }

        var range = table.GetClimaxCountRange(completedClimaxCount);
        climaxEnemyGroup.countInterval = new Vector2(range.x, range.y);
    }

    /// <summary>Starts riding ahead of <paramref name="playerTransform"/>; once per plate.</summary>
    public void StartFollow(Transform playerTransform)
    {
        if (isUsed || playerTransform == null)
        {
            return;
        }

        isUsed = true;
        this.playerTransform = playerTransform;
        zOffset = Transform.Position.Z - playerTransform.Position.Z;
        StopPunch();
        rootScale0 = Transform.LocalScale;
        scalePunchTweener = loopPunch = Tweens.PunchScale(Transform, new Vector3(scaleBumpAmount), scaleBumpLoopDuration, 10, 1f, loopPunch).SetLoops(-1);
        isTriggered = true;
        SetActive(onMoveObject, true);
    }

    protected override void OnUpdate()
    {
        if (!isTriggered || playerTransform == null)
        {
            return;
        }

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, playerTransform.Position.Z + zOffset);
        CheckNewDistRatio();
    }

    public void CheckNewDistRatio()
    {
        float r = DistanceRatio();
        CheckColor(r);
        if (DistanceLeft() <= 0f)
        {
            isTriggered = false;
            for (int k = 0; k < bestScoreParticles.Count; k++)
            {
                if (bestScoreParticles[k] != null)
                {
                    bestScoreParticles[k].Restart();
                }
            }

            OnEndFollowing(0f);
            UpdateCompletedCount();
        }

        CheckGrow(r);
        SetNumeratorText(LabelOf(Multiplier(r, maxNumberOnNumerator)));
    }

    /// <summary>The climax group stopped the runner: the ride ends with the multiplier reached so far.</summary>
    public void HitPeople() => OnEndFollowing(DistanceRatio());

    public void SetNumeratorText(string text)
    {
        if (numeratorText != null)
        {
            numeratorText.Text = text;
        }
    }

    public void UpdateCompletedCount()
    {
        completedClimaxCount = MathEx.SaturatingAdd(completedClimaxCount, 1);
        Prefs.SetInt(CompletedClimaxCountKey, completedClimaxCount);
    }

    public void CheckColor(float ratio)
    {
        if (!dynamicColor || colorSpectrumByNumber == null)
        {
            return;
        }

        var c = colorSpectrumByNumber.Evaluate(MathEx.Clamp01(1f - ratio));
        meshMaterial?.SetColor(Material.ColorProperty, c);
        followerMaterial?.SetColor(Material.ColorProperty, c);
    }

    public void CheckGrow(float ratio)
    {
        if (meshTransform == null || growingCurve == null)
        {
            return;
        }

        float g = growingCurve.Evaluate(1f - ratio);
        meshTransform.LocalScale = meshScale0 * (1f + ((maxRelativeScale - 1f) * MathEx.Clamp01(g)));
        meshTransform.LocalPosition = meshPosition0 + (Vector3.UnitY * g);
    }

    public void OnEndFollowing(float ratio)
    {
        if (didEnd)
        {
            return;
        }

        didEnd = true;
        isTriggered = false;
        StopPunch();
        SetActive(onMoveObject, false);
        Singleton<PlayerMovementController>.I?.ClimaxBoostStart();
        camAtClimax = Singleton<GameStatesController>.I?.climaxCamera;
        MoveCamera(camAtClimax, runnerToClimaxCamDuration, onCamAtClimax);
        currentMultiplier = Multiplier(ratio, maxNumberOnNumerator);
        SetNumeratorText(LabelOf(currentMultiplier));

        var bow = PlayerGun.Instance;
        if (bow != null)
        {
            bow.ClimaxEndShot(currentMultiplier, postClimaxShootCooldown, onClimaxShotDone);
        }
        else
        {
            // Without a bow there is no volley to wait for; the runner must not keep the boost.
            OnClimaxShotDone();
        }
    }

    /// <summary>Flies onto the bow and hands it the multiplier; once.</summary>
    public void JumpToGun(PlayerGun playerGun)
    {
        if (isJumped || playerGun == null)
        {
            return;
        }

        isJumped = true;
        SetActive(onCompleteParticle, true);
        jumpGun = playerGun;

        // A plate jumps once; its jump was made while the level loaded.
        var steps = jumpSteps ?? JumpRoutine();
        jumpSteps = null;
        jumpHandle = StartRoutine(steps, jumpHandle);
    }

    private IEnumerator JumpRoutine()
    {
        var gun = jumpGun!;
        var mesh = meshTransform ?? Transform;
        jumpMesh = mesh;
        jumpPunch = Tweens.PunchScale(mesh, new Vector3(onJumpPunchScaleAmount), 0.2f, 10, 1f, jumpPunch)
            .OnComplete(onJumpPunchDone);

        var origin = mesh.Position;
        float t = 0f;
        while (t < jumpToGunPeriod && gun != null)
        {
            float u = jumpToGunPeriod > 0f ? t / jumpToGunPeriod : 1f;
            float lift = flyingHeightCurve != null ? flyingHeightCurve.Evaluate(u) * jumpHeightOverTarget : 0f;
            mesh.Position = origin + ((gun.Transform.Position - origin) * MathEx.Clamp01(u)) + new Vector3(0f, lift, 0f);
            yield return Wait.EndOfFrame;
            t += GameTime.DeltaTime;
        }

        if (gun == null)
        {
            yield break;
        }

        gun.ClimaxMultiplierCame(currentMultiplier);
        if (onMultiplyParticle != null)
        {
            onMultiplyParticle.Transform.Position = gun.Transform.Position;
            onMultiplyParticle.Transform.SetParent(gun.Transform, true);
            onMultiplyParticle.SetActive(true);
            Destroy(onMultiplyParticle, onMultiplyParticleLifetime);
        }

        SceneObject.SetActive(false);
    }

    // A punch killed halfway would leave the plate at a punched size.
    private void StopPunch()
    {
        if (scalePunchTweener == null)
        {
            return;
        }

        scalePunchTweener.Kill();
        scalePunchTweener = null;
        Transform.LocalScale = rootScale0;
    }

    private void JumpPunchDone()
    {
        var mesh = jumpMesh;
        if (mesh != null)
        {
            lastScale = Tweens.Scale(mesh, new Vector3(onJumpLastScaleAmount), 0.2f, lastScale);
        }
    }

    private void OnClimaxShotDone()
    {
        Singleton<PlayerMovementController>.I?.ClimaxBoostEnd();
        camAtRunner = Singleton<GameStatesController>.I?.camRunner;
        MoveCamera(camAtRunner, climaxToRunnerCamDuration, onCamAtRunner);
    }

    // The camera goes to the target, and the arrival call makes it the camera's base.
    private static void MoveCamera(Transform? target, float duration, CustomDelegate arrived)
    {
        var cam = Singleton<CameraManager>.I;
        if (cam == null || target == null)
        {
            return;
        }

        cam.GoToTransformInDuration(target, duration, arrived);
    }

    private void CamAtClimax() => Singleton<CameraManager>.I?.SetBaseTarget(camAtClimax, true);

    private void CamAtRunner() => Singleton<CameraManager>.I?.SetBaseTarget(camAtRunner, true);

    private float DistanceLeft() => endPoint != null ? endPoint.Position.Z - Transform.Position.Z : 0f;

    // With no distance to ride (no end point, or one not ahead) the plate stands at its end.
    private float DistanceRatio() => firstDist > float.Epsilon ? DistanceLeft() / firstDist : 0f;

    // The plate shows its label every frame it rides: the common ones are made once, not per frame.
    private static readonly string[] Labels = MakeLabels(64);

    private static string LabelOf(int multiplier) =>
        (uint)multiplier < (uint)Labels.Length ? Labels[multiplier] : multiplier.ToString(CultureInfo.InvariantCulture) + "x";

    private static string[] MakeLabels(int count)
    {
        var labels = new string[count];
        for (int i = 0; i < count; i++)
        {
            labels[i] = i.ToString(CultureInfo.InvariantCulture) + "x";
        }

        return labels;
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }
}
