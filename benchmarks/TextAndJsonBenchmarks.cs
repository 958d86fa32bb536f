/*
 * Times laying out a checklist of rich text and converting a plan to and from JSON. Setup parses
 * the text and serialises the plan once, so ChecklistLayout excludes parsing and ProgressFromJson
 * reads exactly what ToJson wrote for the same plan.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Quorel.Benchmarks;

/// <summary>The text and save paths that run on edits: a checklist relayout and a progress save.</summary>
[MemoryDiagnoser]
public class TextAndJsonBenchmarks
{
    public sealed class Layout { public string levelId = "1house"; public int[] cells = []; public List<Item> items = new(); }
    public sealed class Item { public int kind; public int x; public int y; public bool fixedPosition; }

    /// <summary>
    /// Reused by every ChecklistLayout call, so each Build after the first runs on an instance that
    /// already holds a layout.
    /// </summary>
    private readonly TextLayout layout = new();
    private readonly TextLayoutSettings settings = new() { FontSize = 19, Width = 320, Height = 2000 };
    private readonly FixedAdvanceMeasurer measurer = new();
    private List<TextRun> runs = new();
    private Layout plan = new();
    private string planJson = "";

    [GlobalSetup]
    public void Setup()
    {
        var lines = new List<string>();
        // Four sections of a heading, six rows and a blank line make 32 lines; the rows alternate
        // between coloured, struck text and plain text.
        for (var s = 0; s < 4; s++)
        {
            lines.Add($"<b>房间要求  {s}/6</b>");
            for (var i = 0; i < 6; i++)
            {
                lines.Add(i % 2 == 0 ? "<color=#2B6B3D><s>卧室面积至少 12 平方米，并与走廊相连。</s></color>" : "卫生间需要一扇门（朝向走廊）。");
            }

            lines.Add("");
        }
        runs = RichText.Parse(string.Join("\n", lines), true);
        // 576 cells cycling through -1 to 5, so the JSON contains negative numbers too.
        plan = new Layout { cells = Enumerable.Range(0, 24 * 24).Select(i => i % 7 - 1).ToArray() };
        for (var i = 0; i < 40; i++)
        {
            plan.items.Add(new Item { kind = i % 19, x = i, y = i / 2 });
        }

        planJson = RecordJson.ToJson(plan);
    }

    [Benchmark]
    public int ChecklistLayout()
    {
        layout.Build(runs, measurer, settings);
        return layout.Glyphs.Count;
    }

    [Benchmark]
    public int ProgressToJson() => RecordJson.ToJson(plan).Length;

    [Benchmark]
    public int ProgressFromJson() => RecordJson.FromJson<Layout>(planJson)!.cells.Length;
}
