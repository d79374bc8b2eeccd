// CameraCrop: keeps a camera's view at a fixed aspect (9:16 by default) by shrinking its viewport,
// leaving bars left and right on a wider screen or top and bottom on a taller one. Applied once at
// start; UpdateCrop may be called again after the screen changes.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Screen;

public sealed class CameraCrop : Component
{
    public Vector2 TargetAspect = new(9f, 16f);

    private Camera? m_camera;

    protected override void OnStart()
    {
        m_camera = GetComponent<Camera>();
        UpdateCrop();
    }

    public void UpdateCrop()
    {
        if (m_camera == null)
            return;
        m_camera.Rect = CropRect(TargetAspect.X / TargetAspect.Y, Display.Width / (float)Display.Height);
    }

    /// <summary>The viewport for wanted aspect <paramref name="t"/> on a screen of aspect <paramref name="s"/>.</summary>
    internal static ViewRect CropRect(float t, float s)
    {
        if (MathF.Abs(t - s) < 1e-6f * MathF.Max(t, s))
            return ViewRect.Full;
        if (t < s)
        {
            var w = t / s;
            return new ViewRect(0.5f * (1f - w), 0f, w, 1f);
        }
        var h = s / t;
        return new ViewRect(0f, 0.5f * (1f - h), 1f, h);
    }
}
