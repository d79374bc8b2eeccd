// PhysicsQueries: the queries of the active scene's physics world, for game code that has no world at hand.
// With no world yet (a scene without colliders) nothing is hit and no list is filled.
using System.Numerics;

namespace SiegeTide.Engine.Physics;

public static class PhysicsQueries
{
    /// <summary>See <see cref="PhysicsWorld.Raycast"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        return PhysicsWorld.Active is { } world && world.Raycast(origin, direction, out hit, maxDistance, layerMask);
    }

    /// <summary>See <see cref="PhysicsWorld.OverlapSphere"/>.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        if (PhysicsWorld.Active is { } world)
            return world.OverlapSphere(center, radius, results, layerMask);
        results.Clear();
        return 0;
    }

    /// <summary>See <see cref="PhysicsWorld.OverlapBox"/>.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        if (PhysicsWorld.Active is { } world)
            return world.OverlapBox(center, halfExtents, rotation, results, layerMask);
        results.Clear();
        return 0;
    }

    /// <summary>The closest point of <paramref name="collider"/> to <paramref name="point"/>; the point itself inside.</summary>
    public static Vector3 ClosestPoint(Collider collider, Vector3 point) => collider.ClosestPoint(point);

    /// <summary>Brings the active world's bodies to their transforms now, instead of at the next step.</summary>
    public static void SyncTransforms() => PhysicsWorld.Active?.SyncTransforms();
}
