using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Finds the way to a target for a walker. The ground here is open, so the way is the straight line:
/// <see cref="NormalizedDeltaPosition"/> points from the walker at the target along the ground.
/// </summary>
public sealed class Navigator
{
    private Transform? _walker;

    /// <summary>Whether the walker seeks its target through this navigator instead of heading at it itself.</summary>
    public bool ActiveTargetSeeking { get; set; }

    /// <summary>The ground direction of the next step, unit length, or zero at the target.</summary>
    public Vector3 NormalizedDeltaPosition { get; private set; }

    public void Initialize(Transform walker) => _walker = walker;

    public void Update(Vector3 target)
    {
        if (_walker is null || _walker.IsDestroyed)
        {
            NormalizedDeltaPosition = Vector3.Zero;
            return;
        }

        var d = target - _walker.Position;
        d.Y = 0f;
        float len = d.Length();
        NormalizedDeltaPosition = len > 1e-5f ? d / len : Vector3.Zero;
    }
}
