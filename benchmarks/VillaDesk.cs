using System.Numerics;
using Engine;
using Quorel.Core;
using Quorel.Game;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Benchmarks;

/// <summary>
/// The shipped start scene on a headless host, opened on a late-game slot: the villa (the last project)
/// accepted and drawn as its model solution, fourteen projects completed and an archive of the given size
/// (up to five layouts of each earlier project), saving to a store in a scratch folder on the disk, with
/// the paper checklist open as a player checking the brief has it.
/// </summary>
internal sealed class VillaDesk : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorel-villa-").FullName;
    private readonly int cellA, cellB;
    private readonly int border, roomA, roomB;
    private bool forward, holding, toB = true;

    public VillaDesk(int archived)
    {
        Log.SetFile(Path.Combine(folder, "bench.log"));
        Log.ToStandardError = false;
        TypeRegistry.Register(typeof(VellixStartScreen).Assembly);
        TypeRegistry.Register(typeof(OriginalStartupDisplay).Assembly);
        Host = new EngineTestHost(1280, 720, Path.Combine(AppContext.BaseDirectory, "content"), createCanvas: false);
        Host.World.LoadScene(Quorel.Game.GameStart.StartScene);
        Shell = Host.World.FindFirst<OriginalStartupDisplay>(true)!;
        var levels = Shell.demoLevels!;

        var villa = Solution(levels[^1].data!);
        var archive = new List<SavedLayout>();
        for (var i = 0; archive.Count < archived; i = (i + 1) % (levels.Length - 1))
        {
            var layout = CaptureLayout(Solution(levels[i].data!));
            layout.slot = archive.Count / (levels.Length - 1) + 1;
            layout.stars = 3;
            layout.scored = true;
            archive.Add(layout);
        }

        Store = new Prefs(folder);
        var seed = CaptureProgress(villa, levels[^2].data!.levelId);
        seed.officeVersion = SaveSlotStore.OfficeVersion;
        seed.assignmentAccepted = true;
        seed.perfectLayouts = archive;
        seed.careerCompleted = levels.Length - 1;
        seed.bestRatings = Enumerable.Repeat(4, levels.Length).ToArray();
        Store.SetString(ProgressPreference, SaveSlotStore.ProgressText(seed));
        Store.SetInt(SoundPreference, 0);
        Store.Save();
        Shell.ProgressStore = Store;

        Host.Step();
        Host.AdvanceSeconds(Shell.splashDuration); // the splash takes the pointer until the menu shows
        Host.Step(2);
        var root = Shell.InterfaceRoot ?? throw new InvalidOperationException("the start routine did not run");
        var screen = root.GetComponent<VellixStartScreen>()!;
        Shell.OpenSlot(screen, root.FindRequired("Start menu").GetComponent<CanvasGroup>()!, ProgressPreference);
        Host.Step(2);
        if (Shell.perfectLayouts.Count != archived || !Shell.activeWorkbench!.Interactable)
        {
            throw new InvalidOperationException("the villa slot did not open for editing");
        }

        Checklist = Host.World.FindFirst<OriginalLiveRequirements>(true) ?? throw new InvalidOperationException("the desk has no checklist");
        Checklist.TogglePaper();
        Host.Step(2);

        // Two neighbouring cells of one room: a held stroke goes back and forth between them, and the cell
        // entered is emptied first, so every movement paints exactly one cell.
        var grid = Grid;
        var level = grid.Level;
        (cellA, cellB) = Enumerable.Range(0, grid.Cells.Length - 1)
            .Where(i => i % level.width < level.width - 1 && grid.Cells[i] >= 0 && grid.Cells[i] == grid.Cells[i + 1]
                        && level.IsCellEditable(i, grid.Cells[i]) && level.IsCellEditable(i + 1, grid.Cells[i]))
            .Select(i => (i, i + 1)).First();
        // A cell at the border of two rooms, for edits that change the plan each time.
        (border, roomA, roomB) = Enumerable.Range(0, grid.Cells.Length - 1)
            .Where(i => i % level.width < level.width - 1 && grid.Cells[i] >= 0 && grid.Cells[i + 1] >= 0 && grid.Cells[i] != grid.Cells[i + 1]
                        && level.IsCellEditable(i, grid.Cells[i]) && level.IsCellEditable(i, grid.Cells[i + 1]))
            .Select(i => (i, grid.Cells[i], grid.Cells[i + 1])).First();
        var lines = ChecklistText();
        ClickEdit();
        if (BorderRoom != roomB || ChecklistText() == lines)
        {
            throw new InvalidOperationException("a click on the border cell did not change the plan and the checklist");
        }

        ClickEdit();
        if (BorderRoom != roomA || ChecklistText() != lines)
        {
            throw new InvalidOperationException("the second click did not bring the plan back");
        }

        Press();

        var edits = 0;
        void Count() => edits++;
        Board.Edited += Count;
        EditFrame();
        EditFrame();
        Board.Edited -= Count;
        if (edits != 2)
        {
            throw new InvalidOperationException($"two edit frames painted {edits} cells");
        }
    }

    public EngineTestHost Host { get; }
    public OriginalLiveRequirements Checklist { get; }
    public OriginalStartupDisplay Shell { get; }
    public Prefs Store { get; }
    public VellixGrid Grid => Shell.firstGrid!;
    public OriginalFirstLevelTouch Board => Shell.activeWorkbench!.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;

    private void Press()
    {
        Board.SelectRoom(Grid.Cells[cellA]);
        var press = Screen(cellA);
        Host.PointerMove(press);
        Host.Step();
        Host.PointerDown(press);
        Host.Step();
        holding = true;
    }

    /// <summary>
    /// One frame in which the held finger moves onto the other cell, painting it. The cell is emptied first,
    /// so the plan after it is the plan before: the checklist's lines stay as they were.
    /// </summary>
    public void EditFrame()
    {
        if (!holding)
        {
            Press();
        }

        forward = !forward;
        var target = forward ? cellB : cellA;
        Grid.Cells[target] = VellixGrid.Empty;
        Host.PointerMove(Screen(target));
        Host.Step();
    }

    /// <summary>
    /// One click (two frames: press, which paints, and release) that repaints a cell at the border of two
    /// rooms into the other room, and on the next call back: every call changes the plan, the two rooms'
    /// areas and the checklist's lines, and saves.
    /// </summary>
    public void ClickEdit()
    {
        var at = Screen(border);
        if (holding)
        {
            Host.PointerUp(Screen(cellA));
            Host.Step();
            holding = false;
        }

        Board.SelectRoom(toB ? roomB : roomA);
        toB = !toB;
        Host.PointerMove(at);
        Host.PointerDown(at);
        Host.Step();
        Host.PointerUp(at);
        Host.Step();
    }

    private string ChecklistText() => string.Join("\n", Checklist.Node.GetComponentsInChildren<Label>(true).Select(l => l.Text));

    /// <summary>The room the border cell holds now.</summary>
    public int BorderRoom => Grid.Cells[border];

    private Vector2 Screen(int cell)
    {
        var w = Grid.Level.width;
        return Board.TutorialWorldPoint(cell % w + 0.5f, cell / w + 0.5f);
    }

    private static VellixGrid Solution(LevelData level) => Quorel.TestSupport.ModelSolution.Of(level);

    public void Dispose()
    {
        Store.WaitForBackgroundSaves();
        Host.Dispose();
        Log.SetFile(null);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
