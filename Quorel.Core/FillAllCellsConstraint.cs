/*
 * Compares each cell of the plan with the level in one pass and adds an issue for every misused or
 * unknown cell, while empty buildable cells are only counted and reported once at the end.
 */
using System.Globalization;

namespace Quorel.Core;

/// <summary>Every buildable cell holds a known room and no unbuildable cell holds anything.</summary>
public sealed class FillAllCellsConstraint : ILayoutConstraint
{
    public void Validate(VellixGrid grid, ValidationResult result)
    {
        var level = grid.Level;
        var cells = grid.Cells;
        var free = 0;
        for (var index = 0; index < cells.Length; index++)
        {
            var value = cells[index];
            // Tested first, so an empty cell outside the buildable area is correct and never
            // counts as free.
            if (!level.IsBuildable(index))
            {
                if (value != VellixGrid.Empty)
                {
                    result.Issues.Add("不可用建筑区域被分配了房间。");
                }
            }
            else if (value == VellixGrid.Empty)
            {
                free++;
            }
            else if (level.FindRoom(value) is null)
            {
                result.Issues.Add("布局包含未知房间编号。");
            }
        }

        if (free > 0)
        {
            // Three empty cells give one issue reading 3㎡, one square metre per cell.
            result.Issues.Add(string.Format(CultureInfo.InvariantCulture, "还有 {0}㎡ 未规划。", free));
        }
    }
}
