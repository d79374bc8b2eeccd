// LevelPathBuilder: the layout's paths (roads, fences, low walls) built once as the level loads. Each becomes a
// scene object "Path <Name>" at the world origin, so its bent mesh is in world coordinates, with a path
// object that repeats its piece along the curve lifted onto the island's top. The mesh is static scenery
// (merged with the rest of it by the renderer). Its box collider, when it has one, is on the default
// layer, so cannonballs and crates meet it like the ground; a walkable one is ground for the soldiers'
// grid, a blocking one is laid into it by its outline. Checking the layout is LevelBuilder's.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Paths;

namespace SiegeTide.Game.Content;

internal static class LevelPathBuilder
{
    /// <summary>The world control points of a path: x, z as laid out, y above <paramref name="ground"/> plus <paramref name="lift"/>.</summary>
    public static List<Vector3> WorldPoints(LevelLayout.PathPlace place, float ground, float lift)
    {
        var points = new List<Vector3>(place.Points.Count);
        foreach (var p in place.Points)
            points.Add(new Vector3(p.X, ground + p.Y + lift, p.Z));
        return points;
    }

    public static string ObjectName(LevelLayout.PathPlace place, int index) =>
        "Path " + (string.IsNullOrWhiteSpace(place.Name) ? (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : place.Name);

    /// <summary>Builds one path; returns its object and the world height of the place's y = 0 on its curve (for the editor's record).</summary>
    public static (PathObject Path, float Height) Build(LevelLayout.PathPlace place, int index, float ground, Material material)
    {
        var piece = PathPieceModels.Build(place.Piece);
        var go = new SceneObject(ObjectName(place, index)) { Layer = Layers.Default };
        var path = go.AddComponent<PathObject>();
        path.bezier = new Bezier { points = WorldPoints(place, ground, piece.HalfHeight) };
        path.editorData = new PathObjectEditorData(path.bezier.NumSegments);
        path.mesh = piece.Mesh;
        path.material = material;
        path.Spacing = place.Spacing;
        // The mesh first, then the collider at the piece's own height (a road's top is its paving, not its kerbs).
        path.UseMeshCollider = false;
        path.UpdateNewMesh();
        path.UseMeshCollider = place.Collider != LevelLayout.PathCollider.None;
        path.CustomHeightOfCollider = piece.ColliderHeight;
        if (path.UseMeshCollider && path.Filter.SharedMesh != null)
            path.UpdateCollider();
        if (place.Collider == LevelLayout.PathCollider.Walkable)
            go.AddComponent<NavWalkable>();
        var renderer = path.MeshRenderer;
        renderer.Static = true;
        // A road lies flat on the ground: its shadow would only fall on itself.
        renderer.CastShadows = place.Piece != LevelLayout.PathPiece.Road;
        return (path, ground + piece.HalfHeight);
    }

    /// <summary>Points along a laid-out path (x, z on the island), about every <paramref name="step"/> metres, for levelling the ground under it.</summary>
    public static IEnumerable<Vector2> Footprint(LevelLayout.PathPlace place, float step)
    {
        var p = place.Points;
        for (var s = 0; s + 3 < p.Count; s += 3)
        {
            var a = new Vector3(p[s].X, 0f, p[s].Z);
            var b = new Vector3(p[s + 1].X, 0f, p[s + 1].Z);
            var c = new Vector3(p[s + 2].X, 0f, p[s + 2].Z);
            var d = new Vector3(p[s + 3].X, 0f, p[s + 3].Z);
            var polygon = Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(c, d);
            var n = Math.Clamp((int)MathF.Ceiling(polygon / step), 1, 400);
            for (var i = 0; i <= n; i++)
            {
                var q = Engine.Curves.CubicBezier.GetPoint(a, b, c, d, (float)i / n);
                yield return new Vector2(q.X, q.Z);
            }
        }
    }

    /// <summary>Half the width of a piece across the path.</summary>
    public static float HalfWidth(LevelLayout.PathPiece piece) => piece switch
    {
        LevelLayout.PathPiece.Road => PathPieceModels.RoadWidth / 2f,
        LevelLayout.PathPiece.LowWall => PathPieceModels.WallThickness / 2f,
        _ => 0.2f,
    };
}
