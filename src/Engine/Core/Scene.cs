/*
 * Holds the ordered root objects of one scene, with negative index values marking the persistent
 * and template scenes; Transform adds, removes and reorders roots here as objects change parent.
 */
namespace Fletchline.Engine;

/// <summary>A loaded scene: its index, name and ordered root objects. The persistent scene holds objects kept across loads.</summary>
public sealed class Scene
{
    private readonly ShelfList<SceneObject> _roots;

    internal Scene(int index, string name, ArrayShelf<SceneObject>? shelf = null)
    {
        _roots = new ShelfList<SceneObject>(shelf);
        Index = index;
        Name = name;
    }

    public int Index { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public bool IsPersistent => Index == PersistentIndex;

    internal const int PersistentIndex = -1;

    internal const int TemplateIndex = -2;

    public bool IsTemplateScene => Index == TemplateIndex;

    internal void AddRoot(SceneObject obj)
    {
        // A root is listed once, so adding it again keeps its present place.
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            // The clamp uses the count after removal: with three roots, int.MaxValue becomes 2 and
            // the object goes last.
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    /// <summary>
    /// A copy, so later root changes don't disturb a caller's loop.
    /// </summary>
    internal SceneObject[] RootsSnapshot() => _roots.ToArray();

    public override string ToString() => $"{Name} ({Index})";
}
