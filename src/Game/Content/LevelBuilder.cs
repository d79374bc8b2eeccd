// LevelBuilder: turns a level layout file (assets/levels/NN.json) into the level scene: the island with
// its collider and dust reporter, the sea with its trigger and splash reporter, catch volumes under the
// world, the castle, towers with their pre-broken chunks, walls of chunks, the places of the multiplier
// gates, the paths (roads, fences, low walls), the ship on its pivot with the aim area generated in front of it, the crosshair, the stage
// cameras, the level's singletons, the overlay and the designers' HUD. Layouts are read strictly; a bad one stops the load naming the
// file and the field.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.CameraRig;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Paths;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Content;

public static class LevelBuilder
{
    // The ship camera's place in the ship's frame: out to sea and up in ship radii, and a little towards
    // the bow (metres), which centres the turned model with its bowsprit on the screen.
    private const float ShipCamOut = 0.62f;
    private const float ShipCamUp = 0.64f;
    private const float ShipCamForward = 1.5f;

    public static string LayoutPath(string sceneName) => Path.Combine(Application.AssetsRoot, "levels", sceneName + ".json");

    /// <summary>Reads and checks a layout; throws an AssetException naming the file and the field.</summary>
    public static LevelLayout Load(string path)
    {
        var layout = JsonAsset.Load<LevelLayout>(path);
        Validate(layout, path);
        return layout;
    }

    /// <summary>The scene builder of every level of the build.</summary>
    public static void Build(Scene scene)
    {
        var file = LayoutPath(scene.Name);
        Build(scene, Load(file), file);
    }

    /// <summary>Builds the level of <paramref name="layout"/>; <paramref name="layoutFile"/> is the file it was read from, where the path editor saves (empty: built in code).</summary>
    public static void Build(Scene scene, LevelLayout layout, string layoutFile = "")
    {
        // The aim area is felt by rays only: it must never touch a ball, a chunk or a soldier.
        for (var l = 0; l < 32; l++)
            Layers.SetCollision(Layers.Target, l, false);

        CommonObjects.AddPersistentSingletons();
        CommonObjects.AddDataHolder();
        var upgrades = new SceneObject(nameof(UpgradesManager)).AddComponent<UpgradesManager>();
        upgrades.Data = GameData.Upgrades;
        upgrades.CoinRewards.CoinsReward = layout.CoinsReward;
        var towerMaterial = new Material("Tower Highlight", Color.White) { Highlight = true };
        var controller = new SceneObject(nameof(GameController));
        controller.AddComponent<GameController>().m_TowerFadeMat = towerMaterial;
        controller.AddComponent<RaidWatchdog>();
        LevelTemplates.AddSpawner(scene);
        new SceneObject(nameof(NavigationDestinationHelper)).AddComponent<NavigationDestinationHelper>();

        var h = layout.IslandHeight;
        var world = new LevelWorld(layout, new Material("Scenery", Color.White), towerMaterial);
        IslandScenery.AddSun(MathF.Max(layout.IslandRadius * 1.3f, world.Shape.MaxShoreRadius * 1.15f));
        world.AddIsland();
        world.AddSea();
        world.AddDeactivators();
        var castle = world.AddCastle();
        foreach (var t in layout.Towers)
            world.AddTower(new Vector3(t.X, h, t.Z), t.Roof, t.Height);
        foreach (var w in layout.Walls)
            world.AddWall(w);
        var paths = new SceneObject("Level Paths").AddComponent<LevelPaths>();
        paths.Layout = layout;
        paths.LayoutFile = layoutFile;
        world.AddPaths(paths);
        IslandDecor.Add(layout, world.Scenery);
        var (ship, aimHolder) = world.AddShip();
        world.AddGates(ship.Parent!);
        var aimer = new SceneObject(nameof(Aimer)).AddComponent<Aimer>();
        AddAimArea(aimer, aimHolder, layout.AimArea);
        aimer.m_Crosshair = AddCrosshair();
        aimer.m_crosshairColorGradient = Gradient.Of(Color.FromHex(0xFFF36B), Color.FromHex(0xFF8A1F), Color.FromHex(0xFF3B2F));
        new SceneObject(nameof(InputHandler)).AddComponent<InputHandler>().m_Aimer = aimer;
        AddCameras(ship, castle, layout);
        Ui.GameUiBuilder.Add(layout);
        Ui.TuningPanelBuilder.Add(scene, Ui.HudBuilder.Add());
        Ui.PathEditorBuilder.Add(paths);
        Feel.FeelBuilder.Add(scene);
    }

    private static void AddAimArea(Aimer aimer, Transform holder, LevelLayout.AimAreaSettings s)
    {
        var area = new SceneObject("Aim Area", holder) { Layer = Layers.Target };
        area.AddComponent<MeshFilter>();
        var renderer = area.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Aim Area", new Color(1f, 1f, 1f, 0.25f)) { DoubleSided = true };
        renderer.CastShadows = false;
        area.AddComponent<MeshCollider>();
        aimer.m_AimArea = new AimArea
        {
            AreaRenderer = renderer,
            DistanceThresholds = new FloatRange(s.Near, s.Length),
            StartWidth = s.StartWidth,
            ArcAngle = s.ArcAngle,
        };
        aimer.m_AimArea.Prep();
        aimer.GenerateAimArea();
    }

    private static SceneObject AddCrosshair()
    {
        Texture.Register(BlockOutMeshes.CrosshairTexture("crosshair"));
        Texture.Register(MarkTexture("crosshair-x"));
        var cross = new SceneObject("Crosshair");
        cross.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var sprite = cross.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("crosshair", new Vector2(4f, 4f));
        sprite.AlwaysOnTop = true;
        var mark = new SceneObject("No Shot", cross.Transform);
        var x = mark.AddComponent<SpriteRenderer>();
        x.Sprite = new Sprite("crosshair-x", new Vector2(2.2f, 2.2f));
        x.Color = new Color(1f, 0.25f, 0.2f, 0.95f);
        x.AlwaysOnTop = true;
        x.SortingOrder = 1;
        return cross;
    }

    /// <summary>A bold X, white on clear: the mark shown where no shot is possible.</summary>
    private static Texture MarkTexture(string name, int size = 64)
    {
        var tex = new Texture(name, size, size) { Repeat = false };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size * 2f - 1f;
                var v = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Min(MathF.Abs(u - v), MathF.Abs(u + v)) / MathF.Sqrt(2f);
                var a = MathF.Abs(u) < 0.8f && MathF.Abs(v) < 0.8f ? Math.Clamp((0.16f - d) * size * 0.5f, 0f, 1f) : 0f;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    private static void AddCameras(Transform ship, Transform castle, LevelLayout layout)
    {
        var main = IslandScenery.AddMainCamera().SceneObject;
        main.AddComponent<CameraBrain>();
        var focus = new SceneObject("Island Focus").Transform;
        focus.Position = new Vector3(0f, layout.IslandHeight, 0f);

        // Off the ship's outer side and above, looking across it onto the island: the ship, turned a little
        // towards the lens, fills the bottom of the screen in three-quarter view, the island lies beyond it.
        var shipCam = new SceneObject("Ship Cam").AddComponent<VirtualCamera>();
        shipCam.Follow = ship;
        shipCam.FollowInTargetSpace = true;
        shipCam.FollowOffset = new Vector3(-layout.Ship.Radius * ShipCamOut, layout.Ship.Radius * ShipCamUp, ShipCamForward);
        shipCam.LookAt = ship.Find("Aim Holder/Camera Target") ?? focus;
        shipCam.FieldOfView = 54f;

        var actionCam = new SceneObject("Action Cam").AddComponent<VirtualCamera>();
        actionCam.Transform.Position = castle.Position + castle.Forward * 26f + new Vector3(0f, 20f, 0f);
        actionCam.LookAt = castle;
        actionCam.LookAtOffset = new Vector3(0f, 2f, 0f);
        actionCam.FieldOfView = 50f;

        var winCam = new SceneObject("Win Cam").AddComponent<VirtualCamera>();
        winCam.Transform.Position = castle.Position + castle.Forward * 16f + new Vector3(0f, 8f, 0f);
        winCam.LookAt = castle;
        winCam.LookAtOffset = new Vector3(0f, 3f, 0f);
        winCam.FieldOfView = 45f;
        actionCam.Priority = -1;
        winCam.Priority = -1;

        var manager = new SceneObject(nameof(CameraManager)).AddComponent<CameraManager>();
        manager.m_MainCam = shipCam;
        manager.m_ActionCam = actionCam;
        manager.m_WinCam = winCam;
    }

    // What one level may hold: enough for the campaign's largest islands, bounded so a typo cannot make a
    // level that takes minutes a frame.
    public const int MaxTowers = 16;
    public const int MaxWalls = 16;
    public const int MaxWallChunks = 1000;
    public const int MaxGates = 8;

    private static void Validate(LevelLayout l, string path)
    {
        Require(l.IslandRadius is >= 20f and <= 45f, path, "IslandRadius", "must be from 20 to 45 metres (an island 40 to 90 across).");
        Require(l.IslandHeight is > 0.2f and <= 5f, path, "IslandHeight", "must be above 0.2 and at most 5 metres.");
        Require(l.Ship != null, path, "Ship", "must be given.");
        Require(l.Ship!.Radius >= l.IslandRadius * 1.25f && l.Ship.Radius <= 80f, path, "Ship.Radius", "must keep the ship off the shore: at least 1.25 × IslandRadius and at most 80.");
        Require(float.IsFinite(l.Ship.StartAngle), path, "Ship.StartAngle", "must be a finite angle.");
        Require(l.AimArea != null, path, "AimArea", "must be given.");
        // The aim area's mesh and rays scale with these: each has a range a designer can use.
        Require(l.AimArea!.Near is >= 0f and <= 100f, path, "AimArea.Near", "must be from 0 to 100 metres.");
        Require(l.AimArea.Length is >= 1f and <= 200f, path, "AimArea.Length", "must be from 1 to 200 metres.");
        Require(l.AimArea.StartWidth is >= 0.5f and <= 100f, path, "AimArea.StartWidth", "must be from 0.5 to 100 metres.");
        Require(l.AimArea.ArcAngle is >= 1f and <= 180f, path, "AimArea.ArcAngle", "must be from 1 to 180 degrees.");
        Require(l.Walls != null, path, "Walls", "must be a list (it may be empty).");
        Require(l.Walls!.Count <= MaxWalls, path, "Walls", $"holds {l.Walls.Count} walls; a level has at most {MaxWalls}.");
        var chunks = 0;
        foreach (var w in l.Walls)
            chunks += w == null ? 0 : Math.Max(0, w.Columns) * Math.Max(0, w.Rows);
        Require(chunks <= MaxWallChunks, path, "Walls", $"hold {chunks} chunks in all; a level has at most {MaxWallChunks} (each chunk is a body in the physics world).");
        for (var i = 0; i < l.Walls!.Count; i++)
        {
            Require(l.Walls[i] != null, path, $"Walls[{i}]", "must be a wall, not null.");
            Require(float.IsFinite(l.Walls[i].X) && float.IsFinite(l.Walls[i].Z) && float.IsFinite(l.Walls[i].Yaw), path, $"Walls[{i}]", "must have a finite X, Z and Yaw.");
            Require(new Vector2(l.Walls[i].X, l.Walls[i].Z).Length() < l.IslandRadius, path, $"Walls[{i}]", "must stand on the island (within IslandRadius of the centre).");
            Require(l.Walls[i].Columns is >= 1 and <= 40, path, $"Walls[{i}].Columns", "must be from 1 to 40.");
            Require(l.Walls[i].Rows is >= 1 and <= 8, path, $"Walls[{i}].Rows", "must be from 1 to 8.");
        }
        Require(l.Towers != null && l.Towers.Count > 0, path, "Towers", "must hold at least one tower.");
        Require(l.Towers!.Count <= MaxTowers, path, "Towers", $"holds {l.Towers.Count} towers; a level has at most {MaxTowers}.");
        for (var i = 0; i < l.Towers!.Count; i++)
        {
            var t = l.Towers[i];
            Require(t != null, path, $"Towers[{i}]", "must be a tower, not null.");
            Require(float.IsFinite(t!.X) && float.IsFinite(t.Z), path, $"Towers[{i}]", "must have a finite X and Z.");
        }
        Require(l.Castle != null, path, "Castle", "must be given.");
        Require(float.IsFinite(l.Castle!.X) && float.IsFinite(l.Castle.Z), path, "Castle", "must have a finite X and Z.");
        Require(float.IsFinite(l.Castle.Yaw), path, "Castle.Yaw", "must be a finite angle.");
        Require(new Vector2(l.Castle.X, l.Castle.Z).Length() < l.IslandRadius * 0.6f, path, "Castle", "must stand within 0.6 × IslandRadius of the centre.");
        ValidatePaths(l, path);
        Require(l.Gates != null, path, "Gates", "must be a list (it may be empty).");
        Require(l.Gates!.Count <= MaxGates, path, "Gates", $"holds {l.Gates.Count} gates; a level has at most {MaxGates}.");
        var maxGate = GateModel.GroundColors.Length + 1;
        for (var i = 0; i < l.Gates!.Count; i++)
        {
            var g = l.Gates[i];
            Require(g != null, path, $"Gates[{i}]", "must be a gate, not null.");
            Require(g!.Value >= 2 && g.Value <= maxGate, path, $"Gates[{i}].Value", $"must be from 2 to {maxGate} (one gate colour per value).");
            Require(float.IsFinite(g.X) && float.IsFinite(g.Y) && float.IsFinite(g.Z), path, $"Gates[{i}]", "must have a finite X, Y and Z.");
            Require(float.IsFinite(g.Yaw), path, $"Gates[{i}].Yaw", "must be a finite angle.");
        }
        LevelLayoutRules.Check(l, path);
    }

    /// <summary>Paths: 3n + 1 finite points with every anchor on the island, a known piece and collider, a sane gap.</summary>
    private static void ValidatePaths(LevelLayout l, string path)
    {
        Require(l.Paths != null, path, "Paths", "must be a list (it may be empty).");
        for (var i = 0; i < l.Paths!.Count; i++)
        {
            var p = l.Paths[i];
            var at = $"Paths[{i}]";
            Require(p != null, path, at, "must be a path, not null.");
            Require(Enum.IsDefined(p!.Piece), path, $"{at}.Piece", "must be Road, Fence or LowWall.");
            Require(Enum.IsDefined(p.Collider), path, $"{at}.Collider", "must be None, Walkable or Blocking.");
            Require(p.Spacing is >= 0f and <= 20f, path, $"{at}.Spacing", "must be from 0 to 20 metres.");
            Require(p.Points != null && p.Points.Count >= 4 && (p.Points.Count - 1) % 3 == 0, path, $"{at}.Points",
                $"must hold 3n + 1 points (anchor, handle, handle, anchor, …), not {p.Points?.Count ?? 0}: a path needs at least two anchors.");
            for (var k = 0; k < p.Points!.Count; k++)
            {
                var q = p.Points[k];
                Require(q != null, path, $"{at}.Points[{k}]", "must be a point, not null.");
                Require(float.IsFinite(q!.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z), path, $"{at}.Points[{k}]", "must have a finite X, Y and Z.");
                if (k % 3 == 0)
                    Require(new Vector2(q.X, q.Z).Length() <= l.IslandRadius, path, $"{at}.Points[{k}]", $"is an anchor off the island: it must lie within IslandRadius ({l.IslandRadius}) of the centre.");
            }
        }
    }

    private static void Require(bool ok, string path, string field, string problem)
    {
        if (!ok)
            throw new AssetException(path, field, problem);
    }
}
