/*
 * Checks LayoutValidator as a whole: which issues a plan gets, in what order, and which review the
 * player is shown. Most tests start from the valid plan built by House, break something, and
 * validate again. The imported Validate helper first registers the level as released in its
 * current state, while a direct call to LayoutValidator.Validate does not, so a level that is new
 * or has since changed gets only the configuration issue. Level edits must therefore come before
 * the helper is called.
 */
using static Quorel.Core.Tests.RulesFixtures;

namespace Quorel.Core.Tests;

public sealed class LayoutValidatorTests : IDisposable
{
    private const string Invalid = OpeningConstraint.InvalidOpeningIssue;
    private const string NoEntrance = EntranceReachabilityConstraint.NoEntranceIssue;

    // The text resolver and warning sink this class installs are its own, not the process's.
    private readonly PlanHookScope hooks = PlanHookScope.Open();

    public void Dispose() => hooks.Dispose();

    /// <summary>
    /// Bedroom (1) west, kitchen (2) east, 4 m² each: the entrance on the bedroom's south outline, a door
    /// between them and a window on the kitchen's north outline.
    /// </summary>
    private static VellixGrid House(string levelId, bool painted = true, bool openings = true)
    {
        // Four columns by two rows. V(2, 0) is the edge on the left of column 2, where the rooms
        // meet, and H(3, 2) lies above the top row.
        var level = Level(levelId, "1122", "1122");
        var grid = painted ? Grid(level, "1122", "1122") : new VellixGrid(level);
        if (openings)
        {
            // Cases below address these by index: 0 is the entrance, 1 the door, 2 the window.
            grid.With(
                Opening(H(0, 0), OpeningKind.Entrance, 1),
                Opening(V(2, 0), OpeningKind.Door, 1),
                Opening(H(3, 2), OpeningKind.Window, 2));
        }

        return grid;
    }

    /// <summary>
    /// Each case holds an edit to the valid house, the issues in exact order, then the review key,
    /// feedback and room id. Together they fix the order of the rules: areas, missing rooms,
    /// unplanned space, openings, entrance and reachability, furniture. A missing entrance alone
    /// gives issues but no review key, hence null and -1 there.
    /// </summary>
    public static TheoryData<string, Action<VellixGrid>, string[], string?, string?, int> Plans => new()
    {
        { "valid", _ => { }, Array.Empty<string>(), null, null, -1 },
        {
            "untouched plan", grid =>
            {
                // Clearing both cells and openings matters: a single opening left behind would
                // stop the plan from counting as blank.
                Array.Fill(grid.Cells, VellixGrid.Empty);
                grid.Openings.Clear();
            },
            new[]
            {
                "卧室：0 / 4㎡，面积不符。", "厨房：0 / 4㎡，面积不符。", "卧室尚未规划。", "厨房尚未规划。",
                "还有 8㎡ 未规划。", NoEntrance,
            },
            "ui.review_blank", "你干嘛提交空白文档给我？请先完成设计。", -1
        },
        {
            "kitchen painted over by the bedroom", grid => Array.Fill(grid.Cells, 1),
            new[] { "卧室：8 / 4㎡，面积不符。", "厨房：0 / 4㎡，面积不符。", "厨房尚未规划。", Invalid, Invalid },
            "ui.review_missing", "缺少厨房，不要发不完整的设计稿给我。", 2
        },
        {
            "one cell moved to the kitchen", grid => grid.Cells[grid.Index(1, 1)] = 2,
            new[] { "卧室：3 / 4㎡，面积不符。", "厨房：5 / 4㎡，面积不符。" },
            "ui.review_room", "卧室不符合需求，请仔细阅读需求文档。", 1
        },
        {
            "no entrance", grid => grid.Openings.RemoveAt(0),
            new[] { NoEntrance, "卧室" + EntranceReachabilityConstraint.UnreachableSuffix, "厨房" + EntranceReachabilityConstraint.UnreachableSuffix },
            null, null, -1
        },
        {
            "kitchen behind a window only", grid => grid.Openings[1].kind = OpeningKind.Window,
            new[] { Invalid, "厨房" + EntranceReachabilityConstraint.UnreachableSuffix },
            "ui.review_room", "卧室不符合需求，请仔细阅读需求文档。", 1
        },
        {
            "openings, entrance and furniture wrong at once", grid =>
            {
                // Removing the entrance shifts the list, so index 0 is now the door between the
                // rooms. Turning it into a window cuts that link and is invalid in itself.
                grid.Openings.RemoveAt(0);
                grid.Openings[0].kind = OpeningKind.Window;
                // The toilet added next stands within the kitchen, so it is its absence from the
                // offered kinds that makes it invalid.
                grid.Level.availableFurniture!.Remove(FurnitureKind.Toilet);
                grid.With(Item(FurnitureKind.Toilet, 3, 0));
            },
            new[]
            {
                Invalid, NoEntrance, "卧室" + EntranceReachabilityConstraint.UnreachableSuffix,
                "厨房" + EntranceReachabilityConstraint.UnreachableSuffix, FurnitureConstraint.InvalidFurnitureIssue,
            },
            "ui.review_room", "卧室不符合需求，请仔细阅读需求文档。", 1
        },
        {
            "a second door on the same edge", grid => grid.Openings.Add(Opening(V(2, 0), OpeningKind.Door, 2)),
            new[] { OpeningConstraint.StackedOpeningIssue },
            "ui.review_room", "厨房不符合需求，请仔细阅读需求文档。", 2
        },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void plans_get_their_issues_and_review_in_order(string name, Action<VellixGrid> edit, string[] issues, string? key,
        string? feedback, int roomId)
    {
        var grid = House("validator-" + name);
        // Must run before Validate, since one of the edits changes the level itself and not just
        // the plan.
        edit(grid);

        var result = Validate(grid);

        Assert.Equal(issues, result.Issues);
        Assert.Equal(issues.Length == 0, result.IsValid);
        Assert.Equal(key, result.ReviewKey);
        Assert.Equal(feedback, result.ReviewFeedback);
        Assert.Equal(roomId, result.ReviewRoomId);
    }

    [Fact]
    public void a_valid_plan_leaves_every_part_of_the_result_empty()
    {
        var result = Validate(House("validator-valid-empty"));

        Assert.True(result.IsValid);
        Assert.Empty(result.RoomReviews);
        Assert.Empty(result.LayoutReviewKeys);
    }

    [Fact]
    public void a_level_outside_the_shipped_list_fails_with_the_configuration_issue_alone()
    {
        // Untouched and missing rooms everywhere, yet no other rule may run.
        var grid = House("validator-unreleased", painted: false, openings: false);

        // Called directly, without registering the level, to reach the configuration check.
        var result = LayoutValidator.Validate(grid);

        Assert.Equal(new[] { "关卡配置与发行版不一致。" }, result.Issues);
        Assert.Equal("ui.review_config", result.ReviewKey);
        Assert.Equal("需求文档配置有误，请检查项目需求。", result.ReviewFeedback);
        Assert.Equal(-1, result.ReviewRoomId);
        Assert.Empty(result.RoomReviews);
        Assert.Empty(result.LayoutReviewKeys);
        // The narrower space check stops at the same configuration issue.
        Assert.Equal(result.Issues, LayoutValidator.ValidateSpaces(grid).Issues);
    }

    [Fact]
    public void a_change_after_release_is_a_case_for_the_configuration_check_too()
    {
        var grid = House("validator-changed-after-release");
        Assert.True(Validate(grid).IsValid);

        // The required area goes from 4 to 5 after the level was registered. The direct call below
        // keeps that older registration, whereas the helper would register the changed level and
        // hide the difference.
        grid.Level.rooms![0].requiredArea = 5;

        Assert.Equal(new[] { "关卡配置与发行版不一致。" }, LayoutValidator.Validate(grid).Issues);
    }

    [Fact]
    public void the_untouched_plan_is_reviewed_as_blank_with_room_reviews_but_no_missing_ones()
    {
        var result = Validate(House("validator-blank-reviews", painted: false, openings: false));

        Assert.Equal("ui.review_blank", result.ReviewKey);
        // Both rooms are empty, yet on a blank plan they are reviewed as not meeting the
        // requirements instead of as missing.
        Assert.Equal(new[] { (1, "ui.review_room"), (2, "ui.review_room") }, Reviews(result));
        Assert.Equal(new[] { "ui.review_entry_unreachable" }, result.LayoutReviewKeys);
    }

    [Fact]
    public void one_free_opening_or_item_makes_an_unpainted_plan_no_longer_blank()
    {
        // Each plan has no painted cells and just one thing placed. That is enough to move the
        // review from blank to missing, and the first room in the level's order is then named.
        var withDoor = House("validator-not-blank-door", painted: false, openings: false)
            .With(Opening(V(2, 0), OpeningKind.Door, 1));
        var withItem = House("validator-not-blank-item", painted: false, openings: false)
            .With(Item(FurnitureKind.Toilet, 0, 0));

        foreach (var grid in new[] { withDoor, withItem })
        {
            var result = Validate(grid);
            Assert.Equal("ui.review_missing", result.ReviewKey);
            Assert.Equal("缺少卧室，不要发不完整的设计稿给我。", result.ReviewFeedback);
            Assert.Equal(1, result.ReviewRoomId);
            Assert.Equal(new[] { (1, "ui.review_missing"), (2, "ui.review_missing") }, Reviews(result));
        }
    }

    [Fact]
    public void a_level_whose_every_buildable_cell_is_preset_is_never_blank()
    {
        var level = Level("validator-all-preset", "#11", "#11");
        level.rooms![0].fixedFootprint = true;
        // Row-major indices in a sheet three wide: 1 and 2 in the bottom row, 4 and 5 in the top
        // one. Indices 0 and 3 are the unbuildable column, so the preset room takes up all
        // buildable cells.
        level.rooms[0].fixedCells = new[] { 1, 2, 4, 5 };
        var grid = new VellixGrid(level);

        var result = Validate(grid);

        Assert.NotEqual("ui.review_blank", result.ReviewKey);
        // No area or missing-room issue appears although nothing was painted, so the preset cells
        // already count as the bedroom's.
        Assert.Equal(new[] { NoEntrance, "卧室" + EntranceReachabilityConstraint.UnreachableSuffix }, result.Issues);
    }

    [Fact]
    public void the_first_missing_room_names_the_feedback_even_after_an_earlier_rooms_area_issue()
    {
        var level = Level("validator-missing-first", "1123", "1123");
        level.rooms!.Add(Room(4, 2));
        // The bedroom is painted over all 8 cells but asks for 3, so the first room has an area
        // issue while rooms 2, 3 and 4 have no cells. The feedback still names room 2, because a
        // missing room outranks an area mismatch.
        level.rooms[0].requiredArea = 3;
        var grid = Grid(level, "1111", "1111");

        var result = Validate(grid);

        Assert.Equal("缺少厨房，不要发不完整的设计稿给我。", result.ReviewFeedback);
        Assert.Equal("ui.review_missing", result.ReviewKey);
        Assert.Equal(2, result.ReviewRoomId);
        Assert.Equal(
            new[] { (1, "ui.review_room"), (2, "ui.review_missing"), (3, "ui.review_missing"), (4, "ui.review_missing") },
            Reviews(result));
    }

    [Fact]
    public void house_totals_are_judged_only_when_nothing_else_is_wrong()
    {
        GameText.Resolver = Lookup;
        var grid = House("validator-house-total");
        // Without this switch the requirements below are ignored, as the next test shows.
        grid.Level.enforceOpeningRequirements = true;
        grid.Level.openingRequirements = new List<OpeningRequirement>
        {
            // A minimum in its phrasing, yet judged exactly: one door is not two.
            new() { kind = OpeningKind.Door, roomId = -1, matchSide = false, matchTarget = false, count = 2 },
            new() { kind = OpeningKind.Window, roomId = -1, matchSide = false, matchTarget = false, count = 1 },
        };

        var result = Validate(grid);
        Assert.Equal(new[] { "全屋2个门（当前 1）" }, result.Issues);
        Assert.Equal(new[] { "ui.review_house_doors" }, result.LayoutReviewKeys);
        // A house total belongs to no room, so it is reported through LayoutReviewKeys and leaves
        // the main review empty.
        Assert.Null(result.ReviewKey);

        // Gives one bedroom cell to the kitchen, making the areas 3 and 5. The house still has one
        // door instead of two, but that issue is now held back by the area issues.
        grid.Cells[grid.Index(1, 1)] = 2;
        result = Validate(grid);
        Assert.Equal(new[] { "卧室：3 / 4㎡，面积不符。", "厨房：5 / 4㎡，面积不符。" }, result.Issues);
        Assert.Empty(result.LayoutReviewKeys);
    }

    [Fact]
    public void house_totals_wait_for_the_opening_switch()
    {
        var grid = House("validator-house-total-off");
        grid.Level.openingRequirements = new List<OpeningRequirement>
        {
            new() { kind = OpeningKind.Door, roomId = -1, matchSide = false, matchTarget = false, count = 3 },
        };

        Assert.True(Validate(grid).IsValid);
    }

    [Fact]
    public void extra_rules_run_last_and_room_reviews_come_out_in_the_levels_room_order()
    {
        var grid = House("validator-extra");
        // This door sits on the edge above the existing one, so it is not stacked and the plan
        // stays valid, as the last assertion confirms.
        grid.Openings.Add(Opening(V(2, 1), OpeningKind.Door, 2));
        var extra = new RecordingRule();

        var result = LayoutValidatorWithTrust(grid, extra);

        // Issues keep the order in which the rule added them, while the room reviews are sorted
        // into the level's order.
        Assert.Equal(new[] { "extra 2", "extra 1" }, result.Issues);
        Assert.Equal(new[] { (1, "ui.review_room"), (2, "ui.review_room") }, Reviews(result));
        Assert.Equal(1, extra.Calls);

        // The same rule given on its own, and no sequence at all.
        Assert.Equal(result.Issues, LayoutValidator.Validate(grid, extra).Issues);
        // The cast picks the overload that takes a sequence. The level is still registered from
        // the first call and has not changed since.
        Assert.True(LayoutValidator.Validate(grid, (IEnumerable<ILayoutConstraint>?)null).IsValid);
    }

    private static ValidationResult LayoutValidatorWithTrust(VellixGrid grid, ILayoutConstraint extra)
    {
        // Registers the level first, otherwise validation would end at the configuration issue and
        // the extra rule would not run.
        Trust(grid.Level);
        return LayoutValidator.Validate(grid, new[] { extra });
    }

    private static (int, string)[] Reviews(ValidationResult result) =>
        result.RoomReviews.Select(review => (review.roomId, review.textKey ?? "(none)")).ToArray();

    /// <summary>Records the kitchen before the bedroom, the reverse of the level's order.</summary>
    private sealed class RecordingRule : ILayoutConstraint
    {
        public int Calls { get; private set; }

        public void Validate(VellixGrid grid, ValidationResult result)
        {
            Calls++;
            result.AddRoomIssue(grid.Level.FindRoom(2), "extra 2");
            result.AddRoomIssue(grid.Level.FindRoom(1), "extra 1");
        }
    }
}
