// PhysicsWorld step: one fixed step of game time. Order: the pre-step sync (kinematic bodies take
// their transforms), the Jitter2 step (single-threaded), dynamic bodies write their poses back (with the
// angular speed limit applied), then the trigger pass and the collision scan, then the contact events
// in their stable order. Nothing here allocates once the lists have grown.
// Ragdoll pieces (bodies held by a joint) settle: once slower than SettleSpeed and SettleSpin they are
// damped towards rest through Jitter2's damping (which, unlike setting a velocity, never wakes a body),
// so a dead soldier stops creeping and its island goes to sleep within a few seconds.
using System.Numerics;
using SiegeTide.Engine.Diagnostics;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float SettleSpeed = 1f;
    private const float SettleSpin = 2f;

    // The damping of a settling piece, per second.
    private const float SettleDamping = 4f;

    public void Step(float deltaTime)
    {
        if (IsDisposed || !(deltaTime > 0f))
            return;
        // The parked bodies' pass begun in the sync runs beside the Jitter2 step and ends after it.
        try
        {
            FrameProfiler.Begin(ProfileStep.PhysicsSync);
            Sync(deltaTime);
            FrameProfiler.End(ProfileStep.PhysicsSync);
            FrameProfiler.Begin(ProfileStep.PhysicsStep);
            _lastStepDt = deltaTime;
            // The trigger pass takes its candidates from the pairs the tree offers during the step: every
            // pair it held when the step began (its contact detection walks them all) and every pair it
            // added when it moved the proxies at the end, so the pass needs no walk of its own.
            _treePairs.Clear();
            _capturing = true;
            _world.Step(deltaTime, multiThread: false);
        }
        finally
        {
            _capturing = false;
            EndParkedTracking();
        }
        StepCount++;
        WriteBack();
        FrameProfiler.End(ProfileStep.PhysicsStep);
        FrameProfiler.Begin(ProfileStep.Contacts);
        FindTriggerPairs(deltaTime);
        FindCollisionPairs();
        Dispatch();
        FrameProfiler.End(ProfileStep.Contacts);
    }

    private void WriteBack()
    {
        foreach (var body in _rigidBodies)
        {
            if (!body.IsDynamic)
                continue;
            var rb = body.Owner!;
            var jitter = body.Jitter;
            var max = rb.MaxAngularVelocity;
            var w = (Vector3)jitter.AngularVelocity;
            if (w.LengthSquared() > max * max)
                jitter.AngularVelocity = w * (max / w.Length());
            if (rb.BuiltJoints > 0 && jitter.IsActive)
                Settle(body, rb, w);
            Vector3 pos = jitter.Position;
            Quaternion rot = jitter.Orientation;
            if (rb.HasWritten && pos == body.LastPosition && rot == body.LastRotation)
                continue; // asleep or still: the transform already shows this pose
            var t = body.Frame;
            t.SetPositionAndRotation(pos - Vector3.Transform(body.Com, rot), rot);
            body.LastPosition = pos;
            body.LastRotation = rot;
            rb.WrittenLocalPosition = t.LocalPosition;
            rb.WrittenLocalRotation = t.LocalRotation;
            rb.WrittenParent = t.Parent;
            rb.HasWritten = true;
        }
    }

    private void Settle(PhysicsBody body, Rigidbody rb, Vector3 w)
    {
        var jitter = body.Jitter;
        var slow = ((Vector3)jitter.Velocity).LengthSquared() < SettleSpeed * SettleSpeed && w.LengthSquared() < SettleSpin * SettleSpin;
        if (slow == body.Settling)
            return;
        body.Settling = slow;
        if (slow)
        {
            var d = 1f - 1f / (1f + SettleDamping * _lastStepDt);
            var (linear, angular) = jitter.Damping;
            jitter.Damping = (MathF.Max(linear, d), MathF.Max(angular, d));
        }
        else
        {
            ApplySettings(rb);
        }
    }
}
