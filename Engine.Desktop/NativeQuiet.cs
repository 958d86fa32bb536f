using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Keeps raylib's and ALSA's chatter off the console: raylib's warnings and errors go to the game's
/// log (its information lines are dropped), and ALSA's complaints about a missing sound card (which it
/// prints to standard error by itself) are dropped, because the backend logs that case once.
/// </summary>
internal static unsafe class NativeQuiet
{
    private static bool alsaSilenced;
    private static bool routed;

    public static void Apply()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!routed)
        {
            routed = true;
            Raylib.SetTraceLogCallback(&OnTrace);
        }
        SilenceAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 1024;
            var buffer = stackalloc byte[size];
            var n = OperatingSystem.IsWindows() ? -1 : FormatV(buffer, size, format, args);
            var message = n >= 0
                ? System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1))
                : Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
            if (level >= (int)TraceLogLevel.Error)
            {
                Log.Error("raylib: " + message);
            }
            else if (level == (int)TraceLogLevel.Warning)
            {
                Log.Warning("raylib: " + message);
            }
        }
        catch (Exception)
        {
            // A log line is not worth unwinding into native code.
        }
    }

    // raylib hands its va_list through; the C library formats it.
    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int FormatV(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static void SilenceAlsa()
    {
        if (alsaSilenced || !OperatingSystem.IsLinux())
        {
            return;
        }

        alsaSilenced = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }

        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        // The handler is variadic in C; a callee that ignores its arguments is safe to hand over.
        ((delegate* unmanaged<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsa);
        // The library stays loaded: miniaudio opens the same one and the handler must stay valid.
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
