// Rigidbody: makes its object (and the colliders on it and below it, down to the next Rigidbody) one
// simulated body. Dynamic bodies fall, collide and write their pose to the transform after each step;
// kinematic bodies follow their transform (moved by code or tweens) and push dynamic bodies aside.
// Forces here are velocity changes: they act at once and ignore mass. Position and rotation freezes are
// along and about the world axes. A kinematic body turning dynamic keeps the velocity it was moved at
// (a falling soldier keeps walking forward); a dynamic body turning kinematic starts from rest.
using System.Numerics;
using Jitter2.Dynamics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public sealed class Rigidbody : Component, IPrewarmed
{
    private bool _isKinematic;
    private float _mass = 1f;
    private RigidbodyConstraints _constraints;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RestRule? _rest;
    private float _friction = DefaultFriction;

    // Room for the pieces a ragdoll piece is jointed to (its parent and children), made with the body.
    [NotCopied]
    private readonly List<Rigidbody> _noCollide = new(4);

    /// <summary>A kinematic body follows its transform and is moved by nothing else.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            WakeJoints();
            if (value)
                Track.Reset();
            if (Body != null)
            {
                PhysicsWorld.ApplyMotion(this);
                HasWritten = false;
            }
            else if (IsParked)
            {
                World!.Unpark(this);
            }
        }
    }

    /// <summary>Mass in kilograms (default 1); it sets how bodies push each other, not how far a velocity change goes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody on '{SceneObject.Name}': mass {value} refused; it must be a positive number.");
                return;
            }
            _mass = value;
            if (Body != null)
                PhysicsWorld.UpdateMass(Body);
        }
    }

    /// <summary>World velocity, units per second. A kinematic body reports the velocity it is being moved at; setting it does nothing.</summary>
    public Vector3 Velocity
    {
        get => Body?.Jitter.Velocity ?? (IsParked ? World!.ParkedVelocity(this) : Vector3.Zero);
        set
        {
            if (Body != null && !_isKinematic && IsFinite(value))
                Body.Jitter.Velocity = value;
        }
    }

    /// <summary>World angular velocity, radians per second about each axis, limited to <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.Jitter.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (Body != null && !_isKinematic && IsFinite(value))
                Body.Jitter.AngularVelocity = Clamp(value);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null)
                PhysicsWorld.ApplyConstraints(this);
        }
    }

    /// <summary>The fastest a dynamic body may spin, radians per second (default 7).</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            _maxAngularVelocity = MathF.Max(0f, value);
            if (Body != null && !_isKinematic)
                Body.Jitter.AngularVelocity = Clamp(Body.Jitter.AngularVelocity);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
                PhysicsWorld.ApplySettings(this);
        }
    }

    /// <summary>Linear drag per second (default 0): the fraction of velocity lost each second, roughly.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (Body != null)
                PhysicsWorld.ApplySettings(this);
        }
    }

    /// <summary>Angular drag per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (Body != null)
                PhysicsWorld.ApplySettings(this);
        }
    }

    /// <summary>The physics library's own friction coefficient, which every body had before it could choose.</summary>
    public const float DefaultFriction = 0.2f;

    /// <summary>
    /// Friction coefficient of the body's contacts (default 0.2); a contact takes the larger of its two
    /// bodies' values, so a body can only make its own contacts grippier than the default.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Body != null)
                PhysicsWorld.ApplySettings(this);
        }
    }

    /// <summary>
    /// When the body may fall asleep: null keeps the physics library's default (1 s below 0.316 units and
    /// radians per second), or whatever a ragdoll joint on it sets.
    /// </summary>
    public RestRule? Rest
    {
        get => _rest;
        set
        {
            _rest = value;
            if (Body != null)
                PhysicsWorld.ApplyRest(this);
        }
    }

    /// <summary>The world centre of mass (the transform's position while not in a world).</summary>
    public Vector3 WorldCenterOfMass => Body?.Jitter.Position ?? Transform.Position;

    /// <summary>True while the body takes part in its scene's physics world (parked or simulated).</summary>
    public bool IsInWorld => Body != null || IsParked;

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Body != null && !Body.Jitter.IsActive;

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    /// <summary>Changes the velocity at once by <paramref name="velocityChange"/>, whatever the mass. No effect on a kinematic body.</summary>
    public void AddForce(Vector3 velocityChange)
    {
        if (Body == null || _isKinematic || !IsFinite(velocityChange))
            return;
        Body.Jitter.Velocity = (Vector3)Body.Jitter.Velocity + velocityChange;
        Body.Jitter.SetActivationState(true);
    }

    /// <summary>Changes the angular velocity at once by <paramref name="velocityChange"/> (world axes, radians per second), whatever the inertia.</summary>
    public void AddTorque(Vector3 velocityChange)
    {
        if (Body == null || _isKinematic || !IsFinite(velocityChange))
            return;
        Body.Jitter.AngularVelocity = Clamp((Vector3)Body.Jitter.AngularVelocity + velocityChange);
        Body.Jitter.SetActivationState(true);
    }

    /// <summary>As <see cref="AddTorque"/>, with the axes of the body's own transform.</summary>
    public void AddRelativeTorque(Vector3 velocityChange) => AddTorque(Vector3.Transform(velocityChange, Transform.Rotation));

    /// <summary>
    /// The velocity change of a blast of strength <paramref name="force"/> at <paramref name="center"/>:
    /// along the line from the centre (lowered by <paramref name="upwardsModifier"/>, which lifts the push)
    /// to the body's centre of mass, scaled by 1 − distance / radius, where the distance is measured from
    /// the unlowered centre. Nothing happens beyond the radius; a radius of 0 or less reaches everywhere
    /// at full strength. A body exactly at the lowered centre is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f)
    {
        if (Body == null || _isKinematic)
            return;
        var position = WorldCenterOfMass;
        var distance = Vector3.Distance(position, center);
        float scale;
        if (radius > 0f)
        {
            if (distance > radius)
                return;
            scale = 1f - distance / radius;
        }
        else
        {
            scale = 1f;
        }
        var from = center - new Vector3(0f, upwardsModifier, 0f);
        var dir = position - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (force * scale));
    }

    /// <summary>Keeps this body and <paramref name="other"/> from colliding while <paramref name="ignore"/> (joints use it).</summary>
    public void IgnoreCollision(Rigidbody other, bool ignore = true)
    {
        if (other == this)
            return;
        if (ignore)
        {
            if (!_noCollide.Contains(other))
                _noCollide.Add(other);
            if (!other._noCollide.Contains(this))
                other._noCollide.Add(this);
        }
        else
        {
            _noCollide.Remove(other);
            other._noCollide.Remove(this);
        }
    }

    internal bool IgnoresCollisionWith(Rigidbody other) => _noCollide.Count > 0 && _noCollide.Contains(other);

    [field: NotCopied]
    internal PhysicsBody? Body { get; set; }

    [field: NotCopied]
    internal PhysicsWorld? World { get; set; }

    /// <summary>
    /// True while the body is in a world without a Jitter2 body: kinematic with no collider and no joint
    /// holding a dynamic body to it, so the step only notes where it is.
    /// </summary>
    internal bool IsParked => ParkedIndex >= 0;

    [field: NotCopied]
    internal int ParkedIndex { get; set; } = -1;

    /// <summary>Joints now built on this body; a body that anchors a joint is never parked.</summary>
    [field: NotCopied]
    internal int BuiltJoints { get; set; }

    /// <summary>
    /// The body this rigid body had when it was last parked or taken out of its world (its Jitter2 body
    /// static, shapeless and asleep there), taken back when it needs one again; a pool's copy gets one
    /// ahead of play, so a ragdoll piece coming to life allocates no body.
    /// </summary>
    [field: NotCopied]
    internal PhysicsBody? SpareBody { get; set; }

    void IPrewarmed.Prewarm() => PhysicsWorld.For(SceneObject).PrewarmBody(this);

    /// <summary>Idle joints on this body (both of their bodies kinematic), woken when it changes.</summary>
    [field: NotCopied]
    // Room for a ragdoll piece's joints (its own and its children's) from the start, so a corpse coming
    // to rest does not grow the list in play.
    internal List<RagdollJoint> IdleJoints { get; } = new(4);

    internal void WakeJoints()
    {
        for (var i = IdleJoints.Count - 1; i >= 0; i--)
        {
            if (i < IdleJoints.Count)
                IdleJoints[i].Wake();
        }
    }

    /// <summary>Where the physics steps last saw this body's frame while kinematic.</summary>
    [NotCopied]
    internal MotionTrack Track;

    /// <summary>The transform's local pose as the last write-back left it: any other value means the game moved it.</summary>
    [field: NotCopied]
    internal Vector3 WrittenLocalPosition { get; set; }

    [field: NotCopied]
    internal Quaternion WrittenLocalRotation { get; set; }

    [field: NotCopied]
    internal Transform? WrittenParent { get; set; }

    [field: NotCopied]
    internal bool HasWritten { get; set; }

    internal MotionAxes AllowedMotion()
    {
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private Vector3 Clamp(Vector3 w)
    {
        var max = _maxAngularVelocity;
        return w.LengthSquared() > max * max ? w * (max / w.Length()) : w;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => PhysicsWorld.For(SceneObject).AddRigidbody(this);

    protected internal override void OnDisable()
    {
        World?.RemoveRigidbody(this);
        HasWritten = false;
    }
}

/// <summary>
/// How still a body must be, and for how long, before it may sleep: below <see cref="Speed"/> units per
/// second and <see cref="Spin"/> radians per second for <see cref="Seconds"/> of game time. Its whole
/// island must rest so for the library to put it to sleep.
/// </summary>
public readonly record struct RestRule(float Speed, float Spin, float Seconds)
{
    /// <summary>
    /// A small loose piece (a ragdoll's limb, a board, a rubble chunk): lying on a triangle mesh it never
    /// holds perfectly still, rocking between a few triangles' contacts a little above the library's
    /// default thresholds for seconds after it has visibly come to rest.
    /// </summary>
    public static readonly RestRule SmallPiece = new(0.2f, 1f, 0.5f);

    /// <summary>The physics library's own rule: 1 s below 0.316 units and radians per second.</summary>
    public static readonly RestRule LibraryDefault = new(MathF.Sqrt(0.1f), MathF.Sqrt(0.1f), 1f);
}
