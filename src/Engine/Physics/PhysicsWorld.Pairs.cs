// PhysicsWorld broad-phase pairs: which pairs of shapes Jitter2's tree keeps at all. The tree keeps a
// pair for every two shapes whose padded boxes meet and walks all of them every step (its contact
// detection, then our trigger pass), dropping stale ones only slowly. In a raid most of those pairs can
// never matter: two walking soldiers' capsules (kinematic against kinematic), a capsule and another
// soldier's reach (layers that never meet), a capsule on the ground. So the tree keeps only pairs that
// could make a solid contact (two solid colliders, one on a dynamic body, and a kinematic other side
// only where the kinematic matrix lets it push that layer) or a trigger report (a
// trigger and a collider, both on rigid bodies), both on layers that collide. A walking soldier's reach
// lies over a dozen triangles of the island: those pairs with static colliders stay out of the tree, and
// the trigger pass keeps each slow trigger's static neighbours itself.
// The tree asks when a shape is inserted or moves out of its padded box, so whenever the answer for a
// collider can turn from no to yes (its body turns dynamic, its layer or trigger flag changes, the layer
// matrix changes), its shapes are re-inserted at once and paired afresh.
using Jitter2;
using Jitter2.Collision;

namespace SiegeTide.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private int _pairedLayerVersion = Layers.Version;

    /// <summary>Whether the tree keeps a pair of these two colliders' shapes.</summary>
    private static bool KeepsPair(Collider a, Collider b)
    {
        var ba = a.Body;
        var bb = b.Body;
        // A shape between bodies (being rebuilt) is kept: the step's own filters decide.
        if (ba == null || bb == null)
            return true;
        if (!Layers.Collides(a.Layer, b.Layer))
            return false;
        // A trigger meets static colliders through its own cached query (the trigger pass), not through the tree.
        if (a.IsTrigger || b.IsTrigger)
            return !ba.IsStatic && !bb.IsStatic;
        return SolidPairAllowed(a, ba, b, bb);
    }

    /// <summary>Whether two solid colliders on layers that collide may touch: one body must be dynamic, and a kinematic one must push the other's layer.</summary>
    private static bool SolidPairAllowed(Collider a, PhysicsBody ba, Collider b, PhysicsBody bb)
    {
        var da = ba.IsDynamic;
        var db = bb.IsDynamic;
        if (da == db)
            return da;
        var other = da ? bb : ba;
        return other.IsStatic || Layers.KinematicContacts(a.Layer, b.Layer);
    }

    /// <summary>The tree's pair filter: Jitter2's own (no two shapes of one body) and ours, noting the pairs with a trigger during the trigger pass.</summary>
    private bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var ca = ColliderShapes.OwnerOf(a);
        var cb = ColliderShapes.OwnerOf(b);
        if (ca == null || cb == null)
            return World.DefaultDynamicTreeFilter(a, b);
        // Jitter2's own rule, on shapes known to be ours: no pair of two shapes of one body.
        if (ColliderShapes.BodyOf(a) == ColliderShapes.BodyOf(b))
            return false;
        if (!KeepsPair(ca, cb))
            return false;
        if (_capturing && (ca.IsTrigger || cb.IsTrigger))
            _treePairs.Add((a, b));
        return true;
    }

    /// <summary>Re-inserts a collider's shapes into the tree, so its pairs are found again under the current rules.</summary>
    private void RefreshPairs(Collider c)
    {
        c.PairedLayer = c.Layer;
        foreach (var shape in c.Shapes)
        {
            if (shape.RigidBody != null)
                _world.DynamicTree.Update(shape);
        }
    }

    internal void RefreshPairs(PhysicsBody body)
    {
        foreach (var c in body.Colliders)
            RefreshPairs(c);
    }

    /// <summary>A collider whose object moved to another layer is paired afresh (the tree's answer may have turned).</summary>
    private void CheckPairedLayer(Collider c)
    {
        if (c.PairedLayer != c.Layer)
            RefreshPairs(c);
    }

    /// <summary>After a change of the layer matrix, every collider is paired afresh.</summary>
    private void CheckLayerMatrix()
    {
        if (_pairedLayerVersion == Layers.Version)
            return;
        _pairedLayerVersion = Layers.Version;
        foreach (var body in _staticBodies)
            RefreshPairs(body);
        foreach (var body in _rigidBodies)
            RefreshPairs(body);
    }
}
