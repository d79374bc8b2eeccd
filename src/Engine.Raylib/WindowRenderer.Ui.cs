// WindowRenderer.Ui: draws the UI canvases over the 3D view, after every camera. Canvases go in their
// draw order and each tree depth first, so a child or a later sibling covers what came before. Images
// are (rounded) rectangles with an optional outline, or their sprite tinted by the image colour; labels
// use the distance-field font with their alignment, wrapping (broken into lines only when the text or
// the box changes, see LabelLines), corner gradient, outline and drop shadow; masks clip their subtree; a focused
// text field shows a blinking caret and its selection behind the text. Canvas units become pixels
// through the canvas's scale factor, and the canvas's bottom-left is the view's bottom-left.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using RL = Raylib_cs;
using UiColor = SiegeTide.Engine.Rendering.Color;

namespace SiegeTide.Engine.Raylib;

internal sealed partial class WindowRenderer
{
    private const int RoundSegments = 8;

    private static readonly UiColor _selectionColor = new(0.35f, 0.6f, 1f, 0.45f);

    private readonly Stack<RL.Rectangle> _clips = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Label, LabelLines> _labelLines = new();

    private void DrawCanvases()
    {
        var canvases = Canvas.Active;
        if (canvases.Count == 0)
            return;
        RL.Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled)
                DrawUiNode(canvas.SceneObject, canvas.ScaleFactor);
        }
        RL.Rlgl.DrawRenderBatchActive();
        _calls++;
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

    private void DrawImage(Image image, RL.Rectangle r, float scale)
    {
        var color = image.DrawColor;
        if (color.A <= 0.002f && image.OutlineWidth <= 0f)
            return;
        if (image.Sprite != null)
        {
            if (color.A > 0.002f)
            {
                var tex = _textures.Get(image.Sprite);
                RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0f, 0f, tex.Width, tex.Height), r, Vector2.Zero, 0f, ToRl(color));
            }
            return;
        }
        var radius = image.CornerRadius * scale;
        var roundness = radius <= 0f ? 0f : Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
        if (color.A > 0.002f)
        {
            if (roundness > 0f)
                RL.Raylib.DrawRectangleRounded(r, roundness, RoundSegments, ToRl(color));
            else
                RL.Raylib.DrawRectangleRec(r, ToRl(color));
        }
        if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
        {
            var outline = image.OutlineColor with { A = image.OutlineColor.A * CanvasGroup.AlphaOf(image.SceneObject) };
            RL.Raylib.DrawRectangleRoundedLinesEx(r, roundness, RoundSegments, MathF.Max(1f, image.OutlineWidth * scale), ToRl(outline));
        }
    }

    private void DrawLabel(Label label, RL.Rectangle r, float scale)
    {
        if (_font == null || _textShader.Id == 0 || string.IsNullOrEmpty(label.Text))
            return;
        var color = label.DrawColor;
        if (color.A <= 0.002f)
            return;
        var groupAlpha = color.A / MathF.Max(label.Color.A, 1e-5f);
        if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0f)
        {
            var shadow = label.ShadowColor with { A = label.ShadowColor.A * groupAlpha };
            var offset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale;
            DrawLabelText(label, new RL.Rectangle(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height), scale, shadow, null, UiColor.Clear, 0f);
        }
        var outlineWidth = label.OutlineWidth <= 0f ? 0f : Math.Clamp(label.OutlineWidth / MathF.Max(label.FontSize, 1f) * 7f, 0.05f, 1f);
        var outline = label.OutlineColor with { A = label.OutlineColor.A * groupAlpha };
        DrawLabelText(label, r, scale, color, label.Gradient, outline, outlineWidth);
    }

    private void DrawLabelText(Label label, RL.Rectangle r, float scale, UiColor color, CornerGradient? gradient, UiColor outline, float outlineWidth)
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

        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.BeginShaderMode(_textShader);
        if (_outlineColorLoc == int.MinValue)
        {
            _outlineColorLoc = RL.Raylib.GetShaderLocation(_textShader, "outlineColor");
            _outlineWidthLoc = RL.Raylib.GetShaderLocation(_textShader, "outlineWidth");
        }
        RL.Raylib.SetShaderValue(_textShader, _outlineColorLoc, new Vector4(outline.R, outline.G, outline.B, outline.A), RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(_textShader, _outlineWidthLoc, outlineWidth, RL.ShaderUniformDataType.Float);
        RL.Rlgl.SetTexture(font.Atlas.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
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
                var c0 = ToRl(ColorAt(color, gradient, r, x0, y0));
                var c1 = ToRl(ColorAt(color, gradient, r, x0, y1));
                var c2 = ToRl(ColorAt(color, gradient, r, x1, y1));
                var c3 = ToRl(ColorAt(color, gradient, r, x1, y0));
                UiVertex(x0, y0, uv.X, uv.Y, c0);
                UiVertex(x0, y1, uv.X, uv.W, c1);
                UiVertex(x1, y1, uv.Z, uv.W, c2);
                UiVertex(x1, y0, uv.Z, uv.Y, c3);
                pen += font.Advance(g) * px;
            }
        }
        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetTexture(0);
        RL.Raylib.EndShaderMode();
        _calls++;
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
            RL.Raylib.DrawRectangleRec(new RL.Rectangle(x0, top, x1 - x0, height), ToRl(_selectionColor));
        }
        if ((int)(Time.RealTime * 2f) % 2 == 1)
            return;
        var caret = Math.Min(field.CaretPosition, text.Length);
        var x = left + Width(text, 0, caret) * px;
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(x, top, MathF.Max(2f, 3f * scale), height), ToRl(label.Color));
    }

    private static void UiVertex(float x, float y, float u, float v, RL.Color c)
    {
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex2f(x, y);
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
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.EndScissorMode();
        }
    }

    private static void ApplyClip(RL.Rectangle r)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}

/// <summary>A label's broken lines (start, end, width in atlas pixels) for the text and width they were made for.</summary>
internal sealed class LabelLines
{
    public string? Text;
    public float MaxWidth = float.NaN;
    public readonly List<(int Start, int End, float Width)> Lines = [];
}
