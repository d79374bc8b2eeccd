// WindowBackend: the desktop window. A resizable portrait window (540 × 960, at least 270 × 480) that
// letterboxes the designed 9:16 view, starts centred on its monitor, runs at the target frame rate with
// vsync, toggles borderless full screen on F11 and Alt+Enter (back to the windowed size and place it
// left), binds no exit key and leaves F12 alone. The full-screen keys are read from the engine's input
// queue after the frame, so a tap shorter than a frame still counts. Each frame it writes the input,
// lets the engine run the frame and draws at the loop's draw step. Audio opens only when a sound device
// is ready: the game's sounds are synthesized and loaded then (RaylibAudio); without one the game runs
// silent, which the log says once (raylib's warning, or our line when raylib said nothing).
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
public sealed record WindowRunResult(long FramesDrawn, double DrawCallsPerFrame, int MaxDrawCalls, bool ScreenshotSaved, string? ScreenshotError, bool AudioReady, double TrianglesPerFrame = 0);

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
        NativeLog.Install();
        var renderer = new WindowRenderer { ScreenshotPath = options.ScreenshotPath, ScreenshotAt = options.ScreenshotAt };
        renderer.BeginLoading();
        // No multisampled window surface: anti-aliasing happens in the renderer's own scene target.
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
        RL.Raylib.InitWindow(DefaultWidth, DefaultHeight, Application.ProductName);
        var audio = false;
        RaylibAudio? sounds = null;
        try
        {
            RL.Raylib.SetWindowMinSize(MinWidth, MinHeight);
            PlaceOnMonitor();
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            RL.Raylib.SetTargetFPS(0);
            RL.Raylib.InitAudioDevice();
            audio = RL.Raylib.IsAudioDeviceReady();
            if (audio)
            {
                sounds = RaylibAudio.Load();
                if (sounds != null)
                    Audio.AudioOutput.Current = sounds;
            }
            else if (!NativeLog.AudioFailureReported)
            {
                // Raylib's own warning says it when its device fails; this covers the other ways to end up silent.
                Log.Info("Audio: no sound device, the game runs silent.");
            }
            var input = new WindowInput();
            loop.InputSource = input;
            loop.Renderer = renderer;
            // The GPU's share of loading happens here, not in the first timed frame.
            var first = Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            renderer.View = first;
            Display.Width = first.Width;
            Display.Height = first.Height;
            renderer.Preload();
            var clock = Stopwatch.StartNew();
            var next = 0.0;
            while (!RL.Raylib.WindowShouldClose() && !shouldStop())
            {
                var view = Letterbox.Fit(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
                input.View = view;
                renderer.View = view;
                Display.Width = view.Width;
                Display.Height = view.Height;
                var t0 = Stopwatch.GetTimestamp();
                loop.RunFrame(RL.Raylib.GetFrameTime());
                frameRecorded?.Invoke(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                sounds?.Update();
                if (FullScreenKeys.IsToggle())
                    ToggleFullScreen();
                next = Pace(clock, next);
            }
        }
        finally
        {
            loop.Renderer = null;
            loop.InputSource = null;
            renderer.Dispose();
            if (sounds != null)
            {
                Audio.AudioOutput.Current = Audio.SilentAudioOutput.Instance;
                sounds.Dispose();
            }
            if (audio)
                RL.Raylib.CloseAudioDevice();
            RL.Raylib.CloseWindow();
        }
        var frames = Math.Max(1, renderer.FramesDrawn);
        return new WindowRunResult(renderer.FramesDrawn, renderer.TotalDrawCalls / (double)frames, renderer.MaxDrawCalls, renderer.ScreenshotSaved, renderer.ScreenshotError, audio, renderer.TotalTriangles / (double)frames);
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

    // The window keeps its designed size where the monitor has room for it, and shrinks (keeping 9:16)
    // where it has not; either way it starts in the middle of the monitor it opened on.
    private static void PlaceOnMonitor()
    {
        var monitor = RL.Raylib.GetCurrentMonitor();
        var mw = RL.Raylib.GetMonitorWidth(monitor);
        var mh = RL.Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
            return;
        var (w, h) = FitToMonitor(mw, mh);
        if (w != RL.Raylib.GetScreenWidth() || h != RL.Raylib.GetScreenHeight())
            RL.Raylib.SetWindowSize(w, h);
        var origin = RL.Raylib.GetMonitorPosition(monitor);
        RL.Raylib.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    /// <summary>The window's first size on a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/>.</summary>
    public static (int Width, int Height) FitToMonitor(int monitorWidth, int monitorHeight)
    {
        // Room is left for the title bar and a desktop panel.
        var room = Math.Min(monitorHeight - 64, (monitorWidth - 64) * DefaultHeight / DefaultWidth);
        var h = Math.Clamp(room, MinHeight, DefaultHeight);
        return (h * DefaultWidth / DefaultHeight, h);
    }

    // Raylib's borderless toggle keeps the windowed size and position and returns to them.
    private static void ToggleFullScreen() => RL.Raylib.ToggleBorderlessWindowed();
}

/// <summary>The full-screen shortcut as the engine's input saw it this frame: F11, or Enter with Alt.</summary>
public static class FullScreenKeys
{
    public static bool IsToggle()
    {
        var alt = InputState.GetKey(Key.LeftAlt) || InputState.GetKey(Key.RightAlt) || InputState.GetKeyDown(Key.LeftAlt) || InputState.GetKeyDown(Key.RightAlt);
        return InputState.GetKeyDown(Key.F11) || (alt && (InputState.GetKeyDown(Key.Enter) || InputState.GetKeyDown(Key.KeypadEnter)));
    }
}
