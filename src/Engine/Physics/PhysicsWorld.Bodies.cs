// PhysicsWorld registration: colliders, rigid bodies and joints joining and leaving, which body a
// collider belongs to, and building a body's Jitter2 shapes and mass. Membership changes take effect at
// once (a disabled collider is gone from queries straight away); shapes are rebuilt lazily, before the
// next step or query, so a body that gains ten colliders in one frame is built once.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private readonly List<Collider> _colliderScratch = [];
    private readonly List<Rigidbody> _parked = [];
    private readonly List<Rigidbody> _parkChecks = [];
    // The length of the last step, to turn the placements of parked and kinematic bodies into velocities.
    private float _lastStepDt = 1f / 60f;

    internal void AddCollider(Collider c)
    {
        _membership++;
        if (IsDisposed || c.World != null)
            return;
        c.World = this;
        c.HasSweepFrom = false;
        _colliderCount++;
        if (c.IsTrigger)
            InsertByOrder(_triggers, c);
        Attach(c, FindOwner(c));
    }

    internal void RemoveCollider(Collider c)
    {
        _membership++;
        if (c.World != this)
            return;
        Detach(c);
        _triggers.Remove(c);
        c.World = null;
        _colliderCount--;
        DisposeIfAbandoned();
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        _membership++;
        if (IsDisposed || rb.World != null)
            return;
        rb.World = this;
        rb.Track.Reset();
        rb.WakeJoints();
        if (rb.IsKinematic && !HasColliderFor(rb))
            Park(rb);
        else
            Materialize(rb);
    }

    /// <summary>Gives a rigid body its Jitter2 body, and takes over the colliders below it that now belong to it.</summary>
    private void Materialize(Rigidbody rb)
    {
        _membership++;
        var body = TakeBody(rb);
        var jitter = body.Jitter;
        rb.Body = body;
        _rigidBodies.Add(body);
        ApplyMotion(rb);
        ApplySettings(rb);
        ApplyRest(rb);
        var t = rb.Transform;
        body.FramePosition = t.Position;
        body.FrameRotation = t.Rotation;
        jitter.Position = body.FramePosition;
        jitter.Orientation = body.FrameRotation;
        MarkDirty(body);
        // Colliders below (and beside) it that were static or belonged to a rigid body further up now move to it.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.World == this && c.Body != body && FindOwner(c) == rb)
                Move(c, rb);
        }
        _colliderScratch.Clear();
    }

    private bool HasColliderFor(Rigidbody rb)
    {
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        var found = false;
        foreach (var c in _colliderScratch)
        {
            if (c.World == this && FindOwner(c) == rb)
            {
                found = true;
                break;
            }
        }
        _colliderScratch.Clear();
        return found;
    }

    /// <summary>Takes a kinematic body without colliders out of Jitter2: from now on the step only notes where it is.</summary>
    private void Park(Rigidbody rb)
    {
        _membership++;
        EndParkedTracking();
        if (rb.Body is { } body)
        {
            RetireBody(body);
            _rigidBodies.Remove(body);
            _dirtyBodies.Remove(body);
            rb.Body = null;
        }
        rb.ParkedIndex = _parked.Count;
        _parked.Add(rb);
        rb.HasWritten = false;
    }

    /// <summary>Brings a parked body back into Jitter2 (it gained a collider, turned dynamic or anchors a joint).</summary>
    internal void Unpark(Rigidbody rb)
    {
        if (!rb.IsParked || rb.World != this)
            return;
        DropParked(rb);
        Materialize(rb);
    }

    private void DropParked(Rigidbody rb)
    {
        _membership++;
        EndParkedTracking();
        var i = rb.ParkedIndex;
        var last = _parked.Count - 1;
        if (i != last)
        {
            _parked[i] = _parked[last];
            _parked[i].ParkedIndex = i;
        }
        _parked.RemoveAt(last);
        rb.ParkedIndex = -1;
    }

    /// <summary>A body that may no longer need its Jitter2 body (it lost its last collider or turned kinematic); looked at before the next step.</summary>
    internal void ConsiderParking(Rigidbody rb)
    {
        if (rb.World == this && rb.Body != null && rb.IsKinematic && !_parkChecks.Contains(rb))
            _parkChecks.Add(rb);
    }

    private void ParkIdleBodies()
    {
        for (var i = 0; i < _parkChecks.Count; i++)
        {
            var rb = _parkChecks[i];
            if (rb.World == this && rb.Body is { } body && rb.IsKinematic && body.Colliders.Count == 0 && rb.BuiltJoints == 0)
                Park(rb);
        }
        _parkChecks.Clear();
    }

    /// <summary>The velocity a parked body is being moved at, from its last placements.</summary>
    internal Vector3 ParkedVelocity(Rigidbody rb)
    {
        EndParkedTracking();
        rb.Track.Estimate(StepCount, _lastStepDt, TeleportDistance, out var linear, out _);
        return linear;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        _membership++;
        if (rb.World != this)
            return;
        rb.WakeJoints();
        if (rb.IsParked)
        {
            DropParked(rb);
            rb.World = null;
            DisposeIfAbandoned();
            return;
        }
        var body = rb.Body;
        if (body == null)
            return;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(body.Colliders);
        foreach (var c in body.Colliders)
            RemoveShapes(c);
        body.Colliders.Clear();
        RetireBody(body);
        _rigidBodies.Remove(body);
        _dirtyBodies.Remove(body);
        rb.Body = null;
        rb.World = null;
        // Colliders that stay in play fall back to a rigid body further up, or become static.
        foreach (var c in _colliderScratch)
        {
            c.Body = null;
            if (c.IsLive && c.SceneObject.ActiveInHierarchy)
                Attach(c, FindOwner(c));
        }
        _colliderScratch.Clear();
        DisposeIfAbandoned();
    }

    internal void AddJoint(RagdollJoint joint)
    {
        if (IsDisposed || joint.InWorld)
            return;
        joint.InWorld = true;
        _allJoints.Add(joint);
        _joints.Add(joint);
    }

    internal void RemoveJoint(RagdollJoint joint)
    {
        if (!joint.InWorld || !_allJoints.Remove(joint))
            return;
        joint.InWorld = false;
        if (joint.IsIdle)
            joint.LeaveIdle();
        else
            _joints.Remove(joint);
        joint.Teardown(_world);
        DisposeIfAbandoned();
    }

    /// <summary>Puts an idle joint back into the per-step pass: one of its bodies changed, or the joint did.</summary>
    internal void WakeJoint(RagdollJoint joint)
    {
        if (!joint.InWorld || !joint.IsIdle)
            return;
        joint.LeaveIdle();
        _joints.Add(joint);
    }

    /// <summary>Refreshes the joints of the per-step pass; one left idle (both bodies kinematic) drops out until woken.</summary>
    private void RefreshJoints()
    {
        var w = 0;
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Refresh(this))
                joint.EnterIdle();
            else
                _joints[w++] = joint;
        }
        _joints.RemoveRange(w, _joints.Count - w);
    }

    /// <summary>The nearest live rigid body of this world (parked or not) on the collider's object or above it; mesh colliders are always static.</summary>
    internal Rigidbody? FindOwner(Collider c)
    {
        if (c is MeshCollider)
            return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.World == this)
                    return rb;
            }
        }
        return null;
    }

    private void Move(Collider c, Rigidbody? owner)
    {
        _membership++;
        Detach(c);
        Attach(c, owner);
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        PhysicsBody body;
        if (owner != null && owner.IsParked)
        {
            // Coming back takes over every collider of the body, this one included.
            Unpark(owner);
            if (c.Body != null)
                return;
        }
        if (owner?.Body is { } rbBody)
        {
            body = rbBody;
        }
        else
        {
            var jitter = TakeStaticJitter();
            jitter.MotionType = MotionType.Static;
            body = StaticBodyFor(c, jitter);
            _staticBodies.Add(body);
            // Every static Jitter2 body there is may come to wait as a spare at once (the towers and their
            // aim shells gone): room for all of them is made as they are made, mostly at the load.
            var statics = _staticBodies.Count + _spareStatic.Count;
            if (_spareStatic.Capacity < statics)
                _spareStatic.EnsureCapacity(statics);
        }
        c.Body = body;
        body.InsertCollider(c);
        MarkDirty(body);
    }

    /// <summary>The static body for a collider of its own: the one it kept from its last stay, else a new one.</summary>
    private static PhysicsBody StaticBodyFor(Collider c, RigidBody jitter)
    {
        var kept = c.SpareStatic;
        c.SpareStatic = null;
        if (kept == null || kept.Frame != c.Transform || kept.Colliders.Count != 0)
            return new PhysicsBody(jitter, null, c.Transform);
        kept.Rebind(jitter);
        return kept;
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body == null)
            return;
        RemoveShapes(c);
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.IsStatic)
        {
            ForgetDrifting(body);
            RetireJitter(body.Jitter);
            _staticBodies.Remove(body);
            _dirtyBodies.Remove(body);
            if (body.Colliders.Count == 0)
                c.SpareStatic = body;
        }
        else
        {
            MarkDirty(body);
            if (body.Colliders.Count == 0)
                ConsiderParking(body.Owner!);
        }
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (c.Body != null)
            MarkDirty(c.Body);
    }

    internal void ColliderTriggerChanged(Collider c)
    {
        _triggerChanges++;
        RefreshPairs(c);
        _triggers.Remove(c);
        if (c.IsTrigger)
            InsertByOrder(_triggers, c);
        c.HasSweepFrom = false;
        if (c.Body != null)
            MarkDirty(c.Body);
    }

    private void MarkDirty(PhysicsBody body)
    {
        if (body.ShapesDirty)
            return;
        body.ShapesDirty = true;
        _dirtyBodies.Add(body);
    }

    /// <summary>Builds every body whose colliders changed; the step and every query call this first.</summary>
    internal void FlushDirty()
    {
        // Building never marks another body, so the list cannot grow while it is walked.
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var body = _dirtyBodies[i];
            if (body.ShapesDirty)
                Rebuild(body);
        }
        _dirtyBodies.Clear();
    }

    private void RemoveShapes(Collider c)
    {
        if (c.Body is { IsStatic: true })
            _staticVersion++;
        var body = c.Body;
        // The shapes of a solid primitive are kept for the collider's return (a mesh's are many and stay put).
        var keep = c is not MeshCollider && c.Shapes.Count > 0;
        if (keep)
        {
            c.SpareShapes.Clear();
            c.SpareGeometry = c.Geometry;
            c.SpareWorld = this;
        }
        foreach (var shape in c.Shapes)
        {
            UnregisterShape(shape);
            if (body != null && shape.RigidBody == body.Jitter)
                body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (keep && shape.RigidBody == null)
                c.SpareShapes.Add(shape);
        }
        c.Shapes.Clear();
    }

    /// <summary>Rebuilds the shapes, centre of mass and mass of a body from its colliders as they stand now.</summary>
    private void Rebuild(PhysicsBody body)
    {
        body.ShapesDirty = false;
        if (body.IsStatic)
            _staticVersion++;
        if (ResizeInPlace(body))
            return;
        foreach (var c in body.Colliders)
            RemoveShapes(c);
        var jitter = body.Jitter;
        var frame = body.Frame;
        if (body.IsStatic)
        {
            body.FramePosition = frame.Position;
            body.FrameRotation = frame.Rotation;
            body.FrameScale = frame.LossyScale;
            jitter.Position = body.FramePosition;
            jitter.Orientation = body.FrameRotation;
            foreach (var c in body.Colliders)
                BuildCollider(body, c, new ShapePose(Vector3.Zero, Quaternion.Identity, body.FrameScale), Vector3.Zero);
            // Placing it woke it, and Jitter2 would keep it awake for a body's rest time, refitting every
            // shape at each step (the island's two thousand triangles through the first second of a level).
            jitter.SetActivationState(false);
            return;
        }

        // The frame's pose: the transform's for a body physics does not drive (or has not yet), else the body's own.
        Vector3 framePos;
        Quaternion frameRot;
        if (body.IsDynamic && !body.Fresh && body.Owner!.HasWritten)
        {
            frameRot = jitter.Orientation;
            framePos = (Vector3)jitter.Position - Vector3.Transform(body.Com, frameRot);
        }
        else
        {
            framePos = frame.Position;
            frameRot = frame.Rotation;
        }
        body.FrameScale = frame.LossyScale;

        // Centre of mass: the volume-weighted centre of the solid colliders.
        var volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in body.Colliders)
        {
            var pose = PoseInBody(c, frame, body.FrameScale);
            c.BuiltPose = pose;
            if (c.IsTrigger)
                continue;
            var v = c.Volume(pose.Scale);
            volume += v;
            weighted += v * ShapeMath.CentreInBody(pose, c.Center);
        }
        var oldCom = body.Com;
        body.Com = volume > 0f ? weighted / volume : Vector3.Zero;
        if (body.IsDynamic && body.Com != oldCom)
        {
            // The frame moves on as it did; the new centre of mass moves with it.
            Vector3 w = jitter.AngularVelocity;
            jitter.Velocity = (Vector3)jitter.Velocity + Vector3.Cross(w, Vector3.Transform(body.Com - oldCom, frameRot));
        }
        foreach (var c in body.Colliders)
            BuildCollider(body, c, c.BuiltPose, -body.Com);
        jitter.Orientation = frameRot;
        jitter.Position = body.PoseToJitter(framePos, frameRot);
        UpdateMass(body);
    }

    /// <summary>
    /// The cheap rebuild of a body whose one primitive only changed size (a freed chunk shrinking, a
    /// crate growing in flight): its shape is resized where it is, keeping its contacts, and no garbage is
    /// made. Anything else (more colliders, a moved centre of mass, a turned or offset shape) rebuilds.
    /// </summary>
    private static bool ResizeInPlace(PhysicsBody body)
    {
        if (body.IsStatic)
            return ResizeStaticInPlace(body);
        if (body.Colliders.Count != 1)
            return false;
        var c = body.Colliders[0];
        if (c.Shapes.Count != 1)
            return false;
        var frame = body.Frame;
        var scale = frame.LossyScale;
        var pose = PoseInBody(c, frame, scale);
        // The centre of mass as the full rebuild would find it, to the last bit (a trigger weighs nothing).
        var v = c.IsTrigger ? 0f : c.Volume(pose.Scale);
        var com = v > 0f ? v * ShapeMath.CentreInBody(pose, c.Center) / v : Vector3.Zero;
        if (com != body.Com || !c.ResizeShape(pose, -body.Com))
            return false;
        body.FrameScale = scale;
        c.BuiltPose = pose;
        c.BuiltParamVersion = c.ParamVersion;
        UpdateMass(body);
        return true;
    }

    /// <summary>
    /// The same for a static collider whose scale changed (a tower or the castle punched by a hit): its
    /// one shape is resized where it is and the body placed again, which refits it in the broad phase.
    /// </summary>
    private static bool ResizeStaticInPlace(PhysicsBody body)
    {
        if (body.Colliders.Count != 1)
            return false;
        var c = body.Colliders[0];
        if (c.Shapes.Count != 1 || c.ParamVersion != c.BuiltParamVersion)
            return false;
        var frame = body.Frame;
        var pose = new ShapePose(Vector3.Zero, Quaternion.Identity, frame.LossyScale);
        if (!c.ResizeShape(pose, Vector3.Zero))
            return false;
        body.FramePosition = frame.Position;
        body.FrameRotation = frame.Rotation;
        body.FrameScale = pose.Scale;
        c.BuiltPose = pose;
        body.Jitter.Position = body.FramePosition;
        body.Jitter.Orientation = body.FrameRotation;
        return true;
    }

    private void BuildCollider(PhysicsBody body, Collider c, in ShapePose pose, Vector3 offset)
    {
        c.BuiltPose = pose;
        c.BuiltParamVersion = c.ParamVersion;
        c.PairedLayer = c.Layer;
        _shapeScratch.Clear();
        try
        {
            if (!TakeSpareShapes(c, pose, offset))
                c.BuildShapes(pose, offset, _shapeScratch);
        }
        catch (ArgumentException e)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' has no usable shape ({e.Message}).");
            _shapeScratch.Clear();
        }
        if (_shapeScratch.Count == 0)
            return;
        try
        {
            // One at a time: the list-taking overload walks its argument as an interface, which boxes.
            for (var i = 0; i < _shapeScratch.Count; i++)
                body.Jitter.AddShape(_shapeScratch[i], MassInertiaUpdateMode.Preserve);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Jitter2 keeps what it added before the failure; take those out again so the collider is all or nothing.
            foreach (var s in _shapeScratch)
            {
                if (s.RigidBody == body.Jitter)
                    body.Jitter.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' could not join the physics world ({e.Message}).");
            _shapeScratch.Clear();
            return;
        }
        foreach (var s in _shapeScratch)
        {
            c.Shapes.Add(s);
            RegisterShape(s, c);
        }
        _shapeScratch.Clear();
    }

    /// <summary>
    /// Where a collider's object sits in its body's frame, from the local placements between them (so
    /// the answer does not wobble as the body moves), with the object's lossy scale.
    /// </summary>
    /// <remarks>
    /// <paramref name="frameIsLossy"/> says that <paramref name="frameScale"/> is the frame's lossy scale as it is
    /// now: a collider right below the frame (a soldier's reach) then takes its own from it instead of walking
    /// the hierarchy up to the root again, to the same bits.
    /// </remarks>
    internal static ShapePose PoseInBody(Collider c, Transform frame, Vector3 frameScale, bool frameIsLossy = false)
    {
        var t = c.Transform;
        if (t == frame)
            return new ShapePose(Vector3.Zero, Quaternion.Identity, frameScale);
        var pos = Vector3.Zero;
        var rot = Quaternion.Identity;
        for (; t != null && t != frame; t = t.Parent)
        {
            pos = t.LocalPosition + Vector3.Transform(pos * t.LocalScale, t.LocalRotation);
            rot = t.LocalRotation * rot;
        }
        var own = c.Transform;
        var lossy = frameIsLossy && own.Parent == frame ? frameScale * own.LocalScale : own.LossyScale;
        return new ShapePose(pos * frameScale, Quaternion.Normalize(rot), lossy);
    }

    /// <summary>Sets mass and inertia from the solid shapes, scaled to the rigid body's Mass.</summary>
    internal static void UpdateMass(PhysicsBody body)
    {
        var rb = body.Owner;
        if (rb == null)
            return;
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var c in body.Colliders)
        {
            if (c.IsTrigger)
                continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia = JSymmetricMatrix.Add(in inertia, in i);
                volume += m;
            }
        }
        var mass = rb.Mass;
        if (volume > 1e-12f)
        {
            inertia = JSymmetricMatrix.Multiply(in inertia, mass / volume);
        }
        else
        {
            // No solid shape: the inertia of a unit cube of this mass.
            var unit = JSymmetricMatrix.Identity;
            inertia = JSymmetricMatrix.Multiply(in unit, mass / 6f);
        }
        try
        {
            body.Jitter.SetMassInertia(in inertia, mass, false);
        }
        catch (ArgumentException)
        {
            var unit = JSymmetricMatrix.Identity;
            var fallback = JSymmetricMatrix.Multiply(in unit, mass / 6f);
            body.Jitter.SetMassInertia(in fallback, mass, false);
        }
    }

    /// <summary>
    /// Puts a rigid body's kinematic switch and freezes into its Jitter2 body. Turning dynamic, it leaves with
    /// the velocity its frame was last moved at; turning kinematic, it starts from rest.
    /// </summary>
    internal static void ApplyMotion(Rigidbody rb)
    {
        var body = rb.Body!;
        var jitter = body.Jitter;
        if (rb.IsKinematic)
        {
            // Freezes do not bind a body that only follows its transform.
            jitter.AllowedMotion = MotionAxes.All;
            jitter.MotionType = MotionType.Kinematic;
            jitter.Velocity = JVector.Zero;
            jitter.AngularVelocity = JVector.Zero;
            rb.World?.ConsiderParking(rb);
            return;
        }
        var world = rb.World!;
        rb.Track.Estimate(world.StepCount, world._lastStepDt, TeleportDistance, out var linear, out var angular);
        rb.Track.Reset();
        jitter.MotionType = MotionType.Dynamic;
        jitter.AllowedMotion = rb.AllowedMotion();
        var max = rb.MaxAngularVelocity;
        if (angular.LengthSquared() > max * max)
            angular *= max / angular.Length();
        Quaternion rot = jitter.Orientation;
        jitter.Velocity = linear + Vector3.Cross(angular, Vector3.Transform(body.Com, rot));
        jitter.AngularVelocity = angular;
        // Pairs with other kinematic or static shapes were not kept while it was kinematic.
        world.RefreshPairs(body);
        if (linear != Vector3.Zero || angular != Vector3.Zero)
            jitter.SetActivationState(true);
    }

    internal static void ApplyConstraints(Rigidbody rb)
    {
        if (!rb.IsKinematic)
            rb.Body!.Jitter.AllowedMotion = rb.AllowedMotion();
    }

    /// <summary>Puts a rigid body's own rest rule, when it has one, into its Jitter2 body.</summary>
    internal static void ApplyRest(Rigidbody rb)
    {
        if (rb.Rest is { } rest)
            ApplyRest(rb.Body!.Jitter, rest);
    }

    internal static void ApplyRest(RigidBody jitter, RestRule rest)
    {
        jitter.DeactivationThreshold = (rest.Spin, rest.Speed);
        jitter.DeactivationTime = TimeSpan.FromSeconds(rest.Seconds);
    }

    internal static void ApplySettings(Rigidbody rb)
    {
        var jitter = rb.Body!.Jitter;
        jitter.AffectedByGravity = rb.UseGravity;
        jitter.Friction = rb.Friction;
        var dt = Time.FixedDeltaTime;
        jitter.Damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
    }
}
