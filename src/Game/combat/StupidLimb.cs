using System.Numerics;
using Fletchline.Engine;

/// <summary>Stands for one muscle of the count boss above it: a hit with a direction goes on to the boss.</summary>
public class StupidLimb : Component
{
    public int index;

    private StupidBoss? _boss;

    protected override void OnStart() => _boss = GetComponentInParent<StupidBoss>();

    public void Hit(Vector3 dir) => _boss?.MuscleHit(index, dir);
}
