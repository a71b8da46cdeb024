using Fletchline.Engine;

/// <summary>The settings of one character of the hit-reaction rig: how a hit dips a limb's pin and muscle weights and pushes it.</summary>
public class EnemyTest : Component
{
    public Puppet? puppet;
    public float oneHitForce = 20f;
    public ForceMode oneHitForceMode = ForceMode.Force;
    public float oneHitForceDuration = 0.5f;
    public float oneHitForceUpwards = 0.3f;
    public AnimationCurve? oneHitForceCurve;
    public float oneHitPinReduction = 0.5f;
    public float oneHitWeightReduction = 0.5f;
    public float oneHitPinReductionDuration = 0.5f;
    public float oneHitWeightReductionDuration = 0.5f;
    public float oneHitPinStayDuration = 0.1f;
    public float oneHitWeightStayDuration = 0.1f;
    public float oneHitPinRecoverDuration = 0.5f;
    public float oneHitWeightRecoverDuration = 0.5f;
    public AnimationCurve? oneHitPinReductionCurve;
    public AnimationCurve? oneHitPinRecoverCurve;
    public AnimationCurve? oneHitWeightReductionCurve;
    public AnimationCurve? oneHitWeightRecoverCurve;
}
