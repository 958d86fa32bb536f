/*
 * Checks the order, position and kind of the walls that WallGenerator.Generate derives from small
 * text plans. Plan builds a grid from rows written north first, while Grid does so for a Level
 * whose preset walls and openings the test sets. Walls flattens the result to tuples, which
 * compare by value, so whole sequences can be asserted, order included. An edge (x, y) is the
 * south side of cell (x, y) when horizontal and its west side otherwise.
 */
using static Quorel.Core.Tests.CorePlanFixtures;

namespace Quorel.Core.Tests;

public class WallGeneratorTests
{
    private static (int, int, bool, WallKind)[] Walls(VellixGrid grid) =>
        WallGenerator.Generate(grid).Select(w => (w.x, w.y, w.horizontal, w.kind)).ToArray();

    [Fact]
    public void an_empty_buildable_sheet_is_walled_only_on_its_outline()
    {
        var walls = WallGenerator.Generate(Plan("....", "....", "...."));
        Assert.Equal(4 * 2 + 3 * 2, walls.Count);
        Assert.All(walls, wall => Assert.Equal(WallKind.Exterior, wall.kind));
    }

    [Fact]
    public void walls_come_row_by_row_then_column_by_column()
    {
        // South row: room 1, empty; north row: unbuildable, room 1.
        var walls = Walls(Plan("#1", "1."));
        // Cell (0, 1) is unbuildable, so its outer edges (0, 2, true) and (0, 1, false) are
        // missing, and the edges it shares with room 1 are exterior.
        Assert.Equal(new[]
        {
            (0, 0, true, WallKind.Exterior),
            (1, 0, true, WallKind.Exterior),
            (0, 1, true, WallKind.Exterior),
            (1, 1, true, WallKind.Interior),
            (1, 2, true, WallKind.Exterior),
            (0, 0, false, WallKind.Exterior),
            (1, 0, false, WallKind.Interior),
            (1, 1, false, WallKind.Exterior),
            (2, 0, false, WallKind.Exterior),
            (2, 1, false, WallKind.Exterior),
        }, walls);
    }

    [Fact]
    public void a_room_in_an_empty_sheet_has_interior_walls_towards_its_empty_neighbours()
    {
        var walls = Walls(Plan("...", ".1.", "..."));
        Assert.Equal(12 + 4, walls.Length);
        Assert.Equal(4, walls.Count(w => w.Item4 == WallKind.Interior));
        Assert.Contains((1, 1, true, WallKind.Interior), walls);
        Assert.Contains((1, 2, true, WallKind.Interior), walls);
        Assert.Contains((1, 1, false, WallKind.Interior), walls);
        Assert.Contains((2, 1, false, WallKind.Interior), walls);
    }

    [Fact]
    public void preset_walls_and_opening_edges_are_added_once_after_the_generated_ones()
    {
        var level = Level("11#", "11#");
        // V(1, 0) splits room 1 and is listed twice, V(0, 1) is already on the outline, H(5, 0) is
        // off the three-column sheet, and H(2, 1) lies between two unbuildable cells. Only V(1, 0)
        // and H(2, 1) add a wall.
        level.fixedWalls = new List<EdgePosition> { V(1, 0), V(0, 1), V(1, 0), H(5, 0), H(2, 1) };
        level.fixedOpenings = new List<OpeningData>
        {
            Opening(H(0, 0), OpeningKind.Entrance, 1),
            Opening(H(1, 1), OpeningKind.Door, 1),
            Opening(V(1, 0), OpeningKind.Door, 1),
            null!,
        };
        var walls = Walls(Grid(level, "11#", "11#"));
        var generated = Walls(Plan("11#", "11#"));

        Assert.Equal(generated, walls.Take(generated.Length));
        Assert.Equal(new[]
        {
            (1, 0, false, WallKind.Interior),
            (2, 1, true, WallKind.Interior),
            (1, 1, true, WallKind.Interior),
        }, walls.Skip(generated.Length));
    }

    [Fact]
    public void a_preset_wall_beside_one_buildable_cell_is_exterior()
    {
        var level = Level("1#");
        var grid = Grid(level, "1#");
        // Set after the grid was built, yet it still counts, because Generate reads the level's
        // current values. Neither edge touches a buildable cell, so both come out interior.
        level.fixedWalls = new List<EdgePosition> { H(1, 0), H(1, 1) };
        var presets = Walls(grid).Skip(Walls(Plan("1#")).Length).ToArray();
        Assert.Equal(new[] { (1, 0, true, WallKind.Interior), (1, 1, true, WallKind.Interior) }, presets);

        level.buildableCells = new[] { true, true };
        level.fixedWalls = new List<EdgePosition> { V(1, 0) };
        // With room 1 on both sides no wall is generated at V(1, 0), so the last wall is the
        // preset one.
        grid.Cells[1] = 1;
        Assert.Equal((1, 0, false, WallKind.Interior), Walls(grid).Last());
        level.buildableCells = new[] { true, false };
        Assert.Equal((1, 0, false, WallKind.Exterior), Walls(grid).Last());
    }
}
