/*
 * Carries out both deferred and immediate destruction for the runtime. ScheduleDestroy puts an
 * object on the timed list or the destroy queue; ProcessTimedDestroys moves due entries to the
 * queue, and ProcessDestroyQueue empties it through DestroyNow. For a scene object, DestroyNow
 * disables the active tree from the top down, then destroys it from the leaves up.
 */
namespace Fletchline.Engine;

public partial class EngineRuntime
{
    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // With the clock at 10 and a delay of 1.5, the entry falls due at 11.5. The object is
            // not marked pending until then.
            _timedDestroys.Add((obj, Clock.TimeAsDouble + delay));
            return;
        }

        if (!obj.IsDestroyPending)
        {
            // The flag keeps a second request from queueing the object twice.
            obj.IsDestroyPending = true;
            _destroyQueue.Add(obj);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject so:
                DestroyObject(so);
                break;
            case Transform t:
                Log.Error($"A transform cannot be destroyed on its own; destroy '{t.Name}' instead");
                return;
            case Component c:
                // The owner is read before the component is destroyed, as it is needed afterwards
                // to drop the component from its list.
                var owner = c.SceneObjectOrNull;
                Lifecycle.DestroyComponent(c);
                owner?.RemoveComponentFromList(c);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }

        _registryDirty = true;
    }

    private void DestroyObject(SceneObject so)
    {
        if (so.IsDestroyed)
        {
            return;
        }

        // Hide the whole tree first, so disable calls see a consistent world, then destroy it.
        if (so.ActiveInHierarchy && so.Built)
        {
            so.SetActiveRaw(true);
            DisableTree(so);
        }

        so.Transform.DetachFromParentForDestroy();
        DestroyTree(so);
    }

    private void DisableTree(SceneObject so)
    {
        for (int i = 0; i < so.ComponentList.Count; i++)
        {
            Lifecycle.Disable(so.ComponentList[i]);
        }

        Routines.StopAllOfObject(so);
        var children = so.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            DisableTree(children[i].SceneObject);
        }
    }

    private void DestroyTree(SceneObject so)
    {
        var children = so.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyTree(children[i].SceneObject);
        }

        for (int i = so.ComponentList.Count - 1; i >= 0; i--)
        {
            // Children are already destroyed here, so a parent's components go after those of its
            // descendants.
            Lifecycle.DestroyComponent(so.ComponentList[i]);
        }

        so.ActiveInHierarchy = false;
        so.IsDestroyed = true;

        // Its children are gone with it: the list's storage goes back for the next list that grows.
        children.Release();
        ObjectLeft(so);
    }

    private void ProcessTimedDestroys()
    {
        // Walking backwards lets RemoveAt take out an entry without the loop skipping the one that
        // slides into its place.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroys[i];
            if (obj.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i);
            }
            else if (Clock.TimeAsDouble >= at)
            {
                _timedDestroys.RemoveAt(i);
                ScheduleDestroy(obj, 0f);
            }
        }
    }

    private void ProcessDestroyQueue()
    {
        // Destroy calls may queue further destroys; keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            // An object queued on its own may already have gone with its parent's tree, so only
            // its flag is cleared.
            obj.IsDestroyPending = false;
            if (!obj.IsDestroyed)
            {
                DestroyNow(obj);
            }
        }

        _destroyQueue.Clear();
    }
}
