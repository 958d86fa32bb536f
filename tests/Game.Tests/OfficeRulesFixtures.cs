using System.Text;
using Engine;
using Quorel.Core;
using Quorel.TestSupport;

namespace Quorel.Game.Tests;

/// <summary>
/// Levels drawn as their model solution, north row first: '#' is not buildable, '.' a buildable cell the
/// model leaves empty, a digit a cell of that room. Every digit that appears is a room (named "R" + digit)
/// whose required area is its model footprint.
/// </summary>
internal static class OfficeLevels
{
    public static LevelData Level(params string[] modelRowsNorthFirst)
    {
        var drawing = new LevelDrawing(modelRowsNorthFirst);
        var level = drawing.Level("office-test", "1", (id, area) => new RoomRequirement
        {
            id = id,
            displayName = "R" + id,
            type = RoomType.Other,
            requiredArea = area,
        });
        level.referenceLayout = drawing.Cells();
        return level;
    }

    /// <summary>The player's plan, drawn like the model ('.' and '#' are empty).</summary>
    public static VellixGrid Grid(LevelData level, params string[] rowsNorthFirst) =>
        new(level, new LevelDrawing(rowsNorthFirst).Cells());

    /// <summary>The plan's cells drawn back as rows, north first.</summary>
    public static string[] Rows(VellixGrid grid)
    {
        var level = grid.Level;
        var rows = new string[level.height];
        for (var r = 0; r < level.height; r++)
        {
            var y = level.height - 1 - r;
            var line = new StringBuilder();
            for (var x = 0; x < level.width; x++)
            {
                var index = x + y * level.width;
                var value = grid.Cells[index];
                line.Append(!level.IsBuildable(index) ? '#' : value < 0 ? '.' : (char)('0' + value));
            }

            rows[r] = line.ToString();
        }

        return rows;
    }

    public static int Cell(LevelData level, int x, int y) => x + y * level.width;

    public static OpeningData Opening(int x, int y, bool horizontal, OpeningKind kind, int owner,
        bool hingeAtEnd = false, bool opensOutward = false) => new()
    {
        edge = new EdgePosition(x, y, horizontal),
        kind = kind,
        ownerRoomId = owner,
        hingeAtEnd = hingeAtEnd,
        opensOutward = opensOutward,
    };

    public static DesignConstraintOption Option(DesignConstraintKind kind, int room, int target, bool enabled = true) =>
        new() { kind = kind, roomId = room, targetRoomId = target, enabled = enabled };
}

/// <summary>The levels the game ships, loaded through the engine's asset loader from the copied content.</summary>
internal static class ShippedLevels
{
    private const string Folder = "vellixlevels";

    static ShippedLevels() => TypeRegistry.Register(typeof(LevelDefinition).Assembly);

    public static IEnumerable<object[]> Names() =>
        Directory.GetFiles(Path.Combine(ContentRoot, Folder), "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .Order(StringComparer.Ordinal)
            .Select(name => new object[] { name! });

    public static LevelData Load(string name)
    {
        var store = new ResourceStore(ContentRoot);
        var asset = store.Load<LevelDefinition>(Folder + "/" + name);
        return asset?.data ?? throw new InvalidOperationException($"{name} is not a level asset with data");
    }

    /// <summary>The level's model solution as a plan: presets as the level starts, the rest from the reference lists.</summary>
    public static VellixGrid ModelSolution(LevelData level) => Quorel.TestSupport.ModelSolution.Of(level);

    /// <summary>Turns a plan into its level's model solution, in place.</summary>
    public static void DrawModelSolution(VellixGrid grid)
    {
        var solution = ModelSolution(grid.Level);
        Array.Copy(solution.Cells, grid.Cells, grid.Cells.Length);
        grid.Openings.Clear();
        grid.Openings.AddRange(solution.Openings);
        grid.Furniture.Clear();
        grid.Furniture.AddRange(solution.Furniture);
    }

    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>Gives a test level its own review labels, as the shipped label file does for the shipped levels.</summary>
internal static class ReviewLabels
{
    public static void Add(LevelData level, string list, int index, string label)
    {
        var line = $"{level.levelId}|{list}|{index}\t{Convert.ToBase64String(Encoding.UTF8.GetBytes(label))}";
        RoomConnectionWalk.AddReviewLabelsForTests(level, new[] { line });
    }
}
