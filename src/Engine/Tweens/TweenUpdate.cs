namespace Fletchline.Engine;

/// <summary>The loop phase in which a tween advances.</summary>
public enum TweenUpdate
{
    /// <summary>Once per frame, after the components' frame steps and routines.</summary>
    Frame = 0,

    /// <summary>Once per frame, after the components' late steps.</summary>
    Late = 1,

    /// <summary>Once per physics step, by the step length, after the components' physics-step calls.</summary>
    Physics = 2,
}
