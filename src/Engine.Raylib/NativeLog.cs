// NativeLog: routes what the native libraries say into the engine's log. Raylib's trace lines come
// through its log callback (warnings and errors only) and reach standard error like every other
// warning, so standard output keeps the run's summary line alone. ALSA (opened by raylib's audio when
// it looks for a sound card) writes its complaints straight to standard error; where libasound is
// present its error handler is replaced by one that drops them, since raylib's own one-line warning
// already says that the audio device failed.
using System.Runtime.InteropServices;
using SiegeTide.Engine.Core;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal static unsafe class NativeLog
{
    private const string Alsa = "libasound.so.2";
    private static bool _installed;

    /// <summary>True once raylib has said that the sound device failed, so the game need not say it again.</summary>
    public static bool AudioFailureReported { get; private set; }

    /// <summary>Installs the raylib callback and silences ALSA; safe to call more than once.</summary>
    public static void Install()
    {
        if (_installed)
            return;
        _installed = true;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetTraceLogCallback(&OnTrace);
        SilenceAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)RL.TraceLogLevel.Warning)
            return;
        try
        {
            var text = Format(format, args);
            if (text.StartsWith("AUDIO: Failed", StringComparison.Ordinal))
                AudioFailureReported = true;
            Log.Write(level >= (int)RL.TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, text);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code; a line we cannot format is lost.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        // The argument list can be read once only, so one call into a buffer long enough for raylib's lines.
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = vsnprintf(buffer, size, format, args);
        if (n < 0)
            return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        return Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
    }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Alsa, out var lib))
            return;
        // The library stays loaded: raylib's audio opens the same copy later and finds our handler.
        if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsa);
    }

    // ALSA's handler is variadic; under the C calling convention the caller owns the extra arguments,
    // so a handler that reads only the fixed ones is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
