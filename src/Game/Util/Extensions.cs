// Extensions: small operations on vectors, colours, boxes, meshes and scene objects, used when meshes
// are prepared for fracturing (box and volume measures, component set-up). Every vector and colour
// operation returns a new value. A box is given by its centre and size.
using System.Numerics;
using System.Reflection;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Util;

public static class Extensions
{
    private const float ZeroSizeSquared = 9.9999994e-11f;

    private static readonly MethodInfo AddComponentMethod = typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent))!;

    public static Vector3 SetX(this Vector3 vector3, float x) => vector3 with { X = x };

    public static Vector3 SetY(this Vector3 vector3, float y) => vector3 with { Y = y };

    public static Vector3 SetZ(this Vector3 vector3, float z) => vector3 with { Z = z };

    public static Vector3 Multiply(this Vector3 vectorA, Vector3 vectorB) => new(vectorA.X * vectorB.X, vectorA.Y * vectorB.Y, vectorA.Z * vectorB.Z);

    public static Vector3 Abs(this Vector3 vector) => new(MathF.Abs(vector.X), MathF.Abs(vector.Y), MathF.Abs(vector.Z));

    public static Vector3 Min(this Vector3 vectorA, Vector3 vectorB) =>
        new(vectorA.X < vectorB.X ? vectorA.X : vectorB.X, vectorA.Y < vectorB.Y ? vectorA.Y : vectorB.Y, vectorA.Z < vectorB.Z ? vectorA.Z : vectorB.Z);

    public static Vector3 Max(this Vector3 vectorA, Vector3 vectorB) =>
        new(vectorA.X > vectorB.X ? vectorA.X : vectorB.X, vectorA.Y > vectorB.Y ? vectorA.Y : vectorB.Y, vectorA.Z > vectorB.Z ? vectorA.Z : vectorB.Z);

    public static Color SetAlpha(this Color color, float value) => color with { A = value };

    public static HashSet<T> ToSet<T>(this IEnumerable<T> iEnumerable) => [.. iEnumerable];

    /// <summary>The component of <paramref name="componentType"/> on the object, or a new one added to it.</summary>
    public static Component GetOrAddComponent(this SceneObject go, Type componentType)
    {
        foreach (var c in go.Components)
        {
            if (componentType.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return (Component)AddComponentMethod.MakeGenericMethod(componentType).Invoke(go, null)!;
    }

    public static T GetOrAddComponent<T>(this SceneObject go)
        where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component c)
        where T : Component, new() => c.SceneObject.GetOrAddComponent<T>();

    private static float SignedVolumeOfTriangle(Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var cross = new Vector3(p2.Y * p3.Z - p2.Z * p3.Y, p2.Z * p3.X - p2.X * p3.Z, p2.X * p3.Y - p2.Y * p3.X);
        return Vector3.Dot(p1, cross) * 0.16666667f;
    }

    /// <summary>The volume a closed mesh encloses (either winding).</summary>
    public static float Volume(this Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var sum = 0f;
        for (var i = 0; i + 2 < t.Length; i += 3)
            sum += SignedVolumeOfTriangle(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
        return MathF.Abs(sum);
    }

    /// <summary>The eight corners: x varies fastest, then z, then y.</summary>
    public static Vector3[] GetVertices(this Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        return
        [
            c + new Vector3(-e.X, -e.Y, -e.Z), c + new Vector3(e.X, -e.Y, -e.Z),
            c + new Vector3(-e.X, -e.Y, e.Z), c + new Vector3(e.X, -e.Y, e.Z),
            c + new Vector3(-e.X, e.Y, -e.Z), c + new Vector3(e.X, e.Y, -e.Z),
            c + new Vector3(-e.X, e.Y, e.Z), c + new Vector3(e.X, e.Y, e.Z),
        ];
    }

    public static Bounds ToBounds(this Vector3[] vertices) => ((IEnumerable<Vector3>)vertices).ToBounds();

    public static Bounds ToBounds(this IEnumerable<Vector3> vertices)
    {
        var min = new Vector3(3.4028235e38f);
        var max = -min;
        foreach (var p in vertices)
        {
            min = Min(min, p);
            max = Max(max, p);
        }
        var size = max - min;
        return new Bounds(min + size * 0.5f, size * 0.5f);
    }

    /// <summary>A point in <paramref name="t"/>'s local space, expressed in <paramref name="dest"/>'s local space.</summary>
    public static Vector3 TransformPoint(this Transform t, Vector3 position, Transform dest) =>
        dest.InverseTransformPoint(t.TransformPoint(position));

    /// <summary>The box in <paramref name="to"/>'s space around <paramref name="bounds"/> given in <paramref name="from"/>'s space.</summary>
    public static Bounds TransformBounds(this Transform from, Transform to, Bounds bounds)
    {
        var corners = bounds.GetVertices();
        for (var i = 0; i < corners.Length; i++)
            corners[i] = from.TransformPoint(corners[i], to);
        return corners.ToBounds();
    }

    /// <summary>The box in <paramref name="go"/>'s local space around every mesh under it; zero-sized meshes are left out.</summary>
    public static Bounds GetCompositeMeshBounds(this SceneObject go, bool includeInactive = false, bool isSharedMesh = true)
    {
        var filters = new List<MeshFilter>();
        go.GetComponentsInChildren(filters, includeInactive);
        var boxes = new List<Bounds>();
        foreach (var filter in filters)
        {
            var mesh = isSharedMesh ? filter.SharedMesh : filter.Mesh;
            if (mesh == null)
                continue;
            var box = filter.Transform.TransformBounds(go.Transform, mesh.Bounds);
            if (box.Size.LengthSquared() >= ZeroSizeSquared)
                boxes.Add(box);
        }
        if (boxes.Count == 0)
            return new Bounds(Vector3.Zero, Vector3.Zero);
        var result = boxes[0];
        for (var i = 1; i < boxes.Count; i++)
            result = result.Encapsulate(boxes[i]);
        return result;
    }
}
