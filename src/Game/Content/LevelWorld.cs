// LevelWorld: the pieces of a level scene that the layout places: island, sea, catch volumes, castle,
// towers and their chunk sets, walls of chunks, paths (LevelPathBuilder), gate places and the ship. Scenery is static (merged by
// the renderer); every chunk repeats one of a few broken-stone meshes, so chunks draw instanced.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Paths;
using SiegeTide.Game.Util;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Content;

internal sealed class LevelWorld(LevelLayout layout, Material scenery, Material towerMaterial)
{
    public const float ChunkSize = 1f;

    /// <summary>Yaw of the ship's model on its hull: the bow turned a little out to sea, towards the camera.</summary>
    public const float ModelYaw = -25f;

    /// <summary>How far towards the island the ship camera looks, in ship radii: short of its centre, so the ship sits whole at the bottom and the island clears the counters at the top.</summary>
    public const float CameraLookAhead = 0.78f;
    private const float TowerHeight = LevelLayout.DefaultTowerHeight;

    // The tower model's reach: its roof cone's rim, and its tip above the stone body.
    private const float TowerRoofRadius = 2.2f;
    private const float TowerRoofRise = 3.6f;

    private readonly Mesh[] m_chunkMeshes = StoneChunkModel.BuildSet();
    private readonly Material m_chunkMaterial = new("Chunks", Color.White);
    private int m_chunkIndex;

    /// <summary>Height of the island's grass top, where buildings stand.</summary>
    private float Ground => layout.IslandHeight + IslandMesh.TopLift;

    /// <summary>The island's outline, which the ground, the beach, the foam and the navigation bounds follow.</summary>
    public IslandShape Shape { get; } = new(layout.IslandRadius, layout.Outline);

    /// <summary>The white material of the static scenery, which the island, the castle and the props share.</summary>
    public Material Scenery => scenery;

    public void AddIsland()
    {
        var mesh = IslandMesh.Build(Shape, layout.IslandHeight, FlatPatches());
        var island = AddMesh("Island", mesh, scenery, null);
        island.Static = true;
        island.SceneObject.AddComponent<MeshCollider>().Mesh = mesh;
        island.SceneObject.AddComponent<IslandPhysicsReporter>();
        // The island's ground is what soldiers walk on; the grid is sampled from it on the level's first frame.
        island.SceneObject.AddComponent<NavWalkable>();
        var surface = new SceneObject("NavSurface").AddComponent<NavSurface>();
        // The grid spans the grass top wherever the outline carries it, and never less than the nominal radius.
        var reach = MathF.Max(layout.IslandRadius, Shape.MaxShoreRadius * IslandMesh.GrassEdge) + 2f;
        surface.Bounds = new Bounds(new Vector3(0f, layout.IslandHeight * 0.5f + 4f, 0f), new Vector3(reach, layout.IslandHeight * 0.5f + 8f, reach));
    }

    /// <summary>Where the ground stays level: under the castle, each tower and along each wall.</summary>
    private List<IslandMesh.FlatPatch> FlatPatches()
    {
        var patches = new List<IslandMesh.FlatPatch>
        {
            new(layout.Castle.X, layout.Castle.Z, CastleModel.Width * CastleScale * 0.71f),
        };
        foreach (var t in layout.Towers)
            patches.Add(new(t.X, t.Z, 1.9f));
        foreach (var w in layout.Walls)
        {
            var along = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0f, w.Yaw, 0f));
            for (var col = 0; col < w.Columns; col++)
            {
                var at = new Vector3(w.X, 0f, w.Z) + along * ((col - (w.Columns - 1) / 2f) * ChunkSize);
                patches.Add(new(at.X, at.Z, 0.7f));
            }
        }
        // Paths lie on level ground too, so a road never sinks into a bump or floats over a dip.
        foreach (var path in layout.Paths)
        {
            var half = LevelPathBuilder.HalfWidth(path.Piece);
            foreach (var at in LevelPathBuilder.Footprint(path, 1.5f))
                patches.Add(new(at.X, at.Y, half + 0.3f));
        }
        return patches;
    }

    /// <summary>The layout's roads, fences and low walls, built along their curves on the island's top and kept in the editor's record.</summary>
    public void AddPaths(LevelPaths record)
    {
        for (var i = 0; i < layout.Paths.Count; i++)
        {
            var (path, height) = LevelPathBuilder.Build(layout.Paths[i], i, Ground, scenery);
            record.Add(layout.Paths[i], path, height);
        }
    }

    public void AddSea()
    {
        var sea = AddMesh("Sea", BlockOutMeshes.Sea(Shape, 420f, 16f), new Material("Sea", BlockOutMeshes.DeepWater) { Shader = ShaderKind.Water }, null);
        sea.CastShadows = false;
        // The water volume: its top is the sea surface, so rays meet it and falling things enter it.
        var volume = new SceneObject("Sea Volume") { Layer = Layers.Water };
        volume.Transform.Position = new Vector3(0f, -3f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(840f, 6f, 840f);
        box.IsTrigger = true;
        volume.AddComponent<WaterPhysicsReporter>();
    }

    public void AddDeactivators()
    {
        var catcher = new SceneObject("Deactivator");
        catcher.Transform.Position = new Vector3(0f, -40f, 0f);
        var box = catcher.AddComponent<BoxCollider>();
        box.Size = new Vector3(1200f, 20f, 1200f);
        box.IsTrigger = true;
        catcher.AddComponent<ObjectDeactivator>();
    }

    /// <summary>Scale of the castle object: its 12-unit model stands 7.8 wide, inside the soldiers' ring round it.</summary>
    public const float CastleScale = 0.65f;

    public Transform AddCastle()
    {
        var c = layout.Castle;
        var castle = new SceneObject("Castle");
        castle.Transform.Position = new Vector3(c.X, Ground, c.Z);
        castle.Transform.EulerAngles = new Vector3(0f, c.Yaw, 0f);
        castle.Transform.LocalScale = new Vector3(CastleScale);
        var parts = CastleModel.Build(castle.Transform, scenery);
        // The walls, as soldiers strike them and as they block the way.
        var box = castle.AddComponent<BoxCollider>();
        box.Size = new Vector3(CastleModel.Width, CastleModel.WallHeight + 1f, CastleModel.Width);
        box.Center = new Vector3(0f, (CastleModel.WallHeight + 1f) / 2f, 0f);
        castle.AddComponent<CustomTag>().tags.Add(CustomTag.Enemy);
        var k = castle.AddComponent<Castle>();
        k.m_DoorHolderLeft = parts.DoorLeft;
        k.m_DoorHolderRight = parts.DoorRight;
        k.m_SoldiersMoveArea = parts.MoveArea;
        k.m_Treasure = parts.Chest;
        k.m_HealthBar = parts.Bar;
        return castle.Transform;
    }

    public void AddTower(Vector3 foot, LevelLayout.RoofColor roof, float height = TowerHeight)
    {
        var top = height + TowerRoofRise;
        var holder = new SceneObject("Towers").Transform;
        var tower = new SceneObject("Tower", holder) { Layer = Layers.FrozenDestructible };
        tower.Transform.Position = foot with { Y = Ground };
        var model = BlockOutMeshes.Tower(roof == LevelLayout.RoofColor.Red ? BlockOutMeshes.RoofRed : BlockOutMeshes.RoofBlue, height);
        AddMesh("Model", model, towerMaterial, tower.Transform);
        // The breakable body holds the whole model, roof and its overhang included, so a ball that meets
        // any part of the tower meets this box no later than anything else of the tower.
        var box = tower.AddComponent<BoxCollider>();
        box.Size = new Vector3(TowerRoofRadius * 2f + 0.2f, top + 0.3f, TowerRoofRadius * 2f + 0.2f);
        box.Center = new Vector3(0f, box.Size.Y / 2f, 0f);
        // The tower carves its cells instead of being sampled into the grid, so it gives them back when it
        // breaks. Only its stone body stands in the soldiers' way; the roof overhangs above their heads.
        var carving = tower.AddComponent<NavObstacle>();
        carving.Size = new Vector3(3.4f, height + 2.5f, 3.4f);
        carving.Center = new Vector3(0f, carving.Size.Y / 2f, 0f);
        // What the finger aims at: the model's own outline on the ground layer the aimer's ray meets, so a
        // release over the roof puts the crosshair on the roof and not on the ground seen past it. It lies
        // inside the body box and is made after it: a ball reaching both in one step meets the box first
        // (contacts go out in creation order), so the tower that was hit is the one that breaks.
        var shell = new SceneObject("Aim Shell", tower.Transform) { Layer = Layers.Default };
        shell.AddComponent<MeshCollider>().Mesh = model;
        var arrows = new SceneObject("Arrow Start", tower.Transform).Transform;
        arrows.LocalPosition = new Vector3(0f, height + 0.4f, 0f);

        // The pre-broken tower: a 2 × 2 stack of blocks as tall as the tower, waiting inactive inside it.
        var chunksHolder = new SceneObject("Tower Chunks", tower.Transform);
        var chunks = new List<WallChunk>();
        const float s = 1.45f;
        var rows = Math.Max(2, (int)MathF.Round(height / s));
        for (var row = 0; row < rows; row++)
        {
            for (var i = 0; i < 4; i++)
            {
                var local = new Vector3((i % 2 - 0.5f) * s, 0.5f * s + row * s, (i / 2 - 0.5f) * s);
                chunks.Add(AddChunk(chunksHolder.Transform, local, s, 0f));
            }
        }
        chunksHolder.SetActive(false);
        var t = tower.AddComponent<Tower>();
        t.m_ChunksHolder = chunksHolder;
        t.m_Chunks = [.. chunks];
        t.m_ArrowSpawnPoint = arrows;
    }

    public void AddWall(LevelLayout.WallPlace w)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(w.X, Ground, w.Z);
        wall.Transform.EulerAngles = new Vector3(0f, w.Yaw, 0f);
        for (var row = 0; row < w.Rows; row++)
        {
            for (var col = 0; col < w.Columns; col++)
            {
                var local = new Vector3((col - (w.Columns - 1) / 2f) * ChunkSize, (row + 0.5f) * ChunkSize * 0.9f, 0f);
                AddChunk(wall.Transform, local, ChunkSize, (row * 7 + col) % 3 * 4f - 4f);
            }
        }
    }

    /// <summary>
    /// The multiplier gates. Each copies the rotation of a facing object under the ship's pivot (turned by the
    /// gate's yaw), so gates stay upright and keep facing the ship, and the ship camera behind it, as it circles.
    /// </summary>
    public void AddGates(Transform shipPivot)
    {
        GateModel.RegisterTextures();
        // The gates sail with the ship: placed in the pivot's frame (the ship at its -Z), they always hang
        // between the ship and the island, and a crate's arc, flown in the ship's frame, meets them as aimed.
        var gates = new SceneObject("Gates", shipPivot);
        foreach (var g in layout.Gates)
        {
            var facing = new SceneObject($"Gate Facing x{g.Value}", shipPivot);
            facing.Transform.LocalEulerAngles = new Vector3(0f, g.Yaw, 0f);
            // Off the aimer's rays: a tap on a gate aims at the ground seen through it, not at the gate.
            var gate = new SceneObject($"Gate x{g.Value}", gates.Transform) { Tag = Crate.MultiplierTag, Layer = Layers.IgnoreRaycast };
            gate.Transform.LocalPosition = new Vector3(g.X, g.Y, g.Z);
            gate.Transform.Rotation = facing.Transform.Rotation;
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(GateModel.Width, GateModel.Height, 0.6f);
            box.IsTrigger = true;
            var parts = GateModel.Build(gate.Transform);
            var m = gate.AddComponent<Multiplier>();
            m.m_SpriteRenderers = parts.Sprites;
            m.m_ValueText = parts.Text;
            m.m_RotatingTrans = parts.Ring;
            m.m_Collider = box;
            m.m_RotateReferencePoint = facing;
            m.m_Multiplier = g.Value;
            m.m_GroundColors = GateModel.GroundColors;
            m.m_FloatingTextColors = GateModel.TextColors;
        }
    }

    /// <summary>The pivot, the ship on it (hull, sails, muzzle, flash) and the holder the aim area hangs from.</summary>
    public (Transform Ship, Transform AimHolder) AddShip()
    {
        var pivot = new SceneObject("Ship Pivot");
        pivot.Transform.EulerAngles = new Vector3(0f, layout.Ship.StartAngle, 0f);
        var ship = new SceneObject("Ship", pivot.Transform);
        // On the pivot's -Z, bow along the way a positive turn of the pivot carries it (-X).
        ship.Transform.LocalPosition = new Vector3(0f, 0f, -layout.Ship.Radius);
        ship.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        var hull = new SceneObject("Hull", ship.Transform);
        // The model sits turned a little under the hull (whose own rotation is the recoil's), showing
        // more of its port side and guns to the ship camera off the port quarter.
        var model = new SceneObject("Model", hull.Transform);
        model.Transform.LocalEulerAngles = new Vector3(0f, ModelYaw, 0f);
        AddMesh("Hull Model", ShipModel.Hull(), scenery, model.Transform);
        AddMesh("Sails", ShipModel.Sails(), new Material("Sailcloth", Color.White) { Emission = 0.6f }, model.Transform);
        // The shots leave from the mouth of the middle gun on the side that faces the island (the ship's right).
        var muzzle = new SceneObject("Muzzle", model.Transform);
        muzzle.Transform.LocalPosition = ShipModel.Muzzle;
        var flash = EffectLooks.Burst(new SceneObject("Muzzle Flash", muzzle.Transform), ParticleLook.Soft, 18, new(0.3f, 0.6f), new(2f, 6f), new(0.8f, 1.6f), Color.FromHex(0xFFE07A), Color.FromHex(0xB8B8B8));
        flash.Direction = Vector3.UnitX;
        flash.SpreadAngle = 30f;
        flash.Drag = 2f;
        flash.Emission = 0.8f;
        flash.ColorOverLifetime = Gradient.Of(Color.White, new Color(0.8f, 0.8f, 0.8f, 0.6f), new Color(0.7f, 0.7f, 0.7f, 0f));
        flash.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        var s = ship.AddComponent<Ship>();
        s.m_ShipHolder = hull;
        s.m_CannonShootPoint = muzzle;
        s.m_ShootParticles = flash;
        var aim = new SceneObject("Aim Holder", ship.Transform).Transform;
        aim.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // What the ship camera looks at: a point on the way to the island, so ship and target both show.
        var look = new SceneObject("Camera Target", aim).Transform;
        look.LocalPosition = new Vector3(0f, layout.IslandHeight, layout.Ship.Radius * CameraLookAhead);
        return (ship.Transform, aim);
    }

    private WallChunk AddChunk(Transform parent, Vector3 local, float size, float yaw)
    {
        var chunk = new SceneObject("Chunk", parent) { Layer = Layers.FrozenDestructible };
        chunk.Transform.LocalPosition = local;
        chunk.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        // Stones differ a little in size too; only ever smaller than their place, so none overlaps its neighbours.
        var n = m_chunkIndex++;
        chunk.Transform.LocalScale = new Vector3(size / StoneChunkModel.Size.X) * new Vector3(ShapeHash.Range(n, 21, 0.9f, 1f), ShapeHash.Range(n, 22, 0.93f, 1f), ShapeHash.Range(n, 23, 0.9f, 1f));
        // Six stones, eight to a wall's row: neighbours in a row and in a column always differ.
        var mesh = m_chunkMeshes[n % m_chunkMeshes.Length];
        chunk.AddComponent<MeshFilter>().SharedMesh = mesh;
        chunk.AddComponent<MeshRenderer>().SharedMaterial = m_chunkMaterial;
        var body = chunk.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.Mass = 2f;
        var box = chunk.AddComponent<BoxCollider>();
        box.Size = StoneChunkModel.Size;
        var obstacle = chunk.AddComponent<NavObstacle>();
        obstacle.Size = box.Size;
        chunk.AddComponent<CustomTag>().tags.Add(CustomTag.MakesDust);
        return chunk.AddComponent<WallChunk>();
    }

    private static MeshRenderer AddMesh(string name, Mesh mesh, Material material, Transform? parent)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
