using BenchmarkDotNet.Attributes;
using Quorel.Core;
using Quorel.TestSupport;

namespace Quorel.Benchmarks;

/// <summary>
/// The validator runs after every edit (checklist, tutorial) and the relation matcher with it: a full
/// validation of a realistic 16 × 12 plan, complete and half drawn, and the matcher's worst cases, plans on
/// which eight numbered places must be searched through without any assignment meeting every rule.
/// </summary>
[MemoryDiagnoser]
public class ValidatorBenchmarks
{
    private VellixGrid complete = null!;
    private VellixGrid halfDrawn = null!;
    private VellixGrid worstMatch = null!;
    private FurnitureRelationRequirement worstRule = null!;
    private VellixGrid hopelessMatch = null!;
    private FurnitureRelationRequirement hopelessRule = null!;

    [GlobalSetup]
    public void Setup()
    {
        complete = PlanFixtures.CompleteHouse();
        halfDrawn = PlanFixtures.HalfDrawnHouse();
        (worstMatch, worstRule) = PlanFixtures.EightSlotBedroom(diagonal: false);
        (hopelessMatch, hopelessRule) = PlanFixtures.EightSlotBedroom(diagonal: true);
        var held = worstMatch.Level.furnitureRelations!.Count(rule => FurnitureRelationMatcher.IsSatisfied(worstMatch, rule));
        if (held != 3 || FurnitureRelationMatcher.IsSatisfied(hopelessMatch, hopelessRule))
        {
            throw new InvalidOperationException("eight-slot plans do not hold the rules they are meant to");
        }

        var valid = LayoutValidator.Validate(complete);
        if (!valid.IsValid)
        {
            throw new InvalidOperationException("complete plan has issues: " + string.Join(" | ", valid.Issues));
        }

        if (LayoutValidator.Validate(halfDrawn).Issues.Count < 5)
        {
            throw new InvalidOperationException("half-drawn plan should have issues");
        }
    }

    [Benchmark]
    public bool ValidateCompletePlan() => LayoutValidator.Validate(complete).IsValid;

    [Benchmark]
    public bool ValidateHalfDrawnPlan() => LayoutValidator.Validate(halfDrawn).IsValid;

    /// <summary>The share of the configuration check in every validation (it runs first, uncached).</summary>
    [Benchmark]
    public string ConfigurationDigest() => ShippedLevelConfiguration.Signature(complete.Level);

    /// <summary>
    /// One search per call: a plan edit (here a furniture number flipped back and forth) invalidates the
    /// cached answer, as every edit does.
    /// </summary>
    [Benchmark]
    public bool MatchEightSlotsAfterAnEdit() => MatchAfterAnEdit(worstMatch, worstRule);

    [Benchmark]
    public bool MatchEightHopelessSlotsAfterAnEdit() => MatchAfterAnEdit(hopelessMatch, hopelessRule);

    /// <summary>Served from the cache: the checklist and the validator ask every rule of an unchanged plan.</summary>
    [Benchmark]
    public bool MatchUnchangedPlan() => FurnitureRelationMatcher.IsSatisfied(worstMatch, worstRule);

    private static bool MatchAfterAnEdit(VellixGrid grid, FurnitureRelationRequirement rule)
    {
        var item = grid.Furniture[0];
        item.number = item.number == 1 ? 9 : 1;
        return FurnitureRelationMatcher.IsSatisfied(grid, rule);
    }
}

/// <summary>Plans built in code; their levels are registered as released so the rules run in full.</summary>
internal static class PlanFixtures
{
    // North row first. 0 living room, 1 bedroom, 2 kitchen, 3 bathroom, 4 study, 5 hallway; '#' not buildable.
    private static readonly string[] House =
    {
        "111111222233333#",
        "111111222233333#",
        "111111222233333#",
        "111111222233333#",
        "5555555555555555",
        "0000000004444444",
        "0000000004444444",
        "0000000004444444",
        "0000000004444444",
        "0000000004444444",
        "0000000004444444",
        "##00000004444444",
    };

    private static readonly string[] Names = { "客厅", "卧室", "厨房", "卫生间", "书房", "走廊" };

    public static VellixGrid CompleteHouse()
    {
        var level = HouseLevel("bench-house");
        return new VellixGrid(level, new LevelDrawing(House).Cells(), HouseOpenings(), HouseFurniture());
    }

    /// <summary>The same house with its southern half not yet painted, most openings and some furniture placed.</summary>
    public static VellixGrid HalfDrawnHouse()
    {
        var level = HouseLevel("bench-house-half");
        var cells = new LevelDrawing(House).Cells();
        for (var index = 0; index < level.width * 6; index++)
        {
            cells[index] = VellixGrid.Empty;
        }

        return new VellixGrid(level, cells, HouseOpenings().Take(7), HouseFurniture().Take(8));
    }

    /// <summary>
    /// Eight single beds in one room and four rules pairing bed 1 with bed 2, 3 with 4 and so on (the second
    /// of each pair to the east of the first): eight numbered places of one kind that share their eight
    /// candidates. With seven beds in one row and the eighth apart, at most three rules can hold at once, so
    /// the search cannot stop at a first full match and has to rule out every way of meeting all four; with
    /// the beds standing diagonally no rule can hold at all.
    /// </summary>
    public static (VellixGrid grid, FurnitureRelationRequirement rule) EightSlotBedroom(bool diagonal)
    {
        var rows = Enumerable.Repeat("1111111111111111", 16).ToArray();
        var level = LevelFrom(diagonal ? "bench-eight-slots-diagonal" : "bench-eight-slots", rows);
        level.furnitureRelations = new List<FurnitureRelationRequirement>();
        for (var pair = 0; pair < 4; pair++)
        {
            level.furnitureRelations.Add(new FurnitureRelationRequirement
            {
                roomId = 1,
                sourceKind = FurnitureKind.SingleBed,
                sourceNumber = pair * 2 + 1,
                target = FurnitureRelationTarget.Furniture,
                targetKind = FurnitureKind.SingleBed,
                targetNumber = pair * 2 + 2,
                targetRoomId = 1,
                metric = FurnitureRelationMetric.Direction,
                side = CompassDirection.East,
                count = 1,
            });
        }

        var furniture = Enumerable.Range(0, 8)
            .Select(i => diagonal
                ? new FurnitureData(FurnitureKind.SingleBed, i * 2, i * 2, 0) { number = i + 1 }
                : new FurnitureData(FurnitureKind.SingleBed, i < 7 ? i * 2 : 14, i < 7 ? 0 : 10, 0) { number = i + 1 })
            .ToList();
        Trust(level);
        return (new VellixGrid(level, new LevelDrawing(rows).Cells(), null, furniture), level.furnitureRelations[0]);
    }

    private static LevelData HouseLevel(string levelId)
    {
        var level = LevelFrom(levelId, House);
        level.enforceFurnitureRequirements = true;
        level.furnitureRequirements = new List<FurnitureRequirement>
        {
            new() { kind = FurnitureKind.DoubleBed, roomId = 1, count = 1 },
            new() { kind = FurnitureKind.Toilet, roomId = 3, count = 1 },
            new() { kind = FurnitureKind.Stove, roomId = 2, count = 1 },
            new() { kind = FurnitureKind.ComputerDesk, roomId = 4, count = 1 },
            new() { kind = FurnitureKind.Loveseat, roomId = 0, count = 1, matchRotation = true, quarterTurns = 0 },
        };
        level.furnitureRelations = new List<FurnitureRelationRequirement>
        {
            Relation(1, FurnitureKind.DoubleBed, FurnitureKind.Nightstand, CompassDirection.West, 1),
            Relation(1, FurnitureKind.DoubleBed, FurnitureKind.Wardrobe, CompassDirection.North, 0),
            new()
            {
                roomId = 0, sourceKind = FurnitureKind.Loveseat, sourceNumber = 1, target = FurnitureRelationTarget.Furniture,
                targetKind = FurnitureKind.CoffeeTable, targetNumber = 1, targetRoomId = 0,
                metric = FurnitureRelationMetric.Gap, count = 0,
            },
            new()
            {
                roomId = 4, sourceKind = FurnitureKind.ComputerDesk, sourceNumber = 0, target = FurnitureRelationTarget.Opening,
                openingKind = OpeningKind.Window, targetRoomId = -1, side = CompassDirection.East, count = 1,
            },
        };
        level.enforceOpeningRequirements = true;
        level.openingRequirements = new List<OpeningRequirement>
        {
            new() { kind = OpeningKind.Window, roomId = 1, side = CompassDirection.North, matchSide = true, matchTarget = false, count = 1, exactCount = true },
            new() { kind = OpeningKind.Door, roomId = 2, targetRoomId = 5, matchSide = false, matchTarget = true, count = 1 },
            new() { kind = OpeningKind.Window, roomId = 3, matchSide = false, matchTarget = false, count = 0 },
            new() { kind = OpeningKind.Entrance, roomId = -1, matchSide = false, matchTarget = false, count = 1 },
            new() { kind = OpeningKind.Window, roomId = -1, matchSide = false, matchTarget = false, count = 4 },
        };
        level.designConstraints = new List<DesignConstraintOption>
        {
            new() { id = "kitchen-hall", enabled = true, kind = DesignConstraintKind.Adjacent, roomId = 2, targetRoomId = 5 },
            new() { id = "bed-study", enabled = true, kind = DesignConstraintKind.NotAdjacent, roomId = 1, targetRoomId = 4 },
        };
        return Trust(level);
    }

    private static FurnitureRelationRequirement Relation(int room, FurnitureKind source, FurnitureKind target,
        CompassDirection side, int targetNumber) => new()
    {
        roomId = room,
        sourceKind = source,
        sourceNumber = 1,
        target = FurnitureRelationTarget.Furniture,
        targetKind = target,
        targetNumber = targetNumber,
        targetRoomId = room,
        metric = FurnitureRelationMetric.Direction,
        side = side,
        count = 1,
    };

    private static List<OpeningData> HouseOpenings() => new()
    {
        Opening(new EdgePosition(4, 0, true), OpeningKind.Entrance, 0),
        Opening(new EdgePosition(3, 7, true), OpeningKind.Door, 0),
        Opening(new EdgePosition(2, 8, true), OpeningKind.Door, 1),
        Opening(new EdgePosition(7, 8, true), OpeningKind.Door, 2),
        Opening(new EdgePosition(12, 8, true), OpeningKind.Door, 3),
        Opening(new EdgePosition(12, 7, true), OpeningKind.Door, 4),
        Opening(new EdgePosition(2, 12, true), OpeningKind.Window, 1),
        Opening(new EdgePosition(7, 12, true), OpeningKind.Window, 2),
        Opening(new EdgePosition(0, 3, false), OpeningKind.Window, 0),
        Opening(new EdgePosition(16, 3, false), OpeningKind.Window, 4),
    };

    private static List<FurnitureData> HouseFurniture() => new()
    {
        new(FurnitureKind.DoubleBed, 2, 8, 0),
        new(FurnitureKind.Nightstand, 1, 8, 0),
        new(FurnitureKind.Wardrobe, 2, 11, 0),
        new(FurnitureKind.Toilet, 10, 11, 0),
        new(FurnitureKind.Bathtub, 11, 8, 0),
        new(FurnitureKind.BathroomSink, 14, 11, 0),
        new(FurnitureKind.Stove, 6, 11, 0),
        new(FurnitureKind.KitchenSink, 7, 11, 0),
        new(FurnitureKind.Refrigerator, 9, 11, 0),
        new(FurnitureKind.Loveseat, 2, 3, 0),
        new(FurnitureKind.CoffeeTable, 2, 2, 0),
        new(FurnitureKind.TVStand, 2, 0, 0),
        new(FurnitureKind.ComputerDesk, 12, 2, 0),
        new(FurnitureKind.Bookcase, 12, 5, 0),
    };

    private static OpeningData Opening(EdgePosition edge, OpeningKind kind, int owner) =>
        new() { edge = edge, kind = kind, ownerRoomId = owner };

    private static LevelData LevelFrom(string levelId, string[] rows)
    {
        var level = new LevelDrawing(rows).Level(levelId, "3", (id, area) => new RoomRequirement
        {
            id = id,
            displayName = Names[id],
            type = RoomType.Other,
            requiredArea = area,
        });
        level.availableFurniture = Enum.GetValues<FurnitureKind>().ToList();
        return level;
    }

    /// <summary>Registers a level built in code as released.</summary>
    private static LevelData Trust(LevelData level)
    {
        ShippedLevelConfiguration.TrustForTests(level);
        return level;
    }
}
