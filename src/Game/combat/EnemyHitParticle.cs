using Fletchline.Engine;

/// <summary>The pooled particle of an enemy hit, tinted with the enemy's hue at the hit tunables' saturation and value.</summary>
public class EnemyHitParticle : Component
{
    public List<ParticleSystem> ps = new();

    public void SetColor(Color c)
    {
        var t = Singleton<EnemyController>.I;
        EnemyParticleTint.Apply(ps, c, t != null ? t.enemyHitParticle_S : 1f, t != null ? t.enemyHitParticle_V : 1f);
    }
}
