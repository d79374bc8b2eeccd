// Collider: the base of the box, sphere, capsule and mesh colliders. A collider takes part in the
// physics world (simulation, contacts, triggers, queries) exactly while it is enabled on an active
// object. It belongs to the nearest live Rigidbody on its object or above it (one compound body);
// without one it is a static body of its own that follows its transform, checked at every step.
// Sizes are in the object's local units: the transform's lossy scale applies to them.
using System.Numerics;
using Jitter2.Collision.Shapes;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Engine.Physics;

public abstract class Collider : Component, IPrewarmed
{
    private Vector3 _center;
    private bool _isTrigger;

    /// <summary>The centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps (OnTrigger…) and never pushes anything; queries still see it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            World?.ColliderTriggerChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>True while the collider takes part in its scene's physics world.</summary>
    public bool IsInWorld => World != null;

    /// <summary>The world-space box around the collider as the world last placed it; empty when it is not in a world.</summary>
    public Rendering.Bounds Bounds => World != null ? PhysicsWorld.BoundsOf(this) : default;

    // Runtime state: never copied to an Instantiate copy, which makes its own when it wakes.
    [NotCopied]
    private PhysicsWorld? _world;

    internal PhysicsWorld? World
    {
        get => _world;
        set => _world = value;
    }

    [field: NotCopied]
    internal PhysicsBody? Body { get; set; }

    /// <summary>The Jitter2 shapes that stand for this collider (one, or one per triangle of a mesh).</summary>
    [field: NotCopied]
    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>Where the collider's own frame sat in its body's frame when its shapes were last built.</summary>
    [field: NotCopied]
    internal ShapePose BuiltPose { get; set; }

    /// <summary>Bumped by every change of the shape's own settings, so the world knows to rebuild.</summary>
    [field: NotCopied]
    internal int ParamVersion { get; private set; }

    [field: NotCopied]
    internal int BuiltParamVersion { get; set; } = -1;

    /// <summary>
    /// The shapes this collider had when it last left its body, with their geometry, kept by the world
    /// that made them: a collider that comes back with the same geometry (a ragdoll piece parked and
    /// woken again) takes them back as they are instead of making new ones.
    /// </summary>
    /// <remarks>Room for the one shape of a primitive is made with the collider, so its first leaving grows nothing.</remarks>
    [field: NotCopied]
    internal List<RigidBodyShape> SpareShapes { get; } = new(1);

    [field: NotCopied]
    internal ShapeGeometry SpareGeometry { get; set; }

    [field: NotCopied]
    internal PhysicsWorld? SpareWorld { get; set; }

    /// <summary>
    /// The static body this collider had when it last left the world, kept for its return (a gate shown
    /// again at the deploy stage): it takes another Jitter2 body then, and its list of colliders has its room.
    /// </summary>
    [field: NotCopied]
    internal PhysicsBody? SpareStatic { get; set; }

    /// <summary>The shape's centre and turn in the Jitter body's frame, and its dimensions in world units.</summary>
    [field: NotCopied]
    internal ShapeGeometry Geometry { get; set; }

    /// <summary>The trigger's body pose at the end of the last trigger pass, the start of its sweep.</summary>
    [field: NotCopied]
    internal Vector3 SweepFromPosition { get; set; }

    [field: NotCopied]
    internal Quaternion SweepFromRotation { get; set; }

    [field: NotCopied]
    internal bool HasSweepFrom { get; set; }

    /// <summary>The trigger pass in which this trigger took its candidates from the broad-phase pairs, and its place in that pass.</summary>
    [field: NotCopied]
    internal int Pass { get; set; }

    [field: NotCopied]
    internal int PassSlot { get; set; }

    /// <summary>Marks the collider as already seen by the current query or trigger test, to skip its other shapes.</summary>
    [field: NotCopied]
    internal int Stamp { get; set; }

    /// <summary>The trigger pass that last found this trigger's shapes out of the tree's pairing.</summary>
    [field: NotCopied]
    internal int OutOfTreePass { get; set; }

    /// <summary>A slow trigger's static neighbours: the static shapes within <see cref="StaticNearBox"/>, as of <see cref="StaticNearVersion"/>.</summary>
    [field: NotCopied]
    internal List<PhysicsWorld.StaticNeighbour>? StaticNear { get; set; }

    // A soldier's reach gathers a few dozen static shapes around it (the island's triangles): room for them
    // is made with the pool's copy, so the first gatherings in play do not grow the list.
    private const int StaticNearRoom = 64;

    void IPrewarmed.Prewarm()
    {
        if (!IsTrigger)
            return;
        // The world's list of triggers has room for this one when it wakes (a soldier's reach, a crate).
        PhysicsWorld.For(SceneObject).ReserveTrigger();
        if (this is not MeshCollider)
            StaticNear ??= new List<PhysicsWorld.StaticNeighbour>(StaticNearRoom);
    }

    internal Jitter2.LinearMath.JBoundingBox StaticNearBox { get; set; }

    /// <summary>The box around every box of <see cref="StaticNear"/> (an inside-out box when there are none): a path apart from it meets none of them.</summary>
    internal Jitter2.LinearMath.JBoundingBox StaticNearHull { get; set; }

    internal int StaticNearVersion { get; set; } = -1;

    /// <summary>A static trigger's count of the tree's shapes around it, and the step it was counted at (see the trigger pass).</summary>
    [field: NotCopied]
    internal int TreeCount { get; set; }

    [field: NotCopied]
    internal long TreeCountStep { get; set; } = long.MinValue / 2;

    // The object's layer, kept here by the object's Layer setter: the broad phase's filter and the trigger pass
    // read it thousands of times a step, and reading it through the object costs a fetch of the object each
    // time. -1 until first read (a collider added to an object that never changed its layer).
    private int _layer = -1;

    /// <summary>The layer of the collider's object, always the same as <c>SceneObject.Layer</c>.</summary>
    internal int Layer => _layer >= 0 ? _layer : _layer = SceneObject.Layer;

    /// <summary>The object's layer changed (called by its setter).</summary>
    internal void NoteLayer(int layer)
    {
        _layer = layer;
        if (_isTrigger)
            World?.TriggerLayerNoted();
    }

    /// <summary>The object's layer when the broad phase last paired this collider's shapes (see PhysicsWorld.Pairs).</summary>
    [field: NotCopied]
    internal int PairedLayer { get; set; } = -1;

    /// <summary>The order of creation: the key of every stable order in physics (queries, pairs, events).</summary>
    internal long Order => CreationIndex;

    internal abstract ColliderKind Kind { get; }

    /// <summary>The closest point of the collider to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => PhysicsWorld.ClosestPoint(this, point);

    /// <summary>The solid volume under the given scale, for the body's centre of mass (0 for a mesh).</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>The shape's centre, turn and dimensions in the body frame for a collider frame at <paramref name="pose"/>.</summary>
    internal abstract ShapeGeometry ComputeGeometry(in ShapePose pose, Vector3 bodyOffset);

    /// <summary>Makes the Jitter2 shapes for the given pose in the body frame; the body origin sits at <paramref name="bodyOffset"/>.</summary>
    internal abstract void BuildShapes(in ShapePose pose, Vector3 bodyOffset, List<RigidBodyShape> into);

    /// <summary>
    /// Gives the built shape the dimensions of <paramref name="pose"/> where it stays, when the new shape
    /// would be the same plain primitive on the body origin; false when only a rebuild will do.
    /// </summary>
    internal virtual bool ResizeShape(in ShapePose pose, Vector3 bodyOffset) => false;

    protected void ShapeChanged()
    {
        ParamVersion++;
        World?.ColliderShapeChanged(this);
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.For(SceneObject).AddCollider(this);

    protected internal sealed override void OnDisable() => World?.RemoveCollider(this);
}

internal enum ColliderKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>A collider object's frame in its body's frame: position, turn, and the object's lossy scale.</summary>
internal readonly record struct ShapePose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

/// <summary>
/// A convex collider's shape in its Jitter body's frame: centre, turn and dimensions (box: full size;
/// sphere: radius in X; capsule: radius in X and the half length of the straight part in Y, along local Y).
/// </summary>
internal readonly record struct ShapeGeometry(Vector3 Center, Quaternion Rotation, Vector3 Size);
