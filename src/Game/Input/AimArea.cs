// AimArea: the aimer's valid target area, a flat fan (from a point) or trapezoid (from a near edge) in
// front of its owner, generated from four designer settings into the area object's mesh and mesh
// collider. The level builder generates it when the level is built; at run time it is only checked and
// hidden, so it is felt by the aimer's "Target" probe but never seen.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Input;

[Serializable]
public sealed class AimArea
{
    public MeshRenderer? AreaRenderer;
    public FloatRange DistanceThresholds = new(0f, 5f);
    public float StartWidth;
    public float ArcAngle;
    public Mesh? m_mesh;

    /// <summary>Clamps the settings to shapes that can be built.</summary>
    public void Prep()
    {
        if (StartWidth <= 0f)
        {
            StartWidth = 0f;
            if (ArcAngle < 0f)
                ArcAngle = 0f;
        }
        if (ArcAngle > 170f)
            ArcAngle = 170f;
        if (DistanceThresholds.min < 0f)
            DistanceThresholds.min = 0f;
        if (DistanceThresholds.max < 5f)
            DistanceThresholds.max = 5f;
    }

    /// <summary>Places the area object and gives it a new mesh, to draw and to collide with.</summary>
    public void GenerateMesh()
    {
        if (AreaRenderer == null)
        {
            Log.Error("The aim area has no renderer to hold its mesh.");
            return;
        }
        var area = AreaRenderer.Transform;
        area.LocalPosition = new Vector3(0f, 0f, DistanceThresholds.min);
        m_mesh = new Mesh("AimAreaMesh");
        Fill(m_mesh);
        m_mesh.RecalculateBounds();
        m_mesh.RecalculateNormals();
        var filter = AreaRenderer.SceneObject.GetComponent<MeshFilter>() ?? AreaRenderer.SceneObject.AddComponent<MeshFilter>();
        filter.SharedMesh = m_mesh;
        if (AreaRenderer.SceneObject.GetComponent<MeshCollider>() is { } collider)
            collider.Mesh = filter.SharedMesh;
    }

    /// <summary>At run time: hides a generated area, or reports that none was generated.</summary>
    public void CheckIfAreaExists()
    {
        // An empty mesh (settings that could not be built) is no area either: say so rather than hide it.
        var mesh = AreaRenderer?.SceneObject.GetComponent<MeshFilter>()?.SharedMesh;
        if (AreaRenderer != null && mesh != null && mesh.TriangleCount > 0)
        {
            AreaRenderer.Enabled = false;
            return;
        }
        Log.Error("No Aim Area, generate one before playing!");
    }

    public void ToggleRenderer()
    {
        if (AreaRenderer != null)
            AreaRenderer.Enabled = !AreaRenderer.Enabled;
    }

    private void Fill(Mesh mesh)
    {
        var h = ArcAngle / 2f * MathF.PI / 180f;
        var l = DistanceThresholds.max;
        var dl = new Vector3(-MathF.Sin(h), 0f, MathF.Cos(h));
        var dr = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        if (StartWidth > 0f)
        {
            var w = StartWidth;
            var p0 = new Vector3(-w / 2f, 0f, 0f);
            var p1 = new Vector3(w / 2f, 0f, 0f);
            var p2 = p0 + l * dl;
            var p3 = p1 + l * dr;
            if (p2.X > p3.X)
            {
                Log.Error("Arc Angle too low, mesh not created!");
                return;
            }
            mesh.SetGeometry([p0, p1, p2, p3], [0, 2, 3, 3, 1, 0]);
        }
        else
        {
            var p1 = l * dl;
            var p2 = l * dr;
            if (p1.X > p2.X)
            {
                Log.Error("Arc Angle too low, mesh not created!");
                return;
            }
            mesh.SetGeometry([Vector3.Zero, p1, p2], [0, 1, 2]);
        }
    }
}
