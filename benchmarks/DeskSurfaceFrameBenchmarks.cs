using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;

namespace Quorel.Benchmarks;

/// <summary>
/// Window frame of the shipped game's first desk (1280 × 720) with the wood and paper surface shader,
/// against the same desk with its surfaces drawn plain (the shader's materials taken off). The two
/// alternate frame by frame in one process, so the load of a shared machine falls on both alike; the
/// medians of each are printed at the end. Target: the shader costs at most 25 % of the plain desk
/// frame on the software renderer.
/// <c>Xvfb :77 -screen 0 1280x800x24 &amp; DISPLAY=:77 dotnet run -c Release --project benchmarks -- --filter '*DeskSurfaceFrame*'</c>
/// </summary>
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15, invocationCount: 32)]
public class DeskSurfaceFrameBenchmarks
{
    private DesktopHost host = null!;
    private string prefsFolder = "";
    private readonly List<(Engine.Image Image, Material Surface)> surfaced = new();
    private readonly List<double> plainFrames = new(), shadedFrames = new();

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayProbe.TryFindDisplay(out var reason))
        {
            throw new InvalidOperationException("The frame benchmark needs a display: " + reason);
        }

        var content = Path.Combine(AppContext.BaseDirectory, "content");
        if (!File.Exists(Path.Combine(content, "scenes", "Start.json")))
        {
            throw new InvalidOperationException("No game content beside the benchmark at " + content);
        }

        host = DesktopHost.Open(new DesktopOptions { Width = 1280, Height = 720, ContentRoot = content, Unthrottled = true, Audio = false });
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(Game.OriginalStartupDisplay).Assembly);
        host.World.LoadScene(Game.GameStart.StartScene);
        var shell = host.World.FindFirst<Game.OriginalStartupDisplay>(true)!;
        prefsFolder = Directory.CreateTempSubdirectory("desk-frame-").FullName;
        shell.ProgressStore = new Prefs(prefsFolder);
        shell.splashDuration = 0;
        for (var i = 0; i < 4; i++)
        {
            host.RunFrame();
        }

        shell.InterfaceRoot!.FindRequired("Start menu/Menu composition/Start game").GetComponentInChildren<Button>(true)!.Press();
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(); // the desk is built; meshes and glyph atlases settle
        }

        foreach (var image in shell.InterfaceRoot.GetComponentsInChildren<Engine.Image>(true))
        {
            if (image.Material is { } m && (ReferenceEquals(m, shell.deskSurface) || ReferenceEquals(m, shell.paperSurface)))
            {
                surfaced.Add((image, m));
            }
        }

        if (surfaced.Count == 0)
        {
            throw new InvalidOperationException("The shipped desk has no wood or paper surface; is the shader missing?");
        }
    }

    private void UseSurfaces(bool on)
    {
        foreach (var (image, surface) in surfaced)
        {
            var wanted = on ? surface : null;
            if (!ReferenceEquals(image.Material, wanted))
            {
                image.Material = wanted;
            }
        }
    }

    private static double Milliseconds(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    [Benchmark(Description = "desk frame pair: one plain, one with the wood and paper shader")]
    public void PlainThenShaded()
    {
        UseSurfaces(false);
        var t0 = Stopwatch.GetTimestamp();
        host.RunFrame();
        var t1 = Stopwatch.GetTimestamp();
        UseSurfaces(true);
        host.RunFrame();
        var t2 = Stopwatch.GetTimestamp();
        plainFrames.Add(Milliseconds(t0, t1));
        shadedFrames.Add(Milliseconds(t1, t2));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (plainFrames.Count > 0)
        {
            plainFrames.Sort();
            shadedFrames.Sort();
            double plain = plainFrames[plainFrames.Count / 2], shaded = shadedFrames[shadedFrames.Count / 2];
            Console.WriteLine($"// desk frame medians over {plainFrames.Count} pairs: plain {plain:F2} ms, shaded {shaded:F2} ms, shaded/plain {shaded / plain:F3}");
        }
        host.Dispose();
        try { Directory.Delete(prefsFolder, true); } catch (IOException) { }
    }
}
