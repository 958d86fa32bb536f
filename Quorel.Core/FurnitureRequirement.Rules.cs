namespace Quorel.Core;

public partial class FurnitureRequirement
{
    public string Key => throw new NotSupportedException("FurnitureRequirement.Key");

    /// <summary>The rule's sentence; inCard asks for the short form of a room card (no room, no label).</summary>
    public string Describe(LevelData level, bool inCard) => RoomConnectionWalk.DescribeFurniture(this, level, inCard);

    public bool Matches(VellixGrid grid, FurnitureData item) => throw new NotSupportedException("FurnitureRequirement.Matches");
}
