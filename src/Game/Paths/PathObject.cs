// PathObject: the path-mesh tool's component. A designer gives it a short source mesh (a piece of road,
// wall or fence) and shapes its Bezier; it repeats the source end to end along the curve, bending each copy
// slice by slice, and keeps the result as its object's mesh, with a simplified box collider beside it
// (PathObject.Collider.cs). It runs while a level is built; nothing calls it during play, which only uses
// the built mesh and collider. Reading the source is here, the rebuild in PathObject.Mesh.cs.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Paths;

public sealed partial class PathObject : Component, IEditableFields
{
    public float HandleSize = 1f;
    public PathObjectEditorData editorData = new();
    public Bezier bezier = new();
    public Mesh? mesh;
    public Material? material;

    /// <summary>The source's distinct positions along its axis, ascending from 0: the slices of one copy.</summary>
    public List<float> distinctVertexPositions = [];

    /// <summary>Each source vertex with its along coordinate replaced by its slice position.</summary>
    public List<Vector3> verticesOffset = [];

    public List<Vector3> points = [];
    public List<Vector3> tangents = [];
    public List<Vector3> binorms = [];
    public List<Vector3> normals = [];
    public List<Vector3> tangentsAveraged = [];
    public int VertCount;
    public float MeshWidth;
    public float MeshLength;
    public float MeshHeight;
    public float CustomWidthOfCollider;
    public float CustomHeightOfCollider;
    public bool UseMeshCollider = true;

    /// <summary>A front-end flag; the component never reads it.</summary>
    public bool NewMeshNeedsUpdate;

    public int RotationAngle;
    public ExtrusionAxis extrusionAxis;

    /// <summary>
    /// Metres of empty path left after each copy of the source (0: end to end). It is one more slice past the
    /// source's end that no vertex uses, so the walk and the bending treat piece and gap alike; the collider's
    /// boxes stay MeshLength long and leave the gaps open. Read with the source by the next UpdateNewMesh.
    /// </summary>
    public float Spacing;

    private static readonly EditableField[] m_editableFields = [new(nameof(HandleSize), nameof(HandleSize), EditableKind.Float, null, null)];

    public MeshFilter Filter => this.GetOrAddComponent<MeshFilter>();

    public MeshRenderer MeshRenderer => this.GetOrAddComponent<MeshRenderer>();

    public MeshCollider MeshCollider => this.GetOrAddComponent<MeshCollider>();

    // The generic property editor shows the handle size only; the tool's front end shows the rest.
    IReadOnlyList<EditableField> IEditableFields.EditableFields => m_editableFields;

    /// <summary>Its object always carries a mesh filter, a mesh renderer and a mesh collider.</summary>
    protected override void OnCreate()
    {
        _ = Filter;
        _ = MeshRenderer;
        _ = MeshCollider;
    }

    /// <summary>A new one-segment curve at the object's position, whose shape edits rebuild the mesh.</summary>
    public void CreateNewPath()
    {
        bezier = new Bezier(Transform.Position);
        editorData = new PathObjectEditorData(bezier.NumSegments);
        bezier.UpdateMeshEvent += UpdateMesh;
    }

    /// <summary>"X" or "Z"; any other text changes nothing. The source is re-read under it by the next UpdateNewMesh.</summary>
    public void ChangeExtrusionAxis(string axis)
    {
        if (axis == "X")
            extrusionAxis = ExtrusionAxis.X;
        else if (axis == "Z")
            extrusionAxis = ExtrusionAxis.Z;
    }

    /// <summary>Turns the curve by RotationAngle degrees about its centre; the mesh waits for the next rebuild.</summary>
    public void RotatePath() => bezier.RotatePoints(RotationAngle);

    /// <summary>Reads the source mesh (after a new mesh or axis was chosen), then rebuilds.</summary>
    public void UpdateNewMesh()
    {
        if (mesh == null)
        {
            Log.Error("No mesh chosen");
            return;
        }
        if (!GetNewMeshData(mesh))
            return;
        UpdateMesh();
    }

    /// <summary>Measures the source along the extrusion axis; refuses (and changes nothing) when it has no length.</summary>
    private bool GetNewMeshData(Mesh source)
    {
        var vertices = source.Vertices;
        var maxAcross = -float.MaxValue;
        var minAcross = float.MaxValue;
        var maxY = -float.MaxValue;
        var minY = float.MaxValue;
        var minAlong = float.MaxValue;
        foreach (var v in vertices)
        {
            var across = extrusionAxis == ExtrusionAxis.Z ? v.X : v.Z;
            var along = extrusionAxis == ExtrusionAxis.Z ? v.Z : v.X;
            maxAcross = MathF.Max(maxAcross, across);
            minAcross = MathF.Min(minAcross, across);
            maxY = MathF.Max(maxY, v.Y);
            minY = MathF.Min(minY, v.Y);
            minAlong = MathF.Min(minAlong, along);
        }
        var positions = new List<float>(vertices.Length);
        var offsets = new List<Vector3>(vertices.Length);
        foreach (var v in vertices)
        {
            var along = extrusionAxis == ExtrusionAxis.Z ? v.Z : v.X;
            var position = Round4(along - minAlong);
            positions.Add(position);
            offsets.Add(extrusionAxis == ExtrusionAxis.Z ? new Vector3(v.X, v.Y, position) : new Vector3(position, v.Y, v.Z));
        }
        positions.Sort();
        var distinct = new List<float>(positions.Count);
        foreach (var p in positions)
        {
            if (distinct.Count == 0 || distinct[^1] != p)
                distinct.Add(p);
        }
        if (distinct.Count < 2 || !float.IsFinite(distinct[^1]))
        {
            LogNoLength(source);
            return false;
        }
        MeshLength = distinct[^1];
        if (Spacing > 0f && float.IsFinite(Spacing))
            distinct.Add(Round4(MeshLength + Spacing));
        distinctVertexPositions = distinct;
        verticesOffset = offsets;
        MeshWidth = MathF.Abs(maxAcross) + MathF.Abs(minAcross);
        MeshHeight = MathF.Abs(maxY) + MathF.Abs(minY);
        CustomWidthOfCollider = MeshWidth;
        CustomHeightOfCollider = MeshHeight;
        return true;
    }

    private void LogNoLength(Mesh source) => Log.Error($"Source mesh '{source.Name}' has no length along its extrusion axis {extrusionAxis}");

    private static float Round4(float value) => MathF.Round(value * 10000f, MidpointRounding.ToEven) / 10000f;

    object IEditableFields.ReadField(string name) => name == nameof(HandleSize) ? HandleSize : throw new ArgumentException($"PathObject shows no field '{name}'.", nameof(name));

    bool IEditableFields.WriteField(string name, object value, out string? error)
    {
        error = null;
        if (name != nameof(HandleSize) || value is not float size)
        {
            error = $"PathObject takes only a float {nameof(HandleSize)}.";
            return false;
        }
        HandleSize = size;
        return true;
    }
}
