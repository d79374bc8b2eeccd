// RigidbodyCollider: one physical piece (a crate side, a ragdoll limb): a rigid body and the colliders
// that belong to it, switched together between simulated-with-colliders and kinematic-without.
// A plain record ([Serializable]) so that copies of a template get their own, pointing into the copy.
using SiegeTide.Engine.Physics;

namespace SiegeTide.Game.Weapons;

[Serializable]
public sealed class RigidbodyCollider
{
    public Rigidbody? Rigidbody;

    public Collider?[] Colliders = [];

    /// <summary>True: simulated, colliders on. False: kinematic, colliders off. Colliders in array order.</summary>
    public void Toggle(bool val)
    {
        // Scene data is trusted, but a missing piece must not stop the others from switching.
        if (Rigidbody != null)
            Rigidbody.IsKinematic = !val;
        foreach (var c in Colliders)
        {
            if (c != null)
                c.Enabled = val;
        }
    }
}
