using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

/// <summary>
/// Ties the body on its object to <see cref="ConnectedBody"/> (null = the world) in the pose they have
/// when the joint is made. <see cref="Anchor"/> is in the object's local space. Jointed bodies do not
/// collide with each other unless <see cref="EnableCollision"/> is set. The joint breaks (and reports
/// <see cref="IsBroken"/>) when either body goes away; setting <see cref="ConnectedBody"/> again rebuilds it.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? _connected;
    private Vector3 _anchor;
    private bool _enableCollision;

    internal PhysicsWorld? World;
    internal bool Registered;
    internal bool Dirty;
    internal readonly List<Constraint> Pieces = new(4);

    /// <summary>
    /// Pieces of earlier builds, out of the world: a joint made again (a ragdoll re-jointed at every step
    /// of a shrink, a drive switched on) takes its pieces from here instead of allocating new ones.
    /// </summary>
    internal readonly List<Constraint> Spares = new(4);
    internal RigidBody? BuiltBody;
    internal RigidBody? BuiltConnected;
    internal bool BuiltToWorld;

    /// <summary>The built joint keeps its two bodies from colliding (one link in their no-collide lists).</summary>
    internal bool Tied;

    /// <summary>In the world's list of joints stepped before the solver.</summary>
    internal bool Driven;

    public RigidBody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (value is not null && value.IsDestroyed)
            {
                Log.Warning($"{Describe()}: the connected body's object is destroyed; the joint is not connected");
                return;
            }

            _connected = value;
            IsBroken = false;
            MarkDirty();
        }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            MarkDirty();
        }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            MarkDirty();
        }
    }

    /// <summary>True after a body of the joint went away; the joint holds nothing until reconnected.</summary>
    [NonContent]
    public bool IsBroken { get; internal set; }

    internal string Describe() => $"{GetType().Name} on '{Name}'";

    /// <summary>Checks the joint's values; logs one line naming the object and returns false when impossible.</summary>
    internal virtual bool Validate() => true;

    /// <summary>The most constraints <see cref="Build"/> makes, whatever the joint's settings: room a body made ahead keeps for them.</summary>
    internal abstract int MostPieces { get; }

    /// <summary>Creates the constraints between <paramref name="body1"/> (connected or world) and <paramref name="body2"/> (own).</summary>
    internal abstract void Build(Jitter2.World world, JBody body1, JBody body2, Vector3 worldAnchor, Quaternion ownRotation);

    /// <summary>Per-step work before the solver (drives).</summary>
    internal virtual void BeforeStep(float dt)
    {
    }

    /// <summary>Whether the joint as built has work in <see cref="BeforeStep"/>.</summary>
    internal virtual bool StepsBeforeSolve => false;

    internal virtual void ClearBuilt()
    {
    }

    protected void MarkDirty() => World?.MarkDirty(this);

    /// <summary>Makes the joint again from the bodies' poses at the world's next structure update.</summary>
    internal void Rebuild() => MarkDirty();

    protected internal sealed override void OnEnable()
    {
        var obj = SceneObjectOrNull;
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        PhysicsWorld.Of(obj.Runtime).Register(this);
    }

    protected internal sealed override void OnDisable() => World?.Unregister(this);

    protected internal sealed override void OnDestroyed() => World?.Unregister(this);

    /// <summary>
    /// A piece of the joint between the two bodies: a piece of its kind kept from an earlier build made
    /// again in place when there is one, else a new one.
    /// </summary>
    private protected T Create<T>(Jitter2.World world, JBody body1, JBody body2)
        where T : Constraint, new()
    {
        T? c = null;
        for (int i = Spares.Count - 1; i >= 0; i--)
        {
            if (Spares[i].GetType() == typeof(T))
            {
                var kept = (T)Spares[i];
                if (JitterConstraintReuse.Place(world, kept, body1, body2))
                {
                    Spares.RemoveAt(i);
                    c = kept;
                }

                break;
            }
        }

        c ??= world.CreateConstraint<T>(body1, body2);
        Pieces.Add(c);
        return c;
    }

    private protected bool HasSpare<T>()
        where T : Constraint
    {
        for (int i = 0; i < Spares.Count; i++)
        {
            if (Spares[i].GetType() == typeof(T))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Keeps a piece taken out of the world for the joint's next build.</summary>
    internal void KeepSpare(Constraint piece)
    {
        if (!Spares.Contains(piece))
        {
            Spares.Add(piece);
        }
    }
}
