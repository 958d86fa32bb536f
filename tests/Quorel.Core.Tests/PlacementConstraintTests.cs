/*
 * Checks the layout constraints for openings, reachability from the entrance and furniture. Each
 * test builds a plan, runs one constraint on a fresh result and compares the issues, in order,
 * with the rooms marked for review. Presets are put on the level before the grid is made, because
 * the grid takes them in at that point. Count rules for openings and furniture are judged only
 * while the matching switch on the level is on; validity, presets and furniture relations are
 * judged without one.
 */
using static Quorel.Core.Tests.RulesFixtures;

namespace Quorel.Core.Tests;

public sealed class PlacementConstraintTests : IDisposable
{
    private const string Invalid = OpeningConstraint.InvalidOpeningIssue;
    private static readonly string[] Drawing = { "1122", "1122" };

    // The text resolver and warning sink this class installs are its own, not the process's.
    private readonly PlanHookScope hooks = PlanHookScope.Open();

    /// <summary>
    /// The hook scope is a field initializer, so it is open before this assignment changes the
    /// resolver. Dispose closes it after each test.
    /// </summary>
    public PlacementConstraintTests() => GameText.Resolver = Lookup;

    public void Dispose() => hooks.Dispose();

    private static VellixGrid Plan(string levelId, Action<LevelData>? setUp = null)
    {
        var level = Level(levelId, Drawing);
        setUp?.Invoke(level);
        return Grid(level, Drawing);
    }

    /// <summary>
    /// Uses a new result each time, so issues from an earlier run or another constraint can't leak
    /// into the comparison.
    /// </summary>
    private static ValidationResult Run(VellixGrid grid, ILayoutConstraint rule)
    {
        var result = new ValidationResult();
        rule.Validate(grid, result);
        return result;
    }

    /// <summary>
    /// Three openings on one edge give two issues, since the first is not counted as extra. Both
    /// extras belong to room 2, hence the review room.
    /// </summary>
    [Fact]
    public void stacked_openings_are_reported_once_per_extra_opening()
    {
        var grid = Plan("placement-stacked").With(
            Opening(V(2, 0), OpeningKind.Door, 1),
            Opening(V(2, 0), OpeningKind.Door, 2),
            Opening(V(2, 0), OpeningKind.OpenPassage, 2),
            Opening(H(0, 2), OpeningKind.Window, 1));

        var result = Run(grid, new OpeningConstraint());

        Assert.Equal(new[] { OpeningConstraint.StackedOpeningIssue, OpeningConstraint.StackedOpeningIssue }, result.Issues);
        Assert.Equal(2, result.ReviewRoomId);
    }

    /// <summary>
    /// Issues follow the order of the openings. The second window is both invalid, being between
    /// two rooms, and stacked, so it adds two issues but only one review for room 1. Owner 7 adds
    /// no review of its own, and the feedback names room 2, the first one reviewed.
    /// </summary>
    [Fact]
    public void an_invalid_opening_is_reported_against_its_owner_and_may_also_be_stacked()
    {
        var grid = Plan("placement-invalid").With(
            Opening(V(2, 1), OpeningKind.Window, 2),
            Opening(V(2, 1), OpeningKind.Window, 1),
            Opening(H(0, 0), OpeningKind.Window, 7));

        var result = Run(grid, new OpeningConstraint());

        Assert.Equal(new[] { Invalid, Invalid, OpeningConstraint.StackedOpeningIssue, Invalid }, result.Issues);
        Assert.Equal(new[] { 2, 1 }, result.RoomReviews.Select(review => review.roomId));
        Assert.Equal("厨房不符合需求，请仔细阅读需求文档。", result.ReviewFeedback);
    }

    [Fact]
    public void preset_openings_keep_their_place_and_kind_but_may_swing_another_way()
    {
        var preset = Opening(V(2, 0), OpeningKind.Door, 2);
        var grid = Plan("placement-preset-opening", level => level.fixedOpenings = new List<OpeningData> { preset });
        Assert.Single(grid.Openings);

        grid.Openings[0].hingeAtEnd = true;
        grid.Openings[0].opensOutward = true;
        Assert.Empty(Run(grid, new OpeningConstraint()).Issues);

        // A window between two rooms is invalid by itself and also no longer the preset door, so
        // both issues appear. Once the list is cleared only the preset issue remains, with the
        // room taken from the preset's owner.
        grid.Openings[0].kind = OpeningKind.Window;
        Assert.Equal(new[] { Invalid, OpeningConstraint.FixedOpeningIssue }, Run(grid, new OpeningConstraint()).Issues);

        grid.Openings.Clear();
        var result = Run(grid, new OpeningConstraint());
        Assert.Equal(new[] { OpeningConstraint.FixedOpeningIssue }, result.Issues);
        Assert.Equal(2, result.ReviewRoomId);
    }

    /// <summary>
    /// The window between the rooms is invalid with the switch off as well. Turning it on adds two
    /// windows against one wanted and one passage on two shared segments. The house total of five
    /// doors is unmet throughout, yet this constraint reports nothing for it.
    /// </summary>
    [Fact]
    public void opening_rules_are_judged_only_under_the_switch_and_carry_their_count()
    {
        var grid = Plan("placement-opening-rules", level => level.openingRequirements = new List<OpeningRequirement>
        {
            new() { kind = OpeningKind.Window, roomId = 1, count = 1, matchSide = false, matchTarget = true, exactCount = true },
            new() { kind = OpeningKind.OpenPassage, roomId = 1, targetRoomId = 2, matchSide = false, fullyOpen = true },
            new() { kind = OpeningKind.Door, roomId = -1, count = 5, matchSide = false, matchTarget = false },
        }).With(
            Opening(H(0, 2), OpeningKind.Window, 1),
            Opening(H(1, 2), OpeningKind.Window, 1),
            Opening(V(2, 0), OpeningKind.OpenPassage, 1),
            Opening(V(2, 1), OpeningKind.Window, 1));

        Assert.Equal(new[] { Invalid }, Run(grid, new OpeningConstraint()).Issues);

        grid.Level.enforceOpeningRequirements = true;
        var result = Run(grid, new OpeningConstraint());

        Assert.Equal(new[] { Invalid, "卧室：通向室外的1个窗户（当前 2）", "卧室：与厨房完全开放（相邻 2 段，当前 1 段）" }, result.Issues);
        Assert.Equal(new[] { (1, "ui.review_room"), (2, "ui.review_room") },
            result.RoomReviews.Select(review => (review.roomId, review.textKey!)));

        // Turning the inner window into a passage clears the invalid issue and fills the second
        // segment. It comes before RemoveAt, which drops the surplus window and would shift index
        // 3.
        grid.Openings[3].kind = OpeningKind.OpenPassage;
        grid.Openings.RemoveAt(1);
        result = Run(grid, new OpeningConstraint());
        Assert.Empty(result.Issues);
        Assert.Empty(result.RoomReviews);
    }

    /// <summary>
    /// Room 4 is required but has no cells, so it is not reported as unreachable.
    /// </summary>
    [Fact]
    public void without_an_entrance_every_planned_room_is_unreachable()
    {
        var level = Level("placement-entrance", "11223");
        level.rooms!.Add(Room(4, 1));
        var grid = Grid(level, "11223");

        var result = Run(grid, new EntranceReachabilityConstraint());
        Assert.Equal(new[]
        {
            EntranceReachabilityConstraint.NoEntranceIssue,
            "卧室" + EntranceReachabilityConstraint.UnreachableSuffix,
            "厨房" + EntranceReachabilityConstraint.UnreachableSuffix,
            "卫生间" + EntranceReachabilityConstraint.UnreachableSuffix,
        }, result.Issues);
        Assert.Equal(new[] { "ui.review_entry_unreachable" }, result.LayoutReviewKeys);
        Assert.Empty(result.RoomReviews);

        // The entrance leads into room 1 and the door on to room 2. Room 3 has only a window,
        // which nobody can walk through, so it stays unreachable.
        grid.With(
            Opening(V(0, 0), OpeningKind.Entrance, 1),
            Opening(V(2, 0), OpeningKind.Door, 1),
            Opening(H(4, 0), OpeningKind.Window, 3));
        Assert.Equal(new[] { "卫生间" + EntranceReachabilityConstraint.UnreachableSuffix }, Run(grid, new EntranceReachabilityConstraint()).Issues);
        Assert.Equal(new[] { 1, 2 }, EntranceReachabilityConstraint.ReachableRooms(grid, grid.Openings).Order());
    }

    public static TheoryData<string, FurnitureData, bool> PresetBeds => new()
    {
        { "in place", Item(FurnitureKind.DoubleBed, 0, 0), true },
        { "turned", Item(FurnitureKind.DoubleBed, 0, 0, 1), false },
        { "moved one cell", Item(FurnitureKind.DoubleBed, 0, 1), false },
    };

    /// <summary>
    /// A turned or moved bed must bring the preset issue alone, so the plan has to leave both poses
    /// valid in every other way. The grid already holds the preset bed, which is why the furniture
    /// is cleared before the row's bed is added.
    /// </summary>
    [Theory]
    [MemberData(nameof(PresetBeds))]
    public void preset_furniture_stays_as_preset(string name, FurnitureData placed, bool kept)
    {
        var preset = Item(FurnitureKind.DoubleBed, 0, 0);
        preset.ownerRoomId = 1;
        var level = Level("placement-preset-bed-" + name, "11..", "1122", "1122");
        level.fixedFurniture = new List<FurnitureData> { preset };
        var grid = Grid(level, "11..", "1122", "1122");
        grid.Furniture.Clear();
        grid.With(placed);

        var result = Run(grid, new FurnitureConstraint());

        Assert.Equal(kept, FurnitureConstraint.IsFixedSatisfied(grid, preset));
        Assert.Equal(kept ? Array.Empty<string>() : new[] { FurnitureConstraint.FixedFurnitureIssue }, result.Issues);
    }

    /// <summary>
    /// The wardrobe spans rooms 1 and 2, so it breaks the preset and is invalid as well. With the
    /// two toilets no longer on offer that makes three invalid items. The wardrobe names no room,
    /// and both toilets share one review for room 2.
    /// </summary>
    [Fact]
    public void a_preset_item_across_two_rooms_is_not_kept_and_every_unoffered_item_is_invalid()
    {
        var preset = Item(FurnitureKind.Wardrobe, 1, 0);
        var grid = Plan("placement-preset-across", level => level.fixedFurniture = new List<FurnitureData> { preset });
        grid.With(Item(FurnitureKind.Toilet, 3, 0), Item(FurnitureKind.Toilet, 3, 1));
        grid.Level.availableFurniture!.Remove(FurnitureKind.Toilet);

        var result = Run(grid, new FurnitureConstraint());

        Assert.False(FurnitureConstraint.IsFixedSatisfied(grid, preset));
        Assert.Equal(new[]
        {
            FurnitureConstraint.FixedFurnitureIssue,
            FurnitureConstraint.InvalidFurnitureIssue,
            FurnitureConstraint.InvalidFurnitureIssue,
            FurnitureConstraint.InvalidFurnitureIssue,
        }, result.Issues);
        Assert.Equal(new[] { 2 }, result.RoomReviews.Select(review => review.roomId));
    }

    /// <summary>
    /// The relation wants a wardrobe directly west of a toilet in room 2; target room -1 lets it
    /// stand in room 1. It fails at first because the cell west of each toilet is empty. With the
    /// switch on, two toilets break a count of 1 although exactCount is false, and the unturned
    /// wardrobe counts as 0.
    /// </summary>
    [Fact]
    public void furniture_counts_bind_under_their_switch_and_relations_always()
    {
        var relation = new FurnitureRelationRequirement
        {
            roomId = 2,
            sourceKind = FurnitureKind.Toilet,
            target = FurnitureRelationTarget.Furniture,
            targetKind = FurnitureKind.Wardrobe,
            targetRoomId = -1,
            side = CompassDirection.West,
            count = 1,
        };
        var grid = Plan("placement-furniture-rules", level =>
        {
            level.furnitureRequirements = new List<FurnitureRequirement>
            {
                new() { kind = FurnitureKind.Toilet, roomId = 2, count = 1, exactCount = false },
                new() { kind = FurnitureKind.Wardrobe, roomId = 1, count = 1, matchRotation = true, quarterTurns = 1 },
            };
            level.furnitureRelations = new List<FurnitureRelationRequirement> { relation };
        }).With(Item(FurnitureKind.Toilet, 2, 0), Item(FurnitureKind.Toilet, 3, 1), Item(FurnitureKind.Wardrobe, 0, 1));

        Assert.Equal(new[] { "房间不符合要求" }, Run(grid, new FurnitureConstraint()).Issues);

        grid.Level.enforceFurnitureRequirements = true;
        var result = Run(grid, new FurnitureConstraint());
        Assert.Equal(new[] { "厨房：1个马桶（当前 2）", "卧室：1个衣柜（旋转90°）（当前 0）", "房间不符合要求" }, result.Issues);
        Assert.Equal(2, result.ReviewRoomId);

        // One toilet remains, and the turned wardrobe at (1, 0) touches its west side, so both
        // counts and the relation hold together.
        grid.Furniture.Clear();
        grid.With(Item(FurnitureKind.Toilet, 2, 0), Item(FurnitureKind.Wardrobe, 1, 0, 1));
        Assert.Empty(Run(grid, new FurnitureConstraint()).Issues);
    }
}
