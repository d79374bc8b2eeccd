// WindowRenderer, meshes: gathers this frame's mesh renderers into batches of one mesh and one
// material (drawn instanced when they repeat), runs the shadow pass and the main passes of a camera.
// A mesh with a low-detail stand-in is swapped for it (or for a coarser one down its chain) where the
// main camera sees it small or cannot see it (well behind it); an empty stand-in is not drawn at all.
// The shadow pass draws depth-only copies (welded by position) of the casters inside the light's
// square; the shadows-only renderers (cheap stand-ins for detailed shapes) go into it and nowhere else.
// Matrices: ours are row-vector System.Numerics; raylib wants their transpose. The view matrix is
// mirrored in Z so raylib's right-handed projection shows +X on the right; our clockwise front faces
// then come out clockwise on screen, so the culled side is GL's "front".
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Diagnostics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed partial class WindowRenderer
{
    private const int InstanceThreshold = 3;

    /// <summary>World units behind the detail camera's plane beyond which an object draws its coarsest stand-in (it is out of view).</summary>
    private const float BehindCameraMargin = 2f;
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;
    private static readonly Matrix4x4 _mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Dictionary<(Mesh, Material, bool), Batch> _batches = [];
    private readonly List<Batch> _active = [];
    private readonly List<(Batch Batch, int Index, float Distance)> _blended = [];
    private readonly List<MeshRenderer> _waters = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<TextRenderer> _texts = [];
    private readonly List<LineRenderer> _lines = [];
    private readonly List<(Mesh, Material, bool)> _staleBatches = new(64);
    private Matrix4x4 _lightViewProjection = Matrix4x4.Identity;
    private readonly MergedInstances _merged;
    private Matrix4x4[] _casters = new Matrix4x4[64];

    // This frame's batched renderers, then their transforms (raylib's transposed matrices) batch by
    // batch; both sized at load for every renderer the scene may show (its pools' copies included).
    private (Batch, MeshRenderer)[] _members = [];
    private Matrix4x4[] _transforms = [];
    private long _mergeStamp;
    private Camera? _detailCamera;
    private Scene? _warmedScene;
    private readonly HashSet<(Mesh, Material, bool)> _warmKeys = [];
    // The looks already walked at this load, apart for casters and the rest (the same key type as the batches' keys).
    private readonly HashSet<(Mesh, Material, bool)> _warmSeenCasting = [];
    private readonly HashSet<(Mesh, Material, bool)> _warmSeen = [];
    private int _warmRenderers;

    private sealed class Batch
    {
        public Batch(Mesh mesh, Material material, bool shadowsOnly)
        {
            Mesh = mesh;
            Material = material;
            ShadowsOnly = shadowsOnly;
        }

        public Mesh Mesh { get; }

        public Material Material { get; }

        /// <summary>Drawn in the shadow pass only.</summary>
        public bool ShadowsOnly { get; }

        /// <summary>Where this frame's transforms of the batch begin in the renderer's array of them.</summary>
        public int Start;
        public int Count;

        /// <summary>Made for the scene being played: kept until the next scene change.</summary>
        public bool Pinned;
        public bool CastShadows;
        public long LastFrame;
        public long MergedStamp;

    }

    private void Collect()
    {
        _static.Refresh(_meshes);
        for (var i = 0; i < _active.Count; i++)
        {
            _active[i].Count = 0;
            _active[i].CastShadows = false;
        }
        _active.Clear();
        _waters.Clear();
        _sprites.Clear();
        _texts.Clear();
        _lines.Clear();
        // Room made at load for a pool's copies (a scene's starts reserve it after the scene was warmed).
        if (_systems.Capacity < RenderRegistry.ParticleCapacity)
            _systems.EnsureCapacity(RenderRegistry.ParticleCapacity);
        _detailCamera = DetailCamera();
        var renderers = RenderRegistry.Renderers;
        var members = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            switch (renderers[i])
            {
                case MeshRenderer mr:
                    if (mr.Static && !mr.ShadowsOnly)
                        break;
                    var mesh = mr.Filter?.SharedMesh;
                    if (mesh == null)
                        break;
                    var material = mr.SharedMaterial ?? _defaultMaterial;
                    if (material.Shader == ShaderKind.Water && !mr.ShadowsOnly)
                    {
                        _waters.Add(mr);
                        break;
                    }
                    if (mesh.LowDetail != null && _detailCamera != null)
                    {
                        // Behind the camera only a shadow can show: a shadows-only stand-in keeps its
                        // detail by distance alone.
                        var at = mr.Transform.Position;
                        mesh = mesh.ForPixelsPerUnit(mr.ShadowsOnly ? _detailCamera.PixelsPerUnitAt(at) : _detailCamera.DetailPixelsPerUnitAt(at, BehindCameraMargin));
                        // A part folded into its neighbour at this size has an empty stand-in.
                        if (mesh.TriangleCount == 0)
                            break;
                    }
                    var key = (mesh, material, mr.ShadowsOnly);
                    if (!_batches.TryGetValue(key, out var batch))
                    {
                        batch = new Batch(mesh, material, mr.ShadowsOnly);
                        _batches[key] = batch;
                    }
                    if (batch.Count == 0)
                        _active.Add(batch);
                    batch.LastFrame = FramesDrawn;
                    batch.Count++;
                    batch.CastShadows |= mr.CastShadows;
                    if (members == _members.Length || _members.Length < RenderRegistry.Capacity)
                        Array.Resize(ref _members, Math.Max(renderers.Count, RenderRegistry.Capacity));
                    _members[members++] = (batch, mr);
                    break;
                case SpriteRenderer s:
                    _sprites.Add(s);
                    break;
                case TextRenderer t:
                    _texts.Add(t);
                    break;
                case LineRenderer l:
                    _lines.Add(l);
                    break;
            }
        }
        if (FramesDrawn % 600 == 599)
            SweepBatches(600);
        // Every batch takes its stretch of the one array of transforms, in the order the batches came.
        var total = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var b = _active[i];
            b.Start = total;
            total += b.Count;
            b.Count = 0;
        }
        if (_transforms.Length < Math.Max(total, RenderRegistry.Capacity))
            Array.Resize(ref _transforms, Math.Max(total, RenderRegistry.Capacity));
        for (var i = 0; i < members; i++)
        {
            var (b, mr) = _members[i];
            _transforms[b.Start + b.Count++] = Matrix4x4.Transpose(mr.Transform.LocalToWorld);
            _members[i] = default;
        }
    }

    // A scene's meshes go up to the GPU, get welded for merging and have their batches made when the
    // scene loads, not on the frame one of them is first seen (a soldier's far stand-in, a chunk of a
    // broken tower): every object of the loaded scenes, templates and inactive pool copies included,
    // and each mesh's stand-ins down its chain. These stay for as long as the scene plays; what the
    // loaded scenes no longer hold is let go when they change. Meshes made while the game runs (a path
    // rebuilt in the editor) are still let go once they have gone unused for a while. Each mesh is
    // welded once for all its uses (its GPU copies and the merger's sources share the weld cache), and
    // the hundreds of copies a pool holds of one template cost a set lookup each, not a walk of their
    // meshes' chains.
    private void WarmIfSceneChanged()
    {
        var active = SceneManager.ActiveScene;
        if (active == _warmedScene)
            return;
        _warmedScene = active;
        _warmKeys.Clear();
        _warmRenderers = 0;
        _welds.BeginScene();
        WarmScene(SceneManager.PersistentScene);
        WarmScene(active);
        _warmSeen.Clear();
        _warmSeenCasting.Clear();
        // The merged scenery is welded here too, so its sources' welds are kept with the scene's.
        _static.Refresh(_meshes);
        _welds.DropUnused();
        foreach (var key in _warmKeys)
        {
            if (!_batches.TryGetValue(key, out var batch))
                _batches[key] = batch = new Batch(key.Item1, key.Item2, key.Item3);
            batch.LastFrame = FramesDrawn;
            batch.Pinned = true;
        }
        _warmKeys.Clear();
        _active.EnsureCapacity(_batches.Count);
        var room = Math.Max(RenderRegistry.Capacity, _warmRenderers);
        if (_members.Length < room)
            _members = new (Batch, MeshRenderer)[room];
        if (_transforms.Length < room)
            _transforms = new Matrix4x4[room];
        if (_casters.Length < room)
            _casters = new Matrix4x4[room];
        SweepBatches(0, pinnedToo: true);
        _meshes.Sweep(0, pinnedToo: true);
    }

    private void WarmScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            Warm(roots[i].Transform);
        var templates = scene.Templates;
        for (var i = 0; i < templates.Count; i++)
            Warm(templates[i].Transform);
    }

    private void Warm(Transform t)
    {
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Label label)
            {
                WarmLabel(label);
                continue;
            }
            // Static scenery draws merged (its copies are made when the merge is).
            if (components[i] is not MeshRenderer mr || mr.Filter?.SharedMesh is not { } top || mr.Static && !mr.ShadowsOnly)
                continue;
            var material = mr.SharedMaterial ?? _defaultMaterial;
            if (material.Shader == ShaderKind.Water && !mr.ShadowsOnly)
            {
                _meshes.Pin(top, depth: false);
                continue;
            }
            // A pool's copies repeat one template's meshes: the chain is walked once per look.
            var casts = mr.CastShadows || mr.ShadowsOnly;
            _warmRenderers++;
            if (!(casts ? _warmSeenCasting : _warmSeen).Add((top, material, mr.ShadowsOnly)))
                continue;
            for (var mesh = top; mesh != null; mesh = mesh.LowDetail)
            {
                if (mesh.TriangleCount == 0)
                    continue;
                _meshes.Pin(mesh, casts);
                if (casts)
                    _merged.Pin(mesh, depthOnly: true);
                if (!mr.ShadowsOnly)
                    _merged.Pin(mesh, depthOnly: false);
                _warmKeys.Add((mesh, material, mr.ShadowsOnly));
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
            Warm(t.GetChild(i));
    }

    // Detail follows the camera that fills most of the window (the picture-in-picture ones see the same
    // crowd smaller, and low detail there goes unnoticed).
    private Camera? DetailCamera()
    {
        Camera? best = null;
        var area = 0f;
        foreach (var camera in _cameras)
        {
            var pr = camera.PixelRect;
            if (pr.Width * pr.Height >= area)
            {
                area = pr.Width * pr.Height;
                best = camera;
            }
        }
        return best;
    }

    // Forgets the batches (and welded copies for merging) not drawn for a while; at a scene change,
    // those made for the scene before too.
    private void SweepBatches(int frames, bool pinnedToo = false)
    {
        _staleBatches.Clear();
        foreach (var (key, batch) in _batches)
        {
            if ((pinnedToo || !batch.Pinned) && FramesDrawn - batch.LastFrame > frames)
                _staleBatches.Add(key);
        }
        foreach (var key in _staleBatches)
            _batches.Remove(key);
        _merged.Sweep(frames, pinnedToo);
    }

    private void DrawShadowPass(DirectionalLight light)
    {
        var shadow = _shadow!;
        shadow.Aim(light.Direction, light.ShadowCenter, light.ShadowExtent);
        _lightViewProjection = shadow.LightViewProjection;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableFramebuffer(shadow.Framebuffer);
        RL.Rlgl.Viewport(0, 0, ShadowMap.Size, ShadowMap.Size);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.EnableDepthTest();
        // Only the faces turned away from the sun go into the map: our closed low-poly shapes then
        // never shadow their own lit faces, and the bias can stay small enough to keep contact shadows.
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(CullGlBack);
        _depth!.Set("lightVP", _lightViewProjection);
        _depthInstanced!.Set("lightVP", _lightViewProjection);
        var groups = _static.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].CastShadows)
                DrawDepthMerged(_static.DepthMeshes[i]);
        }
        var reach = 1f / MathF.Max(light.ShadowExtent, 1e-3f);
        _merged.Begin(_depth.Material, depthOnly: true);
        for (var i = 0; i < _active.Count; i++)
        {
            var b = _active[i];
            if (b.CastShadows && !b.Material.IsBlended && (b.Material.Shader == ShaderKind.Lit || b.ShadowsOnly))
                DrawCasters(b, reach);
        }
        FlushMerged();
        RL.Rlgl.DrawRenderBatchActive();
        _antialiasing!.BindScene();
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
    }

    // The merged scenery's depth copy, welded by position source by source when it was merged.
    private void DrawDepthMerged(Mesh mesh)
    {
        var gpu = _meshes.Get(mesh);
        if (gpu == null)
            return;
        foreach (var part in gpu.Parts)
        {
            RL.Raylib.DrawMesh(part, _depth!.Material, Matrix4x4.Identity);
            Drew(part);
        }
    }

    // The batch's instances whose bounds reach into the light's square, drawn as depth only. A chunk
    // flung out to sea, or a crowd beyond the island, costs the shadow pass nothing.
    private unsafe void DrawCasters(Batch b, float reach)
    {
        var bounds = b.Mesh.Bounds;
        var radius = bounds.Extents.Length();
        var vp = _lightViewProjection;
        var n = 0;
        if (_casters.Length < b.Count)
            Array.Resize(ref _casters, Math.Max(b.Count, _casters.Length * 2));
        for (var k = 0; k < b.Count; k++)
        {
            // Stored transposed for raylib: row k of ours is column k here.
            ref readonly var m = ref _transforms[b.Start + k];
            var c = bounds.Center;
            var world = new Vector3(
                c.X * m.M11 + c.Y * m.M12 + c.Z * m.M13 + m.M14,
                c.X * m.M21 + c.Y * m.M22 + c.Z * m.M23 + m.M24,
                c.X * m.M31 + c.Y * m.M32 + c.Z * m.M33 + m.M34);
            var scale = MathF.Max(new Vector3(m.M11, m.M21, m.M31).LengthSquared(), MathF.Max(new Vector3(m.M12, m.M22, m.M32).LengthSquared(), new Vector3(m.M13, m.M23, m.M33).LengthSquared()));
            var margin = 1f + radius * MathF.Sqrt(scale) * reach;
            var clip = Vector3.Transform(world, vp);
            if (MathF.Abs(clip.X) <= margin && MathF.Abs(clip.Y) <= margin)
                _casters[n++] = m;
        }
        if (n == 0)
            return;
        if (n >= InstanceThreshold && _merged.Fits(b.Mesh, depthOnly: true))
        {
            _merged.Add(b.Mesh, _casters, n);
            return;
        }
        var parts = _meshes.GetDepth(b.Mesh);
        if (parts == null)
            return;
        foreach (var part in parts)
        {
            if (n >= InstanceThreshold && _depthInstanced!.IsValid)
            {
                fixed (Matrix4x4* m = _casters)
                    RL.Raylib.DrawMeshInstanced(part, _depthInstanced.Material, m, n);
                Drew(part, n);
            }
            else
            {
                for (var k = 0; k < n; k++)
                {
                    RL.Raylib.DrawMesh(part, _depth!.Material, _casters[k]);
                    Drew(part);
                }
            }
        }
    }

    private void DrawCamera(Camera camera, DirectionalLight? light)
    {
        var pr = camera.PixelRect;
        if (pr.Width < 1f || pr.Height < 1f)
            return;
        FrameProfiler.Begin(ProfileStep.Sky);
        if (camera.ClearWithSky)
            DrawSky(pr, light?.SkyTop ?? _fallbackSkyTop, light?.SkyHorizon ?? _fallbackSkyBottom, HorizonHeight(camera, pr), _skyCleared && camera == _cameras[0]);
        RL.Rlgl.DrawRenderBatchActive();
        EndPass(ProfileStep.Sky);

        // Enter the camera's 3D view.
        var renderHeight = RL.Raylib.GetRenderHeight();
        var scale = RL.Raylib.GetRenderWidth() / (float)Math.Max(1, RL.Raylib.GetScreenWidth());
        var vx = (int)MathF.Round((View.X + pr.X) * scale);
        var vy = (int)MathF.Round(renderHeight - (View.Y + View.Height) * scale + pr.Y * scale);
        RL.Rlgl.Viewport(vx, vy, (int)MathF.Round(pr.Width * scale), (int)MathF.Round(pr.Height * scale));
        var savedProjection = RL.Rlgl.GetMatrixProjection();
        var savedModelView = RL.Rlgl.GetMatrixModelview();
        var view = camera.RenderWorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        var viewProjection = view * projection;
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_mirrorZ * projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * _mirrorZ));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();

        SetFrameUniforms(camera, light, viewProjection);
        FrameProfiler.Begin(ProfileStep.Opaque);
        DrawOpaque();
        EndPass(ProfileStep.Opaque);
        FrameProfiler.Begin(ProfileStep.Sea);
        DrawWater();
        EndPass(ProfileStep.Sea);
        FrameProfiler.Begin(ProfileStep.Particles);
        DrawBlended(camera);
        DrawImmediate(camera, light);
        EndPass(ProfileStep.Particles);

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(CullGlBack);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetMatrixProjection(savedProjection);
        RL.Rlgl.SetMatrixModelView(savedModelView);
        RL.Rlgl.Viewport(0, 0, RL.Raylib.GetRenderWidth(), renderHeight);
    }

    /// <summary>Where the horizon crosses the viewport, in screen points from its bottom (may lie outside).</summary>
    private static float HorizonHeight(Camera camera, ViewRect pr)
    {
        var f = camera.Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f)
            return f.Y < 0f ? pr.Height * 4f : -pr.Height * 4f;
        var far = camera.Transform.Position + Vector3.Normalize(flat) * camera.FarClipPlane * 0.9f;
        return camera.WorldToScreenPoint(far).Y - pr.Y;
    }

    private void SetFrameUniforms(Camera camera, DirectionalLight? light, Matrix4x4 viewProjection)
    {
        var sunDir = light != null ? -Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f));
        var sun = light != null ? Rgb(light.Color) * light.Intensity : new Vector3(1f);
        var sky = light != null ? Rgb(light.AmbientSky) : new Vector3(0.6f);
        var ground = light != null ? Rgb(light.AmbientGround) : new Vector3(0.4f);
        var fog = light != null ? Rgb(light.FogColor) : Rgb(_fallbackSkyBottom);
        var fogRange = light?.FogRange ?? new Vector2(1e6f, 2e6f);
        var strength = light != null && _shadow != null ? light.ShadowStrength : 0f;
        foreach (var p in _framePrograms)
        {
            p.Set("viewProj", viewProjection);
            p.Set("lightVP", _lightViewProjection);
            p.Set("sunDir", sunDir);
            p.Set("sunColor", sun);
            p.Set("ambientSky", sky);
            p.Set("ambientGround", ground);
            p.Set("fogColor", fog);
            p.Set("fogRange", fogRange);
            p.Set("cameraPos", camera.Transform.Position);
            p.Set("shadowStrength", strength);
            p.Set("shadowTexel", new Vector2(1f / ShadowMap.Size));
            p.Set("shadowNormalOffset", light != null ? 1.5f * 2f * light.ShadowExtent / ShadowMap.Size : 0f);
            p.Set("time", Time.GameTime);
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void SetSurface(GpuProgram program, Material material)
    {
        program.SetSurface(_textures.Get(material.Texture), ToRl(material.Color));
        program.Set("uvTransform", new Vector4(material.Tiling, material.Offset.X, material.Offset.Y));
        program.Set("emission", material.Emission);
        program.Set("unlit", material.Shader == ShaderKind.Unlit ? 1f : 0f);
        program.Set("highlight", material.Highlight ? 1f : 0f);
        if (material.DoubleSided)
        {
            RL.Rlgl.DisableBackfaceCulling();
        }
        else
        {
            RL.Rlgl.EnableBackfaceCulling();
            RL.Rlgl.SetCullFace(CullGlFront);
        }
    }

    // The per-corner program where it looks the same (see Shaders.VertexLitVertex); a texture or a
    // surface seen from both sides keeps the per-pixel one.
    private GpuProgram LitFor(Material material, bool instanced)
    {
        var cheap = instanced ? _vertexLitInstanced! : _vertexLit!;
        if (material.Texture == null && !material.DoubleSided && cheap.IsValid)
            return cheap;
        return instanced ? _litInstanced! : _lit!;
    }

    private void DrawOpaque()
    {
        RL.Rlgl.DisableColorBlend();
        foreach (var (material, mesh, _) in _static.Groups)
        {
            if (material.IsBlended || material.Shader == ShaderKind.Water)
                continue;
            var program = LitFor(material, instanced: false);
            SetSurface(program, material);
            DrawMesh(mesh, program, Matrix4x4.Identity);
        }
        var stamp = ++_mergeStamp;
        for (var i = 0; i < _active.Count; i++)
        {
            var b = _active[i];
            if (b.Material.IsBlended || b.ShadowsOnly || b.MergedStamp == stamp)
                continue;
            var single = LitFor(b.Material, instanced: false);
            SetSurface(single, b.Material);
            if (b.Count < InstanceThreshold)
            {
                DrawBatch(b, single, single);
                continue;
            }
            BeginPass(ProfileStep.Instanced);
            if (_merged.Fits(b.Mesh, depthOnly: false))
            {
                DrawMerged(i, stamp, single);
            }
            else
            {
                var instanced = LitFor(b.Material, instanced: true);
                SetSurface(instanced, b.Material);
                DrawBatch(b, single, instanced);
            }
            EndPass(ProfileStep.Instanced);
        }
        RL.Rlgl.EnableColorBlend();
    }

    // Every repeated small mesh of the batch's material, from this batch on, merged into few draws.
    private void DrawMerged(int first, long stamp, GpuProgram program)
    {
        var material = _active[first].Material;
        _merged.Begin(program.Material, depthOnly: false);
        for (var i = first; i < _active.Count; i++)
        {
            var b = _active[i];
            if (b.Material != material || b.ShadowsOnly || b.Count < InstanceThreshold || !_merged.Fits(b.Mesh, depthOnly: false))
                continue;
            b.MergedStamp = stamp;
            _merged.Add(b.Mesh, _transforms, b.Start, b.Count);
        }
        FlushMerged();
    }

    private void DrawWater()
    {
        var water = _sea!.IsValid ? _sea : _water!;
        foreach (var (material, mesh, _) in _static.Groups)
        {
            if (material.Shader != ShaderKind.Water)
                continue;
            water.SetSurface(_textures.White, ToRl(material.Color));
            RL.Rlgl.DisableBackfaceCulling();
            DrawMesh(mesh, water, Matrix4x4.Identity);
        }
        foreach (var w in _waters)
        {
            water.SetSurface(_textures.White, ToRl(w.SharedMaterial!.Color));
            RL.Rlgl.DisableBackfaceCulling();
            DrawMesh(w.Filter!.SharedMesh!, water, Matrix4x4.Transpose(w.Transform.LocalToWorld));
        }
    }

    private void DrawBlended(Camera camera)
    {
        _blended.Clear();
        var eye = camera.Transform.Position;
        for (var i = 0; i < _active.Count; i++)
        {
            var b = _active[i];
            if (!b.Material.IsBlended || b.ShadowsOnly)
                continue;
            for (var k = 0; k < b.Count; k++)
            {
                var m = _transforms[b.Start + k];
                var at = new Vector3(m.M14, m.M24, m.M34);
                _blended.Add((b, k, Vector3.DistanceSquared(at, eye)));
            }
        }
        if (_blended.Count == 0)
            return;
        _blended.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        RL.Rlgl.DisableDepthMask();
        foreach (var (batch, index, _) in _blended)
        {
            var program = LitFor(batch.Material, instanced: false);
            SetSurface(program, batch.Material);
            var gpu = _meshes.Get(batch.Mesh);
            if (gpu == null)
                continue;
            foreach (var part in gpu.Parts)
            {
                RL.Raylib.DrawMesh(part, program.Material, _transforms[batch.Start + index]);
                Drew(part);
            }
        }
        RL.Rlgl.EnableDepthMask();
    }

    // Draws what the merger holds, and moves its counts of calls and triangles into the frame's.
    private void FlushMerged()
    {
        _merged.Flush();
        _calls += _merged.Calls;
        _triangles += _merged.Triangles;
        _merged.Calls = 0;
        _merged.Triangles = 0;
    }

    // One draw call of a mesh part, for the frame's counts of calls and triangles.
    private void Drew(RL.Mesh part, int instances = 1)
    {
        _calls++;
        _triangles += (long)part.TriangleCount * instances;
    }

    private void DrawMesh(Mesh mesh, GpuProgram program, Matrix4x4 rlTransform)
    {
        var gpu = _meshes.Get(mesh);
        if (gpu == null)
            return;
        foreach (var part in gpu.Parts)
        {
            RL.Raylib.DrawMesh(part, program.Material, rlTransform);
            Drew(part);
        }
    }

    private unsafe void DrawBatch(Batch b, GpuProgram single, GpuProgram instanced)
    {
        var gpu = _meshes.Get(b.Mesh);
        if (gpu == null)
            return;
        foreach (var part in gpu.Parts)
        {
            if (b.Count >= InstanceThreshold && instanced.IsValid)
            {
                fixed (Matrix4x4* m = &_transforms[b.Start])
                    RL.Raylib.DrawMeshInstanced(part, instanced.Material, m, b.Count);
                Drew(part, b.Count);
            }
            else
            {
                for (var k = 0; k < b.Count; k++)
                {
                    RL.Raylib.DrawMesh(part, single.Material, _transforms[b.Start + k]);
                    Drew(part);
                }
            }
        }
    }
}
