namespace Fletchline.Engine;

/// <summary>
/// A component that uses a part of a path: it subscribes to its path and works inside its clip
/// range [<see cref="ClipFrom"/>, <see cref="ClipTo"/>] of path fractions. When the path is merged
/// into another, its users move to the merged path with their clip ranges mapped onto their part.
/// </summary>
public abstract class PathUser : Component
{
    private PathSpline? _path;
    private double _clipFrom;
    private double _clipTo = 1.0;

    /// <summary>The path used; setting it unsubscribes from the old one and subscribes to the new one.</summary>
    public PathSpline? Path
    {
        get => _path;
        set
        {
            if (ReferenceEquals(_path, value))
            {
                return;
            }

            _path?.RemoveUser(this);
            _path = value;
            _path?.AddUser(this);
            OnPathChanged();
        }
    }

    /// <summary>Start of the used part, 0..1.</summary>
    public double ClipFrom
    {
        get => _clipFrom;
        set => _clipFrom = Math.Clamp(double.IsNaN(value) ? 0.0 : value, 0.0, 1.0);
    }

    /// <summary>End of the used part, 0..1.</summary>
    public double ClipTo
    {
        get => _clipTo;
        set => _clipTo = Math.Clamp(double.IsNaN(value) ? 1.0 : value, 0.0, 1.0);
    }

    /// <summary>Lower and upper ends of the clip range (the range may be given reversed).</summary>
    protected double ClipMin => Math.Min(_clipFrom, _clipTo);

    protected double ClipMax => Math.Max(_clipFrom, _clipTo);

    /// <summary>Called after <see cref="Path"/> was set to another path (not after a merge moved this user).</summary>
    protected virtual void OnPathChanged()
    {
    }

    /// <summary>
    /// Called when this user's path was merged into another one whose part from fraction
    /// <paramref name="partStart"/> holds the old path (reversed when <paramref name="reversed"/>).
    /// The clip range is already mapped; fractions the user keeps should be mapped with
    /// <see cref="MapIntoPart"/>.
    /// </summary>
    protected internal virtual void OnMerged(double partStart, bool reversed)
    {
    }

    /// <summary>Maps a fraction of an old path onto the part of the new one that now holds it.</summary>
    protected static double MapIntoPart(double fraction, double partStart, bool reversed) =>
        partStart + ((1.0 - partStart) * (reversed ? 1.0 - fraction : fraction));

    internal void MoveToMergedPath(PathSpline merged, double partStart, bool reversed)
    {
        double from = MapIntoPart(_clipFrom, partStart, reversed);
        double to = MapIntoPart(_clipTo, partStart, reversed);
        if (reversed)
        {
            (from, to) = (to, from);
        }

        _clipFrom = from;
        _clipTo = to;
        _path?.RemoveUser(this);
        _path = merged;
        merged.AddUser(this);
        OnMerged(partStart, reversed);
    }

    protected internal override void OnDestroyed()
    {
        _path?.RemoveUser(this);
    }
}
