using System.Numerics;
using Fletchline.Engine;

/// <summary>A counter gate that changes the fire rate of every bow by its count, in hundredths.</summary>
public class PowerUpHitFireRateGate : PowerUpHitCounterGate
{
    /// <summary>A gate of a pair takes its colour from the pair.</summary>
    protected override void ChooseColour()
    {
        var duo = SceneObject.GetComponentInParent<FireRateDuo>();
        if (duo != null)
        {
            overrideColor = true;
            isGreen = duo.GetIsGreen(this);
        }
    }

    protected override void Pay(int count)
    {
        var guns = Singleton<GunChanger>.I;
        if (guns == null)
        {
            return;
        }

        var controller = Singleton<PowerUpController>.I;
        float unit = controller != null ? controller.oneUnitFireRateValue : 0.01f;
        for (int k = 0; k < guns.guns.Count; k++)
        {
            var gun = guns.guns[k];
            if (gun == null)
            {
                continue;
            }

            gun.FireRateCollect(unit * count);
            if (gun.fireRateCollectBump != null)
            {
                gun.fireRateCollectBump.BumpObj();
            }
        }
    }

    /// <summary>Two gates of the same sign taken in quick succession show the big bow effect.</summary>
    protected override void AfterPay(int count, GunChanger? guns)
    {
        if (guns == null)
        {
            return;
        }

        guns.lastGunParticle = ObjectPooler.SpawnFromPool(ChooseBowEffect(guns, count, GameTime.Time), particlePosition(guns), particleRotation(guns), guns.particleHolder);
    }

    /// <summary>The bow effect for a collect of <paramref name="count"/> at <paramref name="now"/>; records it as the last one.</summary>
    public static ObjectPooler.ObjectType ChooseBowEffect(GunChanger guns, int count, float now)
    {
        bool positive = count >= 0;
        float since = now - guns.lastParticleTime;
        var kind = positive ? ObjectPooler.ObjectType.FireRateCollectGun : ObjectPooler.ObjectType.FireRateCollectGunNegative;
        if (since < guns.stackLastParticleDur && guns.isLastParticlePositive == positive)
        {
            kind = positive ? ObjectPooler.ObjectType.FireRateCollectGunHUGE : ObjectPooler.ObjectType.FireRateCollectGunNegativeHUGE;
        }

        guns.isLastParticlePositive = positive;
        guns.lastParticleTime = now;
        return kind;
    }

    private static Vector3 particlePosition(GunChanger guns) => guns.particleHolder != null ? guns.particleHolder.Position : guns.Transform.Position;

    private static Quaternion particleRotation(GunChanger guns) => guns.particleHolder != null ? guns.particleHolder.Rotation : Quaternion.Identity;
}
