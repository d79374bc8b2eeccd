// WindowRenderer: draws the frame at the loop's draw step. For now: black bars around the letterboxed
// view, and the view itself as an empty sky.
using SiegeTide.Engine.Core;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed class WindowRenderer : IFrameRenderer
{
    private static readonly RL.Color _skyTop = new(92, 170, 235, 255);
    private static readonly RL.Color _skyBottom = new(190, 228, 250, 255);

    public Letterbox View { get; set; }

    public int DrawCalls { get; private set; }

    public void Draw()
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.Raylib.DrawRectangleGradientV(View.X, View.Y, View.Width, View.Height, _skyTop, _skyBottom);
        DrawCalls = 1;
        RL.Raylib.EndDrawing();
    }
}
