// PhysicsTest: the base of physics tests: small builders for bodies, colliders and a mesh floor, and a
// component that writes down every contact hook it hears.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Physics;

/// <summary>
/// Builds small scenes in code for the physics tests and logs what a component hears back. The
/// builders create an object, place it, add and shape its collider, and add a Rigidbody last if one
/// is wanted; they hand back the collider, from which a test reaches the object, its transform and
/// any attached body. None of them steps the simulation, so a test decides when its setup meets the
/// world. Recorder goes onto a test's own object and keeps its log in call order.
/// </summary>
public abstract class PhysicsTest : EngineTest
{
    /// <summary>
    /// Read afresh on each use, so it follows the active scene. There is no world until something
    /// needs one, and using this before then throws a null reference.
    /// </summary>
    protected static PhysicsWorld World => PhysicsWorld.Active!;

    /// <summary>
    /// The position is a world position even with a parent, as it is set after parenting. The
    /// kinematic flag only counts when body is true; without a body the collider is static.
    /// </summary>
    protected static BoxCollider Box(string name, Vector3 position, Vector3? size = null, bool body = false, bool kinematic = false, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        if (body)
            obj.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return box;
    }

    /// <summary>A kinematic soldier at <paramref name="at"/> with a 0.4 reach box 0.8 ahead of it (+x) and 1 up.</summary>
    protected static (SceneObject Soldier, BoxCollider Reach) Soldier(Vector3 at)
    {
        var soldier = new SceneObject("soldier");
        soldier.Transform.Position = at;
        soldier.AddComponent<Rigidbody>().IsKinematic = true;
        var reach = new SceneObject("reach", soldier.Transform);
        reach.Transform.LocalPosition = new Vector3(0.8f, 1f, 0f);
        var box = reach.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        box.IsTrigger = true;
        return (soldier, box);
    }

    protected static SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool body = false, bool kinematic = false, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        if (body)
            obj.AddComponent<Rigidbody>().IsKinematic = kinematic;
        return sphere;
    }

    /// <summary>A flat square of quads at height 0 facing up, <paramref name="size"/> across, centred on the origin.</summary>
    protected static MeshCollider Floor(float size = 20f, int cells = 4, string name = "floor")
    {
        var mesh = new Mesh("floor");
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            // The cast to float matters: whole-number division would give 0 for all but the last
            // row and column.
            for (var x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size);
        }
        var triangles = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // The cell's corners: b is one step along x from a, c one row along z, d opposite
                // a. The first cell of a 4-cell floor is 0, 1, 5, 6, split along the diagonal from
                // b to c.
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Clockwise seen from above: the front faces up.
                triangles.AddRange([a, c, b, b, c, d]);
            }
        }
        mesh.Vertices = vertices;
        mesh.Triangles = [.. triangles];
        var collider = new SceneObject(name).AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        return collider;
    }

    protected sealed class Recorder : Component
    {
        public List<string> Events { get; } = [];

        public List<Collision> Collisions { get; } = [];

        public List<(Vector3 Point, Vector3 Normal)> FirstContacts { get; } = [];

        public List<Vector3> RelativeVelocities { get; } = [];

        public Action<Collider>? OnEnter { get; set; }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Events.Add($"collision-enter {collision.Collider.Name}");
            // A collision without contacts still adds a default entry, so FirstContacts and
            // RelativeVelocities keep one entry per enter and share their indices.
            FirstContacts.Add(collision.ContactCount > 0 ? (collision.GetContact(0).Point, collision.GetContact(0).Normal) : default);
            RelativeVelocities.Add(collision.RelativeVelocity);
        }

        protected internal override void OnCollisionExit(Collision collision) => Events.Add($"collision-exit {collision.Collider.Name}");

        protected internal override void OnTriggerEnter(Collider other)
        {
            Events.Add($"trigger-enter {other.Name}");
            // Called after the event is logged, so an action that changes the scene from inside
            // the hook finds its own enter already in Events.
            OnEnter?.Invoke(other);
        }

        protected internal override void OnTriggerStay(Collider other) => Events.Add($"trigger-stay {other.Name}");

        protected internal override void OnTriggerExit(Collider other) => Events.Add($"trigger-exit {other.Name}");
    }
}
