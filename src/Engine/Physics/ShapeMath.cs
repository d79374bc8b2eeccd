// ShapeMath: small helpers shared by the colliders: where a shape sits in its body's frame, and the
// conversion of turns to Jitter2 matrices.
// Jitter2's conversions between its JVector and System.Numerics' Vector3 are calls in our compiled code
// (the runtime does not inline them across the two libraries), and the triangle ray test and the contact
// scan make several per shape, tens of thousands of times a frame at a level's load. A JVector is three
// floats in Vector3's order (its layout is fixed at X, Y, Z, 12 bytes), so those paths read it as one.
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace SiegeTide.Engine.Physics;

internal static class ShapeMath
{
    /// <summary>The smallest extent a shape is given; Jitter2 refuses zero sizes.</summary>
    public const float MinExtent = 1e-4f;

    public static Vector3 CentreInBody(in ShapePose pose, Vector3 center) => pose.Position + Vector3.Transform(center * pose.Scale, pose.Rotation);

    public static bool IsPlain(Vector3 centre, Quaternion rotation) => centre == Vector3.Zero && rotation == Quaternion.Identity;

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>A JVector read in place as the Vector3 it holds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref readonly Vector3 AsVector3(ref readonly JVector v) => ref Unsafe.As<JVector, Vector3>(ref Unsafe.AsRef(in v));

    /// <summary>A Vector3 read in place as a JVector.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref readonly JVector AsJVector(ref readonly Vector3 v) => ref Unsafe.As<Vector3, JVector>(ref Unsafe.AsRef(in v));

    public static JMatrix RotationMatrix(Quaternion rotation) => JMatrix.CreateFromQuaternion(rotation);
}
