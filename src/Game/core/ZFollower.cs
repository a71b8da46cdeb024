using System.Numerics;
using Fletchline.Engine;

/// <summary>Follows a target along z only, keeping the z distance it had on its first frame.</summary>
public sealed class ZFollower : Component
{
    public Transform? followTarget;
    public Vector3 offset;
    public bool isActive;

    protected override void OnStart()
    {
        if (followTarget != null)
        {
            offset = Transform.Position - followTarget.Position;
        }
    }

    protected override void OnUpdate()
    {
        if (!isActive || followTarget == null)
        {
            return;
        }

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, followTarget.Position.Z + offset.Z);
    }
}
