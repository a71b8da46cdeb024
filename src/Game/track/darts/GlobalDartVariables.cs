using System.Numerics;
using Fletchline.Engine;

/// <summary>The scene-wide tuning of dartboards: the ring layout of stuck arrows and how a finished board leaves.</summary>
public class GlobalDartVariables : Component
{
    public bool usePredefinedOrder = true;
    public float radiussStep = 0.3f;
    public int arrowPerRadius = 6;
    public float postHitRotatePeriod = 0.3f;
    public float postHitRotateAngle = 50f;
    public Vector3 postHitTranslation = new(0f, -0.5f, 0.5f);
    public float onCompleteDartJumpAmount = 0.5f;
    public float numeratorScaleDownDuration = 0.3f;
    public float numeratorScaleDownDelay = 0.3f;

    public static GlobalDartVariables? Instance => Singleton<GlobalDartVariables>.Registered;

    protected override void OnCreate() => Singleton<GlobalDartVariables>.Register(this);
}
