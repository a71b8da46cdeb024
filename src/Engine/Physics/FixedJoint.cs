using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

/// <summary>Holds its body rigidly to the connected body (or the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override int MostPieces => 2;

    internal override void Build(Jitter2.World world, JBody body1, JBody body2, Vector3 worldAnchor, Quaternion ownRotation)
    {
        Create<BallSocket>(world, body1, body2).Initialize(worldAnchor);
        Create<FixedAngle>(world, body1, body2).Initialize();
    }
}
