using Fletchline.Engine;

public class PlayerShooter : Singleton<PlayerShooter>
{
    public bool stopOnPressing = true;
    public bool stopOnNotPressing = true;

    public void OnFingerDown(Finger finger)
    {
        var changer = Singleton<GunChanger>.I;
        if (changer == null)
        {
            return;
        }

        for (int k = 0; k < changer.guns.Count; k++)
        {
            if (changer.guns[k] != null)
            {
                changer.guns[k].StartPressing();
            }
        }
    }
}
