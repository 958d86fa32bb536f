/*
 * Checks the plan against the level's preset rooms and then its preset walls, adding one issue for
 * each that fails. The passes are independent, and a missing list skips only its own.
 */
namespace Quorel.Core;

/// <summary>Preset rooms keep exactly their cells, and every preset wall separates two planned sides.</summary>
public sealed class FixedStructureConstraint : ILayoutConstraint
{
    public void Validate(VellixGrid grid, ValidationResult result)
    {
        var level = grid.Level;
        if (level.rooms is not null)
        {
            foreach (var room in level.rooms)
            {
                if (room is not null && room.fixedFootprint && !RoomConnectionWalk.MatchesFootprint(grid, room))
                {
                    result.AddRoomIssue(room, room.displayName + "是固定房间，位置、形状和面积不能改变。");
                }
            }
        }

        if (level.fixedWalls is null)
        {
            // Ends the whole method, so a check added below the wall loop would be skipped for
            // levels without preset walls.
            return;
        }

        foreach (var wall in level.fixedWalls)
        {
            if (!OpeningGeometry.TryBoundary(grid, wall, out _, out _))
            {
                result.Issues.Add("固定墙段不能被同一房间跨越，且两侧可用空间必须完成规划。");
            }
        }
    }
}
