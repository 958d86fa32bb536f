namespace Quorel.Core;

/// <summary>Stored by number.</summary>
public enum FurnitureRelationTarget
{
    Furniture = 0,
    Opening = 1,
}
