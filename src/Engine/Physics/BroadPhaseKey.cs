namespace Fletchline.Engine;

/// <summary>
/// What the broad phase knows of a collider while its shape is in Jitter's tree: its layer, the layers it
/// may meet, whether it is solid (not a trigger), whether it moves under physics (on a dynamic body) and
/// the body it sits on (null: static). Taken when the shape goes in and kept until it comes out, so a
/// pair's answer never changes while both shapes are in the tree: the tree keeps a pair it once let in
/// until it removes it again with the same question, and a pair it once refused it never asks about again
/// unless a shape moves or is put back. The body's no-collide list is read live: it only changes through
/// <see cref="PhysicsWorld.IgnoreCollision"/> and <see cref="PhysicsWorld.RestoreCollision"/>, which take
/// one side's shapes out of the tree around a change of answer.
/// </summary>
internal readonly record struct BroadPhaseKey(int Layer, int Meets, bool Solid, bool Moves, RigidBody? Body)
{
    /// <summary>
    /// Whether two colliders can ever make a contact: both solid, one of them moving, and each layer
    /// letting the other in. Pairs refused here are refused by the contact filter anyway.
    /// </summary>
    public static bool CanMeet(in BroadPhaseKey a, in BroadPhaseKey b) =>
        a.Solid && b.Solid && (a.Moves || b.Moves)
        && ((a.Meets >> (b.Layer & 31)) & 1) != 0 && ((b.Meets >> (a.Layer & 31)) & 1) != 0
        && !Tied(a.Body, b.Body);

    /// <summary>Two bodies kept from colliding: tied by a joint without collision, or parts of one ragdoll.</summary>
    private static bool Tied(RigidBody? a, RigidBody? b)
    {
        if (a is null || b is null)
        {
            return false;
        }

        var list = a.NoCollide;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], b))
            {
                return true;
            }
        }

        return false;
    }
}
