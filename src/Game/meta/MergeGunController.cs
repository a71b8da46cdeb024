using Fletchline.Engine;

public class MergeGunController : Singleton<MergeGunController>
{
    public SceneObject? currentGun;
    public int currentIndex;
    public int currentIndexx;

    public void UpdateGuns(bool didUpdate)
    {
    }
}
