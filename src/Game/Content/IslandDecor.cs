// IslandDecor: the layout's decorations on the island's top. Each is a static mesh on the scenery
// material, so the renderer merges all of them with the island into the same few draw calls. None has a
// collider: balls, crates and the aimer's rays pass through them, and the navigation grid never samples
// them as ground or walls. The sturdy kinds (palm trunks, rocks, huts) carve a small box out of the
// walkable grid instead, so soldiers walk round them; bushes and flags are brushed through.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content;

internal static class IslandDecor
{
    /// <summary>How far a prop's foot sinks into the grass, so its base never floats over a dip of the bumps.</summary>
    private const float Sink = IslandMesh.Bumpiness + 0.05f;

    public static void Add(LevelLayout layout, Material scenery)
    {
        if (layout.Decor.Count == 0)
            return;
        var meshes = new Dictionary<(LevelLayout.DecorKind, int), Mesh>();
        var holder = new SceneObject("Decor").Transform;
        var ground = layout.IslandHeight + IslandMesh.TopLift;
        for (var i = 0; i < layout.Decor.Count; i++)
        {
            var d = layout.Decor[i];
            var variant = (int)(ShapeHash.Value(i * 7919 + (int)d.Kind, 61) * DecorModels.Variants) % DecorModels.Variants;
            if (!meshes.TryGetValue((d.Kind, variant), out var mesh))
                meshes[(d.Kind, variant)] = mesh = DecorModels.Build(d.Kind, variant);
            var prop = new SceneObject($"{d.Kind} {i}", holder);
            prop.Transform.Position = new Vector3(d.X, ground - Sink * d.Scale, d.Z);
            prop.Transform.EulerAngles = new Vector3(0f, d.Yaw, 0f);
            prop.Transform.LocalScale = new Vector3(d.Scale);
            prop.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = prop.AddComponent<MeshRenderer>();
            r.SharedMaterial = scenery;
            r.Static = true;
            var half = DecorModels.Blocking(d.Kind);
            if (half > 0f)
            {
                var obstacle = prop.AddComponent<NavObstacle>();
                obstacle.Size = new Vector3(half * 2f, 2f, half * 2f);
                obstacle.Center = new Vector3(0f, 1f, 0f);
            }
        }
    }
}
