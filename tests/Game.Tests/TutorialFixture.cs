using Engine;
using Quorel.Core;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

/// <summary>
/// The shipped first level, loaded through the engine's asset loader. Every call loads a fresh object
/// (the store caches per instance), so a test may change its copy without touching the others.
/// </summary>
internal static class FirstLevel
{
    public const int Bathroom = 0, Corridor = 1, Bedroom = 2;

    // Model solution of the shipped level (north row first): RRRHTT / RRRHTT / RRRHHH / ...H..
    public static readonly int[] BathroomCells = [16, 17, 22, 23];
    public static readonly int[] CorridorCells = [3, 9, 10, 11, 15, 21];
    public static readonly int[] BedroomCells = [6, 7, 8, 12, 13, 14, 18, 19, 20];

    public static readonly EdgePosition WestWindow = new(0, 2, false);
    public static readonly EdgePosition[] Passages = [new(3, 1, false), new(3, 2, false), new(3, 3, false)];
    public static readonly EdgePosition BathroomDoor = new(4, 2, true);

    static FirstLevel() => TypeRegistry.Register(typeof(LevelDefinition).Assembly);

    public static LevelData Load()
    {
        var store = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "content"));
        var asset = store.Load<LevelDefinition>("vellixlevels/1house");
        Assert.NotNull(asset?.data);
        return asset!.data!;
    }

    /// <summary>A fresh plan of the first level, as a new game starts it.</summary>
    public static VellixGrid NewGrid(LevelData? level = null) => new(level ?? Load());

    public static void PaintRooms(VellixGrid grid)
    {
        Paint(grid, Bathroom, BathroomCells);
        Paint(grid, Corridor, CorridorCells);
        Paint(grid, Bedroom, BedroomCells);
    }

    public static void Paint(VellixGrid grid, int room, IEnumerable<int> cells)
    {
        foreach (var cell in cells)
        {
            Assert.True(grid.Paint(cell, room), $"paint {cell} with {room}");
        }
    }

    public static void Place(VellixGrid grid, EdgePosition edge, OpeningKind kind, int owner)
    {
        Assert.True(OpeningGeometry.TryPlace(grid, edge, kind, owner, false, out var error), $"{kind} on {edge}: {error}");
    }

    public static void PlaceBed(VellixGrid grid, int x = 0, int y = 1, int turns = 0)
    {
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.DoubleBed, x, y, turns), out var error), error);
    }

    /// <summary>Rooms, the west window, the open passages and the bathroom door of the model solution; no bed yet.</summary>
    public static VellixGrid ModelPlanWithoutBed(LevelData? level = null)
    {
        var grid = NewGrid(level);
        PaintRooms(grid);
        Place(grid, WestWindow, OpeningKind.Window, Bedroom);
        foreach (var edge in Passages)
        {
            Place(grid, edge, OpeningKind.OpenPassage, Corridor);
        }

        Place(grid, BathroomDoor, OpeningKind.Door, Bathroom);
        return grid;
    }

    public static VellixGrid ModelPlan(LevelData? level = null)
    {
        var grid = ModelPlanWithoutBed(level);
        PlaceBed(grid);
        return grid;
    }

    public static OpeningRequirement Rule(LevelData level, Func<OpeningRequirement, bool> test) =>
        level.openingRequirements!.Single(test);
}

/// <summary>A tutorial over a plan, recording the step at every Changed.</summary>
internal sealed class TutorialProbe
{
    public TutorialProbe(VellixGrid grid, int savedStep = 0)
    {
        Grid = grid;
        Tutorial = new OriginalFirstLevelTutorial(grid, savedStep);
        Tutorial.Changed += () => Seen.Add(Tutorial.CurrentStep);
    }

    public VellixGrid Grid { get; }

    public OriginalFirstLevelTutorial Tutorial { get; }

    /// <summary>The step after every Changed, in order.</summary>
    public List<Step> Seen { get; } = new();

    public Step Step => Tutorial.CurrentStep;

    public static TutorialProbe At(Step step, VellixGrid? grid = null) => new(grid ?? FirstLevel.NewGrid(), (int)step + 1);

    /// <summary>Runs the action and answers the steps announced by Changed during it.</summary>
    public List<Step> Act(Action<OriginalFirstLevelTutorial> action)
    {
        var before = Seen.Count;
        action(Tutorial);
        return Seen.GetRange(before, Seen.Count - before);
    }

    // The player's edits go through the plan model as the editing surface does, then Edited is observed.
    public List<Step> Paint(int room, params int[] cells) => Act(t =>
    {
        FirstLevel.Paint(Grid, room, cells);
        t.ObserveGrid();
    });

    public List<Step> Place(EdgePosition edge, OpeningKind kind, int owner) => Act(t =>
    {
        FirstLevel.Place(Grid, edge, kind, owner);
        t.ObserveGrid();
    });

    public List<Step> PlaceBed(int x, int y, int turns = 0) => Act(t =>
    {
        FirstLevel.PlaceBed(Grid, x, y, turns);
        t.ObserveGrid();
    });

    public List<Step> Select(OpeningKind? opening = null, FurnitureKind? furniture = null) =>
        Act(t => t.ObserveSelection(opening, furniture));

    public List<Step> Phone(string action) => Act(t => t.ObservePhone(action));

    public List<Step> Continue() => Act(t => t.Continue());
}
