// ShowcaseScene: the look-development scene "showcase", outside the build list and reached with
// --scene showcase. It stages everything the renderer must carry at once, with the game's own pieces
// at work: an island with sand and grass in a turquoise sea, the level castle (hit points raised for
// the show), two standing towers that shoot arrows, two walls of chunks with a breach, the ship
// circling and dropping crates on the beach, and 500 real soldiers from the spawner's template that
// walk to the castle in the Bounds formation, strike it, fall as ragdolls under the arrows and cheer
// when it falls late in the show. Around them: 200 loose chunks, a burst of each particle effect every
// few seconds, a world "x3" text with a gradient, a crosshair sprite and three virtual cameras that
// take turns. The scenery is static (merged); soldier parts and chunks repeat one mesh each (instanced).
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.CameraRig;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Screen;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Content;

public static class ShowcaseScene
{
    public const string Name = "showcase";
    public const int SoldierCount = 500;
    public const int LooseChunkCount = 200;

    /// <summary>Soldiers one showcase crate releases: ten crates bring the whole army.</summary>
    public const int SquadSize = 50;

    /// <summary>
    /// The showcase castle's hit points: enough that the army, striking from about 10 s on, brings it
    /// down late in the show (about 37 s headless, 47 s in a window at 8 fps, where fewer soldiers are
    /// in their strike at once), so the walking and the fight come first and the cheering last.
    /// </summary>
    public const float CastleHitPoints = 3000f;

    private const float IslandRadius = 30f;
    private const float IslandHeight = 1.4f;

    /// <summary>
    /// Where the crates land and when they are thrown (seconds of game time). A crate that meets a soldier
    /// stops in the air and releases nothing, so the squads land in rows from the castle outwards, a
    /// second apart, each where the soldiers before it have already walked away from; the last two go
    /// to the flanks. All are thrown while the ship sails the south and west, so no crate flies over the
    /// castle, a tower or a wall.
    /// </summary>
    private static readonly Vector3[] s_landings =
    [
        new(-7f, 0f, -5f), new(7f, 0f, -5.5f), new(-5f, 0f, -11f), new(6f, 0f, -11.5f), new(-8f, 0f, -17f),
        new(8f, 0f, -17f), new(-3f, 0f, -22f), new(5f, 0f, -22.5f), new(-16f, 0f, -4f), new(16f, 0f, -4f),
    ];

    private static readonly float[] s_throwTimes = [0.6f, 1.6f, 2.6f, 3.6f, 4.6f, 5.6f, 6.6f, 7.6f, 8.6f, 9.6f];

    /// <summary>The fight's layout: the level pieces (island, castle, towers, walls) are the game's own.</summary>
    private static LevelLayout Layout() => new()
    {
        Title = "Showcase",
        IslandRadius = IslandRadius,
        IslandHeight = IslandHeight,
        Castle = new LevelLayout.CastlePlace { X = 0f, Z = 9f, Yaw = 180f },
        Towers =
        [
            new LevelLayout.TowerPlace { X = -10.5f, Z = 3.5f, Roof = LevelLayout.RoofColor.Red },
            new LevelLayout.TowerPlace { X = 10.5f, Z = 3.5f, Roof = LevelLayout.RoofColor.Blue },
        ],
        // Two walls with a breach between them, so the army streams through the gap and round the ends.
        Walls =
        [
            new LevelLayout.WallPlace { X = -5.5f, Z = 0.5f, Yaw = 0f, Columns = 6, Rows = 4 },
            new LevelLayout.WallPlace { X = 5.5f, Z = 0.5f, Yaw = 0f, Columns = 6, Rows = 4 },
        ],
        Ship = new LevelLayout.ShipPlace { Radius = 46f, StartAngle = 176f },
    };

    public static void Build(Scene scene)
    {
        var layout = Layout();
        var white = new Material("Scenery", Color.White);

        AddRules();
        // Its crates are thrown by the showcase's own army, not bought: all of its soldiers are made at load.
        LevelTemplates.AddSpawner(scene).m_SoldiersToPrewarm = SoldierCount;
        new SceneObject(nameof(NavigationDestinationHelper)).AddComponent<NavigationDestinationHelper>();
        AddLight();
        var ship = AddShip(white);
        AddCameras(ship);
        var world = new LevelWorld(layout, white, new Material("Tower Highlight", Color.White) { Highlight = true });
        world.AddIsland();
        world.AddSea();
        world.AddDeactivators();
        world.AddCastle();
        foreach (var t in layout.Towers)
            world.AddTower(new Vector3(t.X, IslandHeight, t.Z), t.Roof);
        foreach (var w in layout.Walls)
            world.AddWall(w);
        var targets = AddChunks(layout);
        AddArmy(ship);
        AddGate();
        AddCrosshair();
        AddEffects(ship, targets);
    }

    // The showcase's own tuning record and upgrade table: copies of the game's, changed only here.
    private static void AddRules()
    {
        var tuning = new ScriptableGeneralData();
        tuning.CopyFrom(GameData.Tuning);
        tuning.CastleHitPoints = CastleHitPoints;
        var holder = new SceneObject(nameof(DataHolder)).AddComponent<DataHolder>();
        holder.generalData = tuning;
        holder.defaultGeneralData = GameData.TuningDefaults;

        // Whatever squad size tier the player owns, a showcase crate holds SquadSize soldiers: one
        // tier per tier of the game's table, so no stored tier is ever beyond the end.
        var sizes = new UpgradeList { Type = SquadSizeType };
        foreach (var u in GameData.Upgrades.Upgrades)
        {
            if (u.Type != SquadSizeType)
                continue;
            foreach (var _ in u.Tiers)
                sizes.Tiers.Add(new UpgradeParams { Value = SquadSize });
        }
        if (sizes.Tiers.Count == 0)
            sizes.Tiers.Add(new UpgradeParams { Value = SquadSize });
        var upgrades = new SceneObject(nameof(UpgradesManager)).AddComponent<UpgradesManager>();
        upgrades.Data = new UpgradesData { Upgrades = [sizes] };
    }

    private const string SquadSizeType = "Squad Size";

    private static void AddLight() => IslandScenery.AddSun(38f).Intensity = 1.05f;

    private static void AddCameras(Transform ship)
    {
        var main = IslandScenery.AddMainCamera().SceneObject;
        main.AddComponent<CameraBrain>();

        var castle = new SceneObject("Castle Focus").Transform;
        castle.Position = new Vector3(0, 3f, 2f);

        var overview = new SceneObject("Overview Cam").AddComponent<VirtualCamera>();
        overview.Transform.Position = new Vector3(0f, 31f, -82f);
        overview.LookAt = castle;
        overview.LookAtOffset = new Vector3(0f, -1.5f, 2f);
        overview.FieldOfView = 42f;

        var follow = new SceneObject("Ship Cam").AddComponent<VirtualCamera>();
        follow.Follow = ship;
        // Behind the ship and out to sea, so the ship sails in the foreground with the island beyond.
        follow.FollowOffset = new Vector3(-12f, 15f, -27f);
        follow.FollowInTargetSpace = true;
        follow.LookAt = ship;
        follow.LookAtOffset = new Vector3(0f, 3f, 0f);
        follow.FieldOfView = 55f;

        var low = new SceneObject("Crowd Cam").AddComponent<VirtualCamera>();
        // High enough to see over the walls onto the army at the castle's gate and round its sides.
        low.Transform.Position = new Vector3(9f, 15f, -24f);
        low.LookAt = castle;
        low.LookAtOffset = new Vector3(0, -1.5f, 1f);
        low.FieldOfView = 45f;

        foreach (var v in new[] { overview, follow, low })
            v.Priority = -1;
        var director = new SceneObject("Director").AddComponent<ShowcaseDirector>();
        director.m_Cameras = [overview, follow, low];
    }

    private static MeshRenderer AddMesh(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    private static Transform AddShip(Material material)
    {
        var ship = new SceneObject("Ship");
        ship.AddComponent<ShowcaseShip>();
        AddMesh("Hull", ShipModel.Hull(), material, ship.Transform);
        AddMesh("Sails", ShipModel.Sails(), new Material("Sailcloth", Color.White) { Emission = 0.6f }, ship.Transform);
        return ship.Transform;
    }

    // Cannonball targets on the walls' tops and the towers, and loose chunks lying in rubble heaps at the
    // towers' feet, behind the castle and along the beach, off the army's way.
    private static Vector3[] AddChunks(LevelLayout layout)
    {
        var targets = new List<Vector3>();
        foreach (var w in layout.Walls)
        {
            var top = IslandHeight + 0.1f + w.Rows * 0.9f;
            targets.Add(new Vector3(w.X - 1.5f, top, w.Z));
            targets.Add(new Vector3(w.X + 1.5f, top, w.Z));
        }
        foreach (var t in layout.Towers)
            targets.Add(new Vector3(t.X, 6f, t.Z));

        var material = new Material("Chunks", Color.White);
        var meshes = StoneChunkModel.BuildSet();
        var loose = new SceneObject("Loose Chunks").Transform;
        Vector3[] heaps = [new(-14.5f, 0, 1f), new(14.5f, 0, 0.5f), new(-17f, 0, 12f), new(17f, 0, 13f), new(0, 0, 21f), new(-9f, 0, 19f), new(9f, 0, 19.5f)];
        for (var i = 0; i < LooseChunkCount; i++)
        {
            Vector3 at;
            if (i < LooseChunkCount * 3 / 4)
            {
                var heap = heaps[i % heaps.Length];
                var d = Rand.InsideUnitCircle * 2.6f;
                at = heap + new Vector3(d.X, 0, d.Y);
            }
            else
            {
                var a = Rand.Range(0f, MathF.Tau);
                var rr = BlockOutMeshes.ShoreRadius(a, IslandRadius) * Rand.Range(0.87f, 0.95f);
                at = new Vector3(MathF.Sin(a) * rr, 0, MathF.Cos(a) * rr);
            }
            var r = MathF.Sqrt(at.X * at.X + at.Z * at.Z);
            var shore = BlockOutMeshes.ShoreRadius(MathF.Atan2(at.X, at.Z), IslandRadius);
            var ground = r < shore * 0.86f ? IslandHeight : IslandHeight * 0.85f * Math.Clamp((shore - r) / (shore * 0.14f), 0f, 1f);
            var chunk = AddMesh("Loose", meshes[i % meshes.Length], material, loose);
            var s = Rand.Range(0.45f, 0.85f);
            chunk.Transform.Position = at with { Y = ground + 0.38f * s };
            chunk.Transform.EulerAngles = new Vector3(Rand.Range(-30f, 30f), Rand.Range(0f, 360f), Rand.Range(-30f, 30f));
            chunk.Transform.LocalScale = new Vector3(s);
        }
        return [.. targets];
    }

    // The army arrives as the game's does: crates thrown from the ship burst on the beach into squads.
    private static void AddArmy(Transform ship)
    {
        var army = new SceneObject("Army").AddComponent<ShowcaseArmy>();
        army.m_Ship = ship;
        army.m_CrateHolder = new SceneObject("Crates").Transform;
        var landings = new Vector3[s_landings.Length];
        for (var i = 0; i < landings.Length; i++)
            landings[i] = s_landings[i] with { Y = IslandHeight };
        army.m_Landings = landings;
        army.m_ThrowTimes = s_throwTimes;
    }

    private static void AddGate()
    {
        var gate = new SceneObject("Multiplier Gate");
        gate.Transform.Position = new Vector3(-4.5f, 8.5f, -36f);
        gate.Transform.EulerAngles = new Vector3(0f, -12f, 0f);
        AddMesh("Frame", BlockOutMeshes.GateFrame(7f, 4.2f), new Material("Gate", Color.White), gate.Transform);
        var panel = AddMesh("Panel", BlockOutMeshes.GatePanel(7f, 4.2f), new Material("Gate Glass", new Color(0.35f, 0.75f, 1f, 0.38f)) { Emission = 0.35f, DoubleSided = true }, gate.Transform);
        panel.CastShadows = false;
        var label = new SceneObject("x3", gate.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        var text = label.AddComponent<TextRenderer>();
        text.Text = "x3";
        text.FontSize = 36f;
        text.EnableGradient = true;
        text.ColorGradient = VertexGradient.Vertical(Color.FromHex(0xFFF36B), Color.FromHex(0xFF8A1F));
        text.OutlineWidth = 0.6f;
        text.OutlineColor = Color.FromHex(0x5A2A0A);
    }

    private static void AddCrosshair()
    {
        Texture.Register(BlockOutMeshes.CrosshairTexture("crosshair"));
        var cross = new SceneObject("Crosshair");
        cross.Transform.Position = new Vector3(5.5f, IslandHeight + 0.35f, -1.8f);
        cross.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var sprite = cross.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("crosshair", new Vector2(4.5f, 4.5f));
        sprite.Color = new Color(1f, 0.35f, 0.25f, 0.95f);
        sprite.AlwaysOnTop = true;
        var spin = cross.AddComponent<Rotator>();
        spin.RotationDir = new Vector3(0, 0, 1);
        spin.RotationSpeed = 60f;
        spin.RandomRotationRange = new FloatRange(0f, 0f);
    }

    private static void AddEffects(Transform ship, Vector3[] targets)
    {
        var ball = AddMesh("Cannonball", MeshKit.Sphere(0.45f, Color.FromHex(0x2C2F38), 1), new Material("Iron", Color.White));
        var trail = EffectLooks.SmokeTrail(new SceneObject("Smoke Trail", ball.Transform));
        ball.SceneObject.SetActive(false);

        var explosion = EffectLooks.Explosion(new SceneObject("Explosion"));
        var splinters = EffectLooks.Splinters(new SceneObject("Rock Splinters"), 24);
        var dust = EffectLooks.Dust(new SceneObject("Dust"));
        var splash = EffectLooks.Splash(new SceneObject("Splash"));
        var blood = EffectLooks.Blood(new SceneObject("Blood"));

        var reel = new SceneObject("Effects Reel").AddComponent<ShowcaseEffects>();
        reel.m_Ship = ship;
        reel.m_Ball = ball.Transform;
        reel.m_Trail = trail;
        reel.m_Explosion = explosion;
        reel.m_Splinters = splinters;
        reel.m_Dust = dust;
        reel.m_Splash = splash;
        reel.m_Blood = blood;
        reel.m_Targets = targets;
        var aim = new SceneObject("Aim Arc").AddComponent<LineRenderer>();
        aim.PositionCount = 24;
        aim.StartWidth = 0.35f;
        aim.EndWidth = 0.12f;
        aim.ColorGradient = Gradient.Of(new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 0.85f), new Color(1f, 0.45f, 0.3f, 0.9f));
        reel.m_AimLine = aim;
    }
}
