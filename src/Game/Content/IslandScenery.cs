// IslandScenery: the island behind the level menu, and the sun every scene shares: main camera, sand and
// grass, the sea with its foam ring, and a castle block.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content;

internal static class IslandScenery
{
    public static void Add(float radius, float height)
    {
        AddSun(40f);
        AddCamera(radius);
        var scenery = new Material("Scenery", Color.White);
        AddMesh("Island", IslandMesh.Build(radius, height, [new IslandMesh.FlatPatch(0f, radius * 0.3f, 8.5f)]), scenery, Vector3.Zero, isStatic: true);
        var sea = AddMesh("Sea", BlockOutMeshes.Sea(radius, 420f, 16f), new Material("Sea", BlockOutMeshes.DeepWater) { Shader = ShaderKind.Water }, Vector3.Zero, isStatic: false);
        sea.CastShadows = false;
        AddMesh("Castle", BlockOutMeshes.Castle(), scenery, new Vector3(0f, height, radius * 0.3f), isStatic: true).Transform.EulerAngles = new Vector3(0f, 180f, 0f);
    }

    private static MeshRenderer AddMesh(string name, Mesh mesh, Material material, Vector3 position, bool isStatic)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.Static = isStatic;
        return r;
    }

    /// <summary>The bright midday sun of the islands, with sky, fog and soft shadows over <paramref name="shadowExtent"/> units.</summary>
    public static DirectionalLight AddSun(float shadowExtent)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, 62f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.AmbientSky = new Color(0.55f, 0.66f, 0.82f);
        light.AmbientGround = new Color(0.42f, 0.4f, 0.36f);
        light.SkyTop = Color.FromHex(0x4FA3F0);
        light.SkyHorizon = Color.FromHex(0xCFEBFA);
        light.FogColor = Color.FromHex(0xCFEBFA);
        light.FogRange = new Vector2(130f, 460f);
        light.ShadowStrength = 0.6f;
        light.ShadowExtent = shadowExtent;
        return light;
    }

    /// <summary>The scene's main camera, with the lens every scene shares; a level's rig moves it, the menu's stands still.</summary>
    public static Camera AddMainCamera()
    {
        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 600f;
        return camera;
    }

    private static void AddCamera(float radius)
    {
        var main = AddMainCamera().SceneObject;
        main.Transform.Position = new Vector3(0f, radius * 1.1f, -radius * 2.6f);
        main.Transform.LookAt(new Vector3(0f, 0f, radius * 0.15f));
    }
}
