/*
 * One-shot trigger: the first collider on a layer of the mask activates the non-null groups in
 * list order, and later contacts do nothing while the flag stays set.
 */
using Fletchline.Engine;

/// <summary>Wakes the listed enemy groups when the runner comes through.</summary>
public class TriggerEnemyGroupActivator : Component
{
    public LayerMask targetLayerMask;
    public bool didActivate;
    public List<EnemyGroup?> groups = new();

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (didActivate || !TrackTriggers.Passes(targetLayerMask, other))
        {
            return;
        }

        // Set before the loop, so a contact during a group's activation cannot start a second
        // pass.
        didActivate = true;
        for (int k = 0; k < groups.Count; k++)
        {
            var group = groups[k];
            if (group != null)
            {
                group.Activate();
            }
        }
    }
}
