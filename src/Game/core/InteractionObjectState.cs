/// <summary>The state of an interaction body (bit flags, so filters can name several).</summary>
[Flags]
public enum InteractionObjectState
{
    Idle = 2,
    Deactivated = 4,
    All = 6,
}
