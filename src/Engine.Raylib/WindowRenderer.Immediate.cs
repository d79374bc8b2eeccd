// WindowRenderer, immediate geometry: particles, sprites, world texts and lines, built as quads in
// raylib's batch each frame. They are drawn depth-tested without writing depth, unculled, after every
// solid surface. Particles take a little of the sun so smoke sits in the scene instead of glowing.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed partial class WindowRenderer
{
    /// <summary>
    /// Scratch list refilled for each camera. Distance is a sort key that mixes sorting order with
    /// negated squared distance, not a length.
    /// </summary>
    private readonly List<(ParticleSystem System, float Distance)> _systems = [];
    private RL.Texture2D _softTexture;
    private RL.Texture2D _blobTexture;
    /// <summary>
    /// Texture of the quads now queued, or 0 when none are. Bind and FlushBatch keep it in step
    /// with rlgl, so other code should not set the texture behind their backs.
    /// </summary>
    private uint _boundTexture;
    /// <summary>
    /// int.MinValue means not looked up yet. It differs from the -1 raylib returns for a missing
    /// uniform, so a failed lookup is not repeated.
    /// </summary>
    private int _outlineColorLoc = int.MinValue;
    private int _outlineWidthLoc = int.MinValue;

    private unsafe void CreateParticleTextures()
    {
        // r is 0 at the centre and 1 at the middle of an edge, but about 1.41 in the corners. Max
        // keeps the base from going negative, where Pow would return NaN. Halfway out, alpha is
        // 0.5^1.6, about 0.33.
        _softTexture = MakeRadial(64, static r => MathF.Pow(MathF.Max(0f, 1f - r), 1.6f));
        // Opaque out to r = 5/6, then a short fade to nothing at r = 1, which gives a disc with a
        // smoothed rim.
        _blobTexture = MakeRadial(64, static r => Math.Clamp((1f - r) * 6f, 0f, 1f));
    }

    /// <summary>
    /// Builds a white square whose alpha alone varies, so the vertex colour decides the tint. The
    /// alpha function gets the distance from the centre.
    /// </summary>
    private static unsafe RL.Texture2D MakeRadial(int size, Func<float, float> alpha)
    {
        var img = RL.Raylib.GenImageColor(size, size, RL.Color.Blank);
        var data = (byte*)img.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Samples at pixel centres mapped to -1..1, which keeps the disc symmetric: with
                // size 64, x = 0 gives -0.984 and x = 63 gives 0.984.
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var a = alpha(MathF.Sqrt(dx * dx + dy * dy));
                // GenImageColor makes four bytes per pixel, R, G, B, A, in rows without padding.
                var o = (y * size + x) * 4;
                data[o] = 255;
                data[o + 1] = 255;
                data[o + 2] = 255;
                data[o + 3] = GpuMeshes.ToByte(a);
            }
        }
        var tex = GpuTextures.LoadWithMipmaps(ref img);
        RL.Raylib.UnloadImage(img);
        // Bilinear from the nearest mip level: a soft radial fade shows no seam between levels, and a
        // software rasteriser reads half the texels that blending two levels costs it.
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        return tex;
    }

    private void DisposeParticleTextures()
    {
        if (_softTexture.Id != 0)
            RL.Raylib.UnloadTexture(_softTexture);
        if (_blobTexture.Id != 0)
            RL.Raylib.UnloadTexture(_blobTexture);
    }

    /// <summary>
    /// Draws for one camera, whose matrices must already be set. The order is what layers the
    /// picture: nothing here writes depth, so later quads cover earlier ones wherever both pass the
    /// depth test.
    /// </summary>
    private void DrawImmediate(Camera camera, DirectionalLight? light)
    {
        // rlgl queues vertices and draws them under whatever GL state holds at the flush, so
        // pending work must go out before culling and depth writes change.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthMask();
        _boundTexture = 0;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;
        var lightFactor = LightFactor(light);

        DrawParticles(eye, right, up, lightFactor);
        DrawLines(eye);
        DrawSprites(right, up, onTop: false);
        DrawTexts(right, up);
        // The quads still queued need the depth test, so they must be drawn before it is switched
        // off for the on-top sprites. The flush below guards the opposite switch.
        FlushBatch();
        RL.Rlgl.DisableDepthTest();
        DrawSprites(right, up, onTop: true);
        FlushBatch();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// One flat tint for particles, with no regard to direction or shadow. For example, sky 0.6 and
    /// ground 0.4 average to 0.5, and a white sun of intensity 1 adds 0.55, giving 1.05. The cap of
    /// 1.15 stops a strong sun from washing the colours out.
    /// </summary>
    private static Vector3 LightFactor(DirectionalLight? light)
    {
        if (light == null)
            return Vector3.One;
        var ambient = (new Vector3(light.AmbientSky.R, light.AmbientSky.G, light.AmbientSky.B) + new Vector3(light.AmbientGround.R, light.AmbientGround.G, light.AmbientGround.B)) * 0.5f;
        var sun = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity * 0.55f;
        return Vector3.Min(ambient + sun, new Vector3(1.15f));
    }

    /// <summary>
    /// Consecutive quads with the same texture share a draw. A change of texture first flushes what
    /// was queued under the old one.
    /// </summary>
    private void Bind(uint texture)
    {
        if (_boundTexture == texture)
            return;
        if (_boundTexture != 0)
            FlushBatch();
        _boundTexture = texture;
        RL.Rlgl.SetTexture(texture);
    }

    /// <summary>
    /// Draws the queue and counts one call. It also forgets the texture, so the next quads must go
    /// through Bind again, even for the same texture.
    /// </summary>
    private void FlushBatch()
    {
        if (_boundTexture == 0)
            return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetTexture(0);
        _boundTexture = 0;
        _calls++;
    }

    private static void Vertex(Vector3 p, Vector2 uv, RL.Color c)
    {
        // Vertex3f commits the vertex with the current colour and texture coordinate, so both have
        // to be set before it.
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.TexCoord2f(uv.X, uv.Y);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// The corners must go round the outline in order, or the quad folds over itself. The caller
    /// binds the texture first.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, RL.Color color, Vector4 uv)
    {
        // a bottom-left, b top-left, c top-right, d bottom-right; uv is (u0, v0 top, u1, v1 bottom).
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        Vertex(a, new Vector2(uv.X, uv.W), color);
        Vertex(b, new Vector2(uv.X, uv.Y), color);
        Vertex(c, new Vector2(uv.Z, uv.Y), color);
        Vertex(d, new Vector2(uv.Z, uv.W), color);
        RL.Rlgl.End();
    }

    private void DrawParticles(Vector3 eye, Vector3 right, Vector3 up, Vector3 lightFactor)
    {
        _systems.Clear();
        var all = RenderRegistry.ParticleSystems;
        for (var i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            // Sorted ascending, so lower orders come first and, within an order, the farthest
            // system: at 20 units the key is -400, at 10 it is -100. One order step outweighs
            // squared distances up to 1e6, that is 1000 units. Particles inside a system are not
            // sorted.
            if (ps.ParticleCount > 0)
                _systems.Add((ps, ps.SortingOrder * 1e6f - Vector3.DistanceSquared(ps.Transform.Position, eye)));
        }
        _systems.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var uvFull = new Vector4(0f, 0f, 1f, 1f);
        foreach (var (ps, _) in _systems)
        {
            var texture = ps.Look switch
            {
                ParticleLook.Soft => _softTexture.Id,
                ParticleLook.Blob => _blobTexture.Id,
                _ => _textures.White.Id,
            };
            Bind(texture);
            // Emission 0 takes the full scene tint and 1 keeps the particle's own colour. With a
            // tint of 0.6, emission 0.5 gives 0.8.
            var tint = Vector3.Lerp(lightFactor, Vector3.One, ps.Emission);
            var local = !ps.WorldSpace;
            var m = ps.Transform.LocalToWorld;
            foreach (ref readonly var p in ps.Particles)
            {
                var c = ps.ColorOf(p);
                var color = new RL.Color(GpuMeshes.ToByte(c.R * tint.X), GpuMeshes.ToByte(c.G * tint.Y), GpuMeshes.ToByte(c.B * tint.Z), GpuMeshes.ToByte(c.A));
                // Only the position goes through the matrix; the size is not scaled by the
                // transform.
                var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
                var h = p.Size * 0.5f;
                Vector3 rx, ry;
                // A spark that hardly moves has no direction to stretch along, so it falls through
                // to the plain rotated square.
                if (ps.Look == ParticleLook.Spark && p.Velocity.LengthSquared() > 1e-6f)
                {
                    // A streak: long along the velocity as seen on screen, thin across it.
                    var along = p.Velocity - Vector3.Dot(p.Velocity, Vector3.Normalize(Vector3.Cross(right, up))) * Vector3.Normalize(Vector3.Cross(right, up));
                    // Velocity straight along the view leaves nothing on screen, and normalising
                    // that would give NaN, so up stands in.
                    along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : up;
                    var across = Vector3.Normalize(Vector3.Cross(along, Vector3.Cross(right, up)));
                    // With size 1, h is 0.5, so the streak is 0.35 wide and 2.2 long.
                    rx = across * h * 0.35f;
                    ry = along * h * 2.2f;
                }
                else
                {
                    // SinCos returns the sine first, so s is the sine and k the cosine. At 90
                    // degrees rx becomes up and ry becomes minus right.
                    var (s, k) = MathF.SinCos(p.Rotation * Rotations.Deg2Rad);
                    rx = (right * k + up * s) * h;
                    ry = (up * k - right * s) * h;
                }
                Quad(pos - rx - ry, pos - rx + ry, pos + rx + ry, pos + rx - ry, color, uvFull);
            }
        }
    }

    private void DrawLines(Vector3 eye)
    {
        if (_lines.Count == 0)
            return;
        Bind(_textures.White.Id);
        var uv = new Vector4(0f, 0f, 1f, 1f);
        foreach (var line in _lines)
        {
            var n = line.PositionCount;
            if (n < 2)
                continue;
            // Four points make three segments, or four when looped; the modulo below then joins
            // the last point to the first.
            var segments = line.Loop ? n : n - 1;
            for (var i = 0; i < segments; i++)
            {
                var a = line.GetWorldPosition(i);
                var b = line.GetWorldPosition((i + 1) % n);
                // Colour and width run by segment index, not by length: with four segments, the
                // second covers 0.25 to 0.5 however long it is.
                var ta = i / (float)segments;
                var tb = (i + 1) / (float)segments;
                var dir = b - a;
                // Perpendicular to both the segment and the direction to the eye, which turns the
                // ribbon's flat side towards the camera.
                var side = Vector3.Cross(dir, eye - (a + b) * 0.5f);
                // The cross product vanishes when the two points coincide or the segment points at
                // the eye. There is no side to normalise then, so the segment is skipped.
                if (side.LengthSquared() < 1e-12f)
                    continue;
                side = Vector3.Normalize(side);
                var ca = ToRl(line.ColorAt(ta));
                var wa = line.WidthAt(ta) * 0.5f;
                var wb = line.WidthAt(tb) * 0.5f;
                RL.Rlgl.Begin(RL.DrawMode.Quads);
                Vertex(a - side * wa, new Vector2(uv.X, uv.W), ca);
                Vertex(b - side * wb, new Vector2(uv.X, uv.Y), ToRl(line.ColorAt(tb)));
                Vertex(b + side * wb, new Vector2(uv.Z, uv.Y), ToRl(line.ColorAt(tb)));
                Vertex(a + side * wa, new Vector2(uv.Z, uv.W), ca);
                RL.Rlgl.End();
            }
        }
    }

    /// <summary>
    /// Called twice per camera, each time taking the sprites whose AlwaysOnTop matches. They are
    /// drawn in list order, without sorting by distance.
    /// </summary>
    private void DrawSprites(Vector3 right, Vector3 up, bool onTop)
    {
        foreach (var s in _sprites)
        {
            if (s.AlwaysOnTop != onTop || s.Sprite == null)
                continue;
            var sprite = s.Sprite;
            Bind(_textures.Get(sprite.Texture).Id);
            var t = s.Transform;
            var scale = t.LossyScale;
            var w = sprite.Size.X * scale.X;
            var h = sprite.Size.Y * scale.Y;
            // A billboard borrows the camera's axes but keeps the object's own scale.
            var ax = s.Billboard ? right : t.Right;
            var ay = s.Billboard ? up : t.Up;
            // The bottom-left corner, found by stepping back from the position by the pivot
            // fraction: width 2 with pivot 0.5 moves it 1 unit left.
            var origin = t.Position - ax * (w * sprite.Pivot.X) - ay * (h * sprite.Pivot.Y);
            var r = sprite.UvRect;
            // Our texture rows start at the bottom; raylib's uv v runs from the top.
            var uv = new Vector4(r.X, 1f - r.YMax, r.XMax, 1f - r.Y);
            if (s.FlipX)
                uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
            if (s.FlipY)
                uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);
            Quad(origin, origin + ay * h, origin + ax * w + ay * h, origin + ax * w, ToRl(s.Color), uv);
        }
    }

    private void DrawTexts(Vector3 right, Vector3 up)
    {
        if (_font == null || _texts.Count == 0 || _textShader.Id == 0)
            return;
        // Quads queued so far belong to the default shader, so they are drawn and counted before
        // the text shader takes over.
        FlushBatch();
        RL.Raylib.BeginShaderMode(_textShader);
        if (_outlineColorLoc == int.MinValue)
        {
            _outlineColorLoc = RL.Raylib.GetShaderLocation(_textShader, "outlineColor");
            _outlineWidthLoc = RL.Raylib.GetShaderLocation(_textShader, "outlineWidth");
        }
        var outlineColorLoc = _outlineColorLoc;
        var outlineWidthLoc = _outlineWidthLoc;
        foreach (var text in _texts)
        {
            if (string.IsNullOrEmpty(text.Text) || text.Alpha <= 0f)
                continue;
            var oc = text.OutlineColor;
            // The outline fades together with the text.
            var outline = new Vector4(oc.R, oc.G, oc.B, oc.A * text.Alpha);
            var width = Math.Clamp(text.OutlineWidth, 0f, 1f);
            RL.Raylib.SetShaderValue(_textShader, outlineColorLoc, outline, RL.ShaderUniformDataType.Vec4);
            RL.Raylib.SetShaderValue(_textShader, outlineWidthLoc, width, RL.ShaderUniformDataType.Float);
            Bind(_font.Atlas.Id);
            DrawText(text, right, up);
            // The outline uniforms hold for a whole draw, so each text needs its own, finished
            // before the next one changes them.
            FlushBatch();
        }
        RL.Raylib.EndShaderMode();
    }

    private void DrawText(TextRenderer text, Vector3 right, Vector3 up)
    {
        var font = _font!;
        var t = text.Transform;
        var scale = t.LossyScale;
        // World units per font unit: a line height of 0.5 over a font line height of 50 gives
        // 0.01.
        var px = text.LineHeight / font.LineHeight;
        var (boxWidth, lines) = font.Measure(text.Text);
        var boxW = boxWidth * px;
        var boxH = lines * text.LineHeight;
        // The scale sits in the axes, so all the layout below works in unscaled units around the
        // origin.
        var ax = (text.Billboard ? right : t.Right) * scale.X;
        var ay = (text.Billboard ? up : t.Up) * scale.Y;
        var origin = t.Position;
        var shift = text.AlignmentOffset(boxW);
        var top = boxH * 0.5f;
        var line = 0;
        var start = 0;
        // One pass per line. Start ends up past the length, which stops the loop; a trailing
        // newline gives a last empty pass that draws nothing.
        while (start <= text.Text.Length)
        {
            var lineWidth = font.LineWidth(text.Text, start) * px;
            // Starts from a centred line, then moves by half the slack. In a box 10 wide, a line
            // of 6 starts at -3 when centred, -5 when left and -1 when right.
            var pen = -lineWidth * 0.5f + (text.Alignment switch
            {
                TextAlignment.Left => -(boxW - lineWidth) * 0.5f,
                TextAlignment.Right => (boxW - lineWidth) * 0.5f,
                _ => 0f,
            });
            var i = start;
            for (; i < text.Text.Length && text.Text[i] != '\n'; i++)
            {
                // A character without a glyph is skipped and does not move the pen.
                if (!font.TryGlyph(text.Text[i], out var g))
                    continue;
                font.Quad(g, out var off, out var size, out var uv);
                var x0 = pen + off.X * px + shift.X;
                var x1 = x0 + size.X * px;
                // Lines and glyph offsets count downwards from the top of the box, while y grows
                // upwards.
                var y0 = top - line * text.LineHeight - off.Y * px;
                var y1 = y0 - size.Y * px;
                // Gradient corners are spread over the whole text box, not each glyph.
                var boxLeft = -boxW * 0.5f + shift.X;
                var u0 = (x0 - boxLeft) / MathF.Max(boxW, 1e-5f);
                var u1 = (x1 - boxLeft) / MathF.Max(boxW, 1e-5f);
                // The box is centred on the origin, so adding top makes v 0 at its bottom and 1 at
                // its top. Max avoids dividing by zero for a box without size.
                var v0 = (y0 + top) / MathF.Max(boxH, 1e-5f);
                var v1 = (y1 + top) / MathF.Max(boxH, 1e-5f);
                var cTL = ToRl(text.ColorAt(u0, v0));
                var cTR = ToRl(text.ColorAt(u1, v0));
                var cBL = ToRl(text.ColorAt(u0, v1));
                var cBR = ToRl(text.ColorAt(u1, v1));
                RL.Rlgl.Begin(RL.DrawMode.Quads);
                Vertex(origin + ax * x0 + ay * y1, new Vector2(uv.X, uv.W), cBL);
                Vertex(origin + ax * x0 + ay * y0, new Vector2(uv.X, uv.Y), cTL);
                Vertex(origin + ax * x1 + ay * y0, new Vector2(uv.Z, uv.Y), cTR);
                Vertex(origin + ax * x1 + ay * y1, new Vector2(uv.Z, uv.W), cBR);
                RL.Rlgl.End();
                pen += font.Advance(g) * px;
            }
            line++;
            // Steps over the newline that ended this line.
            start = i + 1;
        }
    }
}
