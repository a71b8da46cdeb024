using Fletchline.Engine;

/// <summary>
/// A trigger volume that wakes the gates it reaches: a gate whose collider (on the gate's own
/// object) enters it on <see cref="targetLayerMask"/> takes arrows and passes from then on.
/// </summary>
public class GateActivator : Component
{
    public LayerMask targetLayerMask;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || !targetLayerMask.Contains(other.SceneObject.Layer))
        {
            return;
        }

        var gate = other.SceneObject.GetComponent<PowerUpHit>();
        if (gate != null)
        {
            gate.canBeAffected = true;
        }
    }
}
