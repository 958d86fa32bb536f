namespace Quorel.Core;

/// <summary>A valid entrance exists and every planned room can be reached from it through doors and open passages.</summary>
public sealed class EntranceReachabilityConstraint : ILayoutConstraint
{
    public const string NoEntranceIssue = "必须设置有效的入户门，所有房间都必须能通过门或开放连接直接或间接到达入户门。";
    public const string UnreachableSuffix = "无法通向入户门：请通过门或开放连接接到可到达入户门的房间。";

    /// <summary>Rooms reachable from a valid entrance; empty when there is none.</summary>
    public static HashSet<int> ReachableRooms(VellixGrid grid, IEnumerable<OpeningData?> openings) =>
        RoomConnectionWalk.ReachableRooms(grid, openings);

    public void Validate(VellixGrid grid, ValidationResult result)
    {
        var reached = ReachableRooms(grid, grid.Openings);
        if (reached.Count == 0)
        {
            result.AddLayoutIssue(NoEntranceIssue, ValidationResult.ReviewEntryUnreachableKey);
        }

        var rooms = grid.Level.rooms;
        if (rooms is null)
        {
            return;
        }

        foreach (var room in rooms)
        {
            // Unplanned rooms are the connected rule's to report.
            if (room is not null && grid.CountRoom(room.id) > 0 && !reached.Contains(room.id))
            {
                result.AddLayoutIssue(room.displayName + UnreachableSuffix, ValidationResult.ReviewEntryUnreachableKey);
            }
        }
    }
}
