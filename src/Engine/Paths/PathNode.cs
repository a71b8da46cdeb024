namespace Fletchline.Engine;

/// <summary>
/// A junction: a marker that paths attach at one of their points (where tracks meet or split).
/// It knows the paths it is attached to; the paths keep the point indices.
/// </summary>
public sealed class PathNode : Component
{
    private readonly List<PathSpline> _paths = new();

    /// <summary>Paths this node is attached to.</summary>
    [NonContent]
    public IReadOnlyList<PathSpline> ConnectedPaths => _paths;

    internal void AddPath(PathSpline path)
    {
        if (!_paths.Contains(path))
        {
            _paths.Add(path);
        }
    }

    internal void RemovePath(PathSpline path) => _paths.Remove(path);

    /// <summary>Detaches this node from every path.</summary>
    public void DisconnectAll()
    {
        for (int i = _paths.Count - 1; i >= 0; i--)
        {
            _paths[i].DetachNode(this);
        }
    }

    protected internal override void OnDestroyed() => DisconnectAll();
}
