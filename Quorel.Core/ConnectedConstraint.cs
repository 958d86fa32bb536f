namespace Quorel.Core;

/// <summary>Every room is planned, and in one 4-connected piece that no preset wall cuts.</summary>
public sealed class ConnectedConstraint : ILayoutConstraint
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
            if (area == 0)
            {
                result.AddRoomIssue(room, room.displayName + "尚未规划。");
            }
            else if (area != RoomConnectionWalk.ConnectedSize(grid, room.id))
            {
                // A layout issue: the room gets no review of its own for it.
                result.AddLayoutIssue(room.displayName + "被分成了不连通的区域（只计算上下左右）。",
                    ValidationResult.ReviewDisconnectedKey);
            }
        }
    }
}
