// ShapeMath: small helpers shared by the colliders: where a shape sits in its body's frame, and the
// conversion of turns to Jitter2 matrices.
using System.Numerics;
using Jitter2.LinearMath;

namespace SiegeTide.Engine.Physics;

internal static class ShapeMath
{
    /// <summary>The smallest extent a shape is given; Jitter2 refuses zero sizes.</summary>
    public const float MinExtent = 1e-4f;

    public static Vector3 CentreInBody(in ShapePose pose, Vector3 center) => pose.Position + Vector3.Transform(center * pose.Scale, pose.Rotation);

    public static bool IsPlain(Vector3 centre, Quaternion rotation) => centre == Vector3.Zero && rotation == Quaternion.Identity;

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static JMatrix RotationMatrix(Quaternion rotation) => JMatrix.CreateFromQuaternion(rotation);
}
