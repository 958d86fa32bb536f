using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Quorel.Benchmarks;

/// <summary>
/// Frame time of the window backend: a scene of 2,000 quads and 200 Chinese labels, against a bare
/// raylib frame that only clears and swaps, in the same run and window. Needs a display; under Xvfb:
/// <c>Xvfb :77 -screen 0 1280x800x24 &amp; DISPLAY=:77 dotnet run -c Release --project benchmarks -- --filter '*DesktopFrame*'</c>
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15, invocationCount: 64)]
public class DesktopFrameBenchmarks
{
    private DesktopHost host = null!;
    private readonly List<double> beforeSwap = new();

    [GlobalSetup]
    public void Setup()
    {
        if (!DisplayProbe.TryFindDisplay(out var reason))
        {
            throw new InvalidOperationException("The frame benchmark needs a display: " + reason);
        }

        var content = Path.Combine(RepositoryRoot(), "content");
        host = DesktopHost.Open(new DesktopOptions { Width = 1280, Height = 720, ContentRoot = content, Unthrottled = true, Audio = false, RedrawEveryFrame = true });
        var font = host.DefaultFont;
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 2000; i++)
        {
            var n = new Node("Quad", canvas);
            Place(n, new Rect(10 + i % 50 * 25, 10 + i / 50 * 17, 22, 14));
            n.AddComponent<Engine.Image>().Color = new Engine.Color((i % 7) / 7f, (i % 11) / 11f, 0.6f);
        }
        for (var i = 0; i < 200; i++)
        {
            var n = new Node("Label", canvas);
            Place(n, new Rect(10 + i % 8 * 158, 20 + i / 8 * 28, 156, 26));
            var label = n.AddComponent<Label>();
            label.Font = font;
            label.FontSize = 16;
            label.Color = new Engine.Color(0, 0, 0);
            label.Text = $"卧室 {i} 号·浴室走廊";
        }
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame(); // layout, meshes and glyph atlases settle
        }
    }

    private static void Place(Node node, Rect r)
    {
        node.Rect.AnchorMin = node.Rect.AnchorMax = node.Rect.Pivot = Vector2.Zero;
        node.Rect.AnchoredPosition = new Vector2(r.X, r.Y);
        node.Rect.SizeDelta = new Vector2(r.Width, r.Height);
    }

    private static string RepositoryRoot()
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

    [Benchmark(Baseline = true, Description = "bare raylib frame (clear + swap)")]
    public void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "2,000 quads + 200 labels")]
    public void SceneFrame()
    {
        host.RunFrame();
        beforeSwap.Add(host.LastFrameCpuTime.TotalMilliseconds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (beforeSwap.Count > 0)
        {
            beforeSwap.Sort();
            // The main thread's share: input, the engine's frame, draw-list submission; without the swap.
            Console.WriteLine($"// scene frame before the swap: median {beforeSwap[beforeSwap.Count / 2]:F3} ms over {beforeSwap.Count} frames");
        }
        host.Dispose();
    }
}
