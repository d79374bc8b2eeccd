// ArmyPhysicsBenchmarks: the per-step physics cost of a full army. Parked: 500 walking soldiers, each a
// kinematic root with a capsule and 8 kinematic ragdoll pieces whose colliders are off (5 000 parked
// bodies). Reach: 500 walking soldiers, each a kinematic root with a capsule and a child trigger box ahead
// of it, around a static castle box; ReachWithoutTriggers is the same with the trigger boxes disabled,
// so the difference between the two is the trigger cost. Sleeping: 500 dead ragdolls of 8 jointed pieces that fell on a
// static ground and went to sleep. Each benchmark moves the walkers and takes one 1/60 s step; its
// Allocated column is the bytes allocated per step (the goal is 0).
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Bench;

[MemoryDiagnoser]
public class ArmyPhysicsBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int Soldiers = 500;

    private readonly Transform[] _walkers = new Transform[Soldiers];
    private readonly Vector3[] _centres = new Vector3[Soldiers];
    private PhysicsWorld _world = null!;
    private float _time;

    public enum Army
    {
        Parked,
        Reach,
        ReachWithoutTriggers,
        Sleeping,
    }

    [Params(Army.Parked, Army.Reach, Army.ReachWithoutTriggers, Army.Sleeping)]
    public Army Scene { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var castle = new SceneObject("castle") { Tag = "Enemy" };
        castle.Transform.Position = new Vector3(0f, 3f, 0f);
        castle.AddComponent<BoxCollider>().Size = new Vector3(12f, 6f, 12f);
        for (var i = 0; i < Soldiers; i++)
        {
            // A ring of walkers around the castle, some of whose reach boxes touch its walls.
            var angle = i * (MathF.Tau / Soldiers);
            var radius = 8f + (i % 10) * 1.2f;
            _centres[i] = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            if (Scene == Army.Sleeping)
                DeadRagdoll(i, _centres[i] + new Vector3(0f, 1f + (i % 3) * 0.3f, 0f));
            else
                _walkers[i] = Soldier(i, _centres[i], Scene == Army.Parked).Transform;
        }
        _world = PhysicsWorld.Active!;
        // Let everything settle (the ragdolls fall and sleep) so the step measured is the steady one.
        for (var i = 0; i < (Scene == Army.Sleeping ? 600 : 120); i++)
            Step();
    }

    [Benchmark]
    public void Step()
    {
        _time += Dt;
        if (Scene != Army.Sleeping)
        {
            for (var i = 0; i < Soldiers; i++)
            {
                var a = _time * 0.5f + i;
                _walkers[i].Position = _centres[i] + new Vector3(MathF.Cos(a) * 0.8f, 0f, MathF.Sin(a) * 0.8f);
            }
        }
        _world.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    private SceneObject Soldier(int i, Vector3 at, bool pieces)
    {
        var root = new SceneObject($"soldier {i}") { Layer = 6 };
        root.Transform.Position = at;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var reach = new SceneObject("reach", root.Transform);
        reach.Transform.LocalPosition = new Vector3(0f, 0.8f, 0.8f);
        var box = reach.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1f, 0.6f);
        box.IsTrigger = true;
        box.Enabled = Scene != Army.ReachWithoutTriggers;
        if (pieces)
            Ragdoll(root.Transform, Vector3.Zero, kinematic: true);
        return root;
    }

    private static void DeadRagdoll(int i, Vector3 at)
    {
        var root = new SceneObject($"dead {i}");
        root.Transform.Position = at;
        Ragdoll(root.Transform, Vector3.Zero, kinematic: false);
    }

    /// <summary>Eight pieces (hips, chest, head, two arms, two legs, a helmet) joined to their parent piece.</summary>
    internal static void Ragdoll(Transform parent, Vector3 at, bool kinematic)
    {
        var hips = Piece("hips", parent, at + new Vector3(0f, 0.9f, 0f), new Vector3(0.35f, 0.2f, 0.2f), null, kinematic);
        var chest = Piece("chest", hips.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.4f, 0.22f), hips, kinematic);
        var head = Piece("head", chest.Transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.22f, 0.22f, 0.22f), chest, kinematic);
        Piece("arm L", chest.Transform, new Vector3(-0.3f, 0.05f, 0f), new Vector3(0.12f, 0.45f, 0.12f), chest, kinematic);
        Piece("arm R", chest.Transform, new Vector3(0.3f, 0.05f, 0f), new Vector3(0.12f, 0.45f, 0.12f), chest, kinematic);
        Piece("leg L", hips.Transform, new Vector3(-0.1f, -0.45f, 0f), new Vector3(0.14f, 0.6f, 0.14f), hips, kinematic);
        Piece("leg R", hips.Transform, new Vector3(0.1f, -0.45f, 0f), new Vector3(0.14f, 0.6f, 0.14f), hips, kinematic);
        Piece("helmet", head.Transform, new Vector3(0f, 0.15f, 0f), new Vector3(0.25f, 0.1f, 0.25f), head, kinematic);
    }

    private static Rigidbody Piece(string name, Transform parent, Vector3 local, Vector3 size, Rigidbody? joinedTo, bool kinematic)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = local;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Enabled = !kinematic;
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        if (joinedTo != null)
        {
            var joint = obj.AddComponent<RagdollJoint>();
            joint.ConnectedBody = joinedTo;
            joint.Anchor = new Vector3(0f, local.Y > 0f ? -size.Y * 0.5f : size.Y * 0.5f, 0f);
            joint.Axis = Vector3.UnitY;
            joint.SwingLimit = 40f;
            joint.TwistMin = -20f;
            joint.TwistMax = 20f;
        }
        return rb;
    }
}
