/*
 * Times interface layout and node copying in a world that runs on a manual clock. The first class
 * builds one tree in its setup and ticks it once, so its three benchmarks start from a finished
 * layout and differ only in what they change before the next tick. The second class builds a
 * template once, then copies it and destroys the copy within each measured call. The benchmarks
 * make their own world current before they touch its nodes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Quorel.Benchmarks;

/// <summary>Layout of a 2,000-node interface tree: a frame after a change at the root (every rectangle
/// recomputed), after a change of one leaf, and with nothing changed.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class EngineLayoutBenchmarks
{
    private World world = null!;
    private Node firstLeaf = null!;
    /// <summary>
    /// Toggled before each change, so consecutive calls write different values and each tick has a
    /// real change to lay out.
    /// </summary>
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new ManualClock(), 1920, 1080);
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        // 40 panels of 3 rows of 16 cells: 40 + 120 + 1,920 = 2,080 nodes below the canvas.
        for (var p = 0; p < 40; p++)
        {
            var panel = new Node("Panel" + p, canvasNode);
            // Panels fill eight columns by five rows: p % 8 is the column and p / 8, an integer
            // division, the row. Panel 13 is column 5, row 1, so its anchors run from (0.625, 0.2)
            // to (0.75, 0.4).
            panel.Rect.AnchorMin = new Vector2(p % 8 / 8f, p / 8 / 5f);
            panel.Rect.AnchorMax = new Vector2((p % 8 + 1) / 8f, (p / 8 + 1) / 5f);
            panel.Rect.SizeDelta = new Vector2(-4, -4);
            for (var r = 0; r < 3; r++)
            {
                var row = new Node("Row" + r, panel);
                row.Rect.AnchorMin = new Vector2(0, r / 3f);
                row.Rect.AnchorMax = new Vector2(1, (r + 1) / 3f);
                row.Rect.SizeDelta = Vector2.Zero;
                for (var c = 0; c < 16; c++)
                {
                    var cell = new Node("Cell" + c, row);
                    cell.Rect.AnchorMin = new Vector2(c / 16f, 0);
                    cell.Rect.AnchorMax = new Vector2((c + 1) / 16f, 1);
                    cell.Rect.SizeDelta = new Vector2(-2, -2);
                    // Cells 0, 4, 8 and 12 of each row are turned, 480 in all, so the layout has
                    // rotated rectangles to work through too.
                    cell.Rect.Rotation = c % 4 == 0 ? 5 : 0;
                    // Keeps only the first cell built, in Row0 of Panel0; LeafChanged moves it.
                    firstLeaf ??= cell;
                }
            }
        }
        world.Tick();
    }

    [Benchmark(Description = "frame, whole tree dirty (window resized)")]
    public void FullRecompute()
    {
        world.MakeCurrent();
        flip = !flip;
        world.SetScreenSize(flip ? 1920 : 1600, 1080);
        world.Tick();
    }

    [Benchmark(Description = "frame, one leaf changed")]
    public void LeafChanged()
    {
        world.MakeCurrent();
        flip = !flip;
        firstLeaf.Rect.AnchoredPosition = new Vector2(flip ? 1 : 0, 0);
        world.Tick();
    }

    [Benchmark(Baseline = true, Description = "frame, unchanged tree")]
    public void Unchanged()
    {
        world.MakeCurrent();
        world.Tick();
    }
}

/// <summary>Instantiate of a 500-node panel template (rectangles, canvas groups, a behaviour with
/// references into the copy and out of it), then destroying the copy at the end of the frame.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class EngineInstantiateBenchmarks
{
    public sealed class Wiring : Behaviour
    {
        public Node? target;
        public CanvasGroup? group;
        public List<RectTransform> parts = new();
        public string key = "";
    }

    private World world = null!;
    private Node template = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new ManualClock(), 1920, 1080);
        var outside = new Node("Outside");
        template = Node.CreateTemplate("Panel");
        var group = template.AddComponent<CanvasGroup>();
        // 20 rows of 24 cells and the root make 1 + 20 + 480 = 501 nodes.
        for (var i = 0; i < 20; i++)
        {
            var row = Node.CreateTemplate("Row" + i);
            row.SetParent(template);
            for (var j = 0; j < 24; j++)
            {
                var cell = Node.CreateTemplate("Cell" + j);
                cell.SetParent(row);
                var w = cell.AddComponent<Wiring>();
                // Even cells point at their row, inside the template, and odd ones at a node
                // outside it, 240 of each, so a copy meets both kinds of reference.
                w.target = j % 2 == 0 ? row : outside;
                w.group = group;
                w.parts.Add(cell.Rect);
                w.key = "desk.cell";
            }
        }
    }

    [Benchmark(Description = "instantiate + destroy a 500-node template")]
    public void InstantiateAndDestroy()
    {
        world.MakeCurrent();
        var copy = EngineObject.Instantiate(template);
        EngineObject.Destroy(copy);
        // Carries out the destroy inside the measured call, so copies do not pile up from one
        // invocation to the next.
        world.FlushDestroys();
    }
}
