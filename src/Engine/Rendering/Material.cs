// Material: how a surface looks: a colour, an optional texture with its tiling. Renderers share one
// material unless they ask for their own copy, so a colour tween on a shared material shows on every
// renderer that uses it. The shader kind picks the backend's program; alpha below 1 draws the surface
// after the opaque ones, blended.
using System.Numerics;

namespace SiegeTide.Engine.Rendering;

/// <summary>Which of the backend's programs draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Sun, ambient and shadows.</summary>
    Lit,

    /// <summary>Colour and texture only, no light (overlays, markers).</summary>
    Unlit,

    /// <summary>The animated sea: vertex waves; vertex colour alpha marks the shore for the foam ring.</summary>
    Water,
}

public sealed class Material : IColorHolder
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>The texture's name in the backend's texture table, or null for a plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>How many times the texture repeats across the surface.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;

    /// <summary>Texture offset in uv units, applied after tiling.</summary>
    public Vector2 Offset { get; set; }

    public ShaderKind Shader { get; set; } = ShaderKind.Lit;

    /// <summary>Draws both sides of each triangle (thin sails, flags, overlay quads).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Forces blending even at full alpha (soft-edged textures).</summary>
    public bool Transparent { get; set; }

    /// <summary>True when the backend draws it blended, after the opaque surfaces.</summary>
    public bool IsBlended => Transparent || Color.A < 0.999f;

    /// <summary>Added light, 0..1: 1 ignores the sun entirely (glows, markers).</summary>
    public float Emission { get; set; }

    /// <summary>
    /// The colour lightens and tints the surface instead of multiplying it, so a pulsing highlight keeps each
    /// part's own hue readable (a blue roof glows a lighter blue, not a dark purple). White leaves the surface
    /// as it is; the further the colour's weakest channel drops below 1, the stronger the highlight.
    /// </summary>
    public bool Highlight { get; set; }

    /// <summary>A copy for one renderer alone.</summary>
    public Material Copy() => new(Name, Color)
    {
        Texture = Texture,
        Tiling = Tiling,
        Offset = Offset,
        Shader = Shader,
        DoubleSided = DoubleSided,
        Transparent = Transparent,
        Emission = Emission,
        Highlight = Highlight,
    };

    public override string ToString() => Name;
}
