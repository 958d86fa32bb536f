using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib ends the process inside InitWindow
/// when there is no display, so the game asks first and can exit with a clear message instead.
/// </summary>
public static class DisplayProbe
{
    /// <summary>True when an X display can be opened; otherwise <paramref name="reason"/> says why, in one line.</summary>
    public static bool TryFindDisplay(out string reason) => TryFindDisplay(Environment.GetEnvironmentVariable, out reason);

    public static unsafe bool TryFindDisplay(Func<string, string?> environment, out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true; // Windows and macOS always have their window server.
        }
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "no X display: the window needs X11 (XWayland) and DISPLAY is not set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = $"cannot open display {display}: libX11.so.6 is not installed";
            return false;
        }
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var name = Marshal.StringToHGlobalAnsi(display);
            try
            {
                var connection = open(name);
                if (connection == IntPtr.Zero)
                {
                    reason = $"cannot open display {display}";
                    return false;
                }
                close(connection);
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
        reason = "";
        return true;
    }
}
