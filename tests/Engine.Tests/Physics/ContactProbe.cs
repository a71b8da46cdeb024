/*
 * Turns contact callbacks into strings of the form "CollisionEnter:Ground", appended to one list
 * in order of arrival, so a test can count them or check which came first or last. Each collision
 * enter also adds one entry to EnterContacts.
 */
using System.Numerics;

namespace Fletchline.Engine.Tests.Physics;

/// <summary>Records every contact call its object receives, with the other object's name.</summary>
public sealed class ContactProbe : Component
{
    public List<string> Calls { get; } = new();

    public List<(Vector3 Point, Vector3 Normal)> EnterContacts { get; } = new();

    /// <summary>
    /// Matches the whole string, so a misspelt kind or name counts 0, and objects sharing a name
    /// are counted together.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter:" + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("CollisionEnter:" + collision.Collider.Name);
        var first = collision.FirstContact;
        EnterContacts.Add((first.Point, first.Normal));
    }

    protected internal override void OnCollisionStay(Collision collision) => Calls.Add("CollisionStay:" + collision.Collider.Name);

    protected internal override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit:" + collision.Collider.Name);
}
