/*
 * Clones a scene object tree in two passes: the first creates the objects and components and
 * records in a map which copy stands for which source, the second copies the components' data
 * members and redirects references through that map. Instantiate copies, places and builds in one
 * call. Prepare runs only the copying, with identities held back, and Take later gives the stored
 * objects their identities and registration before the same placing and building. Copying,
 * registering and placing happen while a batch is held on the runtime, and the tree is built after
 * that hold ends.
 */
using System.Collections;
using System.Numerics;

namespace Fletchline.Engine;

/// <summary>
/// Copies a scene object tree with the data members of its components. References to objects and
/// components inside the copied tree point at their copies; references outside it (shared assets,
/// other scene objects) are kept. Lists, dictionaries and plain data records are copied deeply.
/// </summary>
internal static class Cloner
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        CheckOriginal(original);
        var runtime = EngineRuntime.Require();
        SceneObject root;
        using (runtime.HoldBatch())
        {
            root = Copy(original);
            Place(root, original, parent, worldPositionStays, position, rotation);
        }

        // Still batching here means an outer hold is open, as when a clone is made inside another
        // batch; this call then leaves the tree unbuilt.
        if (!runtime.IsBatching)
        {
            runtime.Lifecycle.BuildTree(root);
        }

        return root;
    }

    /// <summary>
    /// Makes the copy <see cref="Instantiate"/> would make of <paramref name="original"/> now, but
    /// leaves it out of the runtime: no identities, no registry, no scene. <see cref="Take"/> brings
    /// it in later as a clone made at that moment.
    /// </summary>
    public static ReadyCopy Prepare(SceneObject original)
    {
        CheckOriginal(original);
        var runtime = EngineRuntime.Require();
        // Checked before the try block, so a nested call throws without its finally ending the
        // hold that the outer call is still using.
        if (EngineObject.HoldingIdentities)
        {
            throw new InvalidOperationException("A copy is already being made ahead");
        }

        var made = new List<EngineObject>();
        SceneObject root;
        EngineObject.HoldIdentities(made);
        try
        {
            using (runtime.HoldBatch())
            {
                root = Copy(original);
            }
        }
        finally
        {
            // Runs when the copy throws too; a hold left open would make the next Prepare fail the
            // check above.
            EngineObject.ReleaseIdentities();
        }

        return new ReadyCopy(original, root, made);
    }

    /// <summary>
    /// Brings a copy made ahead into the runtime as <see cref="Instantiate"/> would have made it:
    /// its objects take their identities, registry places and scene in the order a clone makes them,
    /// then it is placed and built.
    /// </summary>
    public static SceneObject Take(ReadyCopy ready, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var runtime = EngineRuntime.Require();
        var root = ready.Root;
        using (runtime.HoldBatch())
        {
            var made = ready.Made;
            // Walks the list in its stored order, since identities and registry places are handed
            // out along the way.
            for (int i = 0; i < made.Count; i++)
            {
                var obj = made[i];
                obj.NewIdentity();
                if (obj is SceneObject so)
                {
                    so.Scene = runtime.SceneForNewObjects;
                    runtime.RegisterObject(so);
                    // Prepare has already attached the children, so only the root of the copy has
                    // no parent here; it remains a root unless Place attaches it.
                    if (so.Transform.Parent is not null)
                    {
                        // A clone's child leaves the roots as it is attached to its parent.
                        so.Scene.RemoveRoot(so);
                    }
                }
                else if (obj is Component c and not Transform && c.SceneObjectOrNull is not null)
                {
                    // Reached only by components that sit on an object and are not transforms; the
                    // others get just a new identity.
                    runtime.RegisterComponent(c);
                }
            }

            // With worldPositionStays the pose is read from the original now, while the data
            // members keep the values they had when Prepare ran.
            Place(root, ready.Original, parent, worldPositionStays, position, rotation);
        }

        if (!runtime.IsBatching)
        {
            runtime.Lifecycle.BuildTree(root);
        }

        return root;
    }

    private static void CheckOriginal(SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException("Cannot instantiate a destroyed object", nameof(original));
        }
    }

    private static SceneObject Copy(SceneObject original)
    {
        // Keyed by reference, so an Equals override cannot make two distinct objects share one
        // entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CloneTree(original, null, map, pairs);
        root.Name = original.Name + "(Clone)";
        // Waits until the whole tree exists: a component on the root may refer to a grandchild,
        // and with no map entry yet that reference would stay on the source's grandchild.
        foreach (var (source, copy) in pairs)
        {
            CopyMembers(source, copy, map);
        }

        return root;
    }

    /// <summary>
    /// The parent comes first so the world pose is set under the final parent. A given position
    /// wins over worldPositionStays, and a missing rotation then means identity, not the original's
    /// rotation. A rotation without a position is ignored. With neither position nor
    /// worldPositionStays, no pose is set here.
    /// </summary>
    private static void Place(SceneObject root, SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (parent is not null)
        {
            root.Transform.AttachRaw(parent);
        }

        if (position.HasValue)
        {
            root.Transform.Position = position.Value;
            root.Transform.Rotation = rotation ?? Quaternion.Identity;
        }
        else if (worldPositionStays)
        {
            root.Transform.Position = original.Transform.Position;
            root.Transform.Rotation = original.Transform.Rotation;
        }
    }

    public static Component MatchComponent(Component original, SceneObject copyRoot)
    {
        // The public API clones the component's own object, so the copy's component sits at the same index.
        int index = original.SceneObject.ComponentList.IndexOf(original);
        return copyRoot.ComponentList[index];
    }

    /// <summary>
    /// Goes depth first, attaching an object to its parent before its own children are made. Only
    /// structure, pose and flags are set here; component data waits in pairs for CopyMembers.
    /// </summary>
    private static SceneObject CloneTree(SceneObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        bool rect = source.Transform is RectTransform;
        var copy = new SceneObject(source.Name, rect)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveRaw(source.ActiveSelf);
        var st = source.Transform;
        copy.Transform.SetLocalPoseRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        // The component loop below skips transforms, so the rectangle's layout values have to be
        // carried over here.
        if (rect)
        {
            var sr = (RectTransform)st;
            var cr = (RectTransform)copy.Transform;
            cr.AnchorMin = sr.AnchorMin;
            cr.AnchorMax = sr.AnchorMax;
            cr.Pivot = sr.Pivot;
            cr.SizeDelta = sr.SizeDelta;
        }

        if (parent is not null)
        {
            copy.Transform.AttachRaw(parent);
        }

        // Object and transform are both entered, because a data member may refer to either one.
        map[source] = copy;
        map[st] = copy.Transform;
        foreach (var component in source.ComponentList)
        {
            // The copy already has its transform from construction. A destroyed component gets no
            // map entry, so a reference to it is kept as it is.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            copy.AddComponentDeferred(clone);
            clone.EnabledRaw = component.Enabled;
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in st.ChildList)
        {
            CloneTree(child.SceneObject, copy.Transform, map, pairs);
        }

        return copy;
    }

    /// <summary>
    /// Failures are caught per member: one that cannot be read or copied is logged and left as the
    /// new component had it, and the remaining members are still copied.
    /// </summary>
    private static void CopyMembers(Component source, Component copy, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var member in ContentMembers.Of(source.GetType()).Members)
        {
            object? value;
            try
            {
                value = member.Get(source);
                member.Set(copy, DeepCopy(value, map));
            }
            catch (Exception ex)
            {
                Log.Warning($"Instantiate: could not copy {source.GetType().Name}.{member.Name} on '{source.Name}': {ex.Message}");
            }
        }
    }

    /// <summary>
    /// The order of the tests matters: engine objects are settled before the general cases, so a
    /// shared asset is never copied member by member.
    /// </summary>
    internal static object? DeepCopy(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                // For a tree holding A and B, a reference to B becomes B's copy, while one to an
                // object outside the tree misses the map and is returned unchanged.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // Handlers are not carried over; a copied delegate would still call its old target.
            case Delegate:
                return null;
        }

        var type = value.GetType();
        if (type.IsValueType || type.IsEnum)
        {
            return value;
        }

        // Arrays have no parameterless constructor, so the list branch below would pass them by
        // and the copy would share the original's array.
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(DeepCopy(array.GetValue(i), map), i);
            }

            return copy;
        }

        // Keys go through the map as well, so an entry keyed by a component of the tree ends up
        // keyed by that component's copy.
        if (value is IDictionary dict && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry e in dict)
            {
                copy[DeepCopy(e.Key, map)!] = DeepCopy(e.Value, map);
            }

            return copy;
        }

        if (value is IList list && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
            {
                copy.Add(DeepCopy(item, map));
            }

            return copy;
        }

        if (value is ICloneableData cloneable)
        {
            return cloneable.CloneData();
        }

        // Plain data records: a fresh instance with their data members copied.
        if (type.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            // Records are not entered in the map, so two members holding the same record receive
            // separate copies. An exception here climbs to CopyMembers, which gives up the whole
            // outer member.
            var copy = Activator.CreateInstance(type)!;
            foreach (var member in ContentMembers.Of(type).Members)
            {
                member.Set(copy, DeepCopy(member.Get(value), map));
            }

            return copy;
        }

        // What is left is shared between source and copy: types without a public parameterless
        // constructor, and collections that are neither list nor dictionary, such as a HashSet.
        return value;
    }
}
