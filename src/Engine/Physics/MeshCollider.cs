// MeshCollider: the triangles of a Mesh as a static surface (island, aim area, path pieces). It is
// always a static body of its own, even under a Rigidbody: a triangle soup has no volume to simulate.
// Triangles are solid from their front (clockwise as seen from it, as in every Mesh); ray casts
// pass through them from behind. Editing the mesh (a new Version) rebuilds the collider at the next step.
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Physics;

public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    [Core.NotCopied]
    private int _builtMeshVersion = -1;

    [Core.NotCopied]
    private Mesh? _builtMesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapeChanged();
        }
    }

    internal override ColliderKind Kind => ColliderKind.Mesh;

    /// <summary>True when the mesh changed since the shapes were built.</summary>
    internal bool MeshOutdated => _mesh != _builtMesh || (_mesh != null && _mesh.Version != _builtMeshVersion);

    internal override float Volume(Vector3 scale) => 0f;

    internal override ShapeGeometry ComputeGeometry(in ShapePose pose, Vector3 bodyOffset) => new(pose.Position + bodyOffset, pose.Rotation, pose.Scale);

    internal override void BuildShapes(in ShapePose pose, Vector3 bodyOffset, List<RigidBodyShape> into)
    {
        _builtMesh = _mesh;
        _builtMeshVersion = _mesh?.Version ?? -1;
        Geometry = ComputeGeometry(pose, bodyOffset);
        if (_mesh == null || _mesh.TriangleCount == 0)
            return;
        var source = _mesh.Vertices;
        var vertices = new Vector3[source.Length];
        for (var i = 0; i < source.Length; i++)
            vertices[i] = pose.Position + bodyOffset + Vector3.Transform(source[i] * pose.Scale, pose.Rotation);
        var indices = _mesh.Triangles;
        // A mirroring scale turns every triangle over; swap two corners to keep the front in front.
        if (pose.Scale.X * pose.Scale.Y * pose.Scale.Z < 0f)
        {
            indices = (int[])indices.Clone();
            for (var i = 0; i + 2 < indices.Length; i += 3)
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(MemoryMarshal.Cast<Vector3, JVector>(vertices), indices, ignoreDegenerated: true);
        }
        catch (ArgumentException e)
        {
            Core.Log.Error($"MeshCollider on '{SceneObject.Name}': mesh '{_mesh.Name}' cannot be used ({e.Message}).");
            return;
        }
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
            into.Add(new TrianglePart(this, mesh, i));
    }
}
