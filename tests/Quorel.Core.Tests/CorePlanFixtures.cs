using Quorel.Core;

namespace Quorel.Core.Tests;

/// <summary>
/// Small levels drawn as text, north row first (the way a plan reads): '#' is not buildable, '.' is an
/// empty buildable cell, a digit is a cell of that room. Every digit that appears becomes a room.
/// </summary>
internal static class CorePlanFixtures
{
    public static LevelData Level(params string[] rowsNorthFirst)
    {
        var height = rowsNorthFirst.Length;
        var width = rowsNorthFirst[0].Length;
        var buildable = new bool[width * height];
        var ids = new SortedSet<int>();
        var anyUnbuildable = false;
        ForEachCell(rowsNorthFirst, (index, c) =>
        {
            buildable[index] = c != '#';
            anyUnbuildable |= c == '#';
            if (char.IsDigit(c))
            {
                ids.Add(c - '0');
            }
        });

        return new LevelData
        {
            levelId = "test",
            title = "1",
            width = width,
            height = height,
            buildableCells = anyUnbuildable ? buildable : null,
            rooms = ids.Select(id => new RoomRequirement
            {
                id = id,
                displayName = "R" + id,
                type = RoomType.Other,
            }).ToList(),
        };
    }

    /// <summary>A grid of the level with its cells set straight from the drawing (no painting rules).</summary>
    public static VellixGrid Grid(LevelData level, params string[] rowsNorthFirst)
    {
        var grid = new VellixGrid(level);
        ForEachCell(rowsNorthFirst, (index, c) => grid.Cells[index] = char.IsDigit(c) ? c - '0' : VellixGrid.Empty);
        return grid;
    }

    public static VellixGrid Plan(params string[] rowsNorthFirst) => Grid(Level(rowsNorthFirst), rowsNorthFirst);

    public static EdgePosition H(int x, int y) => new(x, y, true);

    public static EdgePosition V(int x, int y) => new(x, y, false);

    public static OpeningData Opening(EdgePosition edge, OpeningKind kind, int owner) => new()
    {
        edge = edge,
        kind = kind,
        ownerRoomId = owner,
    };

    private static void ForEachCell(string[] rowsNorthFirst, Action<int, char> visit)
    {
        var height = rowsNorthFirst.Length;
        var width = rowsNorthFirst[0].Length;
        for (var row = 0; row < height; row++)
        {
            var y = height - 1 - row;
            if (rowsNorthFirst[row].Length != width)
            {
                throw new ArgumentException("ragged drawing");
            }

            for (var x = 0; x < width; x++)
            {
                visit(x + y * width, rowsNorthFirst[row][x]);
            }
        }
    }
}

/// <summary>Tests that install a text resolver or a log sink share process-wide state and run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Process-wide plan state";
}
