// DisplayCheck: tells, before the window opens, whether there is a display to open it on. Without one,
// raylib's window library prints a few warnings and the process then dies inside the GL loader, so the
// executable asks first and exits with a clear line instead. Only Linux is checked: elsewhere the
// desktop always has a display. The raylib library we ship opens its window through X11 alone, so a
// Wayland session serves only through its X server (XWayland, which sets DISPLAY).
using System.Runtime.InteropServices;

namespace SiegeTide.Engine.Raylib;

public static class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    /// <summary>
    /// Null when a window can open; otherwise one line saying why not. <paramref name="getVariable"/>
    /// reads the environment and <paramref name="canOpenX"/> tries an X display by name, so a test can
    /// feed both.
    /// </summary>
    public static string? FindProblem(bool isLinux, Func<string, string?> getVariable, Func<string, bool> canOpenX)
    {
        if (!isLinux)
            return null;
        var x = getVariable("DISPLAY");
        var wayland = getVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return Needed("neither DISPLAY nor WAYLAND_DISPLAY is set");
        if (string.IsNullOrEmpty(x))
            return Needed("WAYLAND_DISPLAY is set but DISPLAY is not: the window opens through X11, so it needs XWayland");
        // The display is opened once to see that it answers.
        if (!canOpenX(x))
            return Needed($"the X display '{x}' cannot be opened");
        return null;
    }

    /// <summary>The check for this process: its own environment and a real X connection attempt.</summary>
    public static string? FindProblem() =>
        FindProblem(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, CanOpenX);

    private static string Needed(string why) =>
        $"the window needs a display ({why}); --headless runs without one.";

    private static bool CanOpenX(string name)
    {
        // Without Xlib at all there is no X display we could use either.
        if (!NativeLibrary.TryLoad(X11, out _))
            return false;
        var display = XOpenDisplay(name);
        if (display == IntPtr.Zero)
            return false;
        XCloseDisplay(display);
        return true;
    }

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
}
