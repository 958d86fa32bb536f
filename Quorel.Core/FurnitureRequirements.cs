namespace Quorel.Core;

/// <summary>Which room owns a furniture item: the room whose cells hold its whole footprint.</summary>
public static partial class FurnitureRequirements
{
    /// <summary>
    /// The room id when every footprint cell is on the sheet, buildable and holds that one room; -1 otherwise.
    /// Preset walls inside the footprint do not matter here (placement refuses them).
    /// </summary>
    public static int OwnerRoom(VellixGrid grid, FurnitureData? item)
    {
        if (item is null)
        {
            return -1;
        }

        var width = item.Width;
        var height = item.Height;
        if (width <= 0)
        {
            return -1;
        }

        var level = grid.Level;
        if (item.x < 0 || item.y < 0 || item.x >= level.width || item.y >= level.height)
        {
            return -1;
        }

        var cells = grid.Cells;
        var room = cells[grid.Index(item.x, item.y)];
        if (level.FindRoom(room) is null)
        {
            return -1;
        }

        for (var row = item.y; row < item.y + height; row++)
        {
            for (var column = item.x; column < item.x + width; column++)
            {
                if (column >= level.width || row >= level.height)
                {
                    return -1;
                }

                var index = grid.Index(column, row);
                if (!level.IsBuildable(index) || cells[index] != room)
                {
                    return -1;
                }
            }
        }

        return room;
    }
}
