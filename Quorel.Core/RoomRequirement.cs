namespace Quorel.Core;

/// <summary>One room of a level's brief.</summary>
public partial class RoomRequirement
{
    public int id;
    public string? displayName;
    public RoomType type;
    public int requiredArea;
    public bool fixedFootprint;
    public int[]? fixedCells;
}
