/*
 * Pins down the office rules: stars and penalties, which room a help reveals, how complete a room
 * is, and how a room is restored from its level's model solution. Small levels and plans are drawn
 * as text rows, north first, then passed to a rule, and a repaired plan can be read back as rows
 * for comparison. Hints and repairs change the grid in place, so the order of calls inside a test
 * matters, and the plan builders return a new grid on each call. The last class runs the same
 * rules over the shipped levels instead of drawn ones.
 */
using Quorel.Core;
using static Quorel.Game.Tests.OfficeLevels;

namespace Quorel.Game.Tests;

/// <summary>
/// Stars start at three, and helps and penalties are subtracted alike, with a floor at zero: one
/// help and one penalty leave 3 - 1 - 1 = 1, while three helps and two penalties give 0, not -2.
/// </summary>
public class OfficeRulesScoringTests
{
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(1, 0, 2)]
    [InlineData(0, 2, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(3, 2, 0)]
    public void stars_lose_one_per_help_and_penalty_down_to_none(int helpUsed, int penalties, int stars) =>
        Assert.Equal(stars, OriginalOfficeRules.CalculateStars(helpUsed, penalties));

    /// <summary>
    /// Two limits are held here. Penalties stop at 2, so a third wrong submission raises only the
    /// count, and the count itself stays at int.MaxValue instead of wrapping to a negative number.
    /// Once any help has been used, penalties keep the value they had, whether that is 0, 1 or 2.
    /// </summary>
    [Theory]
    // helpUsed, submissions before, penalties before, submissions after, penalties after
    [InlineData(0, 0, 0, 1, 1)]
    [InlineData(0, 1, 1, 2, 2)]
    [InlineData(0, 2, 2, 3, 2)]
    [InlineData(1, 0, 0, 1, 0)]
    [InlineData(1, 3, 1, 4, 1)]
    [InlineData(3, 5, 2, 6, 2)]
    [InlineData(0, int.MaxValue, 2, int.MaxValue, 2)]
    [InlineData(2, int.MaxValue, 0, int.MaxValue, 0)]
    public void wrong_submission_counts_and_penalises_only_before_help(int helpUsed, int submissions, int penalties,
        int expectedSubmissions, int expectedPenalties)
    {
        // The two results come back by different routes: the new count is the return value, while
        // the penalties are updated through the ref parameter.
        var count = OriginalOfficeRules.RegisterWrongSubmission(submissions, helpUsed, ref penalties);

        Assert.Equal(expectedSubmissions, count);
        Assert.Equal(expectedPenalties, penalties);
    }

    [Fact]
    public void three_wrong_submissions_before_help_cost_two_stars_not_three()
    {
        int submissions = 0, penalties = 0;
        // Both values are carried from one round to the next, as a running game would do.
        // Penalties go 1, 2, 2, so the player still has 3 - 2 = 1 star after any number of wrong
        // submissions without help.
        for (var i = 0; i < 3; i++)
        {
            submissions = OriginalOfficeRules.RegisterWrongSubmission(submissions, 0, ref penalties);
        }

        Assert.Equal(3, submissions);
        Assert.Equal(2, penalties);
        Assert.Equal(1, OriginalOfficeRules.CalculateStars(0, penalties));
    }
}

/// <summary>
/// Choosing a room has two stages. AvailableRooms asks only the level which rooms can be revealed
/// at all, and PreferredRooms then narrows that list by help index, earlier reveals and progress.
/// TryApplyHint joins the stages, repairs the chosen room in the grid, and reports whether the help
/// is charged.
/// </summary>
public class OfficeRulesRoomChoiceTests
{
    [Fact]
    public void only_free_rooms_with_an_editable_footprint_of_the_required_area_can_be_revealed()
    {
        // Rooms 1, 5 and 6 are left untouched as the controls; each of rooms 2, 3 and 4 is spoiled
        // below in a different way.
        var level = Level(
            "1122",
            "3344",
            "5#66");
        // A room whose footprint is preset has nothing to reveal, so room 2 drops out even though
        // its area still matches.
        level.FindRoom(2)!.fixedFootprint = true;
        level.FindRoom(2)!.fixedCells = new[] { Cell(level, 2, 2), Cell(level, 3, 2) };
        // Room 3's model footprint takes a cell of the fixed room.
        level.referenceLayout![Cell(level, 2, 2)] = 3;
        // With the extra cell, room 3's model footprint holds three cells. Raising its required
        // area to 3 keeps the area check satisfied, so the only reason left to refuse the room is
        // the cell it shares with the fixed footprint.
        level.FindRoom(3)!.requiredArea = 3;
        // Room 4 asks for more than its model footprint holds.
        level.FindRoom(4)!.requiredArea = 3;

        Assert.Equal(new[] { 1, 5, 6 }, OriginalOfficeRules.AvailableRooms(level));
    }

    [Fact]
    public void a_reference_layout_of_the_wrong_size_or_none_reveals_nothing()
    {
        var level = Level("11", "22");
        // Three entries for a 2×2 level: the length must equal the cell count, or the whole layout
        // is ignored, even for room 1, whose two cells are both present.
        level.referenceLayout = new[] { 1, 1, 2 };
        Assert.Empty(OriginalOfficeRules.AvailableRooms(level));

        level.referenceLayout = null;
        Assert.Empty(OriginalOfficeRules.AvailableRooms(level));

        var grid = Grid(level, "11", "22");
        // The out values are still usable after a failure: an empty list rather than null, and no
        // charge, so a help that finds nothing costs the player nothing.
        Assert.False(OriginalOfficeRules.TryApplyHint(grid, 0, null, null, out var rooms, out var charged));
        Assert.Empty(rooms);
        Assert.False(charged);
    }

    /// <summary>
    /// Four one-cell rooms in a row, all painted as the model has them. Lines: room 1 meets its area and
    /// its non-adjacency to room 4 but not two adjacencies to unknown rooms (2/4); room 2 meets its area only
    /// of two lines (1/2); room 3 its area only of three (1/3). Room 4 stands for a room already revealed.
    /// </summary>
    private static VellixGrid ProgressPlan()
    {
        var level = Level("1.2.3.4");
        // A line counts for the rooms at both of its ends, so the first option serves room 4 and
        // room 1 alike. A line naming a room the level lacks is counted but never met, even a
        // NotAdjacent one: that is why room 3 stands at 1/3 and not 2/3.
        level.designConstraints = new List<DesignConstraintOption>
        {
            Option(DesignConstraintKind.NotAdjacent, 4, 1),
            Option(DesignConstraintKind.Adjacent, 1, 98),
            Option(DesignConstraintKind.Adjacent, 99, 1),
            Option(DesignConstraintKind.Adjacent, 2, 97),
            Option(DesignConstraintKind.Adjacent, 3, 96),
            Option(DesignConstraintKind.NotAdjacent, 3, 95),
            // Never counted: disabled, another kind, or a negative other end.
            Option(DesignConstraintKind.Adjacent, 2, 94, enabled: false),
            Option(DesignConstraintKind.Area, 2, 93),
            Option(DesignConstraintKind.Adjacent, 2, -1),
        };
        return Grid(level, "1.2.3.4");
    }

    /// <summary>
    /// Columns are room, lines done, lines in total. Room 4 reaches 2/2 through its area and the
    /// NotAdjacent line it shares with room 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 4)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 1, 3)]
    [InlineData(4, 2, 2)]
    public void progress_counts_the_rooms_lines(int room, int done, int total) =>
        Assert.Equal((done, total), OriginalOfficeRules.RequirementProgress(ProgressPlan(), room));

    [Fact]
    public void the_least_complete_room_is_preferred_and_equal_fractions_tie()
    {
        var grid = ProgressPlan();
        var available = OriginalOfficeRules.AvailableRooms(grid.Level);

        // Room 4 is out because it was revealed, which leaves 2/4, 1/2 and 1/3. The smallest
        // fraction wins, so room 3 is the only answer.
        Assert.Equal(new[] { 3 }, OriginalOfficeRules.PreferredRooms(grid, available, 0, new[] { 4 }, null));
        // 2/4 and 1/2 are the same fraction: both stay, in level order.
        Assert.Equal(new[] { 1, 2 }, OriginalOfficeRules.PreferredRooms(grid, available, 1, new[] { 4 }, new[] { 3 }));
        // A single candidate is the answer whatever its progress.
        Assert.Equal(new[] { 2 }, OriginalOfficeRules.PreferredRooms(grid, available, 2, new[] { 4, 3 }, new[] { 3, 1 }));
    }

    [Fact]
    public void every_tied_room_can_be_chosen_and_no_other_one()
    {
        var seen = new HashSet<int>();
        // Each round starts from a fresh, identical plan, so a different answer can only come from
        // the choice among tied rooms. With an even pick between two rooms, 64 rounds would miss
        // one of them with a chance of about 2 in 2^64, so a failure here points at the choice and
        // not at bad luck.
        for (var i = 0; i < 64; i++)
        {
            var grid = ProgressPlan();
            Assert.True(OriginalOfficeRules.TryApplyHint(grid, 1, new[] { 4 }, new[] { 3 }, out var rooms, out var charged));
            Assert.True(charged);
            seen.Add(Assert.Single(rooms));
        }

        Assert.Equal(new[] { 1, 2 }, seen.Order());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    public void a_help_index_with_a_recorded_room_reveals_that_room_again(int helpUsed, int recorded)
    {
        var grid = ProgressPlan();
        // The help index looks up this list: index 1 gives room 1 and index 2 gives room 4. The
        // second case shows that the record overrides progress, since room 4 is complete at 2/2
        // and would otherwise come last.
        var hints = new[] { 3, 1, 4 };

        Assert.True(OriginalOfficeRules.TryApplyHint(grid, helpUsed, new[] { 3 }, hints, out var rooms, out var charged));

        Assert.Equal(new[] { recorded }, rooms);
        Assert.True(charged);
    }

    [Fact]
    public void a_recorded_room_that_cannot_be_revealed_any_more_gives_no_candidate()
    {
        var grid = ProgressPlan();
        var available = new[] { 1, 2, 3 };

        // The record for index 0 names room 4, which is not among the available rooms. The result
        // is empty rather than a fallback to room 3, the least complete one, so a recorded help
        // never turns into a different room.
        Assert.Empty(OriginalOfficeRules.PreferredRooms(grid, available, 0, null, new[] { 4 }));
    }

    /// <summary>
    /// Valid help indexes here run from 0 to 2. The value 3 is the first one past the end, and a
    /// negative index is refused in the same way instead of reaching the lookup.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(7)]
    public void outside_the_help_limit_no_room_is_preferred(int helpUsed)
    {
        var grid = ProgressPlan();
        Assert.Empty(OriginalOfficeRules.PreferredRooms(grid, new[] { 1, 2, 3, 4 }, helpUsed, null, null));
    }

    [Fact]
    public void after_the_last_charged_help_only_broken_revealed_rooms_are_repaired_for_free()
    {
        var grid = ProgressPlan();
        grid.Cells[Cell(grid.Level, 2, 0)] = VellixGrid.Empty; // room 2 broken
        grid.Cells[Cell(grid.Level, 4, 0)] = VellixGrid.Empty; // room 3 broken, but never revealed
        grid.Cells[Cell(grid.Level, 1, 0)] = 4;                // room 4 bulges out next to room 1

        Assert.True(OriginalOfficeRules.TryApplyHint(grid, 3, new[] { 4, 2, 1 }, new[] { 4, 2, 1 }, out var rooms, out var charged));

        Assert.False(charged);
        Assert.Equal(new[] { 2 }, rooms); // room 4's stray cell does not touch its own footprint
        Assert.Equal(new[] { "142...4" }, Rows(grid));

        // The same call again finds room 2 whole. Room 3 is still missing its cell but was never
        // revealed, so there is nothing to do and the answer is false.
        Assert.False(OriginalOfficeRules.TryApplyHint(grid, 3, new[] { 4, 2, 1 }, new[] { 4, 2, 1 }, out rooms, out charged));
        Assert.Empty(rooms);
        Assert.False(charged);
    }

    [Fact]
    public void free_repairs_follow_level_order()
    {
        var grid = ProgressPlan();
        grid.Cells[Cell(grid.Level, 6, 0)] = VellixGrid.Empty;
        grid.Cells[Cell(grid.Level, 0, 0)] = VellixGrid.Empty;

        // The revealed list is given as 4, 1 while the result reads 1, 4: repairs follow the order
        // of the level's rooms, not the order of reveal. Both broken rooms are mended by the one
        // call, and no hint record is needed for it.
        Assert.True(OriginalOfficeRules.TryApplyHint(grid, 3, new[] { 4, 1 }, null, out var rooms, out var charged));

        Assert.Equal(new[] { 1, 4 }, rooms);
        Assert.False(charged);
        Assert.Equal(new[] { "1.2.3.4" }, Rows(grid));
    }

    [Fact]
    public void no_grid_repairs_nothing()
    {
        Assert.False(OriginalOfficeRules.TryApplyHint(null, 0, null, null, out var rooms, out var charged));
        Assert.Empty(rooms);
        Assert.False(charged);
    }
}

/// <summary>
/// A requirement is written for one room, but an open passage between two rooms concerns both.
/// These tests cover the path from RuleForRoom, which turns a rule to face the other room, through
/// OpeningLineSatisfied, which judges one line, to RequirementProgress, which adds up a room's
/// lines.
/// </summary>
public class OfficeRulesProgressTests
{
    [Theory]
    [InlineData(CompassDirection.North, CompassDirection.South)]
    [InlineData(CompassDirection.East, CompassDirection.West)]
    [InlineData(CompassDirection.South, CompassDirection.North)]
    [InlineData(CompassDirection.West, CompassDirection.East)]
    public void an_open_passage_aimed_at_another_room_reads_from_that_rooms_side(CompassDirection side, CompassDirection mirrored)
    {
        var source = new OpeningRequirement
        {
            kind = OpeningKind.OpenPassage, roomId = 1, targetRoomId = 2, side = side, count = 2,
            matchSide = true, matchTarget = true, exactCount = true, fullyOpen = true,
        };

        // Seen from room 2, the rule swaps room and target and takes the opposite side, keeping
        // the count and all flags. It must be a new object, because changing the source would
        // alter the level's own rule; asking for the rule's own room returns the source itself,
        // and an unrelated room gets null.
        var rule = OriginalOfficeRules.RuleForRoom(source, 2)!;

        Assert.NotSame(source, rule);
        Assert.Equal((OpeningKind.OpenPassage, 2, 1, mirrored, 2), (rule.kind, rule.roomId, rule.targetRoomId, rule.side, rule.count));
        Assert.True(rule.matchSide && rule.matchTarget && rule.exactCount && rule.fullyOpen);
        Assert.Same(source, OriginalOfficeRules.RuleForRoom(source, 1));
        Assert.Null(OriginalOfficeRules.RuleForRoom(source, 3));
    }

    [Theory]
    [InlineData(OpeningKind.Door, 0, true)]       // only open passages are mirrored
    [InlineData(OpeningKind.OpenPassage, -1, true)] // a house-wide rule is no room's
    [InlineData(OpeningKind.OpenPassage, 0, false)] // not aimed at a room
    public void other_rules_of_other_rooms_are_not_the_rooms(OpeningKind kind, int roomOffset, bool matchTarget)
    {
        // The offset column only selects the owner: a negative value makes the rule house-wide
        // with room id -1, and 0 makes it room 1's. The target stays room 2 throughout, so each
        // row fails for its own one reason.
        var source = new OpeningRequirement
        {
            kind = kind, roomId = roomOffset < 0 ? -1 : 1, targetRoomId = 2, matchTarget = matchTarget,
        };

        Assert.Null(OriginalOfficeRules.RuleForRoom(source, 2));
    }

    /// <summary>Hallway 1 west of bedroom 2, an open passage between them on the hallway's east wall.</summary>
    private static VellixGrid PassagePlan(CompassDirection hallwaySide)
    {
        var level = Level("12");
        level.enforceOpeningRequirements = true;
        // The rule leaves matchSide and matchTarget at their defaults, and the tests below need
        // both to be on: the target makes the line count for room 2 as well, and the side makes a
        // West rule fail.
        level.openingRequirements = new List<OpeningRequirement>
        {
            new() { kind = OpeningKind.OpenPassage, roomId = 1, targetRoomId = 2, side = hallwaySide, count = 1 },
        };
        var grid = Grid(level, "12");
        grid.Openings.Add(Opening(1, 0, false, OpeningKind.OpenPassage, 1));
        return grid;
    }

    [Theory]
    [InlineData(CompassDirection.East, 2)]
    [InlineData(CompassDirection.West, 1)]
    public void the_passage_counts_as_a_line_of_the_bedroom_on_its_west_side(CompassDirection hallwaySide, int done)
    {
        var grid = PassagePlan(hallwaySide);

        // An area line and the passage line for each room; the passage stands on the hallway's east wall,
        // which is the bedroom's west wall.
        Assert.Equal((done, 2), OriginalOfficeRules.RequirementProgress(grid, 1));
        // For room 2 the side is mirrored first. East becomes West, where the passage stands,
        // giving 2 of 2; West becomes East, where room 2 has no opening, leaving only the area
        // line done.
        Assert.Equal((done, 2), OriginalOfficeRules.RequirementProgress(grid, 2));
    }

    [Fact]
    public void opening_lines_of_an_unpainted_room_are_never_done_and_unenforced_ones_not_counted()
    {
        var grid = PassagePlan(CompassDirection.East);
        // A count of 0 forbids windows in room 2. With the side and target checks off, the rule
        // concerns the whole room wherever its walls are.
        grid.Level.openingRequirements!.Add(new OpeningRequirement { kind = OpeningKind.Window, roomId = 2, count = 0, matchSide = false, matchTarget = false });
        grid.Cells[1] = VellixGrid.Empty;

        // a forbidden window is "met" by nothing, yet the unpainted room gets no credit for it
        Assert.Equal((0, 3), OriginalOfficeRules.RequirementProgress(grid, 2));

        // With enforcement off, both opening lines leave the total as well as the done count, so
        // only the unmet area line remains: 0 of 1 instead of 0 of 3.
        grid.Level.enforceOpeningRequirements = false;
        Assert.Equal((0, 1), OriginalOfficeRules.RequirementProgress(grid, 2));
    }

    [Theory]
    // placed, count, fullyOpen, met
    [InlineData(1, 1, false, true)]
    [InlineData(2, 1, false, false)] // a minimum is met only at exactly its count
    [InlineData(0, 0, false, true)]
    [InlineData(2, 2, true, true)]
    [InlineData(1, 2, true, false)]
    public void opening_lines_judge_like_the_validator(int placed, int count, bool fullyOpen, bool met)
    {
        // Rooms 1 (west column) and 2 (east column) share two wall segments.
        var level = Level("12", "12");
        var rule = new OpeningRequirement
        {
            kind = OpeningKind.OpenPassage, roomId = 1, targetRoomId = 2, count = count,
            matchSide = false, exactCount = false, fullyOpen = fullyOpen,
        };
        var grid = Grid(level, "12", "12");
        // Each round opens one more segment of the shared wall from the south upwards, so placed =
        // 2 opens all of it.
        for (var y = 0; y < placed; y++)
        {
            grid.Openings.Add(Opening(1, y, false, OpeningKind.OpenPassage, 1));
        }

        Assert.Equal(met, OriginalOfficeRules.OpeningLineSatisfied(grid, rule));
        // The progress line and the validator must agree in every row, or a room could read as
        // complete in its progress and still be rejected. Change one judgement only together with
        // the other.
        Assert.Equal(OpeningGeometry.IsSatisfied(grid, rule), OriginalOfficeRules.OpeningLineSatisfied(grid, rule));
    }
}

/// <summary>
/// Apply rewrites one room from the model, IsIntact tells whether a room still matches it, and
/// AdjoiningCells finds the stray cells that a repair clears. The tests hold them to one another: a
/// room must read as intact right after its own repair, with its neighbours left as they were.
/// </summary>
public class OfficeRulesRepairTests
{
    [Theory]
    // reference kind, hinge, outward; plan kind, hinge, outward; same
    [InlineData(OpeningKind.Door, false, false, OpeningKind.Door, false, false, true)]
    [InlineData(OpeningKind.Door, false, false, OpeningKind.Window, false, false, false)]
    [InlineData(OpeningKind.Door, false, false, OpeningKind.Door, true, false, false)]
    [InlineData(OpeningKind.Door, false, true, OpeningKind.Door, false, false, false)]
    [InlineData(OpeningKind.Entrance, true, false, OpeningKind.Entrance, false, false, false)]
    [InlineData(OpeningKind.Window, false, false, OpeningKind.Window, true, true, true)]
    [InlineData(OpeningKind.OpenPassage, true, false, OpeningKind.OpenPassage, false, true, true)]
    public void openings_are_the_same_by_edge_kind_and_for_doors_their_pose(OpeningKind firstKind, bool firstHinge, bool firstOut,
        OpeningKind secondKind, bool secondHinge, bool secondOut, bool same)
    {
        // The two openings have different owners in every row, so the rows that expect a match
        // also show that ownership is ignored. The hinge and the outward swing count only for
        // doors and entrances.
        var first = Opening(1, 0, false, firstKind, 1, firstHinge, firstOut);
        var second = Opening(1, 0, false, secondKind, 2, secondHinge, secondOut);

        Assert.Equal(same, OriginalOfficeRules.SameOpening(first, second));
        // The same coordinates with the other orientation name a different wall segment, so these
        // never match, whatever their kind and pose.
        Assert.False(OriginalOfficeRules.SameOpening(first, Opening(1, 0, true, firstKind, 1, firstHinge, firstOut)));
    }

    /// <summary>
    /// Room 1's model is the 2×2 block in the north-west; room 2 the block beside it. The player's room 1
    /// misses (1,1), bulges into (2,2) beside the footprint and on to (3,2), and touches it at a corner at (2,0).
    /// </summary>
    private static VellixGrid RepairPlan()
    {
        var level = Level(
            "11222",
            "11222",
            ".....");
        // The door stands on the wall between the two rooms and belongs to room 2 in the model, so
        // a repair of room 1 has to bring it by its position, not by its owner. The last window
        // touches no cell of room 1 and must stay out.
        level.referenceOpenings = new List<OpeningData>
        {
            Opening(2, 1, false, OpeningKind.Door, 2, hingeAtEnd: true),
            Opening(0, 2, false, OpeningKind.Window, 1),
            Opening(4, 2, true, OpeningKind.Window, 2),
        };
        level.referenceFurniture = new List<FurnitureData>
        {
            new(FurnitureKind.Nightstand, 0, 1, 0) { number = 1, ownerRoomId = 1 },
            new(FurnitureKind.Armchair, 4, 2, 0) { ownerRoomId = 2 },
        };
        level.fixedOpenings = new List<OpeningData> { Opening(0, 3, true, OpeningKind.Window, 1) };
        level.fixedFurniture = new List<FurnitureData> { new(FurnitureKind.PottedPlant, 1, 2, 0) { fixedPosition = true } };

        var grid = Grid(level,
            "1111.",
            "1.22.",
            "..1..");
        // The window lies on room 1's west wall where the model has none, so it must go. The door
        // lies between two cells painted as room 2, outside room 1's footprint, so it must stay.
        grid.Openings.Add(Opening(0, 1, false, OpeningKind.Window, 1));
        grid.Openings.Add(Opening(3, 1, false, OpeningKind.Door, 2));
        grid.Furniture.Add(new FurnitureData(FurnitureKind.Armchair, 0, 2, 0) { ownerRoomId = 1 });
        grid.Furniture.Add(new FurnitureData(FurnitureKind.Wardrobe, 2, 2, 0) { ownerRoomId = 1 });
        grid.Furniture.Add(new FurnitureData(FurnitureKind.Toilet, 3, 0, 0));
        return grid;
    }

    [Fact]
    public void a_repair_restores_the_room_from_the_model_and_leaves_presets_and_other_rooms_alone()
    {
        var grid = RepairPlan();
        Assert.False(OriginalOfficeRules.IsIntact(grid, 1));

        OriginalOfficeRules.Apply(grid, 1);

        // Cell (1,1) is painted and (2,2) cleared. The cells at (3,2) and (2,0) keep room 1's
        // number because neither shares an edge with the footprint, and (2,2) is left empty rather
        // than given to room 2, its owner in the model.
        Assert.Equal(new[]
        {
            "11.1.",
            "1122.",
            "..1..",
        }, Rows(grid));
        Assert.Equal(new[]
        {
            "(0, 3, horizontal) Window owner 1",        // preset, kept
            "(3, 1, vertical) Door owner 2",            // another room's, kept
            "(2, 1, vertical) Door owner 1 hinge",      // the model's door, now room 1's
            "(0, 2, vertical) Window owner 1",
        }, grid.Openings.Select(o => $"{o.edge} {o.kind} owner {o.ownerRoomId}{(o.hingeAtEnd ? " hinge" : "")}"));
        // The armchair stood in the footprint, the wardrobe half on the cleared bulge; the toilet is elsewhere.
        Assert.Equal(new[] { "PottedPlant 1,2", "Toilet 3,0", "Nightstand 0,1" },
            grid.Furniture.Select(f => $"{f.kind} {f.x},{f.y}"));
        // Room 1 is intact although two of its cells still lie elsewhere, so distant cells do not
        // count against it. Room 2 has gained nothing from its neighbour's repair and stays
        // broken.
        Assert.True(OriginalOfficeRules.IsIntact(grid, 1));
        Assert.False(OriginalOfficeRules.IsIntact(grid, 2));
    }

    [Fact]
    public void only_cells_beside_the_footprint_are_stray()
    {
        var grid = RepairPlan();
        // Only (2,2), index 2 + 2 * 5 = 12, shares an edge with a footprint cell. (3,2) is reached
        // only through another stray cell, and (2,0) touches (1,1) only at a corner.
        Assert.Equal(new[] { Cell(grid.Level, 2, 2) }, OriginalOfficeRules.AdjoiningCells(grid, 1));
    }

    [Fact]
    public void a_window_where_the_model_has_a_door_breaks_the_room_but_a_windows_hinge_does_not()
    {
        var grid = RepairPlan();
        OriginalOfficeRules.Apply(grid, 1);
        var door = grid.Openings.Single(o => o.kind == OpeningKind.Door && o.ownerRoomId == 1);
        var window = grid.Openings.Single(o => o.kind == OpeningKind.Window && o.edge.Equals(new EdgePosition(0, 2, false)));

        window.hingeAtEnd = true;
        Assert.True(OriginalOfficeRules.IsIntact(grid, 1));

        door.hingeAtEnd = false;
        Assert.False(OriginalOfficeRules.IsIntact(grid, 1));

        // The hinge is put back first, so the changed kind alone must break the room in the last
        // check.
        door.hingeAtEnd = true;
        door.kind = OpeningKind.Window;
        Assert.False(OriginalOfficeRules.IsIntact(grid, 1));
    }

    [Fact]
    public void missing_or_extra_openings_and_furniture_break_the_room()
    {
        var grid = RepairPlan();
        // The room is repaired before each kind of damage, so every check below sees one fault
        // only and not what the previous step left behind.
        OriginalOfficeRules.Apply(grid, 1);

        grid.Openings.RemoveAll(o => o.kind == OpeningKind.Door && o.ownerRoomId == 1);
        Assert.False(OriginalOfficeRules.IsIntact(grid, 1));
        OriginalOfficeRules.Apply(grid, 1);

        // Single also demands exactly one nightstand after two repairs: a repair replaces the
        // room's furniture and does not add a second copy. A quarter turn alone is enough to break
        // the room.
        grid.Furniture.Single(f => f.kind == FurnitureKind.Nightstand).quarterTurns = 1;
        Assert.False(OriginalOfficeRules.IsIntact(grid, 1));
        OriginalOfficeRules.Apply(grid, 1);

        // This armchair is given no owner, so it has to be found by the cell it stands on, inside
        // the footprint.
        grid.Furniture.Add(new FurnitureData(FurnitureKind.Armchair, 1, 1, 0));
        Assert.False(OriginalOfficeRules.IsIntact(grid, 1));
        OriginalOfficeRules.Apply(grid, 1);

        // Numbers and owners do not matter, and the preset plant is not the room's to judge.
        grid.Furniture.Single(f => f.kind == FurnitureKind.Nightstand).number = 9;
        grid.Furniture.RemoveAll(f => f.kind == FurnitureKind.PottedPlant);
        Assert.True(OriginalOfficeRules.IsIntact(grid, 1));
    }

    [Fact]
    public void a_repair_never_touches_a_fixed_footprint()
    {
        var level = Level(
            "112",
            "112");
        var fixedRoom = level.FindRoom(2)!;
        fixedRoom.fixedFootprint = true;
        fixedRoom.fixedCells = new[] { Cell(level, 2, 0), Cell(level, 2, 1) };
        // The model wrongly puts room 1 on one fixed cell; the plan has room 1 painted over the other.
        level.referenceLayout![Cell(level, 2, 1)] = 1;
        var grid = Grid(level,
            "..2",
            "..1");

        // Both ways of harming the fixed cells are open: painting (2,1), which the model gives to
        // room 1, and clearing (2,0), a room 1 cell right beside the footprint. Neither may
        // happen, so the north cell still reads 2 and the south one still reads 1.
        OriginalOfficeRules.Apply(grid, 1);

        Assert.Equal(new[] { "112", "111" }, Rows(grid));
    }

    [Fact]
    public void a_hint_reveals_the_room_and_is_charged()
    {
        var grid = RepairPlan();
        grid.Level.FindRoom(2)!.requiredArea = 99; // only room 1 can be revealed

        Assert.True(OriginalOfficeRules.TryApplyHint(grid, 0, Array.Empty<int>(), Array.Empty<int>(), out var rooms, out var charged));

        Assert.Equal(new[] { 1 }, rooms);
        Assert.True(charged);
        Assert.True(OriginalOfficeRules.IsIntact(grid, 1));
    }
}

/// <summary>
/// The names come from the level files in the content folder, so a newly shipped level is covered
/// without a change here. The checks therefore rely on properties any level must have and not on
/// particular rooms or counts.
/// </summary>
public class OfficeRulesShippedLevelTests
{
    public static IEnumerable<object[]> Levels() => ShippedLevels.Names();

    [Theory]
    [MemberData(nameof(Levels))]
    public void help_reveals_rooms_of_the_model_and_repairs_them_for_free_afterwards(string name)
    {
        var level = ShippedLevels.Load(name);
        var grid = new VellixGrid(level);
        var available = OriginalOfficeRules.AvailableRooms(level);
        Assert.NotEmpty(available);

        // The help path as the shell runs it: charged helps while they last, each revealing a new room.
        var helpUsed = 0;
        // Both lists grow by one for each charged help, so the hint record has no entry yet at the
        // current index and each round has to choose a new room.
        var revealed = new List<int>();
        var hints = new List<int>();
        while (OriginalOfficeRules.TryApplyHint(grid, helpUsed, revealed, hints, out var rooms, out var charged) && charged)
        {
            var room = Assert.Single(rooms);
            Assert.DoesNotContain(room, revealed);
            Assert.True(OriginalOfficeRules.IsIntact(grid, room), $"room {room} after its repair");
            hints.Add(room);
            revealed.Add(room);
            helpUsed++;
        }

        // The loop ends either at the help limit or when the rooms run out. With a limit of 3, a
        // level with five available rooms uses 3 helps and one with two rooms uses 2.
        Assert.Equal(Math.Min(OriginalOfficeRules.HelpLimit, available.Count), helpUsed);
        Assert.All(revealed, room => Assert.True(OriginalOfficeRules.IsIntact(grid, room)));

        // The player breaks every revealed room; the next help mends them all without charge.
        foreach (var room in revealed)
        {
            // The cell must be editable as well as painted with the room, because a preset cell is
            // not the player's to clear. First throws if a revealed room has no such cell.
            var cell = Enumerable.Range(0, grid.Cells.Length).First(i => grid.Cells[i] == room && level.IsCellEditable(i, -1));
            grid.Cells[cell] = VellixGrid.Empty;
        }

        Assert.True(OriginalOfficeRules.TryApplyHint(grid, helpUsed, revealed, hints, out var repaired, out var free));
        Assert.False(free);
        // Filtering the available rooms gives the expected list in level order, while the revealed
        // list holds the order of the helps.
        Assert.Equal(available.Where(revealed.Contains), repaired);
        Assert.All(revealed, room => Assert.True(OriginalOfficeRules.IsIntact(grid, room)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void repairing_every_room_rebuilds_the_model_solution(string name)
    {
        var level = ShippedLevels.Load(name);
        var grid = new VellixGrid(level);
        var available = OriginalOfficeRules.AvailableRooms(level);

        foreach (var room in available)
        {
            OriginalOfficeRules.Apply(grid, room);
        }

        // This runs after all repairs, not inside the loop, so it also catches a later repair that
        // damages a room mended earlier.
        Assert.All(available, room => Assert.True(OriginalOfficeRules.IsIntact(grid, room), $"room {room}"));
        for (var i = 0; i < grid.Cells.Length; i++)
        {
            // Cells the model leaves empty are skipped. Cells of preset rooms are compared too,
            // and those come from the new grid, since no repair is made for them.
            if (level.IsBuildable(i) && level.referenceLayout![i] >= 0)
            {
                Assert.Equal(level.referenceLayout[i], grid.Cells[i]);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void furniture_a_repair_places_is_numbered_at_once_as_a_reload_would_number_it(string name)
    {
        var level = ShippedLevels.Load(name);
        var grid = new VellixGrid(level);
        foreach (var room in OriginalOfficeRules.AvailableRooms(level))
        {
            OriginalOfficeRules.Apply(grid, room);
        }

        // The items are cloned before their numbers are reset, so the repaired plan keeps the
        // numbers under test. The constructor then has to number everything again from 0, as a
        // reload would, and both lists must agree in order as well as in value.
        var reloaded = new VellixGrid(level, grid.Cells, grid.Openings, grid.Furniture.Select(f => { var c = f.Clone(); c.number = 0; return c; }).ToList());
        Assert.All(grid.Furniture, item => Assert.True(item.number >= 1, $"{item.kind} at ({item.x},{item.y}) reads {item.number}"));
        Assert.Equal(reloaded.Furniture.Select(f => (f.kind, f.x, f.y, f.number)), grid.Furniture.Select(f => (f.kind, f.x, f.y, f.number)));
    }
    /// <summary>The cells of the plan a door or entrance sweeps that hold furniture, as "door (x, y) over item".</summary>
    private static List<string> SwingsOverFurniture(VellixGrid grid)
    {
        var level = grid.Level;
        var found = new List<string>();
        foreach (var door in grid.Openings.Where(o => o.kind is OpeningKind.Door or OpeningKind.Entrance))
        {
            // An edge has a cell on its minus and its plus side. The door's pose and the rooms on
            // both sides decide which of the two it sweeps; if that one lies outside the sheet, no
            // furniture can be in the way.
            EdgeSides.TryGet(level, door.edge, out var minus, out var plus);
            SheetDrawing.SideRooms(grid, door.edge, out var roomPlus, out var roomMinus);
            var cell = SheetDrawing.SwingsToPlusSide(door, roomPlus, roomMinus) ? plus : minus;
            if (cell == EdgeSides.OffSheet)
            {
                continue;
            }

            // This reverses x + y * width: in a level 5 wide, cell 17 is x = 2, y = 3.
            int x = cell % level.width, y = cell / level.width;
            // An item covers its start cell up to but not including start plus size, so one at x =
            // 2 with a width of 2 is hit at 2 and 3 but not at 4.
            foreach (var item in grid.Furniture.Where(i => x >= i.x && x < i.x + i.Width && y >= i.y && y < i.y + i.Height))
            {
                found.Add($"{door.kind} ({door.edge.x}, {door.edge.y}, {door.edge.horizontal}) over {item.kind}");
            }
        }

        return found;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Names), MemberType = typeof(ShippedLevels))]
    public void the_help_s_repair_never_lays_the_entrance_across_the_furniture_it_places_and_still_counts_the_room_intact(string name)
    {
        var level = ShippedLevels.Load(name);
        foreach (var room in OriginalOfficeRules.AvailableRooms(level))
        {
            // Each room is repaired in an empty plan of its own, so furniture from another room's
            // repair cannot cause or hide a clash.
            var grid = new VellixGrid(level);
            OriginalOfficeRules.Apply(grid, room);
            Assert.DoesNotContain(SwingsOverFurniture(grid), line => line.StartsWith("Entrance", StringComparison.Ordinal));
            // An entrance's pose counts when openings are compared, so wherever a repair lays it
            // differently from the model to clear the furniture, the intact check has to accept
            // that pose. Otherwise the room would be mended again at each free help.
            Assert.True(OriginalOfficeRules.IsIntact(grid, room), $"room {room} of {name} reads as broken right after its repair");
        }
    }
}
