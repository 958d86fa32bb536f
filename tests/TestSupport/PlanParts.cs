using Quorel.Core;

namespace Quorel.TestSupport;

/// <summary>Edges, openings and opening rules in the short forms the plan tests write them in.</summary>
public static class PlanParts
{
    /// <summary>The horizontal edge from grid point (x, y) east to (x + 1, y).</summary>
    public static EdgePosition H(int x, int y) => new(x, y, true);

    /// <summary>The vertical edge from grid point (x, y) north to (x, y + 1).</summary>
    public static EdgePosition V(int x, int y) => new(x, y, false);

    public static OpeningData Opening(EdgePosition edge, OpeningKind kind, int owner) => new()
    {
        edge = edge,
        kind = kind,
        ownerRoomId = owner,
    };

    /// <summary>
    /// An opening rule: <paramref name="count"/> openings of the kind (at least that many unless exact) in the
    /// room, -1 for the whole house; the target room and the side count only where they are matched.
    /// </summary>
    public static OpeningRequirement Opening(OpeningKind kind, int room, int count, int target = -1,
        CompassDirection side = CompassDirection.North, bool matchSide = false, bool matchTarget = false,
        bool exact = false, bool fullyOpen = false) => new()
    {
        kind = kind,
        roomId = room,
        targetRoomId = target,
        side = side,
        count = count,
        matchSide = matchSide,
        matchTarget = matchTarget,
        exactCount = exact,
        fullyOpen = fullyOpen,
    };
}
