namespace Fletchline.Engine;

/// <summary>Which followers set a path trigger off: those passing it forward, backward, or either way.</summary>
public enum PathTriggerDirection
{
    Forward = 0,
    Backward = 1,
    Both = 2,
}
