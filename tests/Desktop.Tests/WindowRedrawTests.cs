/*
 * Makes the X server send the window an expose event and checks that the host asks for exactly one
 * redraw in answer. The Xlib functions are called through pointers, over a connection separate
 * from the window's own.
 */
using System.Runtime.InteropServices;
using Engine.Desktop;
using Raylib_cs;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowRedrawTests(WindowFixture fixture)
{
    [SkippableFact]
    public unsafe void a_window_whose_picture_the_window_system_lost_is_drawn_again()
    {
        var driver = fixture.Fresh();
        driver.Step(2);
        Assert.True(GlfwRefreshTap.Installed, "the refresh callback is not installed: an uncovered idle window would stay blank");
        var asked = driver.Host.RedrawsAsked;

        // What uncovering the window does: the X server sends it an expose for the lost area.
        var x11 = NativeLibrary.Load("libX11.so.6");
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var clearArea = (delegate* unmanaged<nint, nuint, int, int, uint, uint, int, int>)NativeLibrary.GetExport(x11, "XClearArea");
        var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var x11Window = (delegate* unmanaged[Cdecl]<nint, nuint>)RaylibGlfw.Find("glfwGetX11Window");
        Assert.True(x11Window != null, "glfwGetX11Window not found");
        var display = open(0);
        Assert.NotEqual(0, display);
        // A width and height of zero mean the whole window, and the final 1 asks for expose
        // events.
        clearArea(display, x11Window((nint)Raylib.GetWindowHandle()), 0, 0, 0, 0, 1);
        flush(display);
        close(display);

        // The event arrives asynchronously, so up to 50 short waits are allowed, each followed by
        // a frame; the loop ends once the count moves.
        for (var i = 0; i < 50 && driver.Host.RedrawsAsked == asked; i++)
        {
            Thread.Sleep(5);
            driver.Step();
        }

        Assert.Equal(asked + 1, driver.Host.RedrawsAsked);
    }
}
