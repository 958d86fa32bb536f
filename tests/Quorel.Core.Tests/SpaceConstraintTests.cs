/*
 * Runs single layout rules on small drawn levels and compares the exact issue sentences, their
 * order and the rooms marked for review. A test draws the level and its grid from the same rows,
 * may then edit cells, walls or options directly, and passes the grid to Run with just the rules
 * it wants. Because Run calls the rules itself and not the full validator, no digest has to be
 * registered first. Drawings list the north row first, while cell indices start in the south-west
 * and run east.
 */
using static Quorel.Core.Tests.RulesFixtures;

namespace Quorel.Core.Tests;

public sealed class SpaceConstraintTests : IDisposable
{
    // The text resolver and warning sink this class installs are its own, not the process's.
    private readonly PlanHookScope hooks = PlanHookScope.Open();

    public void Dispose() => hooks.Dispose();

    /// <summary>
    /// The rules share one result and run in argument order, so that order decides the order of the
    /// issues.
    /// </summary>
    private static ValidationResult Run(VellixGrid grid, params ILayoutConstraint[] rules)
    {
        var result = new ValidationResult();
        foreach (var rule in rules)
        {
            rule.Validate(grid, result);
        }

        return result;
    }

    [Fact]
    public void an_unplanned_room_gets_its_area_then_its_unplanned_sentence()
    {
        // Room 1 gets its required area from the drawing and passes. Room 2 is added without any
        // cell, so it fails both rules: 0 of 4 for the area, then unplanned. The free cells raise
        // nothing, as the filling rule is not run.
        var level = Level("space-unplanned", "11", "..");
        level.rooms!.Add(Room(2, 4));
        var result = Run(Grid(level, "11", ".."), new AreaConstraint(), new ConnectedConstraint());

        Assert.Equal(new[] { "厨房：0 / 4㎡，面积不符。", "厨房尚未规划。" }, result.Issues);
        Assert.Equal(2, result.ReviewRoomId);
        Assert.Equal("厨房不符合需求，请仔细阅读需求文档。", result.ReviewFeedback);
    }

    [Fact]
    public void split_rooms_are_layout_issues_under_one_key_without_reviews()
    {
        // Each room has two cells in opposite corners, so the areas match and only connection
        // fails. Both failures share one layout key, and as no room is reviewed there is no
        // feedback sentence.
        var level = Level("space-split", "1.2", "2.1");
        var result = Run(Grid(level, "1.2", "2.1"), new AreaConstraint(), new ConnectedConstraint());

        Assert.Equal(new[] { "卧室被分成了不连通的区域（只计算上下左右）。", "厨房被分成了不连通的区域（只计算上下左右）。" }, result.Issues);
        Assert.Equal(new[] { "ui.review_disconnected" }, result.LayoutReviewKeys);
        Assert.Empty(result.RoomReviews);
        Assert.Null(result.ReviewFeedback);
    }

    [Fact]
    public void a_preset_wall_through_a_room_splits_it()
    {
        var level = Level("space-split-wall", "11");
        var grid = Grid(level, "11");
        Assert.Empty(Run(grid, new ConnectedConstraint()).Issues);

        // The wall is added after the grid was built and still counts, so the rule reads the
        // level's walls when it runs.
        level.fixedWalls = new List<EdgePosition> { V(1, 0) };
        Assert.Equal(new[] { "卧室被分成了不连通的区域（只计算上下左右）。" }, Run(grid, new ConnectedConstraint()).Issues);
    }

    public static TheoryData<string, string[], Action<VellixGrid>, string[]> FillCases => new()
    {
        {
            "three painted unbuildable cells", new[] { "##1#", "1111" },
            grid => { grid.Cells[4] = 1; grid.Cells[5] = 1; grid.Cells[7] = 1; },
            new[] { "不可用建筑区域被分配了房间。", "不可用建筑区域被分配了房间。", "不可用建筑区域被分配了房间。" }
        },
        {
            "two free cells and an unknown id", new[] { "1.", ".1" },
            grid => grid.Cells[1] = 9,
            new[] { "布局包含未知房间编号。", "还有 2㎡ 未规划。" }
        },
        { "everything planned", new[] { "12", "21" }, _ => { }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void filling_counts_plain_issues_per_cell(string name, string[] drawing, Action<VellixGrid> edit, string[] issues)
    {
        var grid = Grid(Level("space-fill-" + name, drawing), drawing);
        edit(grid);

        var result = Run(grid, new FillAllCellsConstraint());

        Assert.Equal(issues, result.Issues);
        Assert.Empty(result.RoomReviews);
        Assert.Null(result.ReviewFeedback);
    }

    [Fact]
    public void a_preset_room_keeps_exactly_its_cells()
    {
        var level = Level("space-fixed-room", "112", "112");
        level.rooms![0].fixedFootprint = true;
        level.rooms[0].fixedCells = new[] { 0, 1, 3, 4 };
        var grid = Grid(level, "112", "112");
        Assert.Empty(Run(grid, new FixedStructureConstraint()).Issues);

        // Room 1 still has its four preset cells but gains a fifth, which is enough to fail: the
        // cell set must match exactly, not merely contain the preset.
        grid.Cells[2] = 1;

        var result = Run(grid, new FixedStructureConstraint());
        Assert.Equal(new[] { "卧室是固定房间，位置、形状和面积不能改变。" }, result.Issues);
        Assert.Equal(1, result.ReviewRoomId);
    }

    [Fact]
    public void a_preset_wall_must_separate_two_planned_sides()
    {
        var level = Level("space-fixed-wall", "112.");
        // Inside room 1, between 1 and 2, between 2 and an unplanned cell, and on the outline.
        level.fixedWalls = new List<EdgePosition> { V(1, 0), V(2, 0), V(3, 0), V(0, 0) };

        var result = Run(Grid(level, "112."), new FixedStructureConstraint());

        // The two failures are the wall inside room 1 and the one beside the unplanned cell. The
        // wall between rooms 1 and 2 and the one on the outline pass.
        Assert.Equal(new[] { "固定墙段不能被同一房间跨越，且两侧可用空间必须完成规划。", "固定墙段不能被同一房间跨越，且两侧可用空间必须完成规划。" },
            result.Issues);
        Assert.Empty(result.RoomReviews);
    }

    [Fact]
    public void adjacency_options_are_judged_when_enabled_and_mark_both_rooms()
    {
        // With this resolver the issues come out as sentences; without one they would be bare
        // keys, as in the next test.
        GameText.Resolver = Lookup;
        var level = Level("space-adjacency", "12.3");
        level.fixedWalls = new List<EdgePosition> { V(1, 0) };
        level.designConstraints = new List<DesignConstraintOption>
        {
            // Touching across a preset wall still counts as adjacent, so this one fails.
            new() { enabled = true, kind = DesignConstraintKind.NotAdjacent, roomId = 1, targetRoomId = 2 },
            new() { enabled = false, kind = DesignConstraintKind.Adjacent, roomId = 1, targetRoomId = 3 },
            new() { enabled = true, kind = DesignConstraintKind.Adjacent, roomId = 3, targetRoomId = 1 },
            new() { enabled = true, kind = DesignConstraintKind.Area, roomId = 3, targetRoomId = 1 },
            new() { enabled = true, kind = DesignConstraintKind.Adjacent, roomId = 1, targetRoomId = 2 },
        };

        var result = Run(Grid(level, "12.3"), new AdjacencyConstraint());

        Assert.Equal(new[] { "卧室不与厨房相邻", "卫生间与卧室相邻" }, result.Issues);
        // Room 1 is part of both failed options but is listed once, and the first room marked
        // becomes the review room.
        Assert.Equal(new[] { 1, 2, 3 }, result.RoomReviews.Select(review => review.roomId));
        Assert.All(result.RoomReviews, review => Assert.Equal("ui.review_room", review.textKey));
        Assert.Equal(1, result.ReviewRoomId);
        // The rooms are passed in reverse here, since adjacency must not depend on argument order.
        Assert.True(AdjacencyConstraint.AreAdjacent(Grid(level, "12.3"), 2, 1));
    }

    [Fact]
    public void an_option_about_rooms_that_do_not_exist_is_reported_against_no_room()
    {
        var level = Level("space-adjacency-ghost", "1");
        level.designConstraints = new List<DesignConstraintOption>
        {
            new() { enabled = true, kind = DesignConstraintKind.Adjacent, roomId = 8, targetRoomId = 9 },
        };

        var result = Run(Grid(level, "1"), new AdjacencyConstraint());

        // No resolver is set, so the key itself is the text. Neither id belongs to a room, so the
        // issue stands without a review.
        Assert.Equal(new[] { "requirement.adjacent" }, result.Issues);
        Assert.Empty(result.RoomReviews);
        Assert.Null(result.ReviewFeedback);
    }
}
