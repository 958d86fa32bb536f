using Engine;
using Quorel.Core;

namespace Quorel;

/// <summary>
/// The fill colour of a painted cell: the room's position in the level's room list picks an entry of
/// the style's <see cref="VellixInterfaceDefinition.roomColors"/>, repeating the list when it is shorter.
/// </summary>
public static class VellixRoomColors
{
    /// <summary>0-based position of the first room of <paramref name="level"/> with the id, or -1.</summary>
    public static int RoomIndex(LevelData level, int roomId)
    {
        ArgumentNullException.ThrowIfNull(level);
        var rooms = level.rooms;
        if (rooms is null)
        {
            return -1;
        }

        for (var i = 0; i < rooms.Count; i++)
        {
            if (rooms[i] is { } room && room.id == roomId)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The colour of the room at <paramref name="roomIndex"/> in the level's list; -1 (a room the list
    /// does not carry) and an empty colour list both give <see cref="VellixInterfaceDefinition.emptyRoomColor"/>.
    /// </summary>
    public static Color ForIndex(VellixInterfaceDefinition style, int roomIndex)
    {
        ArgumentNullException.ThrowIfNull(style);
        var colors = style.roomColors;
        if (roomIndex < 0 || colors is null || colors.Count == 0)
        {
            return style.emptyRoomColor;
        }

        return colors[roomIndex % colors.Count];
    }

    /// <summary>The colour of a cell holding <paramref name="roomId"/>.</summary>
    public static Color For(VellixInterfaceDefinition style, LevelData level, int roomId) =>
        ForIndex(style, RoomIndex(level, roomId));
}
