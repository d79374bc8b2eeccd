// Graphic: anything a canvas draws (images, labels). It has a colour, and a switch for whether the
// pointer hits it. A hidden-by-alpha graphic is still hit: only inactive objects, raycast-off graphics
// and groups that block no raycasts let the pointer through.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.UI;

public abstract class Graphic : Component, IColorHolder
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    /// <summary>A multiplier set by controls for their hover, press and disabled feedback.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour as drawn: its colour times the control tint, its alpha times the groups' above it.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A * CanvasGroup.AlphaOf(SceneObject));
}

public sealed class Image : Graphic
{
    /// <summary>The sprite's name in the backend's texture table, or null for a plain colour.</summary>
    public string? Sprite { get; set; }

    /// <summary>Corner radius in canvas units (0: square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>An outline drawn inside the edge, when its width is above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }
}

/// <summary>Clips the graphics under it to its own rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Component
{
}
