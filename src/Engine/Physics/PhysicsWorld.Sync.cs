// PhysicsWorld before a step: bring the world in line with the scene. Colliders that changed parent
// move to their new body; static colliders follow their transforms; a body whose colliders moved or
// changed size (a scale tween) is rebuilt; kinematic bodies get the velocity that takes them to their
// transform's pose during the step (so they push what they meet); a dynamic body whose transform was
// set from outside is moved there. Each check is a few field compares when nothing changed.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A kinematic body that jumps further than this in one step is placed, not driven there.
    private const float TeleportDistance = 10f;

    // Closer than this a kinematic body counts as arrived (float error after being driven).
    private const float SettleDistance = 1e-5f;

    // Parked bodies per slice of the tracking pass: noting one costs about half a microsecond, so a slice is
    // some 0.03 ms of work, and a raid of hundreds has enough of them to keep every worker busy.
    private const int ParkedGrain = 64;

    // Fewer parked bodies than this (the whole pass under about 0.1 ms, a level's few dozen soldiers) are
    // noted on the main thread alone: waking workers for it costs as much on a busy machine, and keeps them
    // spinning through every frame.
    private const int ParkedSpreadFrom = 256;

    private readonly List<Collider> _moves = [];
    private readonly List<Rigidbody?> _moveOwners = [];
    private readonly ParkedTracker _parkedTracker = new();
    private bool _trackingParked;

    // Bumped whenever a collider or rigid body joins or leaves, parks or unparks, or a collider moves to
    // another body; with the hierarchy's version, what the last owner check saw.
    private int _membership;
    private int _ownersHierarchy = -1;
    private int _ownersMembership = -1;

    /// <summary>Brings every body to its transform now (queries then see this frame's placements).</summary>
    public void SyncTransforms()
    {
        if (!IsDisposed)
            Sync(0f);
    }

    /// <summary>The pre-step pass; <paramref name="dt"/> is 0 outside a step, where kinematic bodies are placed rather than driven.</summary>
    private void Sync(float dt)
    {
        ReleaseWarmJoints();
        ParkIdleBodies();
        FlushDirty();
        CheckLayerMatrix();
        ValidateOwners();
        foreach (var body in _staticBodies)
            SyncStatic(body);
        foreach (var body in _rigidBodies)
            CheckShapes(body);
        FlushDirty();
        foreach (var body in _rigidBodies)
            SyncRigid(body, dt);
        if (dt > 0f)
            TrackParked();
        RefreshJoints();
        // A joint may have brought a parked body back: build it before the step.
        FlushDirty();
    }

    /// <summary>
    /// Notes where each parked body is, the one thing a parked body costs a step. Most of that is working out
    /// the world placement of animated joints, so the bodies are spread over the engine's job threads: each
    /// reads its own frame and writes its own track. The pass is only begun here: the workers note the bodies
    /// while the main thread goes on with the sync and the Jitter2 step, which read transforms but never
    /// write one, and the step ends it before the poses are written back. Whatever parks, unparks or reads a
    /// track before then ends it first (a death in the joints' refresh), so every track is as it would be
    /// had the pass run to its end right here.
    /// </summary>
    private void TrackParked()
    {
        _parkedTracker.Parked = _parked;
        _parkedTracker.Step = StepCount;
        var n = _parked.Count;
        if (n < ParkedSpreadFrom)
        {
            Jobs.For(n, _parkedTracker, n);
            return;
        }
        Jobs.Begin(n, _parkedTracker, ParkedGrain);
        _trackingParked = true;
    }

    /// <summary>Waits until every parked body of this step is noted (the pass that TrackParked began).</summary>
    private void EndParkedTracking()
    {
        if (!_trackingParked)
            return;
        _trackingParked = false;
        Jobs.End();
    }

    private sealed class ParkedTracker : IParallelWork
    {
        public List<Rigidbody> Parked = [];
        public long Step;

        public void Run(int start, int end)
        {
            for (var i = start; i < end; i++)
            {
                var rb = Parked[i];
                var t = rb.Transform;
                rb.Track.Record(t.Position, t.Rotation, Step);
            }
        }
    }

    /// <summary>
    /// Moves colliders whose nearest rigid body changed since the last step (a new parent). Joining and
    /// leaving bodies and colliders re-home what they touch themselves, so when no transform changed parent and
    /// nothing joined or left since the last check, every collider is where it belongs and the walk is skipped
    /// (a raid's hundreds of reach volumes sit a level below their rigid bodies and each took a walk up).
    /// </summary>
    private void ValidateOwners()
    {
        if (_ownersHierarchy == Transform.HierarchyVersion && _ownersMembership == _membership)
            return;
        _moves.Clear();
        _moveOwners.Clear();
        // With nobody joined or left since the last check, only a new parent can change a collider's owner.
        var sameMembers = _ownersMembership == _membership;
        foreach (var body in _staticBodies)
            CheckOwner(body.Colliders[0], null);
        foreach (var body in _rigidBodies)
        {
            var rb = body.Owner!;
            foreach (var c in body.Colliders)
            {
                // The common case, a collider beside its rigid body, needs no walk; nor, while nobody joined or
                // left, one right below it (a soldier's reach): its own object holds no rigid body in this world
                // (that one would own it) and the first one up is still the one that owns it.
                if (c.SceneObject != rb.SceneObject && !(sameMembers && c.Transform.Parent == rb.Transform))
                    CheckOwner(c, rb);
            }
        }
        for (var i = 0; i < _moves.Count; i++)
            Move(_moves[i], _moveOwners[i]);
        _moves.Clear();
        _moveOwners.Clear();
        _ownersHierarchy = Transform.HierarchyVersion;
        _ownersMembership = _membership;
    }

    private void CheckOwner(Collider c, Rigidbody? current)
    {
        // A root collider without a rigid body stays static: a rigid body on its own object would have taken it when it woke.
        if (c is MeshCollider || (current == null && c.Transform.Parent == null))
            return;
        var owner = FindOwner(c);
        if (owner != current)
        {
            _moves.Add(c);
            _moveOwners.Add(owner);
        }
    }

    private void SyncStatic(PhysicsBody body)
    {
        var c = body.Colliders[0];
        CheckPairedLayer(c);
        var t = body.Frame;
        if (t.LossyScale != body.FrameScale || c.ParamVersion != c.BuiltParamVersion || (c is MeshCollider m && m.MeshOutdated))
        {
            MarkDirty(body);
            Rebuild(body);
            return;
        }
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos == body.FramePosition && rot == body.FrameRotation)
            return;
        if (Vector3.DistanceSquared(pos, body.FramePosition) > TeleportDistance * TeleportDistance)
            ForgetSweeps(body);
        NoteStaticMoved(body);
        body.FramePosition = pos;
        body.FrameRotation = rot;
        // One placement, not two: Jitter2 refits the body's shapes in its tree and wakes its neighbours on
        // each one (the aim area under the circling ship moves every step), so the position goes in bare and
        // the rotation's setter does that work once, for the final pose.
        body.Jitter.Data.Position = pos;
        body.Jitter.Orientation = rot;
    }

    /// <summary>Marks a rigid body for rebuilding when any of its colliders moved within it or changed.</summary>
    private void CheckShapes(PhysicsBody body)
    {
        var frame = body.Frame;
        var scale = frame.LossyScale;
        var dirty = false;
        foreach (var c in body.Colliders)
        {
            CheckPairedLayer(c);
            if (!dirty && (c.ParamVersion != c.BuiltParamVersion || PoseInBody(c, frame, scale, frameIsLossy: true) != c.BuiltPose))
            {
                MarkDirty(body);
                dirty = true;
            }
        }
    }

    private void SyncRigid(PhysicsBody body, float dt)
    {
        var rb = body.Owner!;
        var jitter = body.Jitter;
        var t = body.Frame;
        if (rb.IsKinematic)
        {
            var rot = t.Rotation;
            if (dt > 0f)
                rb.Track.Record(t.Position, rot, StepCount);
            var target = body.PoseToJitter(t.Position, rot);
            var from = (Vector3)jitter.Position;
            var gap = Vector3.DistanceSquared(target, from);
            var settled = gap < SettleDistance * SettleDistance && MathF.Abs(Quaternion.Dot(rot, jitter.Orientation)) >= 1f - 1e-7f;
            if (dt <= 0f || body.Fresh || settled || gap > TeleportDistance * TeleportDistance)
            {
                // Placed outright; a body at rest gets exactly zero velocity, so it can sleep.
                if (gap > TeleportDistance * TeleportDistance)
                    ForgetSweeps(body);
                jitter.Velocity = Vector3.Zero;
                jitter.AngularVelocity = Vector3.Zero;
                if (target != from)
                    jitter.Position = target;
                if (rot != (Quaternion)jitter.Orientation)
                    jitter.Orientation = rot;
            }
            else
            {
                jitter.Velocity = (target - from) / dt;
                jitter.AngularVelocity = AngularVelocity(jitter.Orientation, rot, dt);
            }
        }
        else if (body.Fresh || !rb.HasWritten || t.LocalPosition != rb.WrittenLocalPosition || t.LocalRotation != rb.WrittenLocalRotation || t.Parent != rb.WrittenParent)
        {
            // Placed from outside (or never yet driven by physics): the body goes where the transform is.
            ForgetSweeps(body);
            var rot = t.Rotation;
            jitter.Position = body.PoseToJitter(t.Position, rot);
            jitter.Orientation = rot;
            rb.HasWritten = false;
        }
        body.Fresh = false;
        body.PreStepVelocity = jitter.Velocity;
    }

    /// <summary>A body that jumped is not swept along the jump: its triggers start afresh from where it landed.</summary>
    private static void ForgetSweeps(PhysicsBody body)
    {
        foreach (var c in body.Colliders)
            c.HasSweepFrom = false;
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    internal static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f)
            d = Quaternion.Negate(d);
        var sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }
}
