namespace Quorel.Core;

/// <summary>
/// One level's definition as read from its asset. Field names, types and order are the asset's keys and
/// feed the shipped-configuration digest, so they must not change. Nothing changes a level after loading.
/// </summary>
public partial class LevelData
{
    public string? levelId;
    public string? title;
    public int targetDifficulty;
    public int width;
    public int height;
    public bool[]? buildableCells;
    public List<RoomRequirement>? rooms;
    public int[]? referenceLayout;
    public List<OpeningData>? referenceOpenings;
    public List<FurnitureData>? referenceFurniture;
    public List<FurnitureRequirement>? furnitureRequirements;
    public bool enforceFurnitureRequirements;
    public List<FurnitureRelationRequirement>? furnitureRelations;
    public List<FurnitureKind>? availableFurniture;
    public List<OpeningRequirement>? openingRequirements;
    public bool enforceOpeningRequirements;
    public List<OpeningData>? fixedOpenings;
    public List<FurnitureData>? fixedFurniture;
    public List<EdgePosition>? fixedWalls;
    public List<EdgePosition>? referenceFixedWalls;
    public List<DesignConstraintOption>? designConstraints;

    /// <summary>The one configuration issue of a level that is not a released one.</summary>
    public const string ConfigurationMismatchMessage = "关卡配置与发行版不一致。";

    public int CellCount => throw new NotSupportedException("LevelData.CellCount");

    public int BuildableArea => throw new NotSupportedException("LevelData.BuildableArea");

    public static bool IsValidTitle(string? value) => throw new NotSupportedException("LevelData.IsValidTitle");

    public static int CompareOrder(LevelData? left, LevelData? right) => RoomConnectionWalk.CompareOrder(left, right);

    public bool IsBuildable(int index)
    {
        if (index < 0 || index >= width * height)
        {
            return false;
        }

        var cells = buildableCells;
        if (cells is null || cells.Length == 0)
        {
            return true;
        }

        return index < cells.Length && cells[index];
    }

    public RoomRequirement? FindRoom(int id)
    {
        var list = rooms;
        if (list is null)
        {
            return null;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var room = list[i];
            if (room is not null && room.id == id)
            {
                return room;
            }
        }

        return null;
    }

    /// <summary>The id of the first fixed room whose preset cells hold index, or -1. Buildability is not asked.</summary>
    public int FixedOwnerAt(int index)
    {
        var list = rooms;
        if (list is null)
        {
            return -1;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var room = list[i];
            if (room is null || !room.fixedFootprint || room.fixedCells is null)
            {
                continue;
            }

            if (Array.IndexOf(room.fixedCells, index) >= 0)
            {
                return room.id;
            }
        }

        return -1;
    }

    /// <summary>Whether the player may set the cell to roomId (-1 erases). An unknown room id passes here.</summary>
    public bool IsCellEditable(int index, int roomId)
    {
        if (!IsBuildable(index) || FixedOwnerAt(index) != -1)
        {
            return false;
        }

        var room = FindRoom(roomId);
        return room is null || !room.fixedFootprint;
    }

    /// <summary>Only the edge is compared: whatever stands on a preset opening's edge counts as fixed.</summary>
    public bool IsFixedOpening(EdgePosition edge)
    {
        var list = fixedOpenings;
        if (list is null)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var opening = list[i];
            if (opening is not null && opening.edge.Equals(edge))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Kind, cell and turn are compared; number, owner and the preset flag are not.</summary>
    public bool IsFixedFurniture(FurnitureData? item)
    {
        var list = fixedFurniture;
        if (item is null || list is null)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var fixedItem = list[i];
            if (fixedItem is not null && fixedItem.kind == item.kind && fixedItem.x == item.x
                && fixedItem.y == item.y && fixedItem.quarterTurns == item.quarterTurns)
            {
                return true;
            }
        }

        return false;
    }

    public bool CanUseFurniture(FurnitureKind kind)
    {
        if (FurnitureCatalog.Find(kind) is null || availableFurniture is null)
        {
            return false;
        }

        return availableFurniture.Contains(kind);
    }

    /// <summary>Checked anew on every call; the list is the caller's to keep or change.</summary>
    public List<string> ConfigurationErrors()
    {
        var errors = new List<string>();
        if (!ShippedLevelConfiguration.HasVerifiedConfiguration(this))
        {
            errors.Add(ConfigurationMismatchMessage);
        }

        return errors;
    }

    public void GetBuildingBounds(out int left, out int bottom, out int right, out int top) =>
        throw new NotSupportedException("LevelData.GetBuildingBounds");

    public bool HasSameDrawingSpace(LevelData? other) => throw new NotSupportedException("LevelData.HasSameDrawingSpace");

    public bool AllInFixedRoom(FurnitureData? item, int roomId) => throw new NotSupportedException("LevelData.AllInFixedRoom");
}
