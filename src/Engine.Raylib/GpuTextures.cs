// GpuTextures: GPU copies of textures by name. A name is first looked up in the engine's texture table
// (textures made in code, refreshed when their Version moves on), then as assets/textures/NAME.png.
// A name that resolves to nothing draws white and is reported once.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<string, (RL.Texture2D Texture, int Version, Texture? Source)> _cache = [];
    private readonly HashSet<string> _missing = [];
    private RL.Texture2D _white;

    public RL.Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = RL.Raylib.GenImageColor(4, 4, RL.Color.White);
                _white = RL.Raylib.LoadTextureFromImage(img);
                RL.Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    public RL.Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return White;
        var source = Texture.Find(name);
        if (_cache.TryGetValue(name, out var entry) && (source == null ? entry.Source == null : entry.Source == source && entry.Version == source.Version))
            return entry.Texture;
        if (entry.Texture.Id != 0)
            RL.Raylib.UnloadTexture(entry.Texture);
        RL.Texture2D tex;
        if (source != null)
        {
            tex = Upload(source);
        }
        else
        {
            var path = Path.Combine(Application.AssetsRoot, "textures", name + ".png");
            if (!File.Exists(path))
            {
                if (_missing.Add(name))
                    Log.Warning($"Texture '{name}' is neither made in code nor found at {path}; drawing it white.");
                _cache[name] = (White, 0, null);
                return White;
            }
            var file = RL.Raylib.LoadImage(path);
            tex = LoadWithMipmaps(ref file);
            RL.Raylib.UnloadImage(file);
            RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Trilinear);
            RL.Raylib.SetTextureWrap(tex, RL.TextureWrap.Repeat);
        }
        _cache[name] = (tex, source?.Version ?? 0, source);
        return tex;
    }

    /// <summary>
    /// Uploads <paramref name="image"/> with its mip levels, which are made on the CPU and added to the
    /// image: a software GL driver builds its mipmap program the first time it is asked to, about 0.1 s.
    /// </summary>
    public static RL.Texture2D LoadWithMipmaps(ref RL.Image image)
    {
        RL.Raylib.ImageMipmaps(ref image);
        return RL.Raylib.LoadTextureFromImage(image);
    }

    private static RL.Texture2D Upload(Texture source)
    {
        var img = RL.Raylib.GenImageColor(source.Width, source.Height, RL.Color.Blank);
        var data = (byte*)img.Data;
        for (var y = 0; y < source.Height; y++)
        {
            // Our row 0 is the bottom; images start at the top.
            var row = source.Height - 1 - y;
            for (var x = 0; x < source.Width; x++)
            {
                var c = source.Pixels[row * source.Width + x];
                var o = (y * source.Width + x) * 4;
                data[o] = GpuMeshes.ToByte(c.R);
                data[o + 1] = GpuMeshes.ToByte(c.G);
                data[o + 2] = GpuMeshes.ToByte(c.B);
                data[o + 3] = GpuMeshes.ToByte(c.A);
            }
        }
        var filtered = source.Filter == TextureFilter.Bilinear;
        var tex = filtered ? LoadWithMipmaps(ref img) : RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        RL.Raylib.SetTextureFilter(tex, filtered ? RL.TextureFilter.Trilinear : RL.TextureFilter.Point);
        RL.Raylib.SetTextureWrap(tex, source.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _, _) in _cache.Values)
        {
            if (tex.Id != 0 && tex.Id != _white.Id)
                RL.Raylib.UnloadTexture(tex);
        }
        _cache.Clear();
        if (_white.Id != 0)
            RL.Raylib.UnloadTexture(_white);
    }
}
