using Fletchline.Engine;

/// <summary>
/// The parts of an arrow's look that the flying arrow switches: fire and frost marks, the level
/// number, the trail, and the objects that close when the arrow sticks.
/// </summary>
public partial class BulletMergeVisual
{
    public SceneObject? fireObj;
    public SceneObject? frostObj;
    public SceneObject? levelTextObj;
    public TrailRenderer? trailRenderer;
    public List<SceneObject> closeOnStickObjs = new();

    public void SetFire(bool active) => SetObj(fireObj, active);

    public void SetFrost(bool active) => SetObj(frostObj, active);

    public void SetLevelTextObj(bool active) => SetObj(levelTextObj, active);

    public void SetTrailLifetime(float lifetime)
    {
        if (trailRenderer != null)
        {
            trailRenderer.Time = lifetime;
        }
    }

    /// <summary>Hides every object listed to close when the flying arrow sticks.</summary>
    public void Stick()
    {
        for (int k = 0; k < closeOnStickObjs.Count; k++)
        {
            SetObj(closeOnStickObjs[k], false);
        }
    }

    /// <summary>Shows the objects <see cref="Stick"/> hid, for a look that is reused after its arrow stuck.</summary>
    public void ReopenAfterStick()
    {
        for (int k = 0; k < closeOnStickObjs.Count; k++)
        {
            SetObj(closeOnStickObjs[k], true);
        }
    }

    private static void SetObj(SceneObject? obj, bool active)
    {
        if (obj != null)
        {
            obj.SetActive(active);
        }
    }
}
