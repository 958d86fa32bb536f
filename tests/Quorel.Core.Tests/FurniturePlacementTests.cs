/*
 * Pins down where furniture may stand and how it is numbered, on plans small enough to trace cell
 * by cell. The first class checks which room owns a footprint, which error code refuses a
 * placement and what TryPlace stores. The second checks numbering, which happens in two ways: the
 * VellixGrid constructor settles the numbers of a whole list, while NextNumber picks one for a
 * single item. Tests that add to grid.Furniture directly go past both, so the numbers they set
 * stay as written.
 */
using static Quorel.Core.Tests.CorePlanFixtures;

namespace Quorel.Core.Tests;

public class FurniturePlacementTests
{
    // North row first. Row 0: 1 1 2 . ; row 1: 1 1 2 . ; row 2: # . . .
    private static readonly string[] Rooms = { "#...", "112.", "112." };

    private static VellixGrid RoomsPlan() => Plan(Rooms);

    /// <summary>
    /// An owner needs the whole footprint in one room; -1 means none. The wardrobe is two cells
    /// wide, so at (1, 0) it covers rooms 1 and 2 and gets -1. The single bed is one wide and two
    /// high, and a quarter turn at (0, 0) lays it over (0, 0) and (1, 0), both room 1. The double
    /// bed at (0, 1) reaches the '#' cell at (0, 2) and loses its owner.
    /// </summary>
    [Theory]
    [InlineData(FurnitureKind.DoubleBed, 0, 0, 0, 1)]
    [InlineData(FurnitureKind.Wardrobe, 0, 0, 2, 1)]
    [InlineData(FurnitureKind.SingleBed, 2, 0, 0, 2)]
    [InlineData(FurnitureKind.SingleBed, 0, 0, 1, 1)]
    [InlineData(FurnitureKind.Toilet, 3, 0, 0, -1)]
    [InlineData(FurnitureKind.Wardrobe, 1, 0, 0, -1)]
    [InlineData(FurnitureKind.DoubleBed, 0, 1, 0, -1)]
    [InlineData(FurnitureKind.Toilet, -1, 0, 0, -1)]
    [InlineData(FurnitureKind.Toilet, 4, 0, 0, -1)]
    [InlineData(FurnitureKind.Wardrobe, 3, 0, 0, -1)]
    [InlineData((FurnitureKind)19, 0, 0, 0, -1)]
    public void the_owner_holds_the_whole_footprint(FurnitureKind kind, int x, int y, int turns, int owner)
    {
        Assert.Equal(owner, FurnitureRequirements.OwnerRoom(RoomsPlan(), new FurnitureData(kind, x, y, turns)));
    }

    [Fact]
    public void an_item_on_an_unbuildable_cell_of_a_room_has_no_owner()
    {
        var grid = RoomsPlan();
        // Cells run row by row from the south, four to a row, so index 8 is (0, 2), the '#' cell.
        // Giving it room number 1 shows that the number alone does not make an owner: the cell
        // must be buildable too.
        grid.Cells[8] = 1;
        Assert.Equal(-1, FurnitureRequirements.OwnerRoom(grid, new FurnitureData(FurnitureKind.Toilet, 0, 2, 0)));
        Assert.Equal(-1, FurnitureRequirements.OwnerRoom(grid, null));
    }

    /// <summary>
    /// A '#' cell counts as out of bounds, not as a change of room: the single bed at (0, 1) passes
    /// its first cell and fails on (0, 2) with the bounds error. In the int.MaxValue rows the far
    /// side of the footprint exceeds the int range, and the answer must still be the bounds error
    /// rather than a coordinate wrapped round to negative.
    /// </summary>
    [Theory]
    [InlineData(FurnitureKind.DoubleBed, 0, 0, 0, "")]
    [InlineData(FurnitureKind.DiningSet, 1, 1, 0, "error.furniture_room")]
    [InlineData(FurnitureKind.Wardrobe, 1, 0, 0, "error.furniture_room")]
    [InlineData(FurnitureKind.Wardrobe, 1, 2, 0, "")]
    [InlineData(FurnitureKind.Wardrobe, 2, 1, 0, "error.furniture_room")]
    [InlineData(FurnitureKind.SingleBed, 3, 1, 0, "")]
    [InlineData(FurnitureKind.DiningSet, 1, 1, 1, "error.furniture_room")]
    [InlineData(FurnitureKind.DiningSet, 2, 1, 0, "error.furniture_room")]
    [InlineData(FurnitureKind.Wardrobe, 3, 0, 0, "error.furniture_bounds")]
    [InlineData(FurnitureKind.SingleBed, 0, 1, 0, "error.furniture_bounds")]
    [InlineData(FurnitureKind.Toilet, 0, 2, 0, "error.furniture_bounds")]
    [InlineData(FurnitureKind.Toilet, -1, 0, 0, "error.furniture_bounds")]
    [InlineData(FurnitureKind.Toilet, 0, -1, 0, "error.furniture_bounds")]
    [InlineData((FurnitureKind)19, 0, 0, 0, "error.furniture_invalid")]
    [InlineData(FurnitureKind.Wardrobe, int.MaxValue, 0, 0, "error.furniture_bounds")]
    [InlineData(FurnitureKind.SingleBed, 0, int.MaxValue, 0, "error.furniture_bounds")]
    [InlineData(FurnitureKind.DoubleBed, int.MaxValue - 1, int.MaxValue, 0, "error.furniture_bounds")]
    public void placement_refuses_the_first_failing_cell(FurnitureKind kind, int x, int y, int turns, string reason)
    {
        var result = FurnitureGeometry.CanPlace(RoomsPlan(), new FurnitureData(kind, x, y, turns), out var error);
        Assert.Equal(reason, error);
        // An empty error and a true result go together, so neither may change without the other.
        Assert.Equal(reason.Length == 0, result);
    }

    [Fact]
    public void a_turn_stored_out_of_range_is_invalid()
    {
        // Turns of 4 and -1 are refused as they stand, not wrapped to 0 and 3.
        var item = new FurnitureData(FurnitureKind.Toilet, 0, 0, 0) { quarterTurns = 4 };
        Assert.False(FurnitureGeometry.CanPlace(RoomsPlan(), item, out var error));
        Assert.Equal("error.furniture_invalid", error);
        item.quarterTurns = -1;
        Assert.False(FurnitureGeometry.CanPlace(RoomsPlan(), item, out error));
        Assert.Equal("error.furniture_invalid", error);
        Assert.False(FurnitureGeometry.CanPlace(RoomsPlan(), null, out error));
        Assert.Equal("error.furniture_invalid", error);
    }

    [Fact]
    public void preset_walls_inside_the_footprint_split_it()
    {
        var level = Level(Rooms);
        // V(1, 0) stands between (0, 0) and (1, 0), and H(3, 1) between (3, 0) and (3, 1). Each
        // pair of cells has the same content, so the wall is the only thing that can refuse the
        // wardrobe and the single bed laid across them.
        level.fixedWalls = new List<EdgePosition> { V(1, 0), H(3, 1) };
        var grid = Grid(level, Rooms);

        Assert.False(FurnitureGeometry.CanPlace(grid, new FurnitureData(FurnitureKind.Wardrobe, 0, 0, 0), out var error));
        Assert.Equal("error.furniture_room", error);
        Assert.False(FurnitureGeometry.CanPlace(grid, new FurnitureData(FurnitureKind.SingleBed, 3, 0, 0), out error));
        Assert.Equal("error.furniture_room", error);
        // These two run alongside the wall V(1, 0) or end clear of it: a wall matters only between
        // two cells of the same footprint.
        Assert.True(FurnitureGeometry.CanPlace(grid, new FurnitureData(FurnitureKind.Wardrobe, 0, 1, 0), out _));
        Assert.True(FurnitureGeometry.CanPlace(grid, new FurnitureData(FurnitureKind.SingleBed, 0, 0, 0), out _));
    }

    [Fact]
    public void items_may_touch_but_not_overlap_and_an_item_ignores_itself()
    {
        var grid = RoomsPlan();
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.SingleBed, 0, 0, 0), out _));
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.SingleBed, 1, 0, 0), out _));
        // The beds fill columns 0 and 1 of rows 0 and 1, sharing a border but no cell. The toilet
        // lands on the second bed, and the refused call must leave the list at two items.
        Assert.False(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Toilet, 1, 1, 0), out var error));
        Assert.Equal("error.furniture_overlap", error);
        Assert.Equal(2, grid.Furniture.Count);

        var placed = grid.Furniture[0];
        // The last argument names the item to leave out of the overlap check. Without it a placed
        // item collides with itself, as the next call shows.
        Assert.True(FurnitureGeometry.CanPlace(grid, placed, out _, placed));
        Assert.False(FurnitureGeometry.CanPlace(grid, placed, out error));
        Assert.Equal("error.furniture_overlap", error);
        // The item to ignore is matched by reference, not by value: the stored bed is neither of
        // these clones, so it still blocks the spot.
        Assert.False(FurnitureGeometry.CanPlace(grid, placed.Clone(), out _, placed.Clone()));
    }

    [Fact]
    public void an_item_may_stand_on_empty_cells_as_long_as_all_are_empty()
    {
        var grid = RoomsPlan();
        Assert.True(FurnitureGeometry.CanPlace(grid, new FurnitureData(FurnitureKind.Wardrobe, 2, 2, 0), out _));
        // (2, 1) belongs to room 2 and (3, 1) is empty, so the footprint mixes room and empty
        // cells.
        Assert.False(FurnitureGeometry.CanPlace(grid, new FurnitureData(FurnitureKind.Wardrobe, 2, 1, 0), out var error));
        Assert.Equal("error.furniture_room", error);
    }

    [Fact]
    public void placement_stores_a_numbered_copy_at_the_end()
    {
        var grid = RoomsPlan();
        grid.Furniture.Add(new FurnitureData(FurnitureKind.Toilet, 0, 0, 0) { number = 1 });
        grid.Furniture.Add(new FurnitureData(FurnitureKind.Toilet, 2, 0, 0) { number = 1 });
        // It stands in room 1, where toilet 1 already is, so the stored copy gets 2. Room 5 does
        // not occur in the drawing; ownerRoomId is carried over unchanged and has no say in the
        // number here.
        var second = new FurnitureData(FurnitureKind.Toilet, 1, 1, 0) { ownerRoomId = 5, fixedPosition = true };

        Assert.True(FurnitureGeometry.TryPlace(grid, second, out var error));
        Assert.Equal(string.Empty, error);
        var stored = grid.Furniture[^1];
        Assert.NotSame(second, stored);
        Assert.Equal((2, 5, true), (stored.number, stored.ownerRoomId, stored.fixedPosition));
        // The caller's object keeps number 0, because only the stored copy is numbered.
        Assert.Equal(0, second.number);

        // Numbers are counted per kind and per room, so the first shower in room 1 is 1, and so is
        // the toilet on the empty cell (3, 0).
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Shower, 0, 1, 0), out _));
        Assert.Equal(1, grid.Furniture[^1].number);
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Toilet, 3, 0, 0), out _));
        Assert.Equal(1, grid.Furniture[^1].number);
    }

    /// <summary>
    /// Each call sits in an Action so that building the data does not run it; the exception has to
    /// arise inside Assert.Throws. The string must match the exception message letter for letter.
    /// </summary>
    public static TheoryData<string, Action> NotProvided => new()
    {
        { "FurnitureGeometry.FindAt", () => FurnitureGeometry.FindAt(Plan("1"), 0, 0) },
        { "FurnitureGeometry.TryRotate", () => FurnitureGeometry.TryRotate(Plan("1"), 0, 0, out _, true) },
        { "FurnitureGeometry.TryMove", () => FurnitureGeometry.TryMove(Plan("1"), new FurnitureData(), 0, 0, 0, out _) },
        { "FurnitureGeometry.ReconcileAfterLayoutChange", () => FurnitureGeometry.ReconcileAfterLayoutChange(Plan("1"), true) },
        { "FurnitureGeometry.Intersects", () => FurnitureGeometry.Intersects(new FurnitureData(), 0, 0, 1, 1) },
        { "FurnitureIdentity.LocalName", () => FurnitureIdentity.LocalName(FurnitureKind.Toilet) },
        { "FurnitureIdentity.Name", () => FurnitureIdentity.Name(new LevelData(), 0, FurnitureKind.Toilet, 1, true) },
        { "FurnitureIdentity.IsNumbered", () => FurnitureIdentity.IsNumbered(new LevelData(), 0, FurnitureKind.Toilet, 1) },
        { "FurnitureIdentity.NeedsRoomQualifier", () => FurnitureIdentity.NeedsRoomQualifier(new LevelData(), 0, 1, FurnitureKind.Toilet) },
        { "FurnitureIdentity.ReferenceOwner", () => FurnitureIdentity.ReferenceOwner(new LevelData(), new FurnitureData()) },
    };

    [Theory]
    [MemberData(nameof(NotProvided))]
    public void declared_operations_that_are_not_provided_name_themselves(string operation, Action call)
    {
        Assert.Equal(operation, Assert.Throws<NotSupportedException>(call).Message);
    }
}

public class FurnitureNumberingTests
{
    private static FurnitureData Bed(int x, int number) => new(FurnitureKind.SingleBed, x, 0, 0) { number = number };

    /// <summary>Six single-bed columns: rooms 1, 1, 1, 2, then two empty columns.</summary>
    private static LevelData Beds() => CorePlanFixtures.Level("1112..", "1112..");

    /// <summary>
    /// Kept numbers are reserved before new ones are given out. In 1, 1, 2 the second bed cannot
    /// take 2, because the third bed holds it, so it gets 3. Zero and negative numbers count as
    /// unnumbered: 3, -2, 3 becomes 3, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 1, 2 })]
    [InlineData(new[] { 1, 1, 2 }, new[] { 1, 3, 2 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 3, -2, 3 }, new[] { 3, 1, 2 })]
    [InlineData(new[] { 2, 2, 1 }, new[] { 2, 3, 1 })]
    public void the_first_holder_of_a_number_keeps_it_and_the_rest_take_the_smallest_free(int[] given, int[] expected)
    {
        var level = Beds();
        var cells = CorePlanFixtures.Grid(level, "1112..", "1112..").Cells;
        // The fixture's grid only lends its cells. The beds go in through the constructor, since
        // that is where the list is numbered.
        var grid = new VellixGrid(level, cells, null, given.Select((number, i) => Bed(i, number)).ToList());
        Assert.Equal(expected, grid.Furniture.Select(item => item.number));
    }

    [Fact]
    public void rooms_kinds_and_the_outside_are_separate_groups()
    {
        var level = Beds();
        var cells = CorePlanFixtures.Grid(level, "1112..", "1112..").Cells;
        // Columns 4 and 5 are both outside the rooms and form one group, so the second bed there
        // becomes 2. The last bed covers room 1 but names room 2 as owner; number 1 is taken by a
        // bed in either room, so it becomes 2.
        var furniture = new List<FurnitureData>
        {
            Bed(0, 1),
            Bed(3, 1),
            Bed(4, 1),
            Bed(5, 1),
            new(FurnitureKind.Toilet, 1, 0, 0) { number = 1 },
            new(FurnitureKind.SingleBed, 2, 0, 0) { number = 1, ownerRoomId = 2 },
        };
        var grid = new VellixGrid(level, cells, null, furniture);
        Assert.Equal(new[] { 1, 1, 1, 2, 1, 2 }, grid.Furniture.Select(item => item.number));
    }

    [Fact]
    public void a_stored_plan_of_twenty_thousand_items_is_numbered_without_freezing_the_start()
    {
        // Every third bed repeats the number 1 and every seventh is unnumbered; the rest keep 2, 3, 4, …
        // The repeats and the unnumbered then take the free numbers from 1 upwards, in list order.
        var level = Beds();
        var cells = CorePlanFixtures.Grid(level, "1112..", "1112..").Cells;
        // The list starts 0, 3, 4, 1, 6, 7, 1, 0. The first 1 is kept, so the free numbers begin
        // 2, 5, 8: bed 0 takes 2, bed 6 takes 5 and bed 7 takes 8.
        var given = Enumerable.Range(0, 20_000).Select(i => i % 7 == 0 ? 0 : i % 3 == 0 ? 1 : i + 2).ToArray();
        var grid = new VellixGrid(level, cells, null, given.Select(number => Bed(0, number)).ToList());

        var numbers = grid.Furniture.Select(item => item.number).ToArray();
        Assert.Equal(numbers.Length, numbers.Distinct().Count());
        var kept = new HashSet<int>();
        var renumbered = new List<int>();
        for (var i = 0; i < given.Length; i++)
        {
            // HashSet.Add returns false for a number seen before, so only the first holder is
            // expected to keep it.
            if (given[i] >= 1 && kept.Add(given[i]))
            {
                Assert.Equal(given[i], numbers[i]);
            }
            else
            {
                renumbered.Add(numbers[i]);
            }
        }

        // The range is lazy and Take ends it early, so the huge upper bound is never walked.
        // Comparing the sequences in order also proves that free numbers are handed out in list
        // order.
        var free = Enumerable.Range(1, int.MaxValue - 1).Where(n => !kept.Contains(n)).Take(renumbered.Count);
        Assert.Equal(free, renumbered);
        var used = numbers.ToHashSet();
        Assert.Equal(Enumerable.Range(1, int.MaxValue - 1).First(n => !used.Contains(n)), FurnitureIdentity.NextNumber(grid, Bed(1, 0)));
    }

    [Fact]
    public void next_number_looks_at_other_items_only()
    {
        var grid = CorePlanFixtures.Plan("1112..", "1112..");
        grid.Furniture.Add(Bed(0, 1));
        grid.Furniture.Add(Bed(1, 3));
        // Room 1 holds 1 and 3, so the gap at 2 is filled first. The item at index 0 does not
        // block its own number, and the bed in column 3 is counted in room 2.
        Assert.Equal(2, FurnitureIdentity.NextNumber(grid, Bed(2, 0)));
        Assert.Equal(1, FurnitureIdentity.NextNumber(grid, grid.Furniture[0]));
        Assert.Equal(1, FurnitureIdentity.NextNumber(grid, Bed(3, 0)));
    }
}
