// WindowRenderer: draws the frame at the loop's draw step. Black bars surround the letterboxed view;
// each enabled camera (in depth order) draws its sky gradient, then the scene: a shadow pass from the
// sun, opaque meshes (merged static scenery, instanced repeats, single meshes), the sea, blended
// surfaces, particles, sprites, world texts and lines. Frames without a camera show the sky alone.
// The frame goes through the anti-aliasing target (the post-process pass smooths the scene before the
// interface is drawn on top; a multisampled target takes the interface too).
// It counts its draw calls per frame and can save the frame as a PNG once game time reaches a mark.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Diagnostics;
using SiegeTide.Engine.Rendering;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed partial class WindowRenderer : IFrameRenderer, IDisposable
{
    private static readonly Color _fallbackSkyTop = new(0.36f, 0.67f, 0.92f);
    private static readonly Color _fallbackSkyBottom = new(0.75f, 0.89f, 0.98f);

    private readonly WeldCache _welds = new();
    private readonly GpuMeshes _meshes;
    private readonly GpuTextures _textures = new();
    private readonly StaticScenery _static;
    private Task<SdfFont.Prepared>? _fontLoad;
    private readonly List<Camera> _cameras = [];
    private readonly Comparison<Camera> _byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly Material _defaultMaterial = new("Default", Color.White);
    private SdfFont? _font;
    private ShadowMap? _shadow;
    private SceneAntialiasing? _antialiasing;
    private GpuProgram? _lit;
    private GpuProgram? _litInstanced;
    private GpuProgram? _vertexLit;
    private GpuProgram? _vertexLitInstanced;
    private GpuProgram? _water;
    private GpuProgram? _sea;
    private GpuProgram? _depth;
    private GpuProgram? _depthInstanced;
    private GpuProgram[] _framePrograms = [];
    private RL.Shader _textShader;
    private bool _ready;
    private bool _screenshotTried;
    private bool _skyCleared;
    private int _calls;
    private long _triangles;

    public WindowRenderer()
    {
        _meshes = new GpuMeshes(_welds);
        _static = new StaticScenery(_welds);
        _merged = new MergedInstances(_welds);
    }

    public Letterbox View { get; set; }

    public int DrawCalls { get; private set; }

    public long TotalDrawCalls { get; private set; }

    /// <summary>Mesh triangles drawn over the run, every pass (shadow and colour) counted.</summary>
    public long TotalTriangles { get; private set; }

    public int MaxDrawCalls { get; private set; }

    public long FramesDrawn { get; private set; }

    /// <summary>Where to save a PNG of the frame, and from which game second.</summary>
    public string? ScreenshotPath { get; set; }

    public float ScreenshotAt { get; set; }

    public bool ScreenshotSaved { get; private set; }

    /// <summary>Why the screenshot failed, once it was tried and failed.</summary>
    public string? ScreenshotError { get; private set; }

    public void Draw()
    {
        Render();
        DrawCalls = _calls;
        TotalDrawCalls += _calls;
        TotalTriangles += _triangles;
        MaxDrawCalls = Math.Max(MaxDrawCalls, _calls);
        FramesDrawn++;
        TrySaveScreenshot();
        FrameProfiler.Begin(ProfileStep.Swap);
        RL.Raylib.EndDrawing();
        FrameProfiler.End(ProfileStep.Swap);
        if (FramesDrawn % 300 == 0)
            _meshes.Sweep(600);
    }

    /// <summary>
    /// Loads what the first frame needs before the timed frames begin: the shaders, the font and the
    /// particle textures, and the GPU copies of the scene's meshes and textures (with the merged
    /// scenery), by drawing the scene as it stands once into the back buffer. Nothing is shown or
    /// counted: the first real frame clears the buffer and draws again.
    /// </summary>
    public void Preload()
    {
        Render();
        RL.Rlgl.DrawRenderBatchActive();
    }

    private void Render()
    {
        EnsureReady();
        _cameras.Clear();
        var all = RenderRegistry.Cameras;
        for (var i = 0; i < all.Count; i++)
            _cameras.Add(all[i]);
        _cameras.Sort(_byDepth);

        // The sky is painted once: where the first camera's sky fills the view, the clear that every
        // frame pays for anyway lays down the horizon colour, and only the bands above the horizon are
        // drawn; black bars round a letterboxed view are filled in after.
        _skyCleared = _cameras.Count > 0 && _cameras[0].ClearWithSky && FillsView(_cameras[0].PixelRect);
        var horizon = RenderRegistry.Light?.SkyHorizon ?? _fallbackSkyBottom;
        RL.Raylib.BeginDrawing();
        _calls = 0;
        _triangles = 0;
        _meshes.BeginFrame();
        _merged.BeginFrame();
        if (_cameras.Count > 0)
            WarmIfSceneChanged();
        var light = RenderRegistry.Light;
        if (_cameras.Count > 0)
        {
            Collect();
            if (light != null && _shadow != null && light.ShadowStrength > 0f)
            {
                FrameProfiler.Begin(ProfileStep.Shadow);
                DrawShadowPass(light);
                EndPass(ProfileStep.Shadow);
            }
        }

        // The shadow map is drawn before the frame's target is bound and cleared: a software rasteriser
        // fills each target's queued work when another target is bound, and a clear queued before the
        // shadow pass would be filled on its own, a whole pass over the frame for one colour.
        var clear = _skyCleared ? ToRl(horizon with { A = 1f }) : RL.Color.Black;
        RL.Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        _antialiasing!.Begin(RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        if (_antialiasing.SceneFramebuffer == 0)
            RL.Rlgl.ClearScreenBuffers();
        if (_skyCleared)
            DrawLetterboxBars();

        if (_cameras.Count == 0)
        {
            DrawSky(new ViewRect(0, 0, View.Width, View.Height), _fallbackSkyTop, _fallbackSkyBottom);
        }
        else
        {
            foreach (var camera in _cameras)
                DrawCamera(camera, light);
        }

        // The edge smoothing is timed apart from the interface it runs before (or, multisampled, after).
        if (!_antialiasing.CoversInterface)
            EndAntialiasing();
        FrameProfiler.Begin(ProfileStep.Ui);
        DrawCanvases();
        RL.Rlgl.DrawRenderBatchActive();
        EndPass(ProfileStep.Ui);
        if (_antialiasing.CoversInterface)
            EndAntialiasing();
    }

    private void EndAntialiasing()
    {
        FrameProfiler.Begin(ProfileStep.Smoothing);
        _calls += _antialiasing!.End(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        EndPass(ProfileStep.Smoothing);
    }

    // With FinishGpuPasses the pass's GL work is done before its time is taken, so a software
    // rasteriser's cost lands on the pass that caused it rather than on the swap; a pass that starts
    // inside another first finishes the outer pass's work queued so far, which is not its own.
    private static void BeginPass(ProfileStep step)
    {
        if (FrameProfiler.Enabled && FrameProfiler.FinishGpuPasses)
        {
            RL.Rlgl.DrawRenderBatchActive();
            GlInfo.Finish();
        }
        FrameProfiler.Begin(step);
    }

    private static void EndPass(ProfileStep step)
    {
        if (FrameProfiler.Enabled && FrameProfiler.FinishGpuPasses)
        {
            RL.Rlgl.DrawRenderBatchActive();
            GlInfo.Finish();
        }
        FrameProfiler.End(step);
    }

    /// <summary>
    /// Starts the work of the first frame that needs no GL context (the font's distance fields), so that it
    /// runs while the window opens; called before the window exists.
    /// </summary>
    public void BeginLoading() => _fontLoad ??= SdfFont.BeginLoad(Path.Combine(Application.AssetsRoot, "fonts", SdfFont.FileName));

    private Task<SdfFont.Prepared> TakeFontLoad()
    {
        BeginLoading();
        var load = _fontLoad!;
        _fontLoad = null;
        return load;
    }

    private void EnsureReady()
    {
        if (_ready)
            return;
        _ready = true;
        _shadow = ShadowMap.Create();
        var filtered = _shadow?.Filtered ?? false;
        _lit = new GpuProgram(Shaders.LitVertex(false), Shaders.LitFragment(filtered), instanced: false);
        _litInstanced = new GpuProgram(Shaders.LitVertex(true), Shaders.LitFragment(filtered), instanced: true);
        _water = new GpuProgram(Shaders.WaterVertex, Shaders.WaterFragment(filtered), instanced: false);
        _depth = new GpuProgram(Shaders.DepthVertex(false), Shaders.DepthFragment, instanced: false);
        _depthInstanced = new GpuProgram(Shaders.DepthVertex(true), Shaders.DepthFragment, instanced: true);
        _vertexLit = new GpuProgram(Shaders.VertexLitVertex(false), Shaders.VertexLitFragment(filtered), instanced: false);
        _vertexLitInstanced = new GpuProgram(Shaders.VertexLitVertex(true), Shaders.VertexLitFragment(filtered), instanced: true);
        _sea = new GpuProgram(Shaders.SeaVertex, Shaders.SeaFragment(filtered), instanced: false);
        _framePrograms = [_lit, _litInstanced, _vertexLit, _vertexLitInstanced, _water, _sea];
        _textShader = RL.Raylib.LoadShaderFromMemory(Shaders.SpriteVertex, Shaders.TextFragment);
        if (!_lit.IsValid || !_water.IsValid || !_litInstanced.IsValid)
            Log.Warning("A lit shader failed to compile; surfaces draw with raylib's plain shader.");
        else if (!_vertexLit.IsValid || !_vertexLitInstanced.IsValid || !_sea.IsValid)
            Log.Warning("A corner-lit shader failed to compile; surfaces and the sea are lit per pixel instead.");
        _antialiasing = SceneAntialiasing.Create();
        if (_shadow != null)
        {
            foreach (var p in _framePrograms)
                p.SetShadowMap(_shadow.DepthTexture, ShadowMap.Size);
        }
        _font = SdfFont.Finish(TakeFontLoad());
        CreateParticleTextures();
    }

    private void TrySaveScreenshot()
    {
        // F9 takes the picture again at any moment, also while the game clock stands (a paused level).
        var asked = ScreenshotPath != null && InputState.GetKeyDown(Key.F9);
        if (ScreenshotPath == null || (!asked && (_screenshotTried || Time.GameTime < ScreenshotAt)))
            return;
        _screenshotTried = true;
        var full = Path.GetFullPath(ScreenshotPath);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ScreenshotError = $"The screenshot could not be written to {full}: its folder cannot be made ({e.Message}).";
            Log.Error(ScreenshotError);
            return;
        }
        var image = RL.Raylib.LoadImageFromScreen();
        var ok = RL.Raylib.ExportImage(image, full);
        RL.Raylib.UnloadImage(image);
        if (ok)
        {
            ScreenshotSaved = true;
            Log.Info($"Screenshot saved to {full} at {Time.GameTime:0.00} s of game time.");
        }
        else
        {
            ScreenshotError = $"The screenshot could not be written to {full}.";
            Log.Error(ScreenshotError);
        }
    }

    private bool FillsView(ViewRect pr) =>
        pr.X <= 0.5f && pr.Y <= 0.5f && pr.X + pr.Width >= View.Width - 0.5f && pr.Y + pr.Height >= View.Height - 0.5f;

    private void DrawLetterboxBars()
    {
        var w = RL.Raylib.GetScreenWidth();
        var h = RL.Raylib.GetScreenHeight();
        if (View.X > 0)
        {
            RL.Raylib.DrawRectangle(0, 0, View.X, h, RL.Color.Black);
            RL.Raylib.DrawRectangle(View.X + View.Width, 0, w - View.X - View.Width, h, RL.Color.Black);
            _calls += 2;
        }
        if (View.Y > 0)
        {
            RL.Raylib.DrawRectangle(0, 0, w, View.Y, RL.Color.Black);
            RL.Raylib.DrawRectangle(0, View.Y + View.Height, w, h - View.Y - View.Height, RL.Color.Black);
            _calls += 2;
        }
    }

    /// <summary>Fills a rectangle of the view (screen points, origin bottom-left) with a vertical gradient.</summary>
    private void DrawSky(ViewRect rect, Color top, Color bottom)
    {
        var x = View.X + (int)MathF.Round(rect.X);
        var y = View.Y + View.Height - (int)MathF.Round(rect.Y + rect.Height);
        RL.Raylib.DrawRectangleGradientV(x, y, (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height), ToRl(top), ToRl(bottom));
        _calls++;
    }

    /// <summary>The sky of a camera: the gradient runs from the top of the view down to the horizon, and the horizon colour fills below it.</summary>
    private void DrawSky(ViewRect rect, Color top, Color horizon, float horizonHeight, bool cleared)
    {
        var h = Math.Clamp(horizonHeight, 0f, rect.Height);
        if (h > 0f && !cleared)
            DrawSky(new ViewRect(rect.X, rect.Y, rect.Width, h + 1f), horizon, horizon);
        if (h < rect.Height)
        {
            // Above the horizon: blend from the zenith colour to the horizon colour over the visible sky.
            // Two bands, so the deep blue holds for most of the sky and pales only near the horizon.
            var span = rect.Height - horizonHeight;
            var topColor = span <= 0f ? horizon : Color.Lerp(horizon, top, Math.Clamp(span / (rect.Height * 0.14f), 0f, 1f));
            var mid = Color.Lerp(topColor, horizon, 0.3f);
            var sky = rect.Height - h;
            var low = sky * 0.4f;
            DrawSky(new ViewRect(rect.X, rect.Y + h, rect.Width, low + 1f), mid, horizon);
            DrawSky(new ViewRect(rect.X, rect.Y + h + low, rect.Width, sky - low), topColor, mid);
        }
    }

    internal static RL.Color ToRl(Color c) => new(GpuMeshes.ToByte(c.R), GpuMeshes.ToByte(c.G), GpuMeshes.ToByte(c.B), GpuMeshes.ToByte(c.A));

    public void Dispose()
    {
        _meshes.Dispose();
        _merged.Dispose();
        _textures.Dispose();
        _font?.Dispose();
        if (_fontLoad != null)
            SdfFont.Discard(TakeFontLoad());
        _shadow?.Dispose();
        _antialiasing?.Dispose();
        _lit?.Dispose();
        _litInstanced?.Dispose();
        _vertexLit?.Dispose();
        _vertexLitInstanced?.Dispose();
        _water?.Dispose();
        _sea?.Dispose();
        _depth?.Dispose();
        _depthInstanced?.Dispose();
        if (_textShader.Id != 0)
            RL.Raylib.UnloadShader(_textShader);
        DisposeParticleTextures();
        DisposeUi();
    }
}
