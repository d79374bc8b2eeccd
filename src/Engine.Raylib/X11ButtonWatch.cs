// X11ButtonWatch: counts the left mouse button's presses and releases as the X server sends them, on a
// connection and a thread of its own, through the X input extension's raw button events. Raylib keeps
// only the button's state at each poll, so a click that goes down and up between two polls is invisible
// to it; these counts let the window input tell that such a click happened. On anything but an X11
// display with the input extension (Wayland without XWayland, Windows, macOS, no display) the watch is
// simply off and counts nothing.
using System.Runtime.InteropServices;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Raylib;

internal sealed unsafe class X11ButtonWatch
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private long _presses;
    private long _releases;

    private X11ButtonWatch()
    {
    }

    /// <summary>Left-button presses seen so far.</summary>
    public long Presses => Interlocked.Read(ref _presses);

    /// <summary>Left-button releases seen so far.</summary>
    public long Releases => Interlocked.Read(ref _releases);

    /// <summary>A running watch, or null where there is no X11 display with raw button events.</summary>
    public static X11ButtonWatch? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        if (!NativeLibrary.TryLoad(X11, out _) || !NativeLibrary.TryLoad(Xi, out _))
            return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return null;
            if (!Subscribe(display))
            {
                XCloseDisplay(display);
                return null;
            }
            var watch = new X11ButtonWatch();
            var thread = new Thread(() => watch.Listen(display)) { IsBackground = true, Name = "X11 button watch" };
            thread.Start();
            return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"Quick clicks between two frames cannot be seen here: {e.Message}");
            return null;
        }
    }

    private static bool Subscribe(IntPtr display)
    {
        if (!XQueryExtension(display, "XInputExtension", out _, out _, out _))
            return false;
        // From 2.1 on, raw events come whatever grab is active (the press itself grabs the pointer for a window).
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0)
            return false;
        var bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
            return false;
        XFlush(display);
        return true;
    }

    private void Listen(IntPtr display)
    {
        // An X event is a union of 24 longs; a generic event's cookie sits at its start.
        var ev = stackalloc long[24];
        while (true)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->EvType is not (XIRawButtonPress or XIRawButtonRelease))
                continue;
            if (XGetEventData(display, cookie) == 0)
                continue;
            var raw = (XIRawEventHead*)cookie->Data;
            if (raw->Detail == LeftButton)
            {
                if (cookie->EvType == XIRawButtonPress)
                    Interlocked.Increment(ref _presses);
                else
                    Interlocked.Increment(ref _releases);
            }
            XFreeEventData(display, cookie);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    // The start of an XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, long* ev);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
