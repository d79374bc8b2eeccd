// PhysicsWorld and scene loads: objects that survive loads take part in the active scene's world, so at
// each load their rigid bodies, colliders and joints leave the old world (which then goes, once nothing
// else of it is left) and join the new scene's, keeping the velocity of a body in flight.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly List<Rigidbody> _survivingBodies = [];
    private static readonly List<Collider> _survivingColliders = [];
    private static readonly List<RagdollJoint> _survivingJoints = [];
    private static readonly List<(Vector3 Linear, Vector3 Angular)> _survivingMotion = [];

    /// <summary>Moves every physics component of the survivors in <paramref name="persistent"/> into the world of <paramref name="scene"/>.</summary>
    internal static void MoveSurvivors(Scene persistent, Scene scene)
    {
        _survivingBodies.Clear();
        _survivingColliders.Clear();
        _survivingJoints.Clear();
        _survivingMotion.Clear();
        foreach (var root in persistent.RootObjects)
        {
            root.GetComponentsInChildren(_survivingBodies);
            root.GetComponentsInChildren(_survivingColliders);
            root.GetComponentsInChildren(_survivingJoints);
        }
        if (_survivingBodies.Count + _survivingColliders.Count + _survivingJoints.Count == 0)
            return;
        // Out of the old world first (making the new one may dispose it). Colliders go before their bodies,
        // so that a rigid body leaving does not hand them to the old world as static ones.
        foreach (var c in _survivingColliders)
            c.World?.RemoveCollider(c);
        foreach (var rb in _survivingBodies)
        {
            _survivingMotion.Add((rb.Velocity, rb.AngularVelocity));
            rb.World?.RemoveRigidbody(rb);
        }
        var target = Of(scene);
        for (var i = 0; i < _survivingBodies.Count; i++)
        {
            var rb = _survivingBodies[i];
            if (!rb.IsLive)
                continue;
            target.AddRigidbody(rb);
            if (!rb.IsKinematic)
            {
                rb.Velocity = _survivingMotion[i].Linear;
                rb.AngularVelocity = _survivingMotion[i].Angular;
            }
        }
        foreach (var c in _survivingColliders)
        {
            if (c.IsLive)
                target.AddCollider(c);
        }
        foreach (var joint in _survivingJoints)
        {
            if (joint.IsLive)
                joint.MoveTo(target);
        }
        _survivingBodies.Clear();
        _survivingColliders.Clear();
        _survivingJoints.Clear();
        _survivingMotion.Clear();
    }
}
