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
        var furniture = grid.Furniture;
        var owner = FurnitureRequirements.OwnerRoom(grid, item);
        var owners = new int[furniture.Count];
        for (var i = 0; i < furniture.Count; i++)
        {
            var other = furniture[i];
            owners[i] = other is null || ReferenceEquals(other, item) || other.kind != item.kind
                ? int.MinValue
                : FurnitureRequirements.OwnerRoom(grid, other);
        }

        return SmallestFree(furniture, owners, item, owner);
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

        // Owners do not change while numbering, so they are worked out once.
        var owners = new int[furniture.Count];
        for (var i = 0; i < furniture.Count; i++)
        {
            owners[i] = furniture[i] is null ? int.MinValue : FurnitureRequirements.OwnerRoom(grid, furniture[i]);
        }

        var seen = new HashSet<(int owner, FurnitureKind kind, int number)>();
        for (var i = 0; i < furniture.Count; i++)
        {
            var item = furniture[i];
            if (item is null)
            {
                continue;
            }

            if (item.number < 1 || !seen.Add((owners[i], item.kind, item.number)))
            {
                item.number = 0;
            }
        }

        for (var i = 0; i < furniture.Count; i++)
        {
            var item = furniture[i];
            if (item is not null && item.number == 0)
            {
                item.number = SmallestFree(furniture, owners, item, owners[i]);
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

    private static int SmallestFree(List<FurnitureData> furniture, int[] owners, FurnitureData item, int owner)
    {
        for (var candidate = 1; ; candidate++)
        {
            var taken = false;
            for (var i = 0; i < furniture.Count; i++)
            {
                var other = furniture[i];
                if (other is not null && !ReferenceEquals(other, item) && other.kind == item.kind
                    && other.number == candidate && owners[i] == owner)
                {
                    taken = true;
                    break;
                }
            }

            if (!taken)
            {
                return candidate;
            }
        }
    }
}
