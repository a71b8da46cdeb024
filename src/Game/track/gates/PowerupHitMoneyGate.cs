using System.Numerics;
using Fletchline.Engine;

/// <summary>A counter gate that pays its count in coins into the level's wallet; a red one takes coins, never below 0.</summary>
public class PowerupHitMoneyGate : PowerUpHitCounterGate
{
    protected override void Pay(int count)
    {
        // The wallet floors the level's coins at 0, so a red gate can empty it but not overdraw it.
        Singleton<CurrencyManager>.I?.GainCurrency(true, count);
        ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.CollectibleCollect, Transform.Position, Quaternion.Identity, null);
    }
}
