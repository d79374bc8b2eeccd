// PhysicsWarmup: the physics library's code compiled before play needs it. The runtime compiles a method
// the first time it runs, and the library's collision and solver paths are large (several compile with
// full optimisation at once): a level met them for the first time in the middle of play, the first tower
// that fell cost a 35 ms frame and the first castle more. At start-up a background thread runs a small
// throwaway world through the same kinds of work (boxes, capsules and spheres, bare and offset, on a
// triangle floor and on each other, ragdoll joints, sleeping, removal, ray casts), while the window and
// the first scene's assets load on the main thread.
// The library numbers its bodies, shapes and constraints from one counter for the whole process. So that
// a run numbers its own bodies the same in every process (replays), the game's first world waits until
// the warm-up is done: the warm-up takes the same fixed set of numbers every time, before any other.
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public static class PhysicsWarmup
{
    private static readonly Lock _gate = new();
    private static Thread? _thread;

    /// <summary>Starts the warm-up on a background thread (once per process; later calls do nothing).</summary>
    public static void Start()
    {
        lock (_gate)
        {
            if (_thread != null)
                return;
            _thread = new Thread(RunQuietly) { IsBackground = true, Name = "Physics warm-up", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
        }
    }

    /// <summary>Waits for a started warm-up to finish; returns at once when none was started.</summary>
    public static void Wait()
    {
        Thread? thread;
        lock (_gate)
            thread = _thread;
        thread?.Join();
    }

    private static void RunQuietly()
    {
        try
        {
            Run();
        }
        catch (Exception e)
        {
            // A warm-up that fails costs only the first-use pauses it was meant to save.
            Log.Warning($"Physics warm-up stopped early: {e.Message}");
        }
    }

    /// <summary>
    /// The throwaway world: a fixed script, so it takes the same numbers from the library every time.
    /// Returns the most contacts the world held at once (a warm-up that met nothing warmed nothing).
    /// </summary>
    internal static int Run()
    {
        var world = new World { SolverIterations = (10, 4) };
        world.Gravity = new JVector(0f, -9.81f, 0f);

        // A floor of triangles, as a level's island is made of (both windings: it is met from above either way).
        var vertices = new[] { new JVector(-20f, 0f, -20f), new JVector(20f, 0f, -20f), new JVector(20f, 0f, 20f), new JVector(-20f, 0f, 20f) };
        var mesh = new TriangleMesh(vertices, [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2], ignoreDegenerated: true);
        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        for (var i = 0; i < mesh.Indices.Length; i++)
            floor.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);

        // A small stack and a scatter of every shape kind, bare and offset, dropped on the floor and each other.
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 12; i++)
        {
            var body = world.CreateRigidBody();
            RigidBodyShape shape = (i % 4) switch
            {
                0 => new BoxShape(0.6f),
                1 => new CapsuleShape(0.25f, 0.6f),
                2 => new SphereShape(0.3f),
                _ => new TransformedShape(new BoxShape(0.4f, 0.8f, 0.4f), new JVector(0f, 0.2f, 0f), JMatrix.Identity),
            };
            body.AddShape(shape);
            body.Position = new JVector((i % 3) * 0.5f - 0.5f, 0.6f + i * 0.7f, (i % 2) * 0.3f);
            body.DeactivationTime = TimeSpan.FromSeconds(0.3);
            bodies.Add(body);
        }

        // A moving kinematic capsule walking through them, as a soldier does.
        var walker = world.CreateRigidBody();
        walker.AddShape(new CapsuleShape(0.3f, 1.2f));
        walker.MotionType = MotionType.Kinematic;
        walker.Position = new JVector(-3f, 0.9f, 0f);
        walker.Velocity = new JVector(2f, 0f, 0f);

        // Two pieces joined as a ragdoll's are.
        var a = bodies[0];
        var b = bodies[1];
        world.CreateConstraint<BallSocket>(a, b).Initialize(a.Position);
        world.CreateConstraint<ConeLimit>(a, b).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 40f));
        world.CreateConstraint<TwistAngle>(a, b).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 20f));

        var most = 0;
        for (var step = 0; step < 120; step++)
        {
            world.Step(1f / 60f, multiThread: false);
            most = Math.Max(most, world.RawData.ActiveContacts.Length);
            if (step == 60)
            {
                bodies[^1].ApplyImpulse(new JVector(0f, 4f, 1f));
                world.Remove(bodies[5]);
            }
            if (step % 20 == 0)
                world.DynamicTree.RayCast(new JVector(0f, 10f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
        }
        world.Clear();
        return most;
    }
}
