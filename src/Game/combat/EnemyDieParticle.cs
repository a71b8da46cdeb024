using Fletchline.Engine;

/// <summary>The pooled particle of an enemy death, tinted with the enemy's hue at the death tunables' saturation and value.</summary>
public class EnemyDieParticle : Component
{
    public List<ParticleSystem> ps = new();

    public void SetColor(Color c)
    {
        var t = Singleton<EnemyController>.I;
        EnemyParticleTint.Apply(ps, c, t != null ? t.enemyDieParticle_S : 1f, t != null ? t.enemyDieParticle_V : 1f);
    }
}
