using Fletchline.Engine;

/// <summary>Shows its object (confetti) the first time a collider of the target layers enters.</summary>
public sealed class OnArriveConfettiTrigger : Component
{
    public bool didActivate;
    public LayerMask targetLayerMask;
    public SceneObject? objectToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (didActivate || other == null || !targetLayerMask.Contains(other.SceneObject.Layer))
        {
            return;
        }

        didActivate = true;
        if (objectToActivate != null)
        {
            objectToActivate.SetActive(true);
        }
    }
}
