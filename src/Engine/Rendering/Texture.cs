// Texture: an image made in code (RGBA pixels, row 0 at the bottom) that materials and sprites name.
// Textures live in one table by name: a material's Texture string looks it up here first, and the
// window backend falls back to assets/textures/NAME.png. Editing pixels bumps Version so the GPU copy
// is refreshed.
namespace SiegeTide.Engine.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
}

public sealed class Texture
{
    private static readonly Dictionary<string, Texture> _table = [];

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the bottom; edit in place and call <see cref="MarkChanged"/>.</summary>
    public Color[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Repeats outside 0..1 (tiled floors) instead of clamping (sprites).</summary>
    public bool Repeat { get; set; } = true;

    public int Version { get; private set; } = 1;

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;

    public void MarkChanged() => Version++;

    /// <summary>Adds or replaces the texture of this name in the table.</summary>
    public static Texture Register(Texture texture)
    {
        _table[texture.Name] = texture;
        return texture;
    }

    public static Texture? Find(string? name) => name != null && _table.TryGetValue(name, out var t) ? t : null;

    /// <summary>Every registered texture (the backend uploads them as it meets them).</summary>
    public static IReadOnlyCollection<Texture> All => _table.Values;
}
