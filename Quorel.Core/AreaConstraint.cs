/*
 * Compares each room's cell count on the grid with its `requiredArea` and adds a room issue for
 * any difference; a level without a room list adds none.
 */
using System.Globalization;

namespace Quorel.Core;

/// <summary>Every room covers exactly its required number of cells.</summary>
public sealed class AreaConstraint : ILayoutConstraint
{
    public void Validate(VellixGrid grid, ValidationResult result)
    {
        var rooms = grid.Level.rooms;
        if (rooms is null)
        {
            return;
        }

        foreach (var room in rooms)
        {
            if (room is null)
            {
                continue;
            }

            var area = grid.CountRoom(room.id);
            // No tolerance either way: with 12 required, both 11 and 13 are reported.
            if (area != room.requiredArea)
            {
                result.AddRoomIssue(room, string.Format(CultureInfo.InvariantCulture, "{0}：{1} / {2}㎡，面积不符。",
                    room.displayName, area, room.requiredArea));
            }
        }
    }
}
