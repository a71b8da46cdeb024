using Fletchline.Engine;

/// <summary>A wall pin: its joint holds a dead enemy's limb where it touched the wall.</summary>
public class EnemySticky : Component
{
    public ConfigurableJoint? stickJoint;

    public void Stick(RigidBody? target)
    {
        if (stickJoint != null)
        {
            stickJoint.ConnectedBody = target;
        }
    }
}
