/*
 * Checks which rectangle of the plan the tutorial highlights in each step, measured in cells with
 * y counted up from the south row. The helpers restore a new tutorial at the wanted step over a
 * prepared grid and ask TryGridFocus once, so the answer depends on the step, the grid and the
 * rotation passed in. Room and bed steps give whole cells, while opening steps give a strip 0.16
 * thick centred on a wall edge. Tests that alter rules load their own level, which keeps the
 * change away from the others.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.Tests.FirstLevel;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

public class TutorialFocusTests
{
    /// <summary>
    /// Restores the tutorial directly at a step; the saved number is one above the enum value.
    /// </summary>
    private static Rect Focus(Step step, VellixGrid grid, int rotation = 0)
    {
        var tutorial = new OriginalFirstLevelTutorial(grid, (int)step + 1);
        Assert.True(tutorial.TryGridFocus(rotation, out var rect), $"no focus in {step}");
        return rect;
    }

    /// <summary>
    /// A failed lookup must also hand back the zero rectangle, so a caller cannot pick up a stale
    /// spot.
    /// </summary>
    private static void NoFocus(Step step, VellixGrid grid, int rotation = 0)
    {
        var tutorial = new OriginalFirstLevelTutorial(grid, (int)step + 1);
        Assert.False(tutorial.TryGridFocus(rotation, out var rect));
        Assert.Equal(Rect.Zero, rect);
    }

    /// <summary>
    /// Edge strips come from sums such as 4 - 0.08, which floats do not hold exactly; whole-cell
    /// rectangles are compared with plain equality instead.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        const float tolerance = 1e-5f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// All three rooms are drawn but there are no openings or furniture, so every wall and floor
    /// spot is still free.
    /// </summary>
    private static VellixGrid Painted(LevelData? level = null)
    {
        var grid = NewGrid(level);
        PaintRooms(grid);
        return grid;
    }

    /// <summary>
    /// The frame is the bounding box of the room's cells. The corridor's cells 3, 9, 10, 11, 15 and
    /// 21 on a plan six wide cover x 3 to 5 and y 0 to 3, so its frame also encloses cells of the
    /// bathroom.
    /// </summary>
    [Theory]
    [InlineData(Step.BathroomDraw, 4, 2, 2, 2)]
    [InlineData(Step.CorridorDraw, 3, 0, 3, 4)]
    [InlineData(Step.BedroomDraw, 0, 1, 3, 3)]
    public void a_drawing_step_frames_the_room_to_draw(Step step, int x, int y, int w, int h)
    {
        // Also on an empty plan: the frame shows where the room goes.
        Assert.Equal(new Rect(x, y, w, h), Focus(step, NewGrid()));
    }

    [Fact]
    public void the_room_frame_spans_the_rows_of_a_wider_plan()
    {
        // Eight cells per row: cell 12 is (4, 1) and cell 21 is (5, 2). Splitting the indices by
        // the shipped width of six would put the frame elsewhere.
        var level = new LevelData
        {
            levelId = "1house", width = 8, height = 4, buildableCells = Enumerable.Repeat(true, 32).ToArray(),
            rooms =
            [
                new RoomRequirement { id = 0, type = RoomType.Bathroom, requiredArea = 2, fixedCells = [0, 1] },
                new RoomRequirement { id = 1, type = RoomType.Hallway, requiredArea = 2, fixedCells = [2, 3] },
                new RoomRequirement { id = 2, type = RoomType.Bedroom, requiredArea = 4, fixedCells = [12, 13, 20, 21] },
            ],
        };
        Assert.Equal(new Rect(4, 1, 2, 2), Focus(Step.BedroomDraw, new VellixGrid(level)));
    }

    [Fact]
    public void the_door_focus_is_the_first_free_wall_between_the_bathroom_and_a_room()
    {
        var grid = Painted();
        // The bathroom's lowest left cell is (4, 2). Its west edge comes before its south edge,
        // which is why blocking the west one below moves the focus to the strip at y 2.
        Near(new Rect(3.92f, 2, 0.16f, 1), Focus(Step.DoorPlace, grid));

        // An edge that carries any opening is passed over.
        Place(grid, new EdgePosition(4, 2, false), OpeningKind.OpenPassage, Corridor);
        Near(new Rect(4, 1.92f, 1, 0.16f), Focus(Step.DoorPlace, grid));
    }

    [Fact]
    public void the_window_focus_is_a_bedroom_outline_edge_that_brings_the_windows_closer()
    {
        var grid = Painted();
        // The lowest west edge wins, although the model solution puts its window one cell higher;
        // either one meets the rule.
        Near(new Rect(-0.08f, 1, 0.16f, 1), Focus(Step.WindowPlace, grid));

        // The west rule is met: any further window would break its exact count, and no other edge helps.
        Place(grid, new EdgePosition(0, 1, false), OpeningKind.Window, Bedroom);
        NoFocus(Step.WindowPlace, grid);
    }

    [Fact]
    public void the_window_focus_skips_edges_that_would_break_another_rule()
    {
        var level = Load();
        // Zero turns the west rule into a ban, so a west window now moves the plan away from its
        // goal.
        Rule(level, r => r.kind == OpeningKind.Window && r.roomId == Bedroom && r.side == CompassDirection.West).count = 0;
        level.openingRequirements!.Add(new OpeningRequirement
        {
            kind = OpeningKind.Window, roomId = Bedroom, targetRoomId = -1, side = CompassDirection.North, count = 2,
            matchSide = true, matchTarget = false, exactCount = true,
        });

        // West edges raise the forbidden west count, south edges change nothing; the free north edge helps.
        Near(new Rect(0, 3.92f, 1, 0.16f), Focus(Step.WindowPlace, Painted(level)));
    }

    [Fact]
    public void a_window_that_helps_one_rule_but_breaks_another_is_skipped()
    {
        var level = Load();
        Rule(level, r => r.kind == OpeningKind.Window && r.roomId == Bedroom && r.side == CompassDirection.West).count = 0;
        // No side is matched here, so any bedroom window counts. The south edge of cell (0, 1) is
        // then the first that breaks nothing.
        level.openingRequirements!.Add(new OpeningRequirement
        {
            kind = OpeningKind.Window, roomId = Bedroom, targetRoomId = -1, count = 2, matchSide = false, matchTarget = false,
        });

        // A west window would add to the bedroom's windows but break the west wall's zero; a south one only helps.
        Near(new Rect(0, 0.92f, 1, 0.16f), Focus(Step.WindowPlace, Painted(level)));
    }

    [Fact]
    public void the_open_passage_focus_walks_along_the_shared_wall()
    {
        var grid = Painted();
        // Passages must stay listed from south to north: each pass expects the focus on the next
        // entry once the one before is filled.
        foreach (var edge in Passages)
        {
            Near(new Rect(edge.x - 0.08f, edge.y, 0.16f, 1), Focus(Step.OpenPlace, grid));
            Place(grid, edge, OpeningKind.OpenPassage, Corridor);
        }

        NoFocus(Step.OpenPlace, grid);
    }

    [Fact]
    public void the_open_passage_focus_needs_the_corridor_beside_the_bedroom()
    {
        // With nothing painted the two rooms share no wall, even though the level defines both.
        NoFocus(Step.OpenPlace, NewGrid());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void the_bed_focus_is_the_first_spot_where_the_bed_fits(int rotation)
    {
        // The double bed is square, so every turn has the same footprint.
        Assert.Equal(new Rect(0, 1, 2, 2), Focus(Step.BedPlace, Painted(), rotation));
    }

    [Fact]
    public void the_bed_focus_follows_a_turn_the_rule_asks_for()
    {
        var level = Load();
        var rule = level.furnitureRequirements!.Single(r => r.kind == FurnitureKind.DoubleBed);
        // Once the rule matches rotation, the turn counts although the square bed covers the same
        // cells either way; only a rotation of 1 gets a spot.
        rule.matchRotation = true;
        rule.quarterTurns = 1;
        var grid = Painted(level);
        NoFocus(Step.BedPlace, grid, 0);
        Assert.Equal(new Rect(0, 1, 2, 2), Focus(Step.BedPlace, grid, 1));
        NoFocus(Step.BedPlace, grid, 3);
    }

    [Fact]
    public void no_bed_focus_when_no_bed_fits()
    {
        // Every 2 × 2 spot of the 3 × 3 bedroom covers its centre.
        var grid = Painted();
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Nightstand, 1, 2, 0), out _));
        for (var rotation = 0; rotation < 4; rotation++)
        {
            NoFocus(Step.BedPlace, grid, rotation);
        }

        // A bedroom drawn elsewhere moves the spot with it.
        var moved = NewGrid();
        // Without the row at y 1 the lowest spot is (0, 2), so the search follows the painted
        // cells and not the level's own layout.
        Paint(moved, Bedroom, [12, 13, 14, 18, 19, 20]);
        Assert.Equal(new Rect(0, 2, 2, 2), Focus(Step.BedPlace, moved));
    }

    [Theory]
    [InlineData(Step.Welcome)]
    [InlineData(Step.BathroomChoice)]
    [InlineData(Step.WindowChoice)]
    [InlineData(Step.OpenChoice)]
    [InlineData(Step.DoorChoice)]
    [InlineData(Step.BedChoice)]
    [InlineData(Step.Repair)]
    [InlineData(Step.Submit)]
    [InlineData(Step.Finished)]
    public void other_steps_have_no_spot_on_the_plan(Step step)
    {
        // The rooms are painted so that the step alone explains the missing focus: a bed or window
        // would have a spot here in its placing step.
        NoFocus(step, Painted());
    }
}
