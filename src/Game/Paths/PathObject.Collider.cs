// PathObject: the simplified collider. One straight box per whole copy, from the copy's first slice along
// the tangent there, the width and height of the collider's cross-section and MeshLength long; the boxes
// are joined into one mesh for the object's mesh collider. On a bend the boxes overlap on the inside and
// leave a wedge open on the outside, which is close enough for cannonballs and soldiers.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Paths;

/// <summary>The scratch of one collider rebuild, dropped afterwards.</summary>
public sealed class PathColliderData
{
    public Vector3[] cubeVerts = [];
    public int[] cubeTris = [];
    public Vector3[] cubeVertsAdjusted = [];
    public List<Vector3> colliderPoints = [];
    public List<Vector3> colliderTangents = [];
    public List<Quaternion> colliderOrientations = [];
    public List<Vector3> colliderVerts = [];
    public List<int> colliderTris = [];
    public Mesh? cubeMesh;
}

public sealed partial class PathObject
{
    /// <summary>Rebuilds the box collider, or takes the collider's mesh away while UseMeshCollider is off.</summary>
    public void UpdateCollider()
    {
        if (!UseMeshCollider)
        {
            DisableCollider();
            return;
        }
        var data = new PathColliderData();
        GetMeshColliderData(data);
        ExtendMeshColliderAlongMesh(data);
        MakeMeshCollider(data);
    }

    public void DisableCollider() => MeshCollider.Mesh = null;

    /// <summary>Back to the source mesh's cross-section, then rebuilt.</summary>
    public void ResetCollider()
    {
        CustomWidthOfCollider = MeshWidth;
        CustomHeightOfCollider = MeshHeight;
        UpdateCollider();
    }

    // One box in its own frame: the collider's width and height centred on the path line, 0 to MeshLength along +Z.
    private void GetMeshColliderData(PathColliderData data)
    {
        var cube = MeshKit.Box(Vector3.One, Color.White);
        data.cubeVerts = cube.Vertices;
        data.cubeTris = cube.Triangles;
        data.cubeVertsAdjusted = new Vector3[data.cubeVerts.Length];
        for (var i = 0; i < data.cubeVerts.Length; i++)
        {
            var c = data.cubeVerts[i];
            var a = Vector3.Zero;
            a.Z = c.Z > 0f ? MeshLength : 0f;
            if (c.X != 0f)
                a.X = CustomWidthOfCollider * (c.X > 0f ? 0.5f : -0.5f);
            if (c.Y != 0f)
                a.Y = CustomHeightOfCollider * (c.Y > 0f ? 0.5f : -0.5f);
            data.cubeVertsAdjusted[i] = a;
        }
    }

    private void ExtendMeshColliderAlongMesh(PathColliderData data)
    {
        var total = 0;
        foreach (var count in bezier.NumMeshesPerSegment)
            total += count;
        var stride = distinctVertexPositions.Count - 1;
        for (var c = 0; c < total; c++)
        {
            data.colliderPoints.Add(points[c * stride]);
            data.colliderTangents.Add(tangents[c * stride]);
        }
        foreach (var t in data.colliderTangents)
        {
            // t × (t × up) points down for a level tangent: the box turns half over about its length, which its symmetry hides.
            var up = Engine.Curves.CubicBezier.NormalizeOrZero(Vector3.Cross(t, Vector3.Cross(t, Vector3.UnitY)));
            data.colliderOrientations.Add(Engine.Core.Rotations.LookRotation(t, up));
        }
        var origin = Transform.Position;
        for (var c = 0; c < total; c++)
        {
            foreach (var a in data.cubeVertsAdjusted)
                data.colliderVerts.Add(Vector3.Transform(a, data.colliderOrientations[c]) + data.colliderPoints[c] - origin);
        }
        for (var c = 0; c < total; c++)
        {
            foreach (var index in data.cubeTris)
                data.colliderTris.Add(index + (c * data.cubeVerts.Length));
        }
    }

    private void MakeMeshCollider(PathColliderData data)
    {
        data.cubeMesh = new Mesh(SceneObject.Name + " path collider");
        data.cubeMesh.SetGeometry([.. data.colliderVerts], [.. data.colliderTris]);
        MeshCollider.Mesh = data.cubeMesh;
    }
}
