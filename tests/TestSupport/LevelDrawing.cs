using Quorel.Core;

namespace Quorel.TestSupport;

/// <summary>
/// A level or plan drawn as text, north row first (the way a plan reads): '#' is not buildable, '.' an
/// empty buildable cell, a digit a cell of that room. Every digit that appears is a room.
/// </summary>
public sealed class LevelDrawing
{
    private readonly int[] cells;
    private readonly bool[] buildable;

    public LevelDrawing(params string[] rowsNorthFirst)
    {
        ArgumentNullException.ThrowIfNull(rowsNorthFirst);
        if (rowsNorthFirst.Length == 0)
        {
            throw new ArgumentException("empty drawing");
        }

        Height = rowsNorthFirst.Length;
        Width = rowsNorthFirst[0].Length;
        cells = new int[Width * Height];
        buildable = new bool[Width * Height];
        var areas = new SortedDictionary<int, int>();
        for (var row = 0; row < Height; row++)
        {
            if (rowsNorthFirst[row].Length != Width)
            {
                throw new ArgumentException("ragged drawing");
            }

            var y = Height - 1 - row;
            for (var x = 0; x < Width; x++)
            {
                var c = rowsNorthFirst[row][x];
                var index = x + y * Width;
                buildable[index] = c != '#';
                HasUnbuildable |= c == '#';
                cells[index] = char.IsDigit(c) ? c - '0' : VellixGrid.Empty;
                if (char.IsDigit(c))
                {
                    areas[c - '0'] = areas.GetValueOrDefault(c - '0') + 1;
                }
            }
        }

        RoomAreas = areas;
    }

    public int Width { get; }

    public int Height { get; }

    public bool HasUnbuildable { get; }

    /// <summary>Cell count per room id, in id order.</summary>
    public IReadOnlyDictionary<int, int> RoomAreas { get; }

    /// <summary>A new copy of the cells: a room id or <see cref="VellixGrid.Empty"/> per index x + y × width.</summary>
    public int[] Cells() => (int[])cells.Clone();

    /// <summary>A new copy of the buildable mask, index x + y × width.</summary>
    public bool[] Buildable() => (bool[])buildable.Clone();

    /// <summary>
    /// A level of the drawing's size, one room per digit made by <paramref name="room"/> from its id and
    /// cell count. Without <paramref name="alwaysMask"/> a drawing with no '#' leaves the mask out (all buildable).
    /// </summary>
    public LevelData Level(string levelId, string title, Func<int, int, RoomRequirement> room, bool alwaysMask = true) => new()
    {
        levelId = levelId,
        title = title,
        width = Width,
        height = Height,
        buildableCells = alwaysMask || HasUnbuildable ? Buildable() : null,
        rooms = RoomAreas.Select(pair => room(pair.Key, pair.Value)).ToList(),
    };

    /// <summary>A grid of the level with its cells set straight from the drawing (no painting rules).</summary>
    public VellixGrid Grid(LevelData level)
    {
        var grid = new VellixGrid(level);
        Array.Copy(cells, grid.Cells, Math.Min(cells.Length, grid.Cells.Length));
        return grid;
    }
}
