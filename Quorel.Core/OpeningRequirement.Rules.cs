using System.Globalization;

namespace Quorel.Core;

public partial class OpeningRequirement
{
    /// <summary>A count over the whole house: no room, neither side nor target, and one of the four kinds.</summary>
    public bool IsHouseTotal =>
        roomId == -1 && !matchSide && !matchTarget && kind is >= OpeningKind.Door and <= OpeningKind.OpenPassage;

    /// <summary>
    /// The rule's text identity: kind, room, target (-1 unless matched) and side (0 unless matched), the three
    /// flags, and a marker for fully-open and forbidden rules.
    /// </summary>
    public string Key
    {
        get
        {
            var key = Signature(kind, roomId, matchTarget ? targetRoomId : -1, matchSide ? side : 0)
                + string.Format(CultureInfo.InvariantCulture, ":{0}:{1}:{2}", matchSide, matchTarget, exactCount);
            if (fullyOpen)
            {
                return key + ":fully-open";
            }

            return count == 0 && !IsHouseTotal ? key + ":forbidden" : key;
        }
    }

    public bool IsForbidden => throw new NotSupportedException("OpeningRequirement.IsForbidden");

    /// <summary>"kind:room:target:side" with every value as a decimal number.</summary>
    public static string Signature(OpeningKind kind, int room, int target, CompassDirection side) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", (int)kind, room, target, (int)side);

    public string Describe(LevelData level) => RoomConnectionWalk.DescribeOpening(this, level);

    public bool Matches(OpeningRequirement actual) => throw new NotSupportedException("OpeningRequirement.Matches");

    public static CompassDirection Opposite(CompassDirection side) => throw new NotSupportedException("OpeningRequirement.Opposite");
}
