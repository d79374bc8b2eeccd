// Contacts: trigger enter/stay/exit sequences, exits when a collider leaves the world, the sweep that
// catches a fast trigger at a thin wall, which pairs report, the layer matrix, collision contacts with
// points, normals and relative velocity, who hears what, and the stable order of events.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Engine.Tests.Physics;

/// <summary>
/// Builds small scenes from the base class's Box, Sphere and Floor helpers, attaches a Recorder to
/// the objects that should hear something, steps the engine and compares the recorded strings.
/// Events carry the kind and the name of the other collider, such as "trigger-enter wall", so the
/// names given to objects are part of the expected results. Many tests step once before the change
/// under test, so that the colliders are already in the world at their starting places. List
/// comparisons are exact: an extra, missing or reordered event fails them.
/// </summary>
public sealed class ContactTests : PhysicsTest
{
    [Fact]
    public void A_trigger_passing_through_reports_enter_then_stay_each_step_then_exit_to_both_sides()
    {
        var wall = Box("wall", Vector3.Zero, new Vector3(1f, 4f, 4f));
        var wallEvents = wall.SceneObject.AddComponent<Recorder>();
        var probe = Sphere("probe", new Vector3(-2f, 0f, 0f), radius: 0.25f, body: true, kinematic: true, trigger: true);
        var probeEvents = probe.SceneObject.AddComponent<Recorder>();
        // Puts the probe into the world clear of the wall, so that the first overlap comes from
        // the moves below.
        Step();

        // 0.1 per step: overlapping from x = −0.75 to 0.75, that is 15 steps.
        var inside = 0;
        for (var i = 1; i <= 40; i++)
        {
            probe.Transform.Position = new Vector3(-2f + 0.1f * i, 0f, 0f);
            Step();
            // The limit is the wall's half width plus the radius, 0.5 + 0.25. The small tolerance
            // keeps rounding from deciding a step that lands on the limit.
            if (MathF.Abs(probe.Transform.Position.X) < 0.75f - 1e-4f)
                inside++;
        }
        Assert.Equal("trigger-enter wall", probeEvents.Events[0]);
        Assert.Equal("trigger-exit wall", probeEvents.Events[^1]);
        Assert.All(probeEvents.Events[1..^1], e => Assert.Equal("trigger-stay wall", e));
        // 15 overlapping steps give one enter, 14 stays and one exit, which is 16 events or inside
        // + 1. The range leaves room for two more at the edges.
        Assert.InRange(probeEvents.Events.Count, inside + 1, inside + 3);
        Assert.Equal(probeEvents.Events.Count, wallEvents.Events.Count);
        Assert.Equal("trigger-enter probe", wallEvents.Events[0]);
        Assert.Equal("trigger-exit probe", wallEvents.Events[^1]);
    }

    [Fact]
    public void Leaving_the_world_while_inside_a_trigger_reports_an_exit_and_coming_back_an_enter()
    {
        var volume = Box("volume", Vector3.Zero, new Vector3(4f, 4f, 4f));
        volume.IsTrigger = true;
        var events = volume.SceneObject.AddComponent<Recorder>();
        var a = Sphere("a", new Vector3(-1f, 0f, 0f), body: true, kinematic: true);
        var b = Sphere("b", new Vector3(1f, 0f, 0f), body: true, kinematic: true);
        // The first step gives both enters and the second both stays, with a ahead of b each time.
        Step(2);
        Assert.Equal(["trigger-enter a", "trigger-enter b", "trigger-stay a", "trigger-stay b"], events.Events);

        events.Events.Clear();
        // Two ways to leave are tried together: a whole object switched off, and a collider
        // disabled on an object that stays active. Both must end the contact on the next step,
        // though neither sphere has moved.
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        Step();
        Assert.Equal(["trigger-exit a", "trigger-exit b"], events.Events);

        events.Events.Clear();
        // Once the exits are out, the absent spheres cause neither stays nor repeated exits.
        Step(3);
        Assert.Empty(events.Events);
        // The sphere never left the volume's space, yet its return counts as a new contact and
        // gives an enter, not a stay. The object of a is still inactive, so b is alone in the
        // list.
        b.Enabled = true;
        Step();
        Assert.Equal(["trigger-enter b"], events.Events);
    }

    [Fact]
    public void A_fast_small_trigger_moved_by_a_tween_cannot_pass_a_thin_wall_between_steps()
    {
        // 40 units per second at 20 frames per second: the ball jumps 2 units per frame, far more than
        // the 0.5 + 0.5 it would need to skip the wall if only its end positions were tested.
        Driver.FrameDelta = 1f / 20f;
        var wall = Box("wall", new Vector3(5.2f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        var ball = Sphere("cannonball", Vector3.Zero, radius: 0.25f, body: true, kinematic: true, trigger: true);
        var events = ball.SceneObject.AddComponent<Recorder>();
        Step();
        ball.Transform.TweenPosition(new Vector3(20f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        var positions = new List<float>();
        // The tween lasts 0.5 / 0.05 = 10 frames; twelve steps carry it past its end. The nearest
        // stops around the wall at 5.2 are 4 and 6, which are 1.2 and 0.8 away.
        for (var i = 0; i < 12; i++)
        {
            Step();
            positions.Add(ball.Transform.Position.X);
        }
        // No frame ever put the ball in the wall: only the sweep can have seen it.
        Assert.DoesNotContain(positions, x => MathF.Abs(x - 5.2f) < 0.5f);
        Assert.Contains("trigger-enter wall", events.Events);

        // The same against the triangles of a mesh: a dive through the ground is caught.
        Floor().Transform.Position = new Vector3(0f, -20f, 0f);
        // The dive covers 9.9 units in five frames, 1.98 each. The stops on either side of the
        // floor at −20 are −19.06 and −21.04, both farther from it than the radius of 0.25, so end
        // positions alone would miss it.
        var diver = Sphere("diver", new Vector3(0f, -15.1f, 0f), radius: 0.25f, body: true, kinematic: true, trigger: true);
        var dives = diver.SceneObject.AddComponent<Recorder>();
        Step();
        diver.Transform.TweenPosition(new Vector3(0f, -25f, 0f), 0.25f).SetEase(Ease.Linear);
        Step(6);
        Assert.Equal("trigger-enter floor", dives.Events[0]);
    }

    [Fact]
    public void A_trigger_that_is_placed_far_away_is_not_swept_along_the_jump()
    {
        Box("wall", new Vector3(10f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        var ball = Sphere("ball", Vector3.Zero, radius: 0.25f, body: true, kinematic: true, trigger: true);
        var events = ball.SceneObject.AddComponent<Recorder>();
        Step();
        // The wall fills x from 9.75 to 10.25, and the stops at 25, 7 and 13 all leave the ball
        // clear of it. Any event recorded here could therefore come only from sweeping the path
        // between stops.
        ball.Transform.Position = new Vector3(25f, 0f, 0f); // a pool hands it out somewhere else
        Step(2);
        ball.Transform.Position = new Vector3(7f, 0f, 0f);
        Step(2);
        // The step taken while the ball is disabled matters: the 6 units from 7 to 13 cross the
        // wall, and switching on again must start from the new place, not from where the ball was
        // last enabled.
        ball.Enabled = false;
        ball.Transform.Position = new Vector3(13f, 0f, 0f);
        Step();
        ball.Enabled = true; // switched on again at the start of a new flight, beyond the wall
        Step(2);
        Assert.Empty(events.Events);
    }

    [Fact]
    public void Only_pairs_where_one_side_has_a_rigid_body_report()
    {
        var water = Box("water", Vector3.Zero, new Vector3(10f, 1f, 10f));
        water.IsTrigger = true;
        var events = water.SceneObject.AddComponent<Recorder>();
        Box("rock", new Vector3(2f, 0f, 0f)); // static, inside the static volume: never reported
        // Starts outside the volume, which reaches 5 units from the origin along x and z, so that
        // the later move is what brings it in.
        var moved = Box("jetty", new Vector3(20f, 0f, 0f));
        var kinematic = Sphere("float", new Vector3(-2f, 0f, 0f), body: true, kinematic: true);
        var falling = Sphere("crate", new Vector3(0f, 3f, 3f), body: true);
        _ = kinematic;
        _ = falling;
        Step();
        moved.Transform.Position = new Vector3(0f, 0f, -2f); // a static collider moved into the volume: still static
        // The crate has to fall into the water, which takes a number of steps. Waiting for its
        // enter also gives the rock and the moved jetty time to report wrongly before the lists
        // are checked.
        Driver.RunUntil(() => events.Events.Contains("trigger-enter crate"), 120);
        Assert.Contains("trigger-enter float", events.Events);
        Assert.DoesNotContain(events.Events, e => e.EndsWith("rock") || e.EndsWith("jetty"));
    }

    [Fact]
    public void The_layer_matrix_decides_solid_contacts_and_trigger_reports()
    {
        var floor = Floor();
        var ghostLayer = Layers.Character;
        // The pair is set in one order and read back in the other, so the matrix must treat both
        // orders alike.
        Layers.SetCollision(Layers.Default, ghostLayer, false);
        Assert.False(Layers.Collides(ghostLayer, Layers.Default));
        var ghost = Box("ghost", new Vector3(0f, 2f, 0f), body: true);
        ghost.SceneObject.Layer = ghostLayer;
        // The control case: left on its own layer, it has to come to rest on the same floor that
        // the ghost falls through.
        var solid = Box("solid", new Vector3(3f, 2f, 0f), body: true);
        var sensor = Box("sensor", new Vector3(0f, -3f, 0f), new Vector3(4f, 1f, 4f));
        sensor.IsTrigger = true;
        var events = sensor.SceneObject.AddComponent<Recorder>();
        _ = floor;
        Step(120);
        // The sensor's underside is at −3.5, so a ghost below −5 has passed right through it.
        // Without this check, the empty event list could merely mean that the ghost never got
        // there.
        Assert.True(ghost.Transform.Position.Y < -5f, "the ghost falls through the floor");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Empty(events.Events); // the ghost fell through the sensor unreported
    }

    [Fact]
    public void A_landing_reports_its_contact_point_normal_and_impact_speed_to_both_sides_then_an_exit()
    {
        var floor = Floor();
        var floorEvents = floor.SceneObject.AddComponent<Recorder>();
        var ball = Sphere("ball", new Vector3(1f, 3f, 2f), body: true);
        var ballEvents = ball.SceneObject.AddComponent<Recorder>();
        // Stops at the first event, so the contact is examined as it was on landing, before later
        // steps can add to the lists.
        Driver.RunUntil(() => ballEvents.Events.Count > 0, 120);

        Assert.Equal(["collision-enter floor"], ballEvents.Events);
        Assert.Equal(["collision-enter ball"], floorEvents.Events);
        var (point, normal) = ballEvents.FirstContacts[0];
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 2f), point) < 0.1f, $"point {point}");
        // The normal points towards the listener: up for the ball lying on the floor, and down for
        // the floor.
        Assert.True(Vector3.Distance(Vector3.UnitY, normal) < 1e-3f, $"normal {normal}");
        Assert.True(Vector3.Distance(-Vector3.UnitY, floorEvents.FirstContacts[0].Normal) < 1e-3f);
        // Falling 2.5 units: about √(2·9.81·2.5) ≈ 7 per second; the floor's side sees it the other way.
        Assert.InRange(ballEvents.RelativeVelocities[0].Y, 6f, 7.5f);
        Assert.Equal(-ballEvents.RelativeVelocities[0], floorEvents.RelativeVelocities[0]);

        // Lifting the ball by hand ends the contact without a bounce. Two steps are too few for it
        // to fall back from this height, so the list must end with the exit.
        ball.Transform.Position = new Vector3(1f, 5f, 2f);
        Step(2);
        Assert.Equal(["collision-enter floor", "collision-exit floor"], ballEvents.Events);
        Assert.Equal("collision-exit ball", floorEvents.Events[^1]);
    }

    [Fact]
    public void Contacts_of_a_child_collider_reach_its_object_and_its_rigid_body_object()
    {
        var floor = Floor();
        var root = new SceneObject("crate");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        root.AddComponent<Rigidbody>();
        var rootEvents = root.AddComponent<Recorder>();
        // The collider sits on a child while the Rigidbody sits on the root, so the contact
        // concerns two objects on this side. Each hears it once, and the floor hears one event
        // that names the collider's object, not the body's.
        var side = Box("side", new Vector3(0f, 2f, 0f), parent: root.Transform);
        var sideEvents = side.SceneObject.AddComponent<Recorder>();
        var floorEvents = floor.SceneObject.AddComponent<Recorder>();
        Driver.RunUntil(() => floorEvents.Events.Count > 0, 120);
        Assert.Equal(["collision-enter floor"], sideEvents.Events);
        Assert.Equal(["collision-enter floor"], rootEvents.Events);
        Assert.Equal(["collision-enter side"], floorEvents.Events);
    }

    [Fact]
    public void A_trigger_switched_off_by_its_first_enter_hears_nothing_more_that_step()
    {
        Box("tower", new Vector3(1f, 0f, 0f));
        Box("ground", new Vector3(-1f, 0f, 0f));
        var ball = Sphere("ball", new Vector3(-3f, 0f, 0f), radius: 0.5f, body: true, kinematic: true, trigger: true);
        var events = ball.SceneObject.AddComponent<Recorder>();
        // The handler disables the ball while the step's events are still going out. The tower was
        // created before the ground, so its enter comes first and the ground's must be dropped.
        events.OnEnter = _ => ball.Enabled = false;
        Step();
        ball.Transform.Position = Vector3.Zero; // touches both boxes at once
        Step();
        Assert.Equal(["trigger-enter tower"], events.Events);
        Step(3);
        // The one contact that was announced ends; the other was never announced, so it never ends.
        Assert.Equal(["trigger-enter tower", "trigger-exit tower"], events.Events);
    }

    [Fact]
    public void Events_of_one_step_go_out_in_creation_order_of_the_pairs()
    {
        var volume = Box("volume", new Vector3(0f, 0f, 0f), new Vector3(10f, 1f, 10f));
        volume.IsTrigger = true;
        var events = volume.SceneObject.AddComponent<Recorder>();
        var names = new List<string>();
        // Multiplying by 3 modulo 8 gives eight different places along x: s0 stands at 4, s1 at 1,
        // s2 at −2, s3 at 3. Order by position therefore differs from order by creation.
        for (var i = 0; i < 8; i++)
        {
            // Placed in an order unrelated to creation.
            Sphere($"s{i}", new Vector3(4f - (i * 3 % 8), 10f, 0f), radius: 0.2f, body: true, kinematic: true);
            names.Add($"trigger-enter s{i}");
        }
        Step();
        // All spheres drop into the volume between two steps, so their enters fall in the same
        // step and their order can be compared.
        foreach (var c in SceneManager.ActiveScene.RootObjects)
        {
            if (c.Name.StartsWith('s'))
                c.Transform.Position = c.Transform.Position with { Y = 0f };
        }
        Step();
        Assert.Equal(names, events.Events);
    }

    [Fact]
    public void Exits_and_enters_of_bodies_at_rest_go_out_in_creation_order_after_many_quiet_steps()
    {
        // Boxes land in an order unrelated to their creation and rest on a mesh floor for many steps, in
        // which the contacts keep coming in as before; then all leave in one step, and come back in one.
        var floor = Floor();
        var floorEvents = floor.SceneObject.AddComponent<Recorder>();
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 6; i++)
            boxes.Add(Box($"b{i}", new Vector3(5.5f - (i * 5 % 6) * 2.2f, 0.6f + ((i * 5 + 3) % 6) * 0.4f, 1f), new Vector3(0.8f, 0.8f, 0.8f), body: true));
        // Long enough for the highest box, b4 at 2.6, to land and settle. The lowest is b3 at 0.6,
        // so landing order differs from creation order.
        Step(180);
        Assert.Equal(6, floorEvents.Events.Count(e => e.StartsWith("collision-enter", StringComparison.Ordinal)));
        // Guards the setup: if the boxes happened to land in creation order, the checks below
        // could pass without any sorting of the events.
        Assert.NotEqual(boxes.Select(b => $"collision-enter {b.Name}"), floorEvents.Events);
        floorEvents.Events.Clear();

        foreach (var b in boxes)
            b.Transform.Position += new Vector3(0f, 8f, 0f);
        Step();
        Assert.Equal(boxes.Select(b => $"collision-exit {b.Name}"), floorEvents.Events);
        floorEvents.Events.Clear();

        // Half a box is 0.4 high, so a centre at 0.39 puts each box 0.01 into the floor and all
        // six contacts begin in the very next step.
        foreach (var b in boxes)
            b.Transform.Position = b.Transform.Position with { Y = 0.39f };
        Step();
        Assert.Equal(boxes.Select(b => $"collision-enter {b.Name}"), floorEvents.Events);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_contact()
    {
        var volume = Box("volume", Vector3.Zero, new Vector3(4f, 4f, 4f));
        volume.IsTrigger = true;
        // Added ahead of the Recorder on the same object, so that an exception which stopped
        // delivery would leave the Recorder's list empty.
        volume.SceneObject.AddComponent<Thrower>();
        var events = volume.SceneObject.AddComponent<Recorder>();
        Sphere("a", Vector3.Zero, body: true, kinematic: true);
        Step();
        Assert.Equal(["trigger-enter a"], events.Events);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("OnTriggerEnter"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
