using System.Globalization;

namespace Quorel.Core;

/// <summary>
/// The topological questions the rules ask about a plan: fixed-wall traversal, connected size,
/// adjacency, reachability from the entrance, fixed footprints and the order of levels. Every operation
/// here is a pure function of its arguments.
/// </summary>
public static partial class RoomConnectionWalk
{
    /// <summary>False when the edge shared by the neighbouring cells a and b is one of the level's preset walls.</summary>
    public static bool Traverse(VellixGrid grid, int a, int b)
    {
        var level = grid.Level;
        var walls = level.fixedWalls;
        if (walls is null)
        {
            return true;
        }

        var width = level.width;
        var ya = a / width;
        var yb = b / width;
        var xa = a - width * ya;
        var xb = b - width * yb;
        var shared = ya == yb
            ? new EdgePosition(Math.Max(xa, xb), ya, false)
            : new EdgePosition(xa, Math.Max(ya, yb), true);
        for (var i = 0; i < walls.Count; i++)
        {
            if (walls[i].Equals(shared))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Cells in the 4-connected piece of room id that holds its lowest-index buildable cell, without
    /// crossing preset walls; 0 when the room has no buildable cell.
    /// </summary>
    public static int ConnectedSize(VellixGrid grid, int id)
    {
        var cells = grid.Cells;
        var start = -1;
        for (var index = 0; index < cells.Length; index++)
        {
            if (IsRoom(grid, index, id))
            {
                start = index;
                break;
            }
        }

        if (start < 0)
        {
            return 0;
        }

        var width = grid.Level.width;
        var visited = new bool[cells.Length];
        var queue = new Queue<int>();
        visited[start] = true;
        queue.Enqueue(start);
        var size = 1;
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            var x = current % width;
            if (x > 0)
            {
                size += Visit(grid, current, current - 1, id, visited, queue);
            }

            if (x + 1 < width)
            {
                size += Visit(grid, current, current + 1, id, visited, queue);
            }

            if (current >= width)
            {
                size += Visit(grid, current, current - width, id, visited, queue);
            }

            if (current + width < cells.Length)
            {
                size += Visit(grid, current, current + width, id, visited, queue);
            }
        }

        return size;
    }

    /// <summary>Some buildable cell of room a shares a cell edge with a buildable cell of room b; walls are ignored.</summary>
    public static bool AreAdjacent(VellixGrid grid, int a, int b)
    {
        var cells = grid.Cells;
        var width = grid.Level.width;
        for (var index = 0; index < cells.Length; index++)
        {
            if (!IsRoom(grid, index, a))
            {
                continue;
            }

            var x = index % width;
            if ((x > 0 && IsRoom(grid, index - 1, b))
                || (x + 1 < width && IsRoom(grid, index + 1, b))
                || (index >= width && IsRoom(grid, index - width, b))
                || (index + width < cells.Length && IsRoom(grid, index + width, b)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Rooms reachable from a valid entrance through valid doors and open passages; empty without an entrance.</summary>
    public static HashSet<int> ReachableRooms(VellixGrid grid, IEnumerable<OpeningData?> openings)
    {
        var links = new Dictionary<int, List<int>>();
        var reached = new HashSet<int>();
        var queue = new Queue<int>();
        foreach (var opening in openings)
        {
            if (opening is null || !OpeningGeometry.IsValid(grid, opening))
            {
                continue;
            }

            OpeningGeometry.TryBoundary(grid, opening.edge, out var a, out var b);
            switch (opening.kind)
            {
                case OpeningKind.Door:
                case OpeningKind.OpenPassage:
                    Link(links, a, b);
                    Link(links, b, a);
                    break;
                case OpeningKind.Entrance:
                    var seed = a >= 0 ? a : b;
                    if (reached.Add(seed))
                    {
                        queue.Enqueue(seed);
                    }

                    break;
            }
        }

        while (queue.Count > 0)
        {
            var room = queue.Dequeue();
            if (!links.TryGetValue(room, out var neighbours))
            {
                continue;
            }

            foreach (var neighbour in neighbours)
            {
                if (reached.Add(neighbour))
                {
                    queue.Enqueue(neighbour);
                }
            }
        }

        return reached;
    }

    /// <summary>The room holds exactly its preset cells (buildability is not asked); no preset cells means no cell at all.</summary>
    public static bool MatchesFootprint(VellixGrid grid, RoomRequirement room)
    {
        var cells = grid.Cells;
        var preset = new bool[cells.Length];
        if (room.fixedCells is not null)
        {
            foreach (var index in room.fixedCells)
            {
                if ((uint)index < (uint)preset.Length)
                {
                    preset[index] = true;
                }
            }
        }

        for (var index = 0; index < cells.Length; index++)
        {
            if ((cells[index] == room.id) != preset[index])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Levels whose title is a canonical positive number come first, by value; ties by ordinal level id.</summary>
    public static int CompareOrder(LevelData? left, LevelData? right)
    {
        var byTitle = TitleOrder(left).CompareTo(TitleOrder(right));
        if (byTitle != 0)
        {
            return byTitle;
        }

        return string.CompareOrdinal(left?.levelId, right?.levelId);
    }

    private static int Visit(VellixGrid grid, int current, int neighbour, int id, bool[] visited, Queue<int> queue)
    {
        if (visited[neighbour] || !IsRoom(grid, neighbour, id) || !grid.CanTraverse(current, neighbour))
        {
            return 0;
        }

        visited[neighbour] = true;
        queue.Enqueue(neighbour);
        return 1;
    }

    private static bool IsRoom(VellixGrid grid, int index, int id) => grid.Cells[index] == id && grid.Level.IsBuildable(index);

    private static void Link(Dictionary<int, List<int>> links, int from, int to)
    {
        if (!links.TryGetValue(from, out var list))
        {
            list = new List<int>();
            links[from] = list;
        }

        list.Add(to);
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
