using BenchmarkDotNet.Attributes;

namespace Quorel.Benchmarks;

/// <summary>
/// Saving during play on the late-game villa slot; the goal: one edit end to end, save included, within 2 ms.
/// "Before" is the autosave as it was (whole slot text and whole store written and flushed on the frame,
/// <see cref="BaselineAutosave"/>), "after" the current one (kept item texts, the store's encoded values
/// reused, the flush on the background writer). Both run in the same process, side by side.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private VillaDesk desk = null!;
    private BaselineAutosave baseline = null!;
    private string baselineFolder = null!;

    /// <summary>Archived perfect layouts in the slot: none, or five of each of the fourteen earlier projects.</summary>
    [Params(0, 70)]
    public int Archived { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        desk = new VillaDesk(Archived);
        baselineFolder = Directory.CreateTempSubdirectory("quorel-baseline-").FullName;
        baseline = new BaselineAutosave(desk.Shell, desk.Store, baselineFolder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        desk.Dispose();
        Directory.Delete(baselineFolder, recursive: true);
    }

    // The background writer is left to run beside the measured calls, as it runs beside the frames of a
    // player drawing quickly: requests that arrive while it writes fold into its next write.

    /// <summary>Before: one autosave as the edit path ran it, write and flush included.</summary>
    [Benchmark(Baseline = true)]
    public void AutosaveBefore() => baseline.Save(desk.Grid);

    /// <summary>After: what the edit path waits for now (the text handed to the store and its writer).</summary>
    [Benchmark]
    public bool AutosaveOnTheFrame() => desk.Shell.Autosave(desk.Grid);

    /// <summary>After, written through: the same save as a flow makes it, waiting for the write and the flush.</summary>
    [Benchmark]
    public bool AutosaveWrittenThrough() => desk.Shell.SaveProgress(desk.Grid, desk.Shell.lastApprovedLevel);

    /// <summary>What the background writer does for each save: the whole file through its buffer, written, synced and renamed in.</summary>
    [Benchmark]
    public void StoreWrite()
    {
        desk.Store.WaitForBackgroundSaves();
        desk.Store.Save();
    }

    /// <summary>One edit end to end: pointer sample, paint, autosave, checklist, mesh and draw list, as it runs now.</summary>
    [Benchmark]
    public void EditFrameWithSave()
    {
        desk.Shell.progressWritable = true;
        desk.EditFrame();
    }

    /// <summary>One click that repaints a border cell into the neighbouring room (and back on the next):
    /// press and release, the plan, two rooms' areas and the checklist's lines changing, saved.</summary>
    [Benchmark]
    public void ClickEditChangingChecklist()
    {
        desk.Shell.progressWritable = true;
        desk.ClickEdit();
    }

    /// <summary>The same frame with the autosave of before in place of today's.</summary>
    [Benchmark]
    public void EditFrameWithSaveBefore()
    {
        desk.Shell.progressWritable = false;
        desk.Board.Edited += SaveBefore;
        desk.EditFrame();
        desk.Board.Edited -= SaveBefore;
    }

    /// <summary>The same frame with no save at all.</summary>
    [Benchmark]
    public void EditFrameWithoutSave()
    {
        desk.Shell.progressWritable = false;
        desk.EditFrame();
    }

    private void SaveBefore() => baseline.Save(desk.Grid);
}
