// CapsuleCollider: a capsule of Radius and total Height (end caps included) along one local axis,
// around Center. The radius scales with the larger of the two other axes' scales.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SiegeTide.Engine.Physics;

/// <summary>
/// Local axis the straight part runs along; the switches in this class treat a value other than X
/// or Z as Y.
/// </summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

public sealed class CapsuleCollider : Collider
{
    /// <summary>
    /// The capsule primitive stands along its local Y, so the other directions need a turn: -90
    /// degrees about Z takes +Y to +X, and +90 degrees about X takes +Y to +Z.
    /// </summary>
    private static readonly Quaternion _yToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion _yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            // Stored as given: sign and minimum size are dealt with in WorldDimensions, so the
            // getter returns what was set.
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>End to end, caps included; a height under twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override ColliderKind Kind => ColliderKind.Capsule;

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = WorldDimensions(scale);
        // A cylinder of length 2 * half plus two caps that make one whole sphere: r = 0.5 and half
        // = 0.5 give about 0.785 + 0.524 = 1.309.
        return MathF.PI * r * r * (2f * half) + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override ShapeGeometry ComputeGeometry(in ShapePose pose, Vector3 bodyOffset)
    {
        var (r, half) = WorldDimensions(pose.Scale);
        // The right-hand factor turns first, so the capsule is laid along its local axis before
        // the collider's own rotation applies; swapping the factors would turn it about the body's
        // axes instead.
        var turn = _direction switch
        {
            CapsuleAxis.X => pose.Rotation * _yToX,
            CapsuleAxis.Z => pose.Rotation * _yToZ,
            _ => pose.Rotation,
        };
        return new ShapeGeometry(ShapeMath.CentreInBody(pose, Center) + bodyOffset, turn, new Vector3(r, half, 0f));
    }

    internal override void BuildShapes(in ShapePose pose, Vector3 bodyOffset, List<RigidBodyShape> into)
    {
        var g = ComputeGeometry(pose, bodyOffset);
        Geometry = g;
        // Size.Y holds half the straight part, while the shape takes its full length without the
        // caps.
        var (r, length) = (g.Size.X, 2f * g.Size.Y);
        if (ShapeMath.IsPlain(g.Center, g.Rotation))
            into.Add(new CapsulePart(this, r, length));
        else
            into.Add(new OffsetPart(this, new CapsuleShape(r, length), g.Center, ShapeMath.RotationMatrix(g.Rotation)));
    }

    internal override bool ResizeShape(in ShapePose pose, Vector3 bodyOffset)
    {
        var g = ComputeGeometry(pose, bodyOffset);
        // Nothing is written before this test passes, so a false return leaves the old geometry
        // and shape intact for the rebuild.
        if (Shapes.Count != 1 || Shapes[0] is not CapsulePart part || !ShapeMath.IsPlain(g.Center, g.Rotation))
            return false;
        Geometry = g;
        part.Radius = g.Size.X;
        part.Length = 2f * g.Size.Y;
        return true;
    }

    /// <summary>World radius and half the length of the straight part.</summary>
    private (float Radius, float HalfLength) WorldDimensions(Vector3 scale)
    {
        // A mirrored object has negative scale, which must not give negative dimensions.
        var a = Vector3.Abs(scale);
        var (along, across) = _direction switch
        {
            CapsuleAxis.X => (a.X, MathF.Max(a.Y, a.Z)),
            CapsuleAxis.Z => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        var r = MathF.Max(MathF.Abs(_radius) * across, ShapeMath.MinExtent);
        var height = MathF.Abs(_height) * along;
        // The caps come off the scaled height, never below zero: radius 0.5, height 2 and scale
        // (2, 1, 1) along Y give r = 1 and 1 - 1 = 0, a sphere.
        return (r, MathF.Max(height * 0.5f - r, 0f));
    }
}
