namespace Quorel.Core;

/// <summary>
/// The editable plan of one level: the room id of every cell and the openings and furniture placed on
/// it. The grid owns its array and lists (it clones every item it is built from) and hands out the live
/// objects; whoever keeps a picture of a plan copies it.
/// </summary>
public partial class VellixGrid
{
    public const int Empty = -1;

    private readonly LevelData level;
    private readonly int[] cells;
    private readonly List<OpeningData> openings;
    private readonly List<FurnitureData> furniture;

    /// <param name="level">The level; required.</param>
    /// <param name="cells">Saved room ids, used only when the length is width × height.</param>
    /// <param name="openings">Saved openings, used only together with saved cells; otherwise the level's preset ones.</param>
    /// <param name="furniture">Saved furniture; the level's preset items when absent.</param>
    public VellixGrid(LevelData level, int[]? cells = null, IEnumerable<OpeningData>? openings = null,
        IEnumerable<FurnitureData>? furniture = null)
    {
        this.openings = new List<OpeningData>();
        this.furniture = new List<FurnitureData>();
        ArgumentNullException.ThrowIfNull(level);

        this.level = level;
        var count = Math.Max(0, level.width * level.height);
        this.cells = new int[count];
        Array.Fill(this.cells, Empty);

        IEnumerable<OpeningData>? openingSource;
        if (cells is not null && cells.Length == count)
        {
            Array.Copy(cells, this.cells, count);
            openingSource = openings ?? level.fixedOpenings;
        }
        else
        {
            PaintFixedFootprints();
            openingSource = level.fixedOpenings;
        }

        if (openingSource is not null)
        {
            foreach (var opening in openingSource)
            {
                if (opening is not null)
                {
                    this.openings.Add(opening.Clone());
                }
            }
        }

        var furnitureSource = furniture ?? level.fixedFurniture;
        if (furnitureSource is not null)
        {
            foreach (var item in furnitureSource)
            {
                if (item is not null)
                {
                    this.furniture.Add(item.Clone());
                }
            }
        }

        RefreshFixedOwnership();
        FurnitureIdentity.EnsureNumbers(this);
    }

    public LevelData Level => level;

    /// <summary>The live cell array: a room id or <see cref="Empty"/> per cell index x + y × width.</summary>
    public int[] Cells => cells;

    /// <summary>The live opening list, in placement order.</summary>
    public List<OpeningData> Openings => openings;

    /// <summary>The live furniture list, in placement order.</summary>
    public List<FurnitureData> Furniture => furniture;

    public int FilledCount => throw new NotSupportedException("VellixGrid.FilledCount");

    public int Index(int x, int y) => x + y * level.width;

    /// <summary>Sets one cell to roomId (-1 erases) under the buildability and fixed-room rules; true when it changed.</summary>
    public bool Paint(int index, int roomId)
    {
        if (!level.IsCellEditable(index, roomId))
        {
            return false;
        }

        if (roomId != Empty && level.FindRoom(roomId) is null)
        {
            return false;
        }

        if (cells[index] == roomId)
        {
            return false;
        }

        cells[index] = roomId;
        return true;
    }

    /// <summary>Buildable cells holding id; -1 counts the empty buildable cells.</summary>
    public int CountRoom(int id)
    {
        var count = 0;
        for (var index = 0; index < cells.Length; index++)
        {
            if (cells[index] == id && level.IsBuildable(index))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>False when a preset wall stands on the edge between the neighbouring cells a and b.</summary>
    public bool CanTraverse(int a, int b) => RoomConnectionWalk.Traverse(this, a, b);

    /// <summary>Re-derives the owners of the openings and items that stand where the level presets them.</summary>
    public void RefreshFixedOwnership()
    {
        foreach (var opening in openings)
        {
            if (opening is not null && level.IsFixedOpening(opening.edge))
            {
                opening.ownerRoomId = OpeningGeometry.OwnerRoom(this, opening);
            }
        }

        foreach (var item in furniture)
        {
            if (item is not null && level.IsFixedFurniture(item))
            {
                item.ownerRoomId = FurnitureRequirements.OwnerRoom(this, item);
            }
        }
    }

    public bool Contains(int x, int y) => throw new NotSupportedException("VellixGrid.Contains");

    public VellixGrid Snapshot() => throw new NotSupportedException("VellixGrid.Snapshot");

    public IEnumerable<int> Neighbours(int index) => throw new NotSupportedException("VellixGrid.Neighbours");

    /// <summary>
    /// Gives every preset room back the cells of its footprint that hold something else, as a fresh plan has
    /// them; answers how many cells changed. Saved cells are taken as they are, so a slot that leaves a preset
    /// room out is mended by whoever opens it.
    /// </summary>
    public int RestoreFixedFootprints()
    {
        var before = (int[])cells.Clone();
        PaintFixedFootprints();
        var changed = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i] != before[i])
            {
                changed++;
            }
        }

        return changed;
    }

    private void PaintFixedFootprints()
    {
        if (level.rooms is null)
        {
            return;
        }

        foreach (var room in level.rooms)
        {
            if (room is null || !room.fixedFootprint || room.fixedCells is null)
            {
                continue;
            }

            foreach (var index in room.fixedCells)
            {
                if (level.IsBuildable(index))
                {
                    cells[index] = room.id;
                }
            }
        }
    }
}
