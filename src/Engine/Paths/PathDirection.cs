namespace Fletchline.Engine;

/// <summary>Travel direction along a path: toward its end (fraction 1) or its start (fraction 0).</summary>
public enum PathDirection
{
    Backward = -1,
    Forward = 1,
}
