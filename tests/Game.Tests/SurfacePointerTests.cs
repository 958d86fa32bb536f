/*
 * Drives the editing surface with pointer input and checks painting, erasing, placing, panning and
 * the ways a gesture ends. A test binds a SurfaceFixture to a small plan, selects a tool where the
 * default will not do, sends presses, moves and releases one frame at a time, and then reads the
 * grid, the undo count, the recorded events and sometimes the log. Points are given in cells and
 * turned into screen positions by the fixture, except where a test needs exact screen distances.
 * Selecting a tool can raise events of its own, so tests clear the list before the gesture they
 * judge.
 */
using System.Numerics;
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalFirstLevelTouch;

namespace Quorel.Game.Tests;

/// <summary>Real pointer sequences (press, drag, release, second finger) through the event system onto the sheet.</summary>
public sealed class SurfacePointerTests : IDisposable
{
    private const int Mouse = InputState.MousePointerId;

    // These read the model's reasons as keys: a shell started by a test beside them must not lend its resolver.
    private readonly IsolatedHooks hooks = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so the
    /// isolation lasts for exactly one test.
    /// </summary>
    public void Dispose() => hooks.Dispose();

    // 5 × 2 cells on a 1000 × 800 sheet: cells are 108 units and grid points land on whole pixels.
    private static SurfaceFixture Strip() => new(Plans.Grid(Plans.Level("12...", "....."), ".....", "....."));

    /// <summary>
    /// Shorthand for a grid point: whole numbers are cell edges, so cell (3, 0) has its centre at
    /// (3.5, 0.5).
    /// </summary>
    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Keeps the lines about single cells. Lines for placed openings and furniture carry
    /// "opening=(" or "furniture=(" instead and drop out.
    /// </summary>
    private static List<string> PaintLines(LogCapture log) =>
        log.Entries.Select(e => e.Message).Where(m => m.Contains(" cell=(")).ToList();

    [Fact]
    public void screen_points_map_to_grid_points_through_the_board_rectangle()
    {
        using var f = Strip();
        var board = f.Surface.BoardBounds(out var s);
        Assert.Equal(128f, s);
        // The rectangle is measured from the middle of the sheet, the screen points below from its
        // lower-left corner: 500 - 220 = 280 and 400 - 124 = 276 give the board's corner on
        // screen.
        Assert.Equal(new Rect(-220f, -124f, 640f, 256f), board);
        Assert.True(f.Surface.TryGetGridPointAt(new Vector2(280f + 64f, 276f + 192f), out var point));
        Assert.Equal(new Vector2(0.5f, 1.5f), point);
        Assert.True(f.Surface.TryGetGridPointAt(new Vector2(280f, 276f), out point));
        Assert.Equal(Vector2.Zero, point);
        // The outer half of a wall on the board's edge lies outside the board and still takes a click, up to
        // the edge-pick distance; beyond it nothing is picked.
        Assert.True(f.Surface.TryGetGridPointAt(new Vector2(280f - 0.2f * s, 276f + 0.5f * s), out point));
        Assert.Equal(-0.2f, point.X, 3);
        // With false as its last value, an edge is the left side of the cell it names, here the
        // outer wall of cell (0, 0).
        Assert.True(TryGetEdgeAt(point, out var edge));
        Assert.Equal(new EdgePosition(0, 0, false), edge);
        // 0.3 of a cell is refused on the left, the right and the top, while 0.2 was accepted
        // above, so the pick distance lies between the two.
        Assert.False(f.Surface.TryGetGridPointAt(new Vector2(280f - 0.3f * s, 300f), out _));
        Assert.False(f.Surface.TryGetGridPointAt(new Vector2(280f + 640f + 0.3f * s, 300f), out _));
        Assert.False(f.Surface.TryGetGridPointAt(new Vector2(300f, 276f + 256f + 0.3f * s), out _));
    }

    private static bool TryGetEdgeAt(Vector2 point, out EdgePosition edge) => OriginalFirstLevelTouch.TryGetEdge(point, out edge);

    [Fact]
    public void a_window_on_the_outer_half_of_an_outer_wall_is_placed()
    {
        using var f = new SurfaceFixture(Plans.Plan("12", "12"));
        f.Surface.SelectOpening(OpeningKind.Window);
        // Before, a click on the drawn wall just outside the house did nothing.
        f.Click(P(-0.1f, 0.5f));
        var opening = Assert.Single(f.Grid.Openings);
        Assert.Equal((OpeningKind.Window, new EdgePosition(0, 0, false)), (opening.kind, opening.edge));
        // The plan is two cells high, so y 2.15 lies 0.15 of a cell above the outer wall of cell
        // (1, 1).
        f.Click(P(1.5f, 2.15f));
        Assert.Equal(2, f.Grid.Openings.Count);
    }

    [Fact]
    public void a_painting_drag_samples_twice_per_cell_and_paints_each_crossed_cell_once()
    {
        using var f = Strip();
        using var log = Log.Capture();
        // No tool is selected first, as a freshly bound surface paints with room 1. The single
        // move jumps three cells, so cells 1 and 2 can only be painted by samples taken along the
        // way, not by pointer events of their own.
        f.Stroke(PointerButton.Left, P(0.5f, 0.5f), P(3.5f, 0.5f));

        Assert.Equal(new[] { 1, 1, 1, 1, -1 }, Enumerable.Range(0, 5).Select(x => f.Cell(x, 0)));
        Assert.Equal(new[]
        {
            "OriginalFirstLevelTouch level=test cell=(0,0) index=0 before=-1 requested=1 after=1 changed=True",
            "OriginalFirstLevelTouch level=test cell=(1,0) index=1 before=-1 requested=1 after=1 changed=True",
            "OriginalFirstLevelTouch level=test cell=(2,0) index=2 before=-1 requested=1 after=1 changed=True",
            "OriginalFirstLevelTouch level=test cell=(3,0) index=3 before=-1 requested=1 after=1 changed=True",
        }, PaintLines(log));
        // The press and the one drag event each published; the stroke is one undo step.
        Assert.Equal(new[] { "Edited", "Changed", "Edited", "Changed" }, f.Events);
        Assert.Equal(1, f.Surface.UndoCount);
        Assert.False(f.Surface.IsStroking);
    }

    [Fact]
    public void an_erasing_drag_samples_five_times_per_cell_and_takes_an_opening_furniture_and_rooms_in_one_stroke()
    {
        var level = Plans.Level("12...");
        // The level drawing only supplies the rooms; the plan itself is filled from the second
        // drawing. The door stands between cells 1 and 2, where the rooms meet, and the armchair
        // on cell 3, so the drag crosses all three kinds of content.
        var grid = Plans.Grid(level, "11222");
        Assert.True(OpeningGeometry.TryPlace(grid, new EdgePosition(2, 0, false), OpeningKind.Door, 1, false, out _));
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Armchair, 3, 0, 0), out _));
        using var f = new SurfaceFixture(grid);
        using var log = Log.Capture();

        // Right button with the room card erases with every filter.
        f.Stroke(PointerButton.Right, P(0.5f, 0.5f), P(3.5f, 0.5f));

        // A sample that takes an opening leaves the room under it for a later sample, which is why
        // erasing needs denser samples than painting. Cell 4 lies past the end of the drag and
        // keeps room 2.
        Assert.Equal(new[] { -1, -1, -1, -1, 2 }, Enumerable.Range(0, 5).Select(x => f.Cell(x, 0)));
        Assert.Empty(grid.Openings);
        Assert.Empty(grid.Furniture);
        Assert.Equal(1, f.Surface.UndoCount);
        Assert.Equal(4, PaintLines(log).Count(l => l.EndsWith("changed=True", StringComparison.Ordinal)));
        // The fixture records a null message differently from an empty one, and erasing an opening
        // gives the empty one, so this entry comes from another part of the stroke.
        Assert.Contains("Feedback:<null>", f.Events);

        f.Surface.Undo();
        Assert.Equal(new[] { 1, 1, 2, 2, 2 }, Enumerable.Range(0, 5).Select(x => f.Cell(x, 0)));
        Assert.Single(grid.Openings);
        Assert.Single(grid.Furniture);
    }

    [Fact]
    public void a_painting_stroke_ends_at_the_first_unbuildable_cell_even_when_the_pointer_comes_back()
    {
        using var f = new SurfaceFixture(Plans.Grid(Plans.Level("1.#.."), "....."));
        f.Press(P(0.5f, 0.5f));
        // One move crosses the unbuildable cell 2 on its way to cell 4. The stroke paints cell 1,
        // ends there, and does not resume on the buildable cells beyond.
        f.Move(P(4.5f, 0.5f));
        Assert.False(f.Surface.IsStroking);
        f.Move(P(3.5f, 0.5f));
        f.Release(P(3.5f, 0.5f));
        Assert.Equal(new[] { 1, 1, -1, -1, -1 }, Enumerable.Range(0, 5).Select(x => f.Cell(x, 0)));
    }

    [Fact]
    public void a_press_on_an_unbuildable_cell_starts_no_painting_stroke_but_the_right_button_erases_from_there()
    {
        using var f = new SurfaceFixture(Plans.Grid(Plans.Level("1.#.."), "...1."));
        f.Press(P(2.5f, 0.5f));
        Assert.False(f.Surface.IsStroking);
        f.Release(P(2.5f, 0.5f));

        f.Press(P(2.5f, 0.5f), PointerButton.Right);
        Assert.True(f.Surface.IsStroking);
        // The right press has started a stroke but found nothing to erase, so no step exists yet;
        // erasing cell 3 adds the only one.
        Assert.Equal(0, f.Surface.UndoCount);
        f.Move(P(3.5f, 0.5f));
        f.Release(P(3.5f, 0.5f), PointerButton.Right);
        Assert.Equal(-1, f.Cell(3, 0));
        Assert.Equal(1, f.Surface.UndoCount);
    }

    [Fact]
    public void a_stroke_that_changes_nothing_keeps_both_lists_and_one_that_changes_ten_cells_adds_one_step_and_clears_redo()
    {
        using var f = Strip();
        f.Click(P(0.5f, 0.5f));
        f.Surface.Undo();
        Assert.Equal((0, 1), (f.Surface.UndoCount, f.Surface.RedoCount));
        f.Events.Clear();

        // The undo above left a redo step to lose. This stroke erases cells that are already
        // empty, so it must neither add a step nor discard that one.
        f.Stroke(PointerButton.Right, P(0.5f, 0.5f), P(4.5f, 0.5f), P(4.5f, 1.5f));
        Assert.Equal((0, 1), (f.Surface.UndoCount, f.Surface.RedoCount));
        Assert.DoesNotContain("Edited", f.Events);

        f.Stroke(PointerButton.Left, P(0.5f, 0.5f), P(4.5f, 0.5f), P(4.5f, 1.5f), P(0.5f, 1.5f));
        Assert.Equal(10, f.Grid.CountRoom(1));
        Assert.Equal((1, 0), (f.Surface.UndoCount, f.Surface.RedoCount));
        f.Surface.Undo();
        Assert.Equal(0, f.Grid.CountRoom(1));
    }

    [Fact]
    public void door_cards_take_no_press_and_turn_the_pose_on_a_right_click_while_window_cards_erase_with_the_right_button()
    {
        using var f = new SurfaceFixture(Plans.Plan("11111", "11111"));
        f.Surface.SelectOpening(OpeningKind.Door);
        f.Press(P(0.5f, 0.5f), PointerButton.Right);
        Assert.False(f.Surface.IsStroking);
        f.Release(P(0.5f, 0.5f), PointerButton.Right);
        // With a door card the right button acts as a click that turns the pose, from 0 to 1, and
        // the room under the pointer stays.
        Assert.Equal(1, f.Surface.DoorPose);
        Assert.Equal(1, f.Cell(0, 0));

        f.Surface.SelectOpening(OpeningKind.Window);
        f.Stroke(PointerButton.Right, P(0.5f, 0.5f), P(1.5f, 0.5f));
        Assert.Equal(-1, f.Cell(0, 0));
        Assert.Equal(-1, f.Cell(1, 0));
        // The pose of 1 is gone once the window card has been chosen and used.
        Assert.Equal(0, f.Surface.DoorPose);

        f.Surface.SelectFurniture(FurnitureKind.Armchair);
        f.Press(P(3.5f, 0.5f), PointerButton.Right);
        Assert.False(f.Surface.IsStroking);
        f.Release(P(3.5f, 0.5f), PointerButton.Right);
        Assert.Equal(1, f.Surface.FurnitureQuarterTurns);
        Assert.Empty(f.Grid.Furniture);
    }

    [Fact]
    public void clicking_an_edge_places_a_door_with_the_pose_and_logs_before_the_events()
    {
        using var f = new SurfaceFixture(Plans.Plan("12", "12"));
        using var log = Log.Capture();
        f.Surface.SelectOpening(OpeningKind.Door);
        f.Surface.RotateDoor();
        f.Surface.RotateDoor();
        // Three turns reach pose 3, which has both the hinge at the end and the outward swing, so
        // the two flags are checked with one door.
        f.Surface.RotateDoor();
        f.Events.Clear();
        var linesAtFeedback = -1;
        // Notes how many log lines exist when the feedback arrives. It equals the final count
        // below only if the placement was logged before the event was raised.
        f.Surface.Feedback += _ => linesAtFeedback = log.Entries.Count;

        // The point lies over room 2, 0.1 of a cell right of the shared wall, yet the door is
        // owned by room 1: the owner does not simply follow the side that was clicked.
        f.Click(P(1.1f, 0.5f));

        var opening = Assert.Single(f.Grid.Openings);
        Assert.Equal(new EdgePosition(1, 0, false), opening.edge);
        Assert.True(opening.hingeAtEnd);
        Assert.True(opening.opensOutward);
        Assert.Equal(1, opening.ownerRoomId);
        Assert.Equal("OriginalFirstLevelTouch opening=(1,0,False) kind=Door preferredOwner=1 owner=1 hingeAtEnd=True opensOutward=True count=1 changed=True error=",
            log.Entries[^1].Message);
        Assert.Equal(log.Entries.Count, linesAtFeedback);
        Assert.Equal(new[] { "Feedback:", "Edited", "Changed" }, f.Events);
        Assert.Equal(1, f.Surface.UndoCount);

        // The same door again is no change: no step, no edit; a click off every edge does nothing at all.
        f.Events.Clear();
        f.Click(P(1.1f, 0.5f));
        Assert.Equal(new[] { "Feedback:" }, f.Events);
        Assert.EndsWith("owner= hingeAtEnd= opensOutward= count=1 changed=False error=", log.Entries[^1].Message);
        f.Events.Clear();
        // The centre of a cell is half a cell from each of its edges, too far to pick one.
        f.Click(P(0.5f, 0.5f));
        Assert.Empty(f.Events);
        Assert.Equal(1, f.Surface.UndoCount);
    }

    [Fact]
    public void a_refused_opening_passes_the_model_reason_and_records_nothing()
    {
        using var f = new SurfaceFixture(Plans.Plan("12", "12"));
        f.Surface.SelectOpening(OpeningKind.Window);
        f.Events.Clear();
        // The wall between rooms 1 and 2 is an inner one, which the model refuses for a window.
        // The surface passes the model's key on as feedback and raises neither "Edited" nor
        // "Changed".
        f.Click(P(1.1f, 0.5f));
        Assert.Empty(f.Grid.Openings);
        Assert.Equal(new[] { "Feedback:" + OpeningGeometry.ErrorWindowExterior }, f.Events);
        Assert.Equal(0, f.Surface.UndoCount);
    }

    [Fact]
    public void clicking_a_cell_places_the_furniture_turned_and_a_second_click_is_refused()
    {
        using var f = new SurfaceFixture(Plans.Plan("111", "111", "111"));
        using var log = Log.Capture();
        f.Surface.SelectFurniture(FurnitureKind.Wardrobe);
        f.Surface.RotateFurniture();
        f.Events.Clear();

        f.Click(P(1.5f, 0.5f));
        var item = Assert.Single(f.Grid.Furniture);
        Assert.Equal((FurnitureKind.Wardrobe, 1, 0, 1), (item.kind, item.x, item.y, item.quarterTurns));
        Assert.Equal($"OriginalFirstLevelTouch furniture=(1,0) kind=Wardrobe quarterTurns=1 owner={item.ownerRoomId} number={item.number} count=1 changed=True error=",
            log.Entries[^1].Message);
        Assert.Equal(new[] { "Feedback:", "Edited", "Changed" }, f.Events);

        f.Events.Clear();
        // The turned wardrobe spans more than one row, so a second one placed a cell further north
        // overlaps the first, although the clicked cell is not the one the first was placed on.
        f.Click(P(1.5f, 1.5f));
        Assert.Single(f.Grid.Furniture);
        Assert.Equal("OriginalFirstLevelTouch furniture=(1,1) kind=Wardrobe quarterTurns=1 owner= number= count=1 changed=False error=" + FurnitureGeometry.ErrorFurnitureOverlap,
            log.Entries[^1].Message);
        Assert.Equal(new[] { "Feedback:" + FurnitureGeometry.ErrorFurnitureOverlap }, f.Events);
        Assert.Equal(1, f.Surface.UndoCount);
    }

    [Fact]
    public void erasing_filters_and_preset_items()
    {
        var level = Plans.Level("12", "12");
        level.fixedOpenings = new List<OpeningData> { new() { edge = new EdgePosition(1, 1, false), kind = OpeningKind.Door, ownerRoomId = 1, fixedPosition = true } };
        level.fixedFurniture = new List<FurnitureData> { new(FurnitureKind.Armchair, 0, 0, 0) };
        // The preset door and armchair come into the grid with the level, so the toilet is the
        // second piece of furniture and the only free one.
        var grid = Plans.Grid(level, "12", "12");
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Toilet, 1, 0, 0), out _));
        using var f = new SurfaceFixture(grid);

        // Openings only: next to a free item, on an edge with no opening, nothing happens.
        f.Surface.SelectEraseFilter(EraseFilter.Openings);
        f.Events.Clear();
        // Choosing a filter is enough to make the left button erase: without it this stroke would
        // paint with the default room.
        f.Stroke(PointerButton.Left, P(1.5f, 0.5f), P(1.6f, 0.5f));
        Assert.Equal(2, grid.Furniture.Count);
        Assert.Empty(f.Events);

        // Every filter, on the preset door's edge: the model's refusal, nothing else at that point is touched.
        f.Surface.SelectEraser();
        f.Surface.SelectEraseFilter(EraseFilter.All);
        f.Events.Clear();
        f.Press(P(1.05f, 1.5f));
        f.Release(P(1.05f, 1.5f));
        Assert.Equal(new[] { "Feedback:" + OpeningGeometry.ErrorOpeningEraseFixed }, f.Events);
        Assert.Single(grid.Openings);
        Assert.Equal(2, f.Cell(1, 1));

        // Preset furniture is refused with the surface's own key; the room beneath it stays.
        f.Events.Clear();
        f.Press(P(0.5f, 0.5f));
        f.Release(P(0.5f, 0.5f));
        Assert.Equal(new[] { "Feedback:" + ErrorFurnitureFixed }, f.Events);
        Assert.Equal(1, f.Cell(0, 0));

        // Rooms only: the free toilet stays, its room goes.
        f.Surface.SelectEraseFilter(EraseFilter.Rooms);
        f.Click(P(1.5f, 0.5f));
        Assert.Equal(-1, f.Cell(1, 0));
        Assert.Equal(2, grid.Furniture.Count);

        // Furniture only: the toilet goes and its empty cell is left alone.
        f.Surface.SelectEraseFilter(EraseFilter.Furniture);
        f.Click(P(1.5f, 0.5f));
        Assert.Equal(FurnitureKind.Armchair, Assert.Single(grid.Furniture).kind);
        // Only the erased room and the erased toilet count as steps; the refusals and the stroke
        // that found no opening recorded nothing.
        Assert.Equal(2, f.Surface.UndoCount);
    }

    [Fact]
    public void a_second_finger_is_ignored_while_the_first_one_strokes()
    {
        using var f = Strip();
        f.Press(P(0.5f, 0.5f), pointer: 0);
        f.Press(P(3.5f, 1.5f), pointer: 1);
        f.Move(P(4.5f, 1.5f), pointer: 1);
        f.Move(P(2.5f, 0.5f), pointer: 0);
        f.Release(P(4.5f, 1.5f), pointer: 1);
        // The second finger has pressed, moved and lifted by now. Its release must not end a
        // stroke that belongs to pointer 0.
        Assert.True(f.Surface.IsStroking);
        f.Release(P(2.5f, 0.5f), pointer: 0);
        Assert.False(f.Surface.IsStroking);

        Assert.Equal(new[] { 1, 1, 1, -1, -1 }, Enumerable.Range(0, 5).Select(x => f.Cell(x, 0)));
        Assert.Equal(3, f.Grid.CountRoom(1));
        Assert.Equal(1, f.Surface.UndoCount);
    }

    [Fact]
    public void the_middle_button_and_the_hand_pan_from_the_first_movement()
    {
        using var f = Strip();
        var start = f.Screen(0.5f, 0.5f);
        f.Host.PointerMove(start);
        f.Host.PointerDown(start, Mouse, PointerButton.Middle);
        f.Host.Step();
        Assert.True(f.Surface.IsPanning);
        f.Events.Clear();
        f.Host.PointerMove(start + new Vector2(3f, -2f));
        f.Host.Step();
        // A movement of a few pixels arrives in full, so panning waits for no drag threshold and
        // loses no distance to one.
        Assert.Equal(new Vector2(3f, -2f), f.Surface.ViewOffset);
        Assert.Equal(new[] { "Changed" }, f.Events);
        f.Host.PointerUp(start + new Vector2(3f, -2f), Mouse, PointerButton.Middle);
        f.Host.Step();
        Assert.False(f.Surface.IsPanning);

        // Hand mode: the left button (a finger) pans, even far off the board, and paints nothing.
        f.Surface.SelectMove();
        var off = new Vector2(20f, 20f);
        f.Host.PointerDown(off, 0);
        f.Host.Step();
        f.Host.PointerMove(off + new Vector2(1f, 0f), 0);
        f.Host.Step();
        f.Host.PointerUp(off + new Vector2(1f, 0f), 0);
        f.Host.Step();
        // The offset adds up over both gestures: 3 + 1 = 4 across, with the -2 of the first pan
        // kept.
        Assert.Equal(new Vector2(4f, -2f), f.Surface.ViewOffset);
        Assert.Equal(0, f.Grid.CountRoom(1));
    }

    [Fact]
    public void a_locked_workbench_takes_no_press_and_drops_the_stroke_in_progress()
    {
        using var f = Strip();
        f.Group.Interactable = false;
        f.Press(P(0.5f, 0.5f));
        Assert.False(f.Surface.IsStroking);
        f.Release(P(0.5f, 0.5f));
        Assert.Equal(-1, f.Cell(0, 0));

        f.Group.Interactable = true;
        f.Press(P(0.5f, 0.5f));
        Assert.True(f.Surface.IsStroking);
        f.Group.Interactable = false;
        // The surface notices the lock when a frame runs, so the stroke is dropped here and not at
        // the assignment above.
        f.Host.Step();
        Assert.False(f.Surface.IsStroking);
        f.Group.Interactable = true;
        // The button is still held, but unlocking does not revive the stroke: only the cell
        // painted by the press remains.
        f.Move(P(3.5f, 0.5f));
        f.Release(P(3.5f, 0.5f));
        Assert.Equal(1, f.Grid.CountRoom(1));

        // A pan goes the same way.
        f.Press(P(2.5f, 1.5f), PointerButton.Middle);
        Assert.True(f.Surface.IsPanning);
        f.Group.Interactable = false;
        f.Host.Step();
        Assert.False(f.Surface.IsPanning);
        f.Group.Interactable = true;
        f.Move(P(3.5f, 1.5f));
        Assert.Equal(Vector2.Zero, f.Surface.ViewOffset);
    }

    [Fact]
    public void erasing_an_opening_clears_the_status_line_before_the_stroke_publishes()
    {
        var grid = Plans.Plan("12", "12");
        Assert.True(OpeningGeometry.TryPlace(grid, new EdgePosition(1, 0, false), OpeningKind.Door, 1, false, out _));
        using var f = new SurfaceFixture(grid);
        f.Surface.SelectEraser();
        f.Events.Clear();
        f.Press(P(0.95f, 0.5f));
        Assert.Empty(grid.Openings);
        // The empty feedback comes first, so an old message is already gone when listeners of
        // "Edited" and "Changed" run.
        Assert.Equal(new[] { "Feedback:", "Edited", "Changed" }, f.Events);
        // The next sample picks the same edge, which holds nothing now, so the room under the point goes.
        f.Move(P(0.96f, 0.5f));
        f.Release(P(0.96f, 0.5f));
        // x 0.96 still lies in cell 0, so room 1 goes there and room 2 across the wall stays. Door
        // and room were erased by one stroke and share one step.
        Assert.Equal((-1, 2), (f.Cell(0, 0), f.Cell(1, 0)));
        Assert.Equal(1, f.Surface.UndoCount);
    }

    [Fact]
    public void a_stroke_ends_when_its_pointer_leaves_the_board()
    {
        using var f = Strip();
        f.Press(P(0.5f, 0.5f));
        // Half a cell outside is beyond the edge-pick distance, so the point no longer maps to the
        // board and the stroke ends. Coming back with the button held does not start another.
        f.Move(P(-0.5f, 0.5f));
        Assert.False(f.Surface.IsStroking);
        f.Move(P(2.5f, 0.5f));
        f.Release(P(2.5f, 0.5f));
        Assert.Equal(1, f.Grid.CountRoom(1));
    }

    [Fact]
    public void selecting_a_tool_or_disabling_the_surface_ends_the_gesture()
    {
        using var f = Strip();
        f.Press(P(0.5f, 0.5f));
        f.Surface.SelectRoom(2);
        Assert.False(f.Surface.IsStroking);
        // The button is still down and room 2 is selected, so a surviving stroke would show up
        // here as cells of room 2.
        f.Move(P(2.5f, 0.5f));
        f.Release(P(2.5f, 0.5f));
        Assert.Equal(1, f.Grid.CountRoom(1));
        Assert.Equal(0, f.Grid.CountRoom(2));

        f.Press(P(0.5f, 1.5f));
        Assert.True(f.Surface.IsStroking);
        // Disabling ends the stroke at once, with no frame in between, unlike the lock on the
        // workbench.
        f.Surface.Enabled = false;
        Assert.False(f.Surface.IsStroking);
    }
}
