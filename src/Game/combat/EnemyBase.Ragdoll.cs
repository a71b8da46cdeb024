using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// What the enemies with an active-ragdoll body share: a counted hit that shrinks the enemy and
/// weakens its muscles with the square of its size, sizing about the walking character, and the
/// muscles' move to the dead-enemy layer.
/// </summary>
public abstract partial class EnemyBase
{
    /// <summary>
    /// The part of a counted hit after the count has dropped: colour, text, particle, bump, and while
    /// the count lasts the new size and the puppet's spring. True while the enemy lives on.
    /// </summary>
    protected bool RagdollCountedHit(Puppet? puppet, Vector3 pos, Vector3 normal)
    {
        var c = levelEndGroup != null ? levelEndGroup.GetColorFromCount(currentCount, 0f) : startColor;
        SetCountText();
        var particle = ObjectPooler.SpawnFromPool(hitParticleType, pos, Rotations.LookRotation(normal, Vector3.UnitY), null);
        if (particle != null && particle.GetComponent<EnemyHitParticle>() is { } hp)
        {
            hp.SetColor(c);
        }

        if (group == null || group.bumpActive)
        {
            getDamagedBump?.BumpObj();
        }

        if (currentCount <= 0)
        {
            GetHit();
            return false;
        }

        float f = count != 0 ? MathEx.Clamp01((float)currentCount / count) : 0f;
        float s;
        if (levelEndGroup == null)
        {
            s = minScale + (f * (maxScale - minScale));
        }
        else
        {
            s = endScale + (f * (startScale - endScale));
            SetColor(c);
        }

        SetSizeAboutBody(s);
        if (puppet != null)
        {
            puppet.MuscleSpring = s * s * defaultMuscleSpring;
        }

        GetHit();
        return true;
    }

    /// <summary>
    /// Sizes the whole enemy; its walking character stays where it stands (the enemy's own object does
    /// not walk, so scaling it alone would pull the character toward where it was placed).
    /// </summary>
    protected void SetSizeAboutBody(float s)
    {
        var body = enemyRb;
        var at = body != null ? body.Transform.Position : Vector3.Zero;
        Transform.LocalScale = new Vector3(s, s, s);
        if (body != null)
        {
            body.Position = at;
        }
    }

    /// <summary>Moves every muscle's body of <paramref name="puppet"/> to the dead-enemy layer.</summary>
    protected static void MuscleBodiesToDeadLayer(Puppet? puppet)
    {
        if (puppet == null)
        {
            return;
        }

        int layer = Singleton<EnemyController>.I is { } t ? t.deadEnemyLayer : 0;
        var muscles = puppet.Muscles;
        for (int i = 0; i < muscles.Count; i++)
        {
            if (muscles[i].Body is { } body)
            {
                body.SceneObject.Layer = layer;
            }
        }
    }

    /// <summary>The puppet's spring as the size range's base: level-end groups take it with their sizes, any other enemy on its first frame.</summary>
    protected void TakeDefaultSpring(Puppet? puppet)
    {
        if (puppet != null)
        {
            defaultMuscleSpring = puppet.MuscleSpring;
        }
    }
}
