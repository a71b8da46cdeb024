namespace Fletchline.Engine;

/// <summary>
/// A point on a path at a fraction that followers set off when they pass it in the trigger's
/// direction. Handlers are bound through <see cref="Fired"/>; <see cref="Copy"/> keeps them.
/// </summary>
public sealed class PathTrigger
{
    public string Name { get; set; } = "";

    /// <summary>Place on the path, 0..1 (parametric by point index, like every path fraction).</summary>
    public double Fraction { get; set; }

    public bool Enabled { get; set; } = true;

    public PathTriggerDirection Direction { get; set; } = PathTriggerDirection.Forward;

    /// <summary>Raised with the follower that passed.</summary>
    public event Action<PathFollower>? Fired;

    /// <summary>A copy with the same settings and the same handlers.</summary>
    public PathTrigger Copy()
    {
        var copy = new PathTrigger { Name = Name, Fraction = Fraction, Enabled = Enabled, Direction = Direction };
        copy.Fired = Fired;
        return copy;
    }

    /// <summary>Whether a move from <paramref name="from"/> to <paramref name="to"/> passes this trigger.</summary>
    public bool IsPassedBy(double from, double to, bool includeStart)
    {
        if (!Enabled)
        {
            return false;
        }

        double f = Fraction;
        if (to > from)
        {
            return Direction != PathTriggerDirection.Backward && (includeStart ? f >= from : f > from) && f <= to;
        }

        if (to < from)
        {
            return Direction != PathTriggerDirection.Forward && (includeStart ? f <= from : f < from) && f >= to;
        }

        return false;
    }

    /// <summary>Raises <see cref="Fired"/>, logging what a handler throws.</summary>
    public void Fire(PathFollower follower)
    {
        try
        {
            Fired?.Invoke(follower);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"path trigger '{Name}'");
        }
    }
}
