// PhysicsBody: one Jitter2 body and the colliders that make it up: the compound body of a Rigidbody,
// or the static body of one collider that has none. The Jitter2 body sits at the centre of mass; Com is
// that centre in the frame of the body's transform (its position and turn, without scale).
using System.Numerics;
using Jitter2.Dynamics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Physics;

internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, Rigidbody? owner, Transform frame)
    {
        Jitter = jitter;
        Owner = owner;
        Frame = frame;
        jitter.Tag = this;
    }

    public RigidBody Jitter { get; private set; }

    /// <summary>The rigid body component, or null for a static collider's own body.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>The transform the body follows or drives.</summary>
    public Transform Frame { get; }

    /// <summary>Colliders of this body, in creation order.</summary>
    public List<Collider> Colliders { get; } = [];

    public Vector3 Com { get; set; }


    /// <summary>Set when a collider joined, left or changed: the shapes are rebuilt before the next use.</summary>
    public bool ShapesDirty { get; set; }

    /// <summary>True until the first step after the body was made: it then takes its transform's pose, wherever that is by then.</summary>
    public bool Fresh { get; set; }

    /// <summary>A static body that moved lately (an aim area following the ship, a swinging gate): tried by every slow trigger instead of being cached as a neighbour.</summary>
    public bool Drifting { get; set; }

    /// <summary>The step at which a drifting static body last moved.</summary>
    public long LastMoved { get; set; }

    /// <summary>True while a ragdoll piece moves slowly enough to be damped towards rest (see the step's write-back).</summary>
    public bool Settling { get; set; }

    public bool IsDynamic => Jitter.MotionType == MotionType.Dynamic;

    public bool IsStatic => Owner == null;

    /// <summary>The world placement of the frame that this body's pose follows: position and turn.</summary>
    public Vector3 FramePosition { get; set; }

    public Quaternion FrameRotation { get; set; }

    /// <summary>The lossy scale of the frame when last checked (its colliders' sizes depend on it).</summary>
    public Vector3 FrameScale { get; set; }

    /// <summary>The Jitter2 pose last written to the transform, so a body at rest is not written again.</summary>
    public Vector3 LastPosition { get; set; }

    public Quaternion LastRotation { get; set; }

    /// <summary>Body velocity before the last step (for the relative velocity of new contacts).</summary>
    public Vector3 PreStepVelocity { get; set; }

    public Vector3 PoseToJitter(Vector3 framePosition, Quaternion frameRotation) => framePosition + Vector3.Transform(Com, frameRotation);

    /// <summary>Back to the state of a new body, for a rigid body that takes its kept body again (its colliders are gone).</summary>
    public void Reset()
    {
        Com = Vector3.Zero;
        ShapesDirty = false;
        Fresh = true;
        Drifting = false;
        LastMoved = 0;
        Settling = false;
        FramePosition = Vector3.Zero;
        FrameRotation = default;
        FrameScale = Vector3.Zero;
        LastPosition = Vector3.Zero;
        LastRotation = default;
        PreStepVelocity = Vector3.Zero;
    }

    /// <summary>
    /// A static collider's kept body coming back (see <see cref="Collider.SpareStatic"/>): it stands for
    /// <paramref name="jitter"/> from now on, in the state of a body just made. Its colliders are gone.
    /// </summary>
    public void Rebind(RigidBody jitter)
    {
        Reset();
        Fresh = false;
        Jitter = jitter;
        jitter.Tag = this;
    }

    public void InsertCollider(Collider c)
    {
        var i = Colliders.Count;
        while (i > 0 && Colliders[i - 1].Order > c.Order)
            i--;
        Colliders.Insert(i, c);
    }
}
