/// <summary>What an interaction body is (bit flags, so filters can name several).</summary>
[Flags]
public enum InteractionObjectTypes
{
    Breakable = 2,
    Exploder = 4,
    Player = 8,
    All = 14,
}
