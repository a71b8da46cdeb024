/*
 * Turns a trigger contact that passes the layer check into one optional bump, then a shrink call
 * on each filled column slot.
 */
using Fletchline.Engine;

/// <summary>A track trigger that makes the boards left in its columns vanish as the runner reaches them.</summary>
public class TriggerShrinkOneHitDart : Component
{
    public OneHitDartColumn?[] columns = Array.Empty<OneHitDartColumn?>();
    public LayerMask targetLayerMask;
    public bool didActivate;
    public bool canMultipleActivate = true;
    public AsymmetricalBump? asymetricalBump;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider? other)
    {
        // Only with canMultipleActivate false does an earlier pass block later ones; a contact
        // rejected by the mask doesn't use up that single activation.
        if ((didActivate && !canMultipleActivate) || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        didActivate = true;
        asymetricalBump?.Activate();
        for (int k = 0; k < columns.Length; k++)
        {
            // Array slots may be null.
            if (columns[k] != null)
            {
                columns[k]!.ShrinkRemainingDarts();
            }
        }
    }
}
