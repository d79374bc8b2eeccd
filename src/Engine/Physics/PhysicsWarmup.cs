// PhysicsWarmup: a small throwaway world that runs the physics library through the kinds of work a level
// gives it (boxes, capsules and spheres, bare and offset, on a triangle floor and on each other, a
// kinematic capsule walking through them, ragdoll joints, sleeping, removal, ray casts), so that its code
// is compiled before play meets it (see CodeWarmup).
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace SiegeTide.Engine.Physics;

public static class PhysicsWarmup
{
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
