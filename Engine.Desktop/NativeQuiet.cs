using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Keeps raylib's and ALSA's chatter off the console: raylib reports only warnings and errors, and
/// ALSA's complaints about a missing sound card (which it prints to standard error by itself) are
/// dropped, because the backend logs that case once in the game's own log.
/// </summary>
internal static unsafe class NativeQuiet
{
    private static bool alsaSilenced;

    public static void Apply()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        SilenceAlsa();
    }

    private static void SilenceAlsa()
    {
        if (alsaSilenced || !OperatingSystem.IsLinux()) return;
        alsaSilenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; a callee that ignores its arguments is safe to hand over.
        ((delegate* unmanaged<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsa);
        // The library stays loaded: miniaudio opens the same one and the handler must stay valid.
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
