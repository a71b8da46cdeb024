namespace Fletchline.Engine;

/// <summary>When an <see cref="AnimatorTransition"/> fires.</summary>
public enum AnimatorCondition
{
    /// <summary>The trigger is set; firing consumes it.</summary>
    Trigger,

    /// <summary>The bool is true.</summary>
    IsTrue,

    /// <summary>The bool is false (or was never set).</summary>
    IsFalse,

    /// <summary>The float (or int) is above the threshold.</summary>
    Greater,

    /// <summary>The float (or int) is below the threshold.</summary>
    Less,
}
