namespace Quorel.Core;

/// <summary>
/// The two cells a unit edge separates, by index: side a is south of a horizontal edge or west of a
/// vertical one, side b north or east. Placement, walls, repairs, the sheet and the level checker all
/// ask this, so the sheet's border is decided in one place.
/// </summary>
public static class EdgeSides
{
    /// <summary>The index of a side that lies off the sheet.</summary>
    public const int OffSheet = -1;

    /// <summary>
    /// Sets a and b to the side cells, <see cref="OffSheet"/> where a side lies beyond the sheet's border;
    /// false with both off the sheet when the edge itself is not on the sheet.
    /// </summary>
    public static bool TryGet(LevelData level, EdgePosition edge, out int a, out int b)
    {
        a = OffSheet;
        b = OffSheet;
        if (!OpeningGeometry.IsEdgeInBounds(level, edge))
        {
            return false;
        }

        var width = level.width;
        var near = edge.horizontal ? edge.y > 0 : edge.x > 0;
        var far = edge.horizontal ? edge.y < level.height : edge.x < width;
        var cell = edge.x + edge.y * width;
        if (near)
        {
            a = edge.horizontal ? cell - width : cell - 1;
        }

        if (far)
        {
            b = cell;
        }

        return true;
    }
}
