// RagdollJoint: a loose joint such as a shoulder or a hip, between this object's Rigidbody and
// ConnectedBody (or the world when that is empty): a ball socket at Anchor, a cone that limits how far
// the Axis of the two bodies may tilt apart, and a twist limit about Axis. The rest pose is the pose in
// which both bodies are first in the world together; joined bodies do not collide with each other
// unless EnableCollision is set. While neither body is dynamic the joint does nothing (it is not even
// made in Jitter2), so an animated (kinematic) ragdoll costs no constraints and falls loose, limited
// from its rest pose, as soon as its pieces become dynamic. A pool's copy has its three constraints
// from load, switched off between its pieces' kept bodies (see PhysicsWorld.PrewarmJoint): the death
// that first takes those bodies up measures them at the rest pose and switches them on, making nothing.
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Engine.Physics;

public sealed class RagdollJoint : Component, IPrewarmed
{
    // A pool's copy: the joint's constraints are made once between its pieces' kept bodies at load and
    // kept there switched off, so that a death in play makes none of them.
    void IPrewarmed.Prewarm()
    {
        var own = GetComponent<Rigidbody>();
        if (own != null && own != _connectedBody && _socket == null)
            PhysicsWorld.For(SceneObject).PrewarmJoint(this, own, _connectedBody);
    }

    private const float LimitBias = 0.5f;

    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private float _swingLimit = 45f;
    private float _twistMin = -30f;
    private float _twistMax = 30f;
    private bool _enableCollision;

    [NotCopied]
    private PhysicsWorld? _world;

    [NotCopied]
    private BallSocket? _socket;

    [NotCopied]
    private ConeLimit? _cone;

    [NotCopied]
    private TwistAngle? _twist;

    [NotCopied]
    private RigidBody? _built1;

    [NotCopied]
    private RigidBody? _built2;

    [NotCopied]
    private Rigidbody? _ignoring;

    // True while the constraints are a prewarm's, switched off between _built1 and _built2 (the kept
    // bodies of the pieces), waiting for the death that takes those bodies up.
    [NotCopied]
    private bool _kept;

    [NotCopied]
    private bool _outdated;

    [NotCopied]
    private Rigidbody? _own;

    [NotCopied]
    private Rigidbody? _countedOwn;

    [NotCopied]
    private Rigidbody? _countedOther;

    [NotCopied]
    private bool _hasRest;

    [NotCopied]
    private Rigidbody? _idleOwn;

    [NotCopied]
    private Rigidbody? _idleOther;

    [NotCopied]
    private (Vector3 Position, Quaternion Rotation) _restOwn;

    [NotCopied]
    private (Vector3 Position, Quaternion Rotation) _restOther;

    [NotCopied]
    private Vector3 _restAnchor;

    [NotCopied]
    private Vector3 _restAxis;

    /// <summary>The body on the other side; null joins this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set => Set(ref _connectedBody, value);
    }

    /// <summary>The pivot, in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set => Set(ref _anchor, value);
    }

    /// <summary>The twist axis (and the centre of the swing cone), in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set => Set(ref _axis, value);
    }

    /// <summary>How far the two bodies' axes may tilt apart, in degrees (0.1 to 179).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set => Set(ref _swingLimit, value);
    }

    /// <summary>The twist range about the axis, in degrees.</summary>
    public float TwistMin
    {
        get => _twistMin;
        set => Set(ref _twistMin, value);
    }

    public float TwistMax
    {
        get => _twistMax;
        set => Set(ref _twistMax, value);
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set => Set(ref _enableCollision, value);
    }

    /// <summary>True while the joint holds its bodies in the world.</summary>
    public bool IsActive => _socket != null && _socket.IsValid && !_kept;

    /// <summary>True while the joint holds a prewarm's constraints, switched off, between its pieces' kept bodies.</summary>
    internal bool HoldsKept => _kept && _socket != null && _socket.IsValid;

    private void Set<T>(ref T field, T value)
    {
        field = value;
        _outdated = true;
        Wake();
    }

    /// <summary>True while the joint is registered with a world.</summary>
    internal bool InWorld { get; set; }

    /// <summary>True while both bodies are kinematic: the joint is out of the per-step pass until one of them changes.</summary>
    internal bool IsIdle => _idleOwn != null;

    internal void Wake() => _world?.WakeJoint(this);

    internal void EnterIdle()
    {
        _idleOwn = _own;
        _idleOther = _connectedBody;
        _idleOwn!.IdleJoints.Add(this);
        _idleOther?.IdleJoints.Add(this);
    }

    internal void LeaveIdle()
    {
        _idleOwn?.IdleJoints.Remove(this);
        _idleOther?.IdleJoints.Remove(this);
        _idleOwn = null;
        _idleOther = null;
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.For(SceneObject);
        _world.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        _world?.RemoveJoint(this);
        _world = null;
    }

    /// <summary>Joins the world <paramref name="world"/> instead of its current one (an object that survived a scene load).</summary>
    internal void MoveTo(PhysicsWorld world)
    {
        if (_world == world)
            return;
        _world?.RemoveJoint(this);
        _world = world;
        world.AddJoint(this);
    }

    /// <summary>
    /// Before each step: notes the rest pose the first time both bodies are in the world, makes the joint
    /// while at least one of them is dynamic (bringing a parked partner back into Jitter2 to hold on to),
    /// and remakes it when either body was remade. While neither is dynamic it does nothing and costs nothing.
    /// </summary>
    /// <returns>True when the joint is idle: both bodies kinematic, nothing built, the rest pose noted.</returns>
    internal bool Refresh(PhysicsWorld world)
    {
        if (_own == null || _own.IsDestroyed)
            _own = GetComponent<Rigidbody>();
        var own = _own;
        var other = _connectedBody;
        if (own == null || own.World != world || own == other || (other != null && other.World != world))
        {
            Teardown(world.Jitter);
            _hasRest = false;
            return false;
        }
        if (!_hasRest || _outdated)
            NoteRest(own, other);
        if (own.IsKinematic && (other == null || other.IsKinematic))
        {
            // A prewarm's constraints stay on the kept bodies for the death to come.
            Teardown(world.Jitter, dropKept: false);
            return true;
        }
        world.Unpark(own);
        if (other != null)
            world.Unpark(other);
        var b1 = own.Body?.Jitter;
        var b2 = other == null ? world.Jitter.NullBody : other.Body?.Jitter;
        if (b1 == null || b2 == null || b1 == b2)
        {
            Teardown(world.Jitter);
            return false;
        }
        var same = b1 == _built1 && b2 == _built2 && _socket != null && _socket.IsValid
            && _cone != null && _cone.IsValid && _twist != null && _twist.IsValid;
        if (!_outdated && same && !_kept)
            return false;
        if (!(same && _kept))
            Teardown(world.Jitter, dropKept: true);
        Build(world.Jitter, own, other, b1, b2);
        return false;
    }

    /// <summary>
    /// Takes a prewarm's constraints, made switched off between the kept bodies <paramref name="b1"/>
    /// and <paramref name="b2"/> of this joint's pieces: the first build on those bodies uses them.
    /// </summary>
    internal void Keep(BallSocket socket, ConeLimit cone, TwistAngle twist, RigidBody b1, RigidBody b2)
    {
        _socket = socket;
        _cone = cone;
        _twist = twist;
        SwitchConstraints(on: false);
        _built1 = b1;
        _built2 = b2;
        _kept = true;
    }

    private void SwitchConstraints(bool on)
    {
        _socket!.IsEnabled = on;
        _cone!.IsEnabled = on;
        _twist!.IsEnabled = on;
    }

    /// <summary>The pose in which the limits are measured: both frames, the pivot and the axis as they stand now.</summary>
    private void NoteRest(Rigidbody own, Rigidbody? other)
    {
        _outdated = false;
        _hasRest = true;
        var t = own.Transform;
        _restOwn = (t.Position, t.Rotation);
        _restOther = other == null ? (Vector3.Zero, Quaternion.Identity) : (other.Transform.Position, other.Transform.Rotation);
        _restAnchor = Transform.TransformPoint(_anchor);
        var axis = Transform.TransformDirection(_axis);
        _restAxis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
    }

    private void Build(World world, Rigidbody own, Rigidbody? other, RigidBody b1, RigidBody b2)
    {
        var swing = Math.Clamp(_swingLimit, 0.1f, 179f);
        var (lo, hi) = _twistMin <= _twistMax ? (_twistMin, _twistMax) : (_twistMax, _twistMin);
        // Jitter2 measures the limits from the bodies' poses when a constraint is made: set both at their
        // rest poses for that moment, then put them back where they are.
        var p1 = b1.Position;
        var q1 = b1.Orientation;
        b1.Orientation = _restOwn.Rotation;
        b1.Position = own.Body!.PoseToJitter(_restOwn.Position, _restOwn.Rotation);
        JVector p2 = default;
        JQuaternion q2 = default;
        if (other != null)
        {
            p2 = b2.Position;
            q2 = b2.Orientation;
            b2.Orientation = _restOther.Rotation;
            b2.Position = other.Body!.PoseToJitter(_restOther.Position, _restOther.Rotation);
        }
        if (_kept)
        {
            // The kept ones are measured here as new ones would be, with nothing carried over from
            // before (they were never solved switched on: Initialize sets what the solver keeps).
            _kept = false;
            _socket!.ResetWarmStart();
            _cone!.ResetWarmStart();
            _twist!.ResetWarmStart();
            SwitchConstraints(on: true);
        }
        else
        {
            _socket = world.CreateConstraint<BallSocket>(b1, b2);
            _cone = world.CreateConstraint<ConeLimit>(b1, b2);
            _twist = world.CreateConstraint<TwistAngle>(b1, b2);
        }
        _socket.Initialize(_restAnchor);
        _cone!.Initialize(_restAxis, AngularLimit.FromDegree(0f, swing));
        _twist!.Initialize(_restAxis, _restAxis, AngularLimit.FromDegree(lo, hi));
        b1.Orientation = q1;
        b1.Position = p1;
        if (other != null)
        {
            b2.Orientation = q2;
            b2.Position = p2;
        }
        // Firmer than Jitter2's default limits: a light limb hit hard overshoots by a few degrees, not a dozen.
        _cone.Bias = LimitBias;
        _twist.Bias = LimitBias;
        _built1 = b1;
        _built2 = b2;
        _countedOwn = own;
        _countedOther = other;
        Count(own, +1);
        if (other != null)
            Count(other, +1);
        if (!_enableCollision && other != null)
        {
            own.IgnoreCollision(other);
            _ignoring = other;
        }
    }

    /// <summary>
    /// Takes the joint out of Jitter2. A prewarm's constraints, switched off on the kept bodies, stay
    /// there unless <paramref name="dropKept"/>: a copy taken back to the pool before its death still
    /// has them for its next life.
    /// </summary>
    internal void Teardown(World world, bool dropKept = false)
    {
        if (_kept && !dropKept && _socket != null && _socket.IsValid)
            return;
        Remove(world, _socket);
        Remove(world, _cone);
        Remove(world, _twist);
        _socket = null;
        _cone = null;
        _twist = null;
        _kept = false;
        _built1 = null;
        _built2 = null;
        if (_countedOwn != null)
        {
            Count(_countedOwn, -1);
            _countedOwn = null;
        }
        if (_countedOther != null)
        {
            Count(_countedOther, -1);
            _countedOther = null;
        }
        if (_ignoring != null)
        {
            (_own ?? GetComponent<Rigidbody>())?.IgnoreCollision(_ignoring, false);
            _ignoring = null;
        }
    }

    /// <summary>Counts a joint built on or taken off a body: a body held by a joint rests like a ragdoll piece and never parks.</summary>
    private static void Count(Rigidbody rb, int change)
    {
        rb.BuiltJoints += change;
        var held = rb.BuiltJoints > 0;
        if (rb.Body is { } body)
        {
            // Held, a piece rests like a small piece (a heap of limbs never holds perfectly still); let go, a
            // body with a rest rule of its own goes back to it.
            PhysicsWorld.ApplyRest(body.Jitter, held ? RestRule.SmallPiece : rb.Rest ?? RestRule.LibraryDefault);
            if (!held && body.Settling)
            {
                body.Settling = false;
                PhysicsWorld.ApplySettings(rb);
            }
        }
        if (!held)
            rb.World?.ConsiderParking(rb);
    }

    private static void Remove(World world, Constraint? c)
    {
        // A constraint goes by itself when either body leaves the world; a kept one may be another world's.
        if (c != null && c.IsValid && !world.IsDisposed && c.Body1.World == world)
            world.Remove(c);
    }
}
