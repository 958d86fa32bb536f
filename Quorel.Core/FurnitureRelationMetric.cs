namespace Quorel.Core;

/// <summary>Stored by number: targets counted on a side, or free cells between source and target.</summary>
public enum FurnitureRelationMetric
{
    Direction = 0,
    Gap = 1,
}
