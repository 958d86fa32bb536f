/*
 * Checks how GameText turns keys into text through a replaceable resolver, and how PlanHookScope
 * keeps that resolver and the PlanLog sink local to one flow. xUnit creates a new instance for
 * each test, so the scope opened in the field starts before the test body and Dispose closes it
 * afterwards. Tests can therefore assign GameText.Resolver freely without restoring it themselves.
 */
namespace Quorel.Core.Tests;

public sealed class GameTextTests : IDisposable
{
    // The text resolver and warning sink this class installs are its own, not the process's.
    private readonly PlanHookScope hooks = PlanHookScope.Open();

    public void Dispose() => hooks.Dispose();

    [Fact]
    public void without_a_resolver_a_key_stands_for_itself()
    {
        GameText.Resolver = null;
        Assert.Equal("error.opening_fixed", GameText.Get("error.opening_fixed"));
    }

    [Fact]
    public void a_resolver_answering_nothing_leaves_the_key()
    {
        // A null answer counts as a miss and falls back to the key, unlike the empty string in the
        // next test.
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
    public async Task flows_with_their_own_hooks_see_only_their_own_resolver_and_sink()
    {
        GameText.Resolver = key => "outer:" + key;
        // Holds both flows until each has installed its hooks. With shared state the later
        // installation would win, and one flow would read the other's prefix.
        using var bothInstalled = new Barrier(2);
        async Task<(string Text, List<string> Warnings)> Flow(string name)
        {
            await Task.Yield();
            using var scope = PlanHookScope.Open();
            var warnings = new List<string>();
            GameText.Resolver = key => name + ":" + key;
            PlanLog.Sink = warnings.Add;
            // This blocks its thread, so the flows are started with Task.Run. The time limit keeps
            // one flow from hanging if the other fails before it signals.
            bothInstalled.SignalAndWait(TimeSpan.FromSeconds(10));
            PlanLog.Warning(name + " warned");
            // The text is resolved before the using declaration closes the scope, so it still
            // comes from this flow's resolver.
            return (GameText.Get("ui.x"), warnings);
        }

        var results = await Task.WhenAll(Task.Run(() => Flow("a")), Task.Run(() => Flow("b")));

        Assert.Equal(new[] { "a:ui.x", "b:ui.x" }, results.Select(r => r.Text));
        Assert.Equal(new[] { "a warned" }, results[0].Warnings);
        Assert.Equal(new[] { "b warned" }, results[1].Warnings);
        // Closing the inner scopes left this test's own resolver in place.
        Assert.Equal("outer:ui.x", GameText.Get("ui.x"));
    }

    [Fact]
    public void a_new_scope_starts_without_a_resolver_and_closing_it_restores_the_outer_one()
    {
        GameText.Resolver = key => "outer:" + key;
        using (PlanHookScope.Open())
        {
            // The outer resolver is hidden rather than inherited, so the bare key comes back.
            Assert.Equal("ui.x", GameText.Get("ui.x"));
            GameText.Resolver = key => "inner:" + key;
            Assert.Equal("inner:ui.x", GameText.Get("ui.x"));
        }

        Assert.Equal("outer:ui.x", GameText.Get("ui.x"));
    }

    [Fact]
    public void placement_refusals_go_through_the_resolver()
    {
        var level = CorePlanFixtures.Level("11");
        level.fixedOpenings = new List<OpeningData> { Opening(H(0, 0), OpeningKind.Entrance, 1) };
        var grid = new VellixGrid(level, new[] { 1, 1 }, null, null);
        // Only one key has a text. The door refused on the preset entrance's edge yields that
        // text, while the refusal of null furniture falls back to its own key, which shows that
        // both messages pass through the resolver.
        GameText.Resolver = key => key == "error.opening_fixed" ? "该门窗是固定的。" : null;

        Assert.False(OpeningGeometry.TryPlace(grid, H(0, 0), OpeningKind.Door, 1, false, out var error));
        Assert.Equal("该门窗是固定的。", error);
        Assert.False(FurnitureGeometry.CanPlace(grid, null, out error));
        Assert.Equal("error.furniture_invalid", error);
    }

    /// <summary>
    /// Each operation is paired with the exact message its exception must carry. Property reads are
    /// assigned to a discard because a bare read is not a valid statement.
    /// </summary>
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
