/*
 * Pins down the sign and order of rotations and how world values follow from a parent chain. The
 * tests set local or world values on transforms of new objects and compare what is read back with
 * vectors worked out by hand. No frames are stepped, so world values must be right as soon as
 * something above them changes.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, since sines and cosines in floats leave small errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_turn_about_y_takes_forward_toward_right()
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.LocalEulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward); // a positive pitch looks down
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(80f, 10f, 0f)]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // In a quaternion product the right-hand factor turns first, so this reads from the bottom
        // up: z, then x, then y.
        var stepwise = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Rotations.Deg2Rad);
        // Measured as an angle, because a quaternion and its negative are the same turn but differ
        // in all their components.
        Assert.True(Rotations.Angle(q, stepwise) < 0.01f);
        var back = Rotations.ToEuler(q);
        Assert.True(Rotations.Angle(Rotations.Euler(back), q) < 0.01f);
        // The cases keep to angles from 0 to below 360, with a pitch below 90, where the same
        // numbers come back: 350, not -10.
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void World_values_follow_the_parent_chain_and_survive_reparenting()
    {
        var ship = new SceneObject("ship").Transform;
        ship.Position = new Vector3(10, 0, 0);
        ship.EulerAngles = new Vector3(0, 90, 0);
        ship.LocalScale = new Vector3(2, 2, 2);
        var muzzle = new SceneObject("muzzle", ship).Transform;
        muzzle.LocalPosition = new Vector3(0, 1, 1);

        // The local (0, 1, 1) doubles to (0, 2, 2), the turn takes z to x for (2, 2, 0), and the
        // ship's place adds 10 in x.
        Near(new Vector3(12, 2, 0), muzzle.Position);
        Near(Vector3.UnitX, muzzle.Forward);
        Near(new Vector3(0, 1, 1), ship.InverseTransformPoint(muzzle.Position));
        // A direction ignores the ship's scale: the result keeps length 1 although the scale is 2.
        Near(new Vector3(0, 0, 1), ship.InverseTransformDirection(Vector3.UnitX));

        ship.Position = new Vector3(0, 0, 0); // the child's cached world values must follow
        Near(new Vector3(2, 2, 0), muzzle.Position);

        muzzle.SetParent(null);
        Near(new Vector3(2, 2, 0), muzzle.Position);
        // Leaving the parent keeps the size in the world too, so the ship's scale of 2 now shows
        // on the muzzle alone.
        Near(new Vector3(2, 2, 2), muzzle.LossyScale);
        muzzle.SetParent(ship);
        Near(new Vector3(0, 1, 1), muzzle.LocalPosition);
        // The muzzle hangs under the ship again, so this would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => ship.SetParent(muzzle));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_up()
    {
        var t = new SceneObject("cam").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Assert.True(t.Up.Y > 0);
        // A right axis level with the ground means the view has no roll.
        Assert.True(MathF.Abs(t.Right.Y) < 1e-4f);
    }

    [Fact]
    public void Rotate_turns_about_own_or_world_axes()
    {
        var parent = new SceneObject("p").Transform;
        // The roll tilts the child's own y axis away from the world's, so a turn about the wrong
        // one would not end at +X.
        parent.EulerAngles = new Vector3(0, 0, 90);
        var t = new SceneObject("t", parent).Transform;
        t.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(Vector3.UnitX, t.Forward);
        var upBefore = t.Up;
        t.Rotate(new Vector3(90, 0, 0), Space.Self); // pitching down about its own right axis
        Near(-upBefore, t.Forward);
    }
}
