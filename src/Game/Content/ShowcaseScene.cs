// ShowcaseScene: the look-development scene "showcase", outside the build list and reached with
// --scene showcase. It stages everything the renderer must carry at once: an island with sand and
// grass in a turquoise sea, a block-out castle with two towers and a wall of chunks, the ship circling,
// 500 animated soldiers in rows (walking, running, striking, cheering by turns), 200 loose chunks, a burst of each particle effect every few
// seconds, a world "x3" text with a gradient, a crosshair sprite and three virtual cameras that take
// turns. The scenery is static (merged); soldier parts and chunks repeat one mesh each (instanced).
using System.Numerics;
using SiegeTide.Engine.CameraRig;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Screens;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Content;

public static class ShowcaseScene
{
    public const string Name = "showcase";
    public const int SoldierCount = 500;
    public const int LooseChunkCount = 200;
    private const float IslandRadius = 30f;
    private const float IslandHeight = 1.4f;

    public static void Build(Scene scene)
    {
        _ = scene;
        var white = new Material("Scenery", Color.White);

        AddLight();
        var ship = AddShip(white);
        AddCameras(ship);
        AddStatic("Island", BlockOutMeshes.Island(IslandRadius, IslandHeight), white, Vector3.Zero, 0f);
        AddSea();
        AddStatic("Castle", BlockOutMeshes.Castle(), white, new Vector3(0, IslandHeight, 9f), 180f);
        AddStatic("Tower Left", BlockOutMeshes.Tower(BlockOutMeshes.RoofRed), white, new Vector3(-10.5f, IslandHeight, 3.5f), 0f);
        AddStatic("Tower Right", BlockOutMeshes.Tower(BlockOutMeshes.RoofBlue), white, new Vector3(10.5f, IslandHeight, 3.5f), 0f);
        var chunks = AddChunks();
        AddSoldiers();
        AddGate();
        AddCrosshair();
        AddEffects(ship, chunks);
    }

    private static void AddLight() => IslandScenery.AddSun(38f).Intensity = 1.05f;

    private static void AddCameras(Transform ship)
    {
        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = main.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 600f;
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
        low.Transform.Position = new Vector3(11f, 9f, -34f);
        low.LookAt = castle;
        low.LookAtOffset = new Vector3(0, -1f, -4f);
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

    private static void AddStatic(string name, Mesh mesh, Material material, Vector3 position, float yaw)
    {
        var r = AddMesh(name, mesh, material);
        r.Transform.Position = position;
        r.Transform.EulerAngles = new Vector3(0, yaw, 0);
        r.Static = true;
    }

    private static void AddSea()
    {
        var water = new Material("Sea", BlockOutMeshes.DeepWater) { Shader = ShaderKind.Water };
        var sea = AddMesh("Sea", BlockOutMeshes.Sea(IslandRadius, 420f, 16f), water);
        sea.CastShadows = false;
    }

    private static Transform AddShip(Material material)
    {
        var ship = new SceneObject("Ship");
        ship.AddComponent<ShowcaseShip>();
        AddMesh("Hull", BlockOutMeshes.Ship(), material, ship.Transform);
        AddMesh("Sails", BlockOutMeshes.ShipSails(), new Material("Sailcloth", Color.White) { Emission = 0.6f }, ship.Transform);
        return ship.Transform;
    }

    private static Vector3[] AddChunks()
    {
        var material = new Material("Chunks", Color.White);
        Mesh[] meshes = [BlockOutMeshes.Chunk(BlockOutMeshes.Stone), BlockOutMeshes.Chunk(BlockOutMeshes.StoneDark), BlockOutMeshes.Chunk(BlockOutMeshes.Stone.Shade(0.92f))];
        var wall = new SceneObject("Wall").Transform;
        wall.Position = new Vector3(0, IslandHeight + 0.45f, 0.5f);
        var targets = new List<Vector3>();
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 16; col++)
            {
                var chunk = AddMesh("Chunk", meshes[(row * 7 + col) % 3], material, wall);
                chunk.Transform.LocalPosition = new Vector3(-7.5f + col + (row % 2) * 0.5f, row * 0.86f, 0f);
                if (row == 3 && col % 4 == 1)
                    targets.Add(chunk.Transform.Position);
            }
        }
        targets.Add(new Vector3(-10.5f, 6f, 3.5f));
        targets.Add(new Vector3(10.5f, 6f, 3.5f));
        // Loose chunks lie in rubble heaps at the foot of the towers and walls and along the beach.
        var loose = new SceneObject("Loose Chunks").Transform;
        Vector3[] heaps = [new(-10.5f, 0, 0f), new(10.5f, 0, 0f), new(-5f, 0, -1.5f), new(6f, 0, -1.8f), new(-15f, 0, 9f), new(15f, 0, 10f), new(0, 0, 16f)];
        for (var i = 0; i < LooseChunkCount; i++)
        {
            Vector3 at;
            if (i < LooseChunkCount * 3 / 4)
            {
                var heap = heaps[i % heaps.Length];
                var d = Rand.InsideUnitCircle * 3.2f;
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
            var chunk = AddMesh("Loose", meshes[i % 3], material, loose);
            var s = Rand.Range(0.45f, 0.85f);
            chunk.Transform.Position = at with { Y = ground + 0.38f * s };
            chunk.Transform.EulerAngles = new Vector3(Rand.Range(-30f, 30f), Rand.Range(0f, 360f), Rand.Range(-30f, 30f));
            chunk.Transform.LocalScale = new Vector3(s);
        }
        return [.. targets];
    }

    private static void AddSoldiers()
    {
        var army = new SceneObject("Army");
        var crowd = army.AddComponent<ShowcaseCrowd>();
        var soldiers = new ShowcaseSoldier[SoldierCount];
        const int columns = 25;
        for (var i = 0; i < SoldierCount; i++)
        {
            var col = i % columns;
            var row = i / columns;
            var soldier = new SceneObject("Soldier", army.Transform);
            var jitter = new Vector3(Rand.Range(-0.12f, 0.12f), 0f, Rand.Range(-0.12f, 0.12f));
            soldier.Transform.LocalPosition = new Vector3(-12f + col, IslandHeight + 0.05f, -4.5f - row * 0.8f) + jitter;
            var rig = SoldierModel.Build(soldier, withRagdoll: false);
            // A little spread in pace, so a row never moves as one.
            rig.Animator.Speed = Rand.Range(0.9f, 1.1f);
            soldiers[i] = rig.Model.AddComponent<ShowcaseSoldier>();
            soldiers[i].m_Animator = rig.Animator;
        }
        crowd.m_Soldiers = soldiers;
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
