// NavSurface: the level's navigation settings as a scene component. On its first frame (once every
// collider of the freshly loaded level is in the physics world) it builds its scene's walkable grid
// from the colliders marked walkable, over its bounds.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Navigation;

public sealed class NavSurface : Component
{
    /// <summary>The world box the grid covers: the island and a little around it.</summary>
    public Bounds Bounds { get; set; }

    public float CellSize { get; set; } = 0.25f;

    public float AgentRadius { get; set; } = 0.35f;

    public float AgentHeight { get; set; } = 1f;

    /// <summary>The layers whose colliders are seen when sampling the ground (what lies on top counts).</summary>
    public int LayerMask { get; set; } = Layers.DefaultRaycastLayers;

    /// <summary>The steepest ground, in degrees, that still counts as walkable.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>When false the level builds the grid itself (see <see cref="Build"/>).</summary>
    public bool BuildOnStart { get; set; } = true;

    public NavGridSettings Settings => new(Bounds, CellSize, AgentRadius, AgentHeight);

    /// <summary>Builds the grid now from the colliders marked walkable and gives it to the scene's navigation.</summary>
    public NavGrid Build() => NavWorld.Of(SceneObject.Scene).BuildFromColliders(Settings, LayerMask, MaxSlope);

    protected internal override void OnStart()
    {
        if (BuildOnStart)
            Build();
    }
}
