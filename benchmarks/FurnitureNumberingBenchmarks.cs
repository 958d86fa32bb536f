using BenchmarkDotNet.Attributes;
using Quorel.Core;

namespace Quorel.Benchmarks;

/// <summary>
/// Numbering the furniture of a stored plan when the grid is rebuilt at start-up: a slot of thousands of
/// items, a third of them repeating a number and a seventh unnumbered, all in one room and of one kind (the
/// worst case: one group). It must stay near-linear: 20,000 items (a 1 MB slot) well under a frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class FurnitureNumberingBenchmarks
{
    [Params(2_000, 20_000)]
    public int Items;

    private LevelData level = null!;
    private int[] cells = null!;
    private List<FurnitureData> furniture = null!;

    [GlobalSetup]
    public void Setup()
    {
        level = new LevelData
        {
            levelId = "bench",
            title = "1",
            width = 4,
            height = 2,
            rooms = new List<RoomRequirement> { new() { id = 1, displayName = "卧室", requiredArea = 8 } },
        };
        cells = Enumerable.Repeat(1, 8).ToArray();
        furniture = Enumerable.Range(0, Items)
            .Select(i => new FurnitureData(FurnitureKind.SingleBed, 0, 0, 0) { number = i % 7 == 0 ? 0 : i % 3 == 0 ? 1 : i + 2 })
            .ToList();
    }

    /// <summary>Builds the grid (which copies the items and numbers them).</summary>
    [Benchmark]
    public VellixGrid RebuildStoredPlan() => new(level, cells, null, furniture);
}
