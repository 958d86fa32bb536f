/*
 * Fixes the meaning of furniture relation rules through hand-built plans, most of them in a
 * one-room bedroom where each expected answer can be traced. Rules stored on the level are judged
 * together: numbered places are filled with items, and the assignment that satisfies the most
 * rules gives each rule its answer. A rule not on the level is judged alone. The later tests cover
 * the measures themselves, direct evaluation with a given assignment, and the cache that keeps the
 * last answer for a grid.
 */
using System.Runtime.CompilerServices;
using static Quorel.Core.Tests.RulesFixtures;

namespace Quorel.Core.Tests;

public class FurnitureRelationTests
{
    /// <summary>
    /// Builds a rule about double beds in room 1. Source number 0 means each such bed and target
    /// number 0 any item of the kind, while target room -1 sets no room for an unnumbered target.
    /// For Direction rules count is the number of targets wanted on that side; the gap tests reuse
    /// it as a distance.
    /// </summary>
    private static FurnitureRelationRequirement Toward(FurnitureKind target, CompassDirection side, int sourceNumber = 1,
        int count = 1, int targetNumber = 0, bool forbidden = false, int targetRoom = -1) => new()
    {
        roomId = 1,
        sourceKind = FurnitureKind.DoubleBed,
        sourceNumber = sourceNumber,
        target = FurnitureRelationTarget.Furniture,
        targetKind = target,
        targetNumber = targetNumber,
        targetRoomId = targetRoom,
        metric = FurnitureRelationMetric.Direction,
        side = side,
        count = count,
        forbidden = forbidden,
    };

    private static readonly string[] Bedroom = { "111111", "111111", "111111", "111111", "111111" };

    /// <summary>
    /// A 6 × 5 bedroom: bed A at (1, 0) with a nightstand to its west, bed B at (4, 2) with a wardrobe to its
    /// north. Neither bed has the other's wish.
    /// </summary>
    private static VellixGrid TwoBeds(string levelId, int numberA, int numberB, params FurnitureRelationRequirement[] rules)
    {
        // The beds cover two by two cells, A in rows 0 and 1, B in rows 2 and 3. The nightstand in
        // row 0 therefore lies west of A only, and the wardrobe in columns 4 and 5 north of B
        // only.
        var level = Level(levelId, Bedroom);
        level.furnitureRelations = rules.ToList();
        return Grid(level, Bedroom).With(
            Item(FurnitureKind.DoubleBed, 1, 0, number: numberA),
            Item(FurnitureKind.Nightstand, 0, 0, number: 1),
            Item(FurnitureKind.DoubleBed, 4, 2, number: numberB),
            Item(FurnitureKind.Wardrobe, 4, 4, number: 1));
    }

    [Fact]
    public void keys_follow_the_rules_values_but_not_its_count()
    {
        var rule = Toward(FurnitureKind.Nightstand, CompassDirection.West, targetRoom: -1);
        rule.roomId = 2;
        Assert.Equal("2:DoubleBed:1:Furniture:-1:17:0:Direction:False:West:False", rule.Key);

        rule.side = CompassDirection.North;
        // The count changes together with the side, yet only the side shows up in the key.
        rule.count = 5;
        Assert.Equal("2:DoubleBed:1:Furniture:-1:17:0:Direction:False:North:False", rule.Key);

        // The sixth part describes the target as a number: it is 17 for the nightstand and becomes
        // 1 when the target is a window. The target kind drops out of the key for openings.
        rule.target = FurnitureRelationTarget.Opening;
        rule.openingKind = OpeningKind.Window;
        Assert.Equal("2:DoubleBed:1:Opening:-1:1:0:Direction:False:North:False", rule.Key);
    }

    [Fact]
    public void reading_the_key_leaves_the_rules_digest_as_it_was()
    {
        var read = Toward(FurnitureKind.Nightstand, CompassDirection.West);
        var fresh = Toward(FurnitureKind.Nightstand, CompassDirection.West);
        _ = read.Key;

        // Both rules have equal values and only one had its key read, so equal digests show that
        // reading leaves no trace in what is signed.
        Assert.Equal(ShippedLevelConfiguration.Signature(fresh), ShippedLevelConfiguration.Signature(read));
    }

    [Fact]
    public void slots_are_named_once_in_first_seen_order()
    {
        // The numbers 0 and -1 name no slot, so the last two rules add nothing. Bed 2 is named by
        // two rules but listed once.
        var rules = new[]
        {
            Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 2, targetNumber: 1, forbidden: true),
            Toward(FurnitureKind.Wardrobe, CompassDirection.North, sourceNumber: 2, targetNumber: 3),
            Toward(FurnitureKind.Wardrobe, CompassDirection.North, sourceNumber: 0, targetNumber: 0),
            Toward(FurnitureKind.Wardrobe, CompassDirection.North, sourceNumber: -1, targetNumber: -1),
        };

        // A slot is a plain (room, kind, number) triple.
        Assert.Equal(new[] { (1, FurnitureKind.DoubleBed, 2), (-1, FurnitureKind.Wardrobe, 3) },
            FurnitureRelationMatcher.Slots(rules, false));
        // Passing true also brings in the target of the forbidding rule, at its first-seen place
        // between the other two.
        Assert.Equal(new[] { (1, FurnitureKind.DoubleBed, 2), (-1, FurnitureKind.Nightstand, 1), (-1, FurnitureKind.Wardrobe, 3) },
            FurnitureRelationMatcher.Slots(rules, true));
    }

    public static TheoryData<string, int, int, bool, bool> JointCases => new()
    {
        // Bed 1 is one bed for both rules: the bed carrying number 1 is tried first and the first best wins.
        { "bed A numbered 1", 1, 2, true, false },
        { "bed B numbered 1", 2, 1, false, true },
        { "neither numbered: list order", 0, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(JointCases))]
    public void rules_of_the_level_are_judged_together(string name, int numberA, int numberB, bool west, bool north)
    {
        var westRule = Toward(FurnitureKind.Nightstand, CompassDirection.West);
        var northRule = Toward(FurnitureKind.Wardrobe, CompassDirection.North);
        var grid = TwoBeds("relation-joint-" + name, numberA, numberB, westRule, northRule);

        // Either bed satisfies exactly one of the two rules, so the best score is 1 whichever is
        // picked. The order of trying alone decides which rule gets the true.
        Assert.Equal(west, FurnitureRelationMatcher.IsSatisfied(grid, westRule));
        Assert.Equal(north, FurnitureRelationMatcher.IsSatisfied(grid, northRule));
    }

    [Fact]
    public void a_rule_outside_the_level_is_judged_alone_and_may_hold_where_the_same_wish_judged_jointly_does_not()
    {
        var westRule = Toward(FurnitureKind.Nightstand, CompassDirection.West);
        var northRule = Toward(FurnitureKind.Wardrobe, CompassDirection.North);
        var grid = TwoBeds("relation-alone", 1, 2, westRule, northRule);
        // Naming room 1 as the target room changes the key, so this is no longer the level's rule.
        // Judged alone, bed 1 may be bed B, which has the wardrobe to its north; judged with the
        // west rule, bed A is tried first and keeps the tie.
        var northInRoom = Toward(FurnitureKind.Wardrobe, CompassDirection.North, targetRoom: 1);
        var northCopy = Toward(FurnitureKind.Wardrobe, CompassDirection.North);

        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, northRule));
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, northInRoom));
        // An equal rule (same key and count) is the level's rule, whatever object asks.
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, northCopy));
        // Alone and jointly replace each other in the cache without mixing their answers.
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, westRule));
        // The same question as before, asked again after the level's rules were judged in between.
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, northInRoom));
    }

    [Fact]
    public void rules_that_differ_only_in_their_count_are_judged_each_on_its_own()
    {
        // With one nightstand west of the bed, a count of 1 holds and a count of 2 does not. As
        // the keys are equal, answers looked up by key alone would mix the two rules up.
        var one = Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 0, count: 1);
        var two = Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 0, count: 2);
        var level = Level("relation-count-twins", Bedroom);
        level.furnitureRelations = new List<FurnitureRelationRequirement> { one, two };
        var grid = Grid(level, Bedroom).With(Item(FurnitureKind.DoubleBed, 1, 0, number: 1), Item(FurnitureKind.Nightstand, 0, 0));

        Assert.Equal(one.Key, two.Key);
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, one));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, two));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 0, count: 2)));
        // A count of 3 matches neither rule of the level, so this one is judged alone and still
        // finds only one nightstand.
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 0, count: 3)));
    }

    [Fact]
    public void slots_with_equal_candidates_are_decided_in_the_ordinal_order_of_their_text()
    {
        // Both wishes need bed A; bed 10 sorts before bed 2 as text, so it gets A first.
        var second = Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 2);
        var tenth = Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 10);
        // The beds carry numbers 1 and 3, so neither place finds its own number and both fall back
        // on list order. Place 10 takes A, which leaves B for place 2; swapping them scores 1
        // again and does not replace the first result.
        var grid = TwoBeds("relation-slot-text-order", 1, 3, second, tenth);

        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, second));
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, tenth));
    }

    [Fact]
    public void with_one_bed_for_two_numbered_places_both_ways_are_searched()
    {
        var first = Toward(FurnitureKind.Nightstand, CompassDirection.East, sourceNumber: 1);
        var second = Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 2);
        var level = Level("relation-one-bed", Bedroom);
        level.furnitureRelations = new List<FurnitureRelationRequirement> { first, second };
        var grid = Grid(level, Bedroom).With(Item(FurnitureKind.DoubleBed, 1, 0, number: 1), Item(FurnitureKind.Nightstand, 0, 0));

        // Giving the bed to place 1 satisfies nothing, as the nightstand is to the west, not the
        // east. Leaving place 1 empty and giving the bed to place 2 satisfies one rule, so the
        // search has to try empty places too.
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, first));
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, second));
    }

    [Fact]
    public void a_rule_naming_only_bed_two_is_judged_with_the_one_bed_whatever_its_number()
    {
        var second = Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 2);
        var level = Level("relation-bed-two", Bedroom);
        level.furnitureRelations = new List<FurnitureRelationRequirement> { second };
        var grid = Grid(level, Bedroom).With(Item(FurnitureKind.DoubleBed, 1, 0, number: 1), Item(FurnitureKind.Nightstand, 0, 0));

        // No bed carries number 2, but a number is only a preference: the sole bed fills the place
        // although it is numbered 1.
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, second));
    }

    [Fact]
    public void an_empty_target_place_satisfies_only_a_forbidding_rule_and_a_room_without_sources_nothing()
    {
        var forbids = Toward(FurnitureKind.Nightstand, CompassDirection.West, targetNumber: 1, forbidden: true, targetRoom: 1);
        var wants = Toward(FurnitureKind.Wardrobe, CompassDirection.West, targetNumber: 1, targetRoom: 1);
        var noBedForbids = Toward(FurnitureKind.Toilet, CompassDirection.West, sourceNumber: 0, forbidden: true);
        noBedForbids.sourceKind = FurnitureKind.Bathtub;
        var level = Level("relation-empty-target", Bedroom);
        level.furnitureRelations = new List<FurnitureRelationRequirement> { forbids, wants, noBedForbids };
        var grid = Grid(level, Bedroom).With(Item(FurnitureKind.DoubleBed, 1, 0, number: 1));

        // No nightstand exists, so the target place stays empty: nothing breaks the ban, and
        // nothing meets the wish. The bathtub rule fails although it forbids, because a rule needs
        // at least one source to hold.
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, forbids));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, wants));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, noBedForbids));

        // Once a nightstand fills the place and lies west of the bed, the ban is broken.
        grid.With(Item(FurnitureKind.Nightstand, 0, 0, number: 1));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, forbids));
    }

    [Fact]
    public void every_bed_must_pass_a_rule_about_all_beds_and_a_broken_bed_fails_it()
    {
        var everyBed = Toward(FurnitureKind.Nightstand, CompassDirection.West, sourceNumber: 0);
        var level = Level("relation-every-bed", Bedroom);
        level.furnitureRelations = new List<FurnitureRelationRequirement> { everyBed };
        var grid = Grid(level, Bedroom).With(
            Item(FurnitureKind.DoubleBed, 1, 0, number: 1),
            Item(FurnitureKind.Nightstand, 0, 0),
            Item(FurnitureKind.DoubleBed, 4, 2, number: 2));
        // The nightstand shares row 0 with the first bed only; the second bed stands in rows 2 and
        // 3 and has none to its west.
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, everyBed));

        grid.Furniture[2].y = 0; // now the nightstand is west of both
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, everyBed));

        // Nothing has moved here, only the kind is no longer allowed. A cached answer must not
        // outlive a change in the level's available furniture.
        level.availableFurniture!.Remove(FurnitureKind.DoubleBed);
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, everyBed));

        level.availableFurniture.Add(FurnitureKind.DoubleBed);
        // The second bed now covers (5, 1) as well, so it no longer passes its own placement check
        // and the rule about each bed fails.
        grid.With(Item(FurnitureKind.Wardrobe, 5, 1)); // overlaps the second bed
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, everyBed));
    }

    /// <summary>
    /// The bed covers columns 1 and 2 of rows 0 and 1. From column 2 to a nightstand in column 4
    /// only column 3 lies between, which makes a gap of 1.
    /// </summary>
    public static TheoryData<int, int, int, bool> Gaps => new()
    {
        { 0, 0, 0, true },   // touching the bed's west side
        { 0, 1, 0, true },
        { 0, 2, 0, false },  // diagonal: gap -1
        { 4, 0, 1, true },   // one free cell to the east
        { 4, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void gap_rules_measure_free_cells_to_the_numbered_target(int x, int y, int gap, bool holds)
    {
        // The side stays West but is not consulted here: the nightstand at (4, 0), east of the
        // bed, satisfies a gap of 1.
        var rule = Toward(FurnitureKind.Nightstand, CompassDirection.West, count: gap, targetNumber: 1, targetRoom: 1);
        rule.metric = FurnitureRelationMetric.Gap;
        // A numbered place of no room is filled only by items outside every room, which are never targets.
        var noRoom = Toward(FurnitureKind.Nightstand, CompassDirection.West, count: gap, targetNumber: 1);
        noRoom.metric = FurnitureRelationMetric.Gap;
        // Without a target number there is no single item to measure to, so this rule fails even
        // where the numbered one holds.
        var anyTarget = Toward(FurnitureKind.Nightstand, CompassDirection.West, count: gap);
        anyTarget.metric = FurnitureRelationMetric.Gap;
        // Gaps are measured to furniture only: towards an opening the rule never holds, even where its target
        // kind and number name a place another rule fills.
        var toOpening = Toward(FurnitureKind.Nightstand, CompassDirection.West, count: gap, targetNumber: 1, targetRoom: 1);
        toOpening.metric = FurnitureRelationMetric.Gap;
        toOpening.target = FurnitureRelationTarget.Opening;
        var level = Level($"relation-gap-{x}-{y}-{gap}", Bedroom);
        level.furnitureRelations = new List<FurnitureRelationRequirement> { rule, anyTarget, noRoom, toOpening };
        var grid = Grid(level, Bedroom).With(Item(FurnitureKind.DoubleBed, 1, 0, number: 1), Item(FurnitureKind.Nightstand, x, y, number: 1));

        Assert.Equal(holds, FurnitureRelationMatcher.IsSatisfied(grid, rule));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, anyTarget));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, noRoom));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, toOpening));
    }

    [Fact]
    public void openings_lie_on_a_side_of_the_source_by_their_edge()
    {
        var bed = Item(FurnitureKind.DoubleBed, 1, 0);
        // The numbers after the bed are the edge's start and its extent, so 1, 2, 1, 0 is the
        // horizontal edge above cell (1, 1). The bed's north side runs along y = 2 over columns 1
        // and 2, which leaves out column 3. An undefined direction is on no side.
        Assert.True(FurnitureRelationRequirement.OnSide(bed, 1, 2, 1, 0, CompassDirection.North));
        Assert.True(FurnitureRelationRequirement.OnSide(bed, 2, 2, 1, 0, CompassDirection.North));
        Assert.False(FurnitureRelationRequirement.OnSide(bed, 3, 2, 1, 0, CompassDirection.North));
        Assert.True(FurnitureRelationRequirement.OnSide(bed, 3, 0, 0, 1, CompassDirection.East));
        Assert.False(FurnitureRelationRequirement.OnSide(bed, 3, 2, 0, 1, CompassDirection.East));
        Assert.False(FurnitureRelationRequirement.OnSide(bed, 1, 2, 1, 0, (CompassDirection)7));

        var level = Level("relation-door", "2222", "1113", "1113");
        // For an opening the target room is the one the door leads to: room 2 lies north of room
        // 1, and room 3 east of it. The nightstand passed in plays no part once the target is an
        // opening.
        var doorNorth = Toward(FurnitureKind.Nightstand, CompassDirection.North, sourceNumber: 0, targetRoom: 2);
        doorNorth.target = FurnitureRelationTarget.Opening;
        doorNorth.openingKind = OpeningKind.Door;
        var doorEast = Toward(FurnitureKind.Nightstand, CompassDirection.East, sourceNumber: 0, targetRoom: 3);
        doorEast.target = FurnitureRelationTarget.Opening;
        doorEast.openingKind = OpeningKind.Door;
        level.furnitureRelations = new List<FurnitureRelationRequirement> { doorNorth, doorEast };
        var grid = Grid(level, "2222", "1113", "1113").With(Item(FurnitureKind.DoubleBed, 1, 0, number: 1));
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, doorNorth));

        // H(2, 2) joins rooms 1 and 2 above the bed's second column. V(3, 1) joins rooms 1 and 3
        // beside its upper row.
        grid.With(Opening(H(2, 2), OpeningKind.Door, 1), Opening(V(3, 1), OpeningKind.Door, 1));
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, doorNorth));
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, doorEast));

        grid.Openings[0].edge = H(0, 2); // north of the room, not of the bed
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, doorNorth));
    }

    [Fact]
    public void evaluate_follows_the_assignment_it_is_given()
    {
        var northRule = Toward(FurnitureKind.Wardrobe, CompassDirection.North);
        var grid = TwoBeds("relation-evaluate", 1, 2, northRule);
        var bed1 = (1, FurnitureKind.DoubleBed, 1);

        // Evaluate makes no choice of its own. Bed B in place 1 passes and bed A fails, and a
        // place that is null or absent from the dictionary fails in the same way.
        Assert.True(northRule.Evaluate(grid, new Dictionary<(int, FurnitureKind, int), FurnitureData?> { [bed1] = grid.Furniture[2] }));
        Assert.False(northRule.Evaluate(grid, new Dictionary<(int, FurnitureKind, int), FurnitureData?> { [bed1] = grid.Furniture[0] }));
        Assert.False(northRule.Evaluate(grid, new Dictionary<(int, FurnitureKind, int), FurnitureData?> { [bed1] = null }));
        Assert.False(northRule.Evaluate(grid, new Dictionary<(int, FurnitureKind, int), FurnitureData?>()));
        Assert.Equal(1, northRule.TargetCount(grid, grid.Furniture[2], useNumbers: true));
        Assert.True(northRule.IsSource(grid, grid.Furniture[0]));
        // The wardrobe is passed as both items here, and an item is not its own target.
        Assert.False(northRule.IsTarget(grid, grid.Furniture[3], grid.Furniture[3]));
    }

    [Fact]
    public void the_answer_is_cached_until_something_the_evaluation_reads_changes()
    {
        var westRule = Toward(FurnitureKind.Nightstand, CompassDirection.West);
        var grid = TwoBeds("relation-cache", 1, 2, westRule);
        grid.With(Opening(H(1, 5), OpeningKind.Window, 1));
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, westRule));
        var answer = FurnitureRelationMatcher.CachedAnswer(grid);
        Assert.NotNull(answer);

        // How a door or window swings does not enter into any relation, so the very same answer
        // object must come back.
        grid.Openings[0].hingeAtEnd = true;
        grid.Openings[0].opensOutward = true;
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, westRule));
        Assert.Same(answer, FurnitureRelationMatcher.CachedAnswer(grid));

        // Row 4 is above both beds. In row 2 or 3 the nightstand would lie west of bed B, which
        // could then fill place 1 and keep the rule true.
        grid.Furniture[1].y = 4; // the nightstand moves away
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, westRule));
        answer = FurnitureRelationMatcher.CachedAnswer(grid);

        // This empties a cell under the wardrobe, which the west rule does not mention. The result
        // stays false, so only the new answer object shows that the change was noticed.
        grid.Cells[grid.Index(5, 4)] = VellixGrid.Empty;
        Assert.False(FurnitureRelationMatcher.IsSatisfied(grid, westRule));
        Assert.NotSame(answer, FurnitureRelationMatcher.CachedAnswer(grid));
    }

    [Fact]
    public void the_cache_entry_does_not_keep_its_grid_alive()
    {
        var collected = JudgeOnAGridNobodyKeeps();
        // The second collection frees objects that were still waiting for their finalizers during
        // the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(collected.IsAlive);
    }

    /// <summary>
    /// Inlining could leave a reference to the grid in the test's own frame and keep it alive
    /// during the collection. Only the weak reference leaves this method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference JudgeOnAGridNobodyKeeps()
    {
        var westRule = Toward(FurnitureKind.Nightstand, CompassDirection.West);
        var grid = TwoBeds("relation-weak", 1, 2, westRule);
        // The rule has to be judged first, so that a cache entry for the grid exists.
        Assert.True(FurnitureRelationMatcher.IsSatisfied(grid, westRule));
        return new WeakReference(grid);
    }
}
