using Quorel.Core;

namespace Quorel.Tools.LevelCheck;

/// <summary>
/// No brief asks for an open passage or an entrance it does not name: the model solution with one more open
/// passage on any free edge between two rooms, or one more entrance on any free outer edge, must fail review.
/// Every such edge is tried, whatever the brief's markers say, so a new level cannot leave one free.
/// </summary>
public static class ExtraOpenings
{
    public static void Check(LevelData level, List<string> problems)
    {
        var grid = LevelChecker.BuildModelSolution(level, problems: null);
        if (!LayoutValidator.Validate(grid).IsValid)
        {
            return; // the model solution's own problems are reported elsewhere
        }

        var passing = new Dictionary<OpeningKind, List<string>>();
        foreach (var edge in LevelChecker.Edges(level))
        {
            if (Trial(grid, edge) is not { } trial)
            {
                continue;
            }

            var before = grid.Openings.Count;
            // Drawing refuses some edges (a preset wall); the player cannot put anything there either.
            if (!OpeningGeometry.TryPlace(grid, edge, trial.Kind, trial.Owner, false, out _) || grid.Openings.Count != before + 1)
            {
                continue;
            }

            var passes = LayoutValidator.Validate(grid).IsValid;
            grid.Openings.RemoveAt(before);
            if (passes)
            {
                if (!passing.TryGetValue(trial.Kind, out var edges))
                {
                    passing[trial.Kind] = edges = [];
                }

                edges.Add($"{trial.Rooms} {LevelChecker.Edge(edge)}");
            }
        }

        foreach (var (kind, edges) in passing)
        {
            problems.Add($"the model solution with one more {(kind == OpeningKind.Entrance ? "entrance" : "open passage")} still passes review " +
                $"on {edges.Count} free edges: {string.Join(", ", edges)} (state and enforce how many the house has)");
        }
    }

    private readonly record struct Opening(OpeningKind Kind, int Owner, string Rooms);

    /// <summary>What the edge is tried with: an open passage between two different rooms, an entrance on the outline.</summary>
    private static Opening? Trial(VellixGrid grid, EdgePosition edge)
    {
        if (grid.Openings.Any(o => o is not null && o.edge.Equals(edge))
            || !OpeningGeometry.TryPlacementBoundary(grid, edge, out var a, out var b, out var exterior))
        {
            return null;
        }

        var level = grid.Level;
        string Name(int room) => level.FindRoom(room)?.displayName ?? room.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (exterior)
        {
            var inside = a >= 0 ? a : b;
            return inside >= 0 ? new Opening(OpeningKind.Entrance, inside, Name(inside)) : null;
        }

        return a >= 0 && b >= 0 && a != b ? new Opening(OpeningKind.OpenPassage, a, Name(a) + "–" + Name(b)) : null;
    }
}
