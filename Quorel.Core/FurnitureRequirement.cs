namespace Quorel.Core;

/// <summary>A furniture count of a level: so many items of a kind in a room, optionally in one rotation.</summary>
public partial class FurnitureRequirement
{
    public FurnitureKind kind;
    public int roomId;
    public int count;
    public int quarterTurns;
    public bool exactCount;
    public bool matchRotation;
}
