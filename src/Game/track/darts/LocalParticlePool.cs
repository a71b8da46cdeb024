using System.Numerics;
using Fletchline.Engine;

/// <summary>
/// A small ring of hit effects restarted in turn, at most one per <see cref="cooldown"/> of frame time.
/// The caller gets the effect it started, placed where it asked before it plays.
/// </summary>
public class LocalParticlePool : Component
{
    public SceneObject?[] particleObjects = Array.Empty<SceneObject?>();
    public int currentParticle;
    public float cooldown = 0.02f;
    public float cooldownCounter;

    protected override void OnUpdate()
    {
        if (cooldownCounter < cooldown)
        {
            cooldownCounter += GameTime.DeltaTime;
        }
    }

    /// <summary>Restarts the next effect where it stands; none while cooling down or with an empty ring.</summary>
    public Transform? UseParticle() => Use(false, default);

    /// <summary>Moves the next effect to <paramref name="position"/>, then restarts it.</summary>
    public Transform? UseParticle(Vector3 position) => Use(true, position);

    private Transform? Use(bool move, Vector3 position)
    {
        if (cooldownCounter < cooldown || particleObjects.Length == 0)
        {
            return null;
        }

        cooldownCounter = 0f;
        int k = MathEx.PositiveModulo(currentParticle, particleObjects.Length);
        currentParticle = (k + 1) % particleObjects.Length;
        var obj = particleObjects[k];
        if (obj == null)
        {
            return null;
        }

        if (move)
        {
            obj.Transform.Position = position;
        }

        PiecePath.Restart(obj);
        return obj.Transform;
    }
}
