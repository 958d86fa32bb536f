namespace Quorel.Core;

/// <summary>Stored by number.</summary>
public enum WallKind
{
    Interior = 0,
    Exterior = 1,
}
