// RaycastHit: the first thing a ray met: where, the surface normal there, how far along the ray, and
// the collider (with its object and rigid body).
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
