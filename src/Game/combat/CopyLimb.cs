/*
 * Records the animated limb's local rotation at start, then gives the joint a target rotation
 * relative to it on each physics step.
 */
using System.Numerics;
using Fletchline.Engine;

/// <summary>A joint that copies an animated limb's turn: the physical limb follows the animated one.</summary>
public class CopyLimb : Component
{
    public Transform? targetLimb;

    [NonContent]
    public Quaternion targetInitialRotation = Quaternion.Identity;

    private ConfigurableJoint? _joint;

    protected override void OnStart()
    {
        _joint = GetComponent<ConfigurableJoint>();
        if (targetLimb != null)
        {
            targetInitialRotation = targetLimb.LocalRotation;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_joint != null && targetLimb != null)
        {
            _joint.TargetRotation = copyRotation();
        }
    }

    /// <summary>
    /// The inverse makes the result identity at the starting pose; a limb since turned 30 degrees
    /// from an identity start gives -30 degrees about the same axis.
    /// </summary>
    public Quaternion copyRotation() =>
        targetLimb != null ? Quaternion.Inverse(targetLimb.LocalRotation) * targetInitialRotation : Quaternion.Identity;
}
