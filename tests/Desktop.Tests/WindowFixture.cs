using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// One window for every window test: raylib keeps process-wide state, so the tests share one
/// <see cref="DesktopHost"/> and run one after another. Without a display the fixture starts its own
/// Xvfb on a free display number and stops it afterwards; with neither, the tests are skipped.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private Process? xvfb;

    public WindowFixture()
    {
        DataFolder = Directory.CreateTempSubdirectory("quorel-window-tests-").FullName;
        Environment.SetEnvironmentVariable(Engine.DataFolder.OverrideVariable, DataFolder);
        Artifacts = TestPaths.Artifacts();
        try
        {
            Display = FindOrStartDisplay();
            if (Display is null) return;
            Host = DesktopHost.Open(new DesktopOptions
            {
                Title = "Quorel window tests",
                Width = DefaultWidth,
                Height = DefaultHeight,
                ContentRoot = TestPaths.Content,
                Unthrottled = true,
            });
            Driver = new WindowDriver(Host, Artifacts);
        }
        catch (Exception e)
        {
            SkipReason = null;
            StartFailure = e;
        }
    }

    public const int DefaultWidth = 960;
    public const int DefaultHeight = 600;

    public string DataFolder { get; }
    public string Artifacts { get; }
    /// <summary>The X display the tests use (":N").</summary>
    public string? Display { get; private set; }
    public DesktopHost? Host { get; }
    public WindowDriver? Driver { get; }
    public string? SkipReason { get; private set; }
    public Exception? StartFailure { get; }

    /// <summary>The driver over a fresh scene at the default window size; skips when no display can exist.</summary>
    public WindowDriver Fresh()
    {
        Skip.If(SkipReason is not null, SkipReason);
        if (StartFailure is not null) throw new InvalidOperationException("The test window could not be opened.", StartFailure);
        var driver = Driver!;
        driver.Host.World.MakeCurrent();
        driver.Host.World.NewScene("Test");
        driver.Input.MousePosition = new System.Numerics.Vector2(-100, -100);
        if (driver.Host.Width != DefaultWidth || driver.Host.Height != DefaultHeight) driver.Resize(DefaultWidth, DefaultHeight);
        driver.Step();
        return driver;
    }

    private string? FindOrStartDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && DisplayProbe.TryFindDisplay(out _)) return existing;
        var xvfbPath = TestPaths.FindOnPath("Xvfb");
        if (xvfbPath is null)
        {
            SkipReason = "no display (DISPLAY is not set) and no Xvfb to start one (install the xvfb package)";
            return null;
        }
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int n = FreeDisplayNumber();
            var start = new ProcessStartInfo(xvfbPath, $":{n} -screen 0 1280x800x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            xvfb = Process.Start(start)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var display = $":{n}";
            var probe = new Dictionary<string, string?> { ["DISPLAY"] = display };
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited)
            {
                if (DisplayProbe.TryFindDisplay(k => probe.GetValueOrDefault(k), out _))
                {
                    // GLFW reads the process's native environment, not .NET's copy of it.
                    Environment.SetEnvironmentVariable("DISPLAY", display);
                    NativeEnvironment.Set("DISPLAY", display);
                    return display;
                }
                Thread.Sleep(50);
            }
            StopXvfb();
        }
        throw new InvalidOperationException("Xvfb did not start on any of five display numbers.");
    }

    private static int FreeDisplayNumber()
    {
        for (int n = 90 + Random.Shared.Next(200); ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
    }

    private void StopXvfb()
    {
        if (xvfb is null) return;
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

    public void Dispose()
    {
        Host?.Dispose();
        StopXvfb();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}

internal static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) SetEnv(name, value, 1);
    }
}

internal static class TestPaths
{
    /// <summary>The repository's root (the folder of Quorel.sln above the test's output).</summary>
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorel.sln"))) return dir.FullName;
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
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
