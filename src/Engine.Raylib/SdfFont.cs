// SdfFont: the bundled display font as a signed-distance-field atlas, so world texts stay sharp from a
// few pixels to the whole screen and can carry an outline. Glyphs cover printable ASCII plus a few
// signs the game writes (×, ·, …). Layout is in atlas pixels with y going down from the top of a line;
// callers scale it to world units.
// The file is checked before raylib reads it (FontFileCheck): a damaged font would crash its reader.
// A font that is missing or fails the check is replaced by raylib's built-in font, with one warning, so
// texts stay readable.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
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
    private int _padding = AtlasPadding;
    private float _lineHeight = BaseSize;

    // The built-in font's glyphs and atlas belong to raylib, which frees them itself.
    private bool _borrowed;

    private SdfFont()
    {
    }

    public RL.Texture2D Atlas { get; private set; }

    /// <summary>Height of one line in atlas pixels.</summary>
    public float LineHeight => _lineHeight;

    /// <summary>True when this is raylib's built-in font standing in for the display font.</summary>
    public bool IsFallback => _borrowed;

    /// <summary>Reads the font and builds its atlas image (no GL: any thread); <see cref="Finish"/> uploads it.</summary>
    public static Task<Prepared> BeginLoad(string path) => Task.Run(() => Prepare(path));

    /// <summary>The font of a <see cref="BeginLoad"/>, its atlas on the GPU; on the GL thread.</summary>
    public static SdfFont Finish(Task<Prepared> load)
    {
        var prepared = load.GetAwaiter().GetResult();
        if (prepared.Problem != null)
            return Fallback(prepared.Path, prepared.Problem);
        var font = new SdfFont { _count = prepared.Count, _glyphs = prepared.Glyphs, _recs = prepared.Recs };
        font.Atlas = RL.Raylib.LoadTextureFromImage(prepared.Atlas);
        RL.Raylib.UnloadImage(prepared.Atlas);
        RL.Raylib.SetTextureFilter(font.Atlas, RL.TextureFilter.Bilinear);
        for (var i = 0; i < font._count; i++)
            font._index[font._glyphs[i].Value] = i;
        return font;
    }

    /// <summary>Frees what a <see cref="BeginLoad"/> made when its font will never be shown (a window that closed first).</summary>
    public static void Discard(Task<Prepared> load)
    {
        var prepared = load.GetAwaiter().GetResult();
        if (prepared.Glyphs != null)
            RL.Raylib.UnloadFontData(prepared.Glyphs, prepared.Count);
        if (prepared.Recs != null)
            RL.Raylib.MemFree(prepared.Recs);
        if (prepared.Atlas.Data != null)
            RL.Raylib.UnloadImage(prepared.Atlas);
    }

    /// <summary>A font read and laid out in its atlas image, or why it cannot be used.</summary>
    internal sealed class Prepared
    {
        public required string Path { get; init; }
        public string? Problem { get; init; }
        public RL.GlyphInfo* Glyphs { get; init; }
        public RL.Rectangle* Recs { get; init; }
        public int Count { get; init; }
        public RL.Image Atlas { get; init; }
    }

    // Making the distance fields is most of a font's load (about 0.2 s here): it runs beside the window's
    // opening, and touches nothing but the file and raylib's CPU-side font code.
    private static Prepared Prepare(string path)
    {
        byte[] bytes;
        try
        {
            bytes = DataFile.ReadAll(path, FontFileCheck.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Prepared { Path = path, Problem = e is DataFileException ? e.Message : $"it cannot be read ({e.Message})" };
        }
        if (FontFileCheck.FindProblem(bytes) is { } problem)
            return new Prepared { Path = path, Problem = problem };
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
            codepoints.Add(c);
        codepoints.AddRange([0xD7, 0xB7, 0x2026, 0xE9, 0xB0]);
        var cps = codepoints.ToArray();
        RL.GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            glyphs = RL.Raylib.LoadFontData(data, bytes.Length, BaseSize, cp, cps.Length, RL.FontType.Sdf);
        }
        if (glyphs == null)
            return new Prepared { Path = path, Problem = "raylib could not read it" };
        RL.Rectangle* recs = null;
        var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, AtlasPadding, 0);
        return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Count = cps.Length, Atlas = atlas };
    }

    private static SdfFont Fallback(string path, string why)
    {
        Log.Warning($"The display font {path} is not used because {why}; texts are drawn in the built-in font.");
        var builtIn = RL.Raylib.GetFontDefault();
        var font = new SdfFont
        {
            _glyphs = builtIn.Glyphs,
            _recs = builtIn.Recs,
            _count = builtIn.GlyphCount,
            _padding = 0,
            _lineHeight = builtIn.BaseSize,
            _borrowed = true,
            Atlas = builtIn.Texture,
        };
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
        var p = _padding;
        offset = new Vector2(g.OffsetX - p, g.OffsetY - p);
        size = new Vector2(r.Width + 2 * p, r.Height + 2 * p);
        var w = (float)Atlas.Width;
        var h = (float)Atlas.Height;
        uv = new Vector4((r.X - p) / w, (r.Y - p) / h, (r.X + r.Width + p) / w, (r.Y + r.Height + p) / h);
    }

    public void Dispose()
    {
        if (_borrowed)
        {
            _glyphs = null;
            _recs = null;
            return;
        }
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
