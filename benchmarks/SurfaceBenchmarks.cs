using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Quorel.Core;
using Quorel.Game;

namespace Quorel.Benchmarks;

/// <summary>
/// The editing surface on a 16 × 12 plan of twelve rooms with 40 openings and 20 furniture items: one drag
/// step of a painting stroke (the handler alone, and a whole frame around it: event dispatch, label pass,
/// mesh rebuild and draw list), and one full rebuild of the sheet's mesh.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class SurfaceBenchmarks
{
    private const int Width = 16;
    private const int Height = 12;

    private EngineTestHost host = null!;
    private OriginalFirstLevelTouch surface = null!;
    private VellixGrid grid = null!;
    private PointerEventData drag = null!;
    private Vector2 cellA, cellB;
    private int indexA, indexB;
    private bool forward;
    private string? logFolder;

    [GlobalSetup(Target = nameof(MeshRebuild))]
    public void SetupMesh() => Setup();

    private void Setup()
    {
        // The game logs every painted cell to its file; so does this run, to a scratch folder.
        logFolder = Directory.CreateTempSubdirectory("quorel-bench-").FullName;
        Log.SetFile(Path.Combine(logFolder, "bench.log"));
        Log.ToStandardError = false;

        host = new EngineTestHost(1280, 720);
        host.World.MakeCurrent();
        new Node("EventSystem").AddComponent<EventSystem>();
        var workbench = new Node("Design workbench", host.CanvasNode);
        workbench.Rect.StretchToParent();
        var group = workbench.AddComponent<CanvasGroup>();
        var node = new Node("Android drawing input", workbench);
        node.Rect.StretchToParent();
        surface = node.AddComponent<OriginalFirstLevelTouch>();
        grid = BuildPlan();
        surface.Bind(grid, Style(), group);
        surface.UseFurnitureLabels(new FontAsset("bench", new FixedAdvanceMeasurer()), key => key);
        host.Step(2);

        // Cells (1, 5) and (2, 5) of room 4, free of furniture.
        indexA = grid.Index(1, 5);
        indexB = grid.Index(2, 5);
        cellA = ScreenOf(1.5f, 5.5f);
        cellB = ScreenOf(2.5f, 5.5f);
    }

    [GlobalSetup(Target = nameof(DragStep))]
    public void SetupHandler()
    {
        Setup();
        surface.SelectRoom(4);
        var press = new PointerEventData(null, 7, PointerButton.Left) { position = cellA };
        surface.OnPointerDown(press);
        drag = press;
    }

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupFrame()
    {
        Setup();
        surface.SelectRoom(4);
        host.PointerDown(cellA, 0);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Log.SetFile(null);
        if (logFolder is not null)
        {
            Directory.Delete(logFolder, recursive: true);
        }
    }

    /// <summary>The drag handler crossing into one cell that it paints: two samples, one paint, its log line and the events.</summary>
    [Benchmark]
    public bool DragStep()
    {
        forward = !forward;
        var target = forward ? cellB : cellA;
        grid.Cells[forward ? indexB : indexA] = VellixGrid.Empty;
        drag.delta = target - drag.position;
        drag.position = target;
        surface.OnDrag(drag);
        return surface.IsStroking;
    }

    /// <summary>A whole frame around one drag movement of a finger: dispatch, paint, label pass, mesh rebuild, draw list.</summary>
    [Benchmark]
    public int DragFrame()
    {
        forward = !forward;
        grid.Cells[forward ? indexB : indexA] = VellixGrid.Empty;
        host.PointerMove(forward ? cellB : cellA, 0);
        host.Step();
        return surface.MeshRebuildCount;
    }

    /// <summary>One full rebuild of the sheet: cells, paper grid, walls, openings, furniture, scale.</summary>
    [Benchmark]
    public int MeshRebuild()
    {
        surface.SetVerticesDirty();
        surface.UpdateMeshIfNeeded();
        return surface.Mesh.VertexCount;
    }

    private Vector2 ScreenOf(float gx, float gy)
    {
        var board = surface.BoardBounds(out var s);
        return surface.Node.Rect.LocalToWorld(new Vector2(board.XMin + gx * s, board.YMin + gy * s));
    }

    private static VellixInterfaceDefinition Style() => new()
    {
        inkColor = new Color(0.12f, 0.13f, 0.16f, 1f),
        accentColor = new Color(0.85f, 0.35f, 0.2f, 1f),
        emptyRoomColor = new Color(0.97f, 0.95f, 0.9f, 1f),
        gridColor = new Color(0.45f, 0.55f, 0.65f, 1f),
        roomColors = new List<Color> { new(0.6f, 0.8f, 0.6f, 1f), new(0.6f, 0.7f, 0.9f, 1f), new(0.9f, 0.8f, 0.55f, 1f) },
    };

    /// <summary>Twelve 4 × 4 rooms, doors between neighbours, an entrance, windows round the outline, 20 armchairs.</summary>
    private static VellixGrid BuildPlan()
    {
        var level = new LevelData
        {
            levelId = "bench",
            title = "1",
            width = Width,
            height = Height,
            buildableCells = Enumerable.Repeat(true, Width * Height).ToArray(),
            rooms = Enumerable.Range(0, 12).Select(id => new RoomRequirement { id = id, displayName = "房间" + id, type = RoomType.Other }).ToList(),
        };
        var plan = new VellixGrid(level);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                plan.Cells[plan.Index(x, y)] = x / 4 + y / 4 * 4;
            }
        }

        void Place(int x, int y, bool horizontal, OpeningKind kind)
        {
            if (plan.Openings.Count < 40)
            {
                OpeningGeometry.TryPlace(plan, new EdgePosition(x, y, horizontal), kind, -1, false, out _);
            }
        }

        for (var by = 0; by < 3; by++)
        {
            for (var bx = 1; bx < 4; bx++)
            {
                Place(bx * 4, by * 4 + 1, false, OpeningKind.Door);
            }
        }

        for (var by = 1; by < 3; by++)
        {
            for (var bx = 0; bx < 4; bx++)
            {
                Place(bx * 4 + 2, by * 4, true, OpeningKind.Door);
            }
        }

        Place(1, 0, true, OpeningKind.Entrance);
        for (var x = 3; x < Width; x += 2)
        {
            Place(x, 0, true, OpeningKind.Window);
        }

        for (var x = 0; x < Width; x += 2)
        {
            Place(x, Height, true, OpeningKind.Window);
        }

        for (var y = 0; y < Height; y += 2)
        {
            Place(0, y, false, OpeningKind.Window);
        }

        for (var y = 0; y < Height; y += 2)
        {
            Place(Width, y, false, OpeningKind.Window);
        }

        if (plan.Openings.Count != 40)
        {
            throw new InvalidOperationException($"{plan.Openings.Count} openings");
        }

        for (var room = 0; room < 10; room++)
        {
            int x0 = room % 4 * 4, y0 = room / 4 * 4;
            FurnitureGeometry.TryPlace(plan, new FurnitureData(FurnitureKind.Armchair, x0 + 3, y0 + 3, 0), out _);
            FurnitureGeometry.TryPlace(plan, new FurnitureData(FurnitureKind.Toilet, x0 + 3, y0 + 2, 0), out _);
        }
        if (plan.Furniture.Count != 20)
        {
            throw new InvalidOperationException($"{plan.Furniture.Count} furniture items");
        }

        return plan;
    }
}
