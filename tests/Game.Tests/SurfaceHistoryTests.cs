/*
 * Checks the surface's undo and redo lists, clearing, saved repairs, zoom and pan, through its
 * public methods and the pointer input of SurfaceFixture. Each test builds its own fixture, so
 * history, view and recorded events start fresh. Clicks and drags run frames of the headless host,
 * while calls such as Undo or ChangeZoom are read back at once. In the event list "Edited"
 * followed by "Changed" marks an edit, and "Changed" alone a repair or a change of view.
 */
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

public class SurfaceHistoryTests
{
    /// <summary>
    /// The level drawing names rooms 1 and 2 so that both can be selected, while the grid drawing
    /// leaves all ten cells empty.
    /// </summary>
    private static SurfaceFixture Strip() => new(Plans.Grid(Plans.Level("12...", "....."), ".....", "....."));

    [Fact]
    public void at_most_32_steps_are_kept_so_the_first_of_33_edits_cannot_be_undone()
    {
        using var f = Strip();
        for (var i = 0; i < 33; i++)
        {
            // Goes through the ten cells row by row and swaps the room after each full round, so
            // no click repaints a cell with the room it already has: edits 0 to 9 paint room 1, 10
            // to 19 room 2, and edit 32 gives cell (2, 0) room 2. A click that changed nothing
            // would add no step and spoil the count.
            int x = i % 5, y = i / 5 % 2;
            f.Surface.SelectRoom(i / 10 % 2 == 0 ? 1 : 2);
            f.Click(new Vector2(x + 0.5f, y + 0.5f));
        }

        Assert.Equal(OriginalFirstLevelTouch.HistoryLimit, f.Surface.UndoCount);
        var afterFirst = (int[])f.Grid.Cells.Clone();
        while (f.Surface.CanUndo)
        {
            f.Surface.Undo();
        }

        Assert.Equal(32, f.Surface.RedoCount);
        // Only the first edit (cell 0 painted with room 1) survives every undo.
        Assert.Equal(1, f.Cell(0, 0));
        Assert.Equal(1, f.Grid.Cells.Count(c => c != -1));
        while (f.Surface.CanRedo)
        {
            f.Surface.Redo();
        }

        Assert.Equal(afterFirst, f.Grid.Cells);
    }

    [Fact]
    public void undo_and_redo_publish_as_edits_and_do_nothing_on_an_empty_list()
    {
        using var f = Strip();
        f.Surface.Undo();
        f.Surface.Redo();
        Assert.Empty(f.Events);

        f.Click(new Vector2(0.5f, 0.5f));
        f.Events.Clear();
        f.Surface.Undo();
        Assert.Equal(new[] { "Edited", "Changed" }, f.Events);
        Assert.True(f.Surface.LabelsDirty);
        Assert.True(f.Surface.IsMeshDirty);
        f.Surface.Redo();
        Assert.Equal(1, f.Cell(0, 0));
    }

    [Fact]
    public void undo_restores_openings_and_furniture_exactly_and_shares_nothing_with_later_edits()
    {
        var grid = Plans.Plan("112", "112");
        Assert.True(OpeningGeometry.TryPlace(grid, new EdgePosition(2, 0, false), OpeningKind.Door, 2, true, out _, opensOutward: true));
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Bookcase, 0, 1, 0), out _));
        using var f = new SurfaceFixture(grid);

        f.Surface.SelectFurniture(FurnitureKind.Armchair);
        // This click takes the snapshot that Undo returns to: the door hinged at its end, the
        // bookcase unturned and no armchair.
        f.Click(new Vector2(1.5f, 0.5f));
        Assert.Equal(2, grid.Furniture.Count);
        // Change the live objects after the snapshot: the snapshot must not see it.
        grid.Openings[0].hingeAtEnd = false;
        grid.Furniture[0].quarterTurns = 2;

        f.Surface.Undo();
        var door = Assert.Single(grid.Openings);
        Assert.Equal((OpeningKind.Door, 2, true, true), (door.kind, door.ownerRoomId, door.hingeAtEnd, door.opensOutward));
        var shelf = Assert.Single(grid.Furniture);
        Assert.Equal((FurnitureKind.Bookcase, 0, 1, 0, 1), (shelf.kind, shelf.x, shelf.y, shelf.quarterTurns, shelf.number));

        // Undo stored the plan as it stood at that moment, with the hinge and the turns changed by
        // hand, so Redo brings those back. Changing the restored door must not reach that stored
        // copy.
        door.kind = OpeningKind.OpenPassage;
        f.Surface.Redo();
        Assert.False(grid.Openings[0].hingeAtEnd);
        Assert.Equal(OpeningKind.Door, grid.Openings[0].kind);
        Assert.Equal(2, grid.Furniture[0].quarterTurns);
    }

    [Fact]
    public void clearing_a_fresh_plan_does_nothing_and_clearing_an_edited_one_is_one_undoable_step()
    {
        var level = Plans.Level("12.", "...");
        level.rooms![1].fixedFootprint = true;
        // Index 2 is cell (2, 0) in a level three cells wide. Clearing has to leave this cell in
        // room 2 with the armchair on it.
        level.rooms[1].fixedCells = new[] { 2 };
        level.fixedFurniture = new List<FurnitureData> { new(FurnitureKind.Armchair, 2, 0, 0) };
        using var f = new SurfaceFixture(new VellixGrid(level));
        f.Surface.ClearDraft();
        Assert.Empty(f.Events);
        Assert.False(f.Surface.CanUndo);

        f.Surface.SelectFurniture(FurnitureKind.Toilet);
        f.Click(new Vector2(0.5f, 1.5f));
        Assert.Equal(2, f.Grid.Furniture.Count);
        f.Events.Clear();
        f.Surface.ClearDraft();
        Assert.Equal(new[] { "Edited", "Changed" }, f.Events);
        Assert.Equal(FurnitureKind.Armchair, Assert.Single(f.Grid.Furniture).kind);
        Assert.Equal(2, f.Cell(2, 0));
        // The toilet and the clearing are one step each; clearing the fresh plan earlier added
        // none.
        Assert.Equal(2, f.Surface.UndoCount);

        f.Surface.Undo();
        Assert.Equal(2, f.Grid.Furniture.Count);

        f.Surface.SelectRoom(1);
        f.Click(new Vector2(0.5f, 0.5f));
        f.Surface.ClearDraft();
        Assert.Equal(-1, f.Cell(0, 0));
        Assert.Equal(2, f.Cell(2, 0));
    }

    [Fact]
    public void a_repair_is_one_undo_step_raises_only_changed_and_flashes_for_1_4_seconds_once_the_workbench_is_unlocked()
    {
        using var f = Strip();
        var repaired = Plans.Grid(f.Grid.Level, "22222", "11111");
        // The lock does not stop the repair, only the start of its flash: 200 frames pass without
        // one, and the first frame after unlocking begins it. Otherwise the flash could run out
        // unseen behind a locked workbench.
        f.Group.Interactable = false;

        f.Surface.ApplySavedRepair(repaired, new[] { 2 });
        Assert.Equal(new[] { "Changed" }, f.Events);
        Assert.Equal(1, f.Surface.UndoCount);
        Assert.Equal(repaired.Cells, f.Grid.Cells);
        Assert.NotSame(repaired.Openings, f.Grid.Openings);

        f.Host.Step(200);
        Assert.False(f.Surface.IsRepairFlashing);
        f.Group.Interactable = true;
        f.Host.Step();
        Assert.True(f.Surface.IsRepairFlashing);
        f.Host.AdvanceSeconds(1.35);
        Assert.True(f.Surface.IsRepairFlashing);
        f.Host.AdvanceSeconds(0.1);
        Assert.False(f.Surface.IsRepairFlashing);
        Assert.Empty(f.Surface.RepairedRooms);

        f.Surface.Undo();
        Assert.Equal(0, f.Grid.CountRoom(1) + f.Grid.CountRoom(2));
    }

    [Fact]
    public void a_repair_from_a_plan_of_another_size_is_refused_before_anything_changes()
    {
        using var f = Strip();
        // The plan is 2 × 1 cells against 5 × 2. The size has to be checked before the snapshot
        // and the events, or a refused repair would leave an undo step behind.
        Assert.Throws<ArgumentException>(() => f.Surface.ApplySavedRepair(Plans.Plan("11"), Array.Empty<int>()));
        Assert.False(f.Surface.CanUndo);
        Assert.Empty(f.Events);
    }

    [Theory]
    [InlineData(10f, 3f)]
    [InlineData(0.01f, 0.5f)]
    [InlineData(2f, 2f)]
    public void zoom_is_clamped_and_still_raises_changed(float factor, float expected)
    {
        using var f = Strip();
        // The factor multiplies the starting zoom of 1 and the result is held between 0.5 and 3,
        // so 0.01 ends at 0.5 with cells of 64 units.
        f.Surface.ChangeZoom(factor);
        Assert.Equal(expected, f.Surface.Zoom);
        Assert.Equal(new[] { "Changed" }, f.Events);
        Assert.Equal(expected * 128f, f.CellSize, 3);
    }

    // The strip's board is 640 × 256 on a 1000 × 800 sheet at zoom 1 (cells of 128), centred at x 600.
    [Theory]
    [InlineData(1f, 500f)] // half the zoomed sheet
    [InlineData(2f, 784f)] // from here on one cell of the board stays on the sheet: 1000 - 256 - 600 + 640
    [InlineData(3f, 976f)] // 1000 - 384 - 600 + 960; half the zoomed sheet (1500) would put the board off it
    public void a_pan_far_right_stops_at_half_the_zoomed_sheet_or_with_a_cell_of_the_board_still_on_it(float zoom, float stop)
    {
        using var f = Strip();
        f.Surface.ChangeZoom(zoom);
        // A keyboard pan covers 0.7 sheet heights per second of the last frame, so a one-second
        // frame makes each call worth 560 units (800 × 0.7) and ten calls ask for far more than
        // any of the stops.
        f.Host.StepWithDelta(1.0);
        for (var i = 0; i < 10; i++)
        {
            f.Surface.PanFromKeyboard(new Vector2(1f, 0f));
        }

        Assert.Equal(stop, f.Surface.ViewOffset.X, 2);
        var board = f.Surface.BoardBounds(out var cell);
        Assert.True(board.XMin <= 1000f - cell + 0.01f, $"the board starts at {board.XMin}, past the sheet's last cell");
    }

    [Fact]
    public void zooming_out_scales_the_pan_about_the_middle_of_the_board_s_place_and_zooming_back_to_one_recentres()
    {
        using var f = Strip();
        f.Surface.ChangeZoom(2f);
        DragRight(f, 3000f);
        Assert.Equal(new Vector2(784f, 0f), f.Surface.ViewOffset);

        f.Surface.ChangeZoom(0.75f);
        // What lay in the middle of the board's place stays there: 784 × 1.5 / 2, inside half the zoomed sheet (750).
        Assert.Equal(588f, f.Surface.ViewOffset.X, 2);
        f.Surface.ChangeZoom(1f / 1.5f);
        Assert.Equal(1f, f.Surface.Zoom);
        // Scaling alone would leave 392 (588 / 1.5), still inside the 500 allowed at zoom 1, so
        // the zero can only come from recentring.
        Assert.Equal(Vector2.Zero, f.Surface.ViewOffset);

        f.Surface.ChangeZoom(2f);
        f.Surface.PanFromKeyboard(new Vector2(0f, -1f));
        f.Surface.ResetView();
        Assert.Equal((1f, Vector2.Zero), (f.Surface.Zoom, f.Surface.ViewOffset));
    }

    /// <summary>
    /// Pans with the middle button by a distance in screen units, not in cells like the fixture's
    /// helpers. The press gets a frame of its own so that the pan is under way when the move
    /// arrives.
    /// </summary>
    private static void DragRight(SurfaceFixture f, float distance)
    {
        var start = f.Screen(0.5f, 0.5f);
        f.Host.PointerMove(start);
        f.Host.PointerDown(start, InputState.MousePointerId, PointerButton.Middle);
        f.Host.Step();
        f.Host.PointerMove(start + new Vector2(distance, 0f));
        f.Host.Step();
        f.Host.PointerUp(start + new Vector2(distance, 0f), InputState.MousePointerId, PointerButton.Middle);
        f.Host.Step();
    }

    [Fact]
    public void keyboard_pan_moves_0_7_sheet_heights_per_second_of_the_last_frame()
    {
        using var f = Strip();
        f.Host.StepWithDelta(0.05);
        f.Surface.PanFromKeyboard(new Vector2(1f, 0f));
        // 0.05 seconds at 560 units a second gives 28 units.
        Assert.Equal(800f * 0.7f * 0.05f, f.Surface.ViewOffset.X, 2);
        Assert.Equal(0f, f.Surface.ViewOffset.Y);
    }

    [Fact]
    public void the_tutorial_point_is_the_world_position_of_a_grid_point()
    {
        using var f = Strip();
        Assert.Equal(new Vector2(280f + 128f * 1.5f, 276f + 128f * 2f), f.Surface.TutorialWorldPoint(1.5f, 2f));
        f.Surface.ChangeZoom(2f);
        // Zoomed about the board's centre: the centre stays put.
        Assert.Equal(new Vector2(600f, 404f), f.Surface.TutorialWorldPoint(2.5f, 1f));
    }
}
