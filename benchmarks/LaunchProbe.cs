/*
 * Measures how long builds of the game take to reach their main menu and how much memory they hold
 * with the desk open, and sets that against a bare raylib window. Run reads the start button's
 * position from a window of its own, then in five rounds calls Launch for each build and BareRss
 * once, and prints medians. Launch times stages by the log lines the game writes to stderr and
 * clicks through xdotool, so a display is needed. BareRss starts this same assembly as a child
 * process, where BareWindow prints its figures to stdout in the line format BareRss parses. Memory
 * comes from /proc, which ties the probe to Linux.
 */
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

    /// <summary>
    /// Returns 2 if the Release build is missing, otherwise 0, even when some launches timed out.
    /// </summary>
    public static int Run()
    {
        var binary = Path.Combine(Repository.Root(), "Quorel", "bin", "Release", "net10.0", "Quorel");
        if (!File.Exists(binary))
        {
            Console.Error.WriteLine($"{binary} is missing: dotnet build Quorel -c Release");
            return 2;
        }

        // The game runs in another process, so its button can't be queried there. The position is
        // taken from the same menu at 1280 × 720 in this process, and that window is closed before
        // the first launch.
        System.Numerics.Vector2 button;
        using (var menu = VillaWindow.Open(new DesktopOptions { Width = 1280, Height = 720, Unthrottled = true }, openDesk: false))
        {
            button = menu.StartButton;
        }

        // Other builds or runtime settings of the game to weigh in the same run, launched in turn:
        // PROBE_BINARIES="r2r=/tmp/pub/Quorel;gen0=build?DOTNET_GCgen0size=0x400000&DOTNET_TieredPGO=0".
        var binaries = new List<(string Name, string Path)> { ("build", binary) };
        // Each entry needs a name and a value around its first '='. Names key the dictionaries
        // below, so they must be unique and must not be "build", which is already taken.
        foreach (var pair in (Environment.GetEnvironmentVariable("PROBE_BINARIES") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=', 2);
            // Cuts the five letters of "build" and keeps the rest: "gen0=build?A=1" becomes the
            // default binary's path followed by "?A=1", which Launch splits again. Other values
            // are used as paths unchanged.
            binaries.Add((parts[0], parts[1].StartsWith("build", StringComparison.Ordinal) ? binary + parts[1][5..] : parts[1]));
        }

        var launches = binaries.ToDictionary(b => b.Name, _ => new List<double>());
        var splashAt = binaries.ToDictionary(b => b.Name, _ => new List<double>());
        var resident = binaries.ToDictionary(b => b.Name, _ => new List<double>());
        var bare = new List<double>();
        // Builds and the bare window take turns within each round, so a slow spell on the machine
        // is spread over them instead of falling on one.
        for (var run = 0; run < 5; run++)
        {
            foreach (var (name, path) in binaries)
            {
                // A new folder per launch keeps whatever one game saves from reaching the next.
                var folder = Directory.CreateTempSubdirectory("villa-launch-").FullName;
                try
                {
                    VillaWindow.WriteSlot(folder);
                    double menuAt, splash, rss;
                    try
                    {
                        (menuAt, splash, rss) = Launch(path, folder, button);
                    }
                    catch (TimeoutException e)
                    {
                        // A launch lost on a busy shared machine; the others still count.
                        Console.WriteLine($"{name}: launch {run + 1} failed: {e.Message}");
                        // The finally block still deletes the folder. This build's lists simply
                        // end up shorter than five; exceptions other than a timeout end the whole
                        // probe.
                        continue;
                    }

                    // Only the menu time includes the splash wait, so only it is reduced: a menu
                    // line at 2.1 s counts as 0.6 s. The splash time is stored as measured.
                    launches[name].Add(menuAt - SplashSeconds);
                    splashAt[name].Add(splash);
                    resident[name].Add(rss);
                }
                finally
                {
                    Directory.Delete(folder, true);
                }
            }

            bare.Add(BareRss());
        }

        Console.WriteLine($"bare raylib window in .NET: resident median {DeskProbes.Median(bare):F0} MB (runs {string.Join(", ", bare.Select(b => b.ToString("F0", CultureInfo.InvariantCulture)))})");
        foreach (var (name, _) in binaries)
        {
            Console.WriteLine($"{name}: launch to main menu minus the {SplashSeconds} s splash: median {DeskProbes.Median(launches[name]) * 1000:F0} ms " +
                $"(runs {string.Join(", ", launches[name].Select(l => (l * 1000).ToString("F0", CultureInfo.InvariantCulture)))}); splash shown after {DeskProbes.Median(splashAt[name]) * 1000:F0} ms");
            Console.WriteLine($"{name}: resident memory, villa desk open: median {DeskProbes.Median(resident[name]):F0} MB " +
                $"(runs {string.Join(", ", resident[name].Select(r => r.ToString("F0", CultureInfo.InvariantCulture)))}); above the bare window {DeskProbes.Median(resident[name]) - DeskProbes.Median(bare):F0} MB");
        }

        // Where the last launch's memory above the bare window lies, by mapping.
        if (lastGameMappings is { } game && lastBareMappings is { } bareMaps)
        {
            Console.WriteLine($"{binaries[^1].Name}, last launch against the last bare window, resident by mapping (MB, game − bare):");
            // Values are in kilobytes and a mapping found on one side counts as 0 on the other.
            // Differences under 512 KB are dropped; 3072 against 1024 prints as 2.0 MB.
            foreach (var name in game.Keys.Union(bareMaps.Keys)
                         .Select(n => (Name: n, Delta: game.GetValueOrDefault(n) - bareMaps.GetValueOrDefault(n)))
                         .Where(d => Math.Abs(d.Delta) >= 512).OrderByDescending(d => d.Delta))
            {
                Console.WriteLine($"  {name.Delta / 1024.0,6:F1}  {name.Name} ({game.GetValueOrDefault(name.Name) / 1024.0:F1} against {bareMaps.GetValueOrDefault(name.Name) / 1024.0:F1})");
            }
        }

        return 0;
    }

    /// <summary>
    /// Starts one game, drives it to the desk and always kills it. Times are seconds from just
    /// before the process start; a stage that never shows up throws TimeoutException, which Run
    /// catches.
    /// </summary>
    private static (double MenuAt, double SplashAt, double ResidentMb) Launch(string binary, string folder, System.Numerics.Vector2 button)
    {
        // "path?A=1&B=2" gives the program path and two environment variables for this launch
        // only.
        var settings = binary.Split('?', 2);
        var start = new ProcessStartInfo(settings[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var pair in settings.Length > 1 ? settings[1].Split('&') : [])
        {
            var parts = pair.Split('=', 2);
            start.Environment[parts[0]] = parts[1];
        }

        // Set after the build's own settings, so those can't redirect the data folder. PROBE_ENV
        // is applied last and wins over both, for every build.
        start.Environment[Quorel.Game.GameHostSettings.DataFolder.OverrideVariable] = folder;
        // Runtime settings to weigh without rebuilding: PROBE_ENV="DOTNET_gcConcurrent=0;DOTNET_TieredPGO=0".
        foreach (var pair in (Environment.GetEnvironmentVariable("PROBE_ENV") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('=', 2);
            start.Environment[parts[0]] = parts.Length > 1 ? parts[1] : "";
        }

        var clock = Stopwatch.StartNew();
        using var game = Process.Start(start)!;
        // NaN means "not seen yet", so each stage keeps the time of its first log line. The splash
        // is not waited for and may stay NaN.
        double menuAt = double.NaN, splashAt = double.NaN, deskAt = double.NaN;
        var seen = new object();
        game.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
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
        // Stdout is read and thrown away, because a full pipe would block the game.
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            Wait(() => !double.IsNaN(menuAt), 30, "the main menu");
            Thread.Sleep(300);
            // With --sync, xdotool waits until a visible window has exactly this title; the last
            // id listed is used.
            var window = Xdotool("search --sync --onlyvisible --name ^Quorel$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
            // A click may come before the menu reacts, so it is repeated until the desk's log line
            // arrives. One attempt sleeps 560 ms, so 20 attempts last at least 11.2 s before the
            // final 10 s wait begins.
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
            // Three seconds, as long as BareWindow runs before it is measured. Both /proc reads
            // must happen before the kill below, since the entries vanish with the process.
            Thread.Sleep(3000);
            lastGameMappings = Mappings(game.Id);
            return (menuAt, splashAt, ResidentMb(game.Id));
        }
        finally
        {
            game.Kill();
            // The process must be gone before Run deletes its data folder and the next launch
            // searches for a window by title.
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
        // Stderr is drained in the background while stdout is read line by line; otherwise a full
        // stderr pipe could stall the child and this loop with it.
        bare.ErrorDataReceived += (_, _) => { };
        bare.BeginErrorReadLine();
        var line = bare.StandardOutput.ReadLine();
        var mappings = new Dictionary<string, long>();
        // The first line was the resident size in MB; each further one is kilobytes, a tab and the
        // mapping's name, until the child closes its output.
        while (bare.StandardOutput.ReadLine() is { } row)
        {
            var parts = row.Split('\t', 2);
            mappings[parts[1]] = long.Parse(parts[0], CultureInfo.InvariantCulture);
        }

        bare.WaitForExit();
        lastBareMappings = mappings;
        return double.Parse(line ?? "NaN", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A window as the game opens it (size, sample count, high DPI, resizable), cleared and swapped for 3 s.</summary>
    public static int BareWindow()
    {
        // The sample count the game's window takes on this renderer, so both framebuffers weigh the same.
        var msaa = !RendererProbe.IsSoftware(RendererProbe.BeforeWindow());
        // raylib reads these flags when the window is created, so they must come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | (msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow);
        // raylib logs to stdout, where its info lines would come ahead of the number that BareRss
        // expects first.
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

        // Measured while the window is still open, so its buffers count. The order and the
        // invariant number format must match what BareRss parses.
        Console.WriteLine(ResidentMb(Environment.ProcessId).ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (name, kb) in Mappings(Environment.ProcessId))
        {
            Console.WriteLine($"{kb}\t{name}");
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Overwritten by each launch that reaches the desk and by each bare run, so Run compares the
    /// latest of each.
    /// </summary>
    private static Dictionary<string, long>? lastGameMappings, lastBareMappings;

    /// <summary>Resident kilobytes by mapping (file name, [heap], [anonymous]) from /proc/pid/smaps.</summary>
    private static Dictionary<string, long> Mappings(int pid)
    {
        var byName = new Dictionary<string, long>();
        var current = "";
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A mapping's header starts with an address range such as "7f10-7f20" and has a sixth
            // field only if it is named. The colon test keeps out field lines like "VmFlags:",
            // which can also have five or more parts.
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                current = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anonymous]";
                current = current.Length == 0 ? parts[5] : current;
            }
            else if (parts.Length >= 2 && parts[0] == "Rss:")
            {
                // A library is mapped in several segments, so they are summed under its file name:
                // 800 and 40 kB give 840.
                byName[current] = byName.GetValueOrDefault(current) + long.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }

        return byName;
    }

    /// <summary>
    /// Reads the kernel's VmRSS in kilobytes: 204800 becomes 200 MB. Gives NaN if the line is
    /// absent.
    /// </summary>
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

    /// <summary>
    /// The condition is checked before the clock, so one already met returns at once. Polling every
    /// 5 ms doesn't blur the stage times, which the log handler takes itself.
    /// </summary>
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
        // Output is read to its end before waiting for the exit, so a full pipe can't deadlock the
        // two processes.
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return output;
    }
}
