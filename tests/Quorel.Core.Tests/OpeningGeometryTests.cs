/*
 * Pins the rules OpeningGeometry applies to doors, windows, entrances and passages on the edges of
 * a cell grid. The tests go from edge bounds, through the two cells an edge divides, to placing,
 * removing and judging openings. Placement is looser than validity: a door may be put beside an
 * empty cell and still count as invalid. Presets are looked up in the level at the time of a call,
 * so some tests change them after the grid exists.
 */
using static Quorel.Core.Tests.CorePlanFixtures;

namespace Quorel.Core.Tests;

public class OpeningGeometryTests
{
    // North row first. Row 0 (south): 1 1 2 ; row 1: 1 . 2 ; row 2 (north): # 3 3.
    private static readonly string[] House = { "#33", "1.2", "112" };

    /// <summary>
    /// Builds a new grid on each call, so a test that places openings can't disturb another. In
    /// House, '.' is an empty cell and '#' counts as outside the house.
    /// </summary>
    private static VellixGrid HousePlan() => Plan(House);

    /// <summary>
    /// Three by three cells have four lines of edges in each direction. Horizontal edges run x 0 to
    /// 2 and y 0 to 3, vertical ones x 0 to 3 and y 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(2, 3, true, true)]
    [InlineData(3, 0, true, false)]
    [InlineData(0, 4, true, false)]
    [InlineData(3, 2, false, true)]
    [InlineData(0, 3, false, false)]
    [InlineData(4, 0, false, false)]
    [InlineData(-1, 0, false, false)]
    [InlineData(0, -1, true, false)]
    public void edges_on_the_sheet(int x, int y, bool horizontal, bool expected)
    {
        Assert.Equal(expected, OpeningGeometry.IsEdgeInBounds(HousePlan().Level, new EdgePosition(x, y, horizontal)));
    }

    /// <summary>
    /// The first room lies south or west of the edge, the second north or east, and -1 means no
    /// room. Vertical (2, 0) divides cells (1, 0) and (2, 0), giving 1 and 2. A room against '#' or
    /// the sheet's rim forms a boundary, a room against an empty cell does not. When the first cell
    /// is empty the second is not reported: horizontal (1, 2) gives -1 twice although room 3 lies
    /// north of it.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, true, 1, 1, false)]
    [InlineData(2, 0, false, true, 1, 2, true)]
    [InlineData(0, 0, true, true, -1, 1, true)]
    [InlineData(3, 1, false, true, 2, -1, true)]
    [InlineData(1, 1, false, true, 1, -1, false)]
    [InlineData(1, 2, true, true, -1, -1, false)]
    [InlineData(0, 2, true, true, 1, -1, true)]
    [InlineData(0, 3, true, true, -1, -1, false)]
    [InlineData(1, 2, false, true, -1, 3, true)]
    [InlineData(3, 0, true, true, -1, -1, false)]
    public void boundaries_between_rooms_and_the_outside(int x, int y, bool horizontal, bool _, int a, int b, bool expected)
    {
        Assert.Equal(expected, OpeningGeometry.TryBoundary(HousePlan(), new EdgePosition(x, y, horizontal), out var actualA, out var actualB));
        Assert.Equal((a, b), (actualA, actualB));
    }

    /// <summary>
    /// Here an empty cell beside a room is enough. Since empty and outside both read as -1, the
    /// exterior flag tells them apart: vertical (1, 1) gives 1, -1 and false, horizontal (0, 2)
    /// gives 1, -1 and true.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, true, 1, -1, false)]
    [InlineData(1, 1, true, true, 1, -1, false)]
    [InlineData(0, 2, true, true, 1, -1, true)]
    [InlineData(0, 0, true, true, -1, 1, true)]
    [InlineData(1, 0, false, false, 1, 1, false)]
    [InlineData(1, 2, false, true, -1, 3, true)]
    [InlineData(2, 2, false, false, -1, -1, false)]
    [InlineData(0, 3, true, false, -1, -1, false)]
    [InlineData(5, 0, false, false, -1, -1, false)]
    public void an_edge_is_placeable_only_between_the_rooms_or_the_outside_it_divides(int x, int y, bool horizontal, bool expected, int a, int b, bool exterior)
    {
        var result = OpeningGeometry.TryPlacementBoundary(HousePlan(), new EdgePosition(x, y, horizontal), out var actualA, out var actualB, out var actualExterior);
        Assert.Equal(expected, result);
        if (expected)
        {
            Assert.Equal((a, b, exterior), (actualA, actualB, actualExterior));
        }
    }

    /// <summary>
    /// Two empty cells alone give an opening nothing to stand on; a preset on the edge does. The
    /// walls are cleared before the preset opening is set, so that each is tested alone.
    /// </summary>
    [Fact]
    public void two_empty_cells_form_a_placement_boundary_only_on_a_preset_wall_or_opening()
    {
        var level = Level("...");
        var grid = new VellixGrid(level);
        Assert.False(OpeningGeometry.TryPlacementBoundary(grid, V(1, 0), out _, out _, out _));
        level.fixedWalls = new List<EdgePosition> { V(1, 0) };
        Assert.True(OpeningGeometry.TryPlacementBoundary(grid, V(1, 0), out _, out _, out var exterior));
        Assert.False(exterior);
        level.fixedWalls = null;
        level.fixedOpenings = new List<OpeningData> { Opening(V(2, 0), OpeningKind.Door, -1) };
        Assert.True(OpeningGeometry.TryPlacementBoundary(grid, V(2, 0), out _, out _, out _));
    }

    /// <summary>
    /// Neither 7, which is no room of this plan, nor -3 may pass for an empty cell, because an
    /// empty cell beside room 1 would make the edge placeable.
    /// </summary>
    [Fact]
    public void unknown_and_negative_cell_values_are_no_placement_boundary()
    {
        var grid = Plan("12");
        grid.Cells[1] = 7;
        Assert.False(OpeningGeometry.TryPlacementBoundary(grid, V(1, 0), out _, out _, out _));
        grid.Cells[1] = -3;
        Assert.False(OpeningGeometry.TryPlacementBoundary(grid, V(1, 0), out _, out _, out _));
        Assert.False(OpeningGeometry.TryBoundary(grid, V(1, 0), out _, out _));
    }

    /// <summary>
    /// The wall is named as seen from the room: the first room lies south or west, so its wall
    /// faces north or east, and the second room's faces the other way. The first is matched before
    /// the second, so rooms 1 and 1 give East.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1, 2, CompassDirection.North)]
    [InlineData(true, 2, 1, 2, CompassDirection.South)]
    [InlineData(false, 1, 1, 2, CompassDirection.East)]
    [InlineData(false, 2, 1, 2, CompassDirection.West)]
    [InlineData(false, 1, 1, 1, CompassDirection.East)]
    [InlineData(true, -1, -1, 3, CompassDirection.North)]
    public void side_of_names_the_rooms_wall(bool horizontal, int roomId, int a, int b, CompassDirection expected)
    {
        Assert.Equal(expected, OpeningGeometry.SideOf(new EdgePosition(0, 0, horizontal), roomId, a, b));
    }

    [Fact]
    public void side_of_a_room_on_neither_side_fails()
    {
        var failure = Assert.Throws<ArgumentException>(() => OpeningGeometry.SideOf(V(0, 0), 5, 1, 2));
        Assert.Equal("房间不在该墙边。", failure.Message);
    }

    /// <summary>
    /// The outside lies south of this edge and room 1 north of it, so the requested Door turns into
    /// an Entrance and owner -1 into 1, while both swing flags are kept.
    /// </summary>
    [Fact]
    public void a_door_on_the_outline_becomes_the_entrance()
    {
        var grid = HousePlan();
        Assert.True(OpeningGeometry.TryPlace(grid, H(0, 0), OpeningKind.Door, -1, true, out var error, true));
        Assert.Equal(string.Empty, error);
        var entrance = Assert.Single(grid.Openings);
        Assert.Equal((OpeningKind.Entrance, 1, true, true, false),
            (entrance.kind, entrance.ownerRoomId, entrance.hingeAtEnd, entrance.opensOutward, entrance.fixedPosition));
        Assert.True(OpeningGeometry.IsValid(grid, entrance));
    }

    /// <summary>
    /// Owner 5 does not touch the edge, so room 1 replaces it. The cell opposite is empty, hence
    /// the door can be placed without being valid: success from TryPlace does not promise IsValid.
    /// </summary>
    [Fact]
    public void a_door_to_an_empty_cell_belongs_to_the_room()
    {
        var grid = HousePlan();
        Assert.True(OpeningGeometry.TryPlace(grid, V(1, 1), OpeningKind.Door, 5, false, out _));
        var door = Assert.Single(grid.Openings);
        Assert.Equal((OpeningKind.Door, 1), (door.kind, door.ownerRoomId));
        Assert.False(OpeningGeometry.IsValid(grid, door));
        Assert.True(OpeningGeometry.IsPlacedOnBoundary(grid, door));
    }

    /// <summary>
    /// With no room at the edge, the requested owner 1 is dropped. Painting the cell later does not
    /// rewrite the stored -1, so IsValid still fails, while OwnerRoom works out room 1 from the
    /// cells as they are now.
    /// </summary>
    [Fact]
    public void a_window_on_the_outline_of_an_empty_cell_has_no_owner_and_stays_invalid()
    {
        var level = Level("..");
        var grid = new VellixGrid(level);
        level.rooms = new List<RoomRequirement> { new() { id = 1 } };
        Assert.True(OpeningGeometry.TryPlace(grid, H(0, 1), OpeningKind.Window, 1, false, out _));
        var window = Assert.Single(grid.Openings);
        Assert.Equal(-1, window.ownerRoomId);
        Assert.True(grid.Paint(0, 1));
        Assert.False(OpeningGeometry.IsValid(grid, window));
        Assert.Equal(1, OpeningGeometry.OwnerRoom(grid, window));
    }

    [Fact]
    public void an_open_passage_between_two_rooms_never_carries_a_pose()
    {
        var grid = HousePlan();
        Assert.True(OpeningGeometry.TryPlace(grid, V(2, 0), OpeningKind.OpenPassage, 2, true, out _, true));
        var passage = Assert.Single(grid.Openings);
        Assert.Equal((OpeningKind.OpenPassage, 2, false, false), (passage.kind, passage.ownerRoomId, passage.hingeAtEnd, passage.opensOutward));
        Assert.True(OpeningGeometry.IsValid(grid, passage));
    }

    /// <summary>
    /// False with an empty error means that nothing changed, not that the placement was refused, so
    /// a caller has to read both. A different hinge or owner alone counts as a change.
    /// </summary>
    [Fact]
    public void the_same_opening_again_changes_nothing_and_another_kind_replaces_it()
    {
        var grid = HousePlan();
        Assert.True(OpeningGeometry.TryPlace(grid, V(2, 0), OpeningKind.Door, 1, false, out _));
        var first = grid.Openings[0];
        Assert.False(OpeningGeometry.TryPlace(grid, V(2, 0), OpeningKind.Door, 1, false, out var error));
        Assert.Equal(string.Empty, error);
        Assert.Same(first, Assert.Single(grid.Openings));

        Assert.True(OpeningGeometry.TryPlace(grid, V(2, 0), OpeningKind.Door, 1, true, out _));
        Assert.True(Assert.Single(grid.Openings).hingeAtEnd);
        Assert.True(OpeningGeometry.TryPlace(grid, V(2, 0), OpeningKind.Door, 2, true, out _));
        Assert.Equal(2, Assert.Single(grid.Openings).ownerRoomId);

        // Replacing removes the old opening and appends the new one, so the passage ends up after
        // the window although its edge was used first.
        Assert.True(OpeningGeometry.TryPlace(grid, H(0, 0), OpeningKind.Window, 1, false, out _));
        Assert.True(OpeningGeometry.TryPlace(grid, V(2, 0), OpeningKind.OpenPassage, 2, false, out _));
        Assert.Equal(new[] { OpeningKind.Window, OpeningKind.OpenPassage }, grid.Openings.Select(o => o.kind));
    }

    /// <summary>
    /// Both openings on the shared edge go, whatever their kind. Owner -1 becomes 1, the room west
    /// of the edge.
    /// </summary>
    [Fact]
    public void placing_on_an_edge_removes_every_opening_standing_there()
    {
        var grid = HousePlan();
        grid.Openings.Add(Opening(V(2, 0), OpeningKind.Door, 1));
        grid.Openings.Add(Opening(H(0, 0), OpeningKind.Window, 1));
        grid.Openings.Add(Opening(V(2, 0), OpeningKind.Window, 2));
        Assert.True(OpeningGeometry.TryPlace(grid, V(2, 0), OpeningKind.OpenPassage, -1, false, out _));
        Assert.Equal(new[] { OpeningKind.Window, OpeningKind.OpenPassage }, grid.Openings.Select(o => o.kind));
        Assert.Equal(1, grid.Openings[1].ownerRoomId);
    }

    /// <summary>
    /// A passage needs rooms on both sides, so beside the empty cell it is refused, unlike a door.
    /// An edge inside one room and an edge off the sheet give the same reason.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, OpeningKind.Window, "error.window_exterior")]
    [InlineData(2, 0, false, OpeningKind.Entrance, "error.entry_exterior")]
    [InlineData(0, 0, true, OpeningKind.OpenPassage, "error.open_passage_exterior")]
    [InlineData(1, 1, false, OpeningKind.OpenPassage, "error.open_passage_interior")]
    [InlineData(1, 0, false, OpeningKind.Door, "error.opening_wall")]
    [InlineData(9, 0, false, OpeningKind.Door, "error.opening_wall")]
    [InlineData(2, 0, false, (OpeningKind)4, "error.opening_invalid")]
    [InlineData(2, 0, false, (OpeningKind)(-1), "error.opening_invalid")]
    public void refusals_name_their_reason(int x, int y, bool horizontal, OpeningKind kind, string reason)
    {
        var grid = HousePlan();
        Assert.False(OpeningGeometry.TryPlace(grid, new EdgePosition(x, y, horizontal), kind, -1, false, out var error));
        Assert.Equal(reason, error);
        Assert.Empty(grid.Openings);
    }

    /// <summary>
    /// The order of the checks decides which reason shows. Edge (2, 0) has both presets and reports
    /// the opening. Edge (3, 0) reports its wall even for the unknown kind 9, so presets are
    /// checked before the kind.
    /// </summary>
    [Fact]
    public void preset_openings_come_before_preset_walls_and_both_refuse_every_placement()
    {
        var level = Level(House);
        level.fixedOpenings = new List<OpeningData> { Opening(V(2, 0), OpeningKind.Door, 1) };
        level.fixedWalls = new List<EdgePosition> { V(2, 0), V(3, 0) };
        var grid = Grid(level, House);

        Assert.False(OpeningGeometry.TryPlace(grid, V(2, 0), OpeningKind.Door, 1, false, out var error));
        Assert.Equal("error.opening_fixed", error);
        Assert.False(OpeningGeometry.TryPlace(grid, V(3, 0), OpeningKind.Window, 2, false, out error));
        Assert.Equal("error.wall_fixed", error);
        Assert.False(OpeningGeometry.TryPlace(grid, V(3, 0), (OpeningKind)9, 2, false, out error));
        Assert.Equal("error.wall_fixed", error);
    }

    /// <summary>
    /// The grid starts with the preset entrance among its openings, so three are present before
    /// removal. One TryRemove takes both stacked doors and leaves the entrance.
    /// </summary>
    [Fact]
    public void removal_spares_preset_openings_and_says_nothing_when_there_was_nothing()
    {
        var level = Level(House);
        level.fixedOpenings = new List<OpeningData> { Opening(H(0, 0), OpeningKind.Entrance, 1) };
        var grid = Grid(level, House);
        grid.Openings.Add(Opening(V(2, 0), OpeningKind.Door, 1));
        grid.Openings.Add(Opening(V(2, 0), OpeningKind.Door, 2));

        Assert.False(OpeningGeometry.TryRemove(grid, H(0, 0), out var error));
        Assert.Equal("error.opening_erase_fixed", error);
        Assert.True(OpeningGeometry.TryRemove(grid, V(2, 0), out error));
        Assert.Equal(string.Empty, error);
        Assert.Single(grid.Openings);
        Assert.False(OpeningGeometry.TryRemove(grid, V(2, 0), out error));
        Assert.Equal(string.Empty, error);
    }

    /// <summary>
    /// A door or passage needs two different rooms, a window or entrance needs the outside on one
    /// side, and the stored owner must be a room at the edge. A Door on the outline is invalid
    /// here, although TryPlace would have turned it into an Entrance.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false, OpeningKind.Door, 1, true)]
    [InlineData(2, 0, false, OpeningKind.Door, 2, true)]
    [InlineData(2, 0, false, OpeningKind.Door, 3, false)]
    [InlineData(2, 0, false, OpeningKind.Door, -1, false)]
    [InlineData(2, 0, false, OpeningKind.Window, 1, false)]
    [InlineData(2, 0, false, OpeningKind.OpenPassage, 2, true)]
    [InlineData(0, 0, true, OpeningKind.Window, 1, true)]
    [InlineData(0, 0, true, OpeningKind.Entrance, 1, true)]
    [InlineData(0, 0, true, OpeningKind.Door, 1, false)]
    [InlineData(0, 0, true, OpeningKind.Window, -1, false)]
    [InlineData(1, 1, false, OpeningKind.Door, 1, false)]
    [InlineData(2, 0, false, (OpeningKind)5, 1, false)]
    public void an_opening_is_valid_only_on_a_boundary_its_kind_and_owner_allow(int x, int y, bool horizontal, OpeningKind kind, int owner, bool expected)
    {
        Assert.Equal(expected, OpeningGeometry.IsValid(HousePlan(), Opening(new EdgePosition(x, y, horizontal), kind, owner)));
    }

    /// <summary>
    /// A matching preset lifts the owner rule, so -1 passes. The preset wall is added while the
    /// preset opening is still listed, which shows that the wall wins.
    /// </summary>
    [Fact]
    public void a_preset_opening_needs_no_owner_but_a_preset_wall_is_never_valid()
    {
        var level = Level(House);
        level.fixedOpenings = new List<OpeningData> { Opening(V(2, 0), OpeningKind.Door, -1) };
        var grid = Grid(level, House);
        Assert.True(OpeningGeometry.IsValid(grid, Opening(V(2, 0), OpeningKind.Door, -1)));
        Assert.False(OpeningGeometry.IsValid(grid, null));

        level.fixedWalls = new List<EdgePosition> { V(2, 0) };
        Assert.False(OpeningGeometry.IsValid(grid, Opening(V(2, 0), OpeningKind.Door, 1)));
        Assert.False(OpeningGeometry.IsPlacedOnBoundary(grid, Opening(V(2, 0), OpeningKind.Door, 1)));
    }

    /// <summary>
    /// A stored owner counts only if that room touches the edge: 2 stays, 7 gives way to room 1.
    /// Where the south or west side has no room the other side is taken, as with '#' and room 3 at
    /// vertical (1, 2). An edge inside one room gives -1 even if that room is stored.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false, 2, 2)]
    [InlineData(2, 0, false, 7, 1)]
    [InlineData(1, 1, false, 9, 1)]
    [InlineData(1, 2, false, 9, 3)]
    [InlineData(1, 0, false, 1, -1)]
    [InlineData(3, 1, false, -1, 2)]
    public void owner_room_falls_back_to_the_south_or_west_room(int x, int y, bool horizontal, int stored, int expected)
    {
        Assert.Equal(expected, OpeningGeometry.OwnerRoom(HousePlan(), Opening(new EdgePosition(x, y, horizontal), OpeningKind.Door, stored)));
    }

    /// <summary>
    /// The stored owner -5 shows that ownership plays no part. A passage beside the empty cell is
    /// accepted here but refused by TryPlace, so one check can't replace the other.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, OpeningKind.Door, true)]
    [InlineData(1, 1, false, OpeningKind.OpenPassage, true)]
    [InlineData(1, 1, false, OpeningKind.Window, false)]
    [InlineData(0, 0, true, OpeningKind.Window, true)]
    [InlineData(0, 0, true, OpeningKind.Entrance, true)]
    [InlineData(0, 0, true, OpeningKind.Door, false)]
    [InlineData(1, 0, false, OpeningKind.Door, false)]
    [InlineData(1, 0, false, (OpeningKind)4, false)]
    public void an_opening_counts_as_on_a_boundary_by_kind_whatever_its_owner(int x, int y, bool horizontal, OpeningKind kind, bool expected)
    {
        Assert.Equal(expected, OpeningGeometry.IsPlacedOnBoundary(HousePlan(), Opening(new EdgePosition(x, y, horizontal), kind, -5)));
    }

    /// <summary>
    /// Pairs the expected message with a delegate, so that the call runs inside Assert.Throws and
    /// not while the table is built.
    /// </summary>
    public static TheoryData<string, Action> NotProvided => new()
    {
        { "OpeningGeometry.IsInteriorKind", () => OpeningGeometry.IsInteriorKind(OpeningKind.Door) },
        { "OpeningGeometry.TryRotateDoor", () => OpeningGeometry.TryRotateDoor(Plan("1"), default, out _) },
        { "OpeningGeometry.CanMove", () => OpeningGeometry.CanMove(Plan("1"), new OpeningData(), default, out _) },
        { "OpeningGeometry.TryMove", () => OpeningGeometry.TryMove(Plan("1"), new OpeningData(), default, 0, out _) },
        { "OpeningGeometry.ReconcileAfterLayoutChange", () => OpeningGeometry.ReconcileAfterLayoutChange(Plan("1"), true, true) },
        { "OpeningGeometry.CountPlacedHouseOpenings", () => OpeningGeometry.CountPlacedHouseOpenings(Plan("1"), OpeningKind.Door) },
    };

    [Theory]
    [MemberData(nameof(NotProvided))]
    public void declared_operations_that_are_not_provided_name_themselves(string operation, Action call)
    {
        Assert.Equal(operation, Assert.Throws<NotSupportedException>(call).Message);
    }
}
