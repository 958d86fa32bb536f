namespace Quorel.Core;

/// <summary>
/// Judges a plan in a fixed order: the configuration check first and alone, then the blank and
/// missing-room review, the space rules, the opening, entrance and furniture rules, and the house
/// totals only for a plan with nothing else wrong.
/// </summary>
public static class LayoutValidator
{
    public const string ConfigFeedback = "需求文档配置有误，请检查项目需求。";
    public const string BlankFeedback = "你干嘛提交空白文档给我？请先完成设计。";
    public const string MissingFeedbackPrefix = "缺少";
    public const string MissingFeedbackSuffix = "，不要发不完整的设计稿给我。";

    private static readonly ILayoutConstraint[] BasicRules =
    {
        new AreaConstraint(),
        new ConnectedConstraint(),
        new FillAllCellsConstraint(),
        new FixedStructureConstraint(),
        new AdjacencyConstraint(),
    };

    private static readonly ILayoutConstraint[] PlacementRules =
    {
        new OpeningConstraint(),
        new EntranceReachabilityConstraint(),
        new FurnitureConstraint(),
    };

    /// <summary>
    /// The full check; extraRules (usually none; given one by one or as one sequence) run after the built-in
    /// rules, in sequence order.
    /// </summary>
    public static ValidationResult Validate(VellixGrid grid, params IEnumerable<ILayoutConstraint>? extraRules)
    {
        ArgumentNullException.ThrowIfNull(grid);

        // The level cannot change between the two halves, so its configuration is checked once per validation.
        var result = ValidateSpaces(grid, out var configurationFailed);
        if (configurationFailed)
        {
            return result;
        }

        foreach (var rule in PlacementRules)
        {
            rule.Validate(grid, result);
        }

        if (extraRules is not null)
        {
            foreach (var rule in extraRules)
            {
                rule.Validate(grid, result);
            }
        }

        var level = grid.Level;
        SortRoomReviews(level, result.RoomReviews);
        if (!result.IsValid || !level.enforceOpeningRequirements || level.openingRequirements is null)
        {
            return result;
        }

        foreach (var rule in level.openingRequirements)
        {
            if (rule is null || !rule.IsHouseTotal)
            {
                continue;
            }

            // Always exact, whatever the rule's phrasing flag says.
            var placed = OpeningGeometry.CountMatches(grid, rule);
            if (placed != rule.count)
            {
                // The sentence names the whole house and its target; the player also needs the current count.
                result.AddLayoutIssue(rule.Describe(level) + OpeningConstraint.CountNote(grid, rule, placed), HouseTotalKey(rule.kind));
            }
        }

        return result;
    }

    /// <summary>The first half of the check: configuration, blank and missing-room review, space rules.</summary>
    public static ValidationResult ValidateSpaces(VellixGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return ValidateSpaces(grid, out _);
    }

    private static ValidationResult ValidateSpaces(VellixGrid grid, out bool configurationFailed)
    {
        var result = new ValidationResult();
        var level = grid.Level;
        result.Issues.AddRange(level.ConfigurationErrors());
        configurationFailed = result.Issues.Count > 0;
        if (configurationFailed)
        {
            result.ReviewFeedback = ConfigFeedback;
            result.ReviewKey = ValidationResult.ReviewConfigKey;
            return result;
        }

        if (HasFreeCell(grid, out var changed) && !changed)
        {
            result.ReviewFeedback = BlankFeedback;
            result.ReviewKey = ValidationResult.ReviewBlankKey;
        }
        else if (level.rooms is not null)
        {
            foreach (var room in level.rooms)
            {
                if (room is null || grid.CountRoom(room.id) != 0)
                {
                    continue;
                }

                result.RecordRoomReview(room, ValidationResult.ReviewMissingKey);
                if (result.ReviewFeedback is null)
                {
                    result.ReviewFeedback = MissingFeedbackPrefix + room.displayName + MissingFeedbackSuffix;
                    result.ReviewKey = ValidationResult.ReviewMissingKey;
                    result.ReviewRoomId = room.id;
                }
            }
        }

        foreach (var rule in BasicRules)
        {
            rule.Validate(grid, result);
        }

        return result;
    }

    /// <summary>
    /// Whether the level has a buildable cell outside every preset room, and whether the plan differs from
    /// the preset at all (a free item, a repainted cell, or an opening off the preset openings' edges).
    /// </summary>
    private static bool HasFreeCell(VellixGrid grid, out bool changed)
    {
        var level = grid.Level;
        changed = false;
        foreach (var item in grid.Furniture)
        {
            if (!level.IsFixedFurniture(item))
            {
                changed = true;
                break;
            }
        }

        var free = false;
        var cells = grid.Cells;
        for (var index = 0; index < cells.Length; index++)
        {
            if (!level.IsBuildable(index))
            {
                continue;
            }

            var owner = level.FixedOwnerAt(index);
            if (owner < 0)
            {
                free = true;
            }

            if (cells[index] != owner)
            {
                changed = true;
            }
        }

        if (!changed)
        {
            foreach (var opening in grid.Openings)
            {
                if (opening is not null && !level.IsFixedOpening(opening.edge))
                {
                    changed = true;
                    break;
                }
            }
        }

        return free;
    }

    /// <summary>Stable sort into the order of the level's rooms (by the first room with the review's id).</summary>
    private static void SortRoomReviews(LevelData level, List<RoomReview> reviews)
    {
        if (reviews.Count < 2)
        {
            return;
        }

        var rooms = level.rooms;
        var ordered = new (int position, int arrival, RoomReview review)[reviews.Count];
        for (var i = 0; i < reviews.Count; i++)
        {
            ordered[i] = (PositionOfRoom(rooms, reviews[i].roomId), i, reviews[i]);
        }

        Array.Sort(ordered, static (left, right) =>
        {
            var byRoom = left.position.CompareTo(right.position);
            return byRoom != 0 ? byRoom : left.arrival.CompareTo(right.arrival);
        });
        for (var i = 0; i < ordered.Length; i++)
        {
            reviews[i] = ordered[i].review;
        }
    }

    private static int PositionOfRoom(List<RoomRequirement>? rooms, int id)
    {
        if (rooms is not null)
        {
            for (var i = 0; i < rooms.Count; i++)
            {
                if (rooms[i] is { } room && room.id == id)
                {
                    return i;
                }
            }
        }

        // A review always names a room of the level; anything else goes last.
        return int.MaxValue;
    }

    private static string HouseTotalKey(OpeningKind kind) => kind switch
    {
        OpeningKind.Door => ValidationResult.ReviewHouseDoorsKey,
        OpeningKind.Window => ValidationResult.ReviewHouseWindowsKey,
        OpeningKind.Entrance => ValidationResult.ReviewHouseEntrancesKey,
        _ => ValidationResult.ReviewHouseOpenPassagesKey,
    };
}
