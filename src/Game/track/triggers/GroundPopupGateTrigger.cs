using System.Collections;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A plate that makes a gate rise out of the ground in front of the runner: a copy of a gate
/// template is created below <see cref="poppedGateReference"/> and rises to it in
/// <see cref="riseDuration"/> seconds.
/// </summary>
public class GroundPopupGateTrigger : InteractionTrigger
{
    private const float BlockerRemoveDelay = 0.01f;

    [NonContent]
    public Transform? gate;

    public float riseDuration = 0.3f;
    public float waitingDepth = 2f;
    public Transform? poppedGateReference;
    public bool useCustomGate;
    public SceneObject? customGatePrefab;
    public bool removeBlockers = true;
    public bool overridePool;
    public List<PowerUpSingle.PowerUpType> overridenPool = new();
    public Animator? animator;

    private readonly List<GateBlocker> _blockers = new();

    public override void ActivateTrigger()
    {
        StartRoutine(Rise());
        if (animator != null)
        {
            animator.Play("Pressed");
        }
    }

    private SceneObject? ChooseTemplate()
    {
        if (useCustomGate && customGatePrefab != null)
        {
            return customGatePrefab;
        }

        var powerUps = Singleton<PowerUpController>.I;
        if (powerUps == null)
        {
            return null;
        }

        if (overridePool && overridenPool.Count > 0)
        {
            return powerUps.GetPrefabWithEnum(overridenPool[Rand.Range(0, overridenPool.Count)]);
        }

        return powerUps.powerUpRandomizerPrefab;
    }

    private IEnumerator Rise()
    {
        var template = ChooseTemplate();
        if (template == null || poppedGateReference == null)
        {
            Log.Once("popupgate-none:" + InstanceId, LogLevel.Warning, $"popup gate trigger '{Name}' has no gate template or reference");
            yield break;
        }

        Vector3 target = poppedGateReference.Position;
        var copy = EngineObject.Instantiate(template, target, Transform.Rotation, Transform);
        gate = copy.Transform;
        if (removeBlockers)
        {
            StartRoutine(RemoveBlockers(gate));
        }

        Vector3 start = target - Vector3.UnitY * waitingDepth;
        float t = 0f;
        while (true)
        {
            if (gate == null)
            {
                yield break;
            }

            if (t >= riseDuration)
            {
                gate.Position = target;
                yield break;
            }

            t += GameTime.DeltaTime;
            gate.Position = start + (target - start) * Math.Clamp(t / riseDuration, 0f, 1f);
            yield return null;
        }
    }

    private IEnumerator RemoveBlockers(Transform newGate)
    {
        yield return new WaitSeconds(BlockerRemoveDelay);
        if (newGate == null)
        {
            yield break;
        }

        newGate.SceneObject.GetComponentsInChildren(_blockers, true);
        for (int k = 0; k < _blockers.Count; k++)
        {
            EngineObject.Destroy(_blockers[k].SceneObject);
        }

        _blockers.Clear();
    }
}
