// Queries: ray distances to known shapes, overlap membership at the very edges of a sphere and a turned
// box, closest points, layer masks, triggers seen, disabled colliders unseen, and the stable order.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

/// <summary>
/// Checks what rays, overlaps and closest-point lookups report for scenes whose answers can be
/// worked out by hand. Each test places colliders with the base class's builders and mostly queries
/// straight away, without a step; a step or a sync comes in where an already placed collider moves
/// or its mesh changes. Overlap queries write into the shared _found list, and Names turns that
/// into names to compare in order. Most go through World, which needs a live physics world, while
/// the static PhysicsQueries calls also work without one.
/// </summary>
public sealed class QueryTests : PhysicsTest
{
    /// <summary>
    /// Reused by successive queries without being cleared by the tests, so each overlap call has to
    /// replace what the last one left. xUnit makes a new instance per test, so nothing carries over
    /// between tests.
    /// </summary>
    private readonly List<Collider> _found = [];

    [Fact]
    public void Rays_hit_each_shape_at_its_surface_with_its_normal()
    {
        Box("box", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        Sphere("sphere", new Vector3(10f, 0f, 0f), radius: 1.5f);
        // A height of 4 includes both caps, so the straight part runs 4/2 − 0.5 = 1.5 either way
        // along z and the tips lie at z = ±2. At z = 1.9 the ray is 0.4 past the cap's centre and
        // meets it at height √(0.5² − 0.4²) = 0.3, hence the distance 9.7 and a normal along (0,
        // 0.3, 0.4).
        var capsule = new SceneObject("capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(20f, 0f, 0f);
        capsule.Direction = CapsuleAxis.Z;
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        var turned = Box("turned", new Vector3(30f, 0f, 0f), new Vector3(2f, 2f, 2f));
        // Turned 45°, its nearest edge points at −x, at 30 − √2. A ray at z = 0.5 meets the
        // slanted face 0.5 further on, which from x = 25 makes 5.5 − √2 ≈ 4.09.
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var offset = Box("offset", new Vector3(40f, 0f, 0f));
        // Center shifts the shape and not the transform: the box spans z from 2.5 to 3.5 while its
        // object stays at z = 0, which the last assertion finds empty.
        offset.Center = new Vector3(0f, 0f, 3f);

        (Vector3 From, Vector3 Dir, string Name, float Distance, Vector3 Normal)[] cases =
        [
            (new(0f, 10f, 0f), -Vector3.UnitY, "box", 9f, Vector3.UnitY),
            (new(-5f, 0.5f, 0.5f), Vector3.UnitX, "box", 4f, -Vector3.UnitX),
            (new(10f, 0f, -10f), Vector3.UnitZ, "sphere", 8.5f, -Vector3.UnitZ),
            (new(20f, 10f, 1f), -Vector3.UnitY, "capsule", 9.5f, Vector3.UnitY), // onto the straight part
            (new(20f, 10f, 1.9f), -Vector3.UnitY, "capsule", 9.7f, Vector3.Normalize(new(0f, 0.3f, 0.4f))), // onto the cap's shoulder
            (new(20f, 0f, 10f), -Vector3.UnitZ, "capsule", 8f, Vector3.UnitZ), // onto the end cap
            (new(25f, 0f, 0.5f), Vector3.UnitX, "turned", 5.5f - MathF.Sqrt(2f), Vector3.Normalize(new(-1f, 0f, 1f))),
            (new(40f, 10f, 3f), -Vector3.UnitY, "offset", 9.5f, Vector3.UnitY),
        ];
        foreach (var (from, dir, name, distance, normal) in cases)
        {
            Assert.True(World.Raycast(from, dir, out var hit), $"{name} from {from}");
            Assert.Equal(name, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 3);
            // The directions are unit vectors, so from + dir · distance is the expected point in
            // world units.
            Assert.True(Vector3.Distance(from + dir * distance, hit.Point) < 1e-3f, $"{name}: point {hit.Point}");
            // Curved shapes are cast through their support maps, good to a few thousandths.
            Assert.True(Vector3.Distance(normal, hit.Normal) < 5e-3f, $"{name}: normal {hit.Normal}");
        }
        Assert.False(World.Raycast(new Vector3(40f, 10f, 0f), -Vector3.UnitY, out _), "the offset box is not at its origin");
    }

    [Fact]
    public void A_ray_stops_at_its_length_passes_out_of_a_collider_it_starts_in_and_through_mesh_backs_not_seams()
    {
        Box("near", new Vector3(0f, 0f, 5f));
        Box("far", new Vector3(0f, 0f, 20f));
        Floor(size: 10f, cells: 4); // seams every 2.5 units
        // The near face of "near" is at z = 4.5, between the two lengths tried, 4 and 4.6. These
        // rays also run within the floor's own plane, which must not count as a hit.
        Assert.False(World.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out _, maxDistance: 4f));
        Assert.True(World.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var hit, maxDistance: 4.6f));
        Assert.Equal("near", hit.Collider.Name);
        // From inside "near" the ray goes on to "far".
        Assert.True(World.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out hit));
        Assert.Equal("far", hit.Collider.Name);
        // The floor is solid from above only, and has no cracks along its seams and corners.
        Assert.False(World.Raycast(new Vector3(3f, -2f, 3f), Vector3.UnitY, out _));
        // Seams lie at multiples of 2.5, so these are, in turn, the middle of a cell's diagonal, a
        // vertex shared by several triangles, and a point on an edge in each direction.
        foreach (var seam in new[] { new Vector3(1.25f, 0f, 1.25f), new Vector3(0f, 0f, 0f), new Vector3(2.5f, 0f, 1.2f), new Vector3(1.25f, 0f, 2.5f) })
        {
            Assert.True(World.Raycast(seam + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out hit, 10f, Layers.AllLayers), $"fell through at {seam}");
            Assert.Equal(3f, hit.Distance, 5);
        }
        // A zero direction is answered with no hit.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void A_mesh_collider_follows_edits_of_its_mesh_and_keeps_its_front_under_a_mirroring_scale()
    {
        var floor = Floor(size: 4f);
        var mesh = floor.Mesh!;
        Step();
        // The edit is made on a copy, so the mesh only changes when the whole array is assigned
        // back.
        var vertices = (Vector3[])mesh.Vertices.Clone();
        for (var i = 0; i < vertices.Length; i++)
            vertices[i].Y = 2f;
        mesh.Vertices = vertices; // a new version: rebuilt at the next step
        Step();
        Assert.True(World.Raycast(new Vector3(0.5f, 10f, 0.5f), -Vector3.UnitY, out var hit));
        Assert.Equal(8f, hit.Distance, 4);

        // Mirroring one axis reverses the winding of the triangles. Left uncorrected, the floor
        // would face down: the ray from above would pass through and the one from below would hit.
        floor.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        Step();
        Assert.True(World.Raycast(new Vector3(0.5f, 10f, 0.5f), -Vector3.UnitY, out hit));
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.False(World.Raycast(new Vector3(0.5f, -10f, 0.5f), Vector3.UnitY, out _));
    }

    [Fact]
    public void Layer_masks_choose_what_a_query_sees_and_ignore_raycast_is_skipped_by_default()
    {
        // The three boxes are stacked under one ray from y = 10: hidden on top, water in the
        // middle, ground below. Which one is hit first therefore tells which layers the mask let
        // through.
        var water = Box("water", new Vector3(0f, 0f, 0f), new Vector3(10f, 1f, 10f));
        water.SceneObject.Layer = Layers.Water;
        var ground = Box("ground", new Vector3(0f, -5f, 0f), new Vector3(10f, 1f, 10f));
        var hidden = Box("hidden", new Vector3(0f, 5f, 0f));
        hidden.SceneObject.Layer = Layers.IgnoreRaycast;

        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("water", hit.Collider.Name);
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 100f, Layers.GetMask("Default")));
        Assert.Equal("ground", hit.Collider.Name);
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 100f, Layers.AllLayers));
        Assert.Equal("hidden", hit.Collider.Name);

        // A layer change counts at once.
        ground.SceneObject.Layer = Layers.Water;
        Assert.False(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 100f, Layers.GetMask("Default")));
        // Both boxes are on the water layer by now, and the top of the ground at y = −4.5 is
        // within the radius of 6.
        Assert.Equal(2, World.OverlapSphere(Vector3.Zero, 6f, _found, Layers.GetMask("Water")));
    }

    [Fact]
    public void A_sphere_overlaps_exactly_what_lies_within_its_radius()
    {
        Box("box", new Vector3(3f, 0f, 0f)); // nearest face at x = 2.5
        Sphere("ball", new Vector3(0f, 4f, 0f), radius: 1f); // nearest point at y = 3
        Box("corner", new Vector3(-3f, -3f, 0f), new Vector3(2f, 2f, 2f)); // nearest edge at (−2, −2), √8 ≈ 2.83 away
        Floor(size: 4f).Transform.Position = new Vector3(0f, 0f, -10f); // flat, its near edge at z = −8

        (float Radius, string[] Expected)[] cases =
        [
            (2.49f, []),
            (2.51f, ["box"]),
            (MathF.Sqrt(8f) - 0.01f, ["box"]),
            (MathF.Sqrt(8f) + 0.01f, ["box", "corner"]),
            (2.99f, ["box", "corner"]),
            (3.01f, ["box", "ball", "corner"]),
            (7.99f, ["box", "ball", "corner"]),
            (8.01f, ["box", "ball", "corner", "floor"]),
        ];
        // The radii sit 0.01 either side of each threshold: 2.5, √8, 3 and 8. The corner box comes
        // into reach before the ball, yet is listed after it, because results follow creation
        // order and not distance.
        foreach (var (radius, expected) in cases)
        {
            World.OverlapSphere(Vector3.Zero, radius, _found);
            Assert.Equal(expected, Names());
        }
    }

    [Fact]
    public void A_turned_box_overlaps_by_its_true_shape_not_its_bounding_box()
    {
        // A box of half size 1 turned 45° about Y reaches √2 ≈ 1.414 along X and Z, but not into the
        // corners of its bounding box; unturned it reaches 1 everywhere. Spheres are tested exactly,
        // boxes through the support-map overlap test.
        Sphere("turned-sphere", new Vector3(1.3f, 0f, 0f), radius: 0.1f);
        Box("turned-box", new Vector3(0f, 0f, 1.35f), new Vector3(0.1f, 0.1f, 0.1f));
        Sphere("square-sphere", new Vector3(0.95f, 0f, 0.95f), radius: 0.02f);
        Box("square-box", new Vector3(-0.95f, 0.5f, -0.95f), new Vector3(0.04f, 0.04f, 0.04f));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        // OverlapBox takes half extents, unlike the full sizes given to Box. The turned box covers
        // |x| + |z| ≤ √2, which takes in the pieces at 1.3 and 1.35 on the axes but not those at
        // (0.95, 0.95), where the sum is 1.9.
        World.OverlapBox(Vector3.Zero, new Vector3(1f), turn, _found);
        Assert.Equal(["turned-sphere", "turned-box"], Names());
        World.OverlapBox(Vector3.Zero, new Vector3(1f), Quaternion.Identity, _found);
        Assert.Equal(["square-sphere", "square-box"], Names());
        // The small pieces begin at 0.95 − 0.02 = 0.93, just outside a half size of 0.9, so a near
        // miss must not count.
        World.OverlapBox(Vector3.Zero, new Vector3(0.9f, 1f, 0.9f), Quaternion.Identity, _found);
        Assert.Empty(_found);
    }

    [Fact]
    public void Closest_points_lie_on_the_surface_or_are_the_point_itself_inside()
    {
        var box = Box("box", new Vector3(0f, 0f, 0f), new Vector3(2f, 2f, 2f));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var ball = Sphere("ball", new Vector3(10f, 0f, 0f), radius: 2f);
        // Left at its default shape, which the expected values rely on: upright, radius 0.5 (side
        // at x = 20.5) and height 2 (top at y = 1). Changing those defaults breaks these cases.
        var capsule = new SceneObject("capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(20f, 0f, 0f);
        var floor = Floor(size: 4f);
        floor.Transform.Position = new Vector3(0f, -10f, 0f);

        (Collider C, Vector3 Point, Vector3 Expected)[] cases =
        [
            (box, new(5f, 0f, 0f), new(MathF.Sqrt(2f), 0f, 0f)),
            (box, new(0.2f, 0.3f, 0f), new(0.2f, 0.3f, 0f)),
            (ball, new(10f, 5f, 0f), new(10f, 2f, 0f)),
            (ball, new(10.5f, 0.5f, 0f), new(10.5f, 0.5f, 0f)),
            (capsule, new(23f, 0.2f, 0f), new(20.5f, 0.2f, 0f)),
            (capsule, new(20f, 5f, 0f), new(20f, 1f, 0f)),
            (floor, new(1f, -7f, 1f), new(1f, -10f, 1f)),
            (floor, new(5f, -10f, 0f), new(2f, -10f, 0f)),
        ];
        // Each shape gets two points. The solid box and ball return a point inside them unchanged;
        // the floor answers with its plane when the point is above it, and with its rim at x = 2
        // when the point is past the edge.
        foreach (var (c, point, expected) in cases)
        {
            var got = PhysicsQueries.ClosestPoint(c, point);
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{c.Name} from {point}: {got}, expected {expected}");
        }

        // Off the world (disabled), a collider still answers from its transform.
        ball.Enabled = false;
        Assert.True(Vector3.Distance(new Vector3(12f, 0f, 0f), ball.ClosestPoint(new Vector3(15f, 0f, 0f))) < 1e-4f);
    }

    [Fact]
    public void Queries_see_triggers_but_not_disabled_colliders_or_inactive_objects()
    {
        var trigger = Sphere("trigger", Vector3.Zero, trigger: true);
        var solid = Box("solid", new Vector3(0f, 0f, 0.5f));
        var child = Box("child", new Vector3(0f, 0.5f, 0f), parent: solid.Transform);
        World.OverlapSphere(Vector3.Zero, 1f, _found);
        Assert.Equal(["trigger", "solid", "child"], Names());

        // Two ways of going unseen: the first switches off only the component, which leaves the
        // child object active, so the child is deactivated on its own.
        solid.Enabled = false;
        child.SceneObject.SetActive(false);
        World.OverlapSphere(Vector3.Zero, 1f, _found);
        Assert.Equal(["trigger"], Names());
        // The trigger's surface is 4.5 away, so 4.4 falls short of it. The solid box's face at z =
        // 1 would be hit at 4 if it were still seen.
        Assert.False(World.Raycast(new Vector3(0f, 0f, 5f), -Vector3.UnitZ, out var hit, 4.4f));
        Assert.True(World.Raycast(new Vector3(0f, 0f, 5f), -Vector3.UnitZ, out hit));
        Assert.Equal("trigger", hit.Collider.Name);

        // Both are back for the very next query, with no step in between.
        solid.Enabled = true;
        child.SceneObject.SetActive(true);
        World.OverlapBox(Vector3.Zero, new Vector3(1f), Quaternion.Identity, _found);
        Assert.Equal(["trigger", "solid", "child"], Names());
    }

    [Fact]
    public void Overlaps_list_colliders_in_creation_order_whatever_their_place()
    {
        var names = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            // Scattered so that the broad phase's own order is unlikely to match.
            var p = new Vector3(MathF.Sin(i * 2.3f) * 3f, MathF.Cos(i * 1.7f) * 3f, (i * 7 % 5) - 2f);
            Sphere($"s{i:00}", p, radius: 0.2f);
            names.Add($"s{i:00}");
        }
        // No centre is further than √(9 + 9 + 4) ≈ 4.7 from the origin, so all twenty are inside
        // both shapes and only the order is at stake.
        World.OverlapSphere(Vector3.Zero, 10f, _found);
        Assert.Equal(names, Names());
        World.OverlapBox(Vector3.Zero, new Vector3(10f), Quaternion.Identity, _found);
        Assert.Equal(names, Names());
    }

    [Fact]
    public void Queries_see_static_colliders_where_the_last_step_or_a_sync_put_them()
    {
        var box = Box("box", Vector3.Zero);
        Step();
        box.Transform.Position = new Vector3(0f, 0f, 10f);
        // The transform has moved but the world has not been told, so the box is still found at
        // its old place.
        Assert.Equal(1, World.OverlapSphere(Vector3.Zero, 1f, _found));
        // Brings the world up to date without advancing the simulation; the step further down does
        // the same as part of its work.
        PhysicsQueries.SyncTransforms();
        Assert.Equal(0, World.OverlapSphere(Vector3.Zero, 1f, _found));
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(0f, 0f, 10f), 1f, _found));
        box.Transform.Position = new Vector3(0f, 0f, 20f);
        Step();
        Assert.Equal(1, PhysicsQueries.OverlapSphere(new Vector3(0f, 0f, 20f), 1f, _found));
    }

    [Fact]
    public void A_scene_without_colliders_has_no_world_and_queries_find_nothing()
    {
        // A leftover entry, to show that the overlap empties the list even when there is no world
        // to search.
        _found.Add(null!);
        Assert.Null(PhysicsWorld.Active);
        // Asked through PhysicsQueries because World would be null here.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitY, out _));
        Assert.Equal(0, PhysicsQueries.OverlapSphere(Vector3.Zero, 5f, _found));
        Assert.Empty(_found);
        // An object without a collider must not bring a world into being.
        _ = new SceneObject("empty");
        Assert.Null(SceneManager.ActiveScene.Physics);
    }

    /// <summary>
    /// Keeps the order of _found, so comparing the result checks both membership and order.
    /// </summary>
    private List<string> Names()
    {
        var names = new List<string>();
        foreach (var c in _found)
            names.Add(c.Name);
        return names;
    }
}
