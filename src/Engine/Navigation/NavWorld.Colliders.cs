// NavWorld: building the grid from the level's colliders. Every cell centre is sampled by a ray cast
// straight down from above the bounds; the first collider marked walkable it meets gives the cell its
// height and area (when not too steep). Every other solid collider is laid in by its real outline (a
// turned box, a capsule, a sphere, a mesh's triangles), so a wall thinner than a cell or turned blocks
// just the cells it should, where it stands in the agents' way above the ground. Looked through and left
// out: triggers, things that move (bodies that are not kinematic) and anything that carries a navigation
// obstacle, since those carve the grid at run time instead (a wall chunk or a tower must open its cells
// when it is knocked away). Runs once per level, at load, so it may allocate.
using System.Numerics;
using SiegeTide.Engine.Physics;
using System.Runtime.CompilerServices;

namespace SiegeTide.Engine.Navigation;

public sealed partial class NavWorld
{
    /// <summary>Builds the grid from the colliders of this scene's physics world that carry (or sit under) a <see cref="NavWalkable"/>.</summary>
    public NavGrid BuildFromColliders(in NavGridSettings settings, int layerMask = Layers.DefaultRaycastLayers, float maxSlopeDegrees = 45f)
    {
        var physics = PhysicsWorld.Of(Scene);
        var top = settings.Bounds.Max.Y + 1f;
        var depth = settings.Bounds.Size.Y + 2f;
        var minUp = MathF.Cos(Math.Clamp(maxSlopeDegrees, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
        var areas = new Dictionary<Collider, int>();
        var found = new List<Collider>();
        physics.OverlapBox(settings.Bounds.Center, settings.Bounds.Extents + Vector3.One, Quaternion.Identity, found, layerMask);
        var blockers = new List<NavFootprint>();
        foreach (var collider in found)
        {
            var sampled = SampledArea(collider);
            areas[collider] = sampled;
            if (sampled == Blocker)
                AddFootprints(collider, blockers);
        }
        // The cells are sampled on the job threads: the rays share nothing, and the areas are only read.
        var rays = physics.DownwardRays(settings.Bounds.Min - Vector3.UnitY, settings.Bounds.Max + Vector3.UnitY, layerMask);
        return Build(settings, Sample, blockers, samplerIsThreadSafe: true);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        bool Sample(float x, float z, out float height, out int area)
        {
            height = 0f;
            area = -1;
            var origin = new Vector3(x, top, z);
            var left = depth;
            for (var tries = 0; tries < 32; tries++)
            {
                if (!rays.Cast(origin, left, out var hit))
                    return false;
                if (!areas.TryGetValue(hit.Collider, out area))
                    area = SampledArea(hit.Collider);
                if (area < 0)
                {
                    // Not ground: a blocker is laid in by its outline, the rest is looked through.
                    var step = hit.Distance + 1e-3f;
                    origin.Y -= step;
                    left -= step;
                    if (left <= 0f)
                        return false;
                    continue;
                }
                if (hit.Normal.Y < minUp)
                    return false;
                height = hit.Point.Y;
                return true;
            }
            return false;
        }
    }

    private const int LookThrough = -2;

    private const int Blocker = -1;

    /// <summary>The area a collider gives the cells it covers from above: its walkable area, <see cref="Blocker"/>, or <see cref="LookThrough"/>.</summary>
    private static int SampledArea(Collider collider)
    {
        var body = collider.AttachedRigidbody;
        if (collider.IsTrigger || (body != null && !body.IsKinematic) || collider.GetComponentInParent<NavObstacle>() != null)
            return LookThrough;
        var marker = collider.GetComponentInParent<NavWalkable>();
        return marker != null && marker.Enabled ? marker.Area : Blocker;
    }

    /// <summary>The outline of a collider as it stands in the world: one footprint, or one per triangle of a mesh.</summary>
    private static void AddFootprints(Collider collider, List<NavFootprint> blockers)
    {
        var toWorld = collider.Transform.LocalToWorld;
        var scale = Vector3.Abs(collider.Transform.LossyScale);
        var maxScale = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        switch (collider)
        {
            case BoxCollider box:
                blockers.Add(NavFootprint.FromBox(Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center) * toWorld));
                break;
            case SphereCollider sphere:
                blockers.Add(NavFootprint.FromSphere(Vector3.Transform(sphere.Center, toWorld), sphere.Radius * maxScale));
                break;
            case CapsuleCollider capsule:
            {
                var axis = capsule.Direction switch
                {
                    CapsuleAxis.X => Vector3.UnitX,
                    CapsuleAxis.Z => Vector3.UnitZ,
                    _ => Vector3.UnitY,
                };
                var half = MathF.Max(0f, capsule.Height * 0.5f - capsule.Radius);
                var a = Vector3.Transform(capsule.Center - axis * half, toWorld);
                var b = Vector3.Transform(capsule.Center + axis * half, toWorld);
                blockers.Add(NavFootprint.FromCapsule(a, b, capsule.Radius * maxScale));
                break;
            }
            case MeshCollider { Mesh: { } mesh }:
            {
                var v = mesh.Vertices;
                var tris = mesh.Triangles;
                for (var i = 0; i + 2 < tris.Length; i += 3)
                    blockers.Add(NavFootprint.FromTriangle(Vector3.Transform(v[tris[i]], toWorld), Vector3.Transform(v[tris[i + 1]], toWorld), Vector3.Transform(v[tris[i + 2]], toWorld)));
                break;
            }
        }
    }
}
