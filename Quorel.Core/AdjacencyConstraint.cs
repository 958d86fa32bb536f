namespace Quorel.Core;

/// <summary>The enabled adjacency and non-adjacency options of the level.</summary>
public sealed class AdjacencyConstraint : ILayoutConstraint
{
    /// <summary>Some buildable cell of room a shares a cell edge with one of room b; walls do not matter.</summary>
    public static bool AreAdjacent(VellixGrid grid, int a, int b) => RoomConnectionWalk.AreAdjacent(grid, a, b);

    public void Validate(VellixGrid grid, ValidationResult result)
    {
        var level = grid.Level;
        if (level.designConstraints is null)
        {
            return;
        }

        foreach (var option in level.designConstraints)
        {
            if (option is null || !option.enabled
                || option.kind is not (DesignConstraintKind.Adjacent or DesignConstraintKind.NotAdjacent))
            {
                continue;
            }

            var adjacent = AreAdjacent(grid, option.roomId, option.targetRoomId);
            if (adjacent != (option.kind == DesignConstraintKind.Adjacent))
            {
                result.AddRoomIssue(level.FindRoom(option.roomId), RoomConnectionWalk.DescribeAdjacency(option, level));
                result.RecordRoomReview(level.FindRoom(option.targetRoomId), ValidationResult.ReviewRoomKey);
            }
        }
    }
}
