using Fletchline.Engine;

public class MergeGunController : Singleton<MergeGunController>
{
    public SceneObject? currentGun;
    public int currentIndex;
    public int currentIndexx;

    /// <summary>The bow progression in tier order; the run's bows are built from the same list.</summary>
    public List<MergeGunContainer> mergeGuns = new();

    public void UpdateGuns(bool didUpdate)
    {
    }
}
