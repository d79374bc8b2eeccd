// CameraResHandler: shrinks a camera's viewport once at start to the aspect Width : Height, with bars
// on the sides or at top and bottom. Both proportions must be positive; a camera set up without them
// keeps its viewport rather than taking an invalid rectangle.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Screen;

public sealed class CameraResHandler : Component
{
    public float Width;
    public float Height;

    protected override void OnStart()
    {
        var camera = GetComponent<Camera>();
        if (camera == null || !(Width > 0f) || !(Height > 0f))
            return;
        var r = Display.Width / (float)Display.Height / (Width / Height);
        camera.Rect = r < 1f
            ? new ViewRect(0f, 0.5f * (1f - r), 1f, r)
            : new ViewRect(0.5f * (1f - 1f / r), 0f, 1f / r, 1f);
    }
}
