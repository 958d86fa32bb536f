namespace Quorel.Core;

/// <summary>
/// A room's cells in the level's model solution (its reference layout), and which edges and furniture
/// touch them. Help repairs a room to this footprint and checks it is still intact against it.
/// </summary>
public static class ReferenceFootprint
{
    /// <summary>The reference layout, or null when it is missing or does not cover the sheet cell for cell.</summary>
    public static int[]? Layout(LevelData level)
    {
        var reference = level.referenceLayout;
        return reference is not null && reference.Length == level.width * level.height ? reference : null;
    }

    /// <summary>Whether cell index lies in the room's footprint; an unbuildable cell never does.</summary>
    public static bool Contains(LevelData level, int index, int room)
    {
        var reference = Layout(level);
        return reference is not null && level.IsBuildable(index) && reference[index] == room;
    }

    /// <summary>Whether cell (x, y) lies in the room's footprint; false off the sheet, where no index stands for it.</summary>
    public static bool Contains(LevelData level, int x, int y, int room)
    {
        if (x < 0 || y < 0 || x >= level.width || y >= level.height)
        {
            return false;
        }

        return Contains(level, x + y * level.width, room);
    }

    /// <summary>Whether one of the two cells the edge separates lies in the room's footprint.</summary>
    public static bool Touches(LevelData level, EdgePosition edge, int room)
    {
        EdgeSides.TryGet(level, edge, out var a, out var b);
        return Contains(level, b, room) || Contains(level, a, room);
    }

    /// <summary>Whether the item stands on a cell of the room's footprint.</summary>
    public static bool Overlaps(LevelData level, FurnitureData item, int room) =>
        FurnitureGeometry.UsesCell(item, (x, y) => Contains(level, x, y, room));
}
