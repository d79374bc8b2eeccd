// GlInfo: what the GL context says about itself (renderer string, multisampling of the bound frame
// buffer) and the few GL entry points raylib's rlgl does not wrap: multisampled render buffers.
// glGetString and glGetIntegerv are GL 1.1, exported by the system's GL library everywhere; the
// render-buffer calls are GL 3.0 and come through the platform's proc-address lookup.
using System.Runtime.InteropServices;

namespace SiegeTide.Engine.Raylib;

internal static unsafe class GlInfo
{
    public const int Renderer = 0x1F01;
    public const int Vendor = 0x1F00;
    public const int Version = 0x1F02;
    public const int SampleBuffers = 0x80A8;
    public const int Samples = 0x80A9;
    public const int MaxSamples = 0x8D57;

    private static nint _library;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<byte*, nint> _getProcAddress;
    private static delegate* unmanaged<void> _finish;

    /// <summary>The GL library could be opened and its basic queries found.</summary>
    public static bool IsLoaded => _getString != null && _getIntegerv != null;

    /// <summary>Opens the system's GL library; call with a current context. False when none is found.</summary>
    public static bool Load()
    {
        if (IsLoaded)
            return true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out _library))
                break;
        }
        if (_library == 0)
            return false;
        _getString = (delegate* unmanaged<int, byte*>)Export("glGetString");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)Export("glGetIntegerv");
        _finish = (delegate* unmanaged<void>)Export("glFinish");
        _getProcAddress = (delegate* unmanaged<byte*, nint>)(OperatingSystem.IsWindows() ? Export("wglGetProcAddress") : Export("glXGetProcAddressARB"));
        return IsLoaded;
    }

    /// <summary>Waits until the GL has carried out every command given so far (glFinish).</summary>
    public static void Finish()
    {
        if (_finish != null)
            _finish();
    }

    public static string GetString(int name)
    {
        if (!IsLoaded)
            return "";
        var s = _getString(name);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    public static int GetInteger(int name)
    {
        if (!IsLoaded)
            return 0;
        var value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    /// <summary>A GL entry point by name: the proc-address lookup first, then the library's own exports.</summary>
    public static nint GetProc(string name)
    {
        if (_library == 0)
            return 0;
        if (_getProcAddress != null)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes)
            {
                var proc = _getProcAddress(p);
                // wglGetProcAddress answers 1, 2, 3 or -1 for "not found" on some drivers.
                if (proc is not (0 or 1 or 2 or 3 or -1))
                    return proc;
            }
        }
        return Export(name);
    }

    private static nint Export(string name) => NativeLibrary.TryGetExport(_library, name, out var p) ? p : 0;
}
