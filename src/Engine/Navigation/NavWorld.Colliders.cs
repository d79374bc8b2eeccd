// NavWorld: building the grid from the level's colliders. Every cell centre is sampled by a ray cast
// straight down from above the bounds; the first solid collider it meets decides: ground marked walkable
// (and not too steep) gives the cell its height and area, anything else leaves it unwalkable. Triggers
// are looked through. Runs once per level, at load, so it may allocate.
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
            // Look through triggers: gates and catch volumes are not ground.
            for (var tries = 0; tries < 8; tries++)
            {
                if (!physics.Raycast(origin, -Vector3.UnitY, out var hit, left, layerMask))
                    return false;
                if (hit.Collider.IsTrigger)
                {
                    var step = hit.Distance + 1e-3f;
                    origin.Y -= step;
                    left -= step;
                    if (left <= 0f)
                        return false;
                    continue;
                }
                if (!areas.TryGetValue(hit.Collider, out area))
                {
                    var marker = hit.Collider.GetComponentInParent<NavWalkable>();
                    area = marker != null && marker.Enabled ? marker.Area : -1;
                    areas[hit.Collider] = area;
                }
                if (area < 0 || hit.Normal.Y < minUp)
                    return false;
                height = hit.Point.Y;
                return true;
            }
            return false;
        }
    }
}
