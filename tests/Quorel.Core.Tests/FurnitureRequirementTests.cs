/*
 * Checks which furniture FurnitureRequirements.CountValid accepts for a requirement. Each test
 * builds a painted plan through the Plan helpers, in some cases edits the level, and compares the
 * returned count. Those edits come after the grid is built and still matter, because the count
 * reads the level through the grid.
 */
using static Quorel.Core.Tests.RulesFixtures;

namespace Quorel.Core.Tests;

public class FurnitureRequirementTests
{
    /// <summary>
    /// Room 1 holds columns 0 to 2 and room 2 columns 3 and 4, so x = 3 is the first column outside
    /// the required room.
    /// </summary>
    private static readonly string[] Drawing = { "11122", "11122", "11122" };

    private static VellixGrid Plan(params FurnitureData[] items) => Plan("furniture-count", items);

    private static VellixGrid Plan(string levelId, FurnitureData[] items) => Grid(Level(levelId, Drawing), Drawing).With(items);

    /// <summary>
    /// matchRotation stays unset, so a turned bed counts too.
    /// </summary>
    private static readonly FurnitureRequirement Beds = new() { kind = FurnitureKind.DoubleBed, roomId = 1, count = 1 };

    /// <summary>
    /// Position decides as much as kind: the bed at (2, 0) starts in room 1 but reaches column 3
    /// and gives 0, and two beds sharing cell (1, 1) spoil each other, giving 0 rather than 1.
    /// </summary>
    public static TheoryData<string, FurnitureData[], int> Counts => new()
    {
        { "one bed", new[] { Item(FurnitureKind.DoubleBed, 0, 0) }, 1 },
        { "two beds, more than asked", new[] { Item(FurnitureKind.DoubleBed, 0, 0), Item(FurnitureKind.DoubleBed, 0, 2, 1) }, 1 },
        { "two overlapping beds", new[] { Item(FurnitureKind.DoubleBed, 0, 0), Item(FurnitureKind.DoubleBed, 1, 1) }, 0 },
        { "a bed reaching into the next room", new[] { Item(FurnitureKind.DoubleBed, 2, 0) }, 0 },
        { "a bed in the other room", new[] { Item(FurnitureKind.DoubleBed, 3, 0) }, 0 },
        { "another kind", new[] { Item(FurnitureKind.ComputerDesk, 0, 0) }, 0 },
        { "a bed with a quarter turn", new[] { Item(FurnitureKind.DoubleBed, 0, 0, 1) }, 1 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void count_valid_counts_well_placed_items_of_the_kind_in_the_room(string name, FurnitureData[] items, int count)
    {
        Assert.Equal(count, FurnitureRequirements.CountValid(Plan("furniture-count-" + name, items), Beds));
    }

    [Fact]
    public void rotation_counts_only_when_the_rule_asks_for_it()
    {
        // One turned and one unturned wardrobe, placed apart so that both are valid: 2 when
        // rotation is ignored, 1 for either direction when it is matched.
        var grid = Plan(Item(FurnitureKind.Wardrobe, 0, 0, 1), Item(FurnitureKind.Wardrobe, 1, 2));
        var any = new FurnitureRequirement { kind = FurnitureKind.Wardrobe, roomId = 1, count = 2 };
        var upright = new FurnitureRequirement { kind = FurnitureKind.Wardrobe, roomId = 1, count = 1, matchRotation = true };
        var turned = new FurnitureRequirement { kind = FurnitureKind.Wardrobe, roomId = 1, count = 1, matchRotation = true, quarterTurns = 1 };

        Assert.Equal(2, FurnitureRequirements.CountValid(grid, any));
        Assert.Equal(1, FurnitureRequirements.CountValid(grid, upright));
        Assert.Equal(1, FurnitureRequirements.CountValid(grid, turned));
    }

    [Fact]
    public void a_kind_the_level_does_not_offer_never_counts()
    {
        var grid = Plan(Item(FurnitureKind.DoubleBed, 0, 0));
        grid.Level.availableFurniture!.Remove(FurnitureKind.DoubleBed);

        Assert.Equal(0, FurnitureRequirements.CountValid(grid, Beds));
    }

    [Fact]
    public void a_preset_wall_under_the_footprint_makes_the_item_not_count()
    {
        var grid = Plan(Item(FurnitureKind.DoubleBed, 0, 0));
        // The edge between cells (0, 1) and (1, 1), both covered by the bed, so the wall cuts
        // through its footprint.
        grid.Level.fixedWalls = new List<EdgePosition> { V(1, 1) };

        Assert.Equal(0, FurnitureRequirements.CountValid(grid, Beds));
    }
}
