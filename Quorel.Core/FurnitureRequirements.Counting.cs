namespace Quorel.Core;

public static partial class FurnitureRequirements
{
    /// <summary>
    /// Items of the rule's kind standing wholly in its room (in its turn when rotation matters), of a kind
    /// the level offers and placeable where they stand. The rule's count is not consulted.
    /// </summary>
    public static int CountValid(VellixGrid grid, FurnitureRequirement rule)
    {
        var level = grid.Level;
        var counted = 0;
        foreach (var item in grid.Furniture)
        {
            if (item is null
                || item.kind != rule.kind
                || OwnerRoom(grid, item) != rule.roomId
                || (rule.matchRotation && item.quarterTurns != rule.quarterTurns)
                || !level.CanUseFurniture(item.kind)
                || !FurnitureGeometry.CanPlace(grid, item, out _, item))
            {
                continue;
            }

            counted++;
        }

        return counted;
    }
}
