// PhysicsDebug: the data of the physics debug view, for the window backend to draw: every collider's
// outline (kind, world placement, size, trigger flag) and the last step's contact points, read from
// the active scene's world into the caller's lists (cleared first). Filling allocates nothing.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Physics;

public enum DebugShapeKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>
/// One collider outline. World has the shape's turn and centre (no scale). Size: box full lengths;
/// sphere radius in X; capsule radius in X and full height (caps included) in Y, along World's Y axis;
/// mesh: the lossy scale, with World the object's pose and Mesh its triangles.
/// </summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Matrix4x4 World, Vector3 Size, bool IsTrigger, bool IsStatic, Collider Collider, Mesh? Mesh);

/// <summary>A contact point of the last step; the normal points from B's surface towards A.</summary>
public readonly record struct DebugContact(Vector3 Point, Vector3 Normal);

public static class PhysicsDebug
{
    /// <summary>Whether the backend draws the physics debug view.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Fills <paramref name="results"/> with the outline of every collider in the active world.</summary>
    public static int GetShapes(List<DebugShape> results)
    {
        results.Clear();
        PhysicsWorld.Active?.GetDebugShapes(results);
        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> with the solid contact points of the active world's last step.</summary>
    public static int GetContacts(List<DebugContact> results)
    {
        results.Clear();
        PhysicsWorld.Active?.GetDebugContacts(results);
        return results.Count;
    }
}
