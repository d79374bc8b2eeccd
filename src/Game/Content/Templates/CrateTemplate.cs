// CrateTemplate: the crate a level's spawner copies: a kinematic trigger (so it meets static scenery and
// gates as it is tweened along), six side panels that are kinematic pieces with their colliders off
// until the burst throws them, and the dust cloud of the burst. It grows from a small size as it flies.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Content.Templates;

internal static class CrateTemplate
{
    public const float StartScale = 0.35f;

    /// <summary>The side boards' friction once thrown off: wood on the island's ground.</summary>
    public const float DebrisFriction = 0.6f;

    public static Crate Build(Scene scene)
    {
        var t = scene.CreateTemplate("Crate");
        // Off the ray layers, so neither the aimer nor the splash probe ever meets a crate in flight.
        t.Layer = Layers.IgnoreRaycast;
        t.Transform.LocalScale = new Vector3(StartScale);
        var body = t.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = t.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(CrateModel.Size);
        trigger.IsTrigger = true;
        trigger.Enabled = false;

        var mesh = CrateModel.Side();
        var material = new Material("Crate Wood", Color.White);
        var half = (CrateModel.Size - CrateModel.Thickness) / 2f;
        Vector3[] normals = [Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];
        var sides = new RigidbodyCollider[normals.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            var side = new SceneObject("Side", t.Transform);
            side.Transform.LocalPosition = normals[i] * half;
            side.Transform.LocalRotation = Rotations.LookRotation(normals[i], MathF.Abs(normals[i].Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY);
            side.AddComponent<MeshFilter>().SharedMesh = mesh;
            side.AddComponent<MeshRenderer>().SharedMaterial = material;
            var sideBody = side.AddComponent<Rigidbody>();
            sideBody.IsKinematic = true;
            sideBody.Mass = 0.5f;
            // A thrown board lands flat over dozens of the island's triangles, each a pair the step tests
            // while it is awake. It leaves the burst at the crate's speed, and with the default friction
            // (0.2, ice on ice) it skidded on for seconds and a dozen units; wood on earth grips at about
            // 0.6. By the default rest rule it then rocked on for a while after it looked still.
            sideBody.Friction = DebrisFriction;
            sideBody.Rest = RestRule.SmallPiece;
            var box = side.AddComponent<BoxCollider>();
            box.Size = new Vector3(CrateModel.Size, CrateModel.Size, CrateModel.Thickness);
            box.Enabled = false;
            sides[i] = new RigidbodyCollider { Rigidbody = sideBody, Colliders = [box] };
        }

        var dust = EffectLooks.Dust(new SceneObject("Burst Dust", t.Transform));
        dust.PlayOnEnable = false;
        var crate = t.AddComponent<Crate>();
        crate.m_CrateSides = sides;
        crate.m_Collider = trigger;
        crate.m_ExplosionDustParticles = dust;
        return crate;
    }
}
