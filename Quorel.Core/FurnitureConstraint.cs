/*
 * Checks a plan's furniture against its level in four passes, adding an issue to the passed result
 * for each failure. Validate takes the presets first, then the placed items, the required counts
 * and the relations. A failed pass doesn't stop the later ones, so one misplaced item can be
 * reported more than once. IsFixedSatisfied decides the first pass, and it shares the placement
 * test in FurnitureGeometry with the second.
 */
using System.Globalization;

namespace Quorel.Core;

/// <summary>Preset furniture kept, every item valid, furniture counts exact and furniture relations satisfied.</summary>
public sealed class FurnitureConstraint : ILayoutConstraint
{
    public const string FixedFurnitureIssue = "固定家具的位置、朝向和种类不能改变，且必须完整位于一个已规划房间内。";
    public const string InvalidFurnitureIssue = "存在无效家具：请检查本关可用种类、占格、墙体和家具重叠。";
    public const string CountSuffix = "（当前 {0}）";

    /// <summary>
    /// A preset item still stands as preset (kind, cell and turn), wholly inside one planned room and
    /// placeable there.
    /// </summary>
    public static bool IsFixedSatisfied(VellixGrid grid, FurnitureData? expected)
    {
        if (expected is null)
        {
            // A null preset entry counts as broken, so Validate reports it, with no room attached.
            return false;
        }

        foreach (var item in grid.Furniture)
        {
            // CanPlace also accepts a footprint wholly on empty cells, so the owner test is what
            // demands a planned room. The item is passed as its own ignore because it is already
            // in grid.Furniture and would otherwise overlap itself.
            if (item is not null && item.kind == expected.kind && item.x == expected.x && item.y == expected.y
                && item.quarterTurns == expected.quarterTurns
                && FurnitureRequirements.OwnerRoom(grid, item) >= 0
                && FurnitureGeometry.CanPlace(grid, item, out _, item))
            {
                return true;
            }
        }

        return false;
    }

    public void Validate(VellixGrid grid, ValidationResult result)
    {
        var level = grid.Level;
        if (level.fixedFurniture is not null)
        {
            foreach (var preset in level.fixedFurniture)
            {
                if (!IsFixedSatisfied(grid, preset))
                {
                    result.AddRoomIssue(preset is null ? null : level.FindRoom(preset.ownerRoomId), FixedFurnitureIssue);
                }
            }
        }

        foreach (var item in grid.Furniture)
        {
            // Overlap is symmetric, so both items of an overlapping pair fail here.
            if (item is null || !level.CanUseFurniture(item.kind) || !FurnitureGeometry.CanPlace(grid, item, out _, item))
            {
                result.AddRoomIssue(level.FindRoom(FurnitureRequirements.OwnerRoom(grid, item)), InvalidFurnitureIssue);
            }
        }

        if (level.enforceFurnitureRequirements && level.furnitureRequirements is not null)
        {
            foreach (var rule in level.furnitureRequirements)
            {
                if (rule is null)
                {
                    continue;
                }

                // Always exact, whatever the rule's phrasing flag says.
                var counted = FurnitureRequirements.CountValid(grid, rule);
                // Too many fails like too few: with a count of 2, finding 3 adds the issue ending
                // in "（当前 3）".
                if (counted != rule.count)
                {
                    result.AddRoomIssue(level.FindRoom(rule.roomId),
                        rule.Describe(level, false) + string.Format(CultureInfo.InvariantCulture, CountSuffix, counted));
                }
            }
        }

        // Relations bind whatever the furniture switch says.
        if (level.furnitureRelations is not null)
        {
            foreach (var rule in level.furnitureRelations)
            {
                if (rule is not null && !FurnitureRelationMatcher.IsSatisfied(grid, rule))
                {
                    result.AddRoomIssue(level.FindRoom(rule.roomId), rule.Describe(level));
                }
            }
        }
    }
}
