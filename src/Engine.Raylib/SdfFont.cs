// SdfFont: the bundled display font as a signed-distance-field atlas, so world texts stay sharp from a
// few pixels to the whole screen and can carry an outline. Glyphs cover printable ASCII plus a few
// signs the game writes (×, ·, …). Layout is in atlas pixels with y going down from the top of a line;
// callers scale it to world units.
using System.Numerics;
using SiegeTide.Engine.Core;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed unsafe class SdfFont : IDisposable
{
    public const string FileName = "Fredoka-Bold.ttf";
    private const int BaseSize = 64;
    private const int AtlasPadding = 4;

    private readonly Dictionary<int, int> _index = [];
    private RL.GlyphInfo* _glyphs;
    private RL.Rectangle* _recs;
    private int _count;

    private SdfFont()
    {
    }

    public RL.Texture2D Atlas { get; private set; }

    /// <summary>Height of one line in atlas pixels.</summary>
    public float LineHeight => BaseSize;

    public static SdfFont? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"The display font is missing at {path}; world texts are not drawn.");
            return null;
        }
        var bytes = File.ReadAllBytes(path);
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
            codepoints.Add(c);
        codepoints.AddRange([0xD7, 0xB7, 0x2026, 0xE9, 0xB0]);
        var font = new SdfFont { _count = codepoints.Count };
        var cps = codepoints.ToArray();
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            font._glyphs = RL.Raylib.LoadFontData(data, bytes.Length, BaseSize, cp, cps.Length, RL.FontType.Sdf);
        }
        if (font._glyphs == null)
        {
            Log.Warning($"The display font at {path} could not be read; world texts are not drawn.");
            return null;
        }
        RL.Rectangle* recs = null;
        var atlas = RL.Raylib.GenImageFontAtlas(font._glyphs, &recs, font._count, BaseSize, AtlasPadding, 0);
        font._recs = recs;
        font.Atlas = RL.Raylib.LoadTextureFromImage(atlas);
        RL.Raylib.UnloadImage(atlas);
        RL.Raylib.SetTextureFilter(font.Atlas, RL.TextureFilter.Bilinear);
        for (var i = 0; i < font._count; i++)
            font._index[font._glyphs[i].Value] = i;
        return font;
    }

    /// <summary>Width in atlas pixels of the longest line of <paramref name="text"/>, and the line count.</summary>
    public (float Width, int Lines) Measure(string text)
    {
        var width = 0f;
        var line = 0f;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }
            if (TryGlyph(ch, out var g))
                line += Advance(g);
        }
        return (MathF.Max(width, line), lines);
    }

    public float LineWidth(string text, int start)
    {
        var w = 0f;
        for (var i = start; i < text.Length && text[i] != '\n'; i++)
        {
            if (TryGlyph(text[i], out var g))
                w += Advance(g);
        }
        return w;
    }

    public bool TryGlyph(int codepoint, out int glyph)
    {
        if (_index.TryGetValue(codepoint, out glyph))
            return true;
        return _index.TryGetValue('?', out glyph);
    }

    public float Advance(int glyph)
    {
        var g = _glyphs[glyph];
        return g.AdvanceX == 0 ? _recs[glyph].Width : g.AdvanceX;
    }

    /// <summary>The glyph's quad: top-left offset from the pen (y down), size, and the atlas uv rectangle.</summary>
    public void Quad(int glyph, out Vector2 offset, out Vector2 size, out Vector4 uv)
    {
        var g = _glyphs[glyph];
        var r = _recs[glyph];
        offset = new Vector2(g.OffsetX - AtlasPadding, g.OffsetY - AtlasPadding);
        size = new Vector2(r.Width + 2 * AtlasPadding, r.Height + 2 * AtlasPadding);
        var w = (float)Atlas.Width;
        var h = (float)Atlas.Height;
        uv = new Vector4((r.X - AtlasPadding) / w, (r.Y - AtlasPadding) / h, (r.X + r.Width + AtlasPadding) / w, (r.Y + r.Height + AtlasPadding) / h);
    }

    public void Dispose()
    {
        if (Atlas.Id != 0)
            RL.Raylib.UnloadTexture(Atlas);
        if (_glyphs != null)
            RL.Raylib.UnloadFontData(_glyphs, _count);
        if (_recs != null)
            RL.Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
