using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// raylib keeps only a button's state per poll of the window's events, so a press and its release that
/// arrive in one poll leave the state as it was and raylib reports neither: a quick click is lost. The
/// tap puts its own callback in front of raylib's on the GLFW window and keeps every press and release in
/// order. GLFW is linked into raylib's library without being exported; its registration function is found
/// by <see cref="RaylibGlfw"/>. Where that fails (another build of
/// the library, another system) the tap stays off and input falls back to raylib's polled state.
/// </summary>
internal static unsafe class GlfwButtonTap
{
    private const string RegisterName = "glfwSetMouseButtonCallback";

    private static readonly List<RawButtonEvent> Pending = new();
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> register;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    private static nint window;

    public static bool Installed { get; private set; }

    /// <summary>Installs the tap on raylib's open window; false (and input as before) when it cannot.</summary>
    public static bool TryInstall()
    {
        if (Installed)
        {
            return true;
        }

        try
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            {
                return false;
            }

            window = (nint)Raylib.GetWindowHandle();
            var registerAddress = RaylibGlfw.Find(RegisterName);
            if (window == 0 || registerAddress == 0)
            {
                return false;
            }

            register = (delegate* unmanaged[Cdecl]<nint, nint, nint>)registerAddress;
            var previous = register(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            if (previous == 0)
            {
                // raylib registered nothing there: not the library this was written against.
                register(window, 0);
                return false;
            }
            raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Without the tap the game still runs, with input as raylib polls it.
            return false;
        }
    }

    /// <summary>Gives raylib its own callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Installed)
        {
            return;
        }

        register(window, (nint)raylibCallback);
        Installed = false;
        lock (Pending)
        {
            Pending.Clear();
        }
    }

    /// <summary>Moves the events delivered since the last call into <paramref name="into"/>, in order.</summary>
    public static void Drain(List<RawButtonEvent> into)
    {
        lock (Pending)
        {
            into.AddRange(Pending);
            Pending.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint glfwWindow, int button, int action, int mods)
    {
        // Nothing may escape into native code; a failure here only costs the recorded event.
        try
        {
            if (action is 0 or 1)
            {
                lock (Pending)
                {
                    Pending.Add(new RawButtonEvent((MouseButton)button, action == 1, Raylib.GetMousePosition()));
                }
            }
        }
        catch (Exception)
        {
        }
        raylibCallback(glfwWindow, button, action, mods);
    }
}
