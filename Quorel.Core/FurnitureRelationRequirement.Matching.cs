using System.Globalization;
using Slot = (int roomId, Quorel.Core.FurnitureKind kind, int number);

namespace Quorel.Core;

public partial class FurnitureRelationRequirement
{
    /// <summary>
    /// The rule's identity in the matcher's signature: the eleven values that say what the rule looks at
    /// (the count is not part of it). Computed on first read and again whenever one of them changed.
    /// </summary>
    public string Key
    {
        get
        {
            var targetKindNumber = target == FurnitureRelationTarget.Opening ? (int)openingKind : (int)targetKind;
            var state = (roomId, sourceKind, sourceNumber, target, targetRoomId, targetKindNumber, targetNumber, metric,
                matchSide, side, forbidden);
            if (cachedKey is not null && keyState == state)
            {
                return cachedKey;
            }

            cachedKey = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}:{4}:{5}:{6}:{7}:{8}:{9}:{10}",
                roomId, sourceKind, sourceNumber, target, targetRoomId, targetKindNumber, targetNumber, metric,
                matchSide, side, forbidden);
            keyState = state;
            return cachedKey;
        }
    }

    /// <summary>An item of the source kind standing wholly in the rule's room.</summary>
    public bool IsSource(VellixGrid grid, FurnitureData? item) =>
        item is not null && item.kind == sourceKind && FurnitureRequirements.OwnerRoom(grid, item) == roomId;

    /// <summary>Another item than the source, of the target kind, standing wholly in a room (the target room when one is named).</summary>
    public bool IsTarget(VellixGrid grid, FurnitureData? source, FurnitureData? item) =>
        item is not null && IsTargetOwnedBy(source, item, FurnitureRequirements.OwnerRoom(grid, item));

    /// <summary>An opening of the rule's kind on the rule's side of the source (towards the target room when one is named).</summary>
    public bool MatchesOpening(VellixGrid grid, FurnitureData source, OpeningData? opening)
    {
        if (opening is null || opening.kind != openingKind)
        {
            return false;
        }

        if (targetRoomId >= 0)
        {
            if (!OpeningGeometry.IsValid(grid, opening)
                || !OpeningGeometry.TryBoundary(grid, opening.edge, out var a, out var b)
                || (a != targetRoomId && b != targetRoomId))
            {
                return false;
            }
        }
        else if (!OpeningGeometry.IsPlacedOnBoundary(grid, opening))
        {
            return false;
        }

        var edge = opening.edge;
        return edge.horizontal
            ? OnSide(source, edge.x, edge.y, 1, 0, side)
            : OnSide(source, edge.x, edge.y, 0, 1, side);
    }

    /// <summary>
    /// Targets on the rule's side of the source: matching openings, or placeable target items (of the
    /// target number too when useNumbers is set and the rule names one).
    /// </summary>
    public int TargetCount(VellixGrid grid, FurnitureData source, bool useNumbers)
    {
        var count = 0;
        if (target == FurnitureRelationTarget.Opening)
        {
            foreach (var opening in grid.Openings)
            {
                if (MatchesOpening(grid, source, opening))
                {
                    count++;
                }
            }

            return count;
        }

        foreach (var item in grid.Furniture)
        {
            if (IsTarget(grid, source, item)
                && (!useNumbers || targetNumber == 0 || item.number == targetNumber)
                && FurnitureGeometry.CanPlace(grid, item, out _, item)
                && OnSide(source, item.x, item.y, item.Width, item.Height, side))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Whether the rule holds under an assignment of numbered slots to items (a slot mapped to null is an
    /// empty slot; a slot that is not a key is undecided). A room without any source never holds.
    /// </summary>
    public bool Evaluate(VellixGrid grid, IReadOnlyDictionary<Slot, FurnitureData?> assignment)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(assignment);
        var plan = new FurnitureRelationMatcher.PlanFacts(grid);
        var sourceState = FurnitureRelationMatcher.NotAssigned;
        if (sourceNumber != 0 && assignment.TryGetValue(SourceSlot, out var assignedSource))
        {
            sourceState = assignedSource is null ? FurnitureRelationMatcher.EmptySlot : plan.IndexOf(assignedSource);
        }

        var targetState = FurnitureRelationMatcher.NotAssigned;
        FurnitureData? assignedTarget = null;
        if (ReadsTargetSlot && assignment.TryGetValue(TargetSlot, out assignedTarget))
        {
            targetState = assignedTarget is null ? FurnitureRelationMatcher.EmptySlot : plan.IndexOf(assignedTarget);
        }

        return Evaluate(plan, sourceState, targetState, assignedTarget);
    }

    public string Describe(LevelData level) => RoomConnectionWalk.DescribeRelation(this, level);

    public bool IsSatisfied(VellixGrid grid) => throw new NotSupportedException("FurnitureRelationRequirement.IsSatisfied");

    public static string RoomName(LevelData level, int id) => throw new NotSupportedException("FurnitureRelationRequirement.RoomName");

    /// <summary>
    /// The rectangle lies wholly beyond the source's side and overlaps it across that side; no distance limit.
    /// </summary>
    public static bool OnSide(FurnitureData source, int x, int y, int width, int height, CompassDirection side)
    {
        var sx = source.x;
        var sy = source.y;
        var sw = source.Width;
        var sh = source.Height;
        var xOverlap = x < sx + sw && sx < x + width;
        var yOverlap = y < sy + sh && sy < y + height;
        return side switch
        {
            CompassDirection.North => xOverlap && y >= sy + sh,
            CompassDirection.East => yOverlap && x >= sx + sw,
            CompassDirection.South => xOverlap && sy >= y + height,
            CompassDirection.West => yOverlap && sx >= x + width,
            _ => false,
        };
    }

    /// <summary>Free cells between two items along the axis on which they face each other; -1 when they lie diagonally.</summary>
    public static int Gap(FurnitureData a, FurnitureData b)
    {
        if (b.x < a.x + a.Width && a.x < b.x + b.Width)
        {
            return Math.Max(0, Math.Max(b.y - (a.y + a.Height), a.y - (b.y + b.Height)));
        }

        if (!(b.y < a.y + a.Height && a.y < b.y + b.Height))
        {
            return -1;
        }

        return Math.Max(0, Math.Max(b.x - (a.x + a.Width), a.x - (b.x + b.Width)));
    }

    /// <summary>The numbered place of the rule's source item (meaningful when <see cref="sourceNumber"/> is not 0).</summary>
    internal Slot SourceSlot => (roomId, sourceKind, sourceNumber);

    /// <summary>The numbered place of the rule's target item.</summary>
    internal Slot TargetSlot => (targetRoomId, targetKind, targetNumber);

    /// <summary>Whether the outcome depends on the item assigned to the target slot.</summary>
    internal bool ReadsTargetSlot => target == FurnitureRelationTarget.Furniture && targetNumber != 0;

    /// <summary>
    /// The evaluation over precomputed facts of one plan state. sourceState and targetState are an item's
    /// index in the plan's furniture, <see cref="FurnitureRelationMatcher.EmptySlot"/>,
    /// <see cref="FurnitureRelationMatcher.NotAssigned"/> or <see cref="FurnitureRelationMatcher.ForeignItem"/>;
    /// targetItem is the target slot's item (needed for an item that is not on the plan).
    /// </summary>
    internal bool Evaluate(FurnitureRelationMatcher.PlanFacts plan, int sourceState, int targetState, FurnitureData? targetItem)
    {
        // A gap is measured to one numbered item; towards an opening or "any target" it never holds.
        if (metric == FurnitureRelationMetric.Gap && !ReadsTargetSlot)
        {
            return false;
        }

        if (targetState >= 0)
        {
            targetItem = plan.Items[targetState];
        }

        var items = plan.Items;
        var found = false;
        for (var i = 0; i < items.Length; i++)
        {
            var source = items[i];
            if (source is null || source.kind != sourceKind || plan.Owner[i] != roomId)
            {
                continue;
            }

            if (sourceNumber != 0 && sourceState != i)
            {
                continue;
            }

            found = true;
            if (!plan.Usable[i] || !plan.Placeable[i])
            {
                return false;
            }

            if (metric == FurnitureRelationMetric.Gap)
            {
                if (targetState == FurnitureRelationMatcher.NotAssigned || targetItem is null
                    || !IsTargetOwnedBy(source, targetItem, plan.OwnerOf(targetState, targetItem))
                    || Gap(source, targetItem) != count
                    || (matchSide && !OnSide(source, targetItem.x, targetItem.y, targetItem.Width, targetItem.Height, side)))
                {
                    return false;
                }

                continue;
            }

            int n;
            if (ReadsTargetSlot)
            {
                if (targetItem is null)
                {
                    // The target place is undecided or empty: only a rule that forbids targets holds.
                    if (forbidden)
                    {
                        continue;
                    }

                    return false;
                }

                n = IsTargetOwnedBy(source, targetItem, plan.OwnerOf(targetState, targetItem))
                    && OnSide(source, targetItem.x, targetItem.y, targetItem.Width, targetItem.Height, side)
                    ? 1
                    : 0;
            }
            else
            {
                n = plan.TargetCount(this, i);
            }

            if (n != (forbidden ? 0 : count))
            {
                return false;
            }
        }

        return found;
    }

    private bool IsTargetOwnedBy(FurnitureData? source, FurnitureData item, int owner) =>
        !ReferenceEquals(item, source)
        && item.kind == targetKind
        && (targetRoomId < 0 || owner == targetRoomId)
        && owner >= 0;
}
