// WindowBackend: the desktop window. A resizable portrait window (540 × 960, at least 270 × 480) that
// letterboxes the designed 9:16 view, runs at the target frame rate with vsync, toggles borderless full
// screen on F11 and Alt+Enter, binds no exit key and leaves F12 alone. Each frame it writes the input,
// lets the engine run the frame and draws at the loop's draw step. Audio opens only when a sound device
// is ready; without one the game runs silent.
// Frames are paced here rather than inside raylib's EndDrawing, so the recorded frame time is the work
// of the frame (update, draw, swap) without the wait for the next frame slot.
using System.Diagnostics;
using SiegeTide.Engine.Core;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

/// <summary>What a window run may be asked to do besides playing: save one screenshot.</summary>
public sealed record WindowRunOptions
{
    public string? ScreenshotPath { get; init; }

    /// <summary>Game second from which the screenshot is taken (the first frame drawn at or after it).</summary>
    public float ScreenshotAt { get; init; }
}

/// <summary>What the window measured: draw calls per frame and whether the screenshot was saved.</summary>
public sealed record WindowRunResult(long FramesDrawn, double DrawCallsPerFrame, int MaxDrawCalls, bool ScreenshotSaved, bool AudioReady);

public static class WindowBackend
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    /// <summary>Opens the window and runs frames until it closes or <paramref name="shouldStop"/> says so.</summary>
    public static WindowRunResult Run(GameLoop loop, Func<bool> shouldStop, Action<double>? frameRecorded = null, WindowRunOptions? options = null)
    {
        options ??= new WindowRunOptions();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
        RL.Raylib.InitWindow(DefaultWidth, DefaultHeight, Application.ProductName);
        var audio = false;
        var renderer = new WindowRenderer { ScreenshotPath = options.ScreenshotPath, ScreenshotAt = options.ScreenshotAt };
        try
        {
            RL.Raylib.SetWindowMinSize(MinWidth, MinHeight);
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            RL.Raylib.SetTargetFPS(0);
            RL.Raylib.InitAudioDevice();
            audio = RL.Raylib.IsAudioDeviceReady();
            var input = new WindowInput();
            loop.InputSource = input;
            loop.Renderer = renderer;
            var clock = Stopwatch.StartNew();
            var next = 0.0;
            while (!RL.Raylib.WindowShouldClose() && !shouldStop())
            {
                HandleFullScreenKeys();
                var view = Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
                input.View = view;
                renderer.View = view;
                Screen.Width = view.Width;
                Screen.Height = view.Height;
                var t0 = Stopwatch.GetTimestamp();
                loop.RunFrame(RL.Raylib.GetFrameTime());
                frameRecorded?.Invoke(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                next = Pace(clock, next);
            }
        }
        finally
        {
            loop.Renderer = null;
            loop.InputSource = null;
            renderer.Dispose();
            if (audio)
                RL.Raylib.CloseAudioDevice();
            RL.Raylib.CloseWindow();
        }
        var frames = Math.Max(1, renderer.FramesDrawn);
        return new WindowRunResult(renderer.FramesDrawn, renderer.TotalDrawCalls / (double)frames, renderer.MaxDrawCalls, renderer.ScreenshotSaved, audio);
    }

    /// <summary>Waits for the next frame slot of the target frame rate; returns the slot after it.</summary>
    private static double Pace(Stopwatch clock, double next)
    {
        var fps = Application.TargetFrameRate;
        if (fps <= 0)
            return clock.Elapsed.TotalSeconds;
        var period = 1.0 / fps;
        var now = clock.Elapsed.TotalSeconds;
        if (next <= 0 || now - next > period * 4)
            next = now; // first frame, or a long hitch: do not try to catch up
        next += period;
        var wait = next - clock.Elapsed.TotalSeconds;
        if (wait > 0.002)
            Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
        while (clock.Elapsed.TotalSeconds < next)
            Thread.SpinWait(50);
        return next;
    }

    private static void HandleFullScreenKeys()
    {
        var alt = RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftAlt) || RL.Raylib.IsKeyDown(RL.KeyboardKey.RightAlt);
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11) || (alt && RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter)))
            RL.Raylib.ToggleBorderlessWindowed();
    }
}
