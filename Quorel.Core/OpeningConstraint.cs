using System.Globalization;

namespace Quorel.Core;

/// <summary>Openings valid and not stacked, preset openings kept, and the level's opening rules met.</summary>
public sealed class OpeningConstraint : ILayoutConstraint
{
    public const string InvalidOpeningIssue =
        "存在无效门窗或开放连接：窗户只能位于外墙，开放连接只能位于两个已规划的室内分区之间。请移除或重新摆放。";

    public const string StackedOpeningIssue = "同一墙段不能重叠摆放多个门窗。";
    public const string FixedOpeningIssue = "固定门窗的位置和类型不能改变。";
    public const string CountSuffix = "（当前 {0}）";

    /// <summary>A fully-open rule's count is judged against the segments the two rooms share, so it says both.</summary>
    public const string FullyOpenCountSuffix = "（相邻 {1} 段，当前 {0} 段）";

    /// <summary>What a judged opening rule counts now, appended to its sentence in the review and the checklist.</summary>
    public static string CountNote(VellixGrid grid, OpeningRequirement rule, int matches) =>
        CountNote(rule, matches, rule.fullyOpen ? OpeningGeometry.SharedBoundaryCount(grid, rule) : 0);

    /// <summary><see cref="CountNote(VellixGrid, OpeningRequirement, int)"/> with the shared segments already counted.</summary>
    public static string CountNote(OpeningRequirement rule, int matches, int shared) => rule.fullyOpen
        ? string.Format(CultureInfo.InvariantCulture, FullyOpenCountSuffix, matches, shared)
        : string.Format(CultureInfo.InvariantCulture, CountSuffix, matches);

    public void Validate(VellixGrid grid, ValidationResult result)
    {
        var level = grid.Level;
        var seen = new HashSet<EdgePosition>(EdgePositionComparer.Instance);
        foreach (var opening in grid.Openings)
        {
            if (!OpeningGeometry.IsValid(grid, opening))
            {
                result.AddRoomIssue(opening is null ? null : level.FindRoom(opening.ownerRoomId), InvalidOpeningIssue);
            }

            if (opening is not null && !seen.Add(opening.edge))
            {
                result.AddRoomIssue(level.FindRoom(opening.ownerRoomId), StackedOpeningIssue);
            }
        }

        if (level.fixedOpenings is not null)
        {
            foreach (var preset in level.fixedOpenings)
            {
                if (preset is null)
                {
                    continue;
                }

                // Hinge and swing may change; the place and the kind may not.
                var placed = FirstOn(grid.Openings, preset.edge);
                if (placed is null || placed.kind != preset.kind)
                {
                    result.AddRoomIssue(level.FindRoom(preset.ownerRoomId), FixedOpeningIssue);
                }
            }
        }

        if (!level.enforceOpeningRequirements || level.openingRequirements is null)
        {
            return;
        }

        foreach (var rule in level.openingRequirements)
        {
            // House totals are the validator's own, judged last.
            if (rule is null || rule.IsHouseTotal)
            {
                continue;
            }

            var matches = OpeningGeometry.CountMatches(grid, rule);
            if (OpeningGeometry.IsSatisfied(grid, rule, matches))
            {
                continue;
            }

            result.AddRoomIssue(level.FindRoom(rule.roomId),
                rule.Describe(level) + CountNote(grid, rule, matches));

            // A missing open passage is as much the neighbour's fault.
            if (rule.kind == OpeningKind.OpenPassage && rule.matchTarget)
            {
                result.RecordRoomReview(level.FindRoom(rule.targetRoomId), ValidationResult.ReviewRoomKey);
            }
        }
    }

    private static OpeningData? FirstOn(List<OpeningData> openings, EdgePosition edge)
    {
        foreach (var opening in openings)
        {
            if (opening is not null && opening.edge.Equals(edge))
            {
                return opening;
            }
        }

        return null;
    }
}
