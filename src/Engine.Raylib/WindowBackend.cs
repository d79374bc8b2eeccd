// WindowBackend: the desktop window. A resizable portrait window (540 × 960, at least 270 × 480) that
// letterboxes the designed 9:16 view, caps at the target frame rate with vsync, toggles borderless full
// screen on F11 and Alt+Enter, binds no exit key and leaves F12 alone. Each frame it writes the input,
// lets the engine run the frame and draws at the loop's draw step.
using System.Diagnostics;
using SiegeTide.Engine.Core;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

public static class WindowBackend
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>Opens the window and runs frames until it closes or <paramref name="shouldStop"/> says so.</summary>
    public static void Run(GameLoop loop, Func<bool> shouldStop, Action<double>? frameRecorded = null)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint | RL.ConfigFlags.Msaa4xHint);
        RL.Raylib.InitWindow(DefaultWidth, DefaultHeight, Application.ProductName);
        try
        {
            RL.Raylib.SetWindowMinSize(MinWidth, MinHeight);
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            var fps = Application.TargetFrameRate;
            RL.Raylib.SetTargetFPS(fps);
            var input = new WindowInput();
            var renderer = new WindowRenderer();
            loop.InputSource = input;
            loop.Renderer = renderer;
            while (!RL.Raylib.WindowShouldClose() && !shouldStop())
            {
                if (fps != Application.TargetFrameRate)
                {
                    fps = Application.TargetFrameRate;
                    RL.Raylib.SetTargetFPS(fps);
                }
                HandleFullScreenKeys();
                var view = Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
                input.View = view;
                renderer.View = view;
                Screen.Width = view.Width;
                Screen.Height = view.Height;
                var t0 = Stopwatch.GetTimestamp();
                loop.RunFrame(RL.Raylib.GetFrameTime());
                frameRecorded?.Invoke(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }

    private static void HandleFullScreenKeys()
    {
        var alt = RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftAlt) || RL.Raylib.IsKeyDown(RL.KeyboardKey.RightAlt);
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11) || (alt && RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter)))
            RL.Raylib.ToggleBorderlessWindowed();
    }
}
