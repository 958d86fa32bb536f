using Engine;
using Quorel;
using Quorel.Core;
using Quorel.Tools.LevelCheck;

namespace Content.Tests;

/// <summary>Rules of the shipped levels judged as their briefs word them, on the model solution changed in one place.</summary>
public sealed class ShippedRelationRuleTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private static VellixGrid ModelSolution(string levelId)
    {
        var level = new ResourceStore(ContentRoot).Load<LevelDefinition>(LevelChecker.LevelFolder + "/" + levelId)!.data!;
        var grid = LevelChecker.BuildModelSolution(level, problems: null);
        Assert.True(LayoutValidator.Validate(grid).IsValid);
        return grid;
    }

    [Theory]
    // The bathroom–kitchen wall lies east of the bed's rows but is no wall of the bedroom.
    [InlineData(6, 5, true)]
    [InlineData(6, 6, true)]
    // The bedroom's own east wall, beside the bed.
    [InlineData(4, 6, false)]
    public void a_door_counts_against_13kitchens_bed_only_in_the_bedrooms_own_walls(int x, int y, bool holds)
    {
        // "双人床的东侧不能有门": a door in another room's wall once broke it too.
        var grid = ModelSolution("13kitchen");
        var rule = grid.Level.furnitureRelations![5];
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, rule));

        Assert.True(OpeningGeometry.TryPlace(grid, new EdgePosition(x, y, false), OpeningKind.Door, -1, false, out var error), error);

        Assert.Equal(holds, FurnitureRelationMatcher.IsSatisfied(grid, rule));
    }

    [Fact]
    public void twelve_twins_beds_one_above_the_other_are_not_side_by_side()
    {
        // "两张床东西并排，之间留出 1 格过道": two turned beds one cell apart north to south kept the gap but not the promise.
        var grid = ModelSolution("12twins");
        var rule = grid.Level.furnitureRelations![0];
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, rule));
        var room = rule.roomId;
        grid.Furniture.RemoveAll(f => FurnitureRequirements.OwnerRoom(grid, f) == room);

        foreach (var y in new[] { 3, 5 })
        {
            Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.SingleBed, 0, y, 1), out var error), error);
        }

        Assert.Equal(1, FurnitureRelationRequirement.Gap(grid.Furniture[^2], grid.Furniture[^1]));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, rule));
    }

    [Fact]
    public void the_villas_preset_bathtub_counts_only_inside_the_bathroom()
    {
        // "卫生间里的浴缸已经装好": the preset tub stays put, but once stood in whatever room was painted over it.
        var grid = ModelSolution("15villa");
        var level = grid.Level;
        var bathroom = level.rooms!.Single(r => r.displayName == "卫生间").id;
        var rule = Assert.Single(level.furnitureRequirements!, r => r.kind == FurnitureKind.Bathtub);
        Assert.Equal((bathroom, 1), (rule.roomId, rule.count));
        Assert.Equal(1, FurnitureRequirements.CountValid(grid, rule));

        var tub = Assert.Single(level.fixedFurniture!);
        var master = level.rooms!.Single(r => r.displayName == "主卧").id;
        for (var x = tub.x; x < tub.x + tub.Width; x++)
        {
            grid.Cells[x + tub.y * level.width] = master;
        }

        Assert.Equal(0, FurnitureRequirements.CountValid(grid, rule));
        Assert.Contains(rule.Describe(level, false) + "（当前 0）", LayoutValidator.Validate(grid).Issues);
    }
}
