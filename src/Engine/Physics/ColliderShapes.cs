// ColliderShapes: the Jitter2 shapes the world is made of, each knowing the collider it stands for, so
// the broad-phase filter, the trigger pass, contacts and queries get from a shape to its collider with
// one type test instead of a lookup. A shape placed off the body's origin (or turned) is wrapped in a
// TransformedShape; a shape at the origin is the bare primitive, which is cheaper to collide.
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SiegeTide.Engine.Physics;

internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxPart(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SpherePart(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsulePart(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OffsetPart(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TrianglePart(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
