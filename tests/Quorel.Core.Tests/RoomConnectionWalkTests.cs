/*
 * Checks the grid walks behind room rules: single steps, connected size, adjacency, reachability
 * from entrances, fixed footprints and the sort order of levels. Plans are drawn as strings with
 * the north row first, while cell indices start in the bottom row and grow by x + y * width. A
 * grid keeps reading the level it was built from, so several tests change the level's walls or
 * buildable cells after creating the grid and expect the next call to notice.
 */
using static Quorel.Core.Tests.CorePlanFixtures;

namespace Quorel.Core.Tests;

public class RoomConnectionWalkTests
{
    [Fact]
    public void only_a_preset_wall_of_the_shared_edge_blocks_a_step()
    {
        var level = Level("111", "111");
        var grid = Grid(level, "111", "111");
        Assert.True(RoomConnectionWalk.Traverse(grid, 0, 1));

        // V(1, 0) is the edge between cells 0 and 1, and H(2, 1) the edge between cells 2 and 5.
        // Each blocks its step in both directions, while neighbouring steps stay open.
        level.fixedWalls = new List<EdgePosition> { V(1, 0), H(2, 1) };
        Assert.False(RoomConnectionWalk.Traverse(grid, 0, 1));
        Assert.False(grid.CanTraverse(1, 0));
        Assert.True(grid.CanTraverse(1, 2));
        Assert.False(grid.CanTraverse(2, 5));
        Assert.False(grid.CanTraverse(5, 2));
        Assert.True(grid.CanTraverse(0, 3));

        // H(1, 0) lies along the bottom of cell 1, so it touches the cell without standing between
        // 0 and 1.
        level.fixedWalls = new List<EdgePosition> { H(1, 0) };
        Assert.True(grid.CanTraverse(0, 1));
    }

    [Fact]
    public void connected_size_counts_the_piece_holding_the_first_cell()
    {
        // Room 1 holds cells 0, 1, 4, 10 and 11. The walk starts at its lowest index, 0, and
        // reaches 1 and 4, so the size is 3 of 5. An absent room gives 0, and -1 measures the
        // unassigned cells, here 7 in one piece.
        var grid = Plan("..11", "1...", "11..");
        Assert.Equal(3, RoomConnectionWalk.ConnectedSize(grid, 1));
        Assert.Equal(5, grid.CountRoom(1));
        Assert.Equal(0, RoomConnectionWalk.ConnectedSize(grid, 7));
        Assert.Equal(7, RoomConnectionWalk.ConnectedSize(grid, -1));
    }

    [Fact]
    public void corners_and_row_wraps_do_not_connect()
    {
        Assert.Equal(1, RoomConnectionWalk.ConnectedSize(Plan(".1", "1."), 1));
        // Cell 2 (end of row 0) and cell 3 (start of row 1) are consecutive indices but no neighbours.
        Assert.Equal(1, RoomConnectionWalk.ConnectedSize(Plan("1..", "..1"), 1));
        Assert.False(RoomConnectionWalk.AreAdjacent(Plan("2..", "..1"), 1, 2));
        Assert.False(RoomConnectionWalk.AreAdjacent(Plan(".1", "2."), 1, 2));
    }

    [Fact]
    public void a_preset_wall_cuts_a_room_but_not_its_adjacency()
    {
        var level = Level("1111", "2222");
        var grid = Grid(level, "1111", "2222");
        // The vertical wall splits room 1 into two pairs, and the four horizontal ones cover its
        // whole border with room 2. Connected size respects walls, but adjacency looks only at
        // which cells touch.
        level.fixedWalls = new List<EdgePosition> { V(2, 1), H(0, 1), H(1, 1), H(2, 1), H(3, 1) };
        Assert.Equal(2, RoomConnectionWalk.ConnectedSize(grid, 1));
        Assert.Equal(4, grid.CountRoom(1));
        Assert.True(RoomConnectionWalk.AreAdjacent(grid, 1, 2));
        Assert.True(RoomConnectionWalk.AreAdjacent(grid, 2, 1));
    }

    [Fact]
    public void unbuildable_cells_count_for_neither_size_nor_adjacency()
    {
        var level = Level("1#12");
        var grid = Grid(level, "1#12");
        // Painting the unbuildable cell would join cells 0 and 2 if it counted, making the size 2
        // instead of 1.
        grid.Cells[1] = 1;
        Assert.Equal(1, RoomConnectionWalk.ConnectedSize(grid, 1));
        Assert.True(RoomConnectionWalk.AreAdjacent(grid, 1, 2));

        // Cell 3, the only cell of room 2, is now unbuildable, so the room has neither size nor
        // neighbours although the grid still assigns it.
        level.buildableCells = new[] { true, false, true, false };
        Assert.False(RoomConnectionWalk.AreAdjacent(grid, 1, 2));
        Assert.False(RoomConnectionWalk.AreAdjacent(grid, 2, 1));
        Assert.Equal(0, RoomConnectionWalk.ConnectedSize(grid, 2));
    }

    // North row first. Row 0: 1 2 3 ; row 1: 4 4 3.
    private static VellixGrid Reachable(params OpeningData[] openings)
    {
        var grid = Plan("443", "123");
        grid.Openings.AddRange(openings);
        return grid;
    }

    [Fact]
    public void no_entrance_reaches_nothing()
    {
        // The openings link rooms 1, 2 and 3, but without an entrance the walk has no starting
        // room.
        var grid = Reachable(Opening(V(1, 0), OpeningKind.Door, 1), Opening(V(2, 0), OpeningKind.OpenPassage, 2));
        Assert.Empty(RoomConnectionWalk.ReachableRooms(grid, grid.Openings));
    }

    [Fact]
    public void doors_and_passages_link_both_ways_and_windows_link_nothing()
    {
        // The passage comes before the entrance and the door after it, so the result may not
        // depend on list order. The window is the only opening towards room 4, which therefore
        // stays unreached.
        var grid = Reachable(
            Opening(V(2, 0), OpeningKind.OpenPassage, 3),
            Opening(H(1, 0), OpeningKind.Entrance, 2),
            Opening(V(1, 0), OpeningKind.Door, 1),
            Opening(H(0, 1), OpeningKind.Window, 1));
        Assert.Equal(new[] { 1, 2, 3 }, RoomConnectionWalk.ReachableRooms(grid, grid.Openings).OrderBy(id => id));

        // An entrance into another room is a further starting point, so room 4 is added.
        grid.Openings.Add(Opening(H(0, 2), OpeningKind.Entrance, 4));
        Assert.Equal(new[] { 1, 2, 3, 4 }, RoomConnectionWalk.ReachableRooms(grid, grid.Openings).OrderBy(id => id));
    }

    [Fact]
    public void invalid_openings_and_a_second_entrance_change_nothing()
    {
        var level = Level("443", "123");
        level.fixedWalls = new List<EdgePosition> { V(1, 0) };
        var grid = Grid(level, "443", "123");
        // Only this entrance counts. The door sits on a preset wall, the next one has owner -1,
        // the window links nothing, the repeated entrance leads to the same room, and the null
        // entry must be skipped without an exception.
        grid.Openings.Add(Opening(H(1, 0), OpeningKind.Entrance, 2));
        grid.Openings.Add(Opening(V(1, 0), OpeningKind.Door, 1));
        grid.Openings.Add(Opening(H(1, 1), OpeningKind.Door, -1));
        grid.Openings.Add(Opening(H(2, 1), OpeningKind.Window, 3));
        grid.Openings.Add(Opening(H(1, 0), OpeningKind.Entrance, 2));
        grid.Openings.Add(null!);
        Assert.Equal(new[] { 2 }, RoomConnectionWalk.ReachableRooms(grid, grid.Openings));

        // The openings argument decides, not grid.Openings, which still holds the entrance to room
        // 2. Two entrances into room 3 report it once.
        var only = new[] { Opening(H(2, 0), OpeningKind.Entrance, 3), Opening(H(2, 2), OpeningKind.Entrance, 3) };
        Assert.Equal(new[] { 3 }, RoomConnectionWalk.ReachableRooms(grid, only));
    }

    [Fact]
    public void a_fixed_room_must_hold_exactly_its_preset_cells()
    {
        var grid = Plan("11.", "11.");
        var room = new RoomRequirement { id = 1, fixedFootprint = true, fixedCells = new[] { 0, 1, 3, 4 } };
        Assert.True(RoomConnectionWalk.MatchesFootprint(grid, room));
        // One extra cell breaks the match, and so does one missing cell after the extra is
        // removed.
        grid.Cells[2] = 1;
        Assert.False(RoomConnectionWalk.MatchesFootprint(grid, room));
        grid.Cells[2] = -1;
        grid.Cells[4] = -1;
        Assert.False(RoomConnectionWalk.MatchesFootprint(grid, room));

        // These rooms leave fixedFootprint unset, yet the cells are still compared, so the caller
        // has to check that flag. Missing fixedCells count as an empty set, which matches only a
        // room with no cells, and indices outside the grid, such as 7 and -1, are ignored.
        Assert.False(RoomConnectionWalk.MatchesFootprint(grid, new RoomRequirement { id = 1 }));
        Assert.True(RoomConnectionWalk.MatchesFootprint(grid, new RoomRequirement { id = 9 }));
        Assert.True(RoomConnectionWalk.MatchesFootprint(Plan("1."), new RoomRequirement { id = 1, fixedCells = new[] { 0, 7, -1 } }));
    }

    /// <summary>
    /// A title counts as a number only if it is plain ASCII digits, above zero, without leading
    /// zeros, and fits an int; such titles sort numerically before the rest. Ids break ties
    /// ordinally, so "B1" precedes "a1", and a null id comes first. In the rows against "9" the ids
    /// would give the opposite sign, so only the title can produce the 1.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, int> Orders => new()
    {
        { "2", "b", "10", "a", -1 },
        { "10", "a", "2", "b", 1 },
        { "3", "x", "3", "x", 0 },
        { "02", "a", "9", "z", 1 },
        { "+3", "a", "9", "z", 1 },
        { " 3", "a", "9", "z", 1 },
        { "3.0", "a", "9", "z", 1 },
        { "0", "a", "9", "z", 1 },
        { "3a", "a", "9", "z", 1 },
        { "2147483648", "a", "9", "z", 1 },
        { null, "a", "9", "z", 1 },
        { "2147483647", "a", "x", "b", -1 },
        { "02", "a1", "x", "b1", -1 },
        { "x", "B1", "y", "a1", -1 },
        { "x", null, "y", "a1", -1 },
        { "x", null, "y", null, 0 },
        { "５", "a", "9", "z", 1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void levels_order_by_title_then_id_the_same_way_both_ways_round(string? leftTitle, string? leftId, string? rightTitle, string? rightId, int sign)
    {
        var left = new LevelData { title = leftTitle, levelId = leftId };
        var right = new LevelData { title = rightTitle, levelId = rightId };
        // Only the sign is compared, because a comparison may return any magnitude. Swapping the
        // arguments must flip it, or sorting would be inconsistent.
        Assert.Equal(sign, Math.Sign(LevelData.CompareOrder(left, right)));
        Assert.Equal(-sign, Math.Sign(RoomConnectionWalk.CompareOrder(right, left)));
    }

    [Fact]
    public void an_absent_level_sorts_like_an_untitled_one_without_id()
    {
        // A null level behaves like one with null title and id: it comes before a level with an
        // id, but after one with a numeric title.
        Assert.Equal(0, RoomConnectionWalk.CompareOrder(null, new LevelData()));
        Assert.True(RoomConnectionWalk.CompareOrder(null, new LevelData { levelId = "a" }) < 0);
        Assert.True(RoomConnectionWalk.CompareOrder(new LevelData { title = "1" }, null) < 0);
    }
}
