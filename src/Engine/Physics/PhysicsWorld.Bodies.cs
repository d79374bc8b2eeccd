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

    internal void AddCollider(Collider c)
    {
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
        if (IsDisposed || rb.World != null)
            return;
        var jitter = _world.CreateRigidBody();
        var body = new PhysicsBody(jitter, rb, rb.Transform) { Fresh = true };
        rb.Body = body;
        rb.World = this;
        _rigidBodies.Add(body);
        ApplyMotion(rb);
        ApplySettings(rb);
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

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (rb.World != this || body == null)
            return;
        _colliderScratch.Clear();
        _colliderScratch.AddRange(body.Colliders);
        foreach (var c in body.Colliders)
            RemoveShapes(c);
        body.Colliders.Clear();
        _world.Remove(body.Jitter);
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
        if (!IsDisposed && !_joints.Contains(joint))
            _joints.Add(joint);
    }

    internal void RemoveJoint(RagdollJoint joint)
    {
        if (_joints.Remove(joint))
        {
            joint.Teardown(_world);
            DisposeIfAbandoned();
        }
    }

    /// <summary>The nearest live rigid body of this world on the collider's object or above it; mesh colliders are always static.</summary>
    internal Rigidbody? FindOwner(Collider c)
    {
        if (c is MeshCollider)
            return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.World == this && rb.Body != null)
                    return rb;
            }
        }
        return null;
    }

    private void Move(Collider c, Rigidbody? owner)
    {
        Detach(c);
        Attach(c, owner);
    }

    private void Attach(Collider c, Rigidbody? owner)
    {
        PhysicsBody body;
        if (owner?.Body is { } rbBody)
        {
            body = rbBody;
        }
        else
        {
            var jitter = _world.CreateRigidBody();
            jitter.MotionType = MotionType.Static;
            body = new PhysicsBody(jitter, null, c.Transform);
            _staticBodies.Add(body);
        }
        c.Body = body;
        body.InsertCollider(c);
        MarkDirty(body);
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
            _world.Remove(body.Jitter);
            _staticBodies.Remove(body);
            _dirtyBodies.Remove(body);
        }
        else
        {
            MarkDirty(body);
        }
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (c.Body != null)
            MarkDirty(c.Body);
    }

    internal void ColliderTriggerChanged(Collider c)
    {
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
        var body = c.Body;
        foreach (var shape in c.Shapes)
        {
            UnregisterShape(shape);
            if (body != null && shape.RigidBody == body.Jitter)
                body.Jitter.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    /// <summary>Rebuilds the shapes, centre of mass and mass of a body from its colliders as they stand now.</summary>
    private void Rebuild(PhysicsBody body)
    {
        body.ShapesDirty = false;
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
        var com = volume > 0f ? weighted / volume : Vector3.Zero;
        if (com != body.Com)
            body.ComVersion++;
        body.Com = com;
        foreach (var c in body.Colliders)
            BuildCollider(body, c, c.BuiltPose, -body.Com);
        jitter.Orientation = frameRot;
        jitter.Position = body.PoseToJitter(framePos, frameRot);
        UpdateMass(body);
    }

    private void BuildCollider(PhysicsBody body, Collider c, in ShapePose pose, Vector3 offset)
    {
        c.BuiltPose = pose;
        c.BuiltParamVersion = c.ParamVersion;
        _shapeScratch.Clear();
        try
        {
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
            body.Jitter.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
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
    internal static ShapePose PoseInBody(Collider c, Transform frame, Vector3 frameScale)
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
        return new ShapePose(pos * frameScale, Quaternion.Normalize(rot), c.Transform.LossyScale);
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

    /// <summary>Puts a rigid body's kinematic switch and freezes into its Jitter2 body; a switch starts it from rest.</summary>
    internal static void ApplyMotion(Rigidbody rb)
    {
        var jitter = rb.Body!.Jitter;
        if (rb.IsKinematic)
        {
            // Freezes do not bind a body that only follows its transform.
            jitter.AllowedMotion = MotionAxes.All;
            jitter.MotionType = MotionType.Kinematic;
        }
        else
        {
            jitter.MotionType = MotionType.Dynamic;
            jitter.AllowedMotion = rb.AllowedMotion();
        }
        jitter.Velocity = JVector.Zero;
        jitter.AngularVelocity = JVector.Zero;
    }

    internal static void ApplyConstraints(Rigidbody rb)
    {
        if (!rb.IsKinematic)
            rb.Body!.Jitter.AllowedMotion = rb.AllowedMotion();
    }

    internal static void ApplySettings(Rigidbody rb)
    {
        var jitter = rb.Body!.Jitter;
        jitter.AffectedByGravity = rb.UseGravity;
        var dt = Time.FixedDeltaTime;
        jitter.Damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
    }
}
