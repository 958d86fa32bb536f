using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>The game as a child process: how it starts without a display, and a user's clicks and keys
/// delivered from outside by xdotool under the test display.</summary>
[Collection(WindowCollection.Name)]
public sealed class AppTests(WindowFixture fixture)
{
    private static string GameAssembly()
    {
        // The same configuration as this test assembly (bin/<Configuration>/net10.0).
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var path = Path.Combine(TestPaths.Root, "app", "bin", configuration, "net10.0", "Quorel.dll");
        Assert.True(File.Exists(path), $"the game is not built at {path}");
        return path;
    }

    private sealed class Game : IDisposable
    {
        private readonly Process process;
        public readonly ConcurrentQueue<string> Lines = new();

        public Game(IDictionary<string, string?> environment)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(GameAssembly());
            foreach (var (k, v) in environment)
            {
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
            process = Process.Start(start)!;
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Lines.Enqueue(e.Data); };
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) Lines.Enqueue(e.Data); };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
        }

        public int Id => process.Id;

        public bool WaitForLine(string text, TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < timeout)
            {
                if (Lines.Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
                if (process.HasExited) return Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
                Thread.Sleep(20);
            }
            return false;
        }

        public int WaitForExit(TimeSpan timeout)
        {
            Assert.True(process.WaitForExit(timeout), "the game did not exit");
            process.WaitForExit(); // drains the output readers
            return process.ExitCode;
        }

        public string Output => string.Join("\n", Lines);

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(20000), $"{program} {string.Join(' ', args)} did not finish");
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result.Trim();
    }

    [Fact]
    public void Without_a_display_the_game_exits_with_one_line_and_a_non_zero_code()
    {
        var data = Directory.CreateTempSubdirectory("quorel-nodisplay-").FullName;
        using var game = new Game(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["QUOREL_DATA_DIR"] = data });

        int code = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.NotEqual(0, code);
        var line = Assert.Single(game.Lines, l => l.Trim().Length > 0);
        Assert.Contains("no display", line);
        Directory.Delete(data, recursive: true);
    }

    [SkippableFact]
    public void A_user_clicks_the_demo_button_and_presses_a_key_through_xdotool()
    {
        fixture.Fresh();
        var xdotool = TestPaths.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (Debian package xdotool)");
        var data = Directory.CreateTempSubdirectory("quorel-xdotool-").FullName;
        using var game = new Game(new Dictionary<string, string?> { ["DISPLAY"] = fixture.Display, ["QUOREL_DATA_DIR"] = data });
        Assert.True(game.WaitForLine("Demo scene ready", TimeSpan.FromSeconds(30)), game.Output);
        // Without a sound card (as under CI) the game says so once and plays on in silence.
        Assert.True(game.Lines.Count(l => l.Contains("No sound device")) <= 1, game.Output);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));

        string window = Run(xdotool!, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0];
        // The button's centre: anchors 0.66…0.96 across and 0.10…0.26 up a 1280 × 720 window. A press
        // and release that fall between two frames of a very slow machine are missed, as they would be
        // for a user, so a missed click is tried again (a second click that lands would count 2).
        bool clicked = false, pressed = false;
        for (int attempt = 0; attempt < 3 && !clicked; attempt++)
        {
            Run(xdotool!, "mousemove", "--window", window, "1037", "590", "sleep", "0.2",
                "mousedown", "1", "sleep", "0.05", "mouseup", "1");
            clicked = game.WaitForLine("Demo button clicked count=1", TimeSpan.FromSeconds(3));
        }
        Assert.True(clicked, game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("count=2"));

        for (int attempt = 0; attempt < 3 && !pressed; attempt++)
        {
            Run(xdotool!, "windowfocus", "--sync", window, "keydown", "space", "sleep", "0.05", "keyup", "space");
            pressed = game.WaitForLine("Demo key pressed key=Space", TimeSpan.FromSeconds(3));
        }
        Assert.True(pressed, game.Output);

        Assert.Equal(0, SendSignal(game.Id, 15)); // SIGTERM, as a session ending would send
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Contains(game.Lines, l => l.Contains("Window closed"));
        // The click count was only held in memory; closing flushed it to the preferences file.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Contains("Quorel.Demo.Clicks", prefs.RootElement.GetRawText());
        Directory.Delete(data, recursive: true);
    }
}
