/*
 * Measures how long the plan model takes to build a grid, edit it and derive walls and connected
 * room sizes from it. Setup makes one level and one painted grid, which the measured methods then
 * share. BuildGridFromSavedPlan, Walls and ConnectedSizes take the painted grid as input, while
 * PlacementRound edits and so makes a grid of its own. PaintRooms gives both grids the same room
 * pattern.
 */
using BenchmarkDotNet.Attributes;
using Quorel.Core;

namespace Quorel.Benchmarks;

/// <summary>
/// The plan model's editing path on a 16 × 12 level: building a grid, and one full round of the edits a
/// player makes (paint every room, place every door, window and the entrance, furnish, erase a few).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PlanGridBenchmarks
{
    private const int Width = 16;
    private const int Height = 12;
    /// <summary>
    /// Tied to PaintRooms, whose formula yields ids 0 to 7 on a 16 × 12 plan; change the size, the
    /// pattern and this count together.
    /// </summary>
    private const int RoomCount = 8;

    private LevelData level = null!;
    private VellixGrid painted = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Cells are stored row by row, so i % Width is x and i / Width is y. The test below rules
        // out x 13 to 15 in rows 10 and 11, six cells.
        var buildable = new bool[Width * Height];
        for (var i = 0; i < buildable.Length; i++)
        {
            // A notch in the north-east corner, so buildability is consulted for real.
            buildable[i] = !(i % Width >= 13 && i / Width >= 10);
        }

        // Room 0's fixed cells 0, 1, 16 and 17 are the 2 × 2 block at the origin. PaintRooms also
        // assigns these to room 0, so the two agree.
        level = new LevelData
        {
            levelId = "bench",
            title = "1",
            width = Width,
            height = Height,
            buildableCells = buildable,
            rooms = Enumerable.Range(0, RoomCount).Select(id => new RoomRequirement
            {
                id = id,
                displayName = "房间" + id,
                type = (RoomType)id,
                requiredArea = 20,
                fixedFootprint = id == 0,
                fixedCells = id == 0 ? new[] { 0, 1, Width, Width + 1 } : null,
            }).ToList(),
            availableFurniture = Enum.GetValues<FurnitureKind>().ToList(),
            fixedOpenings = new List<OpeningData> { new() { edge = new EdgePosition(0, 0, true), kind = OpeningKind.Entrance, ownerRoomId = 0 } },
            fixedFurniture = new List<FurnitureData> { new(FurnitureKind.Toilet, 1, 1, 0) },
            fixedWalls = new List<EdgePosition> { new(8, 0, false), new(8, 1, false) },
        };

        painted = new VellixGrid(level);
        PaintRooms(painted);
    }

    [Benchmark]
    public VellixGrid BuildGrid() => new(level);

    [Benchmark]
    public VellixGrid BuildGridFromSavedPlan() => new(level, painted.Cells, painted.Openings, painted.Furniture);

    [Benchmark]
    public int PlacementRound()
    {
        // A fresh grid per call keeps one round's openings and furniture out of the next; building
        // and painting it are therefore part of the measured time.
        var grid = new VellixGrid(level);
        PaintRooms(grid);
        // Refused attempts add 0 and still cost their checks. Returning the sum keeps the calls
        // from being optimised away.
        var placed = 0;

        // Doors on every room boundary of row 5 and column 8, windows along the south and north outline.
        for (var x = 1; x < Width; x++)
        {
            placed += OpeningGeometry.TryPlace(grid, new EdgePosition(x, 5, false), OpeningKind.Door, -1, false, out _) ? 1 : 0;
        }

        for (var y = 1; y < Height; y++)
        {
            placed += OpeningGeometry.TryPlace(grid, new EdgePosition(7, y, true), OpeningKind.Door, -1, true, out _) ? 1 : 0;
        }

        for (var x = 2; x < Width; x += 3)
        {
            placed += OpeningGeometry.TryPlace(grid, new EdgePosition(x, 0, true), OpeningKind.Window, -1, false, out _) ? 1 : 0;
            placed += OpeningGeometry.TryPlace(grid, new EdgePosition(x, Height, true), OpeningKind.Window, -1, false, out _) ? 1 : 0;
        }

        for (var y = 0; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                // Kind and rotation follow from the position, so every round is identical: x = 6,
                // y = 4 gives kind 10 and 3 quarter turns, and x = 8 starts again at 0 turns.
                var kind = (FurnitureKind)((x + y) % 19);
                placed += FurnitureGeometry.TryPlace(grid, new FurnitureData(kind, x, y, (x / 2) % 4), out _) ? 1 : 0;
            }
        }

        for (var x = 1; x < Width; x += 4)
        {
            placed += OpeningGeometry.TryRemove(grid, new EdgePosition(x, 5, false), out _) ? 1 : 0;
        }

        return placed + grid.Openings.Count + grid.Furniture.Count;
    }

    [Benchmark]
    public int Walls() => WallGenerator.Generate(painted).Count;

    [Benchmark]
    public int ConnectedSizes()
    {
        var total = 0;
        for (var id = 0; id < RoomCount; id++)
        {
            total += RoomConnectionWalk.ConnectedSize(painted, id);
        }

        return total;
    }

    /// <summary>Eight rooms in a 4 × 2 block pattern; room 0 keeps its fixed corner.</summary>
    private static void PaintRooms(VellixGrid grid)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Blocks are 4 cells wide and 6 high: x = 9, y = 7 gives 2 + 1 * 4 = room 6.
                grid.Paint(grid.Index(x, y), (x / 4) + (y / 6) * 4);
            }
        }
    }
}
