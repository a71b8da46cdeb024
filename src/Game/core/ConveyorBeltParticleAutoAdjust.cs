using System.Numerics;
using Fletchline.Engine;

/// <summary>Sizes a belt's particle lifetime so its particles travel as far as the belt's target.</summary>
public sealed class ConveyorBeltParticleAutoAdjust : Component
{
    public ParticleSystem? beltParticle;
    public Transform? targetToReach;

    protected override void OnStart() => Adjust();

    /// <summary>Lifetime = |distance to the target / start speed| x 2.2. A still system keeps its lifetime.</summary>
    public void Adjust()
    {
        if (targetToReach == null || beltParticle == null)
        {
            return;
        }

        float speed = beltParticle.StartSpeed;
        if (MathF.Abs(speed) <= float.Epsilon)
        {
            Log.Once("belt-speed:" + SceneObject.InstanceId, LogLevel.Warning, $"ConveyorBeltParticleAutoAdjust on '{SceneObject.Name}': the particle start speed is 0; the lifetime is left as it is");
            return;
        }

        float distance = Vector3.Distance(Transform.Position, targetToReach.Position);
        beltParticle.StartLifetime = MathF.Abs(distance / speed) * 2.2f;
    }
}
