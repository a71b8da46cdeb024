using System.Numerics;
using Fletchline.Engine;

/// <summary>A ground that glides along with its target in z, critically damped, keeping its own x and y.</summary>
public class ThemeGroundFollower : Component
{
    public Transform? followTarget;
    public float smoothDampTime = 0.5f;

    [NonContent]
    public Vector3 dampVelocity;

    public void SetSmoothDampTime(float time) => smoothDampTime = time;

    protected override void OnUpdate()
    {
        if (followTarget == null)
        {
            return;
        }

        var position = Transform.Position;
        var goal = new Vector3(position.X, position.Y, followTarget.Position.Z);
        Transform.Position = MathEx.SmoothDamp(position, goal, ref dampVelocity, smoothDampTime, GameTime.DeltaTime);
    }
}
