using Fletchline.Engine;

/// <summary>Moves the scene's fog to new start and end distances when the runner comes through.</summary>
public class TriggerFogSetter : Component
{
    public LayerMask targetLayerMask;
    public bool didActivate;
    public float newStart;
    public float newEnd;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        didActivate = true;
        RenderSettings.FogStart = newStart;
        RenderSettings.FogEnd = newEnd;
    }
}
