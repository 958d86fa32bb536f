using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Desktop;
using Quorel.Game;
using Raylib_cs;

namespace Quorel.Benchmarks;

/// <summary>
/// Frame probes on the villa desk (run under a display, e.g. Xvfb):
/// <c>dotnet run -c Release --project benchmarks -- probe frame|idle|launch|phases|memory|coverage|look|bare-window</c>.
/// "frame": the desk frame with its checklist open, raw raylib drawing the same draw list (checked to be the
/// same picture), a bare frame and a real edit, interleaved in one run (goal: the desk frame under 8 ms; the
/// engine's work before the swap at most 1.25 × raw raylib's); PROBE_MSAA=on,off runs each sample count
/// in its own process, alternating.
/// "idle": process CPU while the menu and the desk sit idle for 5 s, as the game runs them and with the
/// old once-a-second redraw, against a bare window that only polls.
/// "look": a screenshot of the desk (PROBE_MSAA=on|off), to compare how the sheet's lines look.
/// "launch": the real binary, five launches: start to main menu minus the splash wait (goal 0.5 s) and
/// resident memory with the villa open against a bare raylib window in .NET (goal: at most 40 MB above it).
/// </summary>
internal static class DeskProbes
{
    public static int Run(string[] args)
    {
        var what = args.Length > 1 ? args[1] : "frame";
        switch (what)
        {
            case "frame":
                FrameRuns();
                return 0;
            case "idle":
                Idle();
                return 0;
            case "launch":
                return LaunchProbe.Run();
            case "phases":
                Phases();
                return 0;
            case "memory":
                Memory();
                return 0;
            case "coverage":
                CoverageProbe.Run();
                return 0;
            case "look":
                Look(args.Length > 2 ? args[2] : "desk.png");
                return 0;
            case "bare-window":
                return LaunchProbe.BareWindow();
            default:
                Console.Error.WriteLine("probe frame|idle|launch|phases|memory|coverage|look|bare-window");
                return 2;
        }
    }

    /// <summary>
    /// Runs <c>probe frame</c> once per PROBE_MSAA value, alternating, twice each: a window's sample count is
    /// fixed for the process (raylib keeps the flags of the first window), so each setting gets its own.
    /// </summary>
    private static void FrameRuns()
    {
        var settings = (Environment.GetEnvironmentVariable("PROBE_MSAA") ?? "auto").Split(',');
        if (settings.Length == 1)
        {
            Frames(settings[0]);
            return;
        }

        for (var run = 0; run < 2; run++)
        {
            foreach (var setting in settings)
            {
                var child = new ProcessStartInfo(Environment.ProcessPath!, "probe frame") { UseShellExecute = false };
                child.Environment["PROBE_MSAA"] = setting;
                // Xvfb resets when its last client leaves and refuses connections meanwhile: a child that
                // could not open the window is started again.
                for (var attempt = 0; attempt < 3; attempt++)
                {
                    Thread.Sleep(1000);
                    using var process = Process.Start(child)!;
                    process.WaitForExit();
                    if (process.ExitCode == 0)
                    {
                        break;
                    }

                    Console.WriteLine($"probe frame with PROBE_MSAA={setting} failed (exit code {process.ExitCode})");
                }
            }
        }
    }

    /// <summary>
    /// The villa desk with its paper checklist open, interleaved round by round with a bare frame, raw raylib
    /// drawing the same draw list, the old stacked sheet and a real edit (one click repainting a cell into
    /// the neighbouring room, so the checklist's area lines change, saved by the autosave). Before timing,
    /// the engine's and the raw replay's pictures are captured and compared pixel by pixel.
    /// </summary>
    private static void Frames(string msaa)
    {
        const int rounds = 240;
        using var desk = VillaWindow.Open(new DesktopOptions
        {
            Width = 1280, Height = 720, Unthrottled = true, RedrawEveryFrame = true,
            Multisampling = msaa == "on" ? Multisampling.Always : msaa == "off" ? Multisampling.Never : Multisampling.ByRenderer,
        }, checklist: true);
        var host = desk.Host;
        var input = new ScriptedInput();
        host.RawInput = input;
        for (var i = 0; i < 3; i++)
        {
            host.RunFrame();
        }

        using var raw = new RawRaylibDrawList(UiSystem.For(host.World).DrawList, host.DefaultFont.ResolvedFontPath!,
            host.Renderer.Fonts.Face(host.DefaultFont, bold: false)!.Metrics, host.Width, host.Height, host.Shaders);
        var clear = new Raylib_cs.Color(237, 235, 227, 255);
        ComparePictures(host, raw, clear);

        var edit = new WindowEdit(desk, input);
        var timer = new Stopwatch();
        var samples = new Dictionary<string, (List<double> Before, List<double> Whole)>
        {
            ["bare"] = (new(), new()), ["engine"] = (new(), new()), ["raw"] = (new(), new()), ["stacked"] = (new(), new()), ["edit"] = (new(), new()),
        };
        string[] order = ["bare", "engine", "raw", "stacked", "edit"];
        var world = new List<double>();
        var stack = new StackedSheet(host.World);
        long allocated = 0;
        var engineFrames = 0;
        var linesChanged = 0;
        for (var round = -30; round < rounds; round++)
        {
            for (var k = 0; k < order.Length; k++)
            {
                var which = order[(round + 30 + k) % order.Length];
                if (which == "edit")
                {
                    edit.Prepare();
                }

                timer.Restart();
                double before;
                if (which is "engine" or "stacked" or "edit")
                {
                    stack.Set(which == "stacked");
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    host.RunFrame();
                    before = host.LastFrameCpuTime.TotalMilliseconds;
                    if (which == "engine" && round >= 0)
                    {
                        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                        engineFrames++;
                        world.Add(host.LastWorldTime.TotalMilliseconds);
                    }
                }
                else
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(clear);
                    if (which == "raw")
                    {
                        raw.Draw();
                    }

                    Rlgl.DrawRenderBatchActive();
                    before = timer.Elapsed.TotalMilliseconds;
                    Raylib.EndDrawing();
                }

                var whole = timer.Elapsed.TotalMilliseconds;
                if (which == "edit")
                {
                    linesChanged += edit.Finish() ? 1 : 0;
                }

                if (round >= 0)
                {
                    samples[which].Before.Add(before);
                    samples[which].Whole.Add(whole);
                }
            }
        }

        var list = UiSystem.For(host.World).DrawList;
        Console.WriteLine($"villa desk frame with the checklist open, 1280x720, {(host.Multisampled ? "4x MSAA" : "no MSAA")} ({host.GlRenderer}): " +
            $"{list.IndexCount / 3} triangles, {list.Glyphs.Length} glyphs, {list.CommandCount} commands; medians of {rounds} interleaved rounds");
        foreach (var (name, (b, w)) in samples)
        {
            Console.WriteLine($"  {name,-7} whole {Median(w),7:F2} ms   before swap {Median(b),6:F2} ms");
        }

        Console.WriteLine($"  edits: {samples["edit"].Whole.Count + 30} clicks, checklist text changed on {linesChanged}; " +
            $"engine frames allocate {allocated / Math.Max(1, engineFrames)} bytes each (over {engineFrames})");
        Console.WriteLine($"  engine before swap: world frame {Median(world):F2} ms, backend {Median(samples["engine"].Before) - Median(world):F2} ms " +
            $"(backend/raw {(Median(samples["engine"].Before) - Median(world)) / Median(samples["raw"].Before):F2}x)");
        Console.WriteLine($"  engine/raw before swap {Median(samples["engine"].Before) / Median(samples["raw"].Before):F2}x, " +
            $"whole {Median(samples["engine"].Whole) / Median(samples["raw"].Whole):F2}x; engine/bare whole " +
            $"{Median(samples["engine"].Whole) / Median(samples["bare"].Whole):F2}x; engine/stacked sheet whole " +
            $"{Median(samples["engine"].Whole) / Median(samples["stacked"].Whole):F2}x; edit/engine whole " +
            $"{Median(samples["edit"].Whole) / Median(samples["engine"].Whole):F2}x");
    }

    /// <summary>
    /// The engine's frame and the raw replay's, each read back before its swap, compared pixel by pixel:
    /// the replay is a yardstick only if it draws the same picture (PROBE_SHOTS=folder keeps both).
    /// </summary>
    private static unsafe void ComparePictures(DesktopHost host, RawRaylibDrawList raw, Raylib_cs.Color clear)
    {
        var engine = host.CaptureFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
        raw.Draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var replay = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        if (Environment.GetEnvironmentVariable("PROBE_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            Raylib.ExportImage(image, Path.Combine(folder, "raw.png"));
            host.CaptureFrame(Path.Combine(folder, "engine.png"));
        }

        Raylib.UnloadImage(image);
        int differing = 0, far = 0;
        for (var i = 0; i < replay.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(replay[i] - engine.Rgba[i]), Math.Max(Math.Abs(replay[i + 1] - engine.Rgba[i + 1]), Math.Abs(replay[i + 2] - engine.Rgba[i + 2])));
            differing += d > 8 ? 1 : 0;
            far += d > 64 ? 1 : 0;
        }

        var pixels = replay.Length / 4;
        Console.WriteLine($"pictures: raw replay against the engine's frame: {differing} of {pixels} pixels differ by more than 8 levels " +
            $"({100.0 * differing / pixels:F3} %), {far} by more than 64 ({100.0 * far / pixels:F3} %)");
        // Glyph edges differ by their atlases' sampling; anything more is another picture, not a yardstick.
        if (far > pixels / 100)
        {
            throw new InvalidOperationException("the raw replay does not draw the engine's picture (PROBE_SHOTS=folder keeps both)");
        }
    }

    /// <summary>
    /// A real edit in the window: a click on one cell at the border of two rooms, repainting it into the
    /// other room and on the next click back, so every edit changes the plan and the checklist's lines.
    /// </summary>
    private sealed class WindowEdit
    {
        private readonly VillaWindow desk;
        private readonly ScriptedInput input;
        private readonly int cell, roomA, roomB;
        private readonly OriginalLiveRequirements checklist;
        private bool toB = true;
        private string lastText;

        public WindowEdit(VillaWindow desk, ScriptedInput input)
        {
            this.desk = desk;
            this.input = input;
            var grid = desk.Shell.firstGrid!;
            var level = grid.Level;
            (cell, roomA, roomB) = Enumerable.Range(0, grid.Cells.Length - 1)
                .Where(i => i % level.width < level.width - 1 && grid.Cells[i] >= 0 && grid.Cells[i + 1] >= 0 && grid.Cells[i] != grid.Cells[i + 1]
                            && level.IsCellEditable(i, grid.Cells[i]) && level.IsCellEditable(i, grid.Cells[i + 1]))
                .Select(i => (i, grid.Cells[i], grid.Cells[i + 1])).First();
            checklist = desk.Host.World.FindFirst<OriginalLiveRequirements>(true)!;
            lastText = Text();
            var board = Board;
            var w = level.width;
            var point = board.TutorialWorldPoint(cell % w + 0.5f, cell / w + 0.5f);
            input.MousePosition = new System.Numerics.Vector2(point.X / desk.Host.PixelScale, (desk.Host.Height - point.Y) / desk.Host.PixelScale);
        }

        private OriginalFirstLevelTouch Board => desk.Shell.activeWorkbench!.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;

        private string Text() => string.Join("\n", checklist.Node.GetComponentsInChildren<Label>(true).Select(l => l.Text));

        /// <summary>Picks the room and presses on the cell: the next frame paints it.</summary>
        public void Prepare()
        {
            Board.SelectRoom(toB ? roomB : roomA);
            toB = !toB;
            input.PressButton(MouseButton.Left);
        }

        /// <summary>Releases (an untimed frame) and answers whether the checklist's text changed.</summary>
        public bool Finish()
        {
            input.EndFrame();
            input.ReleaseButton(MouseButton.Left);
            desk.Host.RunFrame();
            input.EndFrame();
            var text = Text();
            var changed = text != lastText;
            lastText = text;
            if (desk.Shell.firstGrid!.Cells[cell] != (toB ? roomA : roomB))
            {
                throw new InvalidOperationException("the click did not repaint the cell");
            }

            return changed;
        }
    }

    /// <summary>The villa desk's picture (PROBE_MSAA=on|off, by renderer otherwise), to compare how the sheet's lines look.</summary>
    private static void Look(string path)
    {
        var msaa = Environment.GetEnvironmentVariable("PROBE_MSAA");
        using var desk = VillaWindow.Open(new DesktopOptions
        {
            Width = 1280, Height = 720, Unthrottled = true,
            Multisampling = msaa == "on" ? Multisampling.Always : msaa == "off" ? Multisampling.Never : Multisampling.ByRenderer,
        });
        desk.Host.RunFrame();
        desk.Host.CaptureFrame(Path.GetFullPath(path));
        Console.WriteLine($"{path}: renderer {desk.Host.GlRenderer}, multisampled {desk.Host.Multisampled}");
    }

    /// <summary>
    /// The sheet as it was drawn before: the paper's own image under the drawing paper surface, and a
    /// paper-sized shadow under both, to weigh that overdraw against the desk as it is in the same run.
    /// </summary>
    private sealed class StackedSheet(World world)
    {
        private readonly Engine.Image paper = Find(world, "Vellix paper");
        private readonly Engine.Image shadow = Find(world, "Paper shadow");
        private readonly Engine.Image below = Find(world, "Paper shadow below");

        /// <summary>
        /// Works in both directions, so calls can alternate freely. Stacked, the paper is opaque
        /// and the shadow's left anchor goes to 0, spreading it under the sheet; otherwise the
        /// paper is clear, the shadow shrinks to a strip 6 wide at the right edge, and the separate
        /// lower shadow is shown.
        /// </summary>
        public void Set(bool stacked)
        {
            paper.Color = paper.Color.WithAlpha(stacked ? 1f : 0f);
            below.Enabled = !stacked;
            shadow.Node.Rect.SetAnchorsAndOffsets(new(stacked ? 0f : 1f, 0.2f), new(1f, 1f),
                stacked ? new(6, -8) : System.Numerics.Vector2.Zero, new(6, -8));
        }

        /// <summary>
        /// The &amp;&amp; binds tighter than ||, so the two shadows must sit directly under "Design
        /// workbench" while the paper is accepted under any parent. Single throws when there is no
        /// match or more than one, so a renamed or doubled node stops the probe.
        /// </summary>
        private static Engine.Image Find(World world, string name) =>
            world.FindAll<Engine.Image>(false).Single(i => i.Node.name == name && i.Node.Parent?.name == "Design workbench"
                || i.Node.name == name && name == "Vellix paper");
    }

    /// <summary>
    /// Process CPU while the window sits idle for 5 s, as the game runs it (paced to the display, drawing on
    /// change only): on the menu, at the desk and at the desk with its checklist open; then the desk drawing
    /// every frame, and a bare raylib window that only polls its events, for scale.
    /// </summary>
    private static void Idle()
    {
        // "before": the picture drawn again once a second, as the window's timer used to.
        (string Name, bool Desk, bool Checklist, bool EveryFrame, bool Timer)[] cases =
        [
            ("menu", false, false, false, false), ("menu before", false, false, false, true),
            ("desk", true, false, false, false), ("desk before", true, false, false, true),
            ("desk with checklist", true, true, false, false), ("desk with checklist before", true, true, false, true),
            ("desk drawing every frame", true, false, true, false),
        ];
        foreach (var (name, openDesk, checklist, everyFrame, timer) in cases)
        {
            using var desk = VillaWindow.Open(new DesktopOptions { Width = 1280, Height = 720, RedrawEveryFrame = everyFrame }, openDesk, checklist);
            var host = desk.Host;
            int run = 0, drawn = 0;
            var since = Stopwatch.StartNew();
            void Frame()
            {
                if (timer && since.Elapsed.TotalSeconds >= 1)
                {
                    host.RequestRedraw();
                    since.Restart();
                }

                host.RunFrame();
            }

            var (cores, seconds) = IdleCpu(Frame, () => (run, drawn) = (host.FramesRun, host.FramesDrawn));
            Console.WriteLine($"idle {name}: {cores:F3} cores over {seconds:F1} s, {host.FramesRun - run} frames run, {host.FramesDrawn - drawn} drawn");
        }

        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.SetTargetFPS(60);
        var (bare, bareSeconds) = IdleCpu(() =>
        {
            Raylib.PollInputEvents();
            Thread.Sleep(16);
        }, () => { });
        Raylib.CloseWindow();
        Console.WriteLine($"idle bare raylib window polling its events: {bare:F3} cores over {bareSeconds:F1} s");
    }

    // Runs frames for a second to settle, then for five seconds measured: process CPU per wall second.
    private static (double Cores, double Seconds) IdleCpu(Action frame, Action measuring)
    {
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 1)
        {
            frame();
        }

        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        measuring();
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < 5)
        {
            frame();
        }

        process.Refresh();
        return ((process.TotalProcessorTime - cpu).TotalSeconds / wall.Elapsed.TotalSeconds, wall.Elapsed.TotalSeconds);
    }

    /// <summary>Where launch time goes, in the order the game starts: the window, the scene, each frame to the menu.</summary>
    private static void Phases()
    {
        var process = Stopwatch.StartNew();
        var startedAt = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        var clock = Stopwatch.StartNew();
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(Quorel.Game.OriginalStartupDisplay).Assembly);
        var store = new ResourceStore(Path.Combine(Repository.Root(), "content"));
        // As the game does: the scene's assets are read while the window opens (PROBE_PRELOAD=0: not).
        var preload = Environment.GetEnvironmentVariable("PROBE_PRELOAD") == "0"
            ? Task.CompletedTask
            : Task.Run(() => store.Preload(Quorel.Game.GameStart.StartScene));
        var host = DesktopHost.Open(new DesktopOptions { Width = 1280, Height = 720, ContentRoot = store.Root, Audio = false });
        var open = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        preload.Wait();
        host.World.Resources = store;
        host.World.LoadScene(Quorel.Game.GameStart.StartScene);
        var shell = host.World.FindFirst<Quorel.Game.OriginalStartupDisplay>(true)!;
        shell.ProgressStore = new Prefs(Directory.CreateTempSubdirectory("phases-").FullName);
        shell.splashDuration = 0;
        var scene = clock.Elapsed.TotalMilliseconds;
        var frames = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            clock.Restart();
            host.RunFrame();
            frames.Add($"{clock.Elapsed.TotalMilliseconds:F0}");
        }

        Console.WriteLine($"before Main {startedAt.TotalMilliseconds:F0} ms; DesktopHost.Open {open:F0} ms; scene load {scene:F0} ms; " +
            $"first frames {string.Join(", ", frames)} ms (splash skipped)");
        host.Dispose();
    }

    /// <summary>Where the villa desk's memory lies: managed heap before and after a full collection, the whole process.</summary>
    private static void Memory()
    {
        using var desk = VillaWindow.Open(new DesktopOptions { Width = 1280, Height = 720, Unthrottled = true });
        for (var i = 0; i < 60; i++)
        {
            desk.Host.RunFrame();
        }

        var info = GC.GetGCMemoryInfo();
        Console.WriteLine($"villa desk: resident {Rss():F0} MB; managed heap {info.HeapSizeBytes / 1048576.0:F1} MB " +
            $"(committed {info.TotalCommittedBytes / 1048576.0:F1} MB); glyph atlas pages {desk.Host.Renderer.AtlasPages}");
        var (atlases, images, imageBytes) = desk.Host.Renderer.TextureMemory;
        Console.WriteLine($"  textures: glyph atlases {atlases / 1048576.0:F1} MB, {images} images {imageBytes / 1048576.0:F1} MB");
        foreach (var set in desk.Host.Renderer.Fonts.Faces.SelectMany(f => f.Sets).OrderByDescending(s => s.PageBytes))
        {
            Console.WriteLine($"    em {set.EmBucket}: {set.GlyphCount} glyphs on {set.PageCount} pages, {set.PageBytes / 1048576.0:F2} MB");
        }
        GC.Collect(2, GCCollectionMode.Aggressive, true, true);
        GC.WaitForPendingFinalizers();
        info = GC.GetGCMemoryInfo();
        Console.WriteLine($"  after a full collection: resident {Rss():F0} MB; managed heap {info.HeapSizeBytes / 1048576.0:F1} MB " +
            $"(committed {info.TotalCommittedBytes / 1048576.0:F1} MB, live {GC.GetTotalMemory(false) / 1048576.0:F1} MB)");
        // Resident memory by mapping: anonymous memory (heaps, JIT code, driver buffers) against mapped files.
        var byName = new Dictionary<string, long>();
        var current = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                current = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anonymous]";
            }
            else if (parts.Length >= 2 && parts[0] == "Rss:")
            {
                byName[current] = byName.GetValueOrDefault(current) + long.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }

        foreach (var (name, kb) in byName.OrderByDescending(p => p.Value).Take(12))
        {
            Console.WriteLine($"    {kb / 1024.0,7:F1} MB  {name}");
        }
    }

    /// <summary>
    /// Picks the number from a line like "VmRSS: 204800 kB" and turns it into 200 MB. A missing
    /// line makes First throw.
    /// </summary>
    private static double Rss() =>
        double.Parse(File.ReadLines("/proc/self/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;

    /// <summary>
    /// Sorts a copy, leaving the caller's list in order. For an even count it takes the upper of
    /// the two middle values, so 1, 2, 3, 4 gives 3; an empty list gives NaN.
    /// </summary>
    internal static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Rounds to whole milliseconds, the same in every culture: 0.4567 gives "457 ms".
    /// </summary>
    internal static string Ms(double seconds) => (seconds * 1000).ToString("F0", CultureInfo.InvariantCulture) + " ms";
}
