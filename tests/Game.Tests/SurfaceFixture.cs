using System.Numerics;
using Engine;
using Quorel.Core;
using Quorel.TestSupport;

namespace Quorel.Game.Tests;

/// <summary>
/// Small levels drawn as text, north row first: '#' is not buildable, '.' an empty buildable cell, a
/// digit a cell of that room (rooms 1 … 9 exist whenever their digit appears, in digit order).
/// </summary>
internal static class Plans
{
    public static LevelData Level(params string[] rowsNorthFirst)
    {
        var level = new LevelDrawing(rowsNorthFirst).Level("test", "1", Room);
        if (level.rooms!.Count == 0)
        {
            level.rooms.Add(Room(1, 0));
        }

        return level;
    }

    /// <summary>A grid with its cells set straight from the drawing.</summary>
    public static VellixGrid Grid(LevelData level, params string[] rowsNorthFirst) => new LevelDrawing(rowsNorthFirst).Grid(level);

    public static VellixGrid Plan(params string[] rowsNorthFirst) => Grid(Level(rowsNorthFirst), rowsNorthFirst);

    private static RoomRequirement Room(int id, int area) => new() { id = id, displayName = "R" + id, type = RoomType.Other };

    public static VellixInterfaceDefinition Style() => new()
    {
        inkColor = new Color(0.1f, 0.1f, 0.1f, 1f),
        accentColor = new Color(0.9f, 0.3f, 0.1f, 1f),
        emptyRoomColor = new Color(0.96f, 0.94f, 0.88f, 1f),
        gridColor = new Color(0.4f, 0.5f, 0.6f, 1f),
        roomColors = new List<Color>
        {
            new(0.2f, 0.6f, 0.3f, 1f),
            new(0.3f, 0.4f, 0.8f, 1f),
            new(0.8f, 0.7f, 0.2f, 1f),
        },
    };
}

/// <summary>
/// A headless world with an event system, a workbench group and the editing surface stretched over the
/// whole screen, bound to a plan. Pointer helpers take grid points (cells from the board's lower-left
/// corner) and feed real pointer input through the event system.
/// </summary>
internal sealed class SurfaceFixture : IDisposable
{
    public SurfaceFixture(VellixGrid grid, int width = 1000, int height = 800, VellixInterfaceDefinition? style = null)
    {
        Host = new EngineTestHost(width, height);
        Host.World.MakeCurrent();
        new Node("EventSystem").AddComponent<EventSystem>();
        Workbench = new Node("Design workbench", Host.CanvasNode);
        Workbench.Rect.StretchToParent();
        Group = Workbench.AddComponent<CanvasGroup>();
        Paper = new Node("Vellix paper", Workbench);
        Paper.Rect.StretchToParent();
        var node = new Node("Android drawing input", Paper);
        node.Rect.StretchToParent();
        Surface = node.AddComponent<OriginalFirstLevelTouch>();
        Grid = grid;
        Style = style ?? Plans.Style();
        Surface.Bind(grid, Style, Group);
        Surface.Feedback += m => Events.Add("Feedback:" + (m ?? "<null>"));
        Surface.Edited += () => Events.Add("Edited");
        Surface.Changed += () => Events.Add("Changed");
        Host.Step();
    }

    public EngineTestHost Host { get; }
    public Node Workbench { get; }
    public Node Paper { get; }
    public CanvasGroup Group { get; }
    public OriginalFirstLevelTouch Surface { get; }
    public VellixGrid Grid { get; }
    public VellixInterfaceDefinition Style { get; }

    /// <summary>Every event the surface raised, in order.</summary>
    public List<string> Events { get; } = new();

    public float CellSize
    {
        get
        {
            Surface.BoardBounds(out var s);
            return s;
        }
    }

    /// <summary>The screen position of a grid point.</summary>
    public Vector2 Screen(float gx, float gy)
    {
        var board = Surface.BoardBounds(out var s);
        return Surface.Node.Rect.LocalToWorld(new Vector2(board.XMin + gx * s, board.YMin + gy * s));
    }

    public Vector2 Screen(Vector2 grid) => Screen(grid.X, grid.Y);

    public void Press(Vector2 grid, PointerButton button = PointerButton.Left, int pointer = InputState.MousePointerId)
    {
        var p = Screen(grid);
        if (pointer == InputState.MousePointerId)
        {
            Host.PointerMove(p);
        }

        Host.PointerDown(p, pointer, button);
        Host.Step();
    }

    public void Move(Vector2 grid, int pointer = InputState.MousePointerId)
    {
        Host.PointerMove(Screen(grid), pointer);
        Host.Step();
    }

    public void Release(Vector2 grid, PointerButton button = PointerButton.Left, int pointer = InputState.MousePointerId)
    {
        Host.PointerUp(Screen(grid), pointer, button);
        Host.Step();
    }

    /// <summary>Press at the first point, move through the others one frame each, release at the last.</summary>
    public void Stroke(PointerButton button, params Vector2[] points)
    {
        Press(points[0], button);
        for (var i = 1; i < points.Length; i++)
        {
            Move(points[i]);
        }

        Release(points[^1], button);
    }

    public void Click(Vector2 grid, PointerButton button = PointerButton.Left)
    {
        Press(grid, button);
        Release(grid, button);
    }

    public int Cell(int x, int y) => Grid.Cells[Grid.Index(x, y)];

    public void Dispose() => Host.Dispose();
}

internal static class TestLog
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Init()
    {
        GameHostSettings.Apply(logToFile: false);
        Log.ToStandardError = false;
    }
}
