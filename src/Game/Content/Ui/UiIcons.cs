// UiIcons: the overlay's pictures, painted into textures when the first level is built: a cannonball, a crate,
// a soldier, a coin, and the HUD's pause sign and tuning sliders. Each is drawn in full colour with soft edges on a clear background, so the
// image colour tints it (white shows it as painted).
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Ui;

internal static class UiIcons
{
    public const string Cannonball = "ui-cannonball";
    public const string Crate = "ui-crate";
    public const string Soldier = "ui-soldier";
    public const string Coin = "ui-coin";
    public const string Pause = "ui-pause";
    public const string Tuning = "ui-tuning";

    private const int Size = 64;

    // The HUD signs take the overlay text's dark blue outline.
    private static readonly Color SignOutline = new(0.1f, 0.16f, 0.35f, 1f);

    /// <summary>
    /// Paints and registers every icon not registered yet: the pictures never change, so the next level reuses
    /// the first one's (painting all six cost a level's load some 1-2 ms, and the window uploaded them again);
    /// the texture table is emptied with each engine reset, and the first level after it paints them anew.
    /// </summary>
    public static void Register()
    {
        RegisterOnce(Cannonball, CannonballPixel);
        RegisterOnce(Crate, CratePixel);
        RegisterOnce(Soldier, SoldierPixel);
        RegisterOnce(Coin, CoinPixel);
        RegisterOnce(Pause, PausePixel);
        RegisterOnce(Tuning, TuningPixel);
    }

    private static void RegisterOnce(string name, Func<Vector2, Color> pixel)
    {
        if (Texture.Find(name) == null)
            Texture.Register(Paint(name, pixel));
    }

    private static Texture Paint(string name, Func<Vector2, Color> pixel)
    {
        var tex = new Texture(name, Size, Size) { Repeat = false };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Centred coordinates in −1..1, y up.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                tex.SetPixel(x, y, pixel(p));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>Coverage of a shape edge at signed distance <paramref name="d"/> (negative inside), about one pixel wide.</summary>
    private static float Edge(float d) => Math.Clamp(0.5f - d * Size * 0.5f, 0f, 1f);

    private static Color Over(Color top, Color bottom)
    {
        var a = top.A + bottom.A * (1f - top.A);
        if (a <= 0f)
            return Color.Clear;
        var k = bottom.A * (1f - top.A);
        return new Color((top.R * top.A + bottom.R * k) / a, (top.G * top.A + bottom.G * k) / a, (top.B * top.A + bottom.B * k) / a, a);
    }

    private static Color CannonballPixel(Vector2 p)
    {
        var r = p.Length();
        var outline = new Color(0.05f, 0.05f, 0.08f, Edge(r - 0.86f));
        // Lit from the upper left: a dark iron ball with a soft highlight.
        var light = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-0.3f, 0.32f)) * 1.3f, 0f, 1f);
        var iron = Color.Lerp(new Color(0.16f, 0.17f, 0.21f, 1f), new Color(0.62f, 0.65f, 0.74f, 1f), light * light);
        var ball = iron with { A = Edge(r - 0.76f) };
        return Over(ball, outline);
    }

    private static Color CratePixel(Vector2 p)
    {
        var box = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        var outline = new Color(0.22f, 0.12f, 0.04f, Edge(box - 0.86f));
        var plank = (int)((p.Y + 1f) * 3f) % 2 == 0 ? 0.92f : 1f;
        var wood = new Color(0.86f * plank, 0.58f * plank, 0.28f * plank, Edge(box - 0.74f));
        // A frame and a diagonal brace, darker than the planks.
        var frame = box > 0.6f || MathF.Abs(p.X - p.Y) < 0.12f;
        if (frame)
            wood = new Color(0.6f, 0.37f, 0.16f, wood.A);
        return Over(wood, outline);
    }

    private static Color SoldierPixel(Vector2 p)
    {
        var head = Vector2.Distance(p, new Vector2(0f, 0.45f)) - 0.27f;
        var bodyD = MathF.Max(MathF.Abs(p.X) - (0.5f - (p.Y + 0.85f) * 0.12f), MathF.Abs(p.Y + 0.3f) - 0.5f);
        var body = new Color(0.2f, 0.45f, 0.95f, Edge(bodyD));
        var skin = new Color(1f, 0.8f, 0.62f, Edge(head));
        var outline = new Color(0.04f, 0.08f, 0.2f, MathF.Max(Edge(head - 0.09f), Edge(bodyD - 0.09f)));
        return Over(skin, Over(body, outline));
    }

    private static Color CoinPixel(Vector2 p)
    {
        var r = p.Length();
        var outline = new Color(0.45f, 0.25f, 0.02f, Edge(r - 0.9f));
        var rim = new Color(0.95f, 0.66f, 0.1f, Edge(r - 0.8f));
        var face = Color.Lerp(new Color(1f, 0.9f, 0.35f, 1f), new Color(1f, 0.78f, 0.2f, 1f), Math.Clamp(-p.Y * 0.5f + 0.5f, 0f, 1f)) with { A = Edge(r - 0.62f) };
        // A raised bar across the face.
        if (MathF.Abs(p.X) < 0.12f && MathF.Abs(p.Y) < 0.4f)
            face = new Color(0.93f, 0.62f, 0.08f, face.A);
        return Over(face, Over(rim, outline));
    }

    // Signed distance to a rounded box centred at c with half size h and corner radius r.
    private static float RoundBox(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        var q = Vector2.Abs(p - c) - h + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static Color PausePixel(Vector2 p)
    {
        var bars = MathF.Min(
            RoundBox(p, new Vector2(-0.3f, 0f), new Vector2(0.16f, 0.58f), 0.1f),
            RoundBox(p, new Vector2(0.3f, 0f), new Vector2(0.16f, 0.58f), 0.1f));
        var sign = new Color(1f, 0.97f, 0.88f, Edge(bars));
        return Over(sign, SignOutline with { A = Edge(bars - 0.1f) });
    }

    // Three slider tracks with their knobs at different places: the designers' tuning.
    private static Color TuningPixel(Vector2 p)
    {
        var tracks = float.MaxValue;
        var knobs = float.MaxValue;
        ReadOnlySpan<float> knobX = [-0.3f, 0.32f, -0.05f];
        for (var i = 0; i < 3; i++)
        {
            var y = 0.52f - i * 0.52f;
            tracks = MathF.Min(tracks, RoundBox(p, new Vector2(0f, y), new Vector2(0.66f, 0.05f), 0.05f));
            knobs = MathF.Min(knobs, Vector2.Distance(p, new Vector2(knobX[i], y)) - 0.17f);
        }
        var shape = MathF.Min(tracks, knobs);
        var track = new Color(1f, 0.97f, 0.88f, Edge(tracks));
        var knob = new Color(1f, 0.72f, 0.18f, Edge(knobs));
        return Over(knob, Over(track, SignOutline with { A = Edge(shape - 0.1f) }));
    }
}
