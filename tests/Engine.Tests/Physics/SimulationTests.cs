// Simulation: bodies against analytic results (free fall, resting contact), the rigid body's switches
// and velocity changes, scale and compound bodies, and the same run giving the same result twice.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

/// <summary>
/// Each test builds a small scene with the Box, Sphere and Floor helpers, advances it with Step,
/// and reads the outcome back through transforms, the attached rigid body or a raycast. Forces,
/// torques and switches on a rigid body are often checked before any Step, because their effect on
/// the velocity has to show at once; new parents and moved transforms are checked after a Step or
/// SyncTransforms has carried them into the world. Vectors that may carry rounding go through
/// AssertClose, while exact equality is kept for things that must not have changed at all. RunPile
/// builds one larger scene that the repeatability test runs twice, with EngineState.Reset between
/// the runs.
/// </summary>
public sealed class SimulationTests : PhysicsTest
{
    private const float G = 9.81f;
    /// <summary>
    /// Sixty of these make the one second that stands as t in the free-fall test, and the kinematic
    /// test uses it to turn a speed into a move per step.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_falling_body_follows_half_g_t_squared_within_one_step_of_error()
    {
        var ball = Sphere("ball", new Vector3(0f, 100f, 0f), body: true);
        // Jitter2 wakes a new body during its first step and moves it from the next one on.
        Step();
        // Exact equality pins the waking step: if the ball already moved here, the sixty steps
        // below would no longer cover one second of fall.
        Assert.Equal(100f, ball.Transform.Position.Y);
        Step(60);

        // Sixty fixed steps of a first-order integrator land within ½·g·dt·t of ½gt²; nothing else may differ.
        var fallen = 100f - ball.Transform.Position.Y;
        // ½·9.81·1² gives 4.905, and the step error below is about 0.082, so the fall must lie
        // between about 4.823 and 4.987. An integrator that updates velocity before position lands
        // right on the upper edge, which is why the range has another 1e-3 for rounding.
        var exact = 0.5f * G * 1f * 1f;
        var stepError = 0.5f * G * Dt * 1f;
        Assert.InRange(fallen, exact - stepError - 1e-3f, exact + stepError + 1e-3f);
        // Sixty steps of gravity give −9.81. Had the waking step added speed too, it would be
        // about −9.97 and fail at two decimals.
        Assert.Equal(-G * 1f, ball.AttachedRigidbody!.Velocity.Y, 2);
        Assert.Equal(0f, ball.Transform.Position.X, 5);
    }

    [Fact]
    public void A_box_dropped_on_a_mesh_floor_comes_to_rest_on_it()
    {
        Floor();
        var box = Box("box", new Vector3(1f, 2f, -1f), body: true);
        // Tilted on all three axes, the box first lands on a corner or edge and has to tumble
        // before it can settle on a face.
        box.Transform.EulerAngles = new Vector3(20f, 30f, 10f);
        Step(300);

        var rb = box.AttachedRigidbody!;
        // The centre of a resting box is half its unit height above the floor at 0; a lower value
        // means it sank in, a higher one that it stands on an edge or hovers.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // Flat on a face: its up axis points along a world axis.
        var up = Vector3.Transform(Vector3.UnitY, box.Transform.Rotation);
        // The tumble may end on any face, so any axis in either direction passes. The 0.99 limit
        // allows a tilt of about 8°.
        Assert.True(MathF.Abs(up.Y) > 0.99f || MathF.Abs(up.X) > 0.99f || MathF.Abs(up.Z) > 0.99f, $"tilted: {up}");
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_push_dynamic_bodies()
    {
        Floor();
        var pusher = Box("pusher", new Vector3(-3f, 0.5f, 0f), body: true, kinematic: true);
        var crate = Box("crate", new Vector3(0f, 0.5f, 0f), body: true);
        Step(30);

        // Ninety moves of 4/60 add up to 6 units, taking the pusher from −3 to 3, straight through
        // the place where the crate stands.
        for (var i = 0; i < 90; i++)
        {
            pusher.Transform.Position += new Vector3(4f * Dt, 0f, 0f);
            Step();
        }
        // The kinematic body is where its transform is (one step behind at most) and did not fall.
        Assert.Equal(3f, pusher.AttachedRigidbody!.WorldCenterOfMass.X, 1);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);
        // Nothing but the pusher moves the crate sideways, so getting from 0 past 2 shows that
        // contact with a transform-driven body carries it along.
        Assert.True(crate.Transform.Position.X > 2f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Switching_kinematic_off_lets_a_body_fall_and_on_again_holds_it()
    {
        var box = Box("box", new Vector3(0f, 10f, 0f), body: true, kinematic: true);
        var rb = box.AttachedRigidbody!;
        Step(30);
        Assert.Equal(10f, box.Transform.Position.Y, 5);
        // A kinematic body must drop the push altogether, not store it for the moment it is
        // released.
        rb.AddForce(new Vector3(0f, 50f, 0f));
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        Step(30);
        var y = box.Transform.Position.Y;
        // Half a second of fall is about 1.2 units, so a released body is near 8.8 by now.
        Assert.True(y < 9f, $"did not fall: {y}");

        rb.IsKinematic = true;
        // Read before the next step: the switch itself has to clear the fall speed, or the body
        // would drift on from y.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Step(30);
        Assert.Equal(y, box.Transform.Position.Y, 4);
    }

    [Fact]
    public void Velocity_changes_ignore_mass_and_torques_use_world_or_own_axes()
    {
        var light = Sphere("light", new Vector3(0f, 50f, 0f), body: true).AttachedRigidbody!;
        var heavy = Sphere("heavy", new Vector3(5f, 50f, 0f), body: true).AttachedRigidbody!;
        heavy.Mass = 100f;
        light.UseGravity = heavy.UseGravity = false;
        light.AddForce(new Vector3(2f, 0f, 0f));
        heavy.AddForce(new Vector3(2f, 0f, 0f));
        // No Step has run, so the push must be in the velocity already. It is the same 2 for both
        // bodies although one has mass 100.
        Assert.Equal(new Vector3(2f, 0f, 0f), light.Velocity);
        Assert.Equal(new Vector3(2f, 0f, 0f), heavy.Velocity);

        // Turned 90° about Y, the body's own X axis is the world's −Z.
        var turned = Box("turned", new Vector3(0f, 50f, 10f), body: true).AttachedRigidbody!;
        turned.UseGravity = false;
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The rotation was set just above with no Step between, so the torque has to use the
        // transform's new axes and not those the body was made with.
        turned.AddRelativeTorque(new Vector3(1f, 0f, 0f));
        AssertClose(new Vector3(0f, 0f, -1f), turned.AngularVelocity, 1e-5f);
        // Torques add up: the −Z spin from the relative torque stays and the world Y spin joins
        // it.
        turned.AddTorque(new Vector3(0f, 1f, 0f));
        AssertClose(new Vector3(0f, 1f, -1f), turned.AngularVelocity, 1e-5f);
    }

    [Fact]
    public void Angular_velocity_stays_under_the_limit()
    {
        var box = Box("box", new Vector3(0f, 50f, 0f), body: true);
        var rb = box.AttachedRigidbody!;
        rb.UseGravity = false;
        rb.AddTorque(new Vector3(0f, 100f, 0f));
        Assert.Equal(7f, rb.AngularVelocity.Length(), 4); // the default limit

        rb.MaxAngularVelocity = 20f;
        // The spin of 7 plus 100 is cut to the new limit of 20. The range below reaches down to 19
        // so that some damping over ten steps still passes.
        rb.AddTorque(new Vector3(0f, 100f, 0f));
        Step(10);
        Assert.InRange(rb.AngularVelocity.Length(), 19f, 20f + 1e-3f);
        // Lowering the limit must also cut a spin that is already there, with no torque or step to
        // trigger it.
        rb.MaxAngularVelocity = 3f;
        Assert.Equal(3f, rb.AngularVelocity.Length(), 4);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void Frozen_axes_do_not_move_and_free_ones_do(RigidbodyConstraints freeze)
    {
        var box = Box("box", new Vector3(0f, 20f, 0f), body: true);
        var rb = box.AttachedRigidbody!;
        rb.Constraints = freeze;
        rb.AddForce(new Vector3(3f, 0f, 3f)); // gravity moves Y
        rb.AddTorque(new Vector3(1f, 1f, 1f));
        Step(30);
        var moved = box.Transform.Position - new Vector3(0f, 20f, 0f);
        // Each comparison works both ways: a frozen axis must stay within 1e-3 and a free one must
        // leave it. With X and Z frozen, for example, only Y may move, and gravity has to move it.
        Assert.Equal((freeze & RigidbodyConstraints.FreezePositionX) == 0, MathF.Abs(moved.X) > 1e-3f);
        Assert.Equal((freeze & RigidbodyConstraints.FreezePositionY) == 0, MathF.Abs(moved.Y) > 1e-3f);
        Assert.Equal((freeze & RigidbodyConstraints.FreezePositionZ) == 0, MathF.Abs(moved.Z) > 1e-3f);
        // Rotation is compared exactly, so a frozen body may not turn even by a rounding error.
        // The rows freeze the rotation entirely or not at all, which is what this single check can
        // tell apart.
        Assert.Equal((freeze & RigidbodyConstraints.FreezeRotation) == 0, box.Transform.Rotation != Quaternion.Identity);
    }

    [Fact]
    public void An_explosion_pushes_away_from_its_centre_lifts_by_the_modifier_and_stops_at_its_radius()
    {
        var centre = new Vector3(0f, 10f, 0f);
        var near = Sphere("near", centre + new Vector3(2f, 0f, 0f), body: true).AttachedRigidbody!;
        var far = Sphere("far", centre + new Vector3(0f, 0f, -6f), body: true).AttachedRigidbody!;
        // At distance 2 the strength is 10·(1 − 2/5) = 6. Measured from the lowered centre the
        // distance would be about 2.83 and the strength only 4.3, so the expected value below
        // tells the two apart.
        var lifted = Sphere("lifted", centre + new Vector3(-2f, 0f, 0f), body: true).AttachedRigidbody!;

        near.AddExplosionForce(10f, centre, 5f);
        far.AddExplosionForce(10f, centre, 5f);
        lifted.AddExplosionForce(10f, centre, 5f, upwardsModifier: 2f);

        // 1 − 2/5 of the strength, straight away from the centre.
        AssertClose(new Vector3(6f, 0f, 0f), near.Velocity, 1e-4f);
        // At distance 6 the falloff 1 − 6/5 would be negative and pull the body inwards; beyond
        // the radius there must be no change whatever.
        Assert.Equal(Vector3.Zero, far.Velocity);
        // The centre lowered by 2 puts the push at 45° up; the falloff still counts from the true centre.
        AssertClose(new Vector3(-6f, 6f, 0f) / MathF.Sqrt(2f), lifted.Velocity, 1e-4f);
    }

    [Fact]
    public void A_resting_body_asleep_wakes_for_a_blast_and_flies()
    {
        Floor();
        var chunk = Box("chunk", new Vector3(0f, 0.5f, 0f), body: true);
        var rb = chunk.AttachedRigidbody!;
        // The body is first held as kinematic and then released, so falling asleep is tested on
        // one that was switched to dynamic while already in place.
        rb.IsKinematic = true;
        Step(120);
        rb.IsKinematic = false;
        Step(180);
        Assert.True(rb.IsSleeping, "a body at rest goes to sleep");

        // The strength is 8·(1 − 1/4) = 6 at 45° up, about 4.2 each along X and Y. Ten steps of
        // that carry the chunk well past the limits checked below.
        rb.AddExplosionForce(8f, new Vector3(-1f, 0.5f, 0f), 4f, upwardsModifier: 1f);
        Assert.False(rb.Velocity == Vector3.Zero);
        Step(10);
        Assert.False(rb.IsSleeping);
        Assert.True(chunk.Transform.Position.X > 0.3f && chunk.Transform.Position.Y > 0.6f, $"at {chunk.Transform.Position}");
    }

    [Fact]
    public void A_static_floor_sleeps_once_placed_or_moved_and_what_rests_on_it_wakes_when_it_moves()
    {
        // Asleep, a static body's shapes are left alone by the step; awake, each one is refitted every step.
        var floor = Floor(cells: 8);
        var box = Box("box", new Vector3(0f, 0.5f, 0f), body: true);
        var rb = box.AttachedRigidbody!;
        Step(2);
        // Two steps are enough for the new floor to be placed and go to sleep; the box on top,
        // still awake, must not keep it up.
        Assert.False(floor.Body!.Jitter.IsActive);
        Step(240);
        Assert.True(rb.IsSleeping);

        // Raised under the sleeping box: the box wakes and rides up on it, and the floor sleeps again.
        floor.Transform.Position = new Vector3(0f, 0.3f, 0f);
        Step(2);
        Assert.False(floor.Body!.Jitter.IsActive);
        Assert.False(rb.IsSleeping);
        Step(60);
        // The floor's 0.3 plus half the box's height puts the centre at 0.8. A box that stayed
        // asleep would still be at 0.5, inside the floor.
        Assert.InRange(box.Transform.Position.Y, 0.75f, 0.85f);
    }

    [Fact]
    public void A_dynamic_body_moved_by_code_continues_from_there()
    {
        var ball = Sphere("ball", new Vector3(0f, 50f, 0f), body: true);
        Step(10);
        ball.Transform.Position = new Vector3(30f, 80f, 0f);
        Step();
        Assert.Equal(30f, ball.Transform.Position.X, 4);
        // At about 1.6 units a second, one step lowers the ball by less than 0.03, so it has to be
        // just under its new height.
        Assert.InRange(ball.Transform.Position.Y, 79.5f, 80f);
        // Ten steps of fall gave it about −1.5. Had the move reset the velocity, one step of
        // gravity would leave only about −0.16.
        Assert.True(ball.AttachedRigidbody!.Velocity.Y < -1f, "kept its speed");
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_centred_on_their_mass()
    {
        var root = new SceneObject("dumbbell");
        root.Transform.Position = new Vector3(0f, 20f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var left = Box("left", new Vector3(-2f, 20f, 0f), parent: root.Transform);
        var right = Box("right", new Vector3(2f, 20f, 0f), parent: root.Transform);
        // The size changes after the collider has joined the body, so the body must work out its
        // centre of mass again.
        right.Size = new Vector3(2f, 1f, 1f); // twice the volume

        Assert.Same(rb, left.AttachedRigidbody);
        Assert.Same(rb, right.AttachedRigidbody);
        // Carries the pending changes into the world without a step, so the centre can be read
        // before anything moves.
        World.SyncTransforms();
        // Volume-weighted: (1·−2 + 2·2) / 3 = 2/3.
        AssertClose(new Vector3(2f / 3f, 20f, 0f), rb.WorldCenterOfMass, 1e-4f);

        // The whole spins about that centre; both children keep their place on the body.
        rb.AddTorque(new Vector3(0f, 2f, 0f));
        Step(20);
        Assert.Equal(4f, Vector3.Distance(left.Transform.Position, right.Transform.Position), 3);
        // A spin about the root's origin would swing this centre, which lies 2/3 away from it,
        // round in a circle.
        AssertClose(new Vector3(2f / 3f, 20f, 0f), rb.WorldCenterOfMass, 1e-3f);

        // Taking the body away leaves two static colliders where they are.
        rb.Enabled = false;
        Assert.Null(left.AttachedRigidbody);
        Assert.True(left.IsInWorld);
        var at = left.Transform.Position;
        Step(10);
        Assert.Equal(at, left.Transform.Position);
    }

    [Fact]
    public void A_collider_given_a_new_parent_joins_the_rigid_body_above_it_at_the_next_step()
    {
        var body = Box("body", new Vector3(0f, 20f, 0f), body: true);
        var rb = body.AttachedRigidbody!;
        rb.UseGravity = false;
        var arrow = Box("arrow", new Vector3(0f, 20.8f, 0f), new Vector3(0.1f, 0.6f, 0.1f));
        // Without a parent the arrow first enters the world as a static collider, so the change of
        // parent has to move it from one body to another.
        Step();
        Assert.Null(arrow.AttachedRigidbody);

        arrow.Transform.SetParent(body.Transform); // stuck in the body
        Step();
        Assert.Same(rb, arrow.AttachedRigidbody);
        rb.AddForce(new Vector3(3f, 0f, 0f));
        Step(30);
        // The arrow stands centred above the body, so equal X means it was carried along the whole
        // way and the pair did not tip.
        Assert.Equal(body.Transform.Position.X, arrow.Transform.Position.X, 4);

        arrow.Transform.SetParent(null);
        Step();
        Assert.Null(arrow.AttachedRigidbody);
        // Taken after the step that lets the arrow go. The body still moves at 3 units a second,
        // so an arrow still tied to it would shift by half a unit in the ten steps.
        var at = arrow.Transform.Position;
        Step(10);
        Assert.Equal(at, arrow.Transform.Position);
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_bodies_and_the_template_none()
    {
        var template = SceneManager.ActiveScene.CreateTemplate("crate");
        template.AddComponent<Rigidbody>();
        template.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
        var lid = new SceneObject("lid", template.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        lid.AddComponent<SphereCollider>().IsTrigger = true;

        var a = Component.Instantiate(template, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        var b = Component.Instantiate(template, new Vector3(5f, 10f, 0f), Quaternion.Identity);
        Assert.False(template.GetComponent<BoxCollider>()!.IsInWorld);
        var rbA = a.GetComponent<Rigidbody>()!;
        var rbB = b.GetComponent<Rigidbody>()!;
        Assert.NotSame(rbA, rbB);
        Assert.Same(rbA, a.Transform.GetChild(0).SceneObject.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(2, World.RigidbodyCount);
        // Two copies with a box and a lid each; the template's own two colliders must not count.
        Assert.Equal(4, World.ColliderCount);

        // Only one copy is held. The other one falling shows that the copies share no body state.
        rbA.IsKinematic = true;
        Step(30);
        Assert.Equal(10f, a.Transform.Position.Y, 4);
        Assert.True(b.Transform.Position.Y < 9f);
        // The ray at 0.9 hits only if the copy kept the template's width of 2, whose half reaches
        // 1; a unit box would end at 0.5.
        Assert.True(PhysicsQueries.Raycast(new Vector3(0.9f, 20f, 0f), -Vector3.UnitY, out var hit, 100f, Layers.AllLayers));
        Assert.Same(a, hit.SceneObject);
    }

    [Fact]
    public void Colliders_scale_with_their_transform_also_while_it_changes()
    {
        var box = Box("box", new Vector3(0f, 0f, 0f));
        box.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        // Scale 4 puts the top of the unit box at 2, so the ray from 10 travels 8. No Step has
        // run, so the query itself must see the new scale.
        Assert.Equal(8f, hit.Distance, 4);

        var chunk = Box("chunk", new Vector3(10f, 0f, 0f), body: true);
        chunk.AttachedRigidbody!.UseGravity = false;
        Step();
        chunk.Transform.LocalScale = new Vector3(0.5f);
        Step();
        Assert.True(World.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, out hit));
        // Half size puts the top at 0.25, and 10 − 0.25 = 9.75. Here the body had already been
        // stepped at full size, so its existing shape has to follow.
        Assert.Equal(9.75f, hit.Distance, 3);
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_the_same_place()
    {
        var first = RunPile();
        // Clears the first run's scene; otherwise the second pile would fall among the bodies of
        // the first.
        EngineState.Reset();
        var second = RunPile();
        // The lists are compared element by element without tolerance, so any difference in the
        // order of the solver's work that reaches a position fails the test.
        Assert.Equal(first, second);
    }

    private List<Vector3> RunPile()
    {
        Floor();
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 12; i++)
        {
            // The sideways offsets are smaller than a box, so the boxes strike each other as they
            // fall. Box 5, for example, starts at (1.4, 6.5, 0.3). All values come from the index,
            // never from a random source, so both runs start alike.
            var b = Box($"box {i}", new Vector3((i % 3) * 0.7f, 1f + i * 1.1f, (i % 2) * 0.3f), body: true);
            b.Transform.EulerAngles = new Vector3(i * 17f, i * 31f, 0f);
            boxes.Add(b);
        }
        var ball = Sphere("ball", new Vector3(-5f, 1f, 0f), body: true);
        ball.AttachedRigidbody!.AddForce(new Vector3(8f, 2f, 0f));
        Step(240);
        // Positions go in by order of creation with the ball last, so the same index means the
        // same body in both runs.
        var result = new List<Vector3>();
        foreach (var b in boxes)
            result.Add(b.Transform.Position);
        result.Add(ball.Transform.Position);
        return result;
    }

    /// <summary>
    /// The tolerance bounds the length of the whole difference, not each component. A NaN in the
    /// actual vector fails too, because its distance compares false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
