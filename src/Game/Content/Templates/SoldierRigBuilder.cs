// SoldierRigBuilder: the soldier's model, animator and ragdoll pieces as the soldier template needs them.
// Provisional: a body and a helmet until the jointed model arrives.
using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Army;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Content;

/// <summary>
/// Ragdoll holds the hips first and the helmet second; the helmet's object is a child of the hips,
/// so it follows wherever they are moved.
/// </summary>
internal sealed record SoldierRig(SceneObject AnimatorObject, Animator Animator, RigidbodyCollider[] Ragdoll);

internal static class SoldierRigBuilder
{
    /// <summary>
    /// The 0.45 lift matches the centre of the hips' box, so the piece's origin lies at the
    /// soldier's feet and not at its middle. Both meshes and the material are shared by every rig
    /// built here.
    /// </summary>
    private static readonly Mesh s_body = MeshKit.Capsule(0.25f, 0.9f, 8, Color.FromHex(0x2F6BFF), new Vector3(0f, 0.45f, 0f));
    private static readonly Mesh s_helmet = MeshKit.Sphere(0.2f, Color.FromHex(0x9AA4B0), 1);
    private static readonly Material s_material = new("Soldier", Color.White);

    /// <summary>
    /// Adds the animator to the given root itself, so AnimatorObject is that same root. The helmet
    /// hangs 0.95 above the feet; its box spans 0.85 to 1.05 and overlaps the top of the hips' box,
    /// which ends at 0.9.
    /// </summary>
    public static SoldierRig Build(SceneObject root)
    {
        var animator = root.AddComponent<Animator>();
        var hips = Piece("Hips", root.Transform, Vector3.Zero, s_body, new Vector3(0.5f, 0.9f, 0.4f), new Vector3(0f, 0.45f, 0f));
        var helmet = Piece("Helmet", hips.Rigidbody!.Transform, new Vector3(0f, 0.95f, 0f), s_helmet, new Vector3(0.36f, 0.2f, 0.36f), Vector3.Zero);
        return new SoldierRig(root, animator, [hips, helmet]);
    }

    /// <summary>
    /// Makes one piece that is both drawn and physical; local is relative to the parent piece,
    /// center to the piece itself.
    /// </summary>
    private static RigidbodyCollider Piece(string name, Transform parent, Vector3 local, Mesh mesh, Vector3 size, Vector3 center)
    {
        var obj = new SceneObject(name, parent) { Layer = ArmyLayers.Ragdoll };
        obj.Transform.LocalPosition = local;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = s_material;
        var body = obj.AddComponent<Rigidbody>();
        // Kinematic with its box off, the piece only follows its parent; going limp takes both
        // switches.
        body.IsKinematic = true;
        body.Mass = 1f;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.Enabled = false;
        return new RigidbodyCollider { Rigidbody = body, Colliders = [box] };
    }
}
