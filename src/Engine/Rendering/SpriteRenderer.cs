// SpriteRenderer: a textured rectangle in the object's XY plane (its front faces −Z, towards a camera
// looking +Z), tinted by its colour. Optionally it always turns to face the camera.
namespace SiegeTide.Engine.Rendering;

public sealed class SpriteRenderer : Renderer, IColorHolder
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Turns to face the camera every frame instead of keeping the object's rotation.</summary>
    public bool Billboard { get; set; }

    /// <summary>Drawn over everything (no depth test): markers such as the aiming crosshair.</summary>
    public bool AlwaysOnTop { get; set; }
}
