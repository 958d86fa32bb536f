/*
 * Opens save slots through the menu of a started shell and checks the workbench that results: its
 * place in the node tree, its tools, its input state and its tutorial. The usual path is OpenMain,
 * then AcceptAssignment, which lets the workbench take input, then clicks on cells, whose result
 * is read back from the stored text. Restoring is tested by seeding a new fixture with saved text,
 * either taken from another fixture or built from a captured record. Leaving goes through the
 * return button and a stepped frame, after which the menu either reuses the workbench for the same
 * slot or replaces it for the other one.
 */
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

/// <summary>Opening a slot onto the workbench, what the workbench holds, autosaving edits and the way back.</summary>
public sealed class ShellSlotTests : IDisposable
{
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    [Fact]
    public void opening_the_main_slot_builds_a_workbench_after_the_desk_panel_and_hides_the_menu()
    {
        // Capture starts before the shell does, so lines logged during start and opening are
        // included.
        using var log = Log.Capture();
        using var f = new ShellStartFixture();
        f.OpenMain();
        var workbench = f.Shell.activeWorkbench!;
        var panel = f.Screen.desktop![0].Node;
        Assert.NotSame(panel, workbench.Node);
        Assert.Same(panel.Parent, workbench.Node.Parent);
        // The workbench must be the very next sibling of the desk panel, not merely somewhere
        // after it.
        Assert.Equal(panel.SiblingIndex + 1, workbench.Node.SiblingIndex);
        Assert.True(workbench.Node.ActiveInHierarchy);
        Assert.False(f.Menu.Node.ActiveSelf);

        var paper = OriginalStartupDisplay.LayoutNode(workbench.Node, "Design workbench/Vellix paper").Node;
        // Where keeps the order of the children, so this checks that both nodes exist once and
        // that the paper surface comes before the input node.
        Assert.Equal(new[] { "Drawing paper surface", "Android drawing input" },
            paper.Children.Where(c => c.name is "Drawing paper surface" or "Android drawing input").Select(c => c.name));
        Assert.NotNull(paper.GetComponent<RectMask>());
        Assert.False(OriginalStartupDisplay.LayoutNode(workbench.Node, "Design workbench/Vellix paper/Vellix viewport").Node.ActiveSelf);
        Assert.False(OriginalStartupDisplay.LayoutNode(workbench.Node, "Design workbench/Vellix paper/Requirements scroll area").Node.ActiveSelf);
        Assert.Same(f.Grid, f.Board.Grid);

        // Not accepted yet: the desk lets input through, the return button works.
        Assert.False(workbench.Interactable);
        // Input is held back in both ways: the workbench neither reacts nor blocks rays from
        // reaching what lies behind it.
        Assert.False(workbench.BlocksRaycasts);
        Assert.True(f.Shell.menuReturn!.Interactable);
        Assert.True(f.Shell.officePhone!.IsAvailable);
        Assert.Contains(log.Entries, e => e.Message == "OriginalFirstLevelTouch stage=first-level level=1house tools=paint-erase-openings-furniture");
    }

    [Fact]
    public void exactly_one_tool_is_enlarged_and_it_follows_the_tool()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        var bench = f.Shell.activeWorkbench!.Node;
        // Looks the button up again on each call, so every comparison sees the current scale.
        float Scale(string key) => OriginalStartupDisplay.DeskButton(bench, key)!.Node.Rect.LocalScale.X;
        Assert.Equal((1.13f, 1f, 1f), (Scale("desk.pencil"), Scale("desk.eraser"), Scale("desk.grab")));
        // The tool is changed once through its desk button and once straight on the board; the
        // enlarged button must follow both ways.
        OriginalStartupDisplay.DeskButton(bench, "desk.grab")!.OnClick.Invoke();
        Assert.Equal((1f, 1f, 1.13f), (Scale("desk.pencil"), Scale("desk.eraser"), Scale("desk.grab")));
        f.Board.SelectEraser();
        Assert.Equal((1f, 1.13f, 1f), (Scale("desk.pencil"), Scale("desk.eraser"), Scale("desk.grab")));
    }

    [Fact]
    public void a_painted_cell_is_saved_to_the_store_at_once()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        // Without acceptance the workbench is not interactable, as the first test shows, so this
        // has to come before the click.
        f.Shell.AcceptAssignment();
        Assert.True(f.Shell.activeWorkbench!.Interactable);
        var (x, y) = f.EmptyBuildableCell();
        f.ClickCell(x, y);
        // Row by row index of the clicked cell: with a width of 10, column 3 in row 2 gives 23.
        var index = x + y * f.Grid.Level.width;
        Assert.NotEqual(VellixGrid.Empty, f.Grid.Cells[index]);

        var stored = f.Stored();
        Assert.Equal("1house", stored.currentLevelId);
        // The whole plan is compared, so a save that held only the clicked cell would fail.
        Assert.Equal(f.Grid.Cells, stored.cells);
        Assert.True(stored.assignmentAccepted);
        Assert.Equal(2, stored.officeVersion);
    }

    [Fact]
    public void the_saved_plan_comes_back_on_the_next_start()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        f.Shell.AcceptAssignment();
        var (x, y) = f.EmptyBuildableCell();
        f.ClickCell(x, y);
        // A copy, so the expected cells stay fixed whatever happens to the first shell's grid
        // afterwards.
        var cells = (int[])f.Grid.Cells.Clone();

        // Capture starts only now, after the first shell has opened, so the restored line found
        // below comes from the second one.
        using var log = Log.Capture();
        // The second shell receives the plan as saved text alone; no grid object is handed over.
        using var again = new ShellStartFixture(seed: prefs => prefs.SetString(OriginalStartupDisplay.ProgressPreference, f.StoredText()!));
        again.OpenMain();
        Assert.Equal(cells, again.Grid.Cells);
        Assert.True(again.Shell.assignmentAccepted);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("OriginalFirstLevelTouch restored level=1house", StringComparison.Ordinal)
                                          && e.Message.Contains("matchesSaved=True", StringComparison.Ordinal));
    }

    [Fact]
    public void a_slot_whose_cells_leave_out_the_villa_garage_opens_with_the_garage_back_on_its_card()
    {
        var villa = new LevelDefinition { data = ShippedLevels.Load("15villa"), name = "15villa" };
        var fresh = OriginalStartupDisplay.LoadOriginalLevel(villa);
        // Single throws unless exactly one room has a fixed footprint, so the test depends on the
        // villa having just the garage of that kind.
        var garage = villa.data!.rooms!.Single(r => r.fixedFootprint);
        var record = OriginalStartupDisplay.CaptureProgress(fresh, "3walls");
        // Empties every cell, the garage's included, while the record still names the villa as its
        // level.
        record.cells = Enumerable.Repeat(VellixGrid.Empty, fresh.Cells.Length).ToArray();
        record.assignmentAccepted = true;
        record.officeVersion = SaveSlotStore.OfficeVersion;

        using var log = Log.Capture();
        using var f = new ShellStartFixture(
            configure: shell =>
            {
                var resources = shell.Node.World!.Resources;
                // The villa is added at the end of both the levels and the briefs, and the
                // reviewed count is raised to match, so the slot can find its level.
                shell.demoLevels = [.. shell.demoLevels!, resources.Load<LevelDefinition>("vellixlevels/15villa")!];
                shell.projectBriefs = [.. shell.projectBriefs!, resources.Load<TextAsset>("briefs/15villa")!];
                shell.reviewedProjectCount = shell.demoLevels.Length;
            },
            seed: prefs => prefs.SetString(OriginalStartupDisplay.ProgressPreference, SaveSlotStore.ProgressText(record)));
        f.OpenMain();

        Assert.Equal("15villa", f.Grid.Level.levelId);
        // Equal to a fresh plan means the garage is back and nothing else was painted in.
        Assert.Equal(fresh.Cells, f.Grid.Cells);
        var card = f.Shell.activeWorkbench!.Node.GetComponentsInChildren<Button>(true).Single(b => b.Node.name == "Select room " + garage.id);
        // Placed and required area are the same number, so a garage of 18 would read 18/18.
        Assert.Equal($"{garage.displayName}\n{garage.requiredArea}/{garage.requiredArea} ㎡", card.Node.GetComponentInChildren<Label>(true)!.Text);
        // The number of cells put back equals the required area, so one cell stands for one square
        // metre.
        Assert.Contains(log.Entries, e => e.Message == $"OriginalFirstLevelTouch restored level=15villa fixedCellsRestored={garage.requiredArea}");
        // The match is reported as false because the grid now holds garage cells that the record
        // left out.
        Assert.Contains(log.Entries, e => e.Message.StartsWith("OriginalFirstLevelTouch restored level=15villa painted=", StringComparison.Ordinal)
                                          && e.Message.Contains("cellsMatch=False", StringComparison.Ordinal));
    }

    [Fact]
    public void return_to_menu_keeps_the_workbench_and_the_same_slot_reuses_it()
    {
        using var log = Log.Capture();
        using var f = new ShellStartFixture();
        f.OpenMain();
        f.Shell.AcceptAssignment();
        var workbench = f.Shell.activeWorkbench!;
        // The return button is found by its key under the menu return node, not under the
        // workbench.
        var back = OriginalStartupDisplay.DeskButton(f.Shell.menuReturn!.Node, "desk.main-menu")!;
        back.Press();
        f.Host.Step();
        Assert.False(workbench.Node.ActiveSelf);
        Assert.True(f.Menu.Node.ActiveSelf);
        // The phone was available while the desk was open and must stop being so once the menu is
        // back.
        Assert.False(f.Shell.officePhone!.IsAvailable);
        Assert.Contains(log.Entries, e => e.Message == "OriginalFirstLevelTouch stage=returned-to-menu");
        Assert.Equal("继续游戏", ShellStartFixture.Caption(f.Row("Menu composition/Start game")));
        Assert.True(f.Row("Menu composition/Independent game").ActiveSelf);

        f.StartButton.Press();
        f.Host.Step();
        // The same object is expected, not an equal one: going back into the slot must not build a
        // second workbench.
        Assert.Same(workbench, f.Shell.activeWorkbench);
        Assert.True(workbench.Node.ActiveSelf);
        // Acceptance survives the trip to the menu, so input is on again without accepting twice.
        Assert.True(workbench.Interactable);
    }

    [Fact]
    public void the_independent_slot_replaces_the_workbench_and_leaves_the_main_text_as_saved()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        f.Shell.AcceptAssignment();
        // Taken after acceptance, so it is the finished main text that the other slot must leave
        // untouched.
        var mainText = f.StoredText();
        var mainBench = f.Shell.activeWorkbench!;
        OriginalStartupDisplay.DeskButton(f.Shell.menuReturn!.Node, "desk.main-menu")!.Press();
        f.Host.Step();

        f.Row("Menu composition/Independent game").GetComponentInChildren<Button>(true)!.Press();
        f.Host.Step();
        // The C# reference outlives the engine node, so Alive is asked instead of comparing with
        // null.
        Assert.False(mainBench.Alive());
        Assert.NotSame(mainBench, f.Shell.activeWorkbench);
        Assert.Equal(OriginalStartupDisplay.NewGamePreference, f.Shell.progressSlot);
        // Acceptance belongs to the slot: the main one was accepted, the new one starts without
        // it.
        Assert.False(f.Shell.assignmentAccepted);

        f.Shell.AcceptAssignment();
        // Accepting here saves to the independent slot, and the main text must stay the same to
        // the character.
        Assert.Equal(mainText, f.StoredText());
        Assert.True(f.Stored(OriginalStartupDisplay.NewGamePreference).assignmentAccepted);

        OriginalStartupDisplay.DeskButton(f.Shell.menuReturn!.Node, "desk.main-menu")!.Press();
        f.Host.Step();
        // Both slots now hold progress, so both menu rows offer to continue.
        Assert.Equal("继续独立存档", ShellStartFixture.Caption(f.Row("Menu composition/Independent game")));
        Assert.Equal("继续游戏", ShellStartFixture.Caption(f.Row("Menu composition/Start game")));
    }

    [Fact]
    public void workbench_input_follows_acceptance_and_approval()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        var bench = f.Shell.activeWorkbench!;
        // Asking for input is not enough: before acceptance the request leaves the workbench
        // closed.
        f.Shell.SetWorkbenchInput(true);
        Assert.False(bench.Interactable);
        f.Shell.AcceptAssignment();
        f.Shell.SetWorkbenchInput(false);
        Assert.False(bench.Interactable);
        // Switching input off also closes the way back to the menu.
        Assert.False(f.Shell.menuReturn!.Interactable);
        f.Shell.SetWorkbenchInput(true);
        Assert.True(bench.Interactable);
        Assert.True(bench.BlocksRaycasts);
        // Marks the level now on the desk as approved. From then on a request for input opens only
        // the return button and keeps the plan closed to edits.
        f.Shell.lastApprovedLevel = "1house";
        f.Shell.SetWorkbenchInput(true);
        Assert.False(bench.Interactable);
        Assert.False(bench.BlocksRaycasts);
        Assert.True(f.Shell.menuReturn.Interactable);
    }

    [Fact]
    public void a_broken_desk_panel_fails_the_build_and_leaves_no_copy()
    {
        using var f = new ShellStartFixture();
        f.PassSplash();
        var panel = f.Screen.desktop![0].Node;
        var grab = OriginalStartupDisplay.LayoutNode(panel, "desk.grab");
        // Changing the key makes the desk panel lack its grab tool, which the build needs.
        grab.key = "desk.something-else";
        var before = panel.Parent!.ChildCount;
        Assert.Throws<InvalidOperationException>(() => f.Shell.CreateWorkbench(f.Screen, f.Grid, bindTutorial: true));
        f.Host.Step();
        // Counts only living children after a frame, so a half-built copy that was destroyed does
        // not count but one left behind does.
        Assert.Equal(before, panel.Parent!.Children.Count(c => c.Alive()));
    }

    [Fact]
    public void the_workbench_popup_without_an_action_hides_its_primary_button_and_restores_input()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        f.Shell.AcceptAssignment();
        // The null is the missing action; the primary button is hidden for it, which leaves the
        // secondary one as the way out.
        f.Shell.ShowWorkbenchPopup(f.Screen, "ui.clear", "正文", "ui.cancel", null, "ui.confirm");
        var popup = f.Root.FindRequired("VellixReturnToMenuPopup");
        Assert.True(popup.ActiveSelf);
        Assert.Equal("正文", popup.FindRequired("弹窗面板/内容视口/内容容器/说明文字").GetComponent<Label>()!.Text);
        Assert.False(popup.FindRequired("弹窗面板/底部操作区/主要操作").ActiveSelf);
        // Input is off while the popup is open, and closing it must bring back the state
        // acceptance had given.
        Assert.False(f.Shell.activeWorkbench!.Interactable);
        popup.FindRequired("弹窗面板/底部操作区/次要操作").GetComponent<Button>()!.Press();
        Assert.False(popup.ActiveSelf);
        Assert.True(f.Shell.activeWorkbench.Interactable);
    }

    [Fact]
    public void only_the_first_level_of_a_tutorial_slot_gets_the_tutorial()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        Assert.NotNull(f.Shell.firstTutorial);
        Assert.True(f.Shell.tutorialOverlay!.ActiveSelf);

        // Another level, with the tutorial asked for, gets none.
        var other = OriginalStartupDisplay.LoadOriginalLevel(f.Shell.demoLevels![1], (OriginalStartupDisplay.SavedProgress?)null);
        // Remembered so the check can tell that the second build neither replaced nor cleared the
        // running tutorial.
        var tutorial = f.Shell.firstTutorial;
        var bench = f.Shell.CreateWorkbench(f.Screen, other, bindTutorial: true);
        Assert.Same(tutorial, f.Shell.firstTutorial);
        // This workbench was built directly and not by opening a slot, so the test removes it
        // itself.
        EngineObject.Destroy(bench.Node);

        // A legacy slot binds none on the first level either.
        var level = f.Grid.Level;
        var record = OriginalStartupDisplay.CaptureProgress(new VellixGrid(level), null);
        // An office version of 0 makes the shell treat the slot as legacy, even though its level
        // is the first one.
        record.officeVersion = 0;
        using var legacy = new ShellStartFixture(seed: prefs =>
            prefs.SetString(OriginalStartupDisplay.ProgressPreference, RecordJson.ToJson(record)));
        legacy.OpenMain();
        Assert.True(legacy.Shell.legacyAssignment);
        Assert.Null(legacy.Shell.firstTutorial);
    }
}
