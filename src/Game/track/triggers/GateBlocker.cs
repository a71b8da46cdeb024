using Fletchline.Engine;

/// <summary>
/// Stand-in for the breakable barrier in front of a gate until the blockers are built: it marks the
/// object a popped-up gate removes.
/// </summary>
public class GateBlocker : Component
{
}
