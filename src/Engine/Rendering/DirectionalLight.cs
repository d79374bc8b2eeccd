// DirectionalLight: the scene's sun. It shines along its object's forward axis; with it come the
// ambient light, the sky's gradient, distance fog and the shadow settings the backend's lit shader uses.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Rendering;

public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Light from the sky on surfaces facing up.</summary>
    public Color AmbientSky { get; set; } = new(0.62f, 0.72f, 0.85f);

    /// <summary>Light bounced from the ground on surfaces facing down.</summary>
    public Color AmbientGround { get; set; } = new(0.45f, 0.42f, 0.38f);

    public Color SkyTop { get; set; } = new(0.28f, 0.62f, 0.95f);

    public Color SkyHorizon { get; set; } = new(0.78f, 0.9f, 0.98f);

    public Color FogColor { get; set; } = new(0.78f, 0.9f, 0.98f);

    /// <summary>Distance at which fog starts and where it is full.</summary>
    public Vector2 FogRange { get; set; } = new(80f, 260f);

    /// <summary>0 draws no shadows, 1 draws them black.</summary>
    public float ShadowStrength { get; set; } = 0.55f;

    /// <summary>Half the side of the square around ShadowCenter that casts and receives shadows.</summary>
    public float ShadowExtent { get; set; } = 45f;

    public Vector3 ShadowCenter { get; set; }

    /// <summary>The direction the light travels (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
