// TextRenderer: a line (or lines) of text in the world, in the object's XY plane, read from the front
// (a camera looking +Z). FontSize is in points: 10 points make a line one world unit tall. The colour
// is multiplied by the overall Alpha and, when enabled, by a four-corner gradient spread over the
// text's box. Drawn with the bundled display font.
using System.Numerics;

namespace SiegeTide.Engine.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Four corner colours of a text box; each glyph takes the blend at its position.</summary>
public readonly record struct VertexGradient(Color TopLeft, Color TopRight, Color BottomLeft, Color BottomRight)
{
    public static readonly VertexGradient White = new(Color.White, Color.White, Color.White, Color.White);

    /// <summary>A top-to-bottom ramp.</summary>
    public static VertexGradient Vertical(Color top, Color bottom) => new(top, top, bottom, bottom);

    /// <summary>The colour at (u, v) of the box, u from left to right and v from bottom to top, both 0..1.</summary>
    public Color At(float u, float v)
    {
        u = Math.Clamp(u, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        var top = Color.LerpUnclamped(TopLeft, TopRight, u);
        var bottom = Color.LerpUnclamped(BottomLeft, BottomRight, u);
        return Color.LerpUnclamped(bottom, top, v);
    }
}

public sealed class TextRenderer : Renderer, IColorHolder
{
    /// <summary>World units per point: 10 points make a line one unit tall.</summary>
    public const float UnitsPerPoint = 0.1f;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 10f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The overall alpha, multiplied with the colour's and the gradient's alpha.</summary>
    public float Alpha { get; set; } = 1f;

    public bool EnableGradient { get; set; }

    public VertexGradient ColorGradient { get; set; } = VertexGradient.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Outline thickness, 0..1 of the glyph's stroke reach; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Turns to face the camera every frame instead of keeping the object's rotation.</summary>
    public bool Billboard { get; set; }

    /// <summary>The colour of a point of the text box (u, v in 0..1), with the overall alpha applied.</summary>
    public Color ColorAt(float u, float v)
    {
        var c = EnableGradient ? Color * ColorGradient.At(u, v) : Color;
        return c with { A = c.A * Alpha };
    }

    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float LineHeight => FontSize * UnitsPerPoint;

    /// <summary>Where the text box's centre sits relative to the object (alignment shifts it).</summary>
    public Vector2 AlignmentOffset(float boxWidth) => Alignment switch
    {
        TextAlignment.Left => new Vector2(boxWidth * 0.5f, 0f),
        TextAlignment.Right => new Vector2(-boxWidth * 0.5f, 0f),
        _ => Vector2.Zero,
    };
}
