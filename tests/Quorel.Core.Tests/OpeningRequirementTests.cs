/*
 * Checks how an opening rule describes itself and how it is judged against a drawn plan. The first
 * tests read the key, signature and house-total flag of a rule alone; the later ones draw a grid,
 * append openings with With and ask OpeningGeometry to group, count or judge them. With skips the
 * placement rules and adds to what the grid already holds, so a plan can carry invalid or stacked
 * openings and the steps of one test build on each other.
 */
using static Quorel.Core.Tests.RulesFixtures;

namespace Quorel.Core.Tests;

public class OpeningRequirementTests
{
    /// <summary>
    /// A key reads kind:room:target:side:matchSide:matchTarget:exact. The count is left out, except
    /// that zero on a room's rule adds "forbidden"; a fully open rule adds "fully-open" instead,
    /// although its count is zero too.
    /// </summary>
    public static TheoryData<OpeningRequirement, string> Keys => new()
    {
        { Opening(OpeningKind.Door, 2, 1, 3, CompassDirection.East, true, true), "0:2:3:1:True:True:False" },
        { Opening(OpeningKind.Window, -1, 4), "1:-1:-1:0:False:False:False" },
        { Opening(OpeningKind.Window, 3, 0), "1:3:-1:0:False:False:False:forbidden" },
        { Opening(OpeningKind.OpenPassage, 1, 0, 2, matchTarget: true, fullyOpen: true), "3:1:2:0:False:True:False:fully-open" },
        // Unmatched side and target do not show: a west wall reads as 0 and a target as -1.
        { Opening(OpeningKind.Door, 1, 2, 5, CompassDirection.West, exact: true), "0:1:-1:0:False:False:True" },
        // A house total of zero is no forbidden rule.
        { Opening(OpeningKind.Entrance, -1, 0), "2:-1:-1:0:False:False:False" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void keys_name_what_the_rule_counts(OpeningRequirement rule, string key) => Assert.Equal(key, rule.Key);

    [Fact]
    public void signature_and_house_totals()
    {
        Assert.Equal("0:2:3:1", OpeningRequirement.Signature(OpeningKind.Door, 2, 3, CompassDirection.East));
        // A house total needs room -1 with neither side nor target matched; the kind value 4 is
        // refused as well.
        Assert.True(Opening(OpeningKind.OpenPassage, -1, 2).IsHouseTotal);
        Assert.False(Opening(OpeningKind.Door, -1, 2, matchSide: true).IsHouseTotal);
        Assert.False(Opening(OpeningKind.Door, -1, 2, matchTarget: true).IsHouseTotal);
        Assert.False(Opening(OpeningKind.Door, 2, 2).IsHouseTotal);
        Assert.False(Opening((OpeningKind)4, -1, 2).IsHouseTotal);
        Assert.False(new OpeningRequirement().IsHouseTotal);
    }

    /// <summary>Rooms 1 (west) and 2 (east), two rows; room 3 north of both in a third row.</summary>
    private static VellixGrid Plan() => Grid(Level("opening-rules", "333", "122", "122"), "333", "122", "122");

    [Fact]
    public void describe_groups_valid_openings_per_room_kind_neighbour_and_side()
    {
        // Row 0 is the south row, so V(1, 0) and V(1, 1) are the two edges between rooms 1 and 2.
        // Each door is seen from both rooms whoever owns it: two doors east for room 1, two doors
        // west for room 2. The window on the north border has target -1.
        var grid = Plan().With(
            Opening(V(1, 0), OpeningKind.Door, 1),
            Opening(H(0, 3), OpeningKind.Window, 3),
            Opening(V(1, 1), OpeningKind.Door, 2),
            Opening(V(2, 0), OpeningKind.Window, 2), // inside room 2: invalid
            Opening(H(0, 0), OpeningKind.Window, -1)); // no owner: invalid

        var groups = OpeningGeometry.Describe(grid);

        Assert.Equal(new[] { "0:1:2:1:True:True:False", "0:2:1:3:True:True:False", "1:3:-1:0:True:True:False" },
            groups.Select(group => group.Key));
        Assert.Equal(new[] { 2, 2, 1 }, groups.Select(group => group.count));
        Assert.Equal(CompassDirection.West, groups[1].side);
    }

    [Fact]
    public void house_totals_count_edges_and_room_rules_count_every_side_of_their_room()
    {
        var grid = Plan().With(
            Opening(V(1, 0), OpeningKind.Door, 1),
            Opening(V(1, 1), OpeningKind.Door, 1),
            Opening(H(1, 2), OpeningKind.Door, 2),
            Opening(H(1, 2), OpeningKind.Door, 3)); // the same edge again

        // The doors lie on three distinct edges, so the stacked one adds nothing here. The rule's
        // own count of 0 plays no part in counting.
        Assert.Equal(3, OpeningGeometry.CountMatches(grid, Opening(OpeningKind.Door, -1, 0)));
        // Two doors stacked on one edge are two openings of the room.
        Assert.Equal(4, OpeningGeometry.CountMatches(grid, Opening(OpeningKind.Door, 2, 0)));
        Assert.Equal(2, OpeningGeometry.CountMatches(grid, Opening(OpeningKind.Door, 2, 0, 1, matchTarget: true)));
        Assert.Equal(2, OpeningGeometry.CountMatches(grid, Opening(OpeningKind.Door, 2, 0, 3, CompassDirection.North, matchSide: true)));
        // No room but a target: any room's doors towards room 1.
        Assert.Equal(2, OpeningGeometry.CountMatches(grid, Opening(OpeningKind.Door, -1, 0, 1, matchTarget: true)));
        Assert.Equal(0, OpeningGeometry.CountMatches(grid, Opening(OpeningKind.Window, 2, 0)));
    }

    [Fact]
    public void counts_are_judged_exactly_and_forbidden_rules_break_on_the_first_opening()
    {
        var grid = Plan();
        var forbidden = Opening(OpeningKind.Door, 1, 0);
        // Passing exact as false does not loosen the judgement: two doors satisfy this rule and
        // the third, added on H(0, 2) below, breaks it.
        var two = Opening(OpeningKind.Door, 1, 2, exact: false);
        Assert.True(OpeningGeometry.IsSatisfied(grid, forbidden));

        grid.With(Opening(V(1, 0), OpeningKind.Door, 1), Opening(V(1, 1), OpeningKind.Door, 1));
        Assert.False(OpeningGeometry.IsSatisfied(grid, forbidden));
        Assert.True(OpeningGeometry.IsSatisfied(grid, two));

        grid.With(Opening(H(0, 2), OpeningKind.Door, 1));
        Assert.False(OpeningGeometry.IsSatisfied(grid, two));
    }

    [Fact]
    public void a_fully_open_rule_needs_an_opening_on_every_shared_segment()
    {
        var grid = Grid(Level("opening-full", "1122", "1122", "1122"), "1122", "1122", "1122");
        var open = Opening(OpeningKind.OpenPassage, 1, 0, 2, matchTarget: true, fullyOpen: true);
        // A room shares no boundary with itself, so there are zero segments to fill. Such a rule
        // stays unsatisfied instead of passing because nothing is missing.
        var toNobody = Opening(OpeningKind.OpenPassage, 1, 0, 1, matchTarget: true, fullyOpen: true);
        Assert.Equal(3, OpeningGeometry.SharedBoundaryCount(grid, open));
        Assert.Equal(0, OpeningGeometry.SharedBoundaryCount(grid, toNobody));
        Assert.Equal(3, OpeningGeometry.SharedBoundaryCount(grid, Opening(OpeningKind.OpenPassage, 1, 0, 2, CompassDirection.East, true, true, fullyOpen: true)));
        Assert.Equal(0, OpeningGeometry.SharedBoundaryCount(grid, Opening(OpeningKind.OpenPassage, 1, 0, 2, CompassDirection.West, true, true, fullyOpen: true)));

        grid.With(Opening(V(2, 0), OpeningKind.OpenPassage, 1), Opening(V(2, 1), OpeningKind.OpenPassage, 1));
        Assert.False(OpeningGeometry.IsSatisfied(grid, open));

        // This passage belongs to room 2 while the rule is room 1's, so a segment counts as open
        // by its edge and not by its owner.
        grid.With(Opening(V(2, 2), OpeningKind.OpenPassage, 2));
        Assert.True(OpeningGeometry.IsSatisfied(grid, open));
        Assert.False(OpeningGeometry.IsSatisfied(grid, toNobody));
    }
}
