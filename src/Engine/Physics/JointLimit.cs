namespace Fletchline.Engine;

/// <summary>Lower and upper bound of a limited joint axis, in degrees for angles.</summary>
public struct JointLimit
{
    public JointLimit(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; set; }

    public float Max { get; set; }
}
