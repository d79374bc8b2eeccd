using SiegeTide.Engine.Core;
using SiegeTide.Engine.Raylib;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Tests.Run;

// What the window decides before and around its frames: whether there is a display at all, its first
// size on a monitor, and the full-screen shortcut as the engine's input queue reports it.
public sealed class WindowStartTests : GameTest
{
    [Theory]
    [InlineData(true, null, null, true, "the window needs a display (neither DISPLAY nor WAYLAND_DISPLAY is set); --headless runs without one.")]
    [InlineData(true, "", "", true, "the window needs a display (neither DISPLAY nor WAYLAND_DISPLAY is set); --headless runs without one.")]
    [InlineData(true, ":7", null, false, "the window needs a display (the X display ':7' cannot be opened); --headless runs without one.")]
    [InlineData(true, ":0", null, true, null)]
    [InlineData(true, null, "wayland-0", true, "the window needs a display (WAYLAND_DISPLAY is set but DISPLAY is not: the window opens through X11, so it needs XWayland); --headless runs without one.")]
    [InlineData(true, ":1", "wayland-0", true, null)]
    [InlineData(false, null, null, false, null)]
    public void A_missing_display_is_found_before_the_window_opens(bool linux, string? x, string? wayland, bool xOpens, string? expected)
    {
        var tried = new List<string>();
        string? Env(string name) => name switch { "DISPLAY" => x, "WAYLAND_DISPLAY" => wayland, _ => null };
        bool Open(string display)
        {
            tried.Add(display);
            return xOpens;
        }

        Assert.Equal(expected, DisplayCheck.FindProblem(linux, Env, Open));
        // The X display is tried once when there is one to try, and never off Linux.
        Assert.Equal(linux && !string.IsNullOrEmpty(x) ? [x!] : [], tried);
    }

    [Theory]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(1280, 1024, 540, 960)]
    [InlineData(1366, 768, 396, 704)]
    [InlineData(800, 400, 270, 480)]
    public void The_first_window_keeps_its_shape_and_fits_the_monitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowBackend.FitToMonitor(monitorWidth, monitorHeight));
    }

    [Theory]
    [InlineData(new[] { Key.F11 }, true)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, true)]
    [InlineData(new[] { Key.RightAlt, Key.KeypadEnter }, true)]
    [InlineData(new[] { Key.Enter }, false)]
    [InlineData(new[] { Key.F10 }, false)]
    public void The_full_screen_shortcut_counts_a_tap_shorter_than_a_frame(Key[] keys, bool toggles)
    {
        // Every key goes down and up before the frame's input step, as a quick tap does.
        foreach (var key in keys)
            Engine.Core.InputState.Feed.KeyDown(key);
        foreach (var key in keys)
            Engine.Core.InputState.Feed.KeyUp(key);
        Driver.Step();
        Assert.Equal(toggles, FullScreenKeys.IsToggle());
        Driver.Step();
        Assert.False(FullScreenKeys.IsToggle());
    }
}
