// DisplayLoss: when the X server goes away under a window run (it was killed, or the window's
// connection was), Xlib calls its I/O error handler and then ends the process itself; by default
// nothing of the run would be kept. The handler installed here ends the run first, as far as the
// process can: the error is logged, the stored settings flushed, the summary line printed and the
// report written; then the process exits at once with code 3. The raylib window library and the button
// watch both talk to the server, so the handler may be called from either thread: the first call
// reports, a second one waits for the exit.
using System.Runtime.InteropServices;
using SiegeTide.Engine.Core;

namespace SiegeTide;

internal static class DisplayLoss
{
    private const string X11 = "libX11.so.6";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    // Kept in a field so the collector never frees the delegate Xlib calls.
    private static readonly IoErrorHandler _handler = OnIoError;
    private static Func<string, int>? _finish;
    private static int _entered;

    /// <summary>Installs the handler; <paramref name="finish"/> ends the run with the reason and returns the exit code.</summary>
    public static void Install(Func<string, int> finish)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(X11, out _))
            return;
        _finish = finish;
        try
        {
            XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(_handler));
        }
        catch (EntryPointNotFoundException)
        {
            _finish = null;
        }
    }

    /// <summary>After the window has closed, a lost connection no longer ends this run.</summary>
    public static void Uninstall() => _finish = null;

    private static int OnIoError(IntPtr display)
    {
        if (Interlocked.Exchange(ref _entered, 1) != 0)
            Thread.Sleep(Timeout.Infinite); // the first call is reporting; the process ends with it
        var code = GameRun.ExitRunFailed;
        try
        {
            const string why = "The connection to the display was lost (the X server ended or closed the window's connection): the run ends here.";
            Log.Error(why);
            if (_finish is { } finish)
                code = Math.Max(finish(why), GameRun.ExitRunFailed);
        }
        catch (Exception e)
        {
            Log.Error($"The run could not be reported after the display was lost: {e.Message}");
        }
        Console.Out.Flush();
        Console.Error.Flush();
        // Straight out: the runtime's orderly exit can wait for a thread that is stuck in Xlib with us.
        _exit(code);
        return 0;
    }

    [DllImport("libc")]
#pragma warning disable IDE1006 // the C library's own name
    private static extern void _exit(int status);
#pragma warning restore IDE1006

    [DllImport(X11)]
    private static extern IntPtr XSetIOErrorHandler(IntPtr handler);
}
