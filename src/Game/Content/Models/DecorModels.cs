// DecorModels: the small low-poly props that dress an island's top: a palm (a bent trunk of tapered
// segments under a crown of drooping leaf fans and coconuts), a rock (a jittered lump), a hut (plank
// walls, a door and a thatched gable roof), a flag (a pole with a rippled cloth) and a bush (a cluster of
// jittered green balls). Each kind comes in a few variants drawn from a shape hash, never the game's
// random generator, so a layout always dresses its island the same way. Every mesh stands with its foot
// on the origin, a metre-ish tall model at scale 1 (the palm and hut are larger), and is vertex-coloured
// for the one white scenery material. Thin parts (leaves, cloth) get both faces.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Models;

internal static class DecorModels
{
    public const int Variants = 3;

    private static readonly Color Bark = Color.FromHex(0x9C7048);
    private static readonly Color BarkDark = Color.FromHex(0x7A5334);
    private static readonly Color Leaf = Color.FromHex(0x3FA84A);
    private static readonly Color LeafDark = Color.FromHex(0x2E8A3E);
    private static readonly Color Coconut = Color.FromHex(0x6B4A2B);
    private static readonly Color Rock = Color.FromHex(0xA3A6AE);
    private static readonly Color RockDark = Color.FromHex(0x7F838D);
    private static readonly Color Thatch = Color.FromHex(0xE0B85C);
    private static readonly Color ThatchDark = Color.FromHex(0xC39A45);
    private static readonly Color Plank = Color.FromHex(0xC08A55);
    private static readonly Color Bush = Color.FromHex(0x4DB548);
    private static readonly Color[] FlagCloth = [Color.FromHex(0xE8553E), Color.FromHex(0xFFC933), Color.FromHex(0x3E7BE8)];

    /// <summary>
    /// The radius, at scale 1, of the ground a kind stands on: what must stay clear of buildings, and what the
    /// soldiers walk round (zero for the kinds they brush through).
    /// </summary>
    public static float Footprint(LevelLayout.DecorKind kind) => kind switch
    {
        LevelLayout.DecorKind.Palm => 0.8f,
        LevelLayout.DecorKind.Rock => 0.9f,
        LevelLayout.DecorKind.Hut => 2.2f,
        LevelLayout.DecorKind.Flag => 0.4f,
        _ => 0.8f,
    };

    /// <summary>The half-width of the box a kind blocks for the soldiers at scale 1, or 0 when they walk through it.</summary>
    public static float Blocking(LevelLayout.DecorKind kind) => kind switch
    {
        LevelLayout.DecorKind.Palm => 0.3f,
        LevelLayout.DecorKind.Rock => 0.7f,
        LevelLayout.DecorKind.Hut => 1.7f,
        _ => 0f,
    };

    public static Mesh Build(LevelLayout.DecorKind kind, int variant) => kind switch
    {
        LevelLayout.DecorKind.Palm => Palm(variant),
        LevelLayout.DecorKind.Rock => Lump(variant, 0.9f, 0.75f, Rock, RockDark, "Rock"),
        LevelLayout.DecorKind.Hut => Hut(variant),
        LevelLayout.DecorKind.Flag => Flag(variant),
        _ => BushModel(variant),
    };

    private static Mesh Palm(int variant)
    {
        var b = new MeshBuilder();
        var height = 4.2f + variant * 0.5f;
        var lean = 0.22f + 0.08f * variant;
        const int pieces = 6;
        var at = Vector3.Zero;
        var dir = Vector3.UnitY;
        for (var i = 0; i < pieces; i++)
        {
            // Each segment leans a little further than the last: a trunk bowed by the sea wind.
            var tilt = lean * (i + 1) / pieces;
            dir = Vector3.Normalize(new Vector3(MathF.Sin(tilt), MathF.Cos(tilt), 0f));
            var len = height / pieces;
            var r0 = 0.26f - 0.02f * i;
            var segment = new MeshBuilder();
            MeshKit.AddCylinder(segment, r0, r0 - 0.03f, len * 1.04f, 6, i % 2 == 0 ? Bark : BarkDark, new Vector3(0f, len / 2f, 0f));
            var turn = Matrix4x4.CreateRotationZ(-tilt);
            b.Append(segment.ToMesh("Trunk"), turn * Matrix4x4.CreateTranslation(at), Color.White);
            at += dir * len;
        }
        var crown = at;
        var leaves = 7 + variant;
        for (var k = 0; k < leaves; k++)
        {
            var a = k * MathF.Tau / leaves + ShapeHash.Range(variant * 31 + k, 3, -0.2f, 0.2f);
            var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var side = Vector3.Cross(Vector3.UnitY, outward);
            var length = ShapeHash.Range(variant * 31 + k, 4, 2f, 2.6f);
            var color = k % 2 == 0 ? Leaf : LeafDark;
            // A leaf: three joints along a drooping arc, widest at the middle, a point at the tip.
            Vector3 Along(float t) => crown + outward * (length * t) + Vector3.UnitY * (0.5f * t - 1.3f * t * t);
            var p0 = Along(0f);
            var p1 = Along(0.45f);
            var p2 = Along(1f);
            var w = side * 0.45f;
            AddBothSides(b, p0, p1 + w, p1 - w, color);
            AddBothSides(b, p1 + w, p2, p1 - w, color);
        }
        for (var k = 0; k < 3; k++)
        {
            var a = k * MathF.Tau / 3f + variant;
            MeshKit.AddSphere(b, 0.17f, Coconut, 0, crown + new Vector3(MathF.Sin(a) * 0.22f, -0.2f, MathF.Cos(a) * 0.22f));
        }
        return b.ToMesh("Palm");
    }

    /// <summary>An icosphere whose corners are pushed in and out by a hash of their place: a faceted lump.</summary>
    private static Mesh Lump(int variant, float radius, float squash, Color light, Color dark, string name)
    {
        var b = new MeshBuilder();
        AddLump(b, variant, radius, squash, light, dark, new Vector3(0f, radius * squash * 0.7f, 0f));
        return b.ToMesh(name);
    }

    private static void AddLump(MeshBuilder b, int seed, float radius, float squash, Color light, Color dark, Vector3 center)
    {
        var ball = MeshKit.Sphere(1f, Color.White, 1);
        var v = ball.Vertices;
        var t = ball.Triangles;
        Vector3 Jitter(Vector3 p)
        {
            // The same corner shared by several faces moves the same way, so the lump stays closed.
            var key = (int)MathF.Round(p.X * 100f) * 73856093 ^ (int)MathF.Round(p.Y * 100f) * 19349663 ^ (int)MathF.Round(p.Z * 100f) * 83492791;
            var k = ShapeHash.Range(key, 40 + seed, 0.78f, 1.18f);
            return center + new Vector3(p.X * radius * k, p.Y * radius * squash * k, p.Z * radius * k);
        }
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = Jitter(v[t[i]]);
            var c = Jitter(v[t[i + 1]]);
            var d = Jitter(v[t[i + 2]]);
            var mid = (a + c + d) / 3f;
            var shade = ShapeHash.Value(i + seed * 977, 41);
            b.AddTriangleFacing(a, c, d, mid - center, Color.Lerp(light, dark, shade * 0.8f));
        }
    }

    private static Mesh Hut(int variant)
    {
        var b = new MeshBuilder();
        var width = 3f + 0.3f * variant;
        var depth = 2.6f;
        var wall = 1.7f;
        MeshKit.AddBox(b, new Vector3(width, wall, depth), Plank, new Vector3(0f, wall / 2f, 0f));
        // Corner posts and a dark door on the front (+Z).
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
                MeshKit.AddBox(b, new Vector3(0.22f, wall + 0.1f, 0.22f), BlockOutMeshes.WoodDark, new Vector3(sx * width / 2f, (wall + 0.1f) / 2f, sz * depth / 2f));
        }
        MeshKit.AddBox(b, new Vector3(0.8f, 1.25f, 0.08f), BlockOutMeshes.WoodDark, new Vector3(0f, 0.63f, depth / 2f + 0.03f));
        MeshKit.AddBox(b, new Vector3(0.5f, 0.45f, 0.08f), BlockOutMeshes.WoodDark, new Vector3(width * 0.3f, 1.05f, depth / 2f + 0.03f));
        // Two layers of thatch, the lower one overhanging the walls.
        MeshKit.AddWedgeRoof(b, width + 0.9f, 1.5f, depth + 0.8f, variant == 1 ? ThatchDark : Thatch, new Vector3(0f, wall, 0f));
        MeshKit.AddWedgeRoof(b, width * 0.55f, 0.8f, depth + 0.95f, variant == 1 ? Thatch : ThatchDark, new Vector3(0f, wall + 0.75f, 0f));
        return b.ToMesh("Hut");
    }

    private static Mesh Flag(int variant)
    {
        var b = new MeshBuilder();
        const float pole = 3.2f;
        MeshKit.AddCylinder(b, 0.07f, 0.05f, pole, 6, BlockOutMeshes.WoodDark, new Vector3(0f, pole / 2f, 0f));
        MeshKit.AddSphere(b, 0.12f, Color.FromHex(0xFFC933), 0, new Vector3(0f, pole + 0.05f, 0f));
        var cloth = FlagCloth[variant % FlagCloth.Length];
        // The cloth ripples: four strips along +X, each bent a little in and out of the pole's plane.
        const int strips = 4;
        const float length = 1.5f;
        const float top = pole - 0.1f;
        const float drop = 0.9f;
        for (var i = 0; i < strips; i++)
        {
            float X(int k) => k * length / strips;
            float Z(int k) => MathF.Sin(k * 1.7f + variant) * 0.15f * k / strips;
            var sag0 = 0.08f * i;
            var sag1 = 0.08f * (i + 1);
            var a = new Vector3(X(i), top - sag0, Z(i));
            var c = new Vector3(X(i + 1), top - sag1, Z(i + 1));
            var d = new Vector3(X(i + 1), top - drop - sag1 * 0.5f, Z(i + 1));
            var e = new Vector3(X(i), top - drop - sag0 * 0.5f, Z(i));
            var tone = cloth.Shade(i % 2 == 0 ? 1f : 0.88f);
            AddBothSides(b, a, c, d, tone);
            AddBothSides(b, a, d, e, tone);
        }
        return b.ToMesh("Flag");
    }

    private static Mesh BushModel(int variant)
    {
        var b = new MeshBuilder();
        var balls = 3 + variant;
        for (var k = 0; k < balls; k++)
        {
            var a = k * MathF.Tau / balls + variant;
            var r = ShapeHash.Range(variant * 17 + k, 5, 0.45f, 0.65f);
            var off = k == 0 ? Vector3.Zero : new Vector3(MathF.Sin(a) * 0.5f, 0f, MathF.Cos(a) * 0.5f);
            AddLump(b, variant * 7 + k, r, 0.85f, Bush, LeafDark, off + new Vector3(0f, r * 0.75f, 0f));
        }
        return b.ToMesh("Bush");
    }

    private static void AddBothSides(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color color)
    {
        b.AddTriangle(p0, p1, p2, color);
        b.AddTriangle(p0, p2, p1, color.Shade(0.85f));
    }
}
