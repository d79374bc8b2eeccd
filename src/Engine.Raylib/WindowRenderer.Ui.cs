// WindowRenderer.Ui: draws the UI canvases over the 3D view, after every camera. Canvases go in their
// draw order and each tree depth first, so a child or a later sibling covers what came before. Images
// are (rounded) rectangles with an optional outline, or their sprite tinted by the image colour; labels
// use the distance-field font with their alignment, wrapping (broken into lines only when the text or
// the box changes, see LabelLines), corner gradient, outline and drop shadow; masks clip their subtree; a focused
// text field shows a blinking caret and its selection behind the text. Canvas units become pixels
// through the canvas's scale factor, and the canvas's bottom-left is the view's bottom-left.
// Everything is quads in raylib's batch under one program (Shaders.UiVertex), drawn when a mask's
// scissor changes and at the end; what lies wholly off the screen or outside its mask is left out.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using RL = Raylib_cs;
using UiColor = SiegeTide.Engine.Rendering.Color;

namespace SiegeTide.Engine.Raylib;

internal sealed partial class WindowRenderer
{
    private const int RoundSegments = 8;

    // How a vertex of the interface is shaded (see Shaders.UiVertex).
    private const int KindSolid = 0;
    private const int KindSprite = 1;
    private const int KindGlyph = 2;

    private static readonly UiColor _selectionColor = new(0.35f, 0.6f, 1f, 0.45f);

    private readonly Stack<RL.Rectangle> _clips = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Label, LabelLines> _labelLines = new();
    private RL.Shader _uiShader;
    private bool _uiShaderTried;
    private uint _uiTexture;
    private RL.Rectangle _uiCull;
    private readonly List<UiColor> _outlines = new(Shaders.UiPaletteSize);
    private int _outlinesLoc;

    // The canvases go into raylib's batch as quads of one program, so a frame's interface is a few GL
    // draws however many panels and labels it shows: a draw of its own only where the texture changes
    // (a sprite after text) or a mask clips. A software rasteriser pays for every flush, program switch and
    // uniform change, and before this each label cost two of each.
    private void DrawCanvases()
    {
        var canvases = Canvas.Active;
        if (canvases.Count == 0)
            return;
        RL.Rlgl.DrawRenderBatchActive();
        var shaded = EnsureUiShader();
        if (shaded)
            RL.Raylib.BeginShaderMode(_uiShader);
        _uiTexture = 0;
        _outlines.Clear();
        UseTexture(_font != null && shaded ? _font.Atlas.Id : _textures.White.Id);
        _uiCull = new RL.Rectangle(0f, 0f, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
                DrawUiNode(canvas.SceneObject, canvas.ScaleFactor);
        }
        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetTexture(0);
        if (shaded)
            RL.Raylib.EndShaderMode();
        _calls++;
    }

    private bool EnsureUiShader()
    {
        if (!_uiShaderTried)
        {
            _uiShaderTried = true;
            _uiShader = RL.Raylib.LoadShaderFromMemory(Shaders.UiVertex, Shaders.UiFragment);
            if (_uiShader.Id == 0 || _uiShader.Id == RL.Rlgl.GetShaderIdDefault())
            {
                Log.Warning("The interface shader failed to compile; panels and sprites draw with raylib's plain shader and texts are left out.");
                _uiShader = default;
            }
            else
                _outlinesLoc = RL.Raylib.GetShaderLocation(_uiShader, "outlines");
        }
        return _uiShader.Id != 0;
    }

    private void DisposeUi()
    {
        if (_uiShader.Id != 0)
            RL.Raylib.UnloadShader(_uiShader);
        _uiShader = default;
    }

    /// <summary>Binds <paramref name="texture"/> for the quads that follow; a change starts a new GL draw in the batch.</summary>
    private void UseTexture(uint texture)
    {
        if (_uiTexture == texture)
            return;
        var batching = _uiTexture != 0;
        if (batching)
        {
            _calls++;
            RL.Rlgl.End();
        }
        _uiTexture = texture;
        RL.Rlgl.SetTexture(texture);
        if (batching)
            RL.Rlgl.Begin(RL.DrawMode.Quads);
    }

    private void DrawUiNode(SceneObject obj, float scale)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var rect = obj.GetComponent<RectTransform>();
        var clipped = false;
        if (rect != null)
        {
            var r = ToPixels(rect.Rect, scale);
            if (obj.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic)
            {
                switch (graphic)
                {
                    case Image image:
                        DrawImage(image, r, scale);
                        break;
                    case Label label:
                        DrawLabel(label, r, scale);
                        break;
                }
            }
            if (obj.GetComponent<InputField>() is { IsFocused: true } field && field.TextComponent != null)
                DrawCaret(field, scale);
            if (obj.GetComponent<RectMask>() is { Enabled: true })
            {
                // Nothing under a mask that lies wholly off the screen (or outside an outer mask) shows.
                if (!Overlaps(r, _uiCull))
                    return;
                PushClip(r);
                clipped = true;
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            DrawUiNode(t.GetChild(i).SceneObject, scale);
        if (clipped)
            PopClip();
    }

    /// <summary>Canvas units (origin bottom-left, y up) to window pixels (origin top-left, y down).</summary>
    private RL.Rectangle ToPixels(UiRect r, float scale) =>
        new(View.X + r.X * scale, View.Y + View.Height - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);

    private static bool Overlaps(RL.Rectangle a, RL.Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void DrawImage(Image image, RL.Rectangle r, float scale)
    {
        var color = image.DrawColor;
        if (color.A <= 0.002f && image.OutlineWidth <= 0f)
            return;
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        var thick = image.OutlineWidth > 0f && image.OutlineColor.A > 0f ? MathF.Max(1f, image.OutlineWidth * scale) : 0f;
        // The outline lies outside the rectangle: a panel off the screen by less than its width still shows it.
        var bounds = new RL.Rectangle(r.X - thick, r.Y - thick, r.Width + 2f * thick, r.Height + 2f * thick);
        if (!Overlaps(bounds, _uiCull))
            return;
        if (image.Sprite != null)
        {
            if (color.A > 0.002f)
            {
                var tex = _textures.Get(image.Sprite);
                UseTexture(tex.Id);
                var z = Payload(KindSprite, UiColor.Clear, 0f, 0f);
                var c = ToRl(color);
                UiVertex(r.X, r.Y, z, 0f, 0f, c);
                UiVertex(r.X, r.Y + r.Height, z, 0f, 1f, c);
                UiVertex(r.X + r.Width, r.Y + r.Height, z, 1f, 1f, c);
                UiVertex(r.X + r.Width, r.Y, z, 1f, 0f, c);
            }
            return;
        }
        if (_uiShader.Id == 0)
            UseTexture(_textures.White.Id);
        var solid = Payload(KindSolid, UiColor.Clear, 0f, 0f);
        var radius = image.CornerRadius <= 0f ? 0f : MathF.Min(image.CornerRadius * scale, 0.5f * MathF.Min(r.Width, r.Height));
        if (color.A > 0.002f)
        {
            var fill = new RlglQuads(ToRl(color), solid);
            RoundedQuads.Fill(ref fill, r.X, r.Y, r.Width, r.Height, radius, RoundSegments);
        }
        if (thick > 0f)
        {
            var outline = image.OutlineColor with { A = image.OutlineColor.A * CanvasGroup.AlphaOf(image.SceneObject) };
            var stroke = new RlglQuads(ToRl(outline), solid);
            RoundedQuads.Stroke(ref stroke, r.X, r.Y, r.Width, r.Height, radius, RoundSegments, thick);
        }
    }

    private void DrawLabel(Label label, RL.Rectangle r, float scale)
    {
        if (_font == null || _uiShader.Id == 0 || string.IsNullOrEmpty(label.Text))
            return;
        var color = label.DrawColor;
        if (color.A <= 0.002f)
            return;
        UseTexture(_font.Atlas.Id);
        var groupAlpha = color.A / MathF.Max(label.Color.A, 1e-5f);
        if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0f)
        {
            var shadow = label.ShadowColor with { A = label.ShadowColor.A * groupAlpha };
            var offset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale;
            DrawLabelText(label, new RL.Rectangle(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height), scale, shadow, null, Payload(KindGlyph, UiColor.Clear, 0f, 0f));
        }
        var outlineWidth = label.OutlineWidth <= 0f ? 0f : Math.Clamp(label.OutlineWidth / MathF.Max(label.FontSize, 1f) * 7f, 0.05f, 1f);
        DrawLabelText(label, r, scale, color, label.Gradient, Payload(KindGlyph, label.OutlineColor, outlineWidth, groupAlpha));
    }

    private void DrawLabelText(Label label, RL.Rectangle r, float scale, UiColor color, CornerGradient? gradient, float z)
    {
        var font = _font!;
        var fontSize = label.FontSize * (label.RectTransform?.LossyScale.Y ?? 1f);
        var px = fontSize * scale / font.LineHeight;
        var lineHeight = fontSize * scale;
        var maxWidth = label.Wrap ? r.Width / px : float.MaxValue;
        var lines = LinesOf(label, maxWidth);
        var blockHeight = lines.Count * lineHeight;
        var (h, v) = Anchor(label.Alignment);
        var top = r.Y + (r.Height - blockHeight) * v;
        var plain = gradient == null ? ToRl(color) : default;
        var cull = _uiCull;
        var text = label.Text;
        for (var line = 0; line < lines.Count; line++)
        {
            var (start, end, lineWidth) = lines[line];
            var pen = r.X + (r.Width - lineWidth * px) * h;
            var y = top + line * lineHeight;
            for (var i = start; i < end; i++)
            {
                if (!font.TryGlyph(text[i], out var g))
                    continue;
                font.Quad(g, out var off, out var size, out var uv);
                var x0 = pen + off.X * px;
                var y0 = y + off.Y * px;
                var x1 = x0 + size.X * px;
                var y1 = y0 + size.Y * px;
                pen += font.Advance(g) * px;
                // A glyph wholly off the screen (or outside its mask) adds nothing but vertices.
                if (x1 <= cull.X || x0 >= cull.X + cull.Width || y1 <= cull.Y || y0 >= cull.Y + cull.Height)
                    continue;
                if (gradient == null)
                {
                    UiVertex(x0, y0, z, uv.X, uv.Y, plain);
                    UiVertex(x0, y1, z, uv.X, uv.W, plain);
                    UiVertex(x1, y1, z, uv.Z, uv.W, plain);
                    UiVertex(x1, y0, z, uv.Z, uv.Y, plain);
                    continue;
                }
                UiVertex(x0, y0, z, uv.X, uv.Y, ToRl(ColorAt(color, gradient, r, x0, y0)));
                UiVertex(x0, y1, z, uv.X, uv.W, ToRl(ColorAt(color, gradient, r, x0, y1)));
                UiVertex(x1, y1, z, uv.Z, uv.W, ToRl(ColorAt(color, gradient, r, x1, y1)));
                UiVertex(x1, y0, z, uv.Z, uv.Y, ToRl(ColorAt(color, gradient, r, x1, y0)));
            }
        }
    }

    /// <summary>The z of vertices shaded as <paramref name="kind"/> with this outline (see Shaders.UiVertex).</summary>
    private float Payload(int kind, UiColor outline, float outlineWidth, float groupAlpha)
    {
        // raylib's plain program (the stand-in when ours failed) reads z as depth: keep it on the plane.
        if (_uiShader.Id == 0)
            return 0f;
        var entry = 0;
        if (outlineWidth > 0f)
        {
            entry = _outlines.IndexOf(outline);
            if (entry < 0)
            {
                if (_outlines.Count == Shaders.UiPaletteSize)
                    FlushUi(); // the palette is full: draw what uses it, then start again
                entry = _outlines.Count;
                _outlines.Add(outline);
                // Into the program at once: raylib may draw the batch on its own when it fills, and the
                // quads it holds must find their colours there.
                UploadOutlines();
            }
        }
        var width = (int)MathF.Round(Math.Clamp(outlineWidth, 0f, 1f) * 255f);
        var alpha = (int)MathF.Round(Math.Clamp(groupAlpha, 0f, 1f) * 255f);
        return kind | entry << 2 | width << 7 | alpha << 15;
    }

    /// <summary>Hands the batch's outline colours so far to the program.</summary>
    private void UploadOutlines()
    {
        if (_outlines.Count == 0 || _uiShader.Id == 0)
            return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_outlines);
        RL.Raylib.SetShaderValueV(_uiShader, _outlinesLoc, span, RL.ShaderUniformDataType.Vec4, span.Length);
    }

    private void DrawCaret(InputField field, float scale)
    {
        if (_font == null)
            return;
        var label = field.TextComponent!;
        var r = ToPixels(label.RectTransform!.Rect, scale);
        var px = label.FontSize * scale / _font.LineHeight;
        var text = label.Text;
        var full = Width(text, 0, text.Length) * px;
        var (h, _) = Anchor(label.Alignment);
        var left = r.X + (r.Width - full) * h;
        var height = label.FontSize * scale;
        var top = r.Y + (r.Height - height) * 0.5f;
        if (field.HasSelection)
        {
            // The selection sits behind the text (the label is a child, drawn after this).
            var start = Math.Min(field.SelectionStart, text.Length);
            var end = Math.Min(field.SelectionEnd, text.Length);
            var x0 = left + Width(text, 0, start) * px;
            var x1 = left + Width(text, 0, end) * px;
            SolidQuad(x0, top, x1 - x0, height, ToRl(_selectionColor));
        }
        if ((int)(Time.RealTime * 2f) % 2 == 1)
            return;
        var caret = Math.Min(field.CaretPosition, text.Length);
        var x = left + Width(text, 0, caret) * px;
        SolidQuad(x, top, MathF.Max(2f, 3f * scale), height, ToRl(label.Color));
    }

    private void SolidQuad(float x, float y, float w, float h, RL.Color c)
    {
        if (_uiShader.Id == 0)
            UseTexture(_textures.White.Id);
        var quads = new RlglQuads(c, Payload(KindSolid, UiColor.Clear, 0f, 0f));
        RoundedQuads.Fill(ref quads, x, y, w, h, 0f, 0);
    }

    internal static void UiVertex(float x, float y, float z, float u, float v, RL.Color c)
    {
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(x, y, z);
    }

    private static UiColor ColorAt(UiColor color, CornerGradient? gradient, RL.Rectangle r, float x, float y)
    {
        if (gradient is not { } g)
            return color;
        var u = Math.Clamp((x - r.X) / MathF.Max(r.Width, 1f), 0f, 1f);
        var v = Math.Clamp((y - r.Y) / MathF.Max(r.Height, 1f), 0f, 1f);
        var top = UiColor.Lerp(g.TopLeft, g.TopRight, u);
        var bottom = UiColor.Lerp(g.BottomLeft, g.BottomRight, u);
        var c = UiColor.Lerp(top, bottom, v);
        return new UiColor(color.R * c.R, color.G * c.G, color.B * c.B, color.A * c.A);
    }

    private static (float H, float V) Anchor(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        TextAnchor.LowerRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    /// <summary>Width in atlas pixels of text[start..end).</summary>
    private float Width(string text, int start, int end)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            if (_font!.TryGlyph(text[i], out var g))
                w += _font.Advance(g);
        }
        return w;
    }

    /// <summary>Where the line that starts at <paramref name="start"/> ends (exclusive) when it must fit <paramref name="maxWidth"/> atlas pixels, breaking at spaces; <paramref name="next"/> is where the next line starts.</summary>
    private int LineEnd(string text, int start, float maxWidth, out int next)
    {
        var w = 0f;
        var lastSpace = -1;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                next = i + 1;
                return i;
            }
            if (c == ' ')
                lastSpace = i;
            if (_font!.TryGlyph(c, out var g))
                w += _font.Advance(g);
            if (w > maxWidth && i > start)
            {
                if (lastSpace > start)
                {
                    next = lastSpace + 1;
                    return lastSpace;
                }
                next = i;
                return i; // a single word wider than the box breaks where it must
            }
        }
        next = text.Length;
        return text.Length;
    }

    // A label's line cache is made with its scene, not when it first shows.
    private void WarmLabel(Label label) => _labelLines.GetValue(label, static _ => new LabelLines()).Lines.EnsureCapacity(4);

    /// <summary>The label's lines for this width, broken again only when its text or the width changed.</summary>
    private List<(int Start, int End, float Width)> LinesOf(Label label, float maxWidth)
    {
        var cache = _labelLines.GetValue(label, static _ => new LabelLines());
        var text = label.Text;
        if (ReferenceEquals(cache.Text, text) && cache.MaxWidth == maxWidth)
            return cache.Lines;
        cache.Text = text;
        cache.MaxWidth = maxWidth;
        cache.Lines.Clear();
        var start = 0;
        do
        {
            var end = LineEnd(text, start, maxWidth, out var next);
            cache.Lines.Add((start, end, Width(text, start, end)));
            if (next <= start)
                break;
            start = next;
        }
        while (start < text.Length);
        return cache.Lines;
    }

    private void PushClip(RL.Rectangle r)
    {
        if (_clips.Count > 0)
        {
            var outer = _clips.Peek();
            var x0 = MathF.Max(r.X, outer.X);
            var y0 = MathF.Max(r.Y, outer.Y);
            var x1 = MathF.Min(r.X + r.Width, outer.X + outer.Width);
            var y1 = MathF.Min(r.Y + r.Height, outer.Y + outer.Height);
            r = new RL.Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        _clips.Push(r);
        ApplyClip(r);
    }

    private void PopClip()
    {
        _clips.Pop();
        if (_clips.Count > 0)
            ApplyClip(_clips.Peek());
        else
        {
            DrawUiBatch();
            RL.Raylib.EndScissorMode();
            _uiCull = new RL.Rectangle(0f, 0f, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            ResumeUiBatch();
        }
    }

    private void ApplyClip(RL.Rectangle r)
    {
        DrawUiBatch();
        RL.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _uiCull = r;
        ResumeUiBatch();
    }

    /// <summary>Draws the quads batched so far, then goes on batching.</summary>
    private void FlushUi()
    {
        DrawUiBatch();
        ResumeUiBatch();
    }

    private void DrawUiBatch()
    {
        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        _outlines.Clear();
        _calls++;
    }

    // A flush (ours or the scissor's own) hands the batch back with raylib's default texture.
    private void ResumeUiBatch()
    {
        RL.Rlgl.SetTexture(_uiTexture);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
    }
}

/// <summary>Feeds the quads of <see cref="RoundedQuads"/> into raylib's batch in one colour, each wound as the glyph quads are.</summary>
internal readonly struct RlglQuads(RL.Color color, float z) : IQuadSink
{
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Glyphs go top-left, bottom-left, bottom-right (y down); a piece turning the other way is reversed.
        var turn = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (turn > 0f)
            (b, d) = (d, b);
        WindowRenderer.UiVertex(a.X, a.Y, z, 0f, 0f, color);
        WindowRenderer.UiVertex(b.X, b.Y, z, 0f, 0f, color);
        WindowRenderer.UiVertex(c.X, c.Y, z, 0f, 0f, color);
        WindowRenderer.UiVertex(d.X, d.Y, z, 0f, 0f, color);
    }
}

/// <summary>A label's broken lines (start, end, width in atlas pixels) for the text and width they were made for.</summary>
internal sealed class LabelLines
{
    public string? Text;
    public float MaxWidth = float.NaN;
    public readonly List<(int Start, int End, float Width)> Lines = [];
}
