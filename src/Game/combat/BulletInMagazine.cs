/*
 * Stores no damage or force, only the key to them: the stat getters look the level up in
 * BulletLevelController at the call, then apply what PlayerShooter holds at that moment. Two calls
 * on one instance can therefore differ. BowSack shares one instance among the arrows of the same
 * level and tags and finds it by those two values, so changing a field on a nocked template would
 * alter other arrows too and no longer match its key.
 */
using Fletchline.Engine;

/// <summary>
/// One arrow template: a level and its tags. Its getters turn the level into what a target takes
/// from the arrow at the moment of the hit, with the shooter's big-arrow and fire-arrow multipliers.
/// </summary>
public sealed class BulletInMagazine
{
    /// <summary>
    /// A level without a row in the table gives 0 damage, force, unpin and momentum.
    /// </summary>
    public int bulletLevel;
    public BulletTags tags;

    public BulletInMagazine()
    {
    }

    public BulletInMagazine(int newLevel, BulletTags newTags)
    {
        bulletLevel = newLevel;
        tags = newTags;
    }

    public BulletInMagazine(BulletInMagazine other)
    {
        bulletLevel = other.bulletLevel;
        tags = other.tags;
    }

    private bool HasFire => (tags & BulletTags.Fire) != 0;

    /// <summary>
    /// The plain table value: big and fire arrows add nothing here, unlike in the whole-number
    /// damage.
    /// </summary>
    public float GetFloatDamage()
    {
        var table = Singleton<BulletLevelController>.I;
        return table != null ? table.GetDamageFloat(bulletLevel) : 0f;
    }

    public int GetIntDamage()
    {
        var table = Singleton<BulletLevelController>.I;
        int d = table != null ? table.GetDamageInt(bulletLevel) : 0;
        var shooter = Singleton<PlayerShooter>.I;
        if (shooter == null)
        {
            return d;
        }

        if (IsBig(shooter))
        {
            d = MathEx.CeilToInt(d * shooter.bigBulletDamageMultiplier);
        }

        // Rounding up after each multiplier makes the steps add up: 3 damage with both at 1.5 goes
        // 4.5 to 5, then 7.5 to 8, where rounding once would give 7.
        if (HasFire)
        {
            d = MathEx.CeilToInt(d * shooter.fireBulletDamageMultiplier);
        }

        return d;
    }

    public float GetForce()
    {
        var table = Singleton<BulletLevelController>.I;
        float f = table != null ? table.GetForce(bulletLevel) : 0f;
        var shooter = Singleton<PlayerShooter>.I;
        if (shooter == null)
        {
            return f / ArrowCount();
        }

        // With 1000 force and four arrows, each carries 250 before the multipliers.
        f = f * shooter.GetForceMlp() / ArrowCount();
        if (IsBig(shooter))
        {
            f *= shooter.bigBulletForceMultiplier;
        }

        if (HasFire)
        {
            f *= shooter.fireBulletForceMultiplier;
        }

        return f;
    }

    public float GetUnpin()
    {
        var table = Singleton<BulletLevelController>.I;
        float u = table != null ? table.GetUnpin(bulletLevel) : 0f;
        var shooter = Singleton<PlayerShooter>.I;
        if (shooter == null)
        {
            return u / ArrowCount();
        }

        u = u * shooter.GetUnpinMlp() / ArrowCount();
        if (IsBig(shooter))
        {
            u *= shooter.bigBulletUnpinMultiplier;
        }

        if (HasFire)
        {
            u *= shooter.fireBulletUnpinMultiplier;
        }

        return u;
    }

    /// <summary>
    /// Not divided by the arrow count, so each arrow of a fan carries its full momentum.
    /// </summary>
    public float GetMomentum()
    {
        var table = Singleton<BulletLevelController>.I;
        float m = table != null ? table.GetMomentum(bulletLevel) : 0f;
        var shooter = Singleton<PlayerShooter>.I;
        if (shooter == null)
        {
            return m;
        }

        if (IsBig(shooter))
        {
            m *= shooter.bigBulletMomentumMultiplier;
        }

        if (HasFire)
        {
            m *= shooter.fireBulletMomentumMultiplier;
        }

        return m;
    }

    public bool GetIsFreezing() => (tags & BulletTags.Ice) != 0;

    /// <summary>
    /// Read from the shooter's current mode, whereas fire and ice travel in the arrow's own tags.
    /// </summary>
    private static bool IsBig(PlayerShooter shooter) => (shooter.CurrentShootMode & ShootMode.BigBullets) != 0;

    // Force and unpin are shared by the arrows of one shot, so a fan pushes as hard as one arrow.
    private static int ArrowCount()
    {
        var multi = Singleton<MultipleShootController>.I;
        // At least 1, since the callers divide by it.
        return multi != null ? Math.Max(1, multi.currentArrowCount) : 1;
    }
}
