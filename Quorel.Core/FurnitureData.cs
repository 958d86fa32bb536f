namespace Quorel.Core;

/// <summary>
/// One furniture item; (x, y) is the south-west cell of its footprint. Field names are the keys of
/// level assets and saved progress.
/// </summary>
public partial class FurnitureData
{
    public FurnitureKind kind;
    public int x;
    public int y;
    public int quarterTurns;
    public int number;
    public bool fixedPosition;
    public int ownerRoomId;

    /// <summary>Every field zero, owner included: the shape saved progress is read back into.</summary>
    public FurnitureData()
    {
    }

    public FurnitureData(FurnitureKind kind, int x, int y, int quarterTurns)
    {
        this.kind = kind;
        this.x = x;
        this.y = y;
        this.quarterTurns = ((quarterTurns % 4) + 4) % 4;
        ownerRoomId = -1;
        number = 0;
        fixedPosition = false;
    }

    /// <summary>Footprint width in cells after rotation; 0 for a kind outside the catalog.</summary>
    public int Width
    {
        get
        {
            var row = FurnitureCatalog.Find(kind);
            if (row is null)
            {
                return 0;
            }

            return (quarterTurns & 1) != 0 ? row.Height : row.Width;
        }
    }

    /// <summary>Footprint height in cells after rotation; 0 for a kind outside the catalog.</summary>
    public int Height
    {
        get
        {
            var row = FurnitureCatalog.Find(kind);
            if (row is null)
            {
                return 0;
            }

            return (quarterTurns & 1) != 0 ? row.Width : row.Height;
        }
    }

    public FurnitureData Clone() => new(kind, x, y, quarterTurns)
    {
        number = number,
        fixedPosition = fixedPosition,
        ownerRoomId = ownerRoomId,
    };

    public bool SamePlacement(FurnitureData other) => throw new NotSupportedException("FurnitureData.SamePlacement");

    public bool Contains(int cellX, int cellY) => throw new NotSupportedException("FurnitureData.Contains");
}
