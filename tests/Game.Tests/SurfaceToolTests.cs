/*
 * Covers the choice of tools and cards on the surface: what is active after each selection, how
 * door pose and furniture turn advance, and how a sheet point picks an edge. Pencil, eraser and
 * hand are modes, while room, opening and furniture cards replace one another; the read-outs
 * combine the two, so a card can be remembered and still read as null or -1. Tests call f.Surface
 * directly and check its properties, the order of f.Events and the captured log lines.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalFirstLevelTouch;

namespace Quorel.Game.Tests;

public class SurfaceToolTests
{
    private static SurfaceFixture Fixture() => new(Plans.Plan("...", "1.2", "..3"));

    [Fact]
    public void bind_takes_the_first_room_as_pencil_colour()
    {
        using var f = Fixture();
        Assert.Equal(1, f.Surface.ActivePaint);
        Assert.False(f.Surface.Erasing);
        Assert.False(f.Surface.MovingView);
        Assert.Equal(EraseFilter.All, f.Surface.CurrentEraseFilter);
    }

    /// <summary>
    /// Pairs a selection with its exact log line. The opening line names room 1 as preferred owner,
    /// the room that was the pencil's colour before the card was chosen.
    /// </summary>
    public static TheoryData<string, string> Selections => new()
    {
        { "pencil", "OriginalFirstLevelTouch tool=pencil" },
        { "eraser", "OriginalFirstLevelTouch tool=eraser filter=All" },
        { "filter", "OriginalFirstLevelTouch tool=eraser filter=Furniture" },
        { "room", "OriginalFirstLevelTouch tool=pencil room=3" },
        { "opening", "OriginalFirstLevelTouch tool=opening kind=Window preferredOwner=1" },
        { "furniture", "OriginalFirstLevelTouch tool=furniture kind=DoubleBed quarterTurns=0" },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void every_selection_clears_the_status_line_then_raises_changed_and_logs_after_the_listeners(string what, string line)
    {
        using var f = Fixture();
        using var log = Log.Capture();
        var logLinesSeenByListener = -1;
        // Counts the log lines present when Changed is raised. A count of 0, with one line
        // afterwards, shows that selections log after their listeners, the reverse of a placement
        // by click.
        f.Surface.Changed += () => logLinesSeenByListener = log.Entries.Count;

        switch (what)
        {
            case "pencil": f.Surface.SelectPencil(); break;
            case "eraser": f.Surface.SelectEraser(); break;
            case "filter": f.Surface.SelectEraseFilter(EraseFilter.Furniture); break;
            case "room": f.Surface.SelectRoom(3); break;
            case "opening": f.Surface.SelectOpening(OpeningKind.Window); break;
            case "furniture": f.Surface.SelectFurniture(FurnitureKind.DoubleBed); break;
        }

        Assert.Equal(new[] { "Feedback:", "Changed" }, f.Events);
        Assert.Equal(0, logLinesSeenByListener);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal(line, entry.Message);
    }

    [Fact]
    public void hand_mode_keeps_eraser_and_card_and_pencil_returns_to_the_card()
    {
        using var f = Fixture();
        using var log = Log.Capture();
        f.Surface.SelectFurniture(FurnitureKind.Toilet);
        // Hand mode hides the card from the read-outs without forgetting it, and writes no log
        // line: the single entry is the furniture selection.
        f.Surface.SelectMove();
        Assert.True(f.Surface.MovingView);
        Assert.Null(f.Surface.ActiveFurniture);
        Assert.Equal(-1, f.Surface.ActivePaint);
        Assert.Single(log.Entries);

        f.Surface.SelectPencil();
        Assert.False(f.Surface.MovingView);
        Assert.Equal(FurnitureKind.Toilet, f.Surface.ActiveFurniture);

        f.Surface.SelectEraseFilter(EraseFilter.Rooms);
        // The eraser stays on beneath the hand, so Erasing and MovingView are both true here.
        f.Surface.SelectMove();
        Assert.True(f.Surface.Erasing);
        Assert.Null(f.Surface.ActiveOpening);
        // Leaves hand mode and keeps the filter chosen earlier; selecting the eraser does not
        // return it to All.
        f.Surface.SelectEraser();
        Assert.Equal(EraseFilter.Rooms, f.Surface.CurrentEraseFilter);
        Assert.False(f.Surface.MovingView);
    }

    [Fact]
    public void cards_exclude_each_other_and_read_outs_follow_mode()
    {
        using var f = Fixture();
        f.Surface.SelectOpening(OpeningKind.Door);
        Assert.Equal(OpeningKind.Door, f.Surface.ActiveOpening);
        // A room id is read here only with a room card in pencil mode; otherwise the value is -1.
        Assert.Equal(-1, f.Surface.ActivePaint);
        Assert.True(f.Surface.CanRotateDoor);

        f.Surface.SelectFurniture(FurnitureKind.Wardrobe);
        Assert.Null(f.Surface.ActiveOpening);
        Assert.Equal(FurnitureKind.Wardrobe, f.Surface.ActiveFurniture);
        Assert.False(f.Surface.CanRotateDoor);

        f.Surface.SelectOpening(OpeningKind.Window);
        Assert.Null(f.Surface.ActiveFurniture);
        Assert.False(f.Surface.CanRotateDoor);

        f.Surface.SelectRoom(2);
        Assert.Null(f.Surface.ActiveOpening);
        Assert.Null(f.Surface.ActiveFurniture);
        Assert.Equal(2, f.Surface.ActivePaint);

        f.Surface.SelectEraser();
        Assert.Equal(-1, f.Surface.ActivePaint);
    }

    [Fact]
    public void door_pose_turns_only_with_a_door_card_in_pencil_mode_and_resets_on_a_new_opening_card()
    {
        using var f = Fixture();
        // With the room card from the start there is no door to turn, so the call does nothing and
        // raises no event.
        f.Surface.RotateDoor();
        Assert.Equal(0, f.Surface.DoorPose);
        Assert.Empty(f.Events);

        f.Surface.SelectOpening(OpeningKind.Entrance);
        f.Events.Clear();
        for (var i = 0; i < 5; i++)
        {
            f.Surface.RotateDoor();
        }

        // The pose runs through four values: five turns give 1, 2, 3, 0, 1. Each turn raises
        // Changed, the one that wraps included.
        Assert.Equal(1, f.Surface.DoorPose);
        Assert.Equal(Enumerable.Repeat("Changed", 5), f.Events);

        // The eraser blocks turning but leaves the pose at 1; only the next opening card sets it
        // to 0.
        f.Surface.SelectEraser();
        f.Surface.RotateDoor();
        Assert.Equal(1, f.Surface.DoorPose);

        f.Surface.SelectOpening(OpeningKind.Door);
        Assert.Equal(0, f.Surface.DoorPose);
    }

    [Fact]
    public void turning_furniture_without_a_card_still_advances_and_logs_an_empty_kind()
    {
        using var f = Fixture();
        using var log = Log.Capture();
        f.Surface.RotateFurniture();
        Assert.Equal(1, f.Surface.FurnitureQuarterTurns);
        Assert.Equal(new[] { "Changed" }, f.Events);
        Assert.Equal("OriginalFirstLevelTouch tool=furniture kind= quarterTurns=1", Assert.Single(log.Entries).Message);

        // Choosing a card sets the turn back to 0, and four turns then lead round to 0 again. Had
        // the earlier turn been kept, the result would be 1.
        f.Surface.SelectFurniture(FurnitureKind.Bookcase);
        for (var i = 0; i < 4; i++)
        {
            f.Surface.RotateFurniture();
        }

        Assert.Equal(0, f.Surface.FurnitureQuarterTurns);
        Assert.Equal("OriginalFirstLevelTouch tool=furniture kind=Bookcase quarterTurns=0", log.Entries[^1].Message);
    }

    /// <summary>
    /// The nearer grid line decides the direction: (3.4, 4.9) is 0.4 from x 3 but 0.1 from y 5,
    /// which gives the horizontal edge (3, 5). At equal distances, as at a cell's centre, the
    /// vertical one is taken. A distance of 0.23 still picks and 0.24 does not, and the edge is
    /// filled in even when the result is false.
    /// </summary>
    [Theory]
    [InlineData(3.4f, 4.9f, true, 3, 5, true)]
    [InlineData(3.9f, 4.4f, true, 4, 4, false)]
    [InlineData(2.5f, 3.5f, false, 2, 3, false)]
    [InlineData(0.23f, 0.5f, true, 0, 0, false)]
    [InlineData(0.5f, 0.23f, true, 0, 0, true)]
    [InlineData(0.24f, 0.5f, false, 0, 0, false)]
    public void a_point_on_the_sheet_picks_the_nearest_edge_only_close_to_it(float x, float y, bool picked, int ex, int ey, bool horizontal)
    {
        var ok = TryGetEdge(new(x, y), out var edge);
        Assert.Equal(picked, ok);
        Assert.Equal(new EdgePosition(ex, ey, horizontal), edge);
    }
}
