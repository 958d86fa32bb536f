namespace Quorel.Core;

public static partial class OpeningGeometry
{
    /// <summary>
    /// The plan's valid openings as rules: one group per room, kind, neighbour and side, an interior opening
    /// counted for both of its rooms. Sorted by key, ordinally.
    /// </summary>
    public static List<OpeningRequirement> Describe(VellixGrid grid)
    {
        var groups = new Dictionary<string, OpeningRequirement>(StringComparer.Ordinal);
        foreach (var opening in grid.Openings)
        {
            if (!IsValid(grid, opening))
            {
                continue;
            }

            TryBoundary(grid, opening.edge, out var a, out var b);
            if (a >= 0)
            {
                CountFor(groups, opening, a, b, a, b);
            }

            if (b >= 0)
            {
                CountFor(groups, opening, b, a, a, b);
            }
        }

        var rules = new List<OpeningRequirement>(groups.Values);
        var keys = new string[rules.Count];
        for (var i = 0; i < rules.Count; i++)
        {
            keys[i] = rules[i].Key;
        }

        var ordered = rules.ToArray();
        Array.Sort(keys, ordered, StringComparer.Ordinal);
        return new List<OpeningRequirement>(ordered);
    }

    /// <summary>
    /// Openings that count for the rule. A house total counts distinct edges of valid openings of its kind;
    /// any other rule sums the groups of <see cref="Describe(VellixGrid)"/> that it matches.
    /// </summary>
    public static int CountMatches(VellixGrid grid, OpeningRequirement rule)
    {
        var openings = grid.Openings;
        if (rule.IsHouseTotal)
        {
            var edges = new HashSet<EdgePosition>(EdgePositionComparer.Instance);
            foreach (var opening in openings)
            {
                if (opening is not null && opening.kind == rule.kind && IsValid(grid, opening))
                {
                    edges.Add(opening.edge);
                }
            }

            return edges.Count;
        }

        // Summing the matching groups is counting every (opening, room) pair the rule matches; no list is built.
        var count = 0;
        foreach (var opening in openings)
        {
            if (opening is null || opening.kind != rule.kind || !IsValid(grid, opening))
            {
                continue;
            }

            TryBoundary(grid, opening.edge, out var a, out var b);
            if (a >= 0 && MatchesGroup(rule, opening.edge, a, b, a, b))
            {
                count++;
            }

            if (b >= 0 && MatchesGroup(rule, opening.edge, b, a, a, b))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Wall segments between the rule's room and its target room (on its side when matched).</summary>
    public static int SharedBoundaryCount(VellixGrid grid, OpeningRequirement rule)
    {
        var count = 0;
        foreach (var wall in WallGenerator.Generate(grid))
        {
            var edge = new EdgePosition(wall.x, wall.y, wall.horizontal);
            if (!TryBoundary(grid, edge, out var a, out var b) || a < 0 || b < 0)
            {
                continue;
            }

            if (!((a == rule.roomId && b == rule.targetRoomId) || (a == rule.targetRoomId && b == rule.roomId)))
            {
                continue;
            }

            if (rule.matchSide && SideOf(edge, rule.roomId, a, b) != rule.side)
            {
                continue;
            }

            count++;
        }

        return count;
    }

    /// <summary>
    /// Exactly the rule's count (a forbidden rule: none; the exact-count flag is not consulted), or, fully
    /// open, a matching opening on every shared wall segment and at least one segment.
    /// </summary>
    public static bool IsSatisfied(VellixGrid grid, OpeningRequirement rule) =>
        IsSatisfied(grid, rule, CountMatches(grid, rule));

    /// <summary><see cref="IsSatisfied(VellixGrid, OpeningRequirement)"/> for a caller that already counted the matches.</summary>
    internal static bool IsSatisfied(VellixGrid grid, OpeningRequirement rule, int matches)
    {
        if (!rule.fullyOpen)
        {
            return matches == rule.count;
        }

        var shared = SharedBoundaryCount(grid, rule);
        return shared > 0 && matches == shared;
    }

    private static void CountFor(Dictionary<string, OpeningRequirement> groups, OpeningData opening, int room,
        int neighbour, int a, int b)
    {
        var side = SideOf(opening.edge, room, a, b);
        var signature = OpeningRequirement.Signature(opening.kind, room, neighbour, side);
        if (!groups.TryGetValue(signature, out var group))
        {
            group = new OpeningRequirement
            {
                kind = opening.kind,
                roomId = room,
                targetRoomId = neighbour,
                side = side,
                matchSide = true,
                matchTarget = true,
                exactCount = false,
                fullyOpen = false,
                count = 0,
            };
            groups.Add(signature, group);
        }

        group.count++;
    }

    private static bool MatchesGroup(OpeningRequirement rule, EdgePosition edge, int room, int neighbour, int a, int b)
    {
        if (rule.roomId >= 0 && rule.roomId != room)
        {
            return false;
        }

        if (rule.matchTarget && rule.targetRoomId != neighbour)
        {
            return false;
        }

        return !rule.matchSide || SideOf(edge, room, a, b) == rule.side;
    }
}
