// Sprite: a rectangle of a texture with its size in world units and a pivot (0..1 of the size).
using System.Numerics;

namespace SiegeTide.Engine.Rendering;

public sealed class Sprite
{
    public Sprite(string texture, Vector2 size, Vector2? pivot = null, ViewRect? uvRect = null)
    {
        Texture = texture;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        UvRect = uvRect ?? ViewRect.Full;
    }

    /// <summary>The texture's name in the texture table.</summary>
    public string Texture { get; }

    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    /// <summary>The part of the texture shown, in 0..1.</summary>
    public ViewRect UvRect { get; }
}
