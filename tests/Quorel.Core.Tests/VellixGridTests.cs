/*
 * Checks how a VellixGrid is built from a level, with or without saved content, and how it behaves
 * when edited afterwards. Cells are one array numbered row by row from the south-west, cell = y ×
 * width + x, with -1 for empty. The constructor settles what comes from the level and what from
 * the save. Paint applies the editing rules, while writing straight to Cells or the item lists
 * skips them, which some tests use to set up a state.
 */
using static Quorel.Core.Tests.CorePlanFixtures;

namespace Quorel.Core.Tests;

public class VellixGridTests
{
    /// <summary>
    /// 3 × 2 sheet; cell 5 (north-east) is not buildable. Room 1 is fixed on cells 0 and 1, room 2 is
    /// fixed on cells 1 (shared; the later room keeps it on the plan) and 5 (unbuildable), room 3 is free.
    /// A window is preset on the south edge of cell 0 and a toilet on cell 0.
    /// </summary>
    private static LevelData PresetLevel()
    {
        var level = Level("..#", "...");
        level.rooms = new List<RoomRequirement>
        {
            new() { id = 1, displayName = "卫生间", fixedFootprint = true, fixedCells = new[] { 0, 1 } },
            new() { id = 2, displayName = "走廊", fixedFootprint = true, fixedCells = new[] { 1, 5 } },
            new() { id = 3, displayName = "卧室" },
        };
        // The level has no room 9, and the furniture below carries owner 7 and a repeated number
        // 1. These values show whether the grid works out its own.
        level.fixedOpenings = new List<OpeningData> { Opening(H(0, 0), OpeningKind.Window, 9) };
        level.fixedFurniture = new List<FurnitureData>
        {
            new FurnitureData(FurnitureKind.Toilet, 0, 0, 0) { number = 1, ownerRoomId = 7, fixedPosition = true },
            new FurnitureData(FurnitureKind.Toilet, 0, 0, 0) { number = 1, fixedPosition = true },
        };
        return level;
    }

    [Fact]
    public void a_fresh_plan_holds_the_fixed_rooms_and_copies_of_the_preset_items()
    {
        var level = PresetLevel();
        var grid = new VellixGrid(level);

        Assert.Equal(new[] { 1, 2, -1, -1, -1, -1 }, grid.Cells);
        var window = Assert.Single(grid.Openings);
        Assert.NotSame(level.fixedOpenings![0], window);
        // The copy's owner comes from the plan, room 1 on cell 0, while the preset keeps its 9. In
        // the same way the second toilet becomes number 2 in the grid alone.
        Assert.Equal(1, window.ownerRoomId);
        Assert.Equal(9, level.fixedOpenings[0].ownerRoomId);

        Assert.Equal(2, grid.Furniture.Count);
        Assert.All(grid.Furniture, item => Assert.Equal(1, item.ownerRoomId));
        Assert.Equal(new[] { 1, 2 }, grid.Furniture.Select(item => item.number));
        Assert.Equal(1, level.fixedFurniture![1].number);
        Assert.Equal(7, level.fixedFurniture[0].ownerRoomId);
    }

    [Fact]
    public void saved_cells_of_the_right_length_are_copied_as_they_are_with_the_preset_openings_added()
    {
        var level = PresetLevel();
        // Six values fit the 3 × 2 sheet, so they are taken unchecked, even the unknown room 99
        // and a room on unbuildable cell 5. Null openings bring in the preset window, but the
        // empty furniture array counts as saved and keeps the preset toilets out.
        var saved = new[] { 3, 3, 3, 99, -1, 1 };
        var grid = new VellixGrid(level, saved, null, Array.Empty<FurnitureData>());

        Assert.Equal(saved, grid.Cells);
        Assert.NotSame(saved, grid.Cells);
        saved[0] = 1;
        Assert.Equal(3, grid.Cells[0]);
        Assert.Single(grid.Openings);
        Assert.Empty(grid.Furniture);
    }

    [Fact]
    public void saved_cells_that_leave_out_the_fixed_rooms_get_them_back_as_a_fresh_plan_has_them()
    {
        var level = PresetLevel();
        var grid = new VellixGrid(level, new[] { -1, 3, -1, 3, -1, -1 }, null, Array.Empty<FurnitureData>());

        // Cell 0 goes from empty to 1 and cell 1 from 3 to 2, while cell 3 lies outside the fixed
        // rooms and keeps its room. A second call finds nothing to change and returns 0.
        Assert.Equal(2, grid.RestoreFixedFootprints());
        Assert.Equal(new[] { 1, 2, -1, 3, -1, -1 }, grid.Cells);
        Assert.Equal(new VellixGrid(level).Cells[..3], grid.Cells[..3]);
        Assert.Equal(0, grid.RestoreFixedFootprints());
    }

    [Fact]
    public void saved_cells_of_another_length_drop_the_saved_openings_but_keep_the_saved_furniture()
    {
        var level = PresetLevel();
        var openings = new[] { Opening(V(1, 0), OpeningKind.Door, 1) };
        var furniture = new[] { new FurnitureData(FurnitureKind.Shower, 2, 0, 5) };
        var grid = new VellixGrid(level, new[] { 3, 3 }, openings, furniture);

        Assert.Equal(new[] { 1, 2, -1, -1, -1, -1 }, grid.Cells);
        Assert.True(Assert.Single(grid.Openings).edge.Equals(H(0, 0)));
        var shower = Assert.Single(grid.Furniture);
        Assert.NotSame(furniture[0], shower);
        // Five quarter turns wrap to 5 mod 4 = 1, the unset number becomes 1, and the owner is -1
        // because cell 2 is empty.
        Assert.Equal((1, 1, -1), (shower.quarterTurns, shower.number, shower.ownerRoomId));
        Assert.Equal(0, furniture[0].number);
    }

    [Fact]
    public void saved_openings_are_used_with_saved_cells_and_empty_entries_are_skipped()
    {
        var level = PresetLevel();
        var door = Opening(V(1, 0), OpeningKind.Door, 1);
        var grid = new VellixGrid(level, new int[6], new[] { null!, door }, new FurnitureData[] { null! });
        Assert.Same(grid.Openings, grid.Openings);
        Assert.NotSame(door, Assert.Single(grid.Openings));
        Assert.Empty(grid.Furniture);
    }

    [Fact]
    public void an_absent_level_is_refused_by_name()
    {
        Assert.Equal("level", Assert.Throws<ArgumentNullException>(() => new VellixGrid(null!)).ParamName);
    }

    [Fact]
    public void painting_follows_the_editing_rules()
    {
        var grid = new VellixGrid(PresetLevel());
        // Paint returns whether the cell changed, so repeating the same room gives false; -1
        // erases.
        Assert.True(grid.Paint(3, 3));
        Assert.False(grid.Paint(3, 3));
        Assert.True(grid.Paint(3, -1));
        Assert.Equal(-1, grid.Cells[3]);

        // Refused in turn: erasing or repainting a fixed cell, painting fixed room 1 outside its
        // footprint, an id without a room, the unbuildable cell, and an index on either side of 0
        // to 5.
        Assert.False(grid.Paint(0, -1));
        Assert.False(grid.Paint(0, 3));
        Assert.False(grid.Paint(4, 1));
        Assert.False(grid.Paint(4, 42));
        Assert.False(grid.Paint(5, 3));
        Assert.False(grid.Paint(-1, 3));
        Assert.False(grid.Paint(6, 3));
        Assert.Equal(new[] { 1, 2, -1, -1, -1, -1 }, grid.Cells);
    }

    [Fact]
    public void painting_leaves_openings_and_furniture_alone()
    {
        var grid = Plan("12", "12");
        Assert.True(OpeningGeometry.TryPlace(grid, V(1, 0), OpeningKind.Door, 2, false, out _));
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Toilet, 1, 0, 0), out _));
        // Cell 1 holds the toilet and is one side of the door. Both sides of the door are now room
        // 1, yet the door stays and its owner remains 2.
        Assert.True(grid.Paint(1, 1));
        var door = Assert.Single(grid.Openings);
        Assert.Equal(2, door.ownerRoomId);
        Assert.Equal(1, Assert.Single(grid.Furniture).number);
    }

    [Fact]
    public void count_room_counts_buildable_cells_only()
    {
        var level = Level("1#", "..");
        var grid = Grid(level, "1#", "..");
        // Cells 1, 2 and 3 now hold room 1, but cell 3 is unbuildable, which leaves 2. Cell 0 is
        // the one empty cell counted for -1.
        grid.Cells[1] = 1;
        grid.Cells[3] = 1;
        Assert.Equal(2, grid.CountRoom(1));
        Assert.Equal(1, grid.CountRoom(-1));
        Assert.Equal(0, grid.CountRoom(5));
        // The index is plain arithmetic without a range check: 2 × 2 + 1 = 5, although this grid
        // ends at cell 3.
        Assert.Equal(5, grid.Index(1, 2));
    }

    [Fact]
    public void refresh_fixed_ownership_follows_the_repainted_plan()
    {
        var level = Level("..", "..");
        level.fixedOpenings = new List<OpeningData> { Opening(V(1, 0), OpeningKind.Door, -1) };
        level.fixedFurniture = new List<FurnitureData> { new(FurnitureKind.Toilet, 1, 1, 0) };
        level.rooms = new List<RoomRequirement> { new() { id = 1 }, new() { id = 2 } };
        var grid = new VellixGrid(level);
        var placed = new FurnitureData(FurnitureKind.Shower, 0, 1, 0);
        grid.Furniture.Add(placed);
        Assert.Equal(-1, grid.Openings[0].ownerRoomId);
        Assert.Equal(-1, grid.Furniture[0].ownerRoomId);

        grid.Cells[0] = 1;
        grid.Cells[1] = 2;
        grid.Cells[2] = 2;
        grid.Cells[3] = 2;
        grid.RefreshFixedOwnership();
        // The door lies between room 1 on the west and room 2 on the east and goes to the west
        // one. The preset toilet takes room 2 from cell 3; the shower was added to the list by
        // hand, so its owner is left alone.
        Assert.Equal(1, grid.Openings[0].ownerRoomId);
        Assert.Equal(2, grid.Furniture[0].ownerRoomId);
        Assert.Equal(-1, placed.ownerRoomId);
    }

    /// <summary>
    /// The calls are kept as actions so that they throw inside the test and not while the data is
    /// built. The result of Neighbours is not enumerated, so it has to throw at the call itself.
    /// </summary>
    public static TheoryData<string, Action> NotProvided => new()
    {
        { "VellixGrid.Contains", () => Plan("1").Contains(0, 0) },
        { "VellixGrid.FilledCount", () => _ = Plan("1").FilledCount },
        { "VellixGrid.Snapshot", () => Plan("1").Snapshot() },
        { "VellixGrid.Neighbours", () => Plan("1").Neighbours(0) },
    };

    [Theory]
    [MemberData(nameof(NotProvided))]
    public void declared_operations_that_are_not_provided_name_themselves(string operation, Action call)
    {
        Assert.Equal(operation, Assert.Throws<NotSupportedException>(call).Message);
    }
}
