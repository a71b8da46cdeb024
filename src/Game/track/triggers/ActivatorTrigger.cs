/*
 * Switches on the listed non-null objects at the first player contact made while IsActive is true,
 * with used blocking repeats.
 */
using Fletchline.Engine;

/// <summary>Shows the listed objects when the runner comes through.</summary>
public class ActivatorTrigger : Component
{
    public bool IsActive = true;
    public bool used;
    public List<SceneObject?> objectsToActivate = new();

    protected override void OnTriggerEnter(Collider other) => TriggerEnter(other);

    public void TriggerEnter(Collider other)
    {
        if (!IsActive || used || !TrackTriggers.PassesPlayer(other))
        {
            return;
        }

        used = true;
        ActivateTrigger();
    }

    /// <summary>
    /// A direct call skips the checks and leaves used unset, so a later contact can still activate
    /// the list.
    /// </summary>
    public void ActivateTrigger()
    {
        for (int k = 0; k < objectsToActivate.Count; k++)
        {
            var obj = objectsToActivate[k];
            if (obj != null)
            {
                obj.SetActive(true);
            }
        }
    }
}
