/*
 * Tests the step machine of the first level's tutorial without its overlay. A TutorialProbe wraps
 * a tutorial on a grid; its calls pass on player actions and return the steps entered during that
 * call, while Seen collects them over the whole run. A tutorial is started in the middle by
 * passing a stored step, which is the step's number plus one. The first class plays the level from
 * start to end and checks that the plan is left unchanged; the second takes restoring, phone
 * actions, drawing, openings, reviews and skipping one by one. Grids, room ids and cell lists come
 * from FirstLevel.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.Tests.FirstLevel;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

public class TutorialWalkTests
{
    /// <summary>The edge a focus bar of 0.16 cells lies on.</summary>
    private static EdgePosition EdgeOf(Rect bar) => bar.Width < 0.5f
        ? new EdgePosition((int)MathF.Round(bar.X + 0.08f), (int)bar.Y, false)
        : new EdgePosition((int)bar.X, (int)MathF.Round(bar.Y + 0.08f), true);

    /// <summary>
    /// Turns the focus bar shown at zero turns back into the edge it marks. EdgeOf adds half the
    /// bar's 0.16 thickness before rounding: an upright bar at X -0.08, Y 1 gives the edge (0, 1,
    /// false). The assert fails first if the current step has no focus.
    /// </summary>
    private static EdgePosition FocusEdge(TutorialProbe p)
    {
        Assert.True(p.Tutorial.TryGridFocus(0, out var bar));
        return EdgeOf(bar);
    }

    [Fact]
    public void a_player_walks_the_whole_tutorial_on_the_shipped_level()
    {
        var p = new TutorialProbe(NewGrid());
        var t = p.Tutorial;
        Assert.Equal(Step.Welcome, p.Step);
        Assert.True(t.IsActive);

        Assert.Equal([Step.Phone], p.Continue());
        Assert.Equal([Step.Boss], p.Phone("phone"));
        Assert.Equal([Step.File], p.Phone("boss"));
        Assert.Equal([Step.Accept], p.Phone("file"));
        Assert.Equal([Step.PutDownPhone], p.Phone("accept"));
        Assert.Equal([Step.Orientation], p.Phone("putdownphone"));
        Assert.Equal([Step.BathroomBrief], p.Continue());
        Assert.Equal([Step.Pencil], p.Continue());

        Assert.Empty(p.Act(x => x.ObserveRoomChoice(Bathroom))); // the pencil comes first
        Assert.Equal([Step.BathroomChoice], p.Act(x => x.ObservePencil()));
        // Choosing a room other than the suggested one leaves the step waiting.
        Assert.Empty(p.Act(x => x.ObserveRoomChoice(Bedroom)));
        Assert.Equal([Step.BathroomDraw], p.Act(x => x.ObserveRoomChoice(Bathroom)));
        Assert.Equal(BathroomCells, t.SuggestedCells);
        // The cells go in one at a time, and each must leave the step unchanged while the area is
        // still short of the room's size.
        foreach (var cell in BathroomCells[..^1])
        {
            Assert.Empty(p.Paint(Bathroom, cell));
        }

        Assert.Equal([Step.Shapes], p.Paint(Bathroom, BathroomCells[^1]));
        Assert.Equal([Step.ViewControls], p.Continue());
        Assert.Equal([Step.CorridorChoice], p.Continue());
        Assert.Equal([Step.CorridorDraw], p.Act(x => x.ObserveRoomChoice(Corridor)));
        // Here the cells but the last go in with one call; the outcome is the same as painting
        // them singly.
        Assert.Empty(p.Paint(Corridor, CorridorCells[..^1]));
        Assert.Equal([Step.BedroomChoice], p.Paint(Corridor, CorridorCells[^1]));
        Assert.Equal([Step.BedroomDraw], p.Act(x => x.ObserveRoomChoice(Bedroom)));
        Assert.Empty(p.Paint(Bedroom, BedroomCells[..^1]));
        Assert.Equal([Step.BedroomBrief], p.Paint(Bedroom, BedroomCells[^1]));
        Assert.Equal([Step.HouseWindows], p.Continue());
        Assert.Equal([Step.WindowChoice], p.Continue());

        Assert.Equal([Step.WindowPlace], p.Select(OpeningKind.Window));
        // The edge is taken from the focus rather than from a constant, so the test follows the
        // tutorial's own pointer and proves that it leads to a placement that counts.
        var window = FocusEdge(p);
        Assert.Equal(new EdgePosition(0, 1, false), window); // the bedroom's first west edge
        Assert.Equal([Step.Framework], p.Place(window, OpeningKind.Window, Bedroom));

        Assert.Equal([Step.OpenChoice], p.Continue());
        Assert.Equal([Step.OpenPlace], p.Select(OpeningKind.OpenPassage));
        var passages = new List<EdgePosition>();
        // The focus is asked again after each placement and should move to the next closed edge of
        // the shared wall. The step ends the loop once the connection is complete.
        while (p.Step == Step.OpenPlace)
        {
            // Three passages complete the connection, so a fourth round means that the step did
            // not advance. Without this check the loop would run forever.
            Assert.True(passages.Count < 3, "the open passage focus keeps pointing past a complete connection");
            var edge = FocusEdge(p);
            passages.Add(edge);
            p.Place(edge, OpeningKind.OpenPassage, Corridor);
        }

        // The order is compared too, so the focus has to visit the edges in the sequence Passages
        // lists them.
        Assert.Equal(Passages, passages.ToArray());
        Assert.Equal(Step.HouseOpen, p.Step);

        Assert.Equal([Step.DoorBrief], p.Continue());
        Assert.Equal([Step.DoorChoice], p.Continue());
        Assert.Equal([Step.DoorPlace], p.Select(OpeningKind.Door));
        var door = FocusEdge(p);
        Assert.Equal(new EdgePosition(4, 2, false), door);
        Assert.Equal([Step.BedBrief], p.Place(door, OpeningKind.Door, Bathroom));

        Assert.Equal([Step.BedChoice], p.Continue());
        Assert.Equal([Step.BedPlace], p.Select(furniture: FurnitureKind.DoubleBed));
        Assert.True(t.TryGridFocus(0, out var bed));
        Assert.Equal(new Rect(0, 1, 2, 2), bed);
        Assert.Equal([Step.DesignFreedom], p.PlaceBed((int)bed.X, (int)bed.Y));
        // The free design step was entered because the finished plan validates; from here on it
        // depends on the plan staying valid.
        Assert.True(LayoutValidator.Validate(p.Grid).IsValid);

        // Free design: taking the door out again goes back to the repair step at once, putting it back returns.
        Assert.True(OpeningGeometry.TryRemove(p.Grid, door, out _));
        // TryRemove edits the grid directly, so the tutorial learns of the change when ObserveGrid
        // is called.
        Assert.Equal([Step.Repair], p.Act(x => x.ObserveGrid()));
        // Repair is left by mending the plan, not by Continue.
        Assert.Empty(p.Continue());
        Assert.Equal([Step.DesignFreedom], p.Place(door, OpeningKind.Door, Bathroom));
        Assert.Equal([Step.SubmitBack], p.Continue());

        // These tags belong to the start of the conversation and do not advance the submission
        // steps.
        Assert.Empty(p.Phone("phone"));
        Assert.Empty(p.Phone("boss"));
        Assert.Equal([Step.SubmitMenu], p.Phone("submit_chat"));
        Assert.Equal([Step.Submit], p.Phone("submit_menu"));
        // Sending the plan is not enough to leave Submit; the step waits for the result of the
        // review.
        Assert.Empty(p.Phone("submit"));
        Assert.Equal([Step.Profile], p.Act(x => x.ObserveReview(true)));
        Assert.Equal([Step.Intern], p.Phone("profile"));
        Assert.Equal([Step.NextProject], p.Continue());
        Assert.Equal([Step.Finished], p.Phone("nextproject"));

        Assert.False(t.IsActive);
        Assert.Equal(40, t.SavedStep);
        // Welcome is missing from Seen because the tutorial starts there instead of entering it.
        // The walk enters steps 1 to 30, then 32, 31 and 32 again for the detour through Repair,
        // then 33 to 39, which makes 40 entries.
        var expected = Enumerable.Range(1, 30).Select(i => (Step)i)
            .Concat([Step.DesignFreedom, Step.Repair, Step.DesignFreedom])
            .Concat(Enumerable.Range(33, 7).Select(i => (Step)i));
        Assert.Equal(expected, p.Seen);
        // The 40 entries hold DesignFreedom twice, so 39 are distinct; with Welcome added, all 40
        // steps have been visited.
        Assert.Equal(40, p.Seen.Append(Step.Welcome).Distinct().Count());
    }

    [Fact]
    public void the_tutorial_never_changes_the_plan_it_observes()
    {
        var grid = ModelPlanWithoutBed();
        // The cells are cloned and the openings copied into tuples, because comparing the grid's
        // own collections with themselves later would hide any change.
        var cells = (int[])grid.Cells.Clone();
        var openings = grid.Openings.Select(o => (o.edge, o.kind, o.ownerRoomId)).ToList();
        foreach (var step in Enum.GetValues<Step>())
        {
            // Each step gets a fresh tutorial on the same grid, so a change made in any of them
            // would still show in the comparisons at the end.
            var t = new OriginalFirstLevelTutorial(grid, (int)step + 1);
            for (var turns = 0; turns < 4; turns++)
            {
                t.TryGridFocus(turns, out _);
            }

            t.GetText(key => key);
            t.ObserveGrid();
        }

        Assert.Equal(cells, grid.Cells);
        Assert.Equal(openings, grid.Openings.Select(o => (o.edge, o.kind, o.ownerRoomId)));
        // The plan starts without a bed, so even the bed steps' suggestion must not have put
        // furniture into it.
        Assert.Empty(grid.Furniture);
    }
}

public class TutorialStepTests
{
    /// <summary>
    /// The steps that wait for the Continue button. The list serves both as the expected value of
    /// CanContinue and as the rule for which steps Continue moves, so a new step of this sort has
    /// to be added here.
    /// </summary>
    private static readonly Step[] ContinueSteps =
    [
        Step.Welcome, Step.Orientation, Step.BathroomBrief, Step.Shapes, Step.ViewControls, Step.BedroomBrief,
        Step.HouseWindows, Step.Framework, Step.HouseOpen, Step.DoorBrief, Step.BedBrief, Step.DesignFreedom, Step.Intern,
    ];

    /// <summary>
    /// The phone tag each step waits for. A step without an entry is expected to report null, which
    /// is what GetValueOrDefault returns for it.
    /// </summary>
    private static readonly Dictionary<Step, string> PhoneActions = new()
    {
        [Step.Phone] = "phone", [Step.Boss] = "boss", [Step.File] = "file", [Step.Accept] = "accept",
        [Step.PutDownPhone] = "putdownphone", [Step.SubmitBack] = "submit_chat", [Step.SubmitMenu] = "submit_menu",
        [Step.Submit] = "submit", [Step.Profile] = "profile", [Step.NextProject] = "nextproject",
    };

    public static TheoryData<Step> AllSteps() => new(Enum.GetValues<Step>());

    /// <summary>
    /// The numbers matter beyond the enum because the stored step is derived from them: inserting
    /// or moving a step would make an existing stored value restore a different one.
    /// </summary>
    [Fact]
    public void there_are_forty_steps_numbered_in_order()
    {
        var steps = Enum.GetValues<Step>();
        Assert.Equal(Enumerable.Range(0, 40), steps.Select(s => (int)s));
        Assert.Equal(10, (int)Step.BathroomDraw);
        Assert.Equal(31, (int)Step.Repair);
        Assert.Equal(39, (int)Step.Finished);
    }

    [Theory]
    [MemberData(nameof(AllSteps))]
    public void read_outs_of_every_step(Step step)
    {
        // The probe is read straight after restoring, before any observation could move it on, so
        // the values belong to the step itself.
        var t = TutorialProbe.At(step).Tutorial;
        Assert.Equal(step, t.CurrentStep);
        Assert.Equal((int)step + 1, t.SavedStep);
        Assert.Equal(step != Step.Finished, t.IsActive);
        Assert.Equal(ContinueSteps.Contains(step), t.CanContinue);
        Assert.Equal(PhoneActions.GetValueOrDefault(step), t.ExpectedPhoneAction);

        int? room = step switch
        {
            Step.BathroomChoice or Step.BathroomDraw => Bathroom,
            Step.CorridorChoice or Step.CorridorDraw => Corridor,
            Step.BedroomChoice or Step.BedroomDraw => Bedroom,
            _ => null,
        };
        Assert.Equal(room, t.SuggestedRoomId);

        OpeningKind? opening = step switch
        {
            Step.WindowChoice or Step.WindowPlace => OpeningKind.Window,
            Step.OpenChoice or Step.OpenPlace => OpeningKind.OpenPassage,
            Step.DoorChoice or Step.DoorPlace => OpeningKind.Door,
            _ => null,
        };
        Assert.Equal(opening, t.SuggestedOpening);
        Assert.Equal(step is Step.BedChoice or Step.BedPlace ? FurnitureKind.DoubleBed : null, t.SuggestedFurniture);

        // Cells are suggested while drawing, not yet while the room is being chosen; the other
        // steps give an empty list, not null.
        var cells = step switch
        {
            Step.BathroomDraw => BathroomCells,
            Step.CorridorDraw => CorridorCells,
            Step.BedroomDraw => BedroomCells,
            _ => [],
        };
        Assert.Equal(cells, t.SuggestedCells);
    }

    /// <summary>
    /// Values from 1 to 40 restore step number saved - 1, so 11 gives BathroomDraw, number 10. With
    /// 0, 41 or a negative value the plan decides: an untouched one starts at Welcome, one with
    /// work on it is Finished. The null rows mark values that restore nothing.
    /// </summary>
    [Theory]
    [InlineData(0, Step.Welcome)]
    [InlineData(1, Step.Welcome)]
    [InlineData(11, Step.BathroomDraw)]
    [InlineData(32, Step.Repair)]
    [InlineData(40, Step.Finished)]
    [InlineData(41, null)]
    [InlineData(-1, null)]
    [InlineData(int.MaxValue, null)]
    [InlineData(int.MinValue, null)]
    public void a_stored_step_restores_and_anything_else_counts_as_none(int saved, Step? restored)
    {
        var fresh = new OriginalFirstLevelTutorial(NewGrid(), saved);
        var touched = NewGrid();
        // One painted cell is enough for the plan to count as worked on.
        touched.Paint(BathroomCells[0], Bathroom);
        var worked = new OriginalFirstLevelTutorial(touched, saved);

        if (saved is > 0 and <= 40)
        {
            Assert.Equal(restored, fresh.CurrentStep);
            Assert.Equal(restored, worked.CurrentStep); // a stored step is taken whatever the plan holds
        }
        else
        {
            Assert.Equal(Step.Welcome, fresh.CurrentStep);
            Assert.Equal(Step.Finished, worked.CurrentStep);
        }
    }

    /// <summary>
    /// Each row makes one kind of change to a new grid. With 0 stored, any of them makes the
    /// tutorial start out as Finished, while an unchanged grid starts at Welcome.
    /// </summary>
    [Theory]
    [InlineData("cell")]
    [InlineData("opening")]
    [InlineData("furniture")]
    public void nothing_stored_on_a_plan_already_worked_on_gives_no_tutorial(string change)
    {
        var grid = NewGrid();
        switch (change)
        {
            case "cell":
                Assert.True(grid.Paint(CorridorCells[0], Corridor));
                break;
            case "opening":
                // A window on an empty stretch of the outline is not a preset one.
                Place(grid, new EdgePosition(0, 1, false), OpeningKind.Window, -1);
                break;
            default:
                grid.Furniture.Add(new FurnitureData(FurnitureKind.Toilet, 5, 3, 0));
                break;
        }

        Assert.Equal(Step.Finished, new OriginalFirstLevelTutorial(grid, 0).CurrentStep);
        Assert.Equal(Step.Welcome, new OriginalFirstLevelTutorial(NewGrid(), 0).CurrentStep);
    }

    [Theory]
    [InlineData("level id")]
    [InlineData("no bathroom")]
    [InlineData("no hallway")]
    [InlineData("no bedroom")]
    public void another_level_or_one_without_the_three_rooms_is_finished_from_the_start(string variant)
    {
        // One condition is broken per row: the level's id, or the type of one of the three rooms.
        // The level has to be altered before the grid is built from it.
        var level = Load();
        switch (variant)
        {
            case "level id":
                level.levelId = "2house";
                break;
            case "no bathroom":
                level.rooms!.Single(r => r.type == RoomType.Bathroom).type = RoomType.Other;
                break;
            case "no hallway":
                level.rooms!.Single(r => r.type == RoomType.Hallway).type = RoomType.Entryway;
                break;
            default:
                level.rooms!.Single(r => r.type == RoomType.Bedroom).type = RoomType.GuestBedroom;
                break;
        }

        // A valid stored step is passed on purpose, to show that an unsuitable level wins over it.
        var p = new TutorialProbe(new VellixGrid(level), (int)Step.Pencil + 1);
        Assert.Equal(Step.Finished, p.Step);
        Assert.False(p.Tutorial.IsActive);
        p.Continue();
        p.Phone("phone");
        p.Act(t => t.ObserveReview(true));
        // Finished was the starting state, so no step is entered, not even by a passed review.
        Assert.Empty(p.Seen);
        Assert.Equal(string.Empty, p.Tutorial.TextKey);
    }

    [Fact]
    public void a_missing_grid_is_refused()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new OriginalFirstLevelTutorial(null!, 0));
        Assert.Equal("grid", error.ParamName);
    }

    [Fact]
    public void a_restored_drawing_step_moves_on_at_the_first_observation()
    {
        // The bathroom is complete before the tutorial is restored at step 10. The constructor
        // keeps the stored step as it is; Select without arguments names no tool but still makes
        // the tutorial look at the plan.
        var grid = NewGrid();
        Paint(grid, Bathroom, BathroomCells);
        var p = new TutorialProbe(grid, 11);
        Assert.Equal(Step.BathroomDraw, p.Step);
        Assert.Equal([Step.Shapes], p.Select());
    }

    [Fact]
    public void phone_actions_during_the_welcome_are_recorded_and_skipped_later()
    {
        var p = new TutorialProbe(NewGrid());
        foreach (var tag in new[] { "phone", "boss", "file", "accept" })
        {
            Assert.Empty(p.Phone(tag));
        }

        Assert.Equal(Step.Welcome, p.Step);
        // Continue goes past the four recorded steps in one move. The steps between are not
        // reported as entered, so listeners hear of PutDownPhone alone.
        Assert.Equal([Step.PutDownPhone], p.Continue());
        Assert.Equal([Step.Orientation], p.Phone("putdownphone"));
    }

    /// <summary>
    /// Putting the phone down is recorded once the job has been accepted, not before. Here just
    /// "phone" is kept from the welcome, so Continue leads to Boss, and neither an early
    /// "putdownphone" nor the unrelated "help" moves it from there.
    /// </summary>
    [Fact]
    public void putting_the_phone_down_before_accepting_counts_for_nothing()
    {
        var p = new TutorialProbe(NewGrid());
        p.Phone("phone");
        p.Phone("putdownphone");
        Assert.Equal([Step.Boss], p.Continue());
        Assert.Empty(p.Phone("putdownphone"));
        Assert.Empty(p.Phone("help"));
        Assert.Equal(Step.Boss, p.Step);
    }

    [Fact]
    public void accepting_and_then_putting_the_phone_down_in_the_welcome_leads_straight_to_the_orientation()
    {
        var p = new TutorialProbe(NewGrid());
        // Accepting also covers the phone, boss and file steps before it, so no earlier tags are
        // needed.
        p.Phone("accept");
        p.Phone("putdownphone");
        Assert.Equal([Step.Orientation], p.Continue());
    }

    /// <summary>
    /// Tags are ranked by their place in the conversation. A later tag covers the steps before it,
    /// as "file" takes Phone to Accept, while an earlier or unknown one changes nothing. The
    /// exceptions are "putdownphone", which has to wait for the acceptance, and "submit", which
    /// takes SubmitBack to SubmitMenu but moves neither SubmitMenu nor Submit.
    /// </summary>
    [Theory]
    [InlineData(Step.Phone, "file", Step.Accept)]
    [InlineData(Step.Phone, "accept", Step.PutDownPhone)]
    [InlineData(Step.Boss, "phone", Step.Boss)]
    [InlineData(Step.File, "boss", Step.File)]
    [InlineData(Step.Accept, "putdownphone", Step.Accept)]
    [InlineData(Step.PutDownPhone, "putdownphone", Step.Orientation)]
    [InlineData(Step.Phone, "restart", Step.Phone)]
    [InlineData(Step.Orientation, "phone", Step.Orientation)]
    [InlineData(Step.SubmitBack, "submit_chat", Step.SubmitMenu)]
    [InlineData(Step.SubmitBack, "submit_menu", Step.Submit)]
    [InlineData(Step.SubmitBack, "submit", Step.SubmitMenu)]
    [InlineData(Step.SubmitMenu, "submit_menu", Step.Submit)]
    [InlineData(Step.SubmitMenu, "submit", Step.SubmitMenu)]
    [InlineData(Step.Submit, "submit", Step.Submit)]
    [InlineData(Step.Profile, "profile", Step.Intern)]
    [InlineData(Step.Profile, "name", Step.Profile)]
    [InlineData(Step.NextProject, "nextproject", Step.Finished)]
    [InlineData(Step.NextProject, "help_applied", Step.NextProject)]
    [InlineData(Step.Intern, "nextproject", Step.Intern)]
    [InlineData(Step.Finished, "phone", Step.Finished)]
    public void phone_actions_move_only_the_steps_that_wait_for_them(Step from, string tag, Step to)
    {
        var p = TutorialProbe.At(from);
        var seen = p.Phone(tag);
        Assert.Equal(to, p.Step);
        if (from == to)
        {
            Assert.Empty(seen);
        }
        else
        {
            // The last entered step is compared, since the row states where the action ends and
            // not the way there.
            Assert.Equal(to, seen[^1]);
        }
    }

    [Fact]
    public void a_missing_tag_changes_nothing()
    {
        // The steps cover the four situations: recording during the welcome, waiting for a call,
        // expecting no tag, and submitting.
        foreach (var step in new[] { Step.Welcome, Step.Phone, Step.Orientation, Step.SubmitBack })
        {
            var p = TutorialProbe.At(step);
            p.Act(t => t.ObservePhone(null));
            Assert.Equal(step, p.Step);
            Assert.Empty(p.Seen);
        }
    }

    /// <summary>
    /// A passed review brings the earlier steps in these rows to Profile and leaves Profile and
    /// NextProject alone. A failed one sends the three submission steps to Repair; DesignFreedom
    /// and Intern ignore it.
    /// </summary>
    [Theory]
    [InlineData(Step.Welcome, true, Step.Profile)]
    [InlineData(Step.BedroomDraw, true, Step.Profile)]
    [InlineData(Step.Submit, true, Step.Profile)]
    [InlineData(Step.Profile, true, Step.Profile)]
    [InlineData(Step.NextProject, true, Step.NextProject)]
    [InlineData(Step.DesignFreedom, false, Step.DesignFreedom)]
    [InlineData(Step.SubmitBack, false, Step.Repair)]
    [InlineData(Step.SubmitMenu, false, Step.Repair)]
    [InlineData(Step.Submit, false, Step.Repair)]
    [InlineData(Step.Intern, false, Step.Intern)]
    public void a_review_result_moves_the_tutorial_to_the_profile_or_back_to_repair(Step from, bool passed, Step to)
    {
        // A failed review comes with an invalid plan, so the repair step stays put.
        var p = TutorialProbe.At(from);
        p.Act(t => t.ObserveReview(passed));
        Assert.Equal(to, p.Step);
        // A move counts as a single entered step, even when it jumps from Welcome to Profile.
        Assert.Equal(from == to ? 0 : 1, p.Seen.Count);
    }

    [Fact]
    public void continue_in_the_free_design_step_needs_a_valid_plan()
    {
        // The missing bed is what makes this plan invalid. Continue checks the plan and turns to
        // Repair; placing the bed returns to DesignFreedom by itself, and a second Continue then
        // passes.
        var grid = ModelPlanWithoutBed();
        var p = new TutorialProbe(grid, (int)Step.DesignFreedom + 1);
        Assert.Equal([Step.Repair], p.Continue());
        Assert.Empty(p.Continue()); // not a Continue step
        Assert.Equal([Step.DesignFreedom], p.PlaceBed(0, 1));
        Assert.Equal([Step.SubmitBack], p.Continue());
    }

    [Fact]
    public void free_design_stops_saying_every_requirement_is_met_once_an_edit_breaks_one()
    {
        var p = new TutorialProbe(ModelPlanWithoutBed(), (int)Step.BedPlace + 1);
        Assert.Equal([Step.DesignFreedom], p.PlaceBed(0, 1));
        Assert.EndsWith("designfreedom", p.Tutorial.TextKey, StringComparison.Ordinal);

        // A bedroom cell taken away (8 of 9 ㎡, as an undo leaves it): the repair step, not "需求都满足了！".
        Assert.Equal([Step.Repair], p.Paint(VellixGrid.Empty, BedroomCells[^1]));
        Assert.DoesNotContain("designfreedom", p.Tutorial.TextKey, StringComparison.Ordinal);
        // With 7 of the 9 cells left the plan is still invalid, so Repair is kept and not entered
        // a second time.
        Assert.Empty(p.Paint(VellixGrid.Empty, BedroomCells[^2]));
        Assert.Equal(Step.Repair, p.Step);

        // This brings the bedroom back to 8 cells, which is still too small; the ninth cell below
        // makes the plan valid again.
        p.Paint(Bedroom, BedroomCells[^2]);
        Assert.Equal([Step.DesignFreedom], p.Paint(Bedroom, BedroomCells[^1]));
    }

    [Fact]
    public void a_bed_placed_while_choosing_the_tool_runs_through_to_free_design_in_one_change()
    {
        // The bed satisfies the choice and the placing at once, so BedPlace is passed over and a
        // single step is reported.
        var p = new TutorialProbe(ModelPlanWithoutBed(), (int)Step.BedChoice + 1);
        Assert.Equal([Step.DesignFreedom], p.PlaceBed(0, 1));
    }

    [Fact]
    public void a_bed_on_an_invalid_plan_leads_to_the_repair_step()
    {
        var grid = ModelPlanWithoutBed();
        // With the bathroom door gone, the bed fulfils its own step but the plan as a whole still
        // fails, so Repair takes the place of DesignFreedom.
        Assert.True(OpeningGeometry.TryRemove(grid, BathroomDoor, out _));
        var p = new TutorialProbe(grid, (int)Step.BedPlace + 1);
        Assert.Equal([Step.Repair], p.PlaceBed(0, 1));
        Assert.Equal([Step.DesignFreedom], p.Place(BathroomDoor, OpeningKind.Door, Bathroom));
    }

    [Fact]
    public void the_window_card_enters_the_placing_step_or_passes_on_when_the_bedroom_windows_already_hold()
    {
        var grid = NewGrid();
        PaintRooms(grid);
        var p = new TutorialProbe(grid, (int)Step.WindowChoice + 1);
        Assert.Empty(p.Select(OpeningKind.Door));
        Assert.Equal([Step.WindowPlace], p.Select(OpeningKind.Window));

        // The window goes into the grid directly, and a second probe restored at the same step
        // then finds the placing already done.
        Place(grid, WestWindow, OpeningKind.Window, Bedroom);
        var ahead = new TutorialProbe(grid, (int)Step.WindowChoice + 1);
        Assert.Equal([Step.Framework], ahead.Select(OpeningKind.Window));
    }

    [Fact]
    public void work_done_ahead_is_skipped_when_the_step_is_entered()
    {
        var grid = NewGrid();
        Paint(grid, Bathroom, BathroomCells);
        var p = new TutorialProbe(grid, (int)Step.BathroomChoice + 1);
        // Work done ahead does not replace the choice: the finished bathroom is passed over when
        // its own room is chosen, not when the corridor is.
        Assert.Empty(p.Act(t => t.ObserveRoomChoice(Corridor)));
        Assert.Equal([Step.Shapes], p.Act(t => t.ObserveRoomChoice(Bathroom)));
    }

    /// <summary>
    /// The bathroom needs four cells joined side by side. With six cells to a row, 16, 17, 22 and
    /// 23 form a square. Cell 9 lies at column 3, row 1 and touches 16, at column 4, row 2, by a
    /// corner alone, so that row has the right area but two pieces.
    /// </summary>
    [Theory]
    [InlineData(new[] { 16, 17, 22 }, false)] // too small
    [InlineData(new[] { 16, 17, 22, 23, 10 }, false)] // too large
    [InlineData(new[] { 16, 17, 22, 9 }, false)] // right area, two pieces
    [InlineData(new[] { 16, 17, 22, 23 }, true)]
    [InlineData(new[] { 15, 16, 17, 21 }, true)] // any connected shape of the right area
    public void a_room_is_drawn_when_its_area_is_right_and_it_is_in_one_piece(int[] cells, bool ready)
    {
        var grid = NewGrid();
        Paint(grid, Bathroom, cells);
        var p = new TutorialProbe(grid, (int)Step.BathroomDraw + 1);
        p.Act(t => t.ObserveGrid());
        Assert.Equal(ready ? Step.Shapes : Step.BathroomDraw, p.Step);
    }

    /// <summary>
    /// Connection is judged through walls as well as cells. With both walls the west and east
    /// halves are separate pieces; with the one in row 2, cells 22 and 23 still join them in row 3.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void a_preset_wall_through_a_room_splits_it(int walls, bool ready)
    {
        var level = Load();
        // Walls between the bathroom's west and east columns: both rows cut it in two, one row does not.
        level.fixedWalls = new[] { new EdgePosition(5, 2, false), new EdgePosition(5, 3, false) }.Take(walls).ToList();
        var grid = NewGrid(level);
        Paint(grid, Bathroom, BathroomCells);
        var p = new TutorialProbe(grid, (int)Step.BathroomDraw + 1);
        p.Act(t => t.ObserveGrid());
        Assert.Equal(ready ? Step.Shapes : Step.BathroomDraw, p.Step);
    }

    [Fact]
    public void without_enforced_opening_rules_the_opening_steps_pass_at_once()
    {
        var level = Load();
        // The flag is cleared before the grid is built. The window and open passage steps then
        // have nothing to check, and even the steps that ask for a tool pass without one being
        // selected.
        level.enforceOpeningRequirements = false;
        var grid = NewGrid(level);
        var p = new TutorialProbe(grid, (int)Step.CorridorDraw + 1);
        // Painting the corridor also prepares the grid that the probes below share.
        Assert.Equal([Step.BedroomChoice], p.Paint(Corridor, CorridorCells));

        Assert.Equal([Step.Framework], new TutorialProbe(grid, (int)Step.WindowChoice + 1).Select());
        Assert.Equal([Step.Framework], new TutorialProbe(grid, (int)Step.WindowPlace + 1).Select());
        Assert.Equal([Step.HouseOpen], new TutorialProbe(grid, (int)Step.OpenChoice + 1).Select());
        Assert.Equal([Step.HouseOpen], new TutorialProbe(grid, (int)Step.OpenPlace + 1).Select());
        // The door and the bed are still asked for.
        Assert.Empty(new TutorialProbe(grid, (int)Step.DoorPlace + 1).Select());
        Assert.Empty(new TutorialProbe(grid, (int)Step.BedPlace + 1).Select());
    }

    [Fact]
    public void the_bathroom_door_must_lead_into_a_room()
    {
        var grid = NewGrid();
        PaintRooms(grid);
        // A door on the outline becomes an entrance and does not count.
        Place(grid, new EdgePosition(6, 2, false), OpeningKind.Door, Bathroom);
        var p = new TutorialProbe(grid, (int)Step.DoorPlace + 1);
        p.Select();
        Assert.Equal(Step.DoorPlace, p.Step);
        // The owner passed here is the corridor, while the walk passes the bathroom for the same
        // edge. Both count, as the edge lies between the bathroom and another room.
        Assert.Equal([Step.BedBrief], p.Place(new EdgePosition(4, 2, false), OpeningKind.Door, Corridor));
    }

    /// <summary>
    /// Two of the three edges opened leave part of the shared wall standing, so neither placement
    /// moves the step; the third does.
    /// </summary>
    [Fact]
    public void open_passages_count_only_when_the_whole_shared_wall_is_open()
    {
        var grid = NewGrid();
        PaintRooms(grid);
        var p = new TutorialProbe(grid, (int)Step.OpenPlace + 1);
        Assert.Empty(p.Place(Passages[0], OpeningKind.OpenPassage, Corridor));
        Assert.Empty(p.Place(Passages[1], OpeningKind.OpenPassage, Corridor));
        Assert.Equal([Step.HouseOpen], p.Place(Passages[2], OpeningKind.OpenPassage, Corridor));
    }

    [Fact]
    public void tool_choices_are_followed_by_kind()
    {
        // On an empty plan no later step is already fulfilled, so the right tool leads to the
        // placing step and no further. Another opening kind, or furniture where an opening is
        // expected, is ignored.
        var p = TutorialProbe.At(Step.DoorChoice);
        Assert.Empty(p.Select(OpeningKind.Window));
        Assert.Empty(p.Select(furniture: FurnitureKind.DoubleBed));
        Assert.Equal([Step.DoorPlace], p.Select(OpeningKind.Door));

        var bed = TutorialProbe.At(Step.BedChoice);
        // The kind of bed matters as well: a single bed does not answer the request for a double
        // one.
        Assert.Empty(bed.Select(furniture: FurnitureKind.SingleBed));
        Assert.Equal([Step.BedPlace], bed.Select(furniture: FurnitureKind.DoubleBed));

        var open = TutorialProbe.At(Step.OpenChoice);
        Assert.Empty(open.Select(OpeningKind.Door));
        Assert.Equal([Step.OpenPlace], open.Select(OpeningKind.OpenPassage));
    }

    [Fact]
    public void skip_ends_the_tutorial_once_and_for_all()
    {
        // The complete plan fulfils what the later steps ask for, so any check still running after
        // Skip would have had reason to move.
        var grid = ModelPlan();
        var p = new TutorialProbe(grid, (int)Step.CorridorDraw + 1);
        Assert.Equal([Step.Finished], p.Act(t => t.Skip()));
        Assert.Empty(p.Act(t => t.Skip()));

        p.Continue();
        p.Phone("nextproject");
        p.Act(t => t.ObservePencil());
        p.Act(t => t.ObserveRoomChoice(Corridor));
        p.Select(OpeningKind.Window, FurnitureKind.DoubleBed);
        p.Act(t => t.ObserveReview(true));
        p.Act(t => t.ObserveReview(false));
        // None of the calls after the first Skip, nor the second Skip, entered a step or reported
        // Finished again.
        Assert.Equal([Step.Finished], p.Seen);
        Assert.Equal(40, p.Tutorial.SavedStep);
        Assert.False(p.Tutorial.TryGridFocus(0, out var rect));
        // Without a focus the out value is the zero rectangle, so no earlier focus is left in it.
        Assert.Equal(Rect.Zero, rect);
    }

    [Fact]
    public void continue_moves_only_the_continue_steps()
    {
        foreach (var step in Enum.GetValues<Step>())
        {
            // On an empty plan nothing is skipped ahead and free design asks for repairs.
            var p = TutorialProbe.At(step);
            p.Continue();
            // DesignFreedom has to be matched first. It is also in ContinueSteps, where step + 1
            // would expect SubmitBack, but the empty plan sends it to Repair. For the others step
            // + 1 works because the steps are numbered without gaps.
            var expected = step switch
            {
                Step.DesignFreedom => Step.Repair,
                _ when ContinueSteps.Contains(step) => step + 1,
                _ => step,
            };
            Assert.Equal(expected, p.Step);
        }
    }

    [Fact]
    public void listeners_read_the_new_step_inside_the_observing_call()
    {
        var t = new OriginalFirstLevelTutorial(NewGrid(), 0);
        var read = new List<(Step, string?, bool)>();
        // The handler reads the properties during the event itself. The one entry with Phone's
        // values shows that the state is complete before Changed is raised, and that one move
        // raises it once.
        t.Changed += () => read.Add((t.CurrentStep, t.ExpectedPhoneAction, t.CanContinue));
        t.Continue();
        Assert.Equal([(Step.Phone, "phone", false)], read);
    }
}
