namespace Quorel.Core;

/// <summary>Stored by number. North is the direction of growing y, east that of growing x.</summary>
public enum CompassDirection
{
    North = 0,
    East = 1,
    South = 2,
    West = 3,
}
