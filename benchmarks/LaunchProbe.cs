using System.Diagnostics;
using System.Globalization;
using Engine.Desktop;
using Raylib_cs;

namespace Quorel.Benchmarks;

/// <summary>
/// The real binary (Quorel/bin/Release/net10.0/Quorel, build it first) launched five times on the villa
/// slot: wall time from the process start to the main menu's log line minus the splash wait, then a click
/// on the start button (xdotool) and the resident memory three seconds after the desk opened, against
/// this program's own bare raylib window (a .NET process that only opens a window, clears and swaps).
/// </summary>
internal static class LaunchProbe
{
    private const double SplashSeconds = 1.5; // the start scene's splashDuration

    public static int Run()
    {
        var binary = Path.Combine(Repository.Root(), "Quorel", "bin", "Release", "net10.0", "Quorel");
        if (!File.Exists(binary))
        {
            Console.Error.WriteLine($"{binary} is missing: dotnet build Quorel -c Release");
            return 2;
        }

        System.Numerics.Vector2 button;
        using (var menu = VillaWindow.Open(new DesktopOptions { Width = 1280, Height = 720, Unthrottled = true }, openDesk: false))
        {
            button = menu.StartButton;
        }

        var launches = new List<double>();
        var splashAt = new List<double>();
        var resident = new List<double>();
        var bare = new List<double>();
        for (var run = 0; run < 5; run++)
        {
            var folder = Directory.CreateTempSubdirectory("villa-launch-").FullName;
            try
            {
                VillaWindow.WriteSlot(folder);
                var (menuAt, splash, rss) = Launch(binary, folder, button);
                launches.Add(menuAt - SplashSeconds);
                splashAt.Add(splash);
                resident.Add(rss);
            }
            finally
            {
                Directory.Delete(folder, true);
            }

            bare.Add(BareRss());
        }

        Console.WriteLine($"launch to main menu minus the {SplashSeconds} s splash: median {DeskProbes.Median(launches) * 1000:F0} ms " +
            $"(runs {string.Join(", ", launches.Select(l => (l * 1000).ToString("F0", CultureInfo.InvariantCulture)))}); splash shown after {DeskProbes.Median(splashAt) * 1000:F0} ms");
        Console.WriteLine($"resident memory, villa desk open: median {DeskProbes.Median(resident):F0} MB; bare raylib window in .NET " +
            $"{DeskProbes.Median(bare):F0} MB; above it {DeskProbes.Median(resident) - DeskProbes.Median(bare):F0} MB");
        return 0;
    }

    private static (double MenuAt, double SplashAt, double ResidentMb) Launch(string binary, string folder, System.Numerics.Vector2 button)
    {
        var start = new ProcessStartInfo(binary) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment[Quorel.Game.GameHostSettings.DataFolder.OverrideVariable] = folder;
        // Runtime settings to weigh without rebuilding: PROBE_ENV="DOTNET_gcConcurrent=0;DOTNET_TieredPGO=0".
        foreach (var pair in (Environment.GetEnvironmentVariable("PROBE_ENV") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=', 2);
            start.Environment[parts[0]] = parts.Length > 1 ? parts[1] : "";
        }

        var clock = Stopwatch.StartNew();
        using var game = Process.Start(start)!;
        double menuAt = double.NaN, splashAt = double.NaN, deskAt = double.NaN;
        var seen = new object();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (seen)
            {
                if (e.Data.Contains("stage=studio-splash") && double.IsNaN(splashAt))
                {
                    splashAt = clock.Elapsed.TotalSeconds;
                }

                if (e.Data.Contains("stage=main-menu") && double.IsNaN(menuAt))
                {
                    menuAt = clock.Elapsed.TotalSeconds;
                }

                if (e.Data.Contains("stage=first-level") && double.IsNaN(deskAt))
                {
                    deskAt = clock.Elapsed.TotalSeconds;
                }
            }
        };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            Wait(() => !double.IsNaN(menuAt), 30, "the main menu");
            Thread.Sleep(300);
            var window = Xdotool("search --sync --onlyvisible --name ^Quorel$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
            for (var attempt = 0; attempt < 20 && double.IsNaN(deskAt); attempt++)
            {
                Xdotool($"mousemove --window {window} {button.X:F0} {button.Y:F0}");
                Thread.Sleep(100);
                Xdotool($"mousedown 1");
                Thread.Sleep(60);
                Xdotool($"mouseup 1");
                Thread.Sleep(400);
            }

            Wait(() => !double.IsNaN(deskAt), 10, $"the desk (clicked {button} in window {window})");
            Thread.Sleep(3000);
            return (menuAt, splashAt, ResidentMb(game.Id));
        }
        finally
        {
            game.Kill();
            game.WaitForExit();
        }
    }

    private static double BareRss()
    {
        var start = new ProcessStartInfo("dotnet", [typeof(LaunchProbe).Assembly.Location, "probe", "bare-window"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true,
        };
        using var bare = Process.Start(start)!;
        bare.ErrorDataReceived += (_, _) => { };
        bare.BeginErrorReadLine();
        var line = bare.StandardOutput.ReadLine();
        bare.WaitForExit();
        return double.Parse(line ?? "NaN", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A window as the game opens it (size, MSAA, high DPI, resizable), cleared and swapped for 3 s.</summary>
    public static int BareWindow()
    {
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.SetTargetFPS(60);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 3)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
            Raylib.EndDrawing();
        }

        Console.WriteLine(ResidentMb(Environment.ProcessId).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }

    private static double ResidentMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    private static void Wait(Func<bool> done, double seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException("the game never reached " + what);
            }

            Thread.Sleep(5);
        }
    }

    private static string Xdotool(string arguments)
    {
        using var tool = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true })!;
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return output;
    }
}
