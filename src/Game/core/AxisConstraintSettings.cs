/// <summary>Per-axis settings of a follower; they count only while the axis's flag is set.</summary>
public sealed class AxisConstraintSettings
{
    /// <summary>The axis does not move while following.</summary>
    public bool constraintMovement;

    /// <summary>Multiplier of the easing speed on this axis.</summary>
    public float lerpMlp = 1f;
}
