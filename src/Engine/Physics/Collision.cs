// Collision: what OnCollisionEnter and OnCollisionExit receive: the other collider, the contact points
// (normals point from the other collider towards this one) and the relative velocity (the other body's
// velocity minus this one's: before the step for an enter, at the end for an exit). The engine reuses
// one instance for every call: read it during the call, do not keep it.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public sealed class Collision
{
    // Room for a piece lying across several of the ground's triangles (up to four points each), so the
    // first such contact in play does not grow the list.
    private readonly List<ContactPoint> _contacts = new(64);

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _contacts.Count;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity)
    {
        _contacts.Clear();
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
    }

    internal void AddContact(in ContactPoint point) => _contacts.Add(point);

    internal void Clear()
    {
        _contacts.Clear();
        Collider = null!;
        ThisCollider = null!;
    }
}

/// <summary>One point of a contact, in world space. Separation is negative while the shapes overlap.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
