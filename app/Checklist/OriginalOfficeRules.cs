using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The office's scoring and help rules. Stateless: the counters belong to the open project's attempt and
/// are passed in and out by the shell; the only side effect is the repair a help makes to the grid it is given
/// (the shell hands over a copy of the live plan and adopts it afterwards).
/// </summary>
public static class OriginalOfficeRules
{
    /// <summary>The most stars a design can earn.</summary>
    public const int MaxStars = 3;

    /// <summary>Helps that may reveal a new room; past this only already revealed rooms are repaired, for free.</summary>
    public const int HelpLimit = 3;

    private const int MaxWrongPenalties = 2;

    /// <summary>Every help and every penalty costs one star, down to none.</summary>
    public static int CalculateStars(int helpUsed, int wrongPenalties) =>
        Math.Max(0, MaxStars - helpUsed - wrongPenalties);

    /// <summary>
    /// Counts a rejected design. Only mistakes made before any help cost a star (at most two); the count
    /// itself stops at the largest int rather than wrapping.
    /// </summary>
    /// <returns>The new wrong-submission count.</returns>
    public static int RegisterWrongSubmission(int wrongSubmissions, int helpUsed, ref int wrongPenalties)
    {
        if (helpUsed == 0)
        {
            wrongPenalties = Math.Min(MaxWrongPenalties, wrongPenalties + 1);
        }

        return wrongSubmissions == int.MaxValue ? int.MaxValue : wrongSubmissions + 1;
    }

    /// <summary>
    /// One help: reveals a room from the model solution while charged help remains (the room recorded for this
    /// help index, or one of the least complete rooms not revealed yet), otherwise repairs, free of charge,
    /// every revealed room the player has changed since.
    /// </summary>
    /// <param name="revealedRooms">Rooms help has repaired before.</param>
    /// <param name="hintRooms">Per charged help, the room it revealed.</param>
    /// <param name="roomIds">The rooms repaired, in order.</param>
    /// <param name="consumedHelp">Whether this help is charged (a new room was revealed).</param>
    /// <returns>Whether anything was repaired.</returns>
    public static bool TryApplyHint(VellixGrid? grid, int helpUsed, IReadOnlyList<int>? revealedRooms,
        IReadOnlyList<int>? hintRooms, out int[] roomIds, out bool consumedHelp)
    {
        roomIds = Array.Empty<int>();
        consumedHelp = false;
        if (grid is null)
        {
            return false;
        }

        var available = AvailableRooms(grid.Level);
        var preferred = PreferredRooms(grid, available, helpUsed, revealedRooms, hintRooms);
        if (preferred.Count > 0)
        {
            var room = preferred[Rng.Default.Range(0, preferred.Count)];
            Apply(grid, room);
            roomIds = new[] { room };
            consumedHelp = true;
            return true;
        }

        var damaged = new List<int>();
        foreach (var room in available)
        {
            if (Contains(revealedRooms, room) && !IsIntact(grid, room))
            {
                damaged.Add(room);
            }
        }

        foreach (var room in damaged)
        {
            Apply(grid, room);
        }

        roomIds = damaged.ToArray();
        return damaged.Count > 0;
    }

    /// <summary>
    /// Rooms a help may reveal: not fixed, and with a model footprint of exactly the required area that the
    /// player may paint everywhere.
    /// </summary>
    internal static List<int> AvailableRooms(LevelData level)
    {
        var result = new List<int>();
        var reference = ReferenceFootprint.Layout(level);
        if (reference is null || level.rooms is null)
        {
            return result;
        }

        foreach (var room in level.rooms)
        {
            if (room is null || room.fixedFootprint)
            {
                continue;
            }

            var count = 0;
            var editable = true;
            for (var i = 0; i < reference.Length; i++)
            {
                if (reference[i] != room.id || !level.IsBuildable(i))
                {
                    continue;
                }

                count++;
                if (!level.IsCellEditable(i, room.id))
                {
                    editable = false;
                    break;
                }
            }

            if (editable && count > 0 && count == room.requiredArea)
            {
                result.Add(room.id);
            }
        }

        return result;
    }

    /// <summary>
    /// The candidates of a charged help. A help index seen before keeps its room, so asking again after an
    /// undo cannot shop for a different one; otherwise the least complete of the unrevealed rooms, ties in
    /// level order.
    /// </summary>
    internal static List<int> PreferredRooms(VellixGrid grid, IReadOnlyList<int> available, int helpUsed,
        IReadOnlyList<int>? revealed, IReadOnlyList<int>? scheduled)
    {
        var result = new List<int>();
        if (helpUsed < 0 || helpUsed >= HelpLimit)
        {
            return result;
        }

        if (scheduled is not null && helpUsed < scheduled.Count)
        {
            var recorded = scheduled[helpUsed];
            if (Contains(available, recorded))
            {
                result.Add(recorded);
            }

            return result;
        }

        var candidates = new List<int>();
        foreach (var room in available)
        {
            if (!Contains(revealed, room) && !Contains(scheduled, room))
            {
                candidates.Add(room);
            }
        }

        if (candidates.Count <= 1)
        {
            return candidates;
        }

        long bestDone = 0, bestTotal = 1;
        foreach (var room in candidates)
        {
            var (done, total) = RequirementProgress(grid, room);
            if (total == 0)
            {
                continue;
            }

            // Exact comparison of done/total against the best fraction so far.
            var left = done * bestTotal;
            var right = total * bestDone;
            if (result.Count == 0 || left < right)
            {
                result.Clear();
                bestDone = done;
                bestTotal = total;
                result.Add(room);
            }
            else if (left == right)
            {
                result.Add(room);
            }
        }

        return result.Count > 0 ? result : candidates;
    }

    /// <summary>
    /// How many of the room's requirement lines the plan meets, and how many there are. Close to the
    /// checklist's lines for the room, but nothing is merged and an adjacency to an unknown room still counts.
    /// </summary>
    internal static (int Done, int Total) RequirementProgress(VellixGrid grid, int roomId)
    {
        var level = grid.Level;
        var room = level.FindRoom(roomId);
        var painted = grid.CountRoom(roomId);
        var total = 1;
        var done = room is not null && painted == room.requiredArea ? 1 : 0;

        if (level.enforceFurnitureRequirements && level.furnitureRequirements is { } furniture)
        {
            foreach (var rule in furniture)
            {
                if (rule is null || rule.roomId != roomId)
                {
                    continue;
                }

                total++;
                if (FurnitureRequirements.CountValid(grid, rule) == rule.count)
                {
                    done++;
                }
            }
        }

        if (level.enforceOpeningRequirements && level.openingRequirements is { } openings)
        {
            foreach (var source in openings)
            {
                var rule = RuleForRoom(source, roomId);
                if (rule is null)
                {
                    continue;
                }

                total++;
                if (painted > 0 && OpeningLineSatisfied(grid, rule))
                {
                    done++;
                }
            }
        }

        if (level.furnitureRelations is { } relations)
        {
            foreach (var rule in relations)
            {
                if (rule is null || rule.roomId != roomId)
                {
                    continue;
                }

                total++;
                if (FurnitureRelationMatcher.IsSatisfied(grid, rule))
                {
                    done++;
                }
            }
        }

        if (level.designConstraints is { } options)
        {
            foreach (var option in options)
            {
                if (!TryAdjacencyPartner(option, roomId, out var other))
                {
                    continue;
                }

                total++;
                if (painted > 0 && grid.CountRoom(other) > 0
                    && AdjacencyConstraint.AreAdjacent(grid, roomId, other) == (option!.kind == DesignConstraintKind.Adjacent))
                {
                    done++;
                }
            }
        }

        return (done, total);
    }

    /// <summary>
    /// Met exactly as the validator judges it: the exact count (a minimum too), or, fully open, a matching
    /// opening on every shared wall segment and at least one segment.
    /// </summary>
    internal static bool OpeningLineSatisfied(VellixGrid grid, OpeningRequirement rule)
    {
        var matches = OpeningGeometry.CountMatches(grid, rule);
        if (rule.fullyOpen)
        {
            var shared = OpeningGeometry.SharedBoundaryCount(grid, rule);
            return shared > 0 && matches == shared;
        }

        return matches == rule.count;
    }

    /// <summary>Whether the room still equals its model solution: footprint, free openings and free furniture.</summary>
    internal static bool IsIntact(VellixGrid grid, int room)
    {
        var level = grid.Level;
        if (AdjoiningCells(grid, room).Count > 0)
        {
            return false;
        }

        var reference = ReferenceFootprint.Layout(level);
        if (reference is not null)
        {
            for (var i = 0; i < reference.Length; i++)
            {
                if (InRoom(level, i, room) && grid.Cells[i] != room)
                {
                    return false;
                }
            }
        }

        var expected = new List<OpeningData>();
        if (level.referenceOpenings is { } referenceOpenings)
        {
            foreach (var opening in referenceOpenings)
            {
                if (opening is not null && !level.IsFixedOpening(opening.edge) && TouchesRoom(level, opening.edge, room))
                {
                    expected.Add(RepairCopy(level, opening, room));
                }
            }
        }

        foreach (var opening in grid.Openings)
        {
            if (opening is null || level.IsFixedOpening(opening.edge) || !TouchesRoom(level, opening.edge, room))
            {
                continue;
            }

            var match = expected.FindIndex(e => SameOpening(e, opening));
            if (match < 0)
            {
                return false;
            }

            expected.RemoveAt(match);
        }

        if (expected.Count > 0)
        {
            return false;
        }

        var expectedItems = new List<FurnitureData>();
        if (level.referenceFurniture is { } referenceFurniture)
        {
            foreach (var item in referenceFurniture)
            {
                if (item is not null && !level.IsFixedFurniture(item) && Overlaps(level, item, room))
                {
                    expectedItems.Add(item);
                }
            }
        }

        foreach (var item in grid.Furniture)
        {
            if (item is null || level.IsFixedFurniture(item) || !Overlaps(level, item, room))
            {
                continue;
            }

            var match = expectedItems.FindIndex(e => SameFurniture(e, item));
            if (match < 0)
            {
                return false;
            }

            expectedItems.RemoveAt(match);
        }

        return expectedItems.Count == 0;
    }

    /// <summary>
    /// Puts the room back as the model solution has it: its footprint, its free openings and its free
    /// furniture; the room's cells that bulge out beside the footprint are cleared. Presets are never touched.
    /// No event is raised.
    /// </summary>
    internal static void Apply(VellixGrid grid, int room)
    {
        var level = grid.Level;
        var cells = grid.Cells;
        var stray = AdjoiningCells(grid, room);

        grid.Openings.RemoveAll(o => o is not null && !level.IsFixedOpening(o.edge) && TouchesRoom(level, o.edge, room));
        grid.Furniture.RemoveAll(f => f is not null && !level.IsFixedFurniture(f) && Overlaps(level, f, room));

        foreach (var index in stray)
        {
            if (level.IsCellEditable(index, VellixGrid.Empty))
            {
                cells[index] = VellixGrid.Empty;
            }
        }

        var reference = ReferenceFootprint.Layout(level);
        if (reference is not null)
        {
            for (var i = 0; i < reference.Length; i++)
            {
                if (InRoom(level, i, room) && level.IsCellEditable(i, room))
                {
                    cells[i] = room;
                }
            }
        }

        // Clearing the bulge can leave a neighbour's item standing half on empty cells.
        if (stray.Count > 0)
        {
            var width = level.width;
            var height = level.height;
            grid.Furniture.RemoveAll(f => f is not null && !level.IsFixedFurniture(f)
                && UsesCell(f, (x, y) => x >= 0 && y >= 0 && x < width && y < height && stray.Contains(x + y * width))
                && !FurnitureGeometry.CanPlace(grid, f, out _, f));
        }

        if (level.referenceOpenings is { } referenceOpenings)
        {
            foreach (var opening in referenceOpenings)
            {
                if (opening is not null && TouchesRoom(level, opening.edge, room) && !level.IsFixedOpening(opening.edge))
                {
                    grid.Openings.Add(RepairCopy(level, opening, room));
                }
            }
        }

        if (level.referenceFurniture is { } referenceFurniture)
        {
            foreach (var item in referenceFurniture)
            {
                if (item is not null && Overlaps(level, item, room) && !level.IsFixedFurniture(item))
                {
                    grid.Furniture.Add(item.Clone());
                }
            }
        }

        grid.RefreshFixedOwnership();
        // The model's items carry no numbers of their own; without this two beds read "0" until a reload.
        FurnitureIdentity.EnsureNumbers(grid);
    }

    /// <summary>
    /// The model's opening as a repair of the room places it, owned by the room. An entrance that would swing
    /// in over a piece of the model's furniture opens outward instead: the repair never lays a door across the
    /// sofa it places. Its inside is one room whichever is repaired, so the pose is the same for every repair.
    /// </summary>
    internal static OpeningData RepairCopy(LevelData level, OpeningData opening, int room)
    {
        var copy = opening.Clone();
        copy.ownerRoomId = room;
        if (copy.kind == OpeningKind.Entrance && !copy.opensOutward && level.referenceFurniture is { } items
            && EdgeSides.TryGet(level, copy.edge, out var a, out var b))
        {
            var inside = a != EdgeSides.OffSheet && level.IsBuildable(a) ? a : b;
            if (inside != EdgeSides.OffSheet && level.width > 0)
            {
                int x = inside % level.width, y = inside / level.width;
                copy.opensOutward = items.Exists(i => i is not null && x >= i.x && x < i.x + i.Width && y >= i.y && y < i.y + i.Height);
            }
        }

        return copy;
    }

    /// <summary>Whether cell index lies in room r's model footprint.</summary>
    internal static bool InRoom(LevelData level, int index, int room) => ReferenceFootprint.Contains(level, index, room);

    /// <summary>Whether cell (x, y) lies in room r's model footprint; false off the sheet.</summary>
    internal static bool InRoom(LevelData level, int x, int y, int room) => ReferenceFootprint.Contains(level, x, y, room);

    /// <summary>
    /// The room's erasable cells outside its footprint that share a side with it; a cell touching only at a
    /// corner is the player's own business.
    /// </summary>
    internal static HashSet<int> AdjoiningCells(VellixGrid grid, int room)
    {
        var result = new HashSet<int>();
        var level = grid.Level;
        var cells = grid.Cells;
        int width = level.width, height = level.height;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var index = x + y * width;
                if (index >= cells.Length || cells[index] != room || !level.IsCellEditable(index, VellixGrid.Empty)
                    || InRoom(level, index, room))
                {
                    continue;
                }

                if (InRoom(level, x - 1, y, room) || InRoom(level, x + 1, y, room)
                    || InRoom(level, x, y - 1, room) || InRoom(level, x, y + 1, room))
                {
                    result.Add(index);
                }
            }
        }

        return result;
    }

    /// <summary>Whether one of the two cells the edge separates lies in the room's footprint.</summary>
    internal static bool TouchesRoom(LevelData level, EdgePosition edge, int room) => ReferenceFootprint.Touches(level, edge, room);

    /// <summary>Whether the test holds for a cell of the item's footprint (as turned).</summary>
    internal static bool UsesCell(FurnitureData item, Func<int, int, bool> test) => FurnitureGeometry.UsesCell(item, test);

    /// <summary>Whether the item stands on a cell of the room's footprint.</summary>
    internal static bool Overlaps(LevelData level, FurnitureData item, int room) => ReferenceFootprint.Overlaps(level, item, room);

    /// <summary>Same edge and kind; doors and the entrance also the same hinge and swing.</summary>
    internal static bool SameOpening(OpeningData first, OpeningData second)
    {
        if (!first.edge.Equals(second.edge) || first.kind != second.kind)
        {
            return false;
        }

        if (first.kind is OpeningKind.Door or OpeningKind.Entrance)
        {
            return first.hingeAtEnd == second.hingeAtEnd && first.opensOutward == second.opensOutward;
        }

        return true;
    }

    /// <summary>Same kind, position and turn; numbering and owner do not matter to a repair.</summary>
    internal static bool SameFurniture(FurnitureData first, FurnitureData second) =>
        first.kind == second.kind && first.x == second.x && first.y == second.y && first.quarterTurns == second.quarterTurns;

    internal static bool Contains(IReadOnlyList<int>? list, int room)
    {
        if (list is null)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == room)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The opening rule as it reads for the room: its own rule unchanged, an open passage another room aims at
    /// it seen from its side (sides and ends exchanged), or null when the rule does not concern the room.
    /// </summary>
    internal static OpeningRequirement? RuleForRoom(OpeningRequirement? rule, int roomId)
    {
        if (rule is null)
        {
            return null;
        }

        if (rule.roomId == roomId)
        {
            return rule;
        }

        if (rule.kind != OpeningKind.OpenPassage || rule.roomId < 0 || !rule.matchTarget || rule.targetRoomId != roomId)
        {
            return null;
        }

        return new OpeningRequirement
        {
            kind = rule.kind,
            roomId = roomId,
            targetRoomId = rule.roomId,
            side = (CompassDirection)((((int)rule.side + 2) % 4 + 4) % 4),
            count = rule.count,
            matchSide = rule.matchSide,
            exactCount = rule.exactCount,
            fullyOpen = rule.fullyOpen,
            matchTarget = true,
        };
    }

    /// <summary>
    /// The other end of an enabled adjacency or non-adjacency option naming the room; false for other options
    /// and for a negative other end.
    /// </summary>
    internal static bool TryAdjacencyPartner(DesignConstraintOption? option, int roomId, out int other)
    {
        other = -1;
        if (option is null || !option.enabled
            || option.kind is not (DesignConstraintKind.Adjacent or DesignConstraintKind.NotAdjacent))
        {
            return false;
        }

        if (option.roomId == roomId)
        {
            other = option.targetRoomId;
        }
        else if (option.targetRoomId == roomId)
        {
            other = option.roomId;
        }
        else
        {
            return false;
        }

        return other >= 0;
    }
}
