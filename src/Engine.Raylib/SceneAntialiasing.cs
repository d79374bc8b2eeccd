// SceneAntialiasing: the target the frame is drawn into and how its edges are smoothed. Off: everything
// goes straight to the window. FXAA: the scene goes into a colour texture, one full-screen pass blends
// along its luma edges into the window, and the interface goes on top. MSAA: scene and interface go
// into a 4× multisampled frame buffer that is resolved into the window by a blit.
// The window itself is never multisampled. A multisampled window (llvmpipe under Xvfb) held smooth edges
// in its samples, yet reading it back for a screenshot gave one sample per pixel, not their resolve;
// our own targets are resolved before anything reads the window, and make the choice a setting that is
// decided after the GL renderer is known, without a second window.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed unsafe class SceneAntialiasing : IDisposable
{
    private const int Samples = 4;
    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058;
    private const uint GlDepth24 = 0x81A6;
    private const uint GlColorAttachment0 = 0x8CE0;
    private const uint GlDepthAttachment = 0x8D00;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;

    private delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private delegate* unmanaged<uint> _getError;

    private RL.RenderTexture2D _texture;
    private RL.Shader _fxaa;
    private int _texelLocation = -1;
    private uint _msFramebuffer;
    private uint _msColor;
    private uint _msDepth;
    private int _width;
    private int _height;
    private bool _bound;
    private bool _resolveChecked;

    private SceneAntialiasing(AntialiasingMode mode) => Mode = mode;

    /// <summary>The mode in use: Fxaa, Msaa or Off (never Auto).</summary>
    public AntialiasingMode Mode { get; private set; }

    /// <summary>The frame buffer the scene is drawn into this frame (0: the window's).</summary>
    public uint SceneFramebuffer => !_bound ? 0 : Mode switch
    {
        AntialiasingMode.Fxaa => _texture.Id,
        AntialiasingMode.Msaa => _msFramebuffer,
        _ => 0,
    };

    /// <summary>Reads the stored setting and the GL renderer, and prepares the chosen mode (call with a current context).</summary>
    public static SceneAntialiasing Create()
    {
        var setting = Antialiasing.ReadSetting();
        GlInfo.Load();
        var renderer = GlInfo.GetString(GlInfo.Renderer);
        var aa = new SceneAntialiasing(AntialiasingMode.Off);
        var multisample = aa.LoadMultisampleEntryPoints() && GlInfo.GetInteger(GlInfo.MaxSamples) >= Samples;
        aa.Mode = Antialiasing.Choose(setting, renderer, multisample);
        if (aa.Mode == AntialiasingMode.Fxaa)
            aa.PrepareFxaa();
        Log.Info($"Anti-aliasing: {aa.Mode.ToString().ToUpperInvariant()} (setting {setting.ToString().ToLowerInvariant()}, GL renderer \"{(renderer.Length > 0 ? renderer : "unknown")}\").");
        return aa;
    }

    /// <summary>
    /// True when the interface is drawn into the target too, before it is resolved: multisampling smooths
    /// the rounded panels without touching text; the post-process pass would soften text, so it runs first.
    /// </summary>
    public bool CoversInterface => Mode == AntialiasingMode.Msaa;

    private void PrepareFxaa()
    {
        Mode = AntialiasingMode.Fxaa;
        if (_fxaa.Id == 0)
        {
            _fxaa = RL.Raylib.LoadShaderFromMemory(Shaders.SpriteVertex, Shaders.FxaaFragment);
            _texelLocation = RL.Raylib.GetShaderLocation(_fxaa, "texel");
        }
        if (_fxaa.Id != 0 && _fxaa.Id != RL.Rlgl.GetShaderIdDefault())
            return;
        Log.Warning("The edge-smoothing shader failed to compile; drawing without anti-aliasing.");
        Mode = AntialiasingMode.Off;
    }

    /// <summary>Sizes the target to the window's render size and binds it, cleared, for this frame.</summary>
    public void Begin(int width, int height)
    {
        // A minimised window has no pixels: draw straight to it this frame and keep the mode.
        _bound = Mode != AntialiasingMode.Off && width > 0 && height > 0;
        if (!_bound)
            return;
        if (width != _width || height != _height)
            Resize(width, height);
        _bound = Mode != AntialiasingMode.Off;
        if (!_bound)
            return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(SceneFramebuffer);
        RL.Rlgl.ClearScreenBuffers();
    }

    /// <summary>Binds this frame's target again (after a pass that drew elsewhere, such as the shadow map).</summary>
    public void BindScene()
    {
        if (SceneFramebuffer == 0)
            RL.Rlgl.DisableFramebuffer();
        else
            RL.Rlgl.EnableFramebuffer(SceneFramebuffer);
    }

    /// <summary>Resolves or smooths the target into the window; returns the draw calls it took.</summary>
    public int End(int screenWidth, int screenHeight)
    {
        if (!_bound)
            return 0;
        _bound = false;
        RL.Rlgl.DrawRenderBatchActive();
        if (Mode == AntialiasingMode.Msaa)
        {
            RL.Rlgl.BindFramebuffer(GlReadFramebuffer, _msFramebuffer);
            RL.Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            var check = !_resolveChecked && _getError != null;
            if (check)
                DropErrors();
            _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
            RL.Rlgl.DisableFramebuffer();
            if (check)
            {
                // A resolve needs the window's pixel format to match the target's; a driver may refuse it.
                _resolveChecked = true;
                var error = _getError();
                if (error != 0)
                {
                    Log.Warning($"Resolving the multisampled scene into the window failed (GL error 0x{error:X}); using the edge-smoothing pass.");
                    Release();
                    PrepareFxaa();
                }
            }
            return 1;
        }
        RL.Rlgl.DisableFramebuffer();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableColorBlend();
        RL.Raylib.BeginShaderMode(_fxaa);
        // Render textures are stored bottom-up: a negative source height turns them the right way round.
        var source = new RL.Rectangle(0, 0, _width, -_height);
        var dest = new RL.Rectangle(0, 0, screenWidth, screenHeight);
        RL.Raylib.DrawTexturePro(_texture.Texture, source, dest, Vector2.Zero, 0f, RL.Color.White);
        RL.Raylib.EndShaderMode();
        RL.Rlgl.EnableColorBlend();
        return 1;
    }

    private void Resize(int width, int height)
    {
        if (Mode == AntialiasingMode.Msaa)
        {
            Release();
            _width = width;
            _height = height;
            if (CreateMultisampleTarget())
                return;
            Log.Warning($"The multisampled scene target could not be made at {width} × {height}; using the edge-smoothing pass.");
            PrepareFxaa();
        }
        if (Mode != AntialiasingMode.Fxaa)
            return;
        Release();
        _width = width;
        _height = height;
        if (CreateTextureTarget())
            return;
        Log.Warning($"The scene texture could not be made at {width} × {height}; drawing without anti-aliasing.");
        Release();
        Mode = AntialiasingMode.Off;
    }

    private bool CreateTextureTarget()
    {
        _texture = RL.Raylib.LoadRenderTexture(_width, _height);
        if (_texture.Id == 0)
            return false;
        RL.Raylib.SetTextureFilter(_texture.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(_texture.Texture, RL.TextureWrap.Clamp);
        var texel = new Vector2(1f / _width, 1f / _height);
        RL.Raylib.SetShaderValue(_fxaa, _texelLocation, &texel, RL.ShaderUniformDataType.Vec2);
        return RL.Rlgl.FramebufferComplete(_texture.Id);
    }

    private bool CreateMultisampleTarget()
    {
        _msFramebuffer = RL.Rlgl.LoadFramebuffer();
        if (_msFramebuffer == 0)
            return false;
        RL.Rlgl.EnableFramebuffer(_msFramebuffer);
        uint color, depth;
        _genRenderbuffers(1, &color);
        _genRenderbuffers(1, &depth);
        _msColor = color;
        _msDepth = depth;
        _bindRenderbuffer(GlRenderbuffer, color);
        _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlRgba8, _width, _height);
        _bindRenderbuffer(GlRenderbuffer, depth);
        _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlDepth24, _width, _height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        RL.Rlgl.DisableFramebuffer();
        return RL.Rlgl.FramebufferComplete(_msFramebuffer);
    }

    /// <summary>Reads away errors left by earlier calls, so the next one read is the blit's own.</summary>
    private void DropErrors()
    {
        for (var i = 0; i < 16; i++)
        {
            if (_getError() == 0)
                break;
        }
    }

    private bool LoadMultisampleEntryPoints()
    {
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlInfo.GetProc("glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlInfo.GetProc("glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlInfo.GetProc("glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlInfo.GetProc("glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GlInfo.GetProc("glFramebufferRenderbuffer");
        // Raylib-cs binds rlBlitFramebuffer without its arguments, so the blit comes from GL directly.
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlInfo.GetProc("glBlitFramebuffer");
        _getError = (delegate* unmanaged<uint>)GlInfo.GetProc("glGetError");
        return _blitFramebuffer != null && _genRenderbuffers != null && _deleteRenderbuffers != null && _bindRenderbuffer != null
            && _renderbufferStorageMultisample != null && _framebufferRenderbuffer != null;
    }

    private void Release()
    {
        if (_texture.Id != 0)
            RL.Raylib.UnloadRenderTexture(_texture);
        _texture = default;
        if (_msFramebuffer != 0)
            RL.Rlgl.UnloadFramebuffer(_msFramebuffer);
        _msFramebuffer = 0;
        if (_msColor != 0)
        {
            var ids = stackalloc uint[] { _msColor, _msDepth };
            _deleteRenderbuffers(2, ids);
        }
        _msColor = 0;
        _msDepth = 0;
        _width = 0;
        _height = 0;
    }

    public void Dispose()
    {
        Release();
        if (_fxaa.Id != 0 && _fxaa.Id != RL.Rlgl.GetShaderIdDefault())
            RL.Raylib.UnloadShader(_fxaa);
        _fxaa = default;
    }
}
