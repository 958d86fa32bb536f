namespace Quorel.Core;

/// <summary>Whether a furniture item may stand where it is, and placing numbered copies on the plan.</summary>
public static class FurnitureGeometry
{
    public const string ErrorFurnitureInvalid = "error.furniture_invalid";
    public const string ErrorFurnitureBounds = "error.furniture_bounds";
    public const string ErrorFurnitureRoom = "error.furniture_room";
    public const string ErrorFurnitureOverlap = "error.furniture_overlap";

    /// <summary>
    /// The footprint must lie on buildable cells of one value (one room, or all empty) with no preset wall
    /// inside, and overlap no other item; ignore (by identity) is not an obstacle.
    /// </summary>
    public static bool CanPlace(VellixGrid grid, FurnitureData? item, out string error, FurnitureData? ignore = null)
    {
        error = string.Empty;
        if (item is null || FurnitureCatalog.Find(item.kind) is null || item.quarterTurns is < 0 or > 3)
        {
            return Refuse(ErrorFurnitureInvalid, out error);
        }

        var level = grid.Level;
        var cells = grid.Cells;
        var width = item.Width;
        var height = item.Height;
        var first = 0;

        // Offsets rather than end coordinates: x + width must not wrap round for an item stored far off
        // the sheet, or the scan would end before its first cell and the item would pass unchecked.
        for (var dy = 0; dy < height; dy++)
        {
            for (var dx = 0; dx < width; dx++)
            {
                var row = item.y + dy;
                var column = item.x + dx;
                if (column < 0 || row < 0 || column >= level.width || row >= level.height)
                {
                    return Refuse(ErrorFurnitureBounds, out error);
                }

                var index = grid.Index(column, row);
                if (!level.IsBuildable(index))
                {
                    return Refuse(ErrorFurnitureBounds, out error);
                }

                if (dx == 0 && dy == 0)
                {
                    first = cells[index];
                }
                else if (cells[index] != first)
                {
                    return Refuse(ErrorFurnitureRoom, out error);
                }

                if (dx > 0 && !grid.CanTraverse(index - 1, index))
                {
                    return Refuse(ErrorFurnitureRoom, out error);
                }

                if (dy > 0 && !grid.CanTraverse(index - level.width, index))
                {
                    return Refuse(ErrorFurnitureRoom, out error);
                }
            }
        }

        foreach (var other in grid.Furniture)
        {
            if (other is null || ReferenceEquals(other, ignore))
            {
                continue;
            }

            if (item.x < other.x + other.Width && item.x + width > other.x
                && item.y < other.y + other.Height && item.y + height > other.y)
            {
                return Refuse(ErrorFurnitureOverlap, out error);
            }
        }

        return true;
    }

    /// <summary>Places a numbered copy of item as the last entry of the plan's furniture; item itself is not stored.</summary>
    public static bool TryPlace(VellixGrid grid, FurnitureData? item, out string error)
    {
        if (!CanPlace(grid, item, out error))
        {
            return false;
        }

        var copy = item!.Clone();
        copy.number = FurnitureIdentity.NextNumber(grid, copy);
        grid.Furniture.Add(copy);
        return true;
    }

    /// <summary>Whether the test holds for a cell (x, y) of the item's footprint, as turned.</summary>
    public static bool UsesCell(FurnitureData item, Func<int, int, bool> test)
    {
        int width = item.Width, height = item.Height;
        for (var dy = 0; dy < height; dy++)
        {
            for (var dx = 0; dx < width; dx++)
            {
                if (test(item.x + dx, item.y + dy))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public static FurnitureData? FindAt(VellixGrid grid, int x, int y) => throw new NotSupportedException("FurnitureGeometry.FindAt");

    public static bool TryRotate(VellixGrid grid, int x, int y, out string error, bool preserveFixed) =>
        throw new NotSupportedException("FurnitureGeometry.TryRotate");

    public static bool TryMove(VellixGrid grid, FurnitureData existing, int x, int y, int quarterTurns, out string error) =>
        throw new NotSupportedException("FurnitureGeometry.TryMove");

    public static void ReconcileAfterLayoutChange(VellixGrid grid, bool preserveFixed) =>
        throw new NotSupportedException("FurnitureGeometry.ReconcileAfterLayoutChange");

    public static bool Intersects(FurnitureData item, int x0, int y0, int x1, int y1) =>
        throw new NotSupportedException("FurnitureGeometry.Intersects");

    private static bool Refuse(string key, out string error)
    {
        error = GameText.Get(key);
        return false;
    }
}
