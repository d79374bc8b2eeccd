// TweenTest: the shared fixture of the tweening tests: objects in a fresh scene, a colour holder, a way
// to advance the tweens by exact deltas (clearer arithmetic than 1/60 s frames), and vector checks.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Engine.Tests.Tweening;

public abstract class TweenTest : EngineTest
{
    protected const float Tolerance = 1e-4f;

    protected static Transform MakeObject(string name = "box", Vector3 position = default, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.Transform;
    }

    /// <summary>Advances tweens and delayed calls as step 8 would, by the same delta on both clocks.</summary>
    protected static void Advance(float seconds) => TweenRunner.Update(seconds, seconds);

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void AssertNear(float expected, float actual, float tolerance = Tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void AssertSameRotation(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Rotations.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({Rotations.Angle(expected, actual)}° apart)");

    protected sealed class Swatch : IColorHolder
    {
        public Color Color { get; set; } = Color.White;

        public float Alpha
        {
            get => Color.A;
            set => Color = Color.WithAlpha(value);
        }
    }
}
