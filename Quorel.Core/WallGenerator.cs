/*
 * Turns a plan's cell array and the level's presets into one list of walls. Generate first scans
 * the unit edges and lets AddUnit judge each by its two neighbouring cells. If the level has
 * presets, it then indexes the walls found in a hash set, and AddPreset appends edges still
 * absent. Nothing is kept between calls, so after cells change the list must be generated again.
 */
namespace Quorel.Core;

/// <summary>Derives the wall segments of a plan from its cells and the level's preset walls and openings.</summary>
public static class WallGenerator
{
    /// <summary>
    /// Every walled unit edge once: generated horizontal walls row by row, then vertical walls column by
    /// column, then preset walls and preset openings' edges not yet listed.
    /// </summary>
    public static List<WallEdge> Generate(VellixGrid grid)
    {
        var level = grid.Level;
        var cells = grid.Cells;
        var width = level.width;
        var height = level.height;
        var walls = new List<WallEdge>();

        // The bound includes height because n rows have n + 1 horizontal lines: a 3 × 2 plan has 9
        // horizontal and 8 vertical unit edges.
        for (var y = 0; y <= height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                AddUnit(walls, level, cells, new EdgePosition(x, y, true));
            }
        }

        for (var x = 0; x <= width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                AddUnit(walls, level, cells, new EdgePosition(x, y, false));
            }
        }

        var fixedWalls = level.fixedWalls;
        var fixedOpenings = level.fixedOpenings;
        if ((fixedWalls is null || fixedWalls.Count == 0) && (fixedOpenings is null || fixedOpenings.Count == 0))
        {
            return walls;
        }

        var listed = new HashSet<EdgePosition>(walls.Count, EdgePositionComparer.Instance);
        foreach (var wall in walls)
        {
            listed.Add(new EdgePosition(wall.x, wall.y, wall.horizontal));
        }

        if (fixedWalls is not null)
        {
            foreach (var edge in fixedWalls)
            {
                AddPreset(walls, listed, level, edge);
            }
        }

        if (fixedOpenings is not null)
        {
            foreach (var opening in fixedOpenings)
            {
                if (opening is not null)
                {
                    AddPreset(walls, listed, level, opening.edge);
                }
            }
        }

        return walls;
    }

    private static void AddUnit(List<WallEdge> walls, LevelData level, int[] cells, EdgePosition edge)
    {
        EdgeSides.TryGet(level, edge, out var a, out var b);
        // A negative index means no cell on that side, so it counts as not buildable and never
        // reaches IsBuildable.
        var buildableA = a >= 0 && level.IsBuildable(a);
        var buildableB = b >= 0 && level.IsBuildable(b);
        if (buildableA && buildableB)
        {
            // Empty is compared like a room id: 2 beside -1 gives an interior wall, -1 beside -1
            // gives none.
            if (cells[a] != cells[b])
            {
                walls.Add(new WallEdge(edge.x, edge.y, edge.horizontal, WallKind.Interior));
            }
        }
        else if (buildableA != buildableB)
        {
            walls.Add(new WallEdge(edge.x, edge.y, edge.horizontal, WallKind.Exterior));
        }
    }

    private static void AddPreset(List<WallEdge> walls, HashSet<EdgePosition> listed, LevelData level, EdgePosition edge)
    {
        // TryGet comes first so that a rejected edge never enters the set; a failed Add means the
        // edge already has its wall, generated or preset.
        if (!EdgeSides.TryGet(level, edge, out var a, out var b) || !listed.Add(edge))
        {
            return;
        }

        var buildableA = a >= 0 && level.IsBuildable(a);
        var buildableB = b >= 0 && level.IsBuildable(b);
        // Equal sides give Interior, even when neither is buildable, a case in which AddUnit adds
        // no wall.
        walls.Add(new WallEdge(edge.x, edge.y, edge.horizontal, buildableA != buildableB ? WallKind.Exterior : WallKind.Interior));
    }
}
