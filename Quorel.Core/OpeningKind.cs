namespace Quorel.Core;

/// <summary>Stored by number. Door and open passage stand between two rooms, window and entrance on the outline.</summary>
public enum OpeningKind
{
    Door = 0,
    Window = 1,
    Entrance = 2,
    OpenPassage = 3,
}
