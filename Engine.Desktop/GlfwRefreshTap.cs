using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Hears the window system ask for the picture again: GLFW's refresh callback runs when part of the window
/// was uncovered or otherwise lost its contents (an X expose), which raylib does not listen for. The host
/// then draws the next frame; an idle window otherwise keeps its last picture and draws nothing at all.
/// </summary>
internal static unsafe class GlfwRefreshTap
{
    private const string RegisterName = "glfwSetWindowRefreshCallback";

    private static delegate* unmanaged[Cdecl]<nint, nint, nint> register;
    private static delegate* unmanaged[Cdecl]<nint, void> previous;
    private static nint window;
    private static volatile bool asked;

    public static bool Installed { get; private set; }

    /// <summary>Installs the callback on raylib's open window; false when GLFW's function cannot be found.</summary>
    public static bool TryInstall()
    {
        if (Installed)
        {
            return true;
        }

        window = (nint)Raylib.GetWindowHandle();
        var function = RaylibGlfw.Find(RegisterName);
        if (window == 0 || function == 0)
        {
            return false;
        }

        register = (delegate* unmanaged[Cdecl]<nint, nint, nint>)function;
        previous = (delegate* unmanaged[Cdecl]<nint, void>)register(window, (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
        asked = false;
        Installed = true;
        return true;
    }

    /// <summary>Whether the window system asked for the picture since the last call.</summary>
    public static bool TakeRequest()
    {
        if (!asked)
        {
            return false;
        }

        asked = false;
        return true;
    }

    /// <summary>Puts back what was registered before (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Installed)
        {
            return;
        }

        register(window, (nint)previous);
        Installed = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint glfwWindow)
    {
        asked = true;
        if (previous != null)
        {
            previous(glfwWindow);
        }
    }
}
