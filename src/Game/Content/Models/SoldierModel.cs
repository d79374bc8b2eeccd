// SoldierModel: builds the soldier's rig under a parent: the joint objects with their shared part
// meshes, the Animator playing the soldier's controller, and the ragdoll pieces (a kinematic body, a
// disabled box collider and a joint to the parent piece) that the soldier switches on at death.
// Hierarchy (forward +Z, up +Y, +X right; the feet on the Model's origin):
//   Model (Animator) → Hips → LegL, LegR, Spine → Head → Helmet; Spine → ArmL, ArmR → HandR → Weapon
// Ragdoll pieces, in the order the soldier needs them: Hips (entry 0, the root body), Spine, Head, ArmL,
// ArmR, LegL, LegR, Helmet (last: no joint, it flies off at death).
// Shadows: no visible part casts; a two-box caster under the spine, drawn into the shadow map only,
// stands in for the whole soldier: the shadow pass is where a crowd costs most on a software renderer.
// Layer of the pieces: "Ignore Raycast". Not "Character", where towers look for living soldiers (a
// corpse must not be shot at again); not "Default", which the aimer's surface ray hits (a corpse would
// catch the crosshair). The layer matrix still lets the pieces land on the island and on each other.
using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Content.Models;

/// <summary>What the soldier template is assembled around. Pieces[0] is the hips (root body), the last the helmet.</summary>
public sealed record SoldierRig(
    SceneObject Model,
    Animator Animator,
    RigidbodyCollider[] Pieces,
    Transform Hips,
    Transform Spine,
    Transform Head,
    Transform Helmet,
    Transform Hand,
    Transform Weapon);

public static class SoldierModel
{
    public const int RagdollLayer = Layers.IgnoreRaycast;

    /// <summary>Builds a soldier under <paramref name="parent"/>; <paramref name="withRagdoll"/> false leaves out the physics pieces (look-development crowds).</summary>
    public static SoldierRig Build(SceneObject parent, bool withRagdoll = true)
    {
        var parts = SoldierMeshes.Shared;
        var model = new SceneObject("Model", parent.Transform);
        var hips = Joint("Hips", model, new Vector3(0f, SoldierMeshes.HipHeight, 0f), parts.Hips, parts.Material);
        var legL = Joint("LegL", hips, SoldierMeshes.HipJointOffset with { X = -SoldierMeshes.HipJointOffset.X }, parts.Leg, parts.Material);
        var legR = Joint("LegR", hips, SoldierMeshes.HipJointOffset, parts.Leg, parts.Material);
        var spine = Joint("Spine", hips, SoldierMeshes.SpineOffset, parts.Torso, parts.Material);
        var head = Joint("Head", spine, SoldierMeshes.NeckOffset, parts.Head, parts.Material);
        var helmet = Joint("Helmet", head, SoldierMeshes.HelmetOffset, parts.Helmet, parts.Material);
        var armL = Joint("ArmL", spine, SoldierMeshes.ShoulderOffset with { X = -SoldierMeshes.ShoulderOffset.X }, parts.Arm, parts.Material);
        var armR = Joint("ArmR", spine, SoldierMeshes.ShoulderOffset, parts.Arm, parts.Material);
        var hand = new SceneObject("HandR", armR.Transform);
        hand.Transform.LocalPosition = SoldierMeshes.HandOffset;
        var weapon = Joint("Weapon", hand, Vector3.Zero, parts.Sword, parts.Material);
        var caster = Joint("ShadowCaster", spine, Vector3.Zero, parts.ShadowCaster, parts.Material, castsShadow: true);
        caster.GetComponent<MeshRenderer>()!.ShadowsOnly = true;

        var animator = model.AddComponent<Animator>();
        animator.Controller = SoldierAnimation.Controller;

        RigidbodyCollider[] pieces = [];
        if (withRagdoll)
        {
            var hipsBody = Piece(hips, 3f, new Vector3(0.3f, 0.14f, 0.18f), new Vector3(0f, -0.01f, 0f));
            var spineBody = Piece(spine, 3f, new Vector3(0.36f, 0.28f, 0.24f), new Vector3(0f, 0.14f, 0f));
            var headBody = Piece(head, 1.2f, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0f, 0.13f, 0f));
            var armLBody = Piece(armL, 0.6f, new Vector3(0.1f, 0.27f, 0.1f), new Vector3(0f, -0.135f, 0f));
            var armRBody = Piece(armR, 0.6f, new Vector3(0.1f, 0.27f, 0.1f), new Vector3(0f, -0.135f, 0f));
            var legLBody = Piece(legL, 1.2f, new Vector3(0.12f, 0.34f, 0.14f), new Vector3(0f, -0.17f, 0f));
            var legRBody = Piece(legR, 1.2f, new Vector3(0.12f, 0.34f, 0.14f), new Vector3(0f, -0.17f, 0f));
            var helmetBody = Piece(helmet, 0.4f, new Vector3(0.36f, 0.14f, 0.36f), new Vector3(0f, 0.05f, 0f));
            Join(spine, hipsBody.Rigidbody!, Vector3.UnitY, 30f, 20f);
            Join(head, spineBody.Rigidbody!, Vector3.UnitY, 40f, 35f);
            Join(armL, spineBody.Rigidbody!, -Vector3.UnitY, 85f, 40f);
            Join(armR, spineBody.Rigidbody!, -Vector3.UnitY, 85f, 40f);
            Join(legL, hipsBody.Rigidbody!, -Vector3.UnitY, 60f, 20f);
            Join(legR, hipsBody.Rigidbody!, -Vector3.UnitY, 60f, 20f);
            pieces = [hipsBody, spineBody, headBody, armLBody, armRBody, legLBody, legRBody, helmetBody];
        }
        return new SoldierRig(model, animator, pieces, hips.Transform, spine.Transform, head.Transform, helmet.Transform, hand.Transform, weapon.Transform);
    }

    private static SceneObject Joint(string name, SceneObject parent, Vector3 offset, Mesh mesh, Material material, bool castsShadow = false)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = offset;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.CastShadows = castsShadow;
        return obj;
    }

    // A kinematic body with gravity and a disabled box collider: still while animated, a ragdoll limb once toggled.
    private static RigidbodyCollider Piece(SceneObject obj, float mass, Vector3 size, Vector3 center)
    {
        obj.Layer = RagdollLayer;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = true;
        body.Mass = mass;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.Enabled = false;
        return new RigidbodyCollider { Rigidbody = body, Colliders = [box] };
    }

    private static void Join(SceneObject obj, Rigidbody parentBody, Vector3 axis, float swing, float twist)
    {
        var joint = obj.AddComponent<RagdollJoint>();
        joint.ConnectedBody = parentBody;
        joint.Anchor = Vector3.Zero; // every piece pivots at its joint
        joint.Axis = axis;
        joint.SwingLimit = swing;
        joint.TwistMin = -twist;
        joint.TwistMax = twist;
    }
}
