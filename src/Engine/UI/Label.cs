// Label: a line or block of text on a canvas, in the bundled display font: size in canvas units,
// alignment, wrapping, a colour (and so alpha), an optional four-corner gradient over the text's box,
// and an outline or a drop shadow for legibility over the 3D view.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Colours at the four corners of a text's box, multiplied into its colour.</summary>
public readonly record struct CornerGradient(Color TopLeft, Color TopRight, Color BottomLeft, Color BottomRight)
{
    public static CornerGradient Vertical(Color top, Color bottom) => new(top, top, bottom, bottom);
}

public sealed class Label : Graphic
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Wrap { get; set; } = true;

    public CornerGradient? Gradient { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    public Label()
    {
        RaycastTarget = false; // text rarely should swallow a press meant for what is under it
    }
}
