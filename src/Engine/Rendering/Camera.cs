// Camera: a view of the scene, perspective or orthographic, drawn into a viewport rectangle given in
// 0..1 of the screen (Display.Width × Display.Height, origin bottom-left). The camera looks along its
// object's +Z with +Y up; scale of the object is ignored. Conversions follow the screen's convention:
// screen points are pixels from the bottom-left corner, and the z of a screen or viewport point is the
// distance in front of the camera along its forward axis. Camera.Main is the first enabled camera on
// an object tagged "MainCamera".
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Rendering;

public sealed class Camera : Component
{
    private ViewRect _rect = ViewRect.Full;

    public bool Orthographic { get; set; }

    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in ascending depth; a higher one draws over a lower.</summary>
    public int Depth { get; set; }

    /// <summary>Draws the sky gradient behind the scene; off, the camera draws over what is there.</summary>
    public bool ClearWithSky { get; set; } = true;

    /// <summary>The viewport in 0..1 of the screen.</summary>
    public ViewRect Rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>The viewport in screen points.</summary>
    public ViewRect PixelRect => new(_rect.X * Display.Width, _rect.Y * Display.Height, _rect.Width * Display.Width, _rect.Height * Display.Height);

    /// <summary>Width ÷ height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var pr = PixelRect;
            return pr.Height <= 0f ? 1f : pr.Width / pr.Height;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var all = RenderRegistry.Cameras;
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i].CompareTag(Tags.MainCamera))
                    return all[i];
            }
            return null;
        }
    }

    /// <summary>World to camera space: the camera at the origin looking +Z, +Y up (row vectors).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// A nudge of the drawn view alone, in the camera's own axes (a shake): the backend draws from here, while
    /// the transform, rays and screen conversions stay where the camera really is.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>A roll of the drawn view alone, in degrees about the camera's forward axis.</summary>
    public float ViewRoll { get; set; }

    /// <summary>The matrix the backend draws with: <see cref="WorldToCameraMatrix"/> moved by the view offset and roll.</summary>
    public Matrix4x4 RenderWorldToCameraMatrix
    {
        get
        {
            var view = WorldToCameraMatrix;
            if (ViewOffset == Vector3.Zero && ViewRoll == 0f)
                return view;
            return view * Matrix4x4.CreateTranslation(-ViewOffset) * Matrix4x4.CreateRotationZ(-ViewRoll * Rotations.Deg2Rad);
        }
    }

    /// <summary>Camera space to clip space (row vectors); visible depths map to −1..1.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = NearClipPlane;
            var f = FarClipPlane;
            var a = Aspect;
            if (Orthographic)
            {
                var s = OrthographicSize;
                return new Matrix4x4(
                    1f / (s * a), 0f, 0f, 0f,
                    0f, 1f / s, 0f, 0f,
                    0f, 0f, 2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }
            var k = 1f / MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
            return new Matrix4x4(
                k / a, 0f, 0f, 0f,
                0f, k, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }

    /// <summary>
    /// How many screen points one world unit spans at <paramref name="position"/>, seen square on: the
    /// measure of detail. A point at or behind the camera's plane counts as infinitely close.
    /// </summary>
    public float PixelsPerUnitAt(Vector3 position)
    {
        var height = PixelRect.Height;
        if (Orthographic)
            return height / (2f * MathF.Max(OrthographicSize, 1e-6f));
        var depth = Vector3.Dot(position - Transform.Position, Transform.Forward);
        if (depth <= 1e-6f)
            return float.PositiveInfinity;
        return height / (2f * depth * MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad));
    }

    /// <summary>
    /// <see cref="PixelsPerUnitAt"/> as a choice of detail: a point more than <paramref name="behind"/>
    /// units behind the camera's plane shows nothing of itself, so it counts as 0 pixels (the coarsest
    /// stand-in) rather than infinitely close; nearer the plane, where a large object may still reach
    /// into the view, it keeps the full detail.
    /// </summary>
    public float DetailPixelsPerUnitAt(Vector3 position, float behind)
    {
        var depth = Vector3.Dot(position - Transform.Position, Transform.Forward);
        return depth < -behind ? 0f : PixelsPerUnitAt(position);
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var v = Vector3.Transform(position, WorldToCameraMatrix);
        float x, y;
        if (Orthographic)
        {
            x = v.X / (OrthographicSize * Aspect);
            y = v.Y / OrthographicSize;
        }
        else
        {
            // Points behind the camera project mirrored, as any pinhole does; z tells them apart.
            var k = 1f / MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
            var w = MathF.Abs(v.Z) < 1e-12f ? 1e-12f : v.Z;
            x = v.X * k / Aspect / w;
            y = v.Y * k / w;
        }
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pr = PixelRect;
        return new Vector3(pr.X + viewport.X * pr.Width, pr.Y + viewport.Y * pr.Height, viewport.Z);
    }

    /// <summary>Screen points to 0..1 of this camera's viewport; z passes through.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = PixelRect;
        var x = pr.Width <= 0f ? 0f : (screen.X - pr.X) / pr.Width;
        var y = pr.Height <= 0f ? 0f : (screen.Y - pr.Y) / pr.Height;
        return new Vector3(x, y, screen.Z);
    }

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCameraPoint(viewport.X, viewport.Y, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through the screen point, into the scene.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var vp = ScreenToViewportPoint(screen);
        return ViewportPointToRay(vp);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var near = ViewportToCameraPoint(viewport.X, viewport.Y, NearClipPlane);
        var origin = pos + Vector3.Transform(near, rot);
        var direction = Orthographic ? Vector3.Transform(Vector3.UnitZ, rot) : Vector3.Transform(near, rot);
        return new Ray(origin, direction);
    }

    private Vector3 ViewportToCameraPoint(float u, float v, float depth)
    {
        var nx = u * 2f - 1f;
        var ny = v * 2f - 1f;
        if (Orthographic)
            return new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, depth);
        var t = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        return new Vector3(nx * t * Aspect * depth, ny * t * depth, depth);
    }

    protected internal override void OnEnable() => RenderRegistry.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
