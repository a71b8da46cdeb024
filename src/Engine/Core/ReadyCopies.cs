using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// A copy of a template made ahead (at a load) and kept out of the runtime until it is taken: it has
/// no identity, no registry place and no scene, runs no hook and is found by no lookup.
/// </summary>
public sealed class ReadyCopy
{
    internal ReadyCopy(SceneObject original, SceneObject root, List<EngineObject> made)
    {
        Original = original;
        Root = root;
        Made = made;
    }

    internal SceneObject Original { get; }

    internal SceneObject Root { get; }

    /// <summary>Every object of the copy, in the order it was made.</summary>
    internal List<EngineObject> Made { get; }
}

/// <summary>
/// Copies of templates made ahead and handed out by <see cref="Instantiate"/> in place of a clone
/// made then. A taken copy is the clone that call would have made: its objects get the identities,
/// registry places (update and lookup order) and scene a clone made at that moment gets, and it is
/// created and started the same way. The copying itself is what moves ahead, so the copy holds
/// the template as it was when readied: ready only templates that do not change after the load.
/// A template with no copy left is cloned as before.
/// </summary>
public sealed class ReadyCopies
{
    private readonly List<ReadyCopy> _copies = new();

    /// <summary>Copies made and not taken yet.</summary>
    public int Count => _copies.Count;

    /// <summary>Makes one more copy of <paramref name="template"/> ahead, with the box shapes and static bodies its first build takes.</summary>
    public void Ready(SceneObject template)
    {
        var copy = Cloner.Prepare(template);
        PhysicsWorld.PrewarmCopy(copy.Root);
        _copies.Add(copy);
    }

    /// <summary>Whether a copy of <paramref name="template"/> waits.</summary>
    public bool Has(SceneObject template) => IndexOf(template) >= 0;

    /// <summary>
    /// A copy of <paramref name="template"/> at that pose below <paramref name="parent"/>: the first
    /// one readied, or a clone made now when none waits.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        int index = IndexOf(template);
        if (index < 0 || template.IsDestroyed)
        {
            return EngineObject.Instantiate(template, position, rotation, parent);
        }

        var ready = _copies[index];
        _copies.RemoveAt(index);
        return Cloner.Take(ready, parent, true, position, rotation);
    }

    /// <summary>Drops every copy not taken, handing back the bodies made for them.</summary>
    public void Clear()
    {
        for (int i = 0; i < _copies.Count; i++)
        {
            PhysicsWorld.ReleaseCopy(_copies[i].Root);
        }

        _copies.Clear();
    }

    private int IndexOf(SceneObject template)
    {
        for (int i = 0; i < _copies.Count; i++)
        {
            if (ReferenceEquals(_copies[i].Original, template))
            {
                return i;
            }
        }

        return -1;
    }
}
