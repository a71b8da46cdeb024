using System.Numerics;
using Fletchline.Engine;

/// <summary>The game scene's global tuning values; read by the arrows, bows, gates and track triggers.</summary>
public sealed class GameVariablesController : Singleton<GameVariablesController>
{
    public float bulletSpeed = 30f;
    public float gunRotationSpeed = 50f;
    public float bulletScaleDuration = 1f;
    public AnimationCurve? bulletScaleCurve;
    public float bulletMaxLifetime = 5f;

    // Uniform arrow scale in the run and in every other phase.
    public float bulletInGameScale = 1f;
    public float bulletEndGameScale = 1f;

    public LayerMask groundLayer;
    public LayerMask playerLayer;
    public float rotatingPoleTargetOpenCloseDuration = 0.6f;
    public AnimationCurve? rotatingPoleTargetOpenCloseCurve;
    public bool useRedToGreenBoost = true;
    public int redToGreenBoostCount = 20;
    public bool usePassHunderedBoost = true;
    public int passHudneredBoostCount = 20;
    public SceneObject? arrowTrailTemplate;
    public float climaxStartToStringDuration = 2f;
    public float climaxBulletSpeed = 50f;
    public float climaxBulletLifetime = 10f;
    public bool dynamicGateAngle;
    public Vector2 minMaxGateAngle = new(12f, 17f);
    public float maxAngleDistance = 1f;
    public float minAngleDistance = 20f;
    public List<float> highScoreValuePerClimaxComplete = new();
}
