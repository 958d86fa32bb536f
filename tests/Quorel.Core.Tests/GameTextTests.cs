using Quorel.Core;

namespace Quorel.Core.Tests;

[Collection(ProcessWideStateCollection.Name)]
public sealed class GameTextTests : IDisposable
{
    public void Dispose() => GameText.Resolver = null;

    [Fact]
    public void without_a_resolver_a_key_stands_for_itself()
    {
        GameText.Resolver = null;
        Assert.Equal("error.opening_fixed", GameText.Get("error.opening_fixed"));
    }

    [Fact]
    public void a_resolver_answering_nothing_leaves_the_key()
    {
        GameText.Resolver = _ => null;
        Assert.Equal("error.opening_fixed", GameText.Get("error.opening_fixed"));
    }

    [Fact]
    public void an_empty_answer_is_a_text_not_a_miss()
    {
        GameText.Resolver = _ => string.Empty;
        Assert.Equal(string.Empty, GameText.Get("error.opening_fixed"));
    }

    [Fact]
    public void the_later_resolver_wins()
    {
        GameText.Resolver = key => "first:" + key;
        GameText.Resolver = key => "second:" + key;
        Assert.Equal("second:ui.x", GameText.Get("ui.x"));
    }

    [Fact]
    public void placement_refusals_go_through_the_resolver()
    {
        var level = CorePlanFixtures.Level("11");
        level.fixedOpenings = new List<OpeningData> { Opening(H(0, 0), OpeningKind.Entrance, 1) };
        var grid = new VellixGrid(level, new[] { 1, 1 }, null, null);
        GameText.Resolver = key => key == "error.opening_fixed" ? "该门窗是固定的。" : null;

        Assert.False(OpeningGeometry.TryPlace(grid, H(0, 0), OpeningKind.Door, 1, false, out var error));
        Assert.Equal("该门窗是固定的。", error);
        Assert.False(FurnitureGeometry.CanPlace(grid, null, out error));
        Assert.Equal("error.furniture_invalid", error);
    }

    public static TheoryData<string, Action> NotProvided => new()
    {
        { "GameText.Resolver (get)", () => _ = GameText.Resolver },
        { "GameText.Formatter (get)", () => _ = GameText.Formatter },
        { "GameText.Formatter (set)", () => GameText.Formatter = null },
        { "GameText.Culture (get)", () => _ = GameText.Culture },
        { "GameText.Culture (set)", () => GameText.Culture = System.Globalization.CultureInfo.InvariantCulture },
        { "GameText.Format", () => GameText.Format("ui.item_quantity", "a", 1) },
    };

    [Theory]
    [MemberData(nameof(NotProvided))]
    public void declared_operations_that_are_not_provided_name_themselves(string operation, Action call)
    {
        Assert.Equal(operation, Assert.Throws<NotSupportedException>(call).Message);
    }
}
