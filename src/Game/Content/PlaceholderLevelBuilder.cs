// PlaceholderLevelBuilder: a level scene to try the menu end to end until levels are built from their
// layout files: ground, sea, a castle block and the level's singletons, so the stages can be entered
// (the first tap outside the UI starts the attack stage).
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;

namespace SiegeTide.Game.Content;

internal static class PlaceholderLevelBuilder
{
    public static void Build(Scene scene)
    {
        // Each level a little larger than the one before, so the three are told apart at a glance.
        var number = int.TryParse(scene.Name, out var n) ? n : 1;
        var radius = 24f + 4f * number;
        const float height = 1.4f;

        CommonObjects.AddPersistentSingletons();
        CommonObjects.AddDataHolder();
        var upgrades = new SceneObject(nameof(UpgradesManager)).AddComponent<UpgradesManager>();
        upgrades.Data = GameData.Upgrades;
        new SceneObject(nameof(GameController)).AddComponent<GameController>();
        var aimer = new SceneObject(nameof(Aimer)).AddComponent<Aimer>();
        new SceneObject(nameof(InputHandler)).AddComponent<InputHandler>().m_Aimer = aimer;

        AddLight();
        AddCamera(radius);
        var scenery = new Material("Scenery", Color.White);
        AddMesh("Island", BlockOutMeshes.Island(radius, height), scenery, Vector3.Zero, isStatic: true);
        var sea = AddMesh("Sea", BlockOutMeshes.Sea(radius, 420f, 16f), new Material("Sea", BlockOutMeshes.DeepWater) { Shader = ShaderKind.Water }, Vector3.Zero, isStatic: false);
        sea.CastShadows = false;
        AddMesh("Castle", BlockOutMeshes.Castle(), scenery, new Vector3(0f, height, radius * 0.3f), isStatic: true).Transform.EulerAngles = new Vector3(0f, 180f, 0f);

        var canvas = UiFactory.CreateCanvas("HUD");
        var title = UiFactory.CreateLabel("Level", canvas.Transform, $"Level {number}", 96f, UiStyle.Title);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(900f, 160f), new Vector2(0f, -140f));
        title.OutlineColor = UiStyle.TitleOutline;
        title.OutlineWidth = 8f;
        var hint = UiFactory.CreateLabel("Hint", canvas.Transform, "Tap to start", 64f, UiStyle.Title);
        hint.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(900f, 120f), new Vector2(0f, 260f));
        hint.OutlineColor = UiStyle.TitleOutline;
        hint.OutlineWidth = 6f;
        canvas.SceneObject.AddComponent<PlaceholderHud>().m_Hint = hint;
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

    private static void AddLight()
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
        light.ShadowExtent = 40f;
    }

    private static void AddCamera(float radius)
    {
        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 600f;
        main.Transform.Position = new Vector3(0f, radius * 1.1f, -radius * 2.6f);
        main.Transform.LookAt(new Vector3(0f, 0f, radius * 0.15f));
    }
}

/// <summary>Shows the placeholder's "Tap to start" until the level leaves the pre-game stage.</summary>
internal sealed class PlaceholderHud : Component
{
    internal Label? m_Hint;
    private GameState m_shown = GameState.Pregame;

    protected override void OnUpdate()
    {
        if (m_Hint == null || GameController.Inst is not { } controller || controller.State == m_shown)
            return;
        m_shown = controller.State;
        m_Hint.Text = m_shown == GameState.Pregame ? "Tap to start" : m_shown.ToString();
    }
}
