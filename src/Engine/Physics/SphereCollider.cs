// SphereCollider: a sphere of Radius around Center. Under a non-uniform scale the largest axis counts.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SiegeTide.Engine.Physics;

/// <summary>
/// Turns a radius and centre into a sphere in the body's frame, then into a Jitter2 shape.
/// BuildShapes and ResizeShape both start from ComputeGeometry, which carries the scaled radius in
/// Size.X. A sphere at the body's origin becomes a SpherePart, which ResizeShape can alter in
/// place; any other is wrapped in an OffsetPart.
/// </summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override ColliderKind Kind => ColliderKind.Sphere;

    internal override float Volume(Vector3 scale)
    {
        var r = WorldRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override ShapeGeometry ComputeGeometry(in ShapePose pose, Vector3 bodyOffset) =>
        new(ShapeMath.CentreInBody(pose, Center) + bodyOffset, pose.Rotation, new Vector3(WorldRadius(pose.Scale), 0f, 0f));

    internal override void BuildShapes(in ShapePose pose, Vector3 bodyOffset, List<RigidBodyShape> into)
    {
        var g = ComputeGeometry(pose, bodyOffset);
        Geometry = g;
        // A sphere needs no turn, only an offset.
        if (ShapeMath.IsPlain(g.Center, Quaternion.Identity))
            into.Add(new SpherePart(this, g.Size.X));
        else
            into.Add(new OffsetPart(this, new SphereShape(g.Size.X), g.Center, Jitter2.LinearMath.JMatrix.Identity));
    }

    internal override bool ResizeShape(in ShapePose pose, Vector3 bodyOffset)
    {
        var g = ComputeGeometry(pose, bodyOffset);
        // Checked before anything is written, so a false return leaves Geometry and the existing
        // shape as they were.
        if (Shapes.Count != 1 || Shapes[0] is not SpherePart part || !ShapeMath.IsPlain(g.Center, Quaternion.Identity))
            return false;
        Geometry = g;
        part.Radius = g.Size.X;
        return true;
    }

    /// <summary>
    /// Absolute values keep the size positive under a negative radius or mirrored scale: 0.5 under
    /// (1, -3, 2) gives 1.5. Zero becomes MinExtent.
    /// </summary>
    private float WorldRadius(Vector3 scale) => MathF.Max(MathF.Abs(_radius) * ShapeMath.MaxAbs(scale), ShapeMath.MinExtent);
}
