using Fletchline.Engine;

/// <summary>One component to animate with a template, with its magnitude and optional duration.</summary>
public sealed class TweenPlayInstruction
{
    public Component? targetComponent;
    public float customMultiplier = 1f;
    public bool useCustomDuration;
    public float customDuration = -1f;
}
