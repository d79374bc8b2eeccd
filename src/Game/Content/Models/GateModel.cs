// GateModel: the multiplier gate's look, all flat sprites so the whole gate fades together: a tinted
// translucent pane (its ground colour), a bright frame, a spinning ring and the big value text. Also the
// rounded-panel textures the castle's health bar uses.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Models;

internal static class GateModel
{
    public const string PaneTexture = "gate-pane";
    public const string FrameTexture = "gate-frame";
    public const string RingTexture = "gate-ring";
    public const string BarTexture = "bar-panel";

    public const float Width = 7f;
    public const float Height = 4.2f;

    /// <summary>Ground colour per value (entry k for value k + 2).</summary>
    public static readonly Color[] GroundColors =
    [
        new(0.30f, 0.85f, 0.45f),
        new(0.30f, 0.62f, 1f),
        new(0.72f, 0.42f, 1f),
        new(1f, 0.55f, 0.22f),
    ];

    /// <summary>Floating text colour per value (entry k for value k + 2).</summary>
    public static readonly Color[] TextColors =
    [
        Color.FromHex(0x5DFF7E),
        Color.FromHex(0x59B8FF),
        Color.FromHex(0xC17BFF),
        Color.FromHex(0xFF9A3D),
    ];

    /// <summary>The gate's graphics under <paramref name="gate"/>; the pane comes first (it takes the ground colour).</summary>
    public static (SpriteRenderer?[] Sprites, TextRenderer Text, SceneObject Ring) Build(Transform gate)
    {
        var pane = Sprite("Pane", gate, PaneTexture, new Vector2(Width, Height), Color.White, 0);
        var frame = Sprite("Frame", gate, FrameTexture, new Vector2(Width + 0.4f, Height + 0.4f), Color.FromHex(0xFFD24A), 1);
        var ring = Sprite("Ring", gate, RingTexture, new Vector2(3.8f, 3.8f), new Color(1f, 1f, 1f), 1);
        ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        var label = new SceneObject("Value", gate);
        label.Transform.LocalPosition = new Vector3(0f, -0.1f, -0.1f);
        var text = label.AddComponent<TextRenderer>();
        text.Text = "x2";
        text.FontSize = 22f;
        text.EnableGradient = true;
        text.ColorGradient = VertexGradient.Vertical(Color.White, Color.FromHex(0xFFE15A));
        text.OutlineWidth = 0.7f;
        text.OutlineColor = Color.FromHex(0x21306B);
        text.SortingOrder = 2;
        return ([pane, frame, ring], text, ring.SceneObject);
    }

    private static SpriteRenderer Sprite(string name, Transform parent, string texture, Vector2 size, Color color, int order)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(texture, size);
        r.Color = color;
        r.SortingOrder = order;
        r.CastShadows = false;
        return r;
    }

    public static void RegisterTextures()
    {
        if (Texture.Find(PaneTexture) != null)
            return;
        Texture.Register(Panel(PaneTexture, 64, 0.16f, 0f, 0.45f));
        Texture.Register(Panel(FrameTexture, 64, 0.16f, 0.1f, 0f));
        Texture.Register(Ring(RingTexture, 128));
        Texture.Register(Panel(BarTexture, 32, 0.45f, 0f, 1f));
    }

    /// <summary>A rounded rectangle: a soft fill of <paramref name="fillAlpha"/> with an opaque rim of <paramref name="rim"/>.</summary>
    private static Texture Panel(string name, int size, float corner, float rim, float fillAlpha)
    {
        var tex = new Texture(name, size, size) { Repeat = false };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                var q = Vector2.Max(Vector2.Abs(p) - new Vector2(1f - corner), Vector2.Zero);
                var d = q.Length() - corner; // signed distance to the rounded edge, < 0 inside
                var inside = Math.Clamp(-d * size * 0.5f, 0f, 1f);
                var rimA = rim > 0f ? Math.Clamp((d + rim) * size * 0.5f, 0f, 1f) : 0f;
                // The fill brightens towards the top, as if lit from above.
                var fill = fillAlpha * (0.75f + 0.25f * (y + 0.5f) / size);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, inside * MathF.Max(rimA, fill)));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>A ring broken into eight dashes, so its turning shows.</summary>
    private static Texture Ring(string name, int size)
    {
        var tex = new Texture(name, size, size) { Repeat = false };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                var r = p.Length();
                var band = Math.Clamp((0.07f - MathF.Abs(r - 0.86f)) * size * 0.5f, 0f, 1f);
                var angle = MathF.Atan2(p.Y, p.X) / MathF.Tau * 8f;
                var dash = angle - MathF.Floor(angle) < 0.7f ? 1f : 0f;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, band * dash));
            }
        }
        tex.MarkChanged();
        return tex;
    }
}
