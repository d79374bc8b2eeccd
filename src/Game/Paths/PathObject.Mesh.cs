// PathObject: the rebuild. The curve's slice walk gives one path sample per slice; each sample gets a
// frame from its smoothed tangent (the binormal is kept level, so roads never bank), and every whole copy of
// the source is bent through those frames, keeping its texture coordinates and vertex colours. Only whole
// copies are built: nothing is stretched or cut.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Curves;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Paths;

/// <summary>A line of the edit view: a sample's normal (blue), tangent (red) or binormal (cyan).</summary>
public readonly record struct PathEditLine(Vector3 From, Vector3 To, Color Color);

public sealed partial class PathObject
{
    /// <summary>Length of the edit-view lines.</summary>
    public const float EditLineLength = 15f;

    // Vertices this close to a slice position belong to it.
    private const float SliceMatchDistance = 0.001f;

    /// <summary>Rebuilds the mesh (and the collider, when used) from the source as last read.</summary>
    public void UpdateMesh()
    {
        if (mesh == null)
        {
            Log.Error("No Mesh chosen");
            return;
        }
        if (material == null)
            Log.Warning("No material chosen");
        if (!CanBuild(mesh))
            return;
        GetPointsAndTangents();
        PlaceMeshesAlongPath(mesh);
        if (UseMeshCollider)
            UpdateCollider();
    }

    // The refusals below keep a bad path or source from hanging or breaking the rebuild; each leaves
    // the previous mesh and collider as they were.
    private bool CanBuild(Mesh source)
    {
        if (distinctVertexPositions.Count < 2)
        {
            LogNoLength(source);
            return false;
        }
        if (verticesOffset.Count != source.Vertices.Length)
        {
            Log.Error($"Source mesh '{source.Name}' changed since it was read; run UpdateNewMesh");
            return false;
        }
        if (bezier.NumPoints < 4)
        {
            Log.Error("Path needs at least two anchor points");
            return false;
        }
        var p = bezier.points;
        for (var s = 0; s < bezier.NumSegments; s++)
        {
            var i = 3 * s;
            // The control polygon is never shorter than the curve: zero (or no finite) polygon, no length.
            var polygon = Vector3.Distance(p[i], p[i + 1]) + Vector3.Distance(p[i + 1], p[i + 2]) + Vector3.Distance(p[i + 2], p[i + 3]);
            if (!(polygon > CubicBezier.MinDirectionLength) || !float.IsFinite(polygon))
            {
                // A designer's slip (two anchors on one spot), not a broken tool: say which path, build nothing.
                Log.Warning($"Path '{SceneObject.Name}': segment {s} has no length; nothing built");
                return false;
            }
        }
        return true;
    }

    private void GetPointsAndTangents()
    {
        points.Clear();
        tangents.Clear();
        binorms.Clear();
        normals.Clear();
        var tables = bezier.ReferenceLengths();
        var lengths = new List<float>(tables.Count);
        foreach (var table in tables)
            lengths.Add(table[^1]);
        var slices = bezier.MeshLengthsOnCurve(distinctVertexPositions, lengths);
        for (var s = 0; s < slices.Count; s++)
        {
            var segment = bezier.GetPointsInSegment(s);
            foreach (var distance in slices[s])
            {
                var t = Bezier.CalculatetValue(tables[s], distance);
                points.Add(Bezier.GetPoint(segment, t));
                tangents.Add(bezier.GetTangent(segment, t));
            }
        }
        // Each inner sample blends its own tangent with the previous one's; the ends keep theirs.
        var averaged = new List<Vector3>(tangents.Count);
        for (var i = 0; i < tangents.Count; i++)
        {
            var blended = i == 0 || i == tangents.Count - 1 ? tangents[i] : tangents[i - 1] + tangents[i];
            averaged.Add(CubicBezier.NormalizeOrZero(blended));
        }
        tangentsAveraged = averaged;
        tangents = averaged;
        for (var i = 0; i < tangents.Count; i++)
        {
            var b = GetBinormal(tangents[i]);
            binorms.Add(b);
            normals.Add(GetNormal(tangents[i], b));
        }
    }

    /// <summary>Level and across the path: (up × t) normalized; zero for a vertical tangent.</summary>
    private static Vector3 GetBinormal(Vector3 tangent) => CubicBezier.NormalizeOrZero(Vector3.Cross(Vector3.UnitY, tangent));

    private static Vector3 GetNormal(Vector3 tng, Vector3 binorm) => CubicBezier.NormalizeOrZero(Vector3.Cross(tng, binorm));

    /// <summary>
    /// The frame that turns the source's length axis onto the tangent, its up onto the sample's normal. Where
    /// the tangent is vertical the normal is zero and the look rotation picks its own up; an X-axis source
    /// then has no forward (a zero binormal) and is left unturned.
    /// </summary>
    private Quaternion GetOrientation(Vector3 tng, Vector3 binorm)
    {
        var up = GetNormal(tng, binorm);
        return extrusionAxis == ExtrusionAxis.Z ? Rotations.LookRotation(tng, up) : Rotations.LookRotation(-binorm, up);
    }

    private void PlaceMeshesAlongPath(Mesh source)
    {
        var n = distinctVertexPositions.Count;
        var v = verticesOffset.Count;
        var sourceNormals = source.Normals.Length == v ? source.Normals : null;
        var sourceUvs = source.Uvs.Length == v ? source.Uvs : null;
        var sourceColors = source.Colors.Length == v ? source.Colors : null;
        var sourceTris = source.Triangles;

        var slice = new int[v];
        var flat = new Vector3[v];
        for (var k = 0; k < v; k++)
        {
            var offset = verticesOffset[k];
            var along = extrusionAxis == ExtrusionAxis.Z ? offset.Z : offset.X;
            // The highest matching slice wins, so of two slices closer than the match distance the upper one is used.
            for (var j = 0; j < n; j++)
            {
                if (MathF.Abs(distinctVertexPositions[j] - along) <= SliceMatchDistance)
                    slice[k] = j;
            }
            if (extrusionAxis == ExtrusionAxis.Z)
                offset.Z = 0f;
            else
                offset.X = 0f;
            flat[k] = offset;
        }
        var orientation = new Quaternion[points.Count];
        for (var i = 0; i < orientation.Length; i++)
            orientation[i] = GetOrientation(tangents[i], binorms[i]);

        var copies = bezier.NumMeshes;
        var origin = Transform.Position;
        var vertices = new Vector3[copies * v];
        var newNormals = sourceNormals != null ? new Vector3[copies * v] : null;
        var uvs = sourceUvs != null ? new Vector2[copies * v] : null;
        var colors = sourceColors != null ? new Color[copies * v] : null;
        var triangles = new int[copies * sourceTris.Length];
        for (var c = 0; c < copies; c++)
        {
            var first = c * v;
            for (var k = 0; k < v; k++)
            {
                var sample = slice[k] + (c * (n - 1));
                vertices[first + k] = Vector3.Transform(flat[k], orientation[sample]) + points[sample] - origin;
                if (newNormals != null)
                    newNormals[first + k] = Vector3.Transform(sourceNormals![k], orientation[sample]);
                if (uvs != null)
                    uvs[first + k] = sourceUvs![k];
                if (colors != null)
                    colors[first + k] = sourceColors![k];
            }
            var firstIndex = c * sourceTris.Length;
            for (var i = 0; i < sourceTris.Length; i++)
                triangles[firstIndex + i] = sourceTris[i] + first;
        }
        var built = new Mesh(SceneObject.Name + " path");
        built.SetGeometry(vertices, triangles, newNormals, uvs, colors);
        Filter.SharedMesh = built;
        MeshRenderer.SharedMaterial = material;
        VertCount = vertices.Length;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the edit view's lines for the switches that are on.</summary>
    public void GetEditViewLines(List<PathEditLine> into)
    {
        into.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (editorData.drawNormals && i < normals.Count)
                into.Add(new PathEditLine(p, p + (EditLineLength * normals[i]), new Color(0f, 0f, 1f)));
            if (editorData.drawTangents && i < tangents.Count)
                into.Add(new PathEditLine(p, p + (EditLineLength * tangents[i]), new Color(1f, 0f, 0f)));
            if (editorData.drawBinormals && i < binorms.Count)
                into.Add(new PathEditLine(p, p + (EditLineLength * binorms[i]), new Color(0f, 1f, 1f)));
        }
    }
}
