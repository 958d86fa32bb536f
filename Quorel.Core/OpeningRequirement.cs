namespace Quorel.Core;

/// <summary>An opening rule of a level: a count per room, side and neighbour, or a house total.</summary>
public partial class OpeningRequirement
{
    public OpeningKind kind;
    public int roomId;
    public int targetRoomId;
    public CompassDirection side;
    public int count;
    public bool matchSide;
    public bool matchTarget;
    public bool exactCount;
    public bool fullyOpen;

    public OpeningRequirement()
    {
        targetRoomId = -1;
        matchSide = true;
        matchTarget = true;
    }
}
