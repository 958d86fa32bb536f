/*
 * Checks how the shell leaves the career project to replay earlier ones and comes back. Switching
 * away from the career project parks it in suspendedDraft; a replay left before it passes goes to
 * replayDrafts; ReturnToQueuedProject, OnMainMenuButton and AdvanceLevel lead back to the parked
 * project. The tests seed the main slot, let the fixture start the shell and open it, then switch
 * and compare the shell's fields, the stored slot and the log. Plans are told apart by one stray
 * cell, painted with Scribble at FreeCell, whose index belongs to the level open at that moment.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;
using ProjectAction = Quorel.Game.OriginalOfficePhone.ProjectAction;

namespace Quorel.Game.Tests;

/// <summary>Replaying earlier projects, parking the career project, replay drafts and going back.</summary>
// Start-up sets the process-wide master volume, so these run with the other shell start-up tests.
public sealed class ShellReplaysTests : IDisposable
{
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    /// <summary>
    /// The order matches the fixture's Projects array: House is index 0, Studio 1, Walls 2, Ensuite
    /// 3. The tests rely on it for activeLevelIndex and bestRatings.
    /// </summary>
    private const string House = "1house", Studio = "2studio", Walls = "3walls", Ensuite = "4ensuite";

    // Project 3 open and accepted, two projects completed before it.
    private static ShellReplaysFixture CareerOnWalls() => Open(Walls, 2);

    /// <summary>
    /// The completed count covers the projects finished before the open one. With Walls (index 2)
    /// and 2 completed, Walls is the career's current project and Ensuite is still locked. The
    /// caller disposes the fixture.
    /// </summary>
    private static ShellReplaysFixture Open(string project, int completed, bool accepted = true)
    {
        return new ShellReplaysFixture(ShellReplaysFixture.Seed(project, completed, accepted));
    }

    private static string ReturnCaption(ShellReplaysFixture f) =>
        DeskButton(f.Shell.menuReturn!.Node, "desk.main-menu")!.Node.GetComponentInChildren<Label>(true)!.Text;

    /// <summary>
    /// Follows the node names of the interface template down to the phone's request button, so
    /// renaming a node on that path breaks this lookup.
    /// </summary>
    private static string NextCaption(ShellReplaysFixture f) =>
        LayoutNode(f.Shell.InterfaceRoot!, "Company phone/Internal company app/App pages/Chat/Send attachment menu/Request next assignment")
            .Node.FindRequired("Caption").GetComponent<Label>()!.Text;

    // A wrong send: the plan keeps a stray cell, the attempt a wrong submission, the review its issues.
    private static int SendWrong(ShellReplaysFixture f, int room = 0)
    {
        // The send is what fills the attempt and the review issues; painting alone changes only
        // the plan. The returned room id lets a test recognise the cell later.
        var id = f.Scribble(room);
        var review = f.Shell.SendDesign();
        Assert.False(review!.Passed);
        return id;
    }

    private static void Pass(ShellReplaysFixture f)
    {
        f.DrawModelSolution();
        var review = f.Shell.SendDesign();
        Assert.True(review!.Passed, string.Join(" / ", review.Issues));
    }

    [Theory]
    [InlineData(true, "Restart", "Restart", "Restart", "None")]
    [InlineData(false, "Restart", "Restart", "None", "None")]
    public void each_project_offers_what_the_career_allows(bool accepted, string house, string studio, string walls, string ensuite)
    {
        // House and Studio lie before the open project and can be replayed whether or not it is
        // accepted. The open project can be restarted only once accepted, and the one after it
        // offers nothing.
        using var f = Open(Walls, 2, accepted);

        Assert.Equal(Enum.Parse<ProjectAction>(house), f.Shell.ActionForProject(House));
        Assert.Equal(Enum.Parse<ProjectAction>(studio), f.Shell.ActionForProject(Studio));
        Assert.Equal(Enum.Parse<ProjectAction>(walls), f.Shell.ActionForProject(Walls));
        Assert.Equal(Enum.Parse<ProjectAction>(ensuite), f.Shell.ActionForProject(Ensuite));
        Assert.Equal(ProjectAction.None, f.Shell.ActionForProject("missing"));
        Assert.Equal(ProjectAction.None, f.Shell.ActionForProject(null));
    }

    [Fact]
    public void an_active_tutorial_offers_nothing_and_refuses_every_switch()
    {
        using var f = CareerOnWalls();
        // The tutorial runs on a grid of its own, not on the open plan. Being active is enough to
        // withhold every action.
        f.Shell.firstTutorial = new OriginalFirstLevelTutorial(new VellixGrid(f.Levels[0].data!), 0);
        var before = f.SlotText;

        Assert.All(ShellReplaysFixture.Projects, id => Assert.Equal(ProjectAction.None, f.Shell.ActionForProject(id)));
        Assert.False(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));
        Assert.Equal(Walls, f.OpenId);
        Assert.Equal(before, f.SlotText);
    }

    [Theory]
    [InlineData(Ensuite, ProjectAction.Restart)] // locked
    [InlineData("missing", ProjectAction.Restart)] // unknown
    [InlineData(House, ProjectAction.Resume)] // no draft to resume
    [InlineData(House, ProjectAction.ChooseProgress)] // not an action that runs
    [InlineData(House, ProjectAction.None)]
    public void refused_switches_change_nothing(string id, ProjectAction action)
    {
        // The workbench and the slot text are taken first, so a refusal that came after some work
        // had been done, such as building a new desk or parking the project, would show.
        using var f = CareerOnWalls();
        var workbench = f.Shell.activeWorkbench;
        var before = f.SlotText;

        Assert.False(f.Shell.SwitchProject(f.Screen, id, action));

        Assert.Equal(Walls, f.OpenId);
        Assert.Same(workbench, f.Shell.activeWorkbench);
        Assert.Equal(before, f.SlotText);
        Assert.Null(f.Shell.suspendedDraft);
    }

    [Fact]
    public void replaying_an_earlier_project_parks_the_open_one_with_its_plan_attempt_and_review()
    {
        using var f = CareerOnWalls();
        var painted = SendWrong(f, room: 1);
        // FreeCell looks at a fresh plan and not at the painted one, so it still names the cell
        // SendWrong has just painted. It must be read before the switch, because afterwards it
        // would answer for House.
        var stray = f.FreeCell;
        var issues = f.Shell.lastReviewIssues!;
        var oldWorkbench = f.Shell.activeWorkbench!;
        f.ClearLog();

        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));
        f.Host.Step();

        // The replay: a fresh, accepted first level that gets no tutorial.
        Assert.Equal(House, f.OpenId);
        Assert.Equal(0, f.Shell.activeLevelIndex);
        Assert.True(f.Shell.assignmentAccepted);
        // A replay carries the same mark as a slot saved before the tutorial, stored below as
        // preTutorialSave. It goes with the missing tutorial on the first level.
        Assert.True(f.Shell.legacyAssignment);
        Assert.Null(f.Shell.firstTutorial);
        Assert.Null(f.Shell.lastReviewIssues);
        Assert.Equal(0, f.Shell.attempt!.wrongSubmissions);
        Assert.False(oldWorkbench.Alive());
        Assert.True(f.Shell.activeWorkbench.Alive());
        Assert.True(f.Shell.activeWorkbench!.Node.ActiveSelf);
        Assert.True(f.Shell.activeWorkbench.Interactable);

        // The parked career project, in memory and in the slot.
        var parked = f.Shell.suspendedDraft!;
        Assert.Equal(Walls, parked.layout!.levelId);
        Assert.Equal(painted, parked.layout.cells![stray]);
        Assert.Equal(1, parked.attempt!.wrongSubmissions);
        Assert.Equal(issues, parked.reviewIssues);
        Assert.True(parked.accepted);
        // The slot holds both projects: the replay as the current level and Walls as the parked
        // draft with its one wrong send, so reading the slot back still finds the career project.
        var slot = f.Slot;
        Assert.Equal(House, slot.currentLevelId);
        Assert.Equal(Walls, slot.suspendedDraft!.layout!.levelId);
        Assert.Equal(1, slot.suspendedDraft.attempt!.wrongSubmissions);
        Assert.True(slot.assignmentAccepted);
        Assert.True(slot.preTutorialSave);

        Assert.Equal("返回当前项目", ReturnCaption(f));
        Assert.Equal("返回当前项目", NextCaption(f)); // the phone is in replay mode
        Assert.Equal(ProjectAction.Resume, f.Shell.ActionForProject(Walls));
        Assert.Equal(ProjectAction.Restart, f.Shell.ActionForProject(House));
        Assert.Contains("OriginalOffice project workspace level=1house replay=True resumed=False painted=0", f.LogLines);
    }

    [Fact]
    public void the_parked_project_is_a_picture_that_later_edits_do_not_change()
    {
        using var f = CareerOnWalls();
        var walls = f.Scribble(2);
        var wallsCell = f.FreeCell;
        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));
        var house = f.Scribble(0);
        var houseCell = f.FreeCell;

        Assert.True(f.Shell.ReturnToQueuedProject(f.Screen, keepDraft: true, keepPhone: true));

        Assert.Equal(Walls, f.OpenId);
        Assert.Equal(walls, f.Shell.firstGrid!.Cells[wallsCell]);
        var draft = Assert.Single(f.Shell.replayDrafts);
        Assert.Equal(House, draft.layout!.levelId);
        Assert.Equal(house, draft.layout.cells![houseCell]);
    }

    // Project 3 parked, project 1 replayed and left unfinished (one stray cell) for project 2.
    private static ShellReplaysFixture WithHouseDraft()
    {
        var f = CareerOnWalls();
        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));
        f.Scribble(0);
        // The second switch starts from a replay and not from the career, so Walls stays parked
        // and House becomes a draft instead.
        Assert.True(f.Shell.SwitchProject(f.Screen, Studio, ProjectAction.Restart));
        return f;
    }

    [Fact]
    public void leaving_an_unfinished_replay_keeps_it_as_its_projects_only_draft()
    {
        using var f = WithHouseDraft();

        Assert.Equal(Studio, f.OpenId);
        Assert.Equal(Walls, f.Shell.suspendedDraft!.layout!.levelId);
        var draft = Assert.Single(f.Shell.replayDrafts);
        Assert.Equal(House, draft.layout!.levelId);
        // With a draft there are two ways on, so the project offers a choice. The switch itself is
        // then made with Resume or Restart.
        Assert.Equal(ProjectAction.ChooseProgress, f.Shell.ActionForProject(House));
        Assert.Equal(House, Assert.Single(f.Slot.replayDrafts!).layout!.levelId);
    }

    [Fact]
    public void resuming_a_draft_restores_its_plan_and_keeps_the_replay_it_interrupts()
    {
        using var f = WithHouseDraft();
        var studio = f.Scribble(1);
        var studioCell = f.FreeCell;
        f.ClearLog();

        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Resume));

        Assert.Equal(House, f.OpenId);
        // WithHouseDraft painted this cell with the room at ordinal 0, so finding that id shows
        // the draft's plan and not a fresh one, where FreeCell is empty.
        Assert.Equal(f.Shell.firstGrid!.Level.rooms![0].id, f.Shell.firstGrid.Cells[f.FreeCell]);
        Assert.Equal(Walls, f.Shell.suspendedDraft!.layout!.levelId);
        // The drafts trade places: House leaves the list as it opens and the interrupted Studio
        // replay enters it, so the count stays at one.
        var draft = Assert.Single(f.Shell.replayDrafts);
        Assert.Equal(Studio, draft.layout!.levelId);
        Assert.Equal(studio, draft.layout.cells![studioCell]);
        Assert.Contains(f.LogLines, l => l.StartsWith("OriginalOffice project workspace level=1house replay=True resumed=True painted=", StringComparison.Ordinal));
    }

    [Fact]
    public void discarding_a_draft_starts_its_project_fresh_and_drops_the_draft()
    {
        using var f = WithHouseDraft();

        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));

        Assert.Equal(House, f.OpenId);
        Assert.Equal(VellixGrid.Empty, f.Shell.firstGrid!.Cells[f.FreeCell]);
        // Nothing was painted in this Studio replay, yet it is kept. What decides is that it has
        // not passed, not whether its plan was changed.
        Assert.Equal(Studio, Assert.Single(f.Shell.replayDrafts).layout!.levelId);
        Assert.Equal(ProjectAction.ChooseProgress, f.Shell.ActionForProject(Studio));
        Assert.Equal(ProjectAction.Restart, f.Shell.ActionForProject(House));
    }

    [Fact]
    public void abandoning_a_replay_reopens_the_parked_project_and_keeps_only_the_other_drafts()
    {
        using var f = CareerOnWalls();
        var walls = SendWrong(f, room: 1);
        var wallsCell = f.FreeCell;
        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));
        f.Scribble(0);
        Assert.True(f.Shell.SwitchProject(f.Screen, Studio, ProjectAction.Restart));
        f.Scribble(0);
        f.Phone.SetAvailable(true);

        // Passing false for keepDraft throws away only the replay that is open. The Studio stroke
        // is lost, while the House draft stays.
        Assert.True(f.Shell.ReturnToQueuedProject(f.Screen, keepDraft: false, keepPhone: true));

        Assert.Equal(Walls, f.OpenId);
        Assert.Equal(2, f.Shell.activeLevelIndex);
        Assert.Null(f.Shell.suspendedDraft);
        Assert.Equal(walls, f.Shell.firstGrid!.Cells[wallsCell]);
        // Attempt and review come back from the parked draft along with the plan: one wrong
        // submission, made before the first switch.
        Assert.Equal(1, f.Shell.attempt!.wrongSubmissions);
        Assert.NotNull(f.Shell.lastReviewIssues);
        Assert.False(f.Shell.legacyAssignment);
        Assert.Equal(House, Assert.Single(f.Shell.replayDrafts).layout!.levelId);
        var slot = f.Slot;
        Assert.Equal(Walls, slot.currentLevelId);
        // A record without a parked project may read back as null or as a draft with no level id,
        // so both are accepted.
        Assert.True(string.IsNullOrEmpty(slot.suspendedDraft?.layout?.levelId));
        Assert.Equal(House, Assert.Single(slot.replayDrafts!).layout!.levelId);
        Assert.Equal(f.Shell.Localized("ui.main_menu"), ReturnCaption(f));
        Assert.Equal(f.Shell.Localized("ui.next_project"), NextCaption(f));
        Assert.Equal(ProjectAction.ChooseProgress, f.Shell.ActionForProject(House));
        Assert.Equal(ProjectAction.Restart, f.Shell.ActionForProject(Studio));
        Assert.False(f.Shell.menuReturn!.Interactable); // the phone stays open above it
        Assert.False(f.Shell.ReturnToQueuedProject(f.Screen, keepDraft: true, keepPhone: true));
    }

    [Fact]
    public void going_back_without_the_phone_keeps_the_unfinished_replay_and_puts_the_phone_down()
    {
        using var f = WithHouseDraft();
        var studio = f.Scribble(1);
        var studioCell = f.FreeCell;
        f.Phone.SetAvailable(true);
        f.Phone.Open();
        Assert.True(f.Phone.IsOpen);

        Assert.True(f.Shell.ReturnToQueuedProject(f.Screen, keepDraft: true, keepPhone: false));

        Assert.Equal(Walls, f.OpenId);
        Assert.False(f.Phone.IsOpen);
        Assert.True(f.Shell.menuReturn!.Interactable);
        // Drafts are listed in the order they were left: House at the switch to Studio, Studio at
        // the return. Index 1 below relies on it.
        Assert.Equal(new[] { House, Studio }, f.Shell.replayDrafts.Select(d => d.layout!.levelId!));
        Assert.Equal(studio, f.Shell.replayDrafts[1].layout!.cells![studioCell]);
    }

    [Fact]
    public void a_passed_replay_leaves_no_draft_and_the_career_resumes_with_its_rating()
    {
        using var f = CareerOnWalls();
        Assert.True(f.Shell.SwitchProject(f.Screen, Studio, ProjectAction.Restart));
        Pass(f);
        Assert.Equal(ProjectAction.Resume, f.Shell.ActionForProject(Walls));

        // keepDraft is true, yet no draft appears, because the replay has passed and has nothing
        // left to finish.
        Assert.True(f.Shell.ReturnToQueuedProject(f.Screen, keepDraft: true, keepPhone: true));

        Assert.Equal(Walls, f.OpenId);
        Assert.Empty(f.Shell.replayDrafts);
        Assert.False(f.Shell.AssignmentApproved);
        Assert.NotEqual(Studio, f.Shell.lastApprovedLevel);
        // A passed replay does not move the career: the count stays 2. It does reach the rating,
        // stored as stars plus one, so 4 at Studio's index 1 means 3 stars.
        Assert.Equal(2, f.Shell.careerCompleted);
        Assert.Equal(4, f.Shell.bestRatings![1]);
        Assert.Equal(3, f.Shell.ProjectRating(Studio));
        Assert.True(f.Shell.activeWorkbench!.Interactable);
    }

    [Fact]
    public void the_next_project_after_a_passed_replay_is_the_parked_one()
    {
        using var f = CareerOnWalls();
        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));
        Pass(f);

        // Without a parked project AdvanceLevel opens the following level; here it must reopen
        // Walls and not Studio, the one after House.
        f.Shell.AdvanceLevel(f.Screen);

        Assert.Equal(Walls, f.OpenId);
        Assert.Null(f.Shell.suspendedDraft);
        Assert.Empty(f.Shell.replayDrafts);
        Assert.Equal(2, f.Shell.careerCompleted);
    }

    [Fact]
    public void the_main_menu_button_during_a_replay_goes_back_to_the_parked_project_and_not_to_the_menu()
    {
        using var f = CareerOnWalls();
        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));
        var house = f.Scribble(0);
        var houseCell = f.FreeCell;
        f.Phone.SetAvailable(true);
        f.Phone.Open();

        // In a replay this button acts like a return that keeps the draft and closes the phone, so
        // the start menu must stay inactive.
        f.Shell.OnMainMenuButton();

        Assert.Equal(Walls, f.OpenId);
        Assert.False(f.Menu.Node.ActiveSelf);
        Assert.False(f.Phone.IsOpen);
        Assert.Equal(f.Shell.Localized("ui.main_menu"), ReturnCaption(f));
        Assert.Equal(house, Assert.Single(f.Shell.replayDrafts).layout!.cells![houseCell]);
    }

    [Fact]
    public void restarting_the_open_unapproved_project_parks_nothing_and_resets_its_attempt()
    {
        using var f = CareerOnWalls();
        // Both strokes hit the same cell, since FreeCell ignores what is already painted; the two
        // sends still count as two penalties.
        SendWrong(f);
        SendWrong(f);
        Assert.Equal(2, f.Shell.attempt!.wrongPenalties);

        Assert.True(f.Shell.SwitchProject(f.Screen, Walls, ProjectAction.Restart));

        Assert.Equal(Walls, f.OpenId);
        Assert.Null(f.Shell.suspendedDraft);
        Assert.Equal(0, f.Shell.attempt!.wrongPenalties);
        Assert.Null(f.Shell.lastReviewIssues);
        Assert.Equal(VellixGrid.Empty, f.Shell.firstGrid!.Cells[f.FreeCell]);
        Assert.Equal("", f.Slot.lastApprovedLevelId);
        Assert.Equal(f.Shell.Localized("ui.main_menu"), ReturnCaption(f));
        Pass(f);
        // Shows that the reset is real: with the two penalties still in the attempt the pass would
        // give 3 - 2 = 1 star.
        Assert.Equal(3, f.Shell.CurrentStars);
    }

    [Fact]
    public void restarting_the_approved_open_project_parks_it_and_replays_it()
    {
        using var f = CareerOnWalls();
        Pass(f);
        Assert.Equal(3, f.Shell.careerCompleted);

        Assert.True(f.Shell.SwitchProject(f.Screen, Walls, ProjectAction.Restart));

        Assert.Equal(Walls, f.OpenId);
        Assert.False(f.Shell.AssignmentApproved);
        // Restarting an approved project is a replay, unlike restarting an unapproved one. The
        // approval and the scored attempt are parked so that coming back restores them.
        var parked = f.Shell.suspendedDraft!;
        Assert.Equal(Walls, parked.approvedLevel);
        Assert.True(parked.attempt!.scored);
        Assert.Equal(ProjectAction.Resume, f.Shell.ActionForProject(Walls));
        Assert.Equal(ProjectAction.None, f.Shell.ActionForProject(Ensuite)); // the next project, not open yet

        // Walls is both the parked project and the open replay. Resume means the parked one here,
        // which brings the approval back.
        Assert.True(f.Shell.SwitchProject(f.Screen, Walls, ProjectAction.Resume));
        Assert.True(f.Shell.AssignmentApproved);
        Assert.Null(f.Shell.suspendedDraft);
        // The unfinished replay stays a draft of its project, as any replay left unfinished does.
        Assert.Equal([Walls], f.Shell.replayDrafts.Select(d => d.layout!.levelId));
    }

    [Fact]
    public void returning_to_the_parked_project_keeps_its_own_unfinished_replay_for_later()
    {
        using var f = CareerOnWalls();
        Pass(f);
        Assert.True(f.Shell.SwitchProject(f.Screen, Walls, ProjectAction.Restart)); // replay the approved project
        var stray = f.Scribble(room: 1);
        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart)); // leave that replay for another

        // Two records of Walls exist now, the parked career project and the unfinished replay
        // draft. Resume must choose the parked one and leave the draft in the list.
        Assert.True(f.Shell.SwitchProject(f.Screen, Walls, ProjectAction.Resume)); // back to the career

        Assert.Equal(Walls, f.OpenId);
        Assert.True(f.Shell.AssignmentApproved);
        Assert.Equal([Walls, House], f.Shell.replayDrafts.Select(d => d.layout!.levelId));
        Assert.Equal([Walls, House], f.Slot.replayDrafts!.Select(d => d.layout!.levelId));

        // Once the career has moved on, the replay is offered again with its plan.
        f.Shell.AdvanceLevel(f.Screen);
        Assert.Equal(Ensuite, f.OpenId);
        Assert.Equal(ProjectAction.ChooseProgress, f.Shell.ActionForProject(Walls));
        // With nothing parked, Resume now reaches the replay draft, and opening it brings back the
        // stray cell painted before.
        Assert.True(f.Shell.SwitchProject(f.Screen, Walls, ProjectAction.Resume));
        Assert.Equal(stray, f.Shell.firstGrid!.Cells[f.FreeCell]);
    }

    [Fact]
    public void drafts_whose_plans_no_longer_fit_are_kept_on_disk_named_in_the_log_and_open_their_project_fresh()
    {
        var seed = ShellReplaysFixture.Seed(House, 2);
        seed.suspendedDraft = new SavedDraft
        {
            layout = new SavedLayout { levelId = Walls, cells = [0, 0, 0], openings = [], furniture = [] },
            accepted = true,
        };
        seed.replayDrafts =
        [
            new SavedDraft { layout = new SavedLayout { levelId = Studio, cells = [1], openings = [], furniture = [] } },
            new SavedDraft { layout = new SavedLayout { levelId = "9nowhere", cells = [1], openings = [], furniture = [] } },
        ];
        using var f = new ShellReplaysFixture(seed);

        // The level id decides what is kept: Walls and Studio are known and stay despite their
        // short cell arrays, while 9nowhere matches no project and is dropped.
        Assert.Equal(Walls, f.Shell.suspendedDraft!.layout!.levelId);
        Assert.Equal([Studio], f.Shell.replayDrafts.Select(d => d.layout!.levelId));
        Assert.Contains(f.LogLines, l => l == $"OriginalOffice draft kept level={Walls} draft=parked opens=fresh reason=Incomplete saved geometry for {Walls}.");
        Assert.Contains(f.LogLines, l => l == $"OriginalOffice draft kept level={Studio} draft=replay opens=fresh reason=Incomplete saved geometry for {Studio}.");
        Assert.Contains(f.LogLines, l => l == "OriginalOffice draft dropped level=9nowhere draft=replay reason=no project of the list has this id");

        // An edit saves the slot: the drafts that do not fit go back to the disk as they were.
        f.Scribble(0);
        Assert.True(f.Shell.Autosave(f.Shell.firstGrid!));
        // The short arrays are written back unchanged, three cells and one cell, and not replaced
        // by fresh plans. Otherwise the first edit after start-up would erase what the slot still
        // held.
        Assert.Equal([0, 0, 0], f.Slot.suspendedDraft!.layout!.cells!);
        Assert.Equal([1], Assert.Single(f.Slot.replayDrafts!).layout!.cells!);

        // Leaving the replay reopens the parked project with a fresh plan, still accepted.
        f.Shell.OnMainMenuButton();
        Assert.Equal(Walls, f.OpenId);
        Assert.Null(f.Shell.suspendedDraft);
        Assert.True(f.Shell.assignmentAccepted);
        Assert.Equal(new VellixGrid(f.Shell.firstGrid!.Level).Cells, f.Shell.firstGrid.Cells);
        Assert.Contains(f.LogLines, l => l == $"OriginalOffice draft opened fresh level={Walls} reason=Incomplete saved geometry for {Walls}.");
    }

    [Fact]
    public void a_parked_draft_that_leaves_out_a_preset_room_resumes_with_the_room_back()
    {
        var ensuite = new VellixGrid(ShellReplaysFixture.LoadLevel(Ensuite).data!);
        var seed = ShellReplaysFixture.Seed(House, 2);
        // The cell array has the right length, so the draft fits, but each cell is empty and the
        // preset room is missing. This is a different case from arrays that are too short, which
        // open fresh.
        seed.suspendedDraft = new SavedDraft
        {
            layout = new SavedLayout
            {
                levelId = Ensuite,
                cells = Enumerable.Repeat(VellixGrid.Empty, ensuite.Cells.Length).ToArray(),
                openings = ensuite.Openings,
                furniture = ensuite.Furniture,
            },
            accepted = true,
        };
        using var f = new ShellReplaysFixture(seed);

        f.Shell.OnMainMenuButton();

        Assert.Equal(Ensuite, f.OpenId);
        Assert.Equal(ensuite.Cells, f.Shell.firstGrid!.Cells);
        // Single also asserts that the level has exactly one room with a fixed footprint; the log
        // must report as many restored cells as that room has.
        var preset = ensuite.Level.rooms!.Single(r => r.fixedFootprint);
        Assert.Contains(f.LogLines, l => l == $"OriginalFirstLevelTouch restored level={Ensuite} fixedCellsRestored={preset.fixedCells!.Length}");
    }

    [Fact]
    public void a_return_that_fails_still_takes_the_player_to_the_menu_and_says_so()
    {
        using var f = CareerOnWalls();
        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));
        // Set after the switch, so the replay itself is saved and only the return fails.
        f.FailSaves = true;

        f.Shell.OnMainMenuButton();

        Assert.Equal(House, f.OpenId); // still the replay, nothing was written
        Assert.NotNull(f.Shell.suspendedDraft);
        Assert.True(f.Menu.Node.ActiveSelf);
        Assert.False(f.Shell.activeWorkbench!.Node.ActiveSelf);
        var popup = f.Shell.InterfaceRoot!.FindRequired("VellixReturnToMenuPopup");
        Assert.True(popup.ActiveSelf);
        Assert.Equal(f.Shell.Localized("ui.return_failed"),
            popup.FindRequired("弹窗面板/内容视口/内容容器/说明文字").GetComponent<Label>()!.Text);

        popup.FindRequired("弹窗面板/底部操作区/次要操作").GetComponent<Button>()!.Press();
        Assert.False(popup.ActiveSelf);
        Assert.True(f.Menu.Interactable);
    }

    [Fact]
    public void a_failed_save_leaves_workspace_slot_and_phone_as_they_were()
    {
        using var f = WithHouseDraft();
        var workbench = f.Shell.activeWorkbench!;
        var grid = f.Shell.firstGrid;
        var parked = f.Shell.suspendedDraft;
        // ToList copies the list, so a draft added or removed by a failed call cannot hide by
        // changing both sides of the comparison.
        var drafts = f.Shell.replayDrafts.ToList();
        var attempt = f.Shell.attempt;
        var before = f.SlotText;
        f.Host.Step();
        // Counts the children next to the bench, so a new desk that a failed switch built and left
        // behind would show.
        var desks = workbench.Node.Parent!.ChildCount;
        f.Phone.SetAvailable(true);
        f.FailSaves = true;

        // The five calls cover resuming a draft, restarting over a draft, restarting the open
        // replay, and returning with and without keeping it.
        Assert.False(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Resume));
        Assert.False(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Restart));
        Assert.False(f.Shell.SwitchProject(f.Screen, Studio, ProjectAction.Restart));
        Assert.False(f.Shell.ReturnToQueuedProject(f.Screen, keepDraft: true, keepPhone: false));
        Assert.False(f.Shell.ReturnToQueuedProject(f.Screen, keepDraft: false, keepPhone: true));
        f.Host.Step();

        Assert.Same(workbench, f.Shell.activeWorkbench);
        Assert.True(workbench.Alive());
        Assert.Same(grid, f.Shell.firstGrid);
        Assert.Same(parked, f.Shell.suspendedDraft);
        Assert.Equal(drafts, f.Shell.replayDrafts);
        Assert.Same(attempt, f.Shell.attempt);
        Assert.Equal(desks, workbench.Node.Parent!.ChildCount);
        Assert.True(f.Phone.IsAvailable);

        f.FailSaves = false;
        // SlotText asks the store itself, so a record that was set but could not be flushed would
        // show here.
        Assert.Equal(before, f.SlotText);
        // The same call that was refused now succeeds, so the save was the only obstacle and the
        // refusals did not use up the draft.
        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Resume));
    }

    [Fact]
    public void resuming_a_draft_that_no_longer_fits_its_level_opens_the_project_fresh_and_says_why()
    {
        using var f = WithHouseDraft();
        // Damages the draft in memory after start-up, so the misfit is met when resuming and not
        // while the slot is read. Three cells are too few for House.
        f.Shell.replayDrafts[0].layout!.cells = [0, 0, 0];

        Assert.True(f.Shell.SwitchProject(f.Screen, House, ProjectAction.Resume));
        f.Host.Step();

        Assert.Equal(House, f.OpenId);
        Assert.Equal(new VellixGrid(f.Shell.firstGrid!.Level).Cells, f.Shell.firstGrid.Cells);
        Assert.Equal([Studio], f.Shell.replayDrafts.Select(d => d.layout!.levelId));
        Assert.Equal(House, f.Slot.currentLevelId);
        Assert.Contains(f.LogLines, l => l == "OriginalOffice draft opened fresh level=1house reason=Incomplete saved geometry for 1house.");
    }

    [Fact]
    public void a_captured_draft_is_independent_of_the_open_project()
    {
        using var f = CareerOnWalls();
        var painted = SendWrong(f, room: 1);
        var cell = f.FreeCell;

        var draft = f.Shell.CaptureCurrentDraft();
        // Changes three things the draft could share with the shell: the cell array, the attempt
        // and its collection of revealed rooms. A shallow copy would show the room at ordinal 2,
        // the count 9 and the entry 4 instead of the painted room, 1 and none.
        f.Shell.firstGrid!.Cells[cell] = f.Shell.firstGrid.Level.rooms![2].id;
        f.Shell.attempt!.wrongSubmissions = 9;
        f.Shell.attempt.revealedRooms.Add(4);

        Assert.Equal(Walls, draft.layout!.levelId);
        Assert.Equal(painted, draft.layout.cells![cell]);
        Assert.Equal(1, draft.attempt!.wrongSubmissions);
        Assert.Empty(draft.attempt.revealedRooms);
        Assert.True(draft.accepted);
        Assert.False(draft.legacy);
        Assert.NotSame(f.Shell.lastReviewIssues, draft.reviewIssues);
        Assert.Equal(f.Shell.lastReviewIssues, draft.reviewIssues);
        Assert.True(f.Shell.IsKnownDraft(draft));
        Assert.False(f.Shell.IsKnownDraft(new SavedDraft { layout = new SavedLayout { levelId = "" } }));
        // A draft without a layout and a null draft are both answered with false instead of an
        // exception.
        Assert.False(f.Shell.IsKnownDraft(new SavedDraft()));
        Assert.False(f.Shell.IsKnownDraft(null));
    }
}
