// Material: how a surface looks: a colour, an optional texture with its tiling. Renderers share one
// material unless they ask for their own copy, so a colour tween on a shared material shows on every
// renderer that uses it.
using System.Numerics;

namespace SiegeTide.Engine.Rendering;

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

    /// <summary>A copy for one renderer alone.</summary>
    public Material Copy() => new(Name, Color) { Texture = Texture, Tiling = Tiling };

    public override string ToString() => Name;
}
