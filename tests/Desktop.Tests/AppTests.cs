/*
 * Starts the built game with `dotnet` as a child process and judges it from outside: by exit code,
 * printed lines, log file and its answer to input. Each test hands a Game its own environment and
 * a temporary data folder, then waits for a line or for the exit; disposing the Game ends a
 * process that a failed assertion left running. Tests that open a window share the fixture's
 * display and call Fresh before they use it. StartButtonInWindow runs the start scene inside the
 * test process instead, only to learn where the click must land.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Desktop.Tests;

/// <summary>The game as a child process: how it starts without a display, and a user's clicks and keys
/// delivered from outside by xdotool under the test display.</summary>
[Collection(WindowCollection.Name)]
public sealed class AppTests(WindowFixture fixture)
{
    private static string GameAssembly()
    {
        // The launcher the solution builds, in the same configuration as this test assembly (bin/<Configuration>/net10.0).
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        // With a base directory ending in bin/Debug/net10.0/ the parent's name is Debug, so this
        // looks for Quorel/bin/Debug/net10.0/Quorel.dll. The framework folder is written out here
        // and must follow the launcher's target framework.
        var path = Path.Combine(TestPaths.Root, "Quorel", "bin", configuration, "net10.0", "Quorel.dll");
        Assert.True(File.Exists(path), $"the game is not built at {path}: build Quorel.sln");
        // Nothing references the launcher, so building this project alone leaves it as it was: it must run the
        // game library these tests were built against.
        var library = typeof(Quorel.Game.GameStart).Assembly.Location;
        var launched = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileName(library));
        // The copies are compared byte for byte, so a stale launcher folder stops the test here
        // instead of letting it judge old code. The existence check comes first because
        // ReadAllBytes throws on a missing file.
        Assert.True(File.Exists(launched) && File.ReadAllBytes(launched).AsSpan().SequenceEqual(File.ReadAllBytes(library)),
            $"the game at {path} runs another build of {Path.GetFileName(library)}: build Quorel.sln");
        return path;
    }

    /// <summary>
    /// Owns one child process from start to Dispose. Standard output and standard error go into the
    /// same queue, so a test can look for a line without knowing which stream carried it; the order
    /// between the two streams is not guaranteed.
    /// </summary>
    private sealed class Game : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Filled by the process's reader callbacks on other threads while the test thread
        /// enumerates it, hence a concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<string> Lines = new();

        public Game(IDictionary<string, string?> environment, string? assembly = null)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(assembly ?? GameAssembly());
            foreach (var (k, v) in environment)
            {
                // The child inherits this process's variables, so a null value has to remove the
                // entry: DISPLAY = null hides the display even when the test runner has one.
                if (v is null)
                {
                    start.Environment.Remove(k);
                }
                else
                {
                    start.Environment[k] = v;
                }
            }
            process = Process.Start(start)!;
            // A null Data marks the end of the stream and is not a line. Both handlers are
            // attached before reading begins, so the first lines are not lost.
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { Lines.Enqueue(e.Data); } };
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) { Lines.Enqueue(e.Data); } };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
        }

        /// <summary>
        /// Serves as xdotool's window filter and as the target of the signal, so the game has to
        /// open its window in the `dotnet` process itself and not in a child of it.
        /// </summary>
        public int Id => process.Id;

        /// <summary>
        /// Scans the whole queue every 20 ms, so a line printed before the call counts too. Gives
        /// false when the time runs out or the process ends without the text.
        /// </summary>
        public bool WaitForLine(string text, TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < timeout)
            {
                if (Lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
                {
                    return true;
                }

                // Once the process has ended there is no point in using up the timeout. The second
                // look catches a line queued between the scan above and this check.
                if (process.HasExited)
                {
                    return Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
                }

                Thread.Sleep(20);
            }
            return false;
        }

        /// <summary>
        /// Tests read Lines as complete after this returns. That rests on the second wait: the
        /// timed one can return while the last lines are still on their way to the handlers.
        /// </summary>
        public int WaitForExit(TimeSpan timeout)
        {
            Assert.True(process.WaitForExit(timeout), "the game did not exit");
            process.WaitForExit(); // drains the output readers
            return process.ExitCode;
        }

        public string Output => string.Join("\n", Lines);

        public void Dispose()
        {
            // Disposing a Process only releases the handle and leaves the program running, so a
            // game still alive after a failed assertion is killed first, with its children.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.Dispose();
        }
    }

    /// <summary>
    /// Process.Kill would end the game at once on Unix, with no chance to close down. Calling libc
    /// directly lets a test send a signal the game can handle; the result is 0 when it was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        // Both streams are read while the program runs: one that filled an unread pipe would block
        // and never reach its exit. The error text is kept for the failure message.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(20000), $"{program} {string.Join(' ', args)} did not finish");
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result.Trim();
    }

    [Fact]
    public void without_a_display_the_game_exits_with_one_line_and_a_non_zero_code()
    {
        // Both display variables are removed below, so a desktop session of the runner cannot be
        // found. Assert.Single then covers both streams, blank lines aside, so a stack trace after
        // the message would fail the test.
        var data = Directory.CreateTempSubdirectory("quorel-nodisplay-").FullName;
        using var game = new Game(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["QUOREL_DATA_DIR"] = data });

        var code = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.NotEqual(0, code);
        var line = Assert.Single(game.Lines, l => l.Trim().Length > 0);
        Assert.Contains("no display", line);
        Directory.Delete(data, recursive: true);
    }

    // Lets the first connection to an X server through (the game's own probe) and refuses every later one,
    // as a busy server does between the probe and the window's start.
    private const string RefusingConnect = """
        #define _GNU_SOURCE
        #include <dlfcn.h>
        #include <errno.h>
        #include <string.h>
        #include <sys/socket.h>
        #include <sys/un.h>
        static int calls;
        int connect(int fd, const struct sockaddr* addr, socklen_t len) {
            static int (*real)(int, const struct sockaddr*, socklen_t);
            if (!real) real = dlsym(RTLD_NEXT, "connect");
            if (addr && addr->sa_family == AF_UNIX) {
                const struct sockaddr_un* un = (const struct sockaddr_un*)addr;
                const char* path = un->sun_path[0] ? un->sun_path : un->sun_path + 1;
                if (strstr(path, ".X11-unix") && ++calls > 1) { errno = ECONNREFUSED; return -1; }
            }
            return real(fd, addr, len);
        }
        """;

    [SkippableFact]
    public void a_display_that_refuses_the_window_after_the_probe_gets_the_no_display_line_and_exit_2_not_a_crash()
    {
        fixture.Fresh();
        var gcc = TestPaths.FindOnPath("gcc");
        Skip.If(gcc is null, "gcc is not installed (Debian package gcc): it builds the refusing connect()");
        var folder = Directory.CreateTempSubdirectory("quorel-refused-").FullName;
        var source = Path.Combine(folder, "refuse.c");
        File.WriteAllText(source, RefusingConnect);
        var library = Path.Combine(folder, "librefuse.so");
        Run(gcc!, "-shared", "-fPIC", "-o", library, source, "-ldl");
        // LD_PRELOAD puts the built connect() ahead of libc's. The first X connection raises the
        // counter to 1 and passes; the second makes it 2 and gets ECONNREFUSED. The using block
        // ends the game before the folder, which holds both the library and the game's data, is
        // deleted.
        using (var game = new Game(new Dictionary<string, string?> { ["DISPLAY"] = fixture.Display, ["QUOREL_DATA_DIR"] = folder, ["LD_PRELOAD"] = library }))
        {
            Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains(game.Lines, l => l == $"Quorel cannot open its window: cannot open display {fixture.Display}: it refused the connection.");
        }
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each row holds a file under content, the text to find, its replacement and the message
    /// expected after "its content is damaged: ". The first row inserts null as the first list
    /// entry, hence rooms[0] in its message; the second renames a key, so the file is still
    /// well-formed JSON and only the lookup fails.
    /// </summary>
    public static TheoryData<string, string, string, string> Damages => new()
    {
        { "vellixlevels/2studio.json", "\"rooms\": [", "\"rooms\": [null, ", "vellixlevels/2studio.json, field Quorel.LevelDefinition.data.rooms[0]: " +
            "an entry of a list of Quorel.Core.RoomRequirement may not be null (leave it out instead)" },
        // Found only once the start routine tries the desk: it used to leave a start button that did nothing.
        { "templates/VellixInterface.json", "\"template.room-choice\"", "\"template.room-choice-lost\"", "templates/VellixInterface.json: " +
            "Layout key \"template.room-choice\" not found under \"VellixInterface/桌面/Design workbench\"." },
    };

    [SkippableTheory]
    [MemberData(nameof(Damages))]
    public void a_damaged_installation_shows_one_line_naming_the_file_and_field_until_a_key_then_exits_3_with_no_stack_trace(
        string damaged, string find, string replace, string line)
    {
        fixture.Fresh();
        var install = Directory.CreateTempSubdirectory("quorel-damaged-").FullName;
        var data = Directory.CreateTempSubdirectory("quorel-damaged-data-").FullName;
        var built = Path.GetDirectoryName(GameAssembly())!;
        // The damage is done to a full copy, because the other tests run the built folder itself.
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(install, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var path = Path.Combine(install, "content", damaged);
        var text = File.ReadAllText(path);
        // Only the first match is replaced. A missing match has to fail here, or the game would
        // start undamaged and the test would wait for a message that never comes.
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{damaged} holds no {find}");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        using (var game = new Game(new Dictionary<string, string?> { ["DISPLAY"] = fixture.Display, ["QUOREL_DATA_DIR"] = data }, Path.Combine(install, "Quorel.dll")))
        {
            // The window shows the line until a key (or ten seconds) ends it.
            Assert.True(game.WaitForLine("Quorel cannot start: its content is damaged", TimeSpan.FromSeconds(60)), game.Output);
            // Without xdotool the test still runs: the window closes by itself after ten seconds,
            // well inside the 60 allowed below. With it, --sync waits for the window to appear,
            // and the first id is taken if several are printed.
            if (TestPaths.FindOnPath("xdotool") is { } xdotool)
            {
                var window = Run(xdotool, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
                Run(xdotool, "key", "--window", window, "space");
            }

            Assert.Equal(3, game.WaitForExit(TimeSpan.FromSeconds(60)));
            var error = Assert.Single(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
            Assert.Equal("[Error] Quorel cannot start: its content is damaged: " + line, error);
            // The game names its log file in the data folder: the line is there for the player to send.
            Assert.Contains(error["[Error] ".Length..], File.ReadAllText(Path.Combine(data, "quorel.log")));
            // .NET prints each stack frame as an indented line starting with "at ", so trimming
            // the start finds a trace even without its heading.
            Assert.DoesNotContain(game.Lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        }
        Directory.Delete(install, recursive: true);
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Where the start button lies in a window of the given size, in X's top-down pixels: the same start
    /// scene run headless to its main menu, so the answer follows the shell's own layout.
    /// </summary>
    private static (int x, int y) StartButtonInWindow(int width, int height)
    {
        TypeRegistry.Register(typeof(Quorel.VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(Quorel.Game.OriginalStartupDisplay).Assembly);
        // The size must be that of the real window, since both the layout and the flip of y below
        // depend on it.
        using var host = new EngineTestHost(width, height, TestPaths.Content, createCanvas: false);
        host.World.MakeCurrent();
        host.World.LoadScene(Quorel.Game.GameStart.StartScene);
        host.AdvanceSeconds(3);
        var screen = host.World.FindFirst<Quorel.VellixStartScreen>(true)!;
        var button = screen.Node.FindRequired("Start menu/Menu composition/Start game").GetComponentInChildren<Button>(true)!;
        var bounds = button.Rect.WorldBounds;
        // World y grows upwards and X counts from the top, so y is taken from the height: a centre
        // at 200 in a window 720 high gives 520.
        return ((int)MathF.Round(bounds.Center.X), height - (int)MathF.Round(bounds.Center.Y));
    }

    [SkippableFact]
    public void a_user_starts_the_game_from_the_menu_through_xdotool()
    {
        fixture.Fresh();
        var xdotool = TestPaths.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (Debian package xdotool)");
        var (x, y) = StartButtonInWindow(1280, 720);
        fixture.Fresh();
        var data = Directory.CreateTempSubdirectory("quorel-xdotool-").FullName;
        using var game = new Game(new Dictionary<string, string?> { ["DISPLAY"] = fixture.Display, ["QUOREL_DATA_DIR"] = data });
        Assert.True(game.WaitForLine("OriginalStartupDisplay stage=main-menu", TimeSpan.FromSeconds(60)), game.Output);
        // Matched as one piece of text, so adding a level or renaming the scene or its root means
        // changing this line as well.
        Assert.Contains(game.Lines, l => l.Contains("OriginalSceneStartupProbe scene=Start roots=Original startup behaviours=Quorel.Game.OriginalStartupDisplay levels=15 pipeline=Built-in"));
        // Without a sound card (as under CI) the game says so once and plays on in silence.
        Assert.True(game.Lines.Count(l => l.Contains("No sound device")) <= 1, game.Output);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));

        var window = Run(xdotool!, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
        // A press and release that fall between two frames of a very slow machine are missed, as they
        // would be for a user, so a missed click is tried again.
        var started = false;
        // Each try waits up to five seconds. WaitForLine searches the whole queue, so a late
        // answer to an earlier click still counts in the next round.
        for (var attempt = 0; attempt < 3 && !started; attempt++)
        {
            // One xdotool call does it all, with coordinates relative to the window. The pointer
            // rests for 0.2 s before the press, and the button stays down for 0.05 s, about three
            // frames at 60 per second, so that the game can see both states.
            Run(xdotool!, "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.2",
                "mousedown", "1", "sleep", "0.05", "mouseup", "1");
            started = game.WaitForLine("OriginalFirstLevelTouch stage=first-level level=1house", TimeSpan.FromSeconds(5));
        }
        Assert.True(started, game.Output);

        // Exit code 0 together with "Window closed" shows that the game handled the signal and
        // shut down in order; a process ended by SIGTERM itself would report a non-zero code.
        Assert.Equal(0, SendSignal(game.Id, 15)); // SIGTERM, as a session ending would send
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Contains(game.Lines, l => l.Contains("Window closed"));
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));
        Directory.Delete(data, recursive: true);
    }
}
