using System.Globalization;

namespace Quorel.Core;

/// <summary>
/// The topological questions the rules ask about a plan: fixed-wall traversal, connected size,
/// adjacency, reachability from the entrance, fixed footprints and the order of levels.
/// </summary>
public static partial class RoomConnectionWalk
{
    public static int CompareOrder(LevelData? left, LevelData? right)
    {
        var byTitle = TitleOrder(left).CompareTo(TitleOrder(right));
        if (byTitle != 0)
        {
            return byTitle;
        }

        return string.CompareOrdinal(left?.levelId, right?.levelId);
    }

    /// <summary>A title that is a canonical positive decimal number orders by its value; anything else last.</summary>
    private static int TitleOrder(LevelData? level)
    {
        var title = level?.title;
        if (title is null
            || !int.TryParse(title, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            || value <= 0
            || value.ToString(CultureInfo.InvariantCulture) != title)
        {
            return int.MaxValue;
        }

        return value;
    }
}
