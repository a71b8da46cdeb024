namespace Fletchline.Engine;

/// <summary>What a joint allows along or about one of its axes.</summary>
public enum JointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}
