namespace Quorel.Core;

/// <summary>
/// Numbers that tell items of one kind in one room apart, from 1. The room is always computed from the
/// footprint; the stored owner field plays no part.
/// </summary>
public static class FurnitureIdentity
{
    /// <summary>The smallest number n ≥ 1 that no other item of the same kind and room carries.</summary>
    public static int NextNumber(VellixGrid grid, FurnitureData item)
    {
        var owner = FurnitureRequirements.OwnerRoom(grid, item);
        var taken = new HashSet<int>();
        foreach (var other in grid.Furniture)
        {
            if (other is not null && !ReferenceEquals(other, item) && other.kind == item.kind && other.number >= 1
                && FurnitureRequirements.OwnerRoom(grid, other) == owner)
            {
                taken.Add(other.number);
            }
        }

        var candidate = 1;
        while (taken.Contains(candidate))
        {
            candidate++;
        }

        return candidate;
    }

    /// <summary>
    /// Keeps the first holder of every (room, kind, number) and renumbers the rest, in list order, with the
    /// smallest free number.
    /// </summary>
    public static void EnsureNumbers(VellixGrid grid)
    {
        var furniture = grid.Furniture;
        if (furniture.Count == 0)
        {
            return;
        }

        // Owners do not change while numbering, so they are worked out once; the numbers taken in each
        // (room, kind) group are kept as a set, so a stored plan of thousands of items numbers in linear time.
        var owners = new int[furniture.Count];
        var groups = new Dictionary<(int owner, FurnitureKind kind), Group>();
        for (var i = 0; i < furniture.Count; i++)
        {
            var item = furniture[i];
            if (item is null)
            {
                continue;
            }

            owners[i] = FurnitureRequirements.OwnerRoom(grid, item);
            var key = (owners[i], item.kind);
            if (!groups.TryGetValue(key, out var group))
            {
                groups[key] = group = new Group();
            }

            if (item.number < 1 || !group.Taken.Add(item.number))
            {
                item.number = 0;
            }
        }

        for (var i = 0; i < furniture.Count; i++)
        {
            var item = furniture[i];
            if (item is not null && item.number == 0)
            {
                item.number = groups[(owners[i], item.kind)].TakeSmallestFree();
            }
        }
    }

    public static string LocalName(FurnitureKind kind) => throw new NotSupportedException("FurnitureIdentity.LocalName");

    public static string Name(LevelData level, int roomId, FurnitureKind kind, int number, bool includeRoom) =>
        throw new NotSupportedException("FurnitureIdentity.Name");

    public static bool IsNumbered(LevelData level, int roomId, FurnitureKind kind, int number) =>
        throw new NotSupportedException("FurnitureIdentity.IsNumbered");

    public static bool NeedsRoomQualifier(LevelData level, int sourceRoom, int targetRoom, FurnitureKind kind) =>
        throw new NotSupportedException("FurnitureIdentity.NeedsRoomQualifier");

    public static int ReferenceOwner(LevelData level, FurnitureData item) =>
        throw new NotSupportedException("FurnitureIdentity.ReferenceOwner");

    /// <summary>The numbers taken in one (room, kind) group.</summary>
    private sealed class Group
    {
        public readonly HashSet<int> Taken = new();

        // Every number below it is taken; numbers are only ever added, so it never moves back.
        private int smallestFree = 1;

        public int TakeSmallestFree()
        {
            while (Taken.Contains(smallestFree))
            {
                smallestFree++;
            }

            Taken.Add(smallestFree);
            return smallestFree;
        }
    }
}
