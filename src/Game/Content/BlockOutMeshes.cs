// BlockOutMeshes: low-poly stand-in models built from the mesh kit for look development and level
// block-outs: the island (built by IslandMesh), the sea disc with its shore mark for the foam ring,
// castle, tower, multiplier gate and the soldier's parts (the ship is ShipModel's, the wall and tower
// chunks StoneChunkModel's). Colours live in the vertex
// colours so one white material serves each kind of surface.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content;

public static class BlockOutMeshes
{
    public static readonly Color Sand = Color.FromHex(0xF2D79A);
    public static readonly Color SandWet = Color.FromHex(0xD9B97A);
    public static readonly Color Grass = Color.FromHex(0x7BC74D);
    public static readonly Color GrassDark = Color.FromHex(0x5FAE3E);
    public static readonly Color Stone = Color.FromHex(0xB9BCC6);
    public static readonly Color StoneDark = Color.FromHex(0x8F94A3);
    public static readonly Color RoofRed = Color.FromHex(0xE8553E);
    public static readonly Color RoofBlue = Color.FromHex(0x3E7BE8);
    public static readonly Color Wood = Color.FromHex(0x9A6236);
    public static readonly Color WoodDark = Color.FromHex(0x6E4225);
    public static readonly Color Sail = Color.FromHex(0xFBF8F0);
    public static readonly Color SoldierBlue = Color.FromHex(0x2F6FE4);
    public static readonly Color SoldierNavy = Color.FromHex(0x1E3F8C);
    public static readonly Color Skin = Color.FromHex(0xF6C8A0);
    public static readonly Color ShallowWater = Color.FromHex(0x52E3D2);
    public static readonly Color DeepWater = Color.FromHex(0x1685C9);

    /// <summary>The island's shore radius at angle <paramref name="a"/> (radians): a lumpy circle.</summary>
    public static float ShoreRadius(float a, float radius) =>
        radius + MathF.Sin(a * 3f + 0.4f) * radius * 0.08f + MathF.Cos(a * 5f + 1.3f) * radius * 0.05f;

    /// <summary>An island of the given shore radius: a sand ring sloping into the sea and a grassy top at <paramref name="height"/>.</summary>
    public static Mesh Island(float radius, float height) => IslandMesh.Build(radius, height, []);

    /// <summary>
    /// The sea: a disc of rings around the island, shared vertices (the water shader shades facets).
    /// Vertex RGB is the shallow tint; alpha marks closeness to the shore (1 at it, 0 beyond <paramref name="shoreWidth"/>).
    /// </summary>
    public static Mesh Sea(float islandRadius, float outerRadius, float shoreWidth, int segments = 96) =>
        Sea(new IslandShape(islandRadius), outerRadius, shoreWidth, segments);

    /// <summary>The sea round an island of any outline: its inner rings, and so the foam, follow the shore.</summary>
    public static Mesh Sea(IslandShape island, float outerRadius, float shoreWidth, int segments = 96)
    {
        var islandRadius = island.Radius;
        segments = Math.Max(segments, (int)MathF.Ceiling(MathF.Tau * island.MaxShoreRadius / 3f));
        // The rings ease from the shore's shape to a circle over this distance; a far-reaching lobe needs more
        // room, or a ring would overtake the next one out.
        var ease = MathF.Max(30f, 1.6f * (island.MaxShoreRadius - islandRadius));
        var radii = new List<float>();
        for (var r = islandRadius * 0.85f; r < outerRadius; r += MathF.Max(0.9f, (r - islandRadius) * 0.12f + 1.2f))
            radii.Add(r);
        radii.Add(outerRadius);
        var vertices = new Vector3[radii.Count * segments];
        var colors = new Color[vertices.Length];
        for (var k = 0; k < radii.Count; k++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var shore = island.ShoreRadius(a);
                // Rings near the island follow its outline, so the foam hugs the shore.
                var rr = k == radii.Count - 1 ? radii[k] : radii[k] + (shore - islandRadius) * MathF.Max(0f, 1f - (radii[k] - islandRadius) / ease);
                vertices[k * segments + i] = new Vector3(MathF.Sin(a) * rr, 0f, MathF.Cos(a) * rr);
                var mark = Math.Clamp(1f - (rr - shore) / shoreWidth, 0f, 1f);
                colors[k * segments + i] = ShallowWater with { A = mark };
            }
        }
        var triangles = new List<int>();
        for (var k = 0; k + 1 < radii.Count; k++)
        {
            for (var i = 0; i < segments; i++)
            {
                var j = (i + 1) % segments;
                int a0 = k * segments + i, a1 = k * segments + j, b0 = (k + 1) * segments + i, b1 = (k + 1) * segments + j;
                // Clockwise seen from above (+Y).
                triangles.AddRange([a0, b0, b1, a0, b1, a1]);
            }
        }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh("Sea");
        mesh.SetGeometry(vertices, [.. triangles], normals, new Vector2[vertices.Length], colors);
        return mesh;
    }

    /// <summary>The castle keep: a stone block with battlements, a gate facing local +Z and a red roof.</summary>
    public static Mesh Castle(float width = 12f, float height = 5f, float depth = 8f)
    {
        var b = new MeshBuilder();
        MeshKit.AddBox(b, new Vector3(width, height, depth), Stone, new Vector3(0, height / 2, 0));
        // Battlements round the top edge.
        for (var x = -width / 2 + 0.5f; x <= width / 2 - 0.4f; x += 1.5f)
        {
            MeshKit.AddBox(b, new Vector3(0.9f, 0.8f, 0.9f), StoneDark, new Vector3(x, height + 0.4f, -depth / 2 + 0.45f));
            MeshKit.AddBox(b, new Vector3(0.9f, 0.8f, 0.9f), StoneDark, new Vector3(x, height + 0.4f, depth / 2 - 0.45f));
        }
        // Keep with its roof.
        MeshKit.AddBox(b, new Vector3(width * 0.45f, 3.4f, depth * 0.55f), Stone, new Vector3(0, height + 1.7f, 0));
        MeshKit.AddWedgeRoof(b, width * 0.52f, 2.6f, depth * 0.62f, RoofRed, new Vector3(0, height + 3.4f, 0));
        // Gate and windows on the front (+Z).
        MeshKit.AddBox(b, new Vector3(2.6f, 3.2f, 0.3f), WoodDark, new Vector3(0, 1.6f, depth / 2 + 0.1f));
        MeshKit.AddBox(b, new Vector3(0.7f, 1f, 0.2f), WoodDark, new Vector3(-1.2f, height + 1.9f, depth * 0.275f + 0.05f));
        MeshKit.AddBox(b, new Vector3(0.7f, 1f, 0.2f), WoodDark, new Vector3(1.2f, height + 1.9f, depth * 0.275f + 0.05f));
        // Corner turrets.
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
            {
                var at = new Vector3(sx * width / 2, 0, sz * depth / 2);
                MeshKit.AddCylinder(b, 1.1f, 1.1f, height + 1.6f, 8, Stone, at + new Vector3(0, (height + 1.6f) / 2, 0));
                MeshKit.AddCone(b, 1.45f, 2.2f, 8, RoofBlue, at + new Vector3(0, height + 1.6f, 0));
            }
        }
        return b.ToMesh("Castle");
    }

    /// <summary>A round defence tower about six units tall with a pointed roof.</summary>
    public static Mesh Tower(Color roof, float height = 6f)
    {
        var b = new MeshBuilder();
        MeshKit.AddCylinder(b, 1.7f, 1.45f, height, 10, Stone, new Vector3(0, height / 2, 0));
        MeshKit.AddCylinder(b, 1.75f, 1.75f, 0.5f, 10, StoneDark, new Vector3(0, height * 0.45f, 0));
        MeshKit.AddCylinder(b, 1.9f, 1.9f, 0.6f, 10, StoneDark, new Vector3(0, height + 0.3f, 0));
        MeshKit.AddCone(b, 2.2f, 3f, 10, roof, new Vector3(0, height + 0.6f, 0));
        MeshKit.AddBox(b, new Vector3(0.5f, 0.8f, 0.2f), WoodDark, new Vector3(0, height * 0.72f, -1.5f));
        return b.ToMesh("Tower");
    }

    /// <summary>A multiplier gate: two posts and a top bar around an open frame, centred on its middle.</summary>
    public static Mesh GateFrame(float width, float height)
    {
        var b = new MeshBuilder();
        MeshKit.AddBox(b, new Vector3(0.5f, height, 0.5f), Color.FromHex(0x2A4D9C), new Vector3(-width / 2, 0, 0));
        MeshKit.AddBox(b, new Vector3(0.5f, height, 0.5f), Color.FromHex(0x2A4D9C), new Vector3(width / 2, 0, 0));
        MeshKit.AddBox(b, new Vector3(width + 0.5f, 0.5f, 0.5f), Color.FromHex(0xFFC933), new Vector3(0, height / 2, 0));
        MeshKit.AddBox(b, new Vector3(width + 0.5f, 0.5f, 0.5f), Color.FromHex(0xFFC933), new Vector3(0, -height / 2, 0));
        return b.ToMesh("GateFrame");
    }

    public static Mesh GatePanel(float width, float height) => MeshKit.Box(new Vector3(width, height, 0.08f), Color.White);

    /// <summary>The soldier's four parts, a unit tall together: legs, body, head and helmet.</summary>
    public static (Mesh Legs, Mesh Body, Mesh Head, Mesh Helmet) SoldierParts()
    {
        var legs = new MeshBuilder();
        MeshKit.AddBox(legs, new Vector3(0.13f, 0.32f, 0.15f), SoldierNavy, new Vector3(-0.09f, 0.16f, 0));
        MeshKit.AddBox(legs, new Vector3(0.13f, 0.32f, 0.15f), SoldierNavy, new Vector3(0.09f, 0.16f, 0));
        var body = new MeshBuilder();
        MeshKit.AddCylinder(body, 0.2f, 0.16f, 0.36f, 6, SoldierBlue, new Vector3(0, 0.5f, 0));
        MeshKit.AddBox(body, new Vector3(0.08f, 0.3f, 0.08f), Skin, new Vector3(-0.22f, 0.5f, 0.02f));
        MeshKit.AddBox(body, new Vector3(0.08f, 0.3f, 0.08f), Skin, new Vector3(0.22f, 0.5f, 0.02f));
        MeshKit.AddBox(body, new Vector3(0.05f, 0.5f, 0.05f), Color.FromHex(0xD8DCE6), new Vector3(0.27f, 0.65f, 0.08f));
        var head = MeshKit.Sphere(0.15f, Skin, 0, new Vector3(0, 0.82f, 0));
        var helmet = new MeshBuilder();
        MeshKit.AddCone(helmet, 0.17f, 0.16f, 6, SoldierNavy, new Vector3(0, 0.9f, 0));
        return (legs.ToMesh("SoldierLegs"), body.ToMesh("SoldierBody"), head, helmet.ToMesh("SoldierHelmet"));
    }

    /// <summary>A ring crosshair with four ticks, white on clear, for a sprite.</summary>
    public static Texture CrosshairTexture(string name, int size = 128)
    {
        var tex = new Texture(name, size, size) { Repeat = false };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var ring = 1f - Math.Clamp(MathF.Abs(r - 0.72f) * size * 0.5f - 3f, 0f, 1f);
                var tick = (MathF.Abs(dx) < 0.05f || MathF.Abs(dy) < 0.05f) && r > 0.3f && r < 0.55f ? 1f : 0f;
                var dot = r < 0.08f ? 1f : 0f;
                var a = MathF.Max(ring, MathF.Max(tick, dot));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.MarkChanged();
        return tex;
    }
}
