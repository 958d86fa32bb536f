using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Desktop;

namespace WindowTesting;

/// <summary>
/// The X display window tests draw on: the one already set in DISPLAY, or a private Xvfb started on a
/// free display number and stopped on dispose. With neither, <see cref="SkipReason"/> says why.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private Process? xvfb;

    private XvfbDisplay() { }

    /// <summary>":N", or null when no display could be had.</summary>
    public string? Display { get; private set; }
    public string? SkipReason { get; private set; }

    /// <param name="firstNumber">Start of the range of display numbers tried, so that test assemblies
    /// running side by side do not race for the same number.</param>
    public static XvfbDisplay Acquire(int firstNumber)
    {
        var display = new XvfbDisplay();
        display.FindOrStart(firstNumber);
        return display;
    }

    private void FindOrStart(int firstNumber)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && DisplayProbe.TryFindDisplay(out _))
        {
            Display = existing;
            return;
        }
        var xvfbPath = TestPaths.FindOnPath("Xvfb");
        if (xvfbPath is null)
        {
            SkipReason = "no display (DISPLAY is not set) and no Xvfb to start one (install the xvfb package)";
            return;
        }
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var n = FreeDisplayNumber(firstNumber);
            xvfb = Process.Start(new ProcessStartInfo(xvfbPath, $":{n} -screen 0 2560x1440x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.OutputDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var candidate = $":{n}";
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited)
            {
                if (DisplayProbe.TryFindDisplay(k => k == "DISPLAY" ? candidate : null, out _))
                {
                    // GLFW reads the process's native environment, not .NET's copy of it.
                    Environment.SetEnvironmentVariable("DISPLAY", candidate);
                    NativeEnvironment.Set("DISPLAY", candidate);
                    Display = candidate;
                    return;
                }
                Thread.Sleep(50);
            }
            Stop();
        }
        throw new InvalidOperationException("Xvfb did not start on any of five display numbers.");
    }

    private static int FreeDisplayNumber(int firstNumber)
    {
        for (var n = firstNumber + Random.Shared.Next(200); ; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return n;
            }
        }
    }

    private void Stop()
    {
        if (xvfb is null)
        {
            return;
        }

        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }

    public void Dispose() => Stop();
}

public static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv", SetLastError = true)]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    public static void Set(string name, string value)
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && SetEnv(name, value, 1) != 0)
        {
            // A window test that went on without its display variable would open no window at all.
            throw new InvalidOperationException($"setenv {name} failed: errno {Marshal.GetLastPInvokeError()}");
        }
    }
}

public static class TestPaths
{
    /// <summary>The repository's root (the folder of Quorel.sln above the test's output).</summary>
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorel.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Quorel.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Screenshots go to $QUOREL_ARTIFACTS, else TestResults/screenshots in the repository.</summary>
    public static string Artifacts()
    {
        var env = Environment.GetEnvironmentVariable("QUOREL_ARTIFACTS");
        var folder = string.IsNullOrEmpty(env) ? Path.Combine(Root, "TestResults", "screenshots") : Path.GetFullPath(env);
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
