/*
 * Checks the questions LevelData answers about its own sheet: which cells can be built on or
 * edited, which room owns a preset cell, and which openings and furniture are fixed or usable. It
 * also covers the comparison of a level with its released configuration. The tests build small
 * levels by hand and put null entries, duplicate ids and out-of-range indices into them to pin
 * down the edge cases. Cells are numbered row by row from 0.
 */
using static Quorel.Core.Tests.CorePlanFixtures;

namespace Quorel.Core.Tests;

public class LevelDataTests
{
    /// <summary>
    /// Three by two gives indices 0 to 5, so -1 and 6 are the nearest values outside the sheet.
    /// </summary>
    private static LevelData Sheet(bool[]? buildable) => new() { width = 3, height = 2, buildableCells = buildable, rooms = new() };

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void every_cell_is_buildable_without_a_mask(int index, bool expected)
    {
        Assert.Equal(expected, Sheet(null).IsBuildable(index));
        // An empty mask means the same as no mask, not that nothing is buildable.
        Assert.Equal(expected, Sheet(Array.Empty<bool>()).IsBuildable(index));
    }

    /// <summary>
    /// The mask covers indices 0 to 2 only. Index 3 is on the sheet but past the mask's end, so it
    /// counts as unbuildable.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(-1, false)]
    public void a_short_mask_leaves_the_cells_past_its_end_unbuildable(int index, bool expected)
    {
        Assert.Equal(expected, Sheet(new[] { true, false, true }).IsBuildable(index));
    }

    [Fact]
    public void a_mask_longer_than_the_sheet_still_stops_at_the_sheet()
    {
        // The mask has a true value at index 6, but the sheet ends at 5, and the sheet's size
        // decides.
        Assert.False(Sheet(Enumerable.Repeat(true, 10).ToArray()).IsBuildable(6));
    }

    /// <summary>
    /// Rooms A and B both claim cell 1. C lists cell 3 without being fixed, D is fixed without
    /// listing cells, and the last entry repeats A's id without being fixed. The tests below depend
    /// on these overlaps and on the order of the list.
    /// </summary>
    private static LevelData TwoFixedRooms()
    {
        var level = Level("...", "...");
        level.rooms = new List<RoomRequirement>
        {
            new() { id = 4, displayName = "A", fixedFootprint = true, fixedCells = new[] { 0, 1 } },
            new() { id = 2, displayName = "B", fixedFootprint = true, fixedCells = new[] { 1, 2 } },
            new() { id = 7, displayName = "C", fixedFootprint = false, fixedCells = new[] { 3 } },
            new() { id = 8, displayName = "D", fixedFootprint = true },
            new() { id = 4, displayName = "duplicate id" },
        };
        return level;
    }

    [Fact]
    public void find_room_takes_the_first_room_with_the_id_and_skips_empty_entries()
    {
        var level = TwoFixedRooms();
        // A null entry in front shows that the search passes over it instead of failing.
        level.rooms!.Insert(0, null!);
        Assert.Equal("A", level.FindRoom(4)!.displayName);
        Assert.Null(level.FindRoom(5));
        Assert.Null(new LevelData().FindRoom(0));
    }

    /// <summary>
    /// Cell 1 goes to room 4 because that room comes first in the list, not because of its id. Cell
    /// 3 has no owner, since the room listing it is not fixed.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(5, -1)]
    [InlineData(99, -1)]
    public void fixed_owner_is_the_earlier_fixed_room_listing_the_cell(int index, int owner)
    {
        Assert.Equal(owner, TwoFixedRooms().FixedOwnerAt(index));
    }

    /// <summary>
    /// Both the cell and the room must be free. Cell 3 has no fixed owner, so it is open to -1, to
    /// room 7 and even to the unknown id 42, but not to rooms 4 and 8, whose footprints are fixed.
    /// Cells 0 and 2 are refused because fixed rooms own them, and -1 and 6 because they are off
    /// the sheet.
    /// </summary>
    [Theory]
    [InlineData(3, -1, true)]
    [InlineData(3, 7, true)]
    [InlineData(3, 42, true)]
    [InlineData(0, -1, false)]
    [InlineData(0, 7, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 4, false)]
    [InlineData(3, 8, false)]
    [InlineData(-1, -1, false)]
    [InlineData(6, 7, false)]
    public void a_cell_is_editable_only_where_the_level_leaves_it_free_for_that_room(int index, int roomId, bool expected)
    {
        Assert.Equal(expected, TwoFixedRooms().IsCellEditable(index, roomId));
    }

    [Fact]
    public void an_unbuildable_cell_is_never_editable()
    {
        var level = Level("#.");
        Assert.False(level.IsCellEditable(0, -1));
        Assert.True(level.IsCellEditable(1, -1));
    }

    [Fact]
    public void any_opening_on_a_preset_openings_edge_counts_as_fixed()
    {
        var level = Level("11");
        Assert.False(level.IsFixedOpening(H(0, 1)));
        // Only the edge is compared, including its direction: H(0, 1) matches, while V(0, 1) with
        // the same numbers does not. The null entry must be skipped.
        level.fixedOpenings = new List<OpeningData> { null!, Opening(H(0, 1), OpeningKind.Window, 1) };
        Assert.True(level.IsFixedOpening(H(0, 1)));
        Assert.False(level.IsFixedOpening(V(0, 1)));
        Assert.False(level.IsFixedOpening(H(1, 1)));
    }

    [Fact]
    public void fixed_furniture_compares_kind_cell_and_turn_only()
    {
        var level = Level("11");
        // Number, owner and the fixed flag are set here but left out of the copies below, so the
        // first copy matches on kind, cell and turn alone.
        var preset = new FurnitureData(FurnitureKind.Toilet, 1, 0, 1) { number = 3, ownerRoomId = 1, fixedPosition = true };
        Assert.False(level.IsFixedFurniture(preset));
        level.fixedFurniture = new List<FurnitureData> { preset };

        Assert.True(level.IsFixedFurniture(new FurnitureData(FurnitureKind.Toilet, 1, 0, 1)));
        Assert.False(level.IsFixedFurniture(new FurnitureData(FurnitureKind.Toilet, 1, 0, 2)));
        Assert.False(level.IsFixedFurniture(new FurnitureData(FurnitureKind.Shower, 1, 0, 1)));
        Assert.False(level.IsFixedFurniture(new FurnitureData(FurnitureKind.Toilet, 0, 0, 1)));
        Assert.False(level.IsFixedFurniture(null));
    }

    [Fact]
    public void furniture_is_usable_only_when_offered_and_in_the_catalog()
    {
        var level = Level("11");
        Assert.False(level.CanUseFurniture(FurnitureKind.DoubleBed));
        // The second kind is offered by the level yet refused below, which shows that being on the
        // list is not enough without a catalog entry.
        level.availableFurniture = new List<FurnitureKind> { FurnitureKind.Toilet, (FurnitureKind)19 };
        Assert.True(level.CanUseFurniture(FurnitureKind.Toilet));
        Assert.False(level.CanUseFurniture(FurnitureKind.DoubleBed));
        Assert.False(level.CanUseFurniture((FurnitureKind)19));
    }

    [Fact]
    public void an_unlisted_level_reports_the_one_configuration_message_every_time()
    {
        var level = Level("11");
        // A fresh GUID ensures that the id cannot match a registered level.
        level.levelId = "not-released-" + Guid.NewGuid();
        var first = level.ConfigurationErrors();
        Assert.Equal(new[] { "关卡配置与发行版不一致。" }, first);
        // Altering the returned list must not leak into the next call, so each call has to hand
        // out a list of its own.
        first.Clear();
        first.Add("changed");
        var second = level.ConfigurationErrors();
        Assert.NotSame(first, second);
        Assert.Equal(new[] { "关卡配置与发行版不一致。" }, second);
    }

    [Fact]
    public void a_trusted_level_has_no_configuration_errors()
    {
        var level = Level("11");
        level.levelId = "trusted-" + Guid.NewGuid();
        ShippedLevelConfiguration.TrustForTests(level);
        Assert.Empty(level.ConfigurationErrors());
        // Registration covers the level's content and not just its id, so even a new title brings
        // the configuration error back.
        level.title = "changed";
        Assert.Single(level.ConfigurationErrors());
    }

    /// <summary>
    /// Each name is the exact message expected from the exception, so renaming an operation means
    /// changing its entry here too.
    /// </summary>
    public static TheoryData<string, Action> NotProvided => new()
    {
        { "LevelData.IsValidTitle", () => LevelData.IsValidTitle("1") },
        { "LevelData.CellCount", () => _ = new LevelData().CellCount },
        { "LevelData.GetBuildingBounds", () => new LevelData().GetBuildingBounds(out _, out _, out _, out _) },
        { "LevelData.BuildableArea", () => _ = new LevelData().BuildableArea },
        { "LevelData.HasSameDrawingSpace", () => new LevelData().HasSameDrawingSpace(new LevelData()) },
        { "LevelData.AllInFixedRoom", () => new LevelData().AllInFixedRoom(new FurnitureData(), 0) },
        { "RoomCatalog.NameKey", () => RoomCatalog.NameKey(RoomType.Kitchen) },
        { "RoomCatalog.Reference", () => RoomCatalog.Reference(1) },
        { "RoomCatalog.DisplayName", () => RoomCatalog.DisplayName(new LevelData(), 1) },
    };

    [Theory]
    [MemberData(nameof(NotProvided))]
    public void declared_operations_that_are_not_provided_name_themselves(string operation, Action call)
    {
        Assert.Equal(operation, Assert.Throws<NotSupportedException>(call).Message);
    }
}
