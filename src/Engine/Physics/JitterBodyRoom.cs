using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fletchline.Engine;

/// <summary>
/// Jitter makes every body with an empty contact set and an empty connection list and grows them inside
/// its step as the body's contacts come, so each new body allocated at its first contacts and again at
/// each new high, in the middle of play; its islands' body sets likewise. Nothing public sizes them: the
/// layer reaches the fields of the pinned Jitter version itself and gives each body it makes, and each
/// spare island, room ahead.
/// Room changes no order: Jitter walks them in the order of their entries, and a set's entries sit where
/// they were added (a freed slot is the next one taken) whatever its capacity, as a list's do.
/// </summary>
internal static class JitterBodyRoom
{
    /// <summary>
    /// Contacts a rigid body's set holds before it grows. Measured over the twelve levels and the
    /// benchmarks: a limb, an arrow or a pickup touches at most six other shapes at once; the punching
    /// glove, fourteen, asks for its own room.
    /// </summary>
    internal const int BodyContacts = 7;

    /// <summary>
    /// Bodies a rigid body's connection list holds before it grows: one for each contact with another
    /// moving body, and one for each joint piece (a limb's joint is several, up to eighteen in all on a
    /// ragdoll's hips), so a jointed body gets room for its contacts again once its joint is built.
    /// </summary>
    internal const int BodyConnections = 8;

    /// <summary>
    /// Contacts a static collider's set holds before it grows: a road piece under a crowd of enemies,
    /// pickups and spent arrows, up to 48 in the levels; most static colliders touch nothing.
    /// </summary>
    internal const int StaticContacts = 17;

    /// <summary>
    /// Contacts a static collider's set gets room for per square metre of its box's surface, up to
    /// <see cref="WideStaticContacts"/>: a collider of a few square metres keeps
    /// <see cref="StaticContacts"/>, a road gets the most. The count boss's long road (6 by 104 m) held
    /// up to 89 at once under a volley.
    /// </summary>
    internal const float StaticContactsPerSquareMetre = 2f;

    /// <summary>The most contacts a wide static collider is given room for: a busier floor grows past it as before.</summary>
    internal const int WideStaticContacts = 128;

    /// <summary>
    /// Bodies a spare island's set holds before it grows: a ragdoll's limbs with what touches them, or a
    /// pile of them, merged into one island and split off again as contacts come and go. Two ragdolls
    /// touching take twenty; the piles of the levels and of the hundred-ragdoll scene stay under 37, a
    /// size the set keeps exactly (its sizes are primes).
    /// </summary>
    internal const int IslandBodies = 37;

    private static bool _unavailable;

    /// <summary>
    /// Room for a new rigid body's contacts and connections, or for <paramref name="contacts"/> of each
    /// when the body asks for more (<see cref="RigidBody.ContactRoom"/>).
    /// </summary>
    internal static void ForBody(JBody body, int contacts = 0) =>
        Give(body, Math.Max(BodyContacts, contacts), Math.Max(BodyConnections, contacts));

    /// <summary>
    /// Room for the shapes a body will carry: Jitter makes every body with room for one, and a body whose
    /// second collider is built in play (a coin's resting ball under its pickup trigger) grew its list then.
    /// </summary>
    internal static void ForShapes(JBody body, int shapes)
    {
        if (_unavailable || shapes <= 1)
        {
            return;
        }

        try
        {
            ShapesOf(body).EnsureCapacity(shapes);
        }
        catch (MissingFieldException ex)
        {
            _unavailable = true;
            Log.Warning($"Jitter bodies are made without room for their shapes ({ex.Message})");
        }
    }

    /// <summary>Room for a new static collider's contacts; a static body is never connected.</summary>
    internal static void ForStatic(JBody body) => Give(body, StaticContacts, 0);

    /// <summary>
    /// Room, in a body made ahead of its joints, for the joint pieces it will hold and for its contacts on
    /// top of the connections they take, so the joints' first build grows nothing.
    /// </summary>
    internal static void ForJoints(JBody body, int pieces, int connections)
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            JitterConstraintReuse.ConstraintSetOf(body).EnsureCapacity(pieces);
            ConnectionsOf(body).EnsureCapacity(connections + BodyContacts);
        }
        catch (MissingFieldException ex)
        {
            _unavailable = true;
            Log.Warning($"Jitter bodies are made without room for their joints ({ex.Message})");
        }
    }

    /// <summary>
    /// Room for the contacts a static collider's surface can hold, once its shape is in place: a road
    /// under a volley held far more than <see cref="StaticContacts"/>, and grew in the middle of the
    /// climax. Small colliders keep the room they were made with.
    /// </summary>
    internal static void ForStaticShape(JBody body, RigidBodyShape shape)
    {
        if (_unavailable)
        {
            return;
        }

        var box = shape.WorldBoundingBox;
        ForStaticSize(body, box.Max - box.Min);
    }

    /// <summary>The room of <see cref="ForStaticShape"/> for a box of <paramref name="size"/>, ahead of its shape.</summary>
    internal static void ForStaticSize(JBody body, System.Numerics.Vector3 size)
    {
        if (_unavailable || !float.IsFinite(size.X + size.Y + size.Z))
        {
            return;
        }

        float surface = 2f * ((size.X * size.Y) + (size.Y * size.Z) + (size.Z * size.X));
        float room = MathF.Min(surface * StaticContactsPerSquareMetre, WideStaticContacts);
        if (room > StaticContacts)
        {
            Give(body, (int)MathF.Ceiling(room), 0);
        }
    }

    /// <summary>
    /// Room in a jointed body's connection list for so many drives switched on in play, on top of its
    /// contacts and the connections it has: the count boss's hips, driven from their first step, grew
    /// theirs when the drives came on.
    /// </summary>
    internal static void ForDrives(JBody body, int drives)
    {
        if (!_unavailable && body.MotionType != MotionType.Static)
        {
            Give(body, 0, -1 - drives);
        }
    }

    /// <summary>Room for a jointed body's contacts on top of the connections its joint pieces took.</summary>
    internal static void AfterJoint(JBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            Give(body, 0, -1);
        }
    }

    /// <summary>Room for the bodies of an island Jitter will keep spare and hand out again.</summary>
    internal static void ForIsland(Island island)
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            BodiesOf(island).EnsureCapacity(IslandBodies);
        }
        catch (MissingFieldException ex)
        {
            _unavailable = true;
            Log.Warning($"Jitter islands are made without room for their bodies ({ex.Message})");
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    internal static extern ref List<RigidBodyShape> ShapesOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    internal static extern ref HashSet<JBody> BodiesOf(Island island);

    /// <summary>
    /// Room for so many contacts and connections; connections below 0: the body's contacts, and
    /// -1 - connections more, on top of those it has.
    /// </summary>
    private static void Give(JBody body, int contacts, int connections)
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            if (contacts > 0)
            {
                ContactsOf(body).EnsureCapacity(contacts);
            }

            if (connections != 0)
            {
                var list = ConnectionsOf(body);
                list.EnsureCapacity(connections > 0 ? connections : list.Count + BodyContacts - 1 - connections);
            }
        }
        catch (MissingFieldException ex)
        {
            // Another Jitter version: its bodies grow as they always did.
            _unavailable = true;
            Log.Warning($"Jitter bodies are made without room for their contacts ({ex.Message})");
        }
    }
}
