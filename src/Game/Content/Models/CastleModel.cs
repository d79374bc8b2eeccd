// CastleModel: the castle in its own frame, 12 × 12 with the gate on local +Z at z = 6: grey stone walls
// with battlements, a keep with a red roof, corner turrets with blue cones, two wooden doors on their
// pivots, the treasure chest waiting in the hall behind the doors (lid and lock separate), the health
// bar high over the roofs and the place in front where soldiers in the gate are sent when it opens.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;

namespace SiegeTide.Game.Content.Models;

internal static class CastleModel
{
    public const float Width = 12f;
    public const float WallHeight = 5f;
    public const float GateHalfWidth = 1.7f;
    public const float GateHeight = 3.6f;

    /// <summary>The front wall's inner face and the hinge line of the doors.</summary>
    private const float FrontInner = 5.2f;
    private const float HingeZ = 5.6f;

    /// <summary>The hall behind the doors, wide enough for them to swing in.</summary>
    private const float HallBack = 3.6f;
    private const float HallHalfWidth = 3f;

    /// <summary>Where the chest waits before its hop: behind the doors, in line with where it lands.</summary>
    public static readonly Vector3 ChestStart = TreasureChest.LandPos with { Z = 4.25f };

    public readonly record struct Parts(Transform DoorLeft, Transform DoorRight, Transform MoveArea, TreasureChest Chest, HealthBar Bar);

    public static Parts Build(Transform castle, Material material)
    {
        AddMesh("Keep", Keep(), material, castle).Static = true;
        var doorMesh = Door();
        var left = new SceneObject("Door Left", castle).Transform;
        left.LocalPosition = new Vector3(-GateHalfWidth, 0f, HingeZ);
        AddMesh("Door", doorMesh, material, left).Transform.LocalPosition = new Vector3(GateHalfWidth / 2f, 0f, 0f);
        var right = new SceneObject("Door Right", castle).Transform;
        right.LocalPosition = new Vector3(GateHalfWidth, 0f, HingeZ);
        var rightDoor = AddMesh("Door", doorMesh, material, right).Transform;
        rightDoor.LocalPosition = new Vector3(-GateHalfWidth / 2f, 0f, 0f);
        rightDoor.LocalEulerAngles = new Vector3(0f, 180f, 0f);

        var move = new SceneObject("Soldiers Move Area", castle).Transform;
        move.LocalPosition = new Vector3(0f, 0f, 14f);
        return new Parts(left, right, move, Chest(castle, material), Bar(castle));
    }

    private static Mesh Keep()
    {
        var b = new MeshBuilder();
        var w = Width / 2f;
        var stone = BlockOutMeshes.Stone;
        var dark = BlockOutMeshes.StoneDark;
        // Body behind the hall, the walls either side of the hall, the front wall pieces and the lintel.
        Box(b, new Vector3(-w, 0f, -w), new Vector3(w, WallHeight, HallBack), stone);
        Box(b, new Vector3(-w, 0f, HallBack), new Vector3(-HallHalfWidth, WallHeight, FrontInner), stone);
        Box(b, new Vector3(HallHalfWidth, 0f, HallBack), new Vector3(w, WallHeight, FrontInner), stone);
        Box(b, new Vector3(-w, 0f, FrontInner), new Vector3(-GateHalfWidth, WallHeight, w), stone);
        Box(b, new Vector3(GateHalfWidth, 0f, FrontInner), new Vector3(w, WallHeight, w), stone);
        Box(b, new Vector3(-HallHalfWidth, GateHeight, HallBack), new Vector3(HallHalfWidth, WallHeight, w), stone);
        // The hall's shadowed floor and back, and a darker stone arch round the gate.
        Box(b, new Vector3(-HallHalfWidth, 0f, HallBack - 0.02f), new Vector3(HallHalfWidth, GateHeight, HallBack), dark.Shade(0.45f));
        Box(b, new Vector3(-HallHalfWidth, 0f, HallBack), new Vector3(HallHalfWidth, 0.05f, w), dark.Shade(0.7f));
        Box(b, new Vector3(-GateHalfWidth - 0.35f, 0f, w), new Vector3(-GateHalfWidth, GateHeight + 0.35f, w + 0.12f), dark);
        Box(b, new Vector3(GateHalfWidth, 0f, w), new Vector3(GateHalfWidth + 0.35f, GateHeight + 0.35f, w + 0.12f), dark);
        Box(b, new Vector3(-GateHalfWidth - 0.35f, GateHeight, w), new Vector3(GateHalfWidth + 0.35f, GateHeight + 0.35f, w + 0.12f), dark);
        // Battlements round the top edge.
        for (var x = -w + 0.6f; x <= w - 0.5f; x += 1.4f)
        {
            MeshKit.AddBox(b, new Vector3(0.8f, 0.8f, 0.8f), dark, new Vector3(x, WallHeight + 0.4f, -w + 0.4f));
            MeshKit.AddBox(b, new Vector3(0.8f, 0.8f, 0.8f), dark, new Vector3(x, WallHeight + 0.4f, w - 0.4f));
            MeshKit.AddBox(b, new Vector3(0.8f, 0.8f, 0.8f), dark, new Vector3(-w + 0.4f, WallHeight + 0.4f, x));
            MeshKit.AddBox(b, new Vector3(0.8f, 0.8f, 0.8f), dark, new Vector3(w - 0.4f, WallHeight + 0.4f, x));
        }
        // The keep with its red roof and two windows over the gate.
        MeshKit.AddBox(b, new Vector3(6f, 4f, 6f), stone.Shade(1.04f), new Vector3(0f, WallHeight + 2f, -1f));
        MeshKit.AddWedgeRoof(b, 7f, 3f, 6.8f, BlockOutMeshes.RoofRed, new Vector3(0f, WallHeight + 4f, -1f));
        MeshKit.AddBox(b, new Vector3(0.7f, 1.1f, 0.2f), BlockOutMeshes.WoodDark, new Vector3(-1.3f, WallHeight + 2.2f, 2.05f));
        MeshKit.AddBox(b, new Vector3(0.7f, 1.1f, 0.2f), BlockOutMeshes.WoodDark, new Vector3(1.3f, WallHeight + 2.2f, 2.05f));
        // Corner turrets with blue cones.
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
            {
                var at = new Vector3(sx * (w - 0.6f), 0f, sz * (w - 0.6f));
                MeshKit.AddCylinder(b, 1.3f, 1.3f, WallHeight + 2f, 10, stone.Shade(0.97f), at + new Vector3(0f, (WallHeight + 2f) / 2f, 0f));
                MeshKit.AddCylinder(b, 1.5f, 1.5f, 0.5f, 10, dark, at + new Vector3(0f, WallHeight + 2.25f, 0f));
                MeshKit.AddCone(b, 1.7f, 2.6f, 10, BlockOutMeshes.RoofBlue, at + new Vector3(0f, WallHeight + 2.5f, 0f));
            }
        }
        return b.ToMesh("Castle");
    }

    /// <summary>One door leaf, centred on x, standing on y = 0: planks with iron bands.</summary>
    private static Mesh Door()
    {
        var b = new MeshBuilder();
        var w = GateHalfWidth;
        MeshKit.AddBox(b, new Vector3(w, GateHeight, 0.2f), BlockOutMeshes.Wood, new Vector3(0f, GateHeight / 2f, 0f));
        foreach (var y in new[] { 0.6f, GateHeight / 2f, GateHeight - 0.6f })
            MeshKit.AddBox(b, new Vector3(w * 0.98f, 0.18f, 0.26f), Color.FromHex(0x3C3F48), new Vector3(0f, y, 0f));
        MeshKit.AddBox(b, new Vector3(0.06f, GateHeight, 0.24f), BlockOutMeshes.WoodDark, new Vector3(0f, GateHeight / 2f, 0f));
        return b.ToMesh("Door");
    }

    private static TreasureChest Chest(Transform castle, Material material)
    {
        var gold = Color.FromHex(0xFFC933);
        // The chest's fixed landing spot lies off the castle's middle: its holder shifts it into the doorway's centre.
        var holder = new SceneObject("Treasure Holder", castle);
        holder.Transform.LocalPosition = new Vector3(-TreasureChest.LandPos.X, 0f, 0f);
        var chest = new SceneObject("Treasure Chest", holder.Transform);
        chest.Transform.LocalPosition = ChestStart;
        var body = new MeshBuilder();
        MeshKit.AddBox(body, new Vector3(1.2f, 0.7f, 0.8f), BlockOutMeshes.Wood, new Vector3(0f, 0.35f, 0f));
        MeshKit.AddBox(body, new Vector3(1.24f, 0.12f, 0.84f), gold, new Vector3(0f, 0.64f, 0f));
        MeshKit.AddBox(body, new Vector3(0.12f, 0.7f, 0.84f), gold, new Vector3(-0.4f, 0.35f, 0f));
        MeshKit.AddBox(body, new Vector3(0.12f, 0.7f, 0.84f), gold, new Vector3(0.4f, 0.35f, 0f));
        // The treasure inside, seen once the lid is up.
        MeshKit.AddBox(body, new Vector3(1.1f, 0.08f, 0.7f), Color.FromHex(0xFFE066), new Vector3(0f, 0.68f, 0f));
        AddMesh("Body", body.ToMesh("Chest"), material, chest.Transform);

        // The lid turns about its back edge.
        var top = new SceneObject("Lid", chest.Transform).Transform;
        top.LocalPosition = new Vector3(0f, 0.7f, -0.4f);
        var lid = new MeshBuilder();
        MeshKit.AddBox(lid, new Vector3(1.2f, 0.28f, 0.8f), BlockOutMeshes.Wood.Shade(1.08f), new Vector3(0f, 0.14f, 0.4f));
        MeshKit.AddBox(lid, new Vector3(0.12f, 0.3f, 0.84f), gold, new Vector3(-0.4f, 0.14f, 0.4f));
        MeshKit.AddBox(lid, new Vector3(0.12f, 0.3f, 0.84f), gold, new Vector3(0.4f, 0.14f, 0.4f));
        AddMesh("Lid Model", lid.ToMesh("ChestLid"), material, top);

        var lockTrans = new SceneObject("Lock", chest.Transform).Transform;
        lockTrans.LocalPosition = new Vector3(0f, 0.62f, 0.44f);
        AddMesh("Lock Model", MeshKit.Box(new Vector3(0.22f, 0.26f, 0.1f), Color.FromHex(0xE8B21F)), material, lockTrans);
        var landPoint = new SceneObject("Lock Land Point", chest.Transform).Transform;
        landPoint.LocalPosition = new Vector3(0.3f, 0.05f, 0.75f);
        landPoint.LocalEulerAngles = new Vector3(0f, 0f, -80f);

        var dust = EffectLooks.Dust(new SceneObject("Chest Dust", chest.Transform));
        dust.PlayOnEnable = false;
        var shiny = EffectLooks.Burst(new SceneObject("Chest Sparkle", chest.Transform), ParticleLook.Soft, 26, new(0.6f, 1.2f), new(1.5f, 3.5f), new(0.15f, 0.35f), Color.FromHex(0xFFF6B0), Color.FromHex(0xFFD24A));
        shiny.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        shiny.PlayOnEnable = false;
        shiny.Emission = 1f;
        shiny.SpreadAngle = 35f;
        shiny.GravityModifier = 0.3f;

        var t = chest.AddComponent<TreasureChest>();
        t.m_LockTrans = lockTrans;
        t.m_TopTrans = top;
        t.m_LockLandPoint = landPoint;
        t.m_DustParticles = dust;
        t.m_ShinyParticles = shiny;
        return t;
    }

    private static HealthBar Bar(Transform castle)
    {
        GateModel.RegisterTextures();
        var holder = new SceneObject("Health Bar", castle).Transform;
        holder.LocalPosition = new Vector3(0f, 14f, 0f);
        const float w = 6f;
        const float h = 0.8f;
        var bg = Sprite("Background", holder, new Vector2(w + 0.3f, h + 0.3f), new Vector2(0.5f, 0.5f), new Color(0.12f, 0.1f, 0.12f, 0f), 0);
        // The fill is anchored at the holder's +X end: seen from the camera the bar empties towards its left.
        var scaler = new SceneObject("Fill Scaler", holder).Transform;
        scaler.LocalPosition = new Vector3(w / 2f, 0f, 0f);
        var fill = Sprite("Fill", scaler, new Vector2(w, h), new Vector2(1f, 0.5f), new Color(0.36f, 0.83f, 0.29f, 0f), 1);
        fill.Transform.LocalPosition = new Vector3(0f, 0f, 0.02f);
        return new HealthBar
        {
            m_Holder = holder,
            m_BgSprRndr = bg,
            m_FillSprRndr = fill,
            m_FillScaler = scaler,
            m_HealthGradient = Gradient.Of(Color.FromHex(0xE8402E), Color.FromHex(0xF5C542), Color.FromHex(0x5BD44A)),
            m_Shake = true,
        };
    }

    private static SpriteRenderer Sprite(string name, Transform parent, Vector2 size, Vector2 pivot, Color color, int order)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(GateModel.BarTexture, size, pivot);
        r.Color = color;
        r.SortingOrder = order;
        r.CastShadows = false;
        return r;
    }

    private static void Box(MeshBuilder b, Vector3 min, Vector3 max, Color color) => MeshKit.AddBox(b, max - min, color, (min + max) / 2f);

    private static MeshRenderer AddMesh(string name, Mesh mesh, Material material, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
