/// <summary>Update slots of a follower or the camera rig; a value may combine several.</summary>
[Flags]
public enum FollowerUpdateTypes
{
    /// <summary>Every frame, with the frame's scaled delta.</summary>
    Normal = 2,

    /// <summary>Every physics step, with the step length.</summary>
    Fixed = 4,

    /// <summary>After the frame's updates, with the frame's delta.</summary>
    Late = 8,

    /// <summary>Right after each physics step, with the step length.</summary>
    LateFixed = 16,

    All = 30,
}
