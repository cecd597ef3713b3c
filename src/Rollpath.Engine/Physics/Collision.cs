using System.Numerics;

namespace Rollpath.Engine;

/// <summary>One point of a contact, seen from the collider that receives the callback.</summary>
public readonly struct ContactPoint
{
    public readonly Vector3 point;
    /// <summary>Surface normal at the point, pointing from the other collider toward this one.</summary>
    public readonly Vector3 normal;
    /// <summary>Distance between the surfaces along the normal: negative while they overlap.</summary>
    public readonly float separation;
    /// <summary>Normal impulse the solver applied at this point in the step (newton-seconds).</summary>
    public readonly float impulse;
    public readonly Collider thisCollider;
    public readonly Collider otherCollider;

    internal ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        this.point = point; this.normal = normal; this.separation = separation; this.impulse = impulse;
        this.thisCollider = thisCollider; this.otherCollider = otherCollider;
    }
}

/// <summary>
/// A contact between this object's collider and another, as the contact callbacks report it. Built for each
/// callback; keeping it is safe.
/// </summary>
public sealed class Collision
{
    static readonly ContactPoint[] none = Array.Empty<ContactPoint>();

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;
    /// <summary>This object's collider.</summary>
    public Collider thisCollider { get; private set; } = null!;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? rigidbody { get; private set; }
    /// <summary>Velocity of the other body minus that of this body, both as they were before the solver met the contact.</summary>
    public Vector3 relativeVelocity { get; private set; }
    /// <summary>Total impulse the solver applied to this body through the contact in the last step.</summary>
    public Vector3 impulse { get; private set; }
    /// <summary>The contact points (none in an exit).</summary>
    public ContactPoint[] contacts { get; private set; } = none;

    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];

    public int GetContacts(List<ContactPoint> output)
    {
        output.Clear();
        output.AddRange(contacts);
        return contacts.Length;
    }

    /// <summary>The other object: the one of its rigid body when it has one, else its collider's.</summary>
    public GameObject gameObject => rigidbody is { } rb && rb.IsAlive() ? rb.gameObject : collider.gameObject;
    public Transform transform => gameObject.transform;

    internal static Collision From(ContactPair pair, Collider self, Collider other, bool selfIsA)
    {
        float sign = selfIsA ? -1f : 1f;   // pair normals point from a to b
        var points = pair.points.Count == 0 ? none : new ContactPoint[pair.points.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var p = pair.points[i];
            points[i] = new ContactPoint(p.point, p.normal * sign, p.separation, p.impulse, self, other);
        }
        return new Collision
        {
            collider = other,
            thisCollider = self,
            rigidbody = other.attachedRigidbody,
            relativeVelocity = selfIsA ? pair.relativeVelocity : -pair.relativeVelocity,
            impulse = pair.impulseOnB * sign,
            contacts = points,
        };
    }
}
