// ColliderShapes: the Jitter2 shapes the world is made of, each knowing the collider it stands for, so
// the broad-phase filter, the trigger pass, contacts and queries get from a shape to its collider with
// one type test instead of a lookup. A shape placed off the body's origin (or turned) is wrapped in a
// TransformedShape; a shape at the origin is the bare primitive, which is cheaper to collide.
// The broad phase asks about pairs of proxies thousands of times a step (a crowd's moving capsules and
// reach volumes against everything near them), so the hot paths get a proxy's collider through OwnerOf:
// one exact type test per kind of shape, where the interface costs a cast and a dispatch.
// A placed shape of a kinematic body tells the tree how its own centre moves (see OffsetPart), so a turning
// soldier's reach stays inside its padded box as long as its capsule does.
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SiegeTide.Engine.Physics;

internal interface IColliderShape
{
    Collider Owner { get; }
}

internal static class ColliderShapes
{
    /// <summary>The collider a tree proxy stands for, or null for a proxy that is not one of ours. The most common kinds come first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        TrianglePart p => p.Owner,
        OffsetPart p => p.Owner,
        BoxPart p => p.Owner,
        CapsulePart p => p.Owner,
        SpherePart p => p.Owner,
        _ => null,
    };

    /// <summary>The box of one of our shapes around it where it is (the tree may be shown another, see <see cref="OffsetPart.OutOfTree"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JBoundingBox BoxOf(IDynamicTreeProxy ours) => Unsafe.As<RigidBodyShape>(ours).WorldBoundingBox;

    /// <summary>Whether a proxy is a shape the tree holds far from the world (its pairs and queries answered by the world itself).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsOutOfTree(IDynamicTreeProxy proxy) => proxy is OffsetPart { OutOfTree: true };

    /// <summary>The Jitter2 body of a proxy that <see cref="OwnerOf"/> has found to be ours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Jitter2.Dynamics.RigidBody? BodyOf(IDynamicTreeProxy ours) => Unsafe.As<RigidBodyShape>(ours).RigidBody;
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
    : TransformedShape(shape, translation, rotation), IColliderShape, IDynamicTreeProxy
{
    public Collider Owner { get; } = owner;

    // The tree pads a re-inserted proxy's box along the proxy's velocity, and Jitter2 gives every shape its
    // body's. A shape placed off the origin of a turning body (a soldier's reach, ahead of it) moves another
    // way, around the origin as well: its box swung out of the padding within a few steps, and a crowd's
    // reach volumes were re-inserted into the tree two and a half times as often as their capsules, each
    // time a walk of the crowd around them. So the shape of a kinematic body (the ones we drive, walking and
    // turning) tells the tree the velocity of its own centre; a dynamic body's shapes keep Jitter2's answer.
    JVector IDynamicTreeProxy.Velocity
    {
        get
        {
            var body = RigidBody;
            if (body == null || body.MotionType != Jitter2.Dynamics.MotionType.Kinematic)
                return Velocity;
            if (Owner.IsTrigger)
                return JVector.Zero; // held still far below (see OutOfTree)
            return body.Velocity + JVector.Cross(body.AngularVelocity, JVector.Transform(Translation, body.Orientation));
        }
    }

    // Where the tree keeps a shape it is not to pair: a row of small boxes far below the world, one per shape,
    // that never move (so the tree never re-inserts them) and meet nothing of the world.
    private const float ParkedDepth = -100000f;
    private const int ParkedRow = 8192;

    /// <summary>
    /// A trigger placed on a kinematic body (a soldier's reach, ahead of it) is kept out of the tree's
    /// pairing: in a crowd each one lay over its neighbours' capsules and reach volumes, on layers that never
    /// meet, and every time it left its padded box the tree walked them all through the pair filter (more than
    /// half the proxies re-inserted in a raid were these). The tree is shown a fixed box far below the world
    /// instead; the trigger pass and the queries find these shapes themselves, from their own boxes.
    /// Computed, not stored: when the body turns dynamic or the collider stops being a trigger its shapes are
    /// re-inserted at once (the pairs are refreshed) and the tree reads the real box from then on; when the
    /// body turns kinematic the tree finds the box moved at its next step and parks it (until then the shape
    /// may be offered by both the tree and the world, and the repeats go).
    /// </summary>
    public bool OutOfTree => RigidBody is { MotionType: Jitter2.Dynamics.MotionType.Kinematic } && Owner.IsTrigger;

    JBoundingBox IDynamicTreeProxy.WorldBoundingBox
    {
        get
        {
            if (!OutOfTree)
                return WorldBoundingBox;
            var x = (float)(ShapeId % ParkedRow) * 2f;
            return new JBoundingBox(new JVector(x, ParkedDepth, 0f), new JVector(x + 0.5f, ParkedDepth + 0.5f, 0.5f));
        }
    }

    /// <summary>For a box placed in its body: its turn there, for the trigger pass's quick box test.</summary>
    public System.Numerics.Quaternion BoxTurn { get; private init; } = System.Numerics.Quaternion.Identity;

    /// <summary>For a box placed in its body: its half-extents (zero for any other shape).</summary>
    public System.Numerics.Vector3 BoxHalf { get; private init; }

    /// <summary>A box of full <paramref name="size"/> at <paramref name="centre"/> in its body, turned by <paramref name="turn"/>.</summary>
    public static OffsetPart Box(Collider owner, JVector size, JVector centre, System.Numerics.Quaternion turn) =>
        new(owner, new BoxShape(size), centre, ShapeMath.RotationMatrix(turn))
        {
            BoxTurn = turn,
            BoxHalf = (System.Numerics.Vector3)size * 0.5f,
        };
}

internal sealed class TrianglePart(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    // Barycentric slack: a ray through a shared edge or corner counts for the triangles that meet there.
    private const float EdgeSlack = 1e-6f;

    public Collider Owner { get; } = owner;

    /// <summary>
    /// Jitter2's own triangle ray test leaves out hits exactly on an edge, so a ray straight down
    /// through the seam of a grid mesh (at a tidy coordinate) would fall through the ground. This test
    /// keeps them; like Jitter2's, it hits the front only.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = ShapeMath.AsVector3(in vertices[tri.IndexA]);
        var b = ShapeMath.AsVector3(in vertices[tri.IndexB]);
        var c = ShapeMath.AsVector3(in vertices[tri.IndexC]);
        var dir = ShapeMath.AsVector3(in direction);
        var e1 = b - a;
        var e2 = c - a;
        var front = System.Numerics.Vector3.Cross(e1, e2);
        if (System.Numerics.Vector3.Dot(dir, front) >= 0f)
            return false; // from behind, or along the face
        var p = System.Numerics.Vector3.Cross(dir, e2);
        var det = System.Numerics.Vector3.Dot(e1, p);
        var inv = 1f / det;
        var s = ShapeMath.AsVector3(in origin) - a;
        var u = System.Numerics.Vector3.Dot(s, p) * inv;
        if (u < -EdgeSlack || u > 1f + EdgeSlack)
            return false;
        var q = System.Numerics.Vector3.Cross(s, e1);
        var v = System.Numerics.Vector3.Dot(dir, q) * inv;
        if (v < -EdgeSlack || u + v > 1f + EdgeSlack)
            return false;
        var t = System.Numerics.Vector3.Dot(e2, q) * inv;
        if (t < 0f)
            return false;
        lambda = t;
        var n = System.Numerics.Vector3.Normalize(front);
        normal = ShapeMath.AsJVector(in n);
        return true;
    }
}
