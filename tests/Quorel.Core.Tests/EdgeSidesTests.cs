using static Quorel.Core.Tests.CorePlanFixtures;

namespace Quorel.Core.Tests;

public class EdgeSidesTests
{
    // Three cells wide, two high: row 0 (south) holds cells 0 1 2, row 1 cells 3 4 5.
    private static readonly LevelData Sheet = Level("...", "...");

    [Theory]
    // Corners: the south-west cell from below and from the west, the north-east one from above and the east.
    [InlineData(0, 0, true, true, -1, 0)]
    [InlineData(0, 0, false, true, -1, 0)]
    [InlineData(2, 2, true, true, 5, -1)]
    [InlineData(3, 1, false, true, 5, -1)]
    // Borders: the outside is side a on the south and west, side b on the north and east.
    [InlineData(1, 0, true, true, -1, 1)]
    [InlineData(1, 2, true, true, 4, -1)]
    [InlineData(0, 1, false, true, -1, 3)]
    [InlineData(3, 0, false, true, 2, -1)]
    // Interior: the south or west cell is a, the north or east one b.
    [InlineData(1, 1, true, true, 1, 4)]
    [InlineData(2, 1, false, true, 4, 5)]
    [InlineData(1, 0, false, true, 0, 1)]
    // Off the sheet: past the east end of a row, above the top of a column, or at a negative coordinate.
    [InlineData(3, 0, true, false, -1, -1)]
    [InlineData(0, 2, false, false, -1, -1)]
    [InlineData(0, 3, true, false, -1, -1)]
    [InlineData(-1, 0, false, false, -1, -1)]
    public void the_cells_either_side_of_an_edge(int x, int y, bool horizontal, bool onSheet, int a, int b)
    {
        var found = EdgeSides.TryGet(Sheet, new EdgePosition(x, y, horizontal), out var sideA, out var sideB);

        Assert.Equal((onSheet, a, b), (found, sideA, sideB));
    }
}
