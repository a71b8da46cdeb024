using System.Globalization;
using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A hittable target with a health count that arrows wear down; it breaks once, when the count
/// reaches 0. Health-counted targets take arrows whether or not an activator has reached them.
/// </summary>
public abstract class PowerUpHitSide : PowerUpHit
{
    public int health = 1;
    public List<WorldText> healthTexts = new();
    public Transform? deathParticleHolder;

    /// <summary>Every arrow takes exactly one off, whatever its tier.</summary>
    public bool ignoreBulletLevel;

    [NonContent]
    public bool IsDead { get; protected set; }

    [NonContent]
    public bool shouldUpdateText;

    /// <summary>Takes one arrow's damage; true only on the hit that breaks the target.</summary>
    public override bool Hit(BulletInMagazine hitBullet, Vector3 pos, Vector3 normal)
    {
        if (IsDead)
        {
            return false;
        }

        int damage = ignoreBulletLevel || hitBullet == null ? 1 : hitBullet.GetIntDamage();
        health -= damage;
        if (health > 0)
        {
            SetCountText();
            return false;
        }

        health = 0;
        SetCountText();
        IsDead = true;
        if (deathParticleHolder != null)
        {
            ObjectPooler.SpawnFromPool(ObjectPooler.ObjectType.PowerUpHit, deathParticleHolder.Position, deathParticleHolder.Rotation, null);
        }

        Activate();
        return true;
    }

    protected override void OnStart()
    {
        // A single-hit target never shows a count.
        shouldUpdateText = health > 1;
        SetCountText();
    }

    public virtual void SetCountText()
    {
        if (shouldUpdateText && health > 0)
        {
            string text = NumberText.Of(health);
            for (int k = 0; k < healthTexts.Count; k++)
            {
                var label = healthTexts[k];
                if (label != null)
                {
                    label.Visible = true;
                    label.Text = text;
                }
            }

            return;
        }

        if (healthTexts.Count == 0)
        {
            shouldUpdateText = false;
            return;
        }

        for (int k = 0; k < healthTexts.Count; k++)
        {
            var label = healthTexts[k];
            if (label != null)
            {
                label.Visible = false;
            }
        }
    }

    /// <summary>What breaking does; nothing here.</summary>
    public virtual void Activate()
    {
    }
}
