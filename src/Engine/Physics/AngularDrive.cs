namespace Fletchline.Engine;

/// <summary>
/// A spring that turns a jointed body toward its target rotation: <see cref="Spring"/> in torque per
/// radian, <see cref="Damper"/> in torque per radian per second, capped at <see cref="MaximumForce"/>.
/// A spring of 0 turns the drive off.
/// </summary>
public struct AngularDrive
{
    public AngularDrive(float spring, float damper, float maximumForce = float.PositiveInfinity)
    {
        Spring = spring;
        Damper = damper;
        MaximumForce = maximumForce;
    }

    public float Spring { get; set; }

    public float Damper { get; set; }

    public float MaximumForce { get; set; }
}
