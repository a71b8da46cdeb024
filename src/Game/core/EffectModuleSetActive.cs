/*
 * Flips two lists of scene objects in one call, finishing the close list before the open list
 * starts.
 */
using Fletchline.Engine;

/// <summary>Switches objects off, then others on, each list in order.</summary>
public sealed class EffectModuleSetActive : EffectModule
{
    public List<SceneObject> objectsToClose = new();
    public List<SceneObject> objectsToOpen = new();

    public override void ActivateModule()
    {
        Switch(objectsToClose, false);
        // Runs last, so an object in both lists ends up switched on.
        Switch(objectsToOpen, true);
    }

    private static void Switch(List<SceneObject>? objects, bool active)
    {
        if (objects is null)
        {
            return;
        }

        for (int k = 0; k < objects.Count; k++)
        {
            var o = objects[k];
            // An empty entry is passed over and the rest still switch.
            if (o != null)
            {
                o.SetActive(active);
            }
        }
    }
}
