/*
 * Drives the shell through its archive of passed layouts, from the first pass to replacement and
 * preview. Most tests seed a ShellReplaysFixture with stored layouts and the studio project open,
 * act through the shell's own calls, then compare the list in memory with the saved slot. List
 * order carries age: a new layout goes to the end and the first of a project is its oldest. A pass
 * must come before a replacement, because the pass is what leaves a layout pending when the
 * project already has five. The preview tests also check that the open workbench and the phone
 * come back afterwards.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;
using PerfectLayoutInfo = Quorel.Game.OriginalOfficePhone.PerfectLayoutInfo;
using ProjectAction = Quorel.Game.OriginalOfficePhone.ProjectAction;

namespace Quorel.Game.Tests;

/// <summary>The archive of perfect layouts: adding at a pass, replacing the oldest, the list and the read-only preview.</summary>
// Start-up sets the process-wide master volume, so these run with the other shell start-up tests.
public sealed class ShellArchiveTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of this class for each test, so the hooks are set up before a
    /// test body runs and released by Dispose after it.
    /// </summary>
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    /// <summary>
    /// Ids in project order, which the expected list relies on: house, studio, walls. The studio is
    /// the project opened by StudioWith, and walls is the one that follows it on advancing.
    /// </summary>
    private const string House = "1house", Studio = "2studio", Walls = "3walls";

    /// <summary>A plan of the project that no pass draws: its fresh plan with one cell given the project's first room.</summary>
    private static SavedLayout Dummy(LevelDefinition level, int slot, int stars = 2, int cell = -1)
    {
        var fresh = new VellixGrid(level.data!);
        var layout = CaptureLayout(fresh);
        // Indices of cells that may be built on and are still empty in the fresh plan, so filling
        // one of them is sure to change the layout.
        var free = Enumerable.Range(0, fresh.Cells.Length)
            .Where(i => level.data!.IsBuildable(i) && fresh.Cells[i] == VellixGrid.Empty).ToArray();
        // Without a cell the slot picks the index, so layouts of different slots differ from each
        // other: slot 1 fills free[1], slot 2 fills free[2]. An explicit cell of 7 fills free[7],
        // which lets two layouts share a slot and still differ. The remainder wraps a number
        // beyond the last free cell.
        layout.cells![free[(cell < 0 ? slot : cell) % free.Length]] = level.data!.rooms![0].id;
        layout.slot = slot;
        layout.stars = stars;
        layout.scored = true;
        return layout;
    }

    /// <summary>
    /// Stores the same model solution that Pass draws, so a later pass of that level finds an
    /// identical layout. Contrast Dummy, whose plan no pass matches.
    /// </summary>
    private static SavedLayout Solution(LevelDefinition level, int slot)
    {
        var layout = CaptureLayout(ShippedLevels.ModelSolution(level.data!));
        layout.slot = slot;
        layout.stars = 3;
        layout.scored = true;
        return layout;
    }

    private static LevelDefinition Level(string id) =>
        ShellReplaysFixture.LoadLevel(id);

    // Project 2 open and accepted, with the given archive stored.
    private static ShellReplaysFixture StudioWith(params SavedLayout[] archive)
    {
        var seed = ShellReplaysFixture.Seed(Studio, 1);
        // The order of the arguments is the order of age, the first being the oldest, and need not
        // follow the slot numbers.
        seed.perfectLayouts = archive.ToList();
        return new ShellReplaysFixture(seed);
    }

    /// <summary>
    /// Draws the model solution in the open project and sends it in. A rejected design fails here
    /// with its issues listed, so callers can rely on a real pass and look just at what it did to
    /// the archive.
    /// </summary>
    private static OriginalOfficePhone.ReviewResult Pass(ShellReplaysFixture f)
    {
        f.DrawModelSolution();
        var review = f.Shell.SendDesign()!;
        Assert.True(review.Passed, string.Join(" / ", review.Issues));
        return review;
    }

    /// <summary>
    /// Slots of the studio's layouts in archive order, not sorted, so one comparison checks both
    /// the numbers and the age: 2, 3, 4, 5, 1 means slot 1 is the newest.
    /// </summary>
    private static int[] StudioSlots(ShellReplaysFixture f) =>
        f.Shell.perfectLayouts.Where(l => l.levelId == Studio).Select(l => l.slot).ToArray();

    /// <summary>
    /// Each row gives the stored slots and the slot expected next. With 3 and 1 stored the gap at 2
    /// is filled, rather than 4 following the highest; the order of the stored slots plays no part.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 2 }, 1)]
    [InlineData(new[] { 3, 1 }, 2)]
    [InlineData(new[] { 1, 2, 3, 4 }, 5)]
    public void a_pass_takes_the_smallest_free_slot_at_the_end_of_the_archive(int[] stored, int expected)
    {
        var studio = Level(Studio);
        // A layout of another project in slot 1. Slots are numbered per project, so the row with
        // no studio layouts still expects slot 1.
        var others = new[] { Dummy(Level(House), 1) };
        using var f = StudioWith(others.Concat(stored.Select(s => Dummy(studio, s))).ToArray());

        var review = Pass(f);

        Assert.Null(review.Replacement);
        Assert.Null(f.Shell.LayoutArchive.pending);
        var added = f.Shell.perfectLayouts[^1];
        Assert.Equal(Studio, added.levelId);
        Assert.Equal(expected, added.slot);
        Assert.True(added.scored);
        Assert.Equal(3, added.stars);
        Assert.Equal(stored.Append(expected), StudioSlots(f));
        var slot = f.Slot.perfectLayouts!;
        // The stored studio layouts, the one of the house and the one just added: with four stored
        // that makes 6.
        Assert.Equal(stored.Length + 2, slot.Count);
        Assert.True(SameLayout(added, slot[^1]));
    }

    [Fact]
    public void a_pass_identical_to_a_stored_layout_adds_and_offers_nothing()
    {
        var studio = Level(Studio);
        // Two stored layouts leave room for more, so it is the match with slot 2 that stops the
        // pass from adding, not a full archive.
        using var f = StudioWith(Dummy(studio, 1), Solution(studio, 2));
        var before = f.Shell.perfectLayouts.ToList();

        var review = Pass(f);

        Assert.Null(review.Replacement);
        Assert.Null(f.Shell.LayoutArchive.pending);
        Assert.Equal(before, f.Shell.perfectLayouts);
        Assert.Equal(2, f.Slot.perfectLayouts!.Count);
        Assert.True(f.Shell.AssignmentApproved); // the pass itself still counts
    }

    [Fact]
    public void with_five_stored_the_oldest_is_offered_and_the_replacement_becomes_the_newest()
    {
        var studio = Level(Studio);
        using var f = StudioWith(Enumerable.Range(1, 5).Select(s => Dummy(studio, s)).ToArray());
        var oldest = f.Shell.perfectLayouts[0];

        var review = Pass(f);

        // Slot 1 with 2 stars describes the stored Dummy that would be lost, not the new layout,
        // which has 3.
        Assert.Equal(new PerfectLayoutInfo(Studio, "项目 2", 1, 2), review.Replacement);
        // A pass with a full archive changes nothing yet; the new layout waits as pending until
        // the replacement is confirmed.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, StudioSlots(f));
        Assert.NotNull(f.Shell.LayoutArchive.pending);
        var stored = f.SlotText;

        Assert.True(f.Shell.ReplaceArchivedLayout(review.Replacement));

        Assert.Null(f.Shell.LayoutArchive.pending);
        Assert.DoesNotContain(oldest, f.Shell.perfectLayouts);
        // The oldest entry leaves the front and the new one joins the end, taking over the freed
        // slot number 1.
        Assert.Equal(new[] { 2, 3, 4, 5, 1 }, StudioSlots(f));
        var newest = f.Shell.perfectLayouts[^1];
        Assert.Equal(3, newest.stars);
        Assert.True(SameLayout(newest, CaptureLayout(f.Shell.firstGrid!)));
        Assert.NotEqual(stored, f.SlotText);
        Assert.Equal(new[] { 2, 3, 4, 5, 1 }, f.Slot.perfectLayouts!.Select(l => l.slot));
        // Listed by slot: the replacement comes first again, with its stars.
        Assert.Equal(new PerfectLayoutInfo(Studio, "项目 2", 1, 3), f.Shell.ArchivedLayouts()[0]);
        // The same offer works once: the first replacement cleared the pending layout.
        Assert.False(f.Shell.ReplaceArchivedLayout(review.Replacement));

        // The next pass that finds five offers the one that is now oldest: slot 2.
        Assert.True(f.Shell.SwitchProject(f.Screen, Studio, ProjectAction.Restart));
        // The plain model solution is now stored as the newest, so sending it again would count as
        // identical and bring no offer. A plan that differs yet passes is needed.
        var variant = Variant(f.Shell.firstGrid!.Level);
        CopyInto(variant, f.Shell.firstGrid);
        var again = f.Shell.SendDesign()!;
        Assert.True(again.Passed, string.Join(" / ", again.Issues));
        Assert.Equal(new PerfectLayoutInfo(Studio, "项目 2", 2, 2), again.Replacement);
    }

    // The model solution with one door hung from its other end: a different plan that still passes.
    private static VellixGrid Variant(LevelData level)
    {
        var solution = ShippedLevels.ModelSolution(level);
        for (var i = 0; i < solution.Openings.Count; i++)
        {
            // Fixed openings belong to the level and other kinds have no hinge to turn, so neither
            // can serve as the variant.
            var door = solution.Openings[i];
            if (door.fixedPosition || door.kind != OpeningKind.Door)
            {
                continue;
            }

            // A new grid for each candidate, so that the plan tried differs from the solution in
            // one door. Index i must mean the same opening in both grids.
            var grid = new VellixGrid(level, solution.Cells, solution.Openings, solution.Furniture);
            grid.Openings[i].hingeAtEnd = !grid.Openings[i].hingeAtEnd;
            if (LayoutValidator.Validate(grid).Issues.Count == 0)
            {
                return grid;
            }
        }

        // Fails loudly if no single door can be turned, since an unchanged solution would make the
        // calling test check the wrong case.
        throw new InvalidOperationException("no variant of the model solution passes");
    }

    private static void CopyInto(VellixGrid from, VellixGrid to)
    {
        // Fills the existing grid in place, because the shell goes on using its own firstGrid
        // object. Openings and furniture are cloned so that the two grids share no items.
        Array.Copy(from.Cells, to.Cells, to.Cells.Length);
        to.Openings.Clear();
        to.Openings.AddRange(from.Openings.Select(o => o.Clone()));
        to.Furniture.Clear();
        to.Furniture.AddRange(from.Furniture.Select(x => x.Clone()));
    }

    [Fact]
    public void replacing_is_refused_unless_the_held_back_layout_is_the_one_offered()
    {
        var studio = Level(Studio);
        using var f = StudioWith(Enumerable.Range(1, 5).Select(s => Dummy(studio, s)).ToArray());
        Assert.False(f.Shell.ReplaceArchivedLayout(new PerfectLayoutInfo(Studio, "项目 2", 1, 2))); // nothing held back
        var offer = Pass(f).Replacement!;
        // Taken after the pass, which itself writes to the slot, so that a later difference could
        // come just from a refused replacement.
        var before = f.SlotText;

        // Each call changes one part of a valid offer, first the slot and then the project, to
        // show that both must match the pending layout.
        Assert.False(f.Shell.ReplaceArchivedLayout(offer with { Slot = 2 }));
        Assert.False(f.Shell.ReplaceArchivedLayout(offer with { Id = House }));
        Assert.False(f.Shell.ReplaceArchivedLayout(null));
        Assert.Equal(before, f.SlotText);
        Assert.NotNull(f.Shell.LayoutArchive.pending);

        // Moving on drops what was held back.
        f.Shell.AdvanceLevel(f.Screen);
        Assert.Equal(Walls, f.OpenId);
        Assert.Null(f.Shell.LayoutArchive.pending);
        Assert.False(f.Shell.ReplaceArchivedLayout(offer));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, StudioSlots(f));
    }

    [Fact]
    public void a_failed_save_keeps_the_archive_and_the_offer()
    {
        var studio = Level(Studio);
        using var f = StudioWith(Enumerable.Range(1, 5).Select(s => Dummy(studio, s)).ToArray());
        var offer = Pass(f).Replacement!;
        // Keeps the references, not copies: the checks below ask that the very same list and
        // pending layout survive the failed save.
        var archive = f.Shell.perfectLayouts;
        var pending = f.Shell.LayoutArchive.pending;
        var before = f.SlotText;
        f.FailSaves = true;

        Assert.False(f.Shell.ReplaceArchivedLayout(offer));

        Assert.Same(archive, f.Shell.perfectLayouts);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, StudioSlots(f));
        Assert.Same(pending, f.Shell.LayoutArchive.pending);
        // The pending layout has no slot of its own until a replacement succeeds; the failed
        // attempt must not leave the oldest one's number 1 on it.
        Assert.Equal(0, pending!.slot);
        Assert.Equal(before, f.SlotText);

        // The offer outlives the failure, so the same call succeeds once saving works again.
        f.FailSaves = false;
        Assert.True(f.Shell.ReplaceArchivedLayout(offer));
    }

    [Fact]
    public void the_list_goes_by_project_order_then_slot_and_keeps_layouts_of_removed_projects_stored()
    {
        var house = Level(House);
        var studio = Level(Studio);
        var walls = Level(Walls);
        var unscored = Dummy(house, 1);
        // Its stars stay at 2, yet the list must show null: without a score the stars do not
        // count. A scored layout with 0 stars is listed as 0.
        unscored.scored = false;
        var gone = Dummy(house, 1);
        gone.levelId = "0removed";
        var laterTwo = Dummy(studio, 2, stars: 0, cell: 7);
        // Stored out of order on purpose. The two studio layouts in slot 2 tie, and the list keeps
        // them as stored, 1 star before 0.
        using var f = StudioWith(Dummy(studio, 2, stars: 1), Dummy(walls, 1, stars: 0), gone, Dummy(studio, 1, stars: 3),
            unscored, laterTwo);

        var list = f.Shell.ArchivedLayouts();

        Assert.Equal(new[]
        {
            new PerfectLayoutInfo(House, "项目 1", 1, null),
            new PerfectLayoutInfo(Studio, "项目 2", 1, 3),
            new PerfectLayoutInfo(Studio, "项目 2", 2, 1),
            new PerfectLayoutInfo(Studio, "项目 2", 2, 0),
            new PerfectLayoutInfo(Walls, "项目 3", 1, 0),
        }, list);

        // Any save would do here: it writes the slot anew, which shows that the layout left out of
        // the list is still kept.
        Assert.True(f.Shell.SavePlayerName("林"));
        Assert.Contains(f.Slot.perfectLayouts!, l => l.levelId == "0removed");
        Assert.False(f.Shell.OpenArchivedLayout(f.Screen, new PerfectLayoutInfo("0removed", "", 1, null)));
    }

    [Fact]
    public void the_preview_shows_the_layout_on_a_desk_that_cannot_be_edited_and_closes_back_to_the_plan()
    {
        var house = Level(House);
        using var f = StudioWith(Solution(house, 1));
        var workbench = f.Shell.activeWorkbench!;
        // Made available first, so that the phone being unavailable during the preview is the
        // preview's doing and its return can be checked.
        f.Phone.SetAvailable(true);
        f.ClearLog();

        Assert.True(f.Shell.OpenArchivedLayout(f.Screen, f.Shell.ArchivedLayouts()[0]));
        f.Host.Step();

        var preview = f.Shell.LayoutArchive.preview!;
        Assert.True(preview.Alive());
        Assert.Same(workbench.Node.Parent, preview.Node.Parent);
        Assert.Equal(workbench.Node.SiblingIndex + 1, preview.Node.SiblingIndex);
        Assert.False(LayoutNode(preview.Node, "Design workbench/Desk stationery").Node.ActiveSelf);
        var board = preview.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!;
        Assert.False(board.RaycastTarget);
        Assert.Equal(House, board.Grid!.Level.levelId);
        Assert.Equal(f.Shell.perfectLayouts[0].cells, board.Grid.Cells);
        // The preview must hold its own cell array, or a change to its grid would reach the stored
        // layout.
        Assert.NotSame(f.Shell.perfectLayouts[0].cells, board.Grid.Cells);
        Assert.True(preview.Node.ActiveInHierarchy);
        Assert.False(preview.Interactable);
        Assert.False(preview.BlocksRaycasts);
        Assert.False(workbench.Node.ActiveSelf);
        Assert.False(f.Phone.IsAvailable);
        Assert.True(f.Shell.menuReturn!.Interactable);
        Assert.Equal("返回当前图纸", ReturnCaption(f));
        var painted = board.Grid.Cells.Count(c => c != VellixGrid.Empty);
        Assert.Contains($"OriginalOffice archive preview level=1house painted={painted} openings={board.Grid.Openings.Count} furniture={board.Grid.Furniture.Count}",
            f.LogLines);
        // While one preview is open, a second is refused.
        Assert.False(f.Shell.OpenArchivedLayout(f.Screen, f.Shell.ArchivedLayouts()[0]));

        // The same button closes the preview while one is open, as its caption says, instead of
        // leading to the main menu.
        f.Shell.OnMainMenuButton();
        f.Host.Step();

        Assert.False(preview.Alive());
        Assert.Null(f.Shell.LayoutArchive.preview);
        Assert.True(workbench.Node.ActiveSelf);
        Assert.Equal(1f, workbench.Alpha);
        Assert.True(f.Phone.IsAvailable);
        Assert.Equal("主菜单", ReturnCaption(f));
        Assert.Equal(Studio, f.OpenId);
        Assert.True(workbench.Interactable); // accepted and not approved
    }

    /// <summary>
    /// Project id, slot, and the text expected in the log; an empty text means the log is not
    /// checked for that row.
    /// </summary>
    public static TheoryData<string, int, string> RefusedPreviews => new()
    {
        { House, 1, "Incomplete saved geometry for 1house." }, // stored cells no longer fit the level
        { House, 4, "" }, // no layout in that slot
        { "missing", 1, "" },
    };

    [Theory]
    [MemberData(nameof(RefusedPreviews))]
    public void a_preview_that_cannot_be_built_is_refused_and_leaves_the_plan_shown(string id, int slot, string logged)
    {
        var broken = Dummy(Level(House), 1);
        // One cell short of the level's grid, so the layout is found in slot 1 but cannot be
        // rebuilt.
        broken.cells = broken.cells![..^1];
        using var f = StudioWith(broken);
        var workbench = f.Shell.activeWorkbench!;
        f.Phone.SetAvailable(true);
        f.Host.Step();
        // Counted before the attempt, so a preview desk left behind would show up as one child
        // more.
        var desks = workbench.Node.Parent!.ChildCount;

        Assert.False(f.Shell.OpenArchivedLayout(f.Screen, new PerfectLayoutInfo(id, "", slot, null)));
        f.Host.Step();

        Assert.Null(f.Shell.LayoutArchive.preview);
        Assert.Equal(desks, workbench.Node.Parent!.ChildCount);
        Assert.True(workbench.Node.ActiveSelf);
        Assert.True(f.Phone.IsAvailable);
        if (logged.Length > 0)
        {
            Assert.Contains(f.LogLines, l => l.Contains(logged, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void a_preview_that_fails_half_way_is_closed_and_the_plan_given_back()
    {
        // The stored layout itself is sound, so the failure below can come just from the desk
        // template.
        using var f = StudioWith(Solution(Level(House), 1));
        var workbench = f.Shell.activeWorkbench!;
        f.Phone.SetAvailable(true);
        // A desk panel without its stationery breaks the template contract once the copy is made.
        LayoutNode(f.Screen.desktop![0].Node, "Design workbench/Desk stationery").key = "Design workbench/Lost stationery";
        f.Host.Step();
        var desks = workbench.Node.Parent!.ChildCount;

        Assert.False(f.Shell.OpenArchivedLayout(f.Screen, f.Shell.ArchivedLayouts()[0]));
        f.Host.Step();

        Assert.Null(f.Shell.LayoutArchive.preview);
        Assert.Equal(desks, workbench.Node.Parent!.ChildCount);
        Assert.True(workbench.Node.ActiveSelf);
        Assert.True(workbench.Interactable);
        Assert.True(f.Phone.IsAvailable);
        Assert.Equal("主菜单", ReturnCaption(f));
        Assert.Contains(f.LogLines, l => l.Contains("Desk stationery", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reads the caption from the button's label, inactive ones included. A missing button or label
    /// throws and fails the test.
    /// </summary>
    private static string ReturnCaption(ShellReplaysFixture f) =>
        DeskButton(f.Shell.menuReturn!.Node, "desk.main-menu")!.Node.GetComponentInChildren<Label>(true)!.Text;
}
