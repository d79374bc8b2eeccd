// BoxCollider: a box of Size (full lengths along the object's local axes) around Center.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SiegeTide.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full lengths along the local axes, before the transform's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override ColliderKind Kind => ColliderKind.Box;

    internal override float Volume(Vector3 scale)
    {
        var s = WorldSize(scale);
        return s.X * s.Y * s.Z;
    }

    internal override ShapeGeometry ComputeGeometry(in ShapePose pose, Vector3 bodyOffset) =>
        new(ShapeMath.CentreInBody(pose, Center) + bodyOffset, pose.Rotation, WorldSize(pose.Scale));

    internal override void BuildShapes(in ShapePose pose, Vector3 bodyOffset, List<RigidBodyShape> into)
    {
        var g = ComputeGeometry(pose, bodyOffset);
        Geometry = g;
        if (ShapeMath.IsPlain(g.Center, g.Rotation))
            into.Add(new BoxPart(this, g.Size));
        else
            into.Add(OffsetPart.Box(this, g.Size, g.Center, g.Rotation));
    }

    internal override bool ResizeShape(in ShapePose pose, Vector3 bodyOffset)
    {
        var g = ComputeGeometry(pose, bodyOffset);
        if (Shapes.Count != 1)
            return false;
        if (Shapes[0] is BoxPart part && ShapeMath.IsPlain(g.Center, g.Rotation))
        {
            Geometry = g;
            part.Size = g.Size;
            return true;
        }
        // An offset box (a tower's body above its foot) keeps its turn: only its size and place change.
        if (Shapes[0] is OffsetPart { OriginalShape: BoxShape box } offset && !ShapeMath.IsPlain(g.Center, g.Rotation) && g.Rotation == Geometry.Rotation)
        {
            Geometry = g;
            box.Size = g.Size;
            offset.Translation = g.Center;
            return true;
        }
        return false;
    }

    private Vector3 WorldSize(Vector3 scale) => Vector3.Max(Vector3.Abs(_size * scale), new Vector3(ShapeMath.MinExtent));
}
