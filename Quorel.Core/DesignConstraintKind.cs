/*
 * Numbers the kinds of design rule; a DesignConstraintOption carries one to select its payload.
 */
namespace Quorel.Core;

/// <summary>Stored by number.</summary>
public enum DesignConstraintKind
{
    Area = 0,
    Opening = 1,
    Adjacent = 2,
    NotAdjacent = 3,
    FixedRoom = 4,
    FixedOpening = 5,
    FixedWall = 6,
    Furniture = 7,
    FurnitureRelation = 8,
    FixedFurniture = 9,
}
