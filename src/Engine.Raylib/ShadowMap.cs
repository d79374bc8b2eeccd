// ShadowMap: a depth-only frame buffer seen from the sun. The light looks along the sun's direction at
// the square of the scene around the light's shadow centre; its view-projection is handed to the lit
// shaders to look shadows up. Where it can, the depth texture compares and filters in hardware.
using System.Numerics;
using SiegeTide.Engine.Core;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    private ShadowMap(uint fbo, uint depth, bool filtered)
    {
        Framebuffer = fbo;
        DepthTexture = depth;
        Filtered = filtered;
    }

    /// <summary>True when the depth texture compares and filters in hardware (read through a shadow sampler).</summary>
    public bool Filtered { get; }

    public uint Framebuffer { get; }

    public uint DepthTexture { get; }

    /// <summary>World to the light's clip space (row vectors).</summary>
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;

    public static ShadowMap? Create()
    {
        var fbo = RL.Rlgl.LoadFramebuffer();
        if (fbo == 0)
            return null;
        RL.Rlgl.EnableFramebuffer(fbo);
        var depth = RL.Rlgl.LoadTextureDepth(Size, Size, false);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        var complete = RL.Rlgl.FramebufferComplete(fbo);
        RL.Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Warning("The shadow map frame buffer is incomplete on this GPU; drawing without shadows.");
            RL.Rlgl.UnloadFramebuffer(fbo);
            return null;
        }
        var filtered = DepthCompare.Enable(depth);
        if (!filtered)
            Log.Info("The shadow map cannot compare depths in hardware here; shadows take nine plain taps instead.");
        return new ShadowMap(fbo, depth, filtered);
    }

    /// <summary>Aims the light's view at the square of half side <paramref name="extent"/> around <paramref name="center"/>.</summary>
    public void Aim(Vector3 direction, Vector3 center, float extent)
    {
        if (direction.LengthSquared() < 1e-8f)
            direction = -Vector3.UnitY;
        direction = Vector3.Normalize(direction);
        var depth = extent * 3f;
        var eye = center - direction * depth * 0.5f;
        var rotation = Rotations.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));
        // Snap the view to whole shadow texels so shadow edges do not crawl as nothing moves.
        var texel = 2f * extent / Size;
        var origin = Vector3.Transform(Vector3.Zero, view);
        var snap = new Vector3(MathF.Round(origin.X / texel) * texel - origin.X, MathF.Round(origin.Y / texel) * texel - origin.Y, 0f);
        view *= Matrix4x4.CreateTranslation(snap);
        var proj = new Matrix4x4(
            1f / extent, 0f, 0f, 0f,
            0f, 1f / extent, 0f, 0f,
            0f, 0f, 2f / depth, 0f,
            0f, 0f, -1f, 1f);
        LightViewProjection = view * proj;
    }

    public void Dispose()
    {
        RL.Rlgl.UnloadTexture(DepthTexture);
        RL.Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
