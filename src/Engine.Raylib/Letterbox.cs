// Letterbox: where the designed 9:16 view sits inside a window of any size, and how window pixels
// (origin top-left, y down) map to screen points of the game (origin bottom-left of the view, y up).
using System.Numerics;

namespace SiegeTide.Engine.Raylib;

public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const float Aspect = 9f / 16f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth / (float)windowHeight > Aspect)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * Aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(w / Aspect));
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public Vector2 ToScreenPoint(Vector2 windowPixel) => new(windowPixel.X - X, Height - (windowPixel.Y - Y));
}
