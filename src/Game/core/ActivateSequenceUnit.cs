/*
 * Switches a list of scene objects on or off at once with the state passed in, reading neither
 * activateDelay nor deactivate; a missing list does nothing and empty entries are skipped.
 */
using Fletchline.Engine;

/// <summary>Objects switched on (or off) a set time after a sequence starts.</summary>
public sealed class ActivateSequenceUnit
{
    public List<SceneObject> affectedObjects = new();
    public float activateDelay = 1f;
    public bool deactivate;

    internal void SwitchOn() => SetAll(true);

    internal void SwitchOff() => SetAll(false);

    internal void SetAll(bool active)
    {
        if (affectedObjects is null)
        {
            return;
        }

        for (int k = 0; k < affectedObjects.Count; k++)
        {
            var o = affectedObjects[k];
            if (o != null)
            {
                o.SetActive(active);
            }
        }
    }
}
