// NavWorld: building the grid from the level's colliders. Every cell centre is sampled by a ray cast
// straight down from above the bounds; the first solid collider it meets decides: ground marked walkable
// (and not too steep) gives the cell its height and area, anything else leaves it unwalkable. Looked
// through: triggers, things that move (bodies that are not kinematic) and anything that carries a
// navigation obstacle, since those carve the grid at run time instead (a wall chunk must open its cells
// when it is knocked away). Runs once per level, at load, so it may allocate.
using System.Numerics;
using SiegeTide.Engine.Physics;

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
        return Build(settings, Sample);

        bool Sample(float x, float z, out float height, out int area)
        {
            height = 0f;
            area = -1;
            var origin = new Vector3(x, top, z);
            var left = depth;
            for (var tries = 0; tries < 32; tries++)
            {
                if (!physics.Raycast(origin, -Vector3.UnitY, out var hit, left, layerMask))
                    return false;
                if (!areas.TryGetValue(hit.Collider, out area))
                {
                    area = SampledArea(hit.Collider);
                    areas[hit.Collider] = area;
                }
                if (area == LookThrough)
                {
                    var step = hit.Distance + 1e-3f;
                    origin.Y -= step;
                    left -= step;
                    if (left <= 0f)
                        return false;
                    continue;
                }
                if (area < 0 || hit.Normal.Y < minUp)
                    return false;
                height = hit.Point.Y;
                return true;
            }
            return false;
        }
    }

    private const int LookThrough = -2;

    /// <summary>The area a collider gives the cells it covers from above: its walkable area, −1 for a blocker, or <see cref="LookThrough"/>.</summary>
    private static int SampledArea(Collider collider)
    {
        var body = collider.AttachedRigidbody;
        if (collider.IsTrigger || (body != null && !body.IsKinematic) || collider.GetComponentInParent<NavObstacle>() != null)
            return LookThrough;
        var marker = collider.GetComponentInParent<NavWalkable>();
        return marker != null && marker.Enabled ? marker.Area : -1;
    }
}
