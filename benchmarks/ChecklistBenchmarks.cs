using BenchmarkDotNet.Attributes;
using Quorel.Core;
using Quorel.Game;

namespace Quorel.Benchmarks;

/// <summary>
/// The paper checklist's reading of the requirements after one edit of the villa plan (a cell painted
/// and back), with the shipped key lookup stood in by a dictionary of the same size.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ChecklistBenchmarks
{
    private VellixGrid villa = null!;
    private int cell;
    private int room;
    private readonly Dictionary<string, string> table = new();
    private Func<string, string> localize = null!;
    private OriginalLiveRequirements.LineTexts texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        villa = VillaFixture.ModelSolution();
        cell = Array.FindIndex(villa.Cells, c => c >= 0);
        room = villa.Cells[cell];
        localize = key => table.TryGetValue(key, out var value) ? value : key;
        texts = new OriginalLiveRequirements.LineTexts();
    }

    private void Edit()
    {
        villa.Paint(cell, villa.Cells[cell] == room ? VellixGrid.Empty : room);
    }

    [Benchmark(Baseline = true)]
    public int ReadAfterAnEdit()
    {
        Edit();
        return OriginalLiveRequirements.Read(villa, localize).Count;
    }

    [Benchmark]
    public int ReadAfterAnEditKeepingLineTexts()
    {
        Edit();
        return OriginalLiveRequirements.Read(villa, localize, texts).Count;
    }
}
