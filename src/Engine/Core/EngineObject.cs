namespace Fletchline.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null
/// (through the == operators and the bool conversion), because game code guards with
/// "is it still there" tests on references it cached earlier.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    // While a copy is made ahead, its objects take no identity yet: they are listed here in the
    // order they were made and numbered in that order when the copy is taken, so they get the very
    // numbers a clone made at that moment would (contacts and hash codes order by them).
    [ThreadStatic]
    private static List<EngineObject>? _heldIdentities;

    // While a spare is made ahead, it takes no identity: it is numbered when it is put to use.
    [ThreadStatic]
    private static int _unnumbered;

    protected EngineObject()
    {
        if (_unnumbered > 0)
        {
            return;
        }

        var held = _heldIdentities;
        if (held is not null)
        {
            held.Add(this);
            return;
        }

        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>True while objects being made take no identity (a copy made ahead).</summary>
    internal static bool HoldingIdentities => _heldIdentities is not null;

    /// <summary>Objects made until <see cref="ReleaseIdentities"/> go to <paramref name="made"/> without an identity.</summary>
    internal static void HoldIdentities(List<EngineObject> made) => _heldIdentities = made;

    internal static void ReleaseIdentities() => _heldIdentities = null;

    /// <summary>
    /// Makes a spare that takes its identity only when it is put to use (<see cref="NewIdentity"/>),
    /// so making it ahead moves no number of what is made meanwhile.
    /// </summary>
    internal static T MakeUnnumbered<T>(Func<T> make)
        where T : EngineObject
    {
        _unnumbered++;
        try
        {
            return make();
        }
        finally
        {
            _unnumbered--;
        }
    }

    public int InstanceId { get; private set; }

    /// <summary>Gives a fresh identity to a member-wise copy.</summary>
    internal void NewIdentity() => InstanceId = Interlocked.Increment(ref _nextId);

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object was destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a deferred destroy of this object is waiting for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    // An object is equal to itself, and a destroyed one to null as well (as == has it); two different
    // objects never are, destroyed or not: they have different hash codes, and a list asked to remove or
    // find one destroyed object must not take another. Nothing else is read, so a lookup stays cheap.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        EngineRuntime.Require().ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys at once, inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        EngineRuntime.Require().DestroyNow(obj!);
    }

    /// <summary>Clones a scene object (with its children and the current state of its components).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(original, parent, true, position, rotation);

    /// <summary>Clones the scene object that carries <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        var copy = Cloner.Instantiate(original.SceneObject, parent, worldPositionStays, null, null);
        return (T)Cloner.MatchComponent(original, copy);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var copy = Cloner.Instantiate(original.SceneObject, parent, true, position, rotation);
        return (T)Cloner.MatchComponent(original, copy);
    }

    /// <summary>Keeps a root scene object (and everything below it) alive across scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null || so.IsDestroyed)
        {
            return;
        }

        EngineRuntime.Require().MakePersistent(so);
    }
}
