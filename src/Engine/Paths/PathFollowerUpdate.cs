namespace Fletchline.Engine;

/// <summary>The loop phase in which a path follower moves.</summary>
public enum PathFollowerUpdate
{
    /// <summary>Once per frame by the scaled frame time.</summary>
    Frame = 0,

    /// <summary>Once per frame after the frame steps, by the scaled frame time.</summary>
    Late = 1,

    /// <summary>Once per physics step by the step length.</summary>
    PhysicsStep = 2,
}
