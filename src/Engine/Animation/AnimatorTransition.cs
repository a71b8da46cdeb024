namespace Fletchline.Engine;

/// <summary>
/// A rule that cross-fades its animator to <see cref="State"/> when a parameter meets a condition.
/// Rules are checked in list order on every animator update and at most one fires per update.
/// A trigger rule fires whenever its trigger is set (replaying the state when it is already on);
/// the other rules fire only while the animator is not already on, or fading to, their state.
/// </summary>
public sealed class AnimatorTransition
{
    public string Parameter { get; set; } = "";

    public AnimatorCondition Condition { get; set; } = AnimatorCondition.Trigger;

    /// <summary>Compared against for <see cref="AnimatorCondition.Greater"/> and <see cref="AnimatorCondition.Less"/>.</summary>
    public float Threshold { get; set; }

    /// <summary>Only fire while this state is the current one; empty for any state.</summary>
    public string FromState { get; set; } = "";

    public string State { get; set; } = "";

    /// <summary>Cross-fade time in seconds; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.1f;
}
