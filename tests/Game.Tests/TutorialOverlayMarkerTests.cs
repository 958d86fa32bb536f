/*
 * Checks the tutorial's position markers: when the frame, the arrow and the hint button appear,
 * which control or sheet area they point at for a step, and where they are drawn. A test starts
 * the fixture at a saved step, moves or changes the target, lets the routine pass and then reads
 * the marker rectangles in the overlay's space, whose origin is the centre of the 1280 × 900
 * screen. The markers show after 18 seconds in a step or on a click of the hint button, and only
 * while the target is usable. The last two tests go the other way and check that input on the
 * workbench reaches the tutorial.
 */
using System.Numerics;
using Engine;
using Quorel.Core;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

public class TutorialOverlayMarkerTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The saved value is the step plus one, which leaves the fixture's default of 0 to mean that
    /// no step was saved.
    /// </summary>
    private static int Saved(Step step) => (int)step + 1;

    private static void Near(float expected, float actual, float tolerance = Tolerance) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.XMin, actual.XMin);
        Near(expected.YMin, actual.YMin);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    /// <summary>
    /// Keeps the centre and adds the margin on all four sides: a 40 × 40 target grown by 8 gives
    /// the 56 × 56 frame.
    /// </summary>
    private static Rect Grow(Rect r, float by) => new(r.XMin - by, r.YMin - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>Lets the routine pass once.</summary>
    private static void Recheck(TutorialOverlayFixture f) => f.Host.StepWithDelta(0.1);

    /// <summary>
    /// Coordinates run from the parent's lower-left corner, because the fixture's controls have
    /// their anchors and pivot there. The markers do not follow until the routine passes, so
    /// callers step the host afterwards.
    /// </summary>
    private static void MoveControl(TutorialOverlayFixture f, string name, float x, float y, float width, float height)
    {
        var rect = f.ControlNode(name).Rect;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>
    /// The two checks at 17.9 and 18.1 s bracket the limit. The second round shows that the wait is
    /// counted from the new step's start, since the time spent in the first step would otherwise
    /// bring the markers at once.
    /// </summary>
    [Fact]
    public void the_markers_come_by_themselves_18_seconds_after_the_step_began()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));

        Assert.True(f.HintShown);
        Assert.False(f.MarkersShown);
        f.Host.AdvanceSeconds(17.9);
        Assert.False(f.MarkersShown);
        f.Host.AdvanceSeconds(0.2);
        Assert.True(f.MarkersShown);

        // A new step hides them and starts the wait again.
        f.Click(f.Next);
        Assert.Equal(Step.BathroomBrief, f.Step);
        Assert.True(f.HintShown);
        Assert.False(f.MarkersShown);
        f.Host.AdvanceSeconds(17.9);
        Assert.False(f.MarkersShown);
        f.Host.AdvanceSeconds(0.2);
        Assert.True(f.MarkersShown);
    }

    [Fact]
    public void the_hint_button_shows_the_markers_at_once_framing_the_target_with_the_arrow_bobbing_above()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        // The step begins while the fixture binds the tutorial, so this is the moment from which
        // the arrow's swing is timed, not the later click on the hint.
        var entered = (float)f.Host.World.FrameStartTime;

        f.Click(f.Hint);

        Assert.True(f.MarkersShown);
        // "North orientation" covers (900, 600)–(940, 640) of the screen, (260, 150)–(300, 190) of the overlay.
        Near(new Rect(252f, 142f, 56f, 56f), TutorialOverlayFixture.Area(f.Highlight));
        Assert.Equal(0f, f.Arrow.Rotation);

        // Frame by frame, one pass of the routine each: 190 + 10 + 18 ± 4.5 over a 1.2 s period.
        f.Host.FrameSeconds = 0.08;
        // The arrow's centre is the target's top (190), plus half the arrow's height (10), plus a
        // gap of 18. The factor 5.2359877 is 2π / 1.2. The position tolerance is wider here
        // because the sine is worked out from a rounded time.
        var heights = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            f.Host.Step();
            var t = (float)f.Host.World.FrameStartTime - entered;
            Near(280f, f.Arrow.LocalPosition.X);
            Near(218f + 4.5f * MathF.Sin(t * 5.2359877f), f.Arrow.LocalPosition.Y, 1e-2f);
            heights.Add(f.Arrow.LocalPosition.Y);
        }

        // Twenty frames of 0.08 s cover 1.6 s, more than a whole period. Samples lie 24° apart, so
        // the nearest one misses a peak by 12° at most and the range seen is at least 8.8 of the
        // full 9.
        Assert.True(heights.Max() - heights.Min() > 8f);
    }

    [Fact]
    public void the_markers_stay_clear_of_the_skip_confirmation_and_come_back_when_it_is_cancelled()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        f.Click(f.Hint);
        Assert.True(f.MarkersShown);

        // The first click on Skip only opens the question. The pass of the routine that follows
        // must not bring the markers back while it is open, although they were asked for.
        f.Click(f.Skip);
        Assert.False(f.MarkersShown);
        Assert.False(f.HintShown);
        Recheck(f);
        Assert.False(f.MarkersShown);

        f.Click(f.Next); // cancel: the step did not change, so the request still holds
        Assert.True(f.MarkersShown);
    }

    [Fact]
    public void a_target_off_the_visible_area_gives_no_hint_button_and_no_markers()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        MoveControl(f, "North orientation", 5000f, 600f, 40f, 40f);
        Recheck(f);

        Assert.False(f.HintShown);
        // The 19 s go past the 18 s limit while the target is out of sight, so a due marker is
        // held back and not dropped.
        f.Host.AdvanceSeconds(19);
        Assert.False(f.MarkersShown);

        // Back on screen, the markers are due at once: the 18 s counted from the step, not from the return.
        MoveControl(f, "North orientation", 900f, 600f, 40f, 40f);
        Recheck(f);
        Assert.True(f.HintShown);
        Assert.True(f.MarkersShown);
    }

    [Fact]
    public void an_inactive_or_empty_target_gives_no_hint_either()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        var target = f.ControlNode("North orientation");
        target.SetActive(false);
        Recheck(f);
        Assert.False(f.HintShown);

        target.SetActive(true);
        // A width of 0 with a height of 40 is enough to count as empty; one missing dimension
        // rules the target out.
        MoveControl(f, "North orientation", 900f, 600f, 0f, 40f);
        Recheck(f);
        Assert.False(f.HintShown);
    }

    [Fact]
    public void the_position_is_rechecked_every_80_milliseconds_of_real_time()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        Assert.True(f.HintShown);
        MoveControl(f, "North orientation", 5000f, 600f, 40f, 40f);

        // After 0.05 s the old answer still stands; at 0.09 s the 80 ms are over and the hint
        // goes. The second half shows the same for its return: 0.07 s after that pass is too
        // early, 0.09 s is enough.
        f.Host.StepWithDelta(0.05);
        Assert.True(f.HintShown);
        f.Host.StepWithDelta(0.04);
        Assert.False(f.HintShown);

        MoveControl(f, "North orientation", 900f, 600f, 40f, 40f);
        f.Host.StepWithDelta(0.07);
        Assert.False(f.HintShown);
        f.Host.StepWithDelta(0.02);
        Assert.True(f.HintShown);
    }

    [Fact]
    public void a_target_near_the_top_gets_the_arrow_below_it_turned_round()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        // (900, 870)–(940, 890): 440 + 18 + 20 is above the overlay's top at 450.
        MoveControl(f, "North orientation", 900f, 870f, 40f, 20f);
        Recheck(f);
        f.Click(f.Hint);

        // The arrow's centre is now below the target's lower edge: 420 − 18 − 10 = 392. The exact
        // height depends on how much time the click took, so the whole swing of 4.5 either way is
        // accepted.
        Assert.Equal(180f, f.Arrow.Rotation);
        Near(280f, f.Arrow.LocalPosition.X);
        Assert.InRange(f.Arrow.LocalPosition.Y, 420f - 28f - 4.5f - Tolerance, 420f - 28f + 4.5f + Tolerance);
    }

    /// <summary>
    /// First case: the target overruns the screen, so it is cut to −632..632 by −442..442 and the
    /// margin of 8 brings the frame back to exactly 1280 × 900. Second case: the target's centre is
    /// (−239, −149) in the overlay, and a 20 × 20 frame around it starts at (−249, −159).
    /// </summary>
    [Theory]
    [InlineData(-100f, -100f, 1500f, 1100f, -640f, -450f, 1280f, 900f)] // clipped 8 inside the visible edges, plus 16
    [InlineData(400f, 300f, 2f, 2f, -249f, -159f, 20f, 20f)] // 2 × 2: at least 4, plus 16
    public void the_frame_is_clipped_to_the_visible_area_and_never_smaller_than_20(float x, float y, float width,
        float height, float frameX, float frameY, float frameWidth, float frameHeight)
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Orientation));
        MoveControl(f, "North orientation", x, y, width, height);
        Recheck(f);
        f.Click(f.Hint);

        Near(new Rect(frameX, frameY, frameWidth, frameHeight), TutorialOverlayFixture.Area(f.Highlight));
    }

    /// <summary>
    /// A null control marks a step with nothing to point at, which must offer neither hint nor
    /// markers. Steps whose target depends on the phone, the drawing sheet or the workbench's state
    /// have tests of their own below.
    /// </summary>
    public static TheoryData<Step, string?> StepTargets => new()
    {
        { Step.Orientation, "North orientation" },
        { Step.BathroomBrief, "Toggle paper requirements" },
        { Step.Framework, "Toggle paper requirements" },
        { Step.BedBrief, "Toggle paper requirements" },
        { Step.Pencil, "Pencil" },
        { Step.BathroomChoice, "Select room 0" },
        { Step.CorridorChoice, "Select room 1" },
        { Step.BedroomChoice, "Select room 2" },
        { Step.ViewControls, "Zoom" },
        { Step.WindowChoice, "Place Window" },
        { Step.OpenChoice, "Place OpenPassage" },
        { Step.DoorChoice, "Place Door" },
        { Step.BedChoice, "Place DoubleBed" },
        { Step.Welcome, null },
        { Step.Shapes, null },
        { Step.Intern, null },
    };

    [Theory]
    [MemberData(nameof(StepTargets))]
    public void each_step_points_at_its_control(Step step, string? control)
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(step));
        Assert.Equal(step, f.Step);

        if (control is null)
        {
            Assert.False(f.HintShown);
            // Waiting past 18 s shows that the timer alone does not bring up markers without a
            // target.
            f.Host.AdvanceSeconds(18.2);
            Assert.False(f.MarkersShown);
            return;
        }

        f.Click(f.Hint);
        // The expected frame is measured from the control itself, so the test holds wherever the
        // fixture places it.
        var target = f.InOverlay(f.ControlNode(control).Rect);
        Near(Grow(target, 8f), TutorialOverlayFixture.Area(f.Highlight));
    }

    /// <summary>Puts a node the phone names where the test can see it: 50 × 30 around a screen point.</summary>
    private static void Pin(RectTransform target, Vector2 screenCentre)
    {
        // With both anchors on one point, SizeDelta is the node's actual size. The position is set
        // last, so the changes before it cannot move the node off the wanted point.
        target.AnchorMin = target.AnchorMax = new Vector2(0.5f, 0.5f);
        target.SizeDelta = new Vector2(50f, 30f);
        target.Position = screenCentre;
    }

    [Theory]
    [InlineData(Step.Phone, "phone")]
    [InlineData(Step.Boss, "boss")]
    [InlineData(Step.SubmitMenu, "submit_menu")]
    [InlineData(Step.Profile, "profile")]
    [InlineData(Step.NextProject, "nextproject")]
    public void phone_steps_point_at_what_the_phone_names_for_the_awaited_action(Step step, string action)
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(step));
        Assert.Equal(action, f.Tutorial.ExpectedPhoneAction);
        var target = f.Phone.Phone.TutorialTarget(action);
        Assert.NotNull(target);
        // The node is pinned at a known point inside the screen so that it is a visible target
        // whatever the phone's own layout. Screen point (700, 500) less half the screen, (640,
        // 450), gives the (60, 50) checked below.
        Pin(target!, new Vector2(700f, 500f));
        Recheck(f);

        f.Click(f.Hint);

        Near(Grow(f.InOverlay(target!), 8f), TutorialOverlayFixture.Area(f.Highlight));
        Near(60f, f.Highlight.LocalPosition.X);
        Near(50f, f.Highlight.LocalPosition.Y);

        // Off the screen, the phone's node gives no hint.
        target!.Position = new Vector2(-500f, 500f);
        Recheck(f);
        Assert.False(f.HintShown);
        Assert.False(f.MarkersShown);
    }

    [Fact]
    public void repair_points_at_the_checklist_while_the_workbench_takes_input_and_at_the_phone_otherwise()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Repair));
        // The hint is clicked only once. The request belongs to the step, so the markers move from
        // one target to the other without a new click.
        f.Click(f.Hint);
        Near(Grow(f.InOverlay(f.ControlNode("Toggle paper requirements").Rect), 8f), TutorialOverlayFixture.Area(f.Highlight));

        f.Phone.Phone.Open();
        f.Workbench.Interactable = false; // as the open phone leaves it
        var fold = f.Phone.Phone.TutorialTarget("putdownphone");
        Assert.NotNull(fold);
        Assert.Equal("Fold phone", fold!.Node.name);
        Pin(fold, new Vector2(700f, 500f));
        Recheck(f);
        Near(Grow(f.InOverlay(fold), 8f), TutorialOverlayFixture.Area(f.Highlight));

        // The phone is still open here; only the workbench's input flag changes, which shows that
        // this flag decides between the two targets.
        f.Workbench.Interactable = true;
        Recheck(f);
        Near(Grow(f.InOverlay(f.ControlNode("Toggle paper requirements").Rect), 8f), TutorialOverlayFixture.Area(f.Highlight));
    }

    [Fact]
    public void a_drawing_step_frames_the_room_to_draw_on_the_sheet()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.BathroomDraw));
        f.Click(f.Hint);

        // The bathroom's cells 16, 17, 22 and 23 of the 6 wide plan: x 4 to 6, y 2 to 4.
        var lower = f.SheetPoint(4f, 2f) - new Vector2(640f, 450f);
        var upper = f.SheetPoint(6f, 4f) - new Vector2(640f, 450f);
        Near(Grow(Rect.FromMinMax(lower, upper), 8f), TutorialOverlayFixture.Area(f.Highlight));
    }

    [Fact]
    public void turning_the_bed_moves_the_frame_to_the_turned_beds_spot()
    {
        var level = FirstLevel.Load();
        var rule = level.furnitureRequirements!.Single(r => r.kind == FurnitureKind.DoubleBed);
        // The level is changed before the grid is made from it. With matchRotation set, only a bed
        // turned by one quarter satisfies the requirement, so the step has no spot to show until
        // the bed is turned.
        rule.matchRotation = true;
        rule.quarterTurns = 1;
        var grid = FirstLevel.NewGrid(level);
        // The rooms are painted first because the bed's place is looked for in a finished plan.
        FirstLevel.PaintRooms(grid);
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.BedPlace), grid: grid);
        f.Board.SelectFurniture(FurnitureKind.DoubleBed);
        Recheck(f);
        Assert.Equal(Step.BedPlace, f.Step);
        Assert.False(f.HintShown); // unturned, the bed fits nowhere and the step has no control

        f.Board.RotateFurniture();
        Recheck(f);

        Assert.True(f.HintShown);
        f.Click(f.Hint);
        // The spot found for the turned bed is the 2 × 2 block of cells from x 0 to 2 and y 1 to
        // 3.
        var lower = f.SheetPoint(0f, 1f) - new Vector2(640f, 450f);
        var upper = f.SheetPoint(2f, 3f) - new Vector2(640f, 450f);
        Near(Grow(Rect.FromMinMax(lower, upper), 8f), TutorialOverlayFixture.Area(f.Highlight));
    }

    [Fact]
    public void each_marker_carries_one_cue_in_its_own_colour_or_the_fallback()
    {
        using var f = new TutorialOverlayFixture();
        f.Bind(); // the overlay outlives a binding: a second one reuses the cues

        foreach (var (marker, arrow, color) in new[]
        {
            (f.Highlight, false, TutorialOverlayFixture.HighlightInk),
            (f.Arrow, true, new Color(0.72f, 0.28f, 0.18f, 1f)),
        })
        {
            // Inactive nodes are included because the markers are still hidden at this point.
            // Exactly one cue must be found after two bindings; a second would mean that binding
            // adds cues without looking for those already there.
            var cues = marker.Node.GetComponentsInChildren<OriginalTutorialCue>(true);
            var cue = Assert.Single(cues);
            Assert.Equal("Android tutorial marker", cue.Node.name);
            Assert.Same(marker.Node, cue.Node.Parent);
            Assert.Equal(arrow, cue.Arrow);
            Assert.Equal(color, cue.Color);
            Assert.False(cue.RaycastTarget);
            Assert.Equal(Vector2.Zero, cue.Node.Rect.AnchorMin);
            Assert.Equal(Vector2.One, cue.Node.Rect.AnchorMax);
            Assert.Equal(Vector2.Zero, cue.Node.Rect.OffsetMin);
            Assert.Equal(Vector2.Zero, cue.Node.Rect.OffsetMax);
        }

        // The marker's own image is switched off because the cue draws in its place; the image's
        // colour is still used for the cue.
        Assert.False(f.Highlight.Node.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void the_pencil_button_and_strokes_on_the_sheet_reach_the_tutorial()
    {
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Pencil));

        f.Click(f.Pencil);
        Assert.Equal(Step.BathroomChoice, f.Step);

        // The room card's choice is reported by the cards; here the tutorial hears it directly.
        f.Board.SelectRoom(FirstLevel.Bathroom);
        f.Tutorial.ObserveRoomChoice(FirstLevel.Bathroom);
        Assert.Equal(Step.BathroomDraw, f.Step);

        // The order goes round the 2 × 2 block (right, up, left), so the stroke moves between
        // neighbouring cells and fills just the bathroom's four.
        f.Stroke(16, 17, 23, 22);

        Assert.Equal(Step.Shapes, f.Step);
        Assert.Equal(FirstLevel.Bathroom, f.Grid.Cells[22]);
        Assert.Equal(Saved(Step.Shapes), f.StoredStep);
        // One line for each step entered: BathroomChoice, BathroomDraw and Shapes.
        Assert.Equal(3, f.StepLines.Count);
    }

    [Fact]
    public void edits_in_the_repair_step_refresh_the_issue_it_names()
    {
        var grid = FirstLevel.ModelPlan();
        grid.Cells[22] = grid.Cells[23] = VellixGrid.Empty; // two bathroom cells short
        using var f = new TutorialOverlayFixture(savedStep: Saved(Step.Repair), grid: grid);
        // The text is kept before the edit, since the step stays the same and only the wording can
        // show that the issue was worked out again.
        var before = f.Body.Text;
        Assert.EndsWith(OriginalFirstLevelTutorial.RepairSuffix, before);

        f.Board.SelectRoom(FirstLevel.Bathroom);
        // A single cell makes this a press and release in place, without a drag.
        f.Stroke(22); // one short now: still not valid, and the issue reads differently

        Assert.Equal(Step.Repair, f.Step);
        Assert.Equal(FirstLevel.Bathroom, f.Grid.Cells[22]);
        Assert.Equal(f.Tutorial.GetText(f.Shell.Localized), f.Body.Text);
        Assert.NotEqual(before, f.Body.Text);
        // No step line may be logged: the text is refreshed without entering the step again.
        Assert.Empty(f.StepLines);
    }
}
