/*
 * Checks the labels the sheet lays over a plan: rooms, furniture, scale captions, the door swing
 * note and the compass. Most tests build a grid from text rows, the last row being y = 0, and wrap
 * it with Labelled, which supplies a font and steps the host once so that labels exist. Expected
 * places are given in cells and turned into sheet units with the board's corner and cell size from
 * BoardBounds. Direct changes to the surface or grid need a Host.Step before labels are read.
 */
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

public class SheetLabelTests
{
    private static readonly Dictionary<string, string> Chinese = new()
    {
        ["requirement.areaUnit"] = "平方米",
        ["furniture.Armchair"] = "单人沙发",
        ["furniture.Loveseat"] = "双人沙发",
        ["furniture.Toilet"] = "马桶",
        ["ui.north_marker"] = "北",
        ["ui.compass_east"] = "东",
        ["ui.compass_south"] = "南",
        ["ui.compass_west"] = "西",
    };

    /// <summary>
    /// A key missing from the table comes back unchanged, so kinds without an entry, such as the
    /// bathtub, still get a text.
    /// </summary>
    private static string Localize(string key) => Chinese.GetValueOrDefault(key, key);

    private static FontAsset Font() => new("test font", new FixedAdvanceMeasurer());

    /// <summary>
    /// The font has to be set before the step, since without one the sheet makes no labels. The
    /// caller disposes the fixture.
    /// </summary>
    private static SurfaceFixture Labelled(VellixGrid grid, int width = 1000, int height = 800)
    {
        var f = new SurfaceFixture(grid, width, height);
        f.Surface.UseFurnitureLabels(Font(), Localize);
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Takes a block in cells, with (x, y) its lower left corner, and checks that the label is
    /// centred on it with 0.08 of a cell free on each side. For a 2 × 1 block at (0, 0) and a cell
    /// of 100, the centre is (100, 50) from the board's corner and the size 184 × 84.
    /// </summary>
    private static void AssertFootprint(SurfaceFixture f, Label label, float x, float y, float w, float h)
    {
        var board = f.Surface.BoardBounds(out var s);
        var rect = label.Node.Rect;
        Assert.True(label.Node.ActiveSelf);
        Assert.Equal(board.XMin + (x + w / 2f) * s, rect.AnchoredPosition.X, 3);
        Assert.Equal(board.YMin + (y + h / 2f) * s, rect.AnchoredPosition.Y, 3);
        Assert.Equal((w - 0.16f) * s, rect.SizeDelta.X, 3);
        Assert.Equal((h - 0.16f) * s, rect.SizeDelta.Y, 3);
    }

    /// <summary>
    /// Each entry is the rows, then x, y, width and height of the expected block. In the row of
    /// five a wide pair wins although the middle cell sits right on the centroid, while in the
    /// column of five the middle cell beats the tall pairs. In the last plan the centroid is (1.2,
    /// 2.3): the 2 × 2 block centred on (1, 1) wins over the nearer cell (0, 2).
    /// </summary>
    public static TheoryData<string[], float, float, float, float> Footprints => new()
    {
        // A row of five: the pairs 1–2 and 2–3 are equally near the centroid; the first found stays.
        { new[] { "11111" }, 1, 0, 2, 1 },
        // A column of five: a 1 × 1 label on the middle cell; of four: 1 × 2 on the middle pair.
        { new[] { "1", "1", "1", "1", "1" }, 0, 2, 1, 1 },
        { new[] { "1", "1", "1", "1" }, 0, 1, 1, 2 },
        // A 2 × 2 block anywhere beats a smaller one nearer the centroid.
        { new[] { "1...", "1...", "1...", "1...", "1111", "11.." }, 0, 0, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void a_room_label_takes_the_best_free_block_of_its_room(string[] rows, float x, float y, float w, float h)
    {
        using var f = Labelled(Plans.Plan(rows));
        var label = f.Surface.RoomLabel(1)!;
        AssertFootprint(f, label, x, y, w, h);
        // One cell counts as one square metre, so the row of five reads 5.
        Assert.Equal($"R1\n{f.Grid.CountRoom(1)} 平方米", label.Text);
        Assert.Equal(OriginalFirstLevelTouch.RoomLabelName, label.Node.name);
        Assert.True(label.EnableAutoSizing);
        Assert.False(label.Wrapping);
        Assert.False(label.RaycastTarget);
        Assert.Equal(TextAlignment.MiddleCenter, label.Alignment);
    }

    [Fact]
    public void a_room_entirely_under_furniture_shows_no_label_over_the_furniture_s_and_an_emptied_room_hides_its_label()
    {
        var grid = Plans.Plan("11", "2.");
        // The loveseat takes both cells of room 1, (0, 1) and (1, 1), leaving its label nowhere to
        // stand.
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Loveseat, 0, 1, 0), out _));
        using var f = Labelled(grid);
        // Before, "room 4㎡" was drawn right over "双人沙发 1".
        Assert.False(f.Surface.RoomLabel(1) is { } covered && covered.Node.ActiveSelf);
        Assert.True(f.Surface.FurnitureLabels[0].Node.ActiveSelf);
        AssertFootprint(f, f.Surface.RoomLabel(2)!, 0, 0, 1, 1);

        f.Surface.SelectEraseFilter(OriginalFirstLevelTouch.EraseFilter.Rooms);
        // Erases room 2's only cell. Its label must then be hidden but still be returned by
        // RoomLabel.
        f.Click(new Vector2(0.5f, 0.5f));
        f.Host.Step();
        Assert.False(f.Surface.RoomLabel(2)!.Node.ActiveSelf);
    }

    [Fact]
    public void furniture_labels_are_reused_by_index_and_spare_ones_are_hidden()
    {
        var grid = Plans.Plan("111", "111");
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Armchair, 0, 0, 0), out _));
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Toilet, 2, 1, 0), out _));
        using var f = Labelled(grid);
        // This is a live list, read again after the erase without being fetched anew.
        var labels = f.Surface.FurnitureLabels;
        Assert.Equal(2, labels.Count);
        Assert.Equal("单人沙发\n1", labels[0].Text);
        Assert.Equal("马桶\n1", labels[1].Text);
        var second = labels[1];

        f.Surface.SelectEraseFilter(OriginalFirstLevelTouch.EraseFilter.Furniture);
        // Removes the armchair, so the toilet moves from index 1 to 0. Label 0 must take over its
        // text and place, and label 1 becomes the spare.
        f.Click(new Vector2(0.5f, 0.5f));
        f.Host.Step();
        Assert.Equal(2, labels.Count);
        Assert.Equal("马桶\n1", labels[0].Text);
        var board = f.Surface.BoardBounds(out var s);
        // The toilet at (2, 1) has its centre at (2.5, 1.5).
        Assert.Equal(new Vector2(board.XMin + 2.5f * s, board.YMin + 1.5f * s), labels[0].Node.Rect.AnchoredPosition);
        // A furniture label leaves 0.12 of a cell free on each side, more than the 0.08 of a room
        // label.
        Assert.Equal(0.76f * s, labels[0].Node.Rect.SizeDelta.X, 3);
        Assert.Equal(0.76f * s, labels[0].Node.Rect.SizeDelta.Y, 3);
        Assert.False(second.Node.ActiveSelf);
        Assert.Equal(OriginalFirstLevelTouch.FurnitureLabelName, labels[0].Node.name);
        Assert.Equal(10f, labels[0].FontSizeMin);
    }

    /// <summary>What a label shows as the pass left it: text, sizing and box.</summary>
    private static (string, bool, float, float, float, TextOverflow, Vector2, Vector2, bool) Fitting(Label l) =>
        (l.Text, l.EnableAutoSizing, l.FontSize, l.FontSizeMin, l.FontSizeMax, l.Overflow, l.Node.Rect.SizeDelta, l.Node.Rect.AnchoredPosition,
            l.Node.ActiveSelf);

    /// <summary>
    /// Guards the reuse of fitted labels: one sheet lives through the whole series of edits and is
    /// compared after each with a new sheet brought to the same state. A stale size or text kept
    /// from an earlier state would differ.
    /// </summary>
    [Fact]
    public void labels_kept_across_edits_and_zooms_read_as_labels_fitted_afresh()
    {
        // Builds a new grid on each call, because the steps change the grid and every comparison
        // sheet must start from the unedited plan.
        static VellixGrid Plan()
        {
            var grid = Plans.Plan("1122", "1122", "3333");
            Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.KitchenSink, 0, 0, 0), out _));
            Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Toilet, 3, 2, 0), out _));
            Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Armchair, 2, 0, 0), out _));
            return grid;
        }

        using var f = Labelled(Plan(), 600, 240);
        // Steps that change a text, a box, the cell size and back again; after each, a fresh sheet on the same
        // plan and view must show the very same labels.
        var steps = new (string Name, Action<SurfaceFixture> Apply)[]
        {
            ("paint", g => g.Grid.Paint(g.Grid.Index(0, 1), 2)),
            ("zoom in", g => g.Surface.ChangeZoom(2f)),
            ("take the sink", g => g.Grid.Furniture.RemoveAt(0)),
            ("zoom out", g => g.Surface.ChangeZoom(0.5f)),
            ("unpaint", g => g.Grid.Paint(g.Grid.Index(0, 1), 3)),
        };
        var applied = new List<Action<SurfaceFixture>>();
        foreach (var (name, apply) in steps)
        {
            apply(f);
            applied.Add(apply);
            // Some steps edit the grid directly, behind the surface's back, so the sheet has to be
            // told to redraw.
            f.Surface.SetVerticesDirty();
            // A factor of 1 leaves the zoom as it is; the comparison sheet gets the same call.
            f.Surface.ChangeZoom(1f);
            f.Host.Step(2);

            using var fresh = Labelled(Plan(), 600, 240);
            // Replays every step so far with no Host.Step between them, whereas the kept sheet was
            // stepped after each one.
            foreach (var step in applied)
            {
                step(fresh);
            }

            fresh.Surface.ChangeZoom(1f);
            fresh.Host.Step(2);
            foreach (var room in new[] { 1, 2, 3 })
            {
                // The tuples are compared without tolerance, so even a tiny difference in size or
                // position fails.
                Assert.True(Fitting(fresh.Surface.RoomLabel(room)!) == Fitting(f.Surface.RoomLabel(room)!), $"room {room} after {name}");
            }

            for (var i = 0; i < fresh.Surface.FurnitureLabels.Count; i++)
            {
                // A spare label is hidden whatever it held.
                var (kept, made) = (f.Surface.FurnitureLabels[i], fresh.Surface.FurnitureLabels[i]);
                Assert.Equal(made.Node.ActiveSelf, kept.Node.ActiveSelf);
                Assert.True(!made.Node.ActiveSelf || Fitting(made) == Fitting(kept), $"furniture {i} after {name}");
            }
        }
    }

    /// <summary>
    /// The 2 × 3 plan gives a cell of 20 on the low sheet and 100 on the high one. A room label's
    /// upper limit is 0.32 of the cell, 32 for a cell of 100, but not under 10. Furniture has its
    /// own limit, which at the small cell stays at 13.
    /// </summary>
    [Theory]
    [InlineData(80, 20f, 10f, 13f)] // 0.32 of the cell would be 6.4: no label shrinks below a readable 10
    [InlineData(400, 100f, 32f, 28f)]
    public void label_font_limits_follow_the_cell_size(int screenHeight, float cell, float roomMax, float furnitureMax)
    {
        var grid = Plans.Plan("11", "11", "11");
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Armchair, 0, 0, 0), out _));
        using var f = Labelled(grid, 1000, screenHeight);
        Assert.Equal(cell, f.CellSize);
        Assert.Equal(roomMax, f.Surface.RoomLabel(1)!.FontSizeMax, 4);
        Assert.Equal(furnitureMax, f.Surface.FurnitureLabels[0].FontSizeMax, 4);
    }

    [Fact]
    public void scale_captions_sit_beside_the_square_with_a_clamped_font_size()
    {
        using var f = Labelled(Plans.Plan("11", "11", "11"), 500, 240);
        Assert.Equal(60f, f.CellSize);
        // A cell is one metre. Halving its 60 units three times gives 30, 15 and 7.5, hence the
        // caption 0.125 m.
        var (square, _) = f.Surface.ScaleBounds(60f);
        // A 240 high sheet leaves 25.4 units under the plan's place, too few for a caption of 11 above any
        // square: the square stops halving at a few units, 0.125 m of a 60 cell.
        Assert.Equal(7.5f, square.Width);
        var h = f.Surface.HorizontalScaleLabel!;
        var v = f.Surface.VerticalScaleLabel!;
        Assert.Equal(("0.125 m", "0.125 m"), (h.Text, v.Text));
        Assert.Equal((11f, 11f), (h.FontSize, v.FontSize));
        Assert.False(h.EnableAutoSizing);
        // 3.75 is half the square's width, which centres the caption over it.
        Assert.Equal(new Vector2(square.XMin + 3.75f, square.YMax + 1.55f * 11f), h.Node.Rect.AnchoredPosition);
        // Right of the vertical dimension line's ticks (1.5 × 5 units off the square), never crossed by them.
        Assert.Equal(new Vector2(square.XMax + 7.5f + 2f + 22f, square.YMin + 3.75f), v.Node.Rect.AnchoredPosition);
        // The caption is 44 wide and centred 31.5 right of the square, so its left edge is at 9.5,
        // two units clear of the ticks.
        Assert.True(v.Node.Rect.AnchoredPosition.X - v.Node.Rect.SizeDelta.X / 2f > square.XMax + 7.5f);
        Assert.Equal(new Vector2(44f, 1.45f * 11f), h.Node.Rect.SizeDelta);
        Assert.Equal((OriginalFirstLevelTouch.HorizontalScaleName, OriginalFirstLevelTouch.VerticalScaleName), (h.Node.name, v.Node.name));

        // The cell becomes 120 and the square 0.0625 of it, which is shown rounded as 0.063.
        f.Surface.ChangeZoom(2f);
        f.Host.Step();
        // At most three decimals.
        Assert.Equal("0.063 m", h.Text);
        // Zoom factors multiply: 2 × 0.25 leaves half the first zoom, a cell of 30, of which 7.5
        // units are a quarter.
        f.Surface.ChangeZoom(0.5f / 2f);
        f.Host.Step();
        Assert.Equal("0.25 m", h.Text);
    }

    [Fact]
    public void labels_are_re_placed_only_when_marked_dirty_and_never_without_a_font()
    {
        using var f = Labelled(Plans.Plan("1.", ".."));
        Assert.False(f.Surface.LabelsDirty);
        var label = f.Surface.RoomLabel(1)!;
        // A marker: any new placing of the labels would overwrite this text, so its survival shows
        // that none took place.
        label.Text = "changed by hand";
        f.Surface.SelectRoom(1);
        f.Surface.RotateFurniture();
        f.Host.Step(3);
        Assert.Equal("changed by hand", label.Text);

        // Paints a second cell of room 1, which does mark the labels. They are already up to date
        // when Click returns, with no further step.
        f.Click(new Vector2(1.5f, 0.5f));
        Assert.False(f.Surface.LabelsDirty);
        Assert.Equal("R1\n2 平方米", label.Text);

        // This fixture never gets UseFurnitureLabels, so it has no font and the sheet must stay
        // without child nodes.
        using var bare = new SurfaceFixture(Plans.Plan("1."));
        bare.Host.Step(3);
        Assert.Null(bare.Surface.RoomLabel(1));
        Assert.Equal(0, bare.Surface.Node.ChildCount);
    }

    /// <summary>
    /// Builds a hidden compass under the paper, with its letters disabled, and expects the sheet to
    /// take it over as its own child, switch it on, translate the letters and draw the arrows
    /// itself.
    /// </summary>
    [Fact]
    public void the_compass_is_adopted_from_the_workbench_localised_and_drawn_by_the_sheet()
    {
        using var f = new SurfaceFixture(Plans.Plan("11", "11"));
        var element = new Node("North orientation", f.Paper);
        // The element must carry the compass key and exist before the font is handed over.
        element.AddComponent<VellixUILayoutElement>().key = OriginalFirstLevelTouch.CompassKey;
        var letters = new[] { "N", "E", "S", "W", "比例" }.Select(t =>
        {
            var label = new Node("Letter " + t, element).AddComponent<Label>();
            label.Text = t;
            label.Enabled = false;
            return label;
        }).ToList();
        var arrows = new Node("Compass arrows", element);
        arrows.Rect.AnchorMin = arrows.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        arrows.Rect.SizeDelta = new Vector2(40f, 40f);
        arrows.Rect.AnchoredPosition = new Vector2(100f, 50f);
        var drawn = arrows.AddComponent<Image>();
        element.SetActive(false);

        var font = Font();
        f.Surface.UseFurnitureLabels(font, Localize);
        f.Host.Step();

        Assert.Same(f.Surface.Node, element.Parent);
        Assert.True(element.ActiveSelf);
        // The last text is none of the four compass letters and must stay as it was.
        Assert.Equal(new[] { "北", "东", "南", "西", "比例" }, letters.Select(l => l.Text));
        Assert.All(letters, l =>
        {
            Assert.True(l.Enabled);
            Assert.False(l.RaycastTarget);
            Assert.Equal(f.Style.accentColor, l.Color);
            Assert.Same(font, l.Font);
        });
        // The sheet draws the arrows into its own mesh, so the image must be off or they would
        // show twice.
        Assert.False(drawn.Enabled);
        Assert.False(drawn.RaycastTarget);
        Assert.Same(arrows.Rect, f.Surface.CompassArrows);

        // Two double-headed axes of five strokes each, radius 0.78 × 20 about the arrows' centre.
        var accent = MeshBuilder.ToColor32(f.Style.accentColor);
        // The accent colour picks the compass strokes out of the mesh; the next test shows that a
        // sheet without a compass has no quads of that colour.
        var strokes = Quad.Of(f.Surface.Mesh).Where(q => q.Colour == accent).ToList();
        Assert.Equal(10, strokes.Count);
        // The mesh is in the sheet's coordinates, so the centre of the nested arrows node is
        // mapped there first.
        Assert.True(arrows.Rect.TryMapPoint(arrows.Rect.LocalRect.Center, f.Surface.Node.Rect, out var c));
        // Half of the 40 unit box is 20, giving a radius of 15.6; the strokes are a tenth of that
        // wide.
        var r = 0.78f * 20f;
        Assert.Contains(strokes, q => q.IsStroke(c - Vector2.UnitY * r, c + Vector2.UnitY * r, 1.56f));
        Assert.Contains(strokes, q => q.IsStroke(c - Vector2.UnitX * r, c + Vector2.UnitX * r, 1.56f));
    }

    [Fact]
    public void a_workbench_without_the_compass_element_leaves_the_sheet_without_one()
    {
        using var f = Labelled(Plans.Plan("11"));
        Assert.Null(f.Surface.CompassArrows);
        Assert.DoesNotContain(Quad.Of(f.Surface.Mesh), q => q.Colour == MeshBuilder.ToColor32(f.Style.accentColor));
    }
    // Rooms 1 | 2 under room 3; the wall at x = 2 between 1 and 2 and the outline's west wall of room 1.
    [Theory]
    [InlineData(1, 0, 2f, 0.5f, "开向R1")]
    [InlineData(1, 2, 2f, 0.5f, "开向R2")]
    [InlineData(2, 1, 2f, 0.5f, "开向R2")]
    [InlineData(3, 0, 2f, 0.5f, "开向R1")]
    [InlineData(3, 2, 2f, 0.5f, "开向R2")]
    [InlineData(1, 0, 0f, 0.5f, "开向R1")]
    [InlineData(1, 2, 0f, 0.5f, "开向室外")]
    public void a_previewed_door_names_the_room_it_opens_into_inside_its_swing(int room, int turns, float x, float y, string note)
    {
        using var f = Labelled(Plans.Plan("3333", "1122", "1122"), 400, 200);
        // The room comes first, because selecting a room ends the opening preview. The cases with
        // room 3, which doesn't touch this wall, show that the turns can decide the side without
        // the selected room.
        f.Surface.SelectRoom(room);
        f.Surface.SelectOpening(OpeningKind.Door);
        for (var i = 0; i < turns; i++)
        {
            f.Surface.RotateDoor();
        }

        // Only moves the pointer, so the door is previewed and not placed.
        f.Move(new Vector2(x, y));
        var label = f.Surface.SwingLabel;
        Assert.NotNull(label);
        Assert.True(label.Node.ActiveSelf);
        Assert.Equal(note, label.Text);
        // The note stands in the room it names, on the side of the wall the leaf swings to.
        var board = f.Surface.BoardBounds(out var s);
        // Turns the note's position from sheet units back into cells.
        var at = (label.Node.Rect.AnchoredPosition - new Vector2(board.XMin, board.YMin)) / s;
        // The note's last character is the room's digit, so '2' - '0' gives 2; outdoors is -1.
        var named = note == "开向室外" ? -1 : note[^1] - '0';
        // A point left of the board counts as outdoors and is not looked up as a cell.
        Assert.Equal(named, at.X < 0f ? -1 : f.Cell((int)MathF.Floor(at.X), (int)MathF.Floor(at.Y)));

        f.Surface.SelectRoom(room);
        f.Host.Step();
        Assert.False(label.Node.ActiveSelf);
    }
    [Fact]
    public void room_and_furniture_labels_keep_off_the_cells_a_door_sweeps()
    {
        // Rooms 1 | 2; a door on the wall between them at the south row, a bathtub along room 2's south row.
        var grid = Plans.Plan("1122", "1122");
        Assert.True(FurnitureGeometry.TryPlace(grid, new FurnitureData(FurnitureKind.Bathtub, 2, 0, 0), out _));
        using var f = Labelled(grid, 600, 300);
        // With no door yet, room 1's label fills its whole 2 × 2 block, and the tub's name is
        // centred over cells 2 and 3, at x = 3.
        AssertFootprint(f, f.Surface.RoomLabel(1)!, 0, 0, 2, 2);
        var tub = f.Surface.FurnitureLabels[0];
        var board = f.Surface.BoardBounds(out var s);
        Assert.Equal(board.XMin + 3f * s, tub.Node.Rect.AnchoredPosition.X, 3);

        // Swinging into room 1: its label leaves the swept cell (1, 0) for the free row above.
        f.Surface.SelectRoom(1);
        f.Surface.SelectOpening(OpeningKind.Door);
        // Places the door on the wall at x = 2. Three cells of room 1 stay free, and the widest
        // block among them is the pair in the upper row.
        f.Click(new Vector2(2f, 0.5f));
        f.Host.Step();
        AssertFootprint(f, f.Surface.RoomLabel(1)!, 0, 1, 2, 1);
        Assert.Equal(board.XMin + 3f * s, tub.Node.Rect.AnchoredPosition.X, 3);

        // Swinging into room 2, over the tub's west cell: the tub's name moves onto its east cell.
        f.Surface.SelectRoom(2);
        f.Surface.SelectOpening(OpeningKind.Door);
        // Clicks the same edge for room 2. Room 1's label returning to its full block shows that
        // the earlier swing no longer counts.
        f.Click(new Vector2(2f, 0.5f));
        f.Host.Step();
        AssertFootprint(f, f.Surface.RoomLabel(1)!, 0, 0, 2, 2);
        Assert.Equal(board.XMin + 3.5f * s, tub.Node.Rect.AnchoredPosition.X, 3);
        Assert.Equal(board.YMin + 0.5f * s, tub.Node.Rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// A swept cell is only avoided while the room has another one free. Room 1 has a single cell
    /// here, so its label stays there, unlike a room wholly under furniture, whose label is hidden.
    /// </summary>
    [Fact]
    public void a_room_whose_every_free_cell_is_swept_keeps_its_label_over_the_swing()
    {
        var grid = Plans.Plan("12");
        Assert.True(OpeningGeometry.TryPlace(grid, new EdgePosition(1, 0, false), OpeningKind.Door, 1, false, out _));
        using var f = Labelled(grid, 600, 300);
        AssertFootprint(f, f.Surface.RoomLabel(1)!, 0, 0, 1, 1);
    }
}
