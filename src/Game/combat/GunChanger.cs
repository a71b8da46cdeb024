using Fletchline.Engine;

public class GunChanger : Singleton<GunChanger>
{
    public Transform? gunParent;
    public Transform? particleHolder;

    [NonContent]
    public List<PlayerGun> guns = new();

    [NonContent]
    public SceneObject? go;

    [NonContent]
    public SceneObject? lastGunParticle;

    [NonContent]
    public bool AllGunsReady;

    public void Equip(PlayerGun newGun, bool endGame)
    {
        SetGun(newGun);
        newGun.GunEquipped(endGame);
        AllGunsReady = true;
    }

    public void EquipWithDelay(PlayerGun newGun, bool endGame, float delay)
    {
        SetGun(newGun);
        AllGunsReady = true;
        var timers = Singleton<UtilityRoutines>.I;
        if (timers == null)
        {
            newGun.GunEquipped(endGame);
            return;
        }

        timers.WaitUntil(PoolsReady, () =>
        {
            if (newGun != null)
            {
                newGun.GunEquipped(endGame);
            }
        });
    }

    private static bool PoolsReady()
    {
        var pools = Singleton<ObjectPoolerBullet>.I;
        return pools == null || pools.isReady;
    }

    private void SetGun(PlayerGun newGun)
    {
        for (int k = 0; k < guns.Count; k++)
        {
            if (guns[k] != null && guns[k] != newGun)
            {
                Destroy(guns[k].SceneObject, 0.1f);
            }
        }

        guns.Clear();
        guns.Add(newGun);
        if (gunParent != null)
        {
            newGun.Transform.SetParent(gunParent, true);
        }
    }
}
