using Quorel.Core;

namespace Quorel.TestSupport;

/// <summary>Edges and openings in the short forms the plan tests write them in.</summary>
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
}
