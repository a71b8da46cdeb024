namespace Fletchline.Engine;

/// <summary>How a living <see cref="Puppet"/>'s bodies follow the animation.</summary>
public enum PuppetMode
{
    /// <summary>Dynamic bodies pulled toward the bones by pins and joint drives: hits push them about.</summary>
    Active = 0,

    /// <summary>Kinematic bodies set onto the bones: the body follows the animation rigidly (and still pushes and reports contacts).</summary>
    Kinematic = 1,

    /// <summary>No physics: the limbs follow the bones without bodies.</summary>
    Disabled = 2,
}
