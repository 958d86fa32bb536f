namespace Quorel.Core;

/// <summary>One further design rule of a level; only the payload its kind names is meaningful.</summary>
public partial class DesignConstraintOption
{
    public string? id;
    public bool enabled;
    public DesignConstraintKind kind;
    public int roomId;
    public int targetRoomId;
    public OpeningRequirement? openingRule;
    public FurnitureRequirement? furnitureRule;
    public FurnitureRelationRequirement? furnitureRelation;
    public OpeningData? opening;
    public FurnitureData? furniture;
    public EdgePosition edge;
}
