// RagdollJoint: a loose joint such as a shoulder or a hip, between this object's Rigidbody and
// ConnectedBody (or the world when that is empty): a ball socket at Anchor, a cone that limits how far
// the Axis of the two bodies may tilt apart, and a twist limit about Axis. The rest pose is the pose in
// which the joint is first made (both bodies in the world); joined bodies do not collide with each
// other unless EnableCollision is set. While neither body is dynamic the joint does nothing, so an
// animated (kinematic) ragdoll falls loose as soon as its pieces become dynamic.
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

public sealed class RagdollJoint : Component
{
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
    private int _builtCom1;

    [NotCopied]
    private int _builtCom2;

    [NotCopied]
    private Rigidbody? _ignoring;

    [NotCopied]
    private bool _outdated;

    [NotCopied]
    private Rigidbody? _own;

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
    public bool IsActive => _socket != null && _socket.IsValid;

    private void Set<T>(ref T field, T value)
    {
        field = value;
        _outdated = true;
    }

    protected internal override void OnEnable()
    {
        _world = PhysicsWorld.Of(SceneObject.Scene);
        _world.AddJoint(this);
    }

    protected internal override void OnDisable() => _world?.RemoveJoint(this);

    /// <summary>Before each step: makes the joint when both bodies are in the world, remakes it when either body was remade.</summary>
    internal void Refresh(World world)
    {
        if (_own == null || _own.IsDestroyed)
            _own = GetComponent<Rigidbody>();
        var own = _own;
        var b1 = own?.Body?.Jitter;
        RigidBody? b2 = _connectedBody == null ? world.NullBody : _connectedBody.Body?.Jitter;
        if (own == null || b1 == null || b2 == null || b1 == b2 || (_connectedBody != null && _connectedBody.World != own.World))
        {
            Teardown(world);
            return;
        }
        // Anchors are held relative to each body's centre of mass: a body whose colliders changed (a ragdoll
        // piece switching its colliders on at death) has a new centre, so the joint is made again.
        var com1 = own.Body!.ComVersion;
        var com2 = _connectedBody?.Body?.ComVersion ?? 0;
        if (!_outdated && b1 == _built1 && b2 == _built2 && com1 == _builtCom1 && com2 == _builtCom2 && _socket != null && _socket.IsValid)
            return;
        Teardown(world);
        Build(world, own, b1, b2);
    }

    private void Build(World world, Rigidbody own, RigidBody b1, RigidBody b2)
    {
        _outdated = false;
        var anchor = Transform.TransformPoint(_anchor);
        var axis = Transform.TransformDirection(_axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        var swing = Math.Clamp(_swingLimit, 0.1f, 179f);
        var (lo, hi) = _twistMin <= _twistMax ? (_twistMin, _twistMax) : (_twistMax, _twistMin);
        _socket = world.CreateConstraint<BallSocket>(b1, b2);
        _socket.Initialize(anchor);
        _cone = world.CreateConstraint<ConeLimit>(b1, b2);
        _cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
        _twist = world.CreateConstraint<TwistAngle>(b1, b2);
        _twist.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
        // Firmer than Jitter2's default limits: a light limb hit hard overshoots by a few degrees, not a dozen.
        _cone.Bias = LimitBias;
        _twist.Bias = LimitBias;
        _built1 = b1;
        _built2 = b2;
        _builtCom1 = own.Body!.ComVersion;
        _builtCom2 = _connectedBody?.Body?.ComVersion ?? 0;
        if (!_enableCollision && _connectedBody != null)
        {
            own.IgnoreCollision(_connectedBody);
            _ignoring = _connectedBody;
        }
    }

    internal void Teardown(World world)
    {
        Remove(world, _socket);
        Remove(world, _cone);
        Remove(world, _twist);
        _socket = null;
        _cone = null;
        _twist = null;
        _built1 = null;
        _built2 = null;
        if (_ignoring != null)
        {
            (_own ?? GetComponent<Rigidbody>())?.IgnoreCollision(_ignoring, false);
            _ignoring = null;
        }
    }

    private static void Remove(World world, Constraint? c)
    {
        // A constraint goes by itself when either body leaves the world.
        if (c != null && c.IsValid && !world.IsDisposed)
            world.Remove(c);
    }
}
