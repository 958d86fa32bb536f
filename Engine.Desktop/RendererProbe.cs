using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Names the OpenGL renderer of the display before a window exists (Mesa's GLX_MESA_query_renderer,
/// which needs no context), so the window can be opened with or without multisampling: a window's sample
/// count is fixed when it is created. After the window is open, <see cref="Current"/> reads GL_RENDERER.
/// </summary>
internal static unsafe class RendererProbe
{
    private const int RendererDeviceId = 0x8184; // GLX_RENDERER_DEVICE_ID_MESA
    private const uint GlRenderer = 0x1F01;

    /// <summary>Whether a renderer name is one of Mesa's software rasterisers.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                                 || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>The display's renderer name as GL_RENDERER will give it; null where it cannot be asked
    /// (not X11, no Mesa), which counts as a hardware renderer.</summary>
    public static string? BeforeWindow()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }

        nint gl = 0;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out gl))
            {
                return null;
            }

            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var extensions = (delegate* unmanaged<nint, int, sbyte*>)NativeLibrary.GetExport(gl, "glXQueryExtensionsString");
            var procAddress = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
            var name = Marshal.StringToHGlobalAnsi(display);
            var connection = open(name);
            Marshal.FreeHGlobal(name);
            if (connection == 0)
            {
                return null;
            }

            try
            {
                var screen = defaultScreen(connection);
                var list = Marshal.PtrToStringAnsi((nint)extensions(connection, screen)) ?? "";
                // A dispatching libGL hands out an address for any name: only ask a server that lists the extension.
                if (!list.Split(' ').Contains("GLX_MESA_query_renderer"))
                {
                    return null;
                }

                delegate* unmanaged<nint, int, int, int, sbyte*> query;
                fixed (byte* function = "glXQueryRendererStringMESA\0"u8)
                {
                    query = (delegate* unmanaged<nint, int, int, int, sbyte*>)procAddress(function);
                }

                return query == null ? null : Marshal.PtrToStringAnsi((nint)query(connection, screen, 0, RendererDeviceId));
            }
            finally
            {
                close(connection);
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>GL_RENDERER of the current context (the open window's); null where it cannot be read.</summary>
    public static string? Current()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
        {
            return null;
        }

        return Marshal.PtrToStringAnsi((nint)((delegate* unmanaged<uint, sbyte*>)getString)(GlRenderer));
    }
}
