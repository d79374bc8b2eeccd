// SteadyAllocationTests: physics paths the game hits every step must not allocate once warmed up.
// Measured on the test thread (the world steps single-threaded), after a warm-up that lets lists and
// caches reach their size.
using System.Numerics;
using System.Runtime;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class SteadyAllocationTests : PhysicsTest
{
    [Fact]
    public void Bodies_that_shrink_or_grow_every_step_allocate_nothing_per_step()
    {
        // Freed wall chunks shrink after a hit; a flying crate grows: their shapes follow the scale each step.
        Floor();
        var box = Box("chunk", new Vector3(0f, 2f, 0f), body: true);
        var ball = Sphere("ball", new Vector3(3f, 2f, 0f), body: true);
        var scale = 1f;
        void Resize()
        {
            scale = scale > 0.3f ? scale - 0.005f : 1f;
            box.Transform.LocalScale = new Vector3(scale);
            ball.Transform.LocalScale = new Vector3(1.3f - scale);
        }
        for (var i = 0; i < 120; i++)
        {
            Resize();
            Step();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Resize();
            Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The shapes really followed: a ray from above meets the box at its current half height.
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(10f - (box.Transform.Position.Y + 0.5f * scale), hit.Distance, 2);
    }

    [Fact]
    public void A_body_landing_for_the_first_time_finds_room_for_its_contacts()
    {
        // Jitter2 lists each body's contacts in a set of its own, which grew in the step at a body's first
        // contacts (a ragdoll piece or a chunk hitting the ground) and at the ground's next ones. Bodies the
        // world makes have that room from the start: landing, neither the box's set nor the floor's grows.
        // (Measured on the sets themselves: the bytes of the step also carry the runtime's own first-use
        // caches, which depend on what ran before in the process.)
        var floor = Floor();
        var boxes = new BoxCollider[3];
        for (var i = 0; i < boxes.Length; i++)
            boxes[i] = Box("box", new Vector3(3f * i - 3f, 2f + i, 0f), body: true);
        Step();
        var floorBody = floor.Body!.Jitter;
        var floorRoom = ContactRoom.Capacity(floorBody);
        var room = new int[boxes.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            room[i] = ContactRoom.Capacity(boxes[i].Body!.Jitter);
            Assert.True(room[i] >= ContactRoom.PerBody, $"box {i} has room for {room[i]}");
        }
        Step(150);
        for (var i = 0; i < boxes.Length; i++)
        {
            var jitter = boxes[i].Body!.Jitter;
            Assert.True(boxes[i].Transform.Position.Y < 0.6f, $"box {i} stands at {boxes[i].Transform.Position.Y}");
            Assert.True(jitter.Contacts.Count > 0, $"box {i} touches nothing");
            Assert.Equal(room[i], ContactRoom.Capacity(jitter));
        }
        Assert.True(floorBody.Contacts.Count >= boxes.Length);
        Assert.Equal(floorRoom, ContactRoom.Capacity(floorBody));
    }

    [Fact]
    public void A_static_offset_box_punched_in_scale_allocates_nothing_per_step_and_keeps_its_shape()
    {
        // A tower: a static box standing on its foot (its centre above the object), scaled by a hit's punch.
        var tower = Box("tower", Vector3.Zero, new Vector3(1f, 2f, 1f));
        tower.Center = new Vector3(0f, 1f, 0f);
        var scale = 1f;
        void Punch()
        {
            scale = scale < 1.3f ? scale + 0.01f : 1f;
            tower.Transform.LocalScale = new Vector3(scale);
        }
        for (var i = 0; i < 60; i++)
        {
            Punch();
            Step();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            Punch();
            Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The box grew about its foot: its top is at twice the scale, and it is as wide as the scale.
        Assert.True(World.Raycast(new Vector3(4f, 2f * scale - 0.01f, 0f), -Vector3.UnitX, out var hit));
        Assert.Same(tower.SceneObject, hit.SceneObject);
        Assert.Equal(4f - 0.5f * scale, hit.Distance, 2);
        Assert.False(World.Raycast(new Vector3(4f, 2f * scale + 0.01f, 0f), -Vector3.UnitX, out _));
    }
}

public sealed class PooledPieceAllocationTests : PhysicsTest
{
    [Fact]
    public void A_prewarmed_piece_comes_to_life_falls_as_a_new_one_and_goes_back_without_allocating()
    {
        // A ragdoll piece as the pool keeps it: kinematic, its collider off (so parked while it is out).
        var size = new Vector3(0.4f, 0.8f, 0.4f);
        var centre = new Vector3(0f, 0.1f, 0f);
        var template = SceneManager.ActiveScene.CreateTemplate("piece");
        var templateBox = template.AddComponent<BoxCollider>();
        templateBox.Size = size;
        templateBox.Center = centre;
        templateBox.Enabled = false;
        template.AddComponent<Rigidbody>().IsKinematic = true;
        var pool = ObjectPool.Current;
        pool.Prewarm(template, 2);

        // Spawned as a soldier's piece is, then brought to life as at its death.
        static SceneObject Die(SceneObject copy)
        {
            copy.GetComponent<BoxCollider>()!.Enabled = true;
            copy.GetComponent<Rigidbody>()!.IsKinematic = false;
            return copy;
        }
        SceneObject Live(Vector3 at) => Die(pool.Spawn(template, at, Quaternion.Identity));

        // Its first life, beside the same piece made from nothing: the body and shapes made ahead of play
        // behave as new ones, to the last digit.
        var first = Live(new Vector3(0f, 50f, 0f));
        var fresh = Box("fresh", new Vector3(5f, 50f, 0f), size);
        fresh.Center = centre;
        fresh.SceneObject.AddComponent<Rigidbody>();
        Step(30);
        var firstFell = first.Transform.Position.Y;
        Assert.True(firstFell < 49.5f, $"fell to {firstFell}");
        Assert.Equal(fresh.Transform.Position.Y, firstFell);
        pool.Despawn(first);
        Step();

        // A second life of that copy: its kept body and shapes come back (and the physics library's own
        // pools of islands and search lists reach their size).
        var again = Live(new Vector3(-5f, 50f, 0f));
        Step(30);
        var againFell = again.Transform.Position.Y;
        pool.Despawn(again);
        Step();

        // The other copy's first death, on what the pool made for it: nothing is made, from the moment it
        // comes to life until it is back in the pool. (Its spawn is the pool's and the lifecycle's.)
        var second = pool.Spawn(template, new Vector3(5f, 50f, 5f), Quaternion.Identity);
        Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Die(second);
        Step(30);
        pool.Despawn(second);
        Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The body taken back fell as the first one did.
        Assert.Equal(firstFell, againFell);
    }

    [Fact]
    public void A_prewarmed_ragdolls_death_makes_nothing()
    {
        var template = Ragdoll();
        Floor();
        var pool = ObjectPool.Current;
        pool.Prewarm(template, 2);
        var first = pool.Spawn(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var second = pool.Spawn(template, new Vector3(5f, 3f, 0f), Quaternion.Identity);
        var bodies = new List<Rigidbody>(8);
        var joints = new List<RagdollJoint>(8);
        Step();

        // The runtime's per-type caches hang by weak handles: a collection between the two deaths drops
        // them, and the second would make again what the first one made. None runs from here to the end.
        Assert.True(GC.TryStartNoGCRegion(16L << 20), "no room to measure without a collection");
        try
        {
            MeasureSecondDeath(first, second, pool, bodies, joints);
        }
        finally
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                GC.EndNoGCRegion();
        }
    }

    private void MeasureSecondDeath(SceneObject first, SceneObject second, ObjectPool pool, List<Rigidbody> bodies, List<RagdollJoint> joints)
    {
        // The first copy's death and return: the physics library's own pools and scratch reach their size.
        Die(first, bodies);
        Step(30);
        pool.Despawn(first);
        Step();

        // The other copy's first death, on the bodies and the switched-off constraints the pool kept for it.
        second.GetComponentsInChildren(joints);
        Assert.All(joints, j => Assert.False(j.IsActive));
        var before = GC.GetAllocatedBytesForCurrentThread();
        Die(second, bodies);
        Step(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(joints, j => Assert.True(j.IsActive));
        Assert.Equal(0, allocated);
        // The joints hold: the arms stay at the torso's sides.
        foreach (var rb in bodies)
            Assert.True(Vector3.Distance(rb.Transform.Position, second.Transform.Position) < 0.9f);
    }

    [Fact]
    public void A_pooled_ragdolls_kept_bodies_wait_asleep_as_one_island()
    {
        var template = Ragdoll();
        Floor();
        var pool = ObjectPool.Current;
        pool.Prewarm(template, 2);
        var copy = pool.Spawn(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        pool.Despawn(copy);
        var bodies = new List<Rigidbody>(4);
        copy.GetComponentsInChildren(bodies, includeInactive: true);
        var heights = bodies.ConvertAll(rb => rb.SpareBody!.Jitter.Position.Y);
        // A spawn and a return stir the kept bodies; they settle again as any resting island does.
        Step(120);

        var island = bodies[0].SpareBody!.Jitter.Island;
        for (var i = 0; i < bodies.Count; i++)
        {
            var jitter = bodies[i].SpareBody!.Jitter;
            // Joined by the switched-off constraints, asleep, out of gravity's reach and shapeless: a
            // waiting ragdoll neither falls nor costs the step anything.
            Assert.Same(island, jitter.Island);
            Assert.False(jitter.IsActive);
            Assert.False(jitter.AffectedByGravity);
            Assert.Empty(jitter.Shapes);
            Assert.Equal(heights[i], jitter.Position.Y);
        }
        Assert.Equal(bodies.Count, island.Bodies.Count);
    }

    [Theory]
    // Dies at once; goes back to the pool before its death and dies in its next life.
    [InlineData(false)]
    [InlineData(true)]
    public void A_prewarmed_ragdolls_arms_hang_as_ones_built_at_the_death(bool despawnedFirst)
    {
        var template = Ragdoll();
        Floor(size: 60f, cells: 12);
        var pool = ObjectPool.Current;
        pool.Prewarm(template, 1);
        var at = new Vector3(0f, 3f, 0f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var copy = pool.Spawn(template, at, turn);
        var fresh = Component.Instantiate(template, at + Apart, turn);
        Step();
        if (despawnedFirst)
        {
            pool.Despawn(copy);
            Step();
            Assert.Same(copy, pool.Spawn(template, at, turn));
            Step();
        }
        var joints = new List<RagdollJoint>(4);
        copy.GetComponentsInChildren(joints);
        // Back from the pool or not, the copy still has the constraints made at load, switched off.
        Assert.All(joints, j => Assert.True(j.HoldsKept && !j.IsActive));
        // The torso stays held (kinematic) and the arms drop: they swing down about their sockets until
        // the cones stop them, with no contact to make the two runs part ways.
        var kept = new List<Rigidbody>(4);
        var built = new List<Rigidbody>(4);
        Die(copy, kept);
        Die(fresh, built);
        kept[0].IsKinematic = true;
        built[0].IsKinematic = true;
        Step(90);

        Assert.All(joints, j => Assert.True(j.IsActive && !j.HoldsKept));
        // The kept arms hang as the ones whose joints were made at the death (to the rounding of standing
        // elsewhere): a joint measured off its rest pose, or left switched off, puts an arm centimetres or
        // metres away.
        for (var i = 0; i < kept.Count; i++)
        {
            Assert.True(Vector3.Distance(built[i].Transform.Position - Apart, kept[i].Transform.Position) < 1e-3f, $"piece {i} lies elsewhere: {built[i].Transform.Position - Apart} against {kept[i].Transform.Position}");
            Assert.True(MathF.Abs(Quaternion.Dot(built[i].Transform.Rotation, kept[i].Transform.Rotation)) > 0.99999f, $"piece {i} turned otherwise");
        }
        Assert.True(kept[1].Transform.Position.Y < at.Y - 0.1f, "the arm swung down");
    }

    private const float ApartX = 20f;
    private static Vector3 Apart => new(ApartX, 0f, 0f);

    // A torso with two arms, as the pool keeps a soldier's pieces: kinematic, colliders off.
    private static SceneObject Ragdoll()
    {
        var template = SceneManager.ActiveScene.CreateTemplate("ragdoll");
        Piece(template);
        var torso = template.GetComponent<Rigidbody>()!;
        for (var side = -1; side <= 1; side += 2)
        {
            var arm = new SceneObject("arm", template.Transform);
            arm.Transform.LocalPosition = new Vector3(0.6f * side, 0f, 0f);
            Piece(arm);
            var joint = arm.AddComponent<RagdollJoint>();
            joint.ConnectedBody = torso;
            joint.Anchor = new Vector3(-0.3f * side, 0f, 0f);
        }
        return template;
    }

    [Theory]
    // A crate's board thrown while the crate was a hair short of full size; a piece at half its size; a
    // box whose centre sits off its body (moved up with the body's scale); a turned box (only a rebuild).
    [InlineData(0.9998f, 0f, 0f, true)]
    [InlineData(0.5f, 0f, 0f, true)]
    [InlineData(0.8f, 0.25f, 0f, true)]
    [InlineData(1f, 0f, 30f, false)]
    public void A_prewarmed_piece_that_comes_to_life_at_another_size_resizes_its_kept_shape(float scale, float centreY, float turn, bool kept)
    {
        var size = new Vector3(1.4f, 1.4f, 0.12f);
        var template = SceneManager.ActiveScene.CreateTemplate("board holder");
        var board = new SceneObject("board", template.Transform);
        board.AddComponent<Rigidbody>().IsKinematic = true;
        var face = new SceneObject("face", board.Transform);
        var box = face.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, centreY, 0f);
        box.Enabled = false;
        var pool = ObjectPool.Current;
        pool.Prewarm(template, 1);
        var copy = pool.Spawn(template, new Vector3(0f, 20f, 0f), Quaternion.Identity);
        var collider = copy.GetComponentInChildren<BoxCollider>(includeInactive: true)!;
        var made = Assert.Single(collider.SpareShapes);

        copy.Transform.LocalScale = new Vector3(scale);
        collider.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        collider.Enabled = true;
        World.SyncTransforms();

        var shape = Assert.Single(collider.Shapes);
        Assert.Equal(kept, ReferenceEquals(made, shape));
        // Kept or built, the box stands at its new size and place: a ray down the middle meets its top.
        var top = 20f + scale * (centreY + size.Y / 2f);
        Assert.True(World.Raycast(new Vector3(0f, top + 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
    }

    private static void Piece(SceneObject obj)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f);
        box.Enabled = false;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
    }

    private static void Die(SceneObject copy, List<Rigidbody> bodies)
    {
        bodies.Clear();
        copy.GetComponentsInChildren(bodies);
        foreach (var rb in bodies)
        {
            rb.GetComponent<BoxCollider>()!.Enabled = true;
            rb.IsKinematic = false;
        }
    }
}

public sealed class ReturningColliderAllocationTests : PhysicsTest
{
    [Fact]
    public void Static_colliders_leaving_together_and_coming_back_elsewhere_allocate_nothing()
    {
        // A level's statics: towers that go for good when they break, gates built at the load, hidden
        // until the deploy stage and shown again. Six leave in one step, then the gates come back, moved
        // while they were off. First, rubble that went the same way before them pays the runtime's and the
        // physics library's first-use costs (the broad phase's list of free nodes grows to its size).
        var rubble = new BoxCollider[8];
        for (var i = 0; i < rubble.Length; i++)
            rubble[i] = Box("rubble", new Vector3(3f * i, 0f, -10f));
        Step();
        foreach (var c in rubble)
            c.Enabled = false;
        Step();
        rubble[0].Enabled = true;
        Step();
        rubble[0].Enabled = false;
        Step();
        var statics = new BoxCollider[6];
        for (var i = 0; i < statics.Length; i++)
            statics[i] = Box(i < 2 ? "gate" : "tower", new Vector3(3f * i, 0f, 0f));
        Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in statics)
            c.Enabled = false;
        Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));

        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2; i++)
        {
            statics[i].Transform.Position = new Vector3(3f * i, 0f, 10f);
            statics[i].Enabled = true;
        }
        Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Back as new bodies: where they were moved to, each its own, and nowhere else.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(World.Raycast(new Vector3(3f * i, 5f, 10f), -Vector3.UnitY, out var hit), $"gate {i}");
            Assert.Same(statics[i], hit.Collider);
            Assert.Equal(4.5f, hit.Distance, 3);
            Assert.False(World.Raycast(new Vector3(3f * i, 5f, 0f), -Vector3.UnitY, out _));
        }
        // A body that falls onto a returned gate stands on it.
        var ball = Sphere("ball", new Vector3(0f, 3f, 10f), body: true);
        Step(90);
        Assert.Equal(1f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void Pooled_triggers_waking_in_play_find_room_in_the_worlds_trigger_list()
    {
        // Soldiers as the pool keeps them: a kinematic body with a reach volume, switched on once landed.
        var template = SceneManager.ActiveScene.CreateTemplate("soldier");
        template.AddComponent<Rigidbody>().IsKinematic = true;
        var reach = new SceneObject("reach", template.Transform);
        reach.Transform.LocalPosition = new Vector3(0.8f, 1f, 0f);
        var box = reach.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f);
        box.IsTrigger = true;
        box.Enabled = false;
        const int count = 40;
        var pool = ObjectPool.Current;
        pool.Prewarm(template, count);
        // As the spawner does at the load: room for the pool's bodies in the world's lists of bodies.
        World.Reserve(count, 0);
        var reaches = new BoxCollider[count];
        for (var i = 0; i < count; i++)
        {
            var copy = pool.Spawn(template, new Vector3(2f * i, 0f, 0f), Quaternion.Identity);
            reaches[i] = copy.GetComponentInChildren<BoxCollider>(includeInactive: true)!;
        }
        // The first two land: the runtime's and the physics library's first-use costs are paid.
        reaches[0].Enabled = true;
        reaches[1].Enabled = true;
        Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 2; i < count; i++)
            reaches[i].Enabled = true;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Awake as triggers: the first soldier's reach meets a ball put inside it.
        var recorder = reaches[0].SceneObject.AddComponent<Recorder>();
        _ = Sphere("ball", new Vector3(0.8f, 1f, 0f), radius: 0.1f, body: true, kinematic: true);
        Step();
        Assert.Contains("trigger-enter ball", recorder.Events);
    }
}
