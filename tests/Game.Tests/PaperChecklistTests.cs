/*
 * Checks the paper checklist that OriginalLiveRequirements binds over the drawing board: its
 * layout, its text and when it reads the plan again. PaperFixture builds the surface, font and
 * checklist over one grid; the tests tap the bar, paint cells or write to the grid, then look at
 * Caption, List and Sections. Sections holds the last reading of the plan, and a new object there
 * means the plan was read again, so several tests compare it by reference. The checklist reacts to
 * the surface's Changed event, so a direct write to the grid goes unseen until a board call raises
 * it.
 */
using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

/// <summary>
/// The editing surface over a level with the paper checklist bound to it, as the workbench lays them out,
/// with the shipped font. The bar is tapped with real pointer input.
/// </summary>
internal sealed class PaperFixture : IDisposable
{
    /// <summary>
    /// Texts behind the keys the tests expect to see translated. The （当前 n） suffix and the room
    /// names in the expected lists have no entry here, so changing this table does not alter them.
    /// </summary>
    public static readonly Dictionary<string, string> Texts = new()
    {
        ["ui.requirements"] = "设计要求",
        ["ui.house_requirements"] = "整套住宅",
        ["ui.item_quantity"] = "{0}×{1}",
        ["requirement.houseWindowsTotal"] = "全屋 {count} 扇窗",
        ["requirement.houseEntrancesTotal"] = "全屋 {count} 扇入口",
        ["requirement.houseOpenPassagesTotal"] = "全屋 {count} 段通道",
        ["requirement.areaInCard"] = "面积 {area} {unit}",
        ["requirement.areaUnit"] = "格",
        ["requirement.door"] = "门",
        ["requirement.window"] = "窗",
        ["requirement.openPassage"] = "通道",
        ["requirement.south"] = "南",
        ["requirement.west"] = "西",
        ["requirement.north"] = "北",
        ["requirement.opening.card.exactTarget"] = "{quantity}通往{target}",
        ["requirement.opening.card.exactSide"] = "{side}侧{quantity}",
        ["requirement.openPassage.card.fullTarget"] = "与{target}完全打通",
    };

    /// <summary>
    /// Binds a checklist over the given grid. The scrolling tests pass a height of 360 to get a
    /// list longer than its view, and withPaper: false hides the paper from the binding by renaming
    /// its node.
    /// </summary>
    public PaperFixture(VellixGrid grid, int width = 1000, int height = 800, bool withPaper = true)
    {
        Surface = new SurfaceFixture(grid, width, height);
        if (!withPaper)
        {
            Surface.Paper.name = "Drawing table";
        }

        // The font is read from the test output folder, so the build must have copied the content
        // there before these tests can run.
        Font = FontAsset.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "NotoSansSC-Regular.otf"));
        Font.material = new Material { name = "Font material" };
        Checklist = OriginalLiveRequirements.BindPaper(Surface.Workbench, Surface.Surface, grid, Font, Localize);
        // One frame runs after binding, before a test measures world bounds or taps the bar.
        Host.Step();
    }

    public static VellixGrid FirstHouse() => new(ShippedLevels.Load("1house"));

    public SurfaceFixture Surface { get; }
    public EngineTestHost Host => Surface.Host;
    public OriginalFirstLevelTouch Board => Surface.Surface;
    public FontAsset Font { get; }
    public OriginalLiveRequirements Checklist { get; }
    public Node Root => Checklist.Node;
    /// <summary>
    /// Found by node name, as the tutorial does, so renaming the node breaks this fixture as well.
    /// </summary>
    public Node Bar => Root.FindRequired("Toggle paper requirements");
    public Node Scroll => Root.FindRequired("Requirements scroll");
    public string Caption => Checklist.ToggleLabel!.Text;
    public string List => Checklist.PaperLabel!.Text;

    /// <summary>
    /// Returns the key itself for a missing text, so an absent entry shows up as a raw key in the
    /// compared string instead of throwing.
    /// </summary>
    public static string Localize(string key) => Texts.TryGetValue(key, out var text) ? text : key;

    /// <summary>A tap in the middle of the bar, through the event system.</summary>
    public void TapBar()
    {
        var centre = Bar.Rect.WorldBounds.Center;
        Host.Click(centre);
        Host.Step();
    }

    /// <summary>Paints the listed cells with the room by pencil strokes on the sheet, one cell per press.</summary>
    public void Paint(int room, params (int x, int y)[] cells)
    {
        Board.SelectRoom(room);
        foreach (var (x, y) in cells)
        {
            // Adding 0.5 aims at the middle of the cell: (4, 2) is pressed at (4.5, 2.5), away
            // from the edges it shares with its neighbours.
            Surface.Click(new Vector2(x + 0.5f, y + 0.5f));
        }
    }

    public void Dispose() => Surface.Dispose();
}

public class PaperChecklistTests
{
    // The shipped first level with nothing painted yet: nothing is met. The entrance and the windows stand
    // preset, but review counts an opening only once the room behind it is drawn, and so does the checklist.
    private const string EmptyFirstHouse =
        "<b>整套住宅  0/3</b>\n" +
        "全屋 1 扇入口（当前 0）\n" +
        "全屋 3 扇窗（当前 0）\n" +
        "全屋 3 段通道（当前 0）\n" +
        "\n" +
        "<b>卫生间  0/2</b>\n" +
        "面积 4 格（当前 0）\n" +
        "门×1通往走廊（当前 0）\n" +
        "\n" +
        "<b>走廊  0/2</b>\n" +
        "面积 6 格（当前 0）\n" +
        "与卧室完全打通（相邻 0 段，当前 0 段）\n" +
        "\n";

    /// <summary>
    /// A 2×2 block, the four cells the bathroom's area line asks for. The first three leave that
    /// line unmet at 3 and the fourth meets it.
    /// </summary>
    private static readonly (int x, int y)[] Bathroom = { (4, 2), (5, 2), (4, 3), (5, 3) };

    /// <summary>
    /// Measures the parts against the root's own bounds rather than fixed coordinates, so the bar
    /// and the margins are checked at whatever size the paper gives the checklist.
    /// </summary>
    [Fact]
    public void binding_lays_the_collapsed_checklist_on_the_paper_with_a_first_reading_counted()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());

        Assert.Same(f.Surface.Paper, f.Root.Parent);
        Assert.Equal("Android paper requirements", f.Root.name);
        Assert.Equal(new Vector2(0.008f, 0.14f), f.Root.Rect.AnchorMin);
        Assert.Equal(new Vector2(0.265f, 0.9f), f.Root.Rect.AnchorMax);
        Assert.Equal(Vector2.Zero, f.Root.Rect.OffsetMin);
        Assert.Equal(Vector2.Zero, f.Root.Rect.OffsetMax);
        // Laid over the board, so a tap on the bar never reaches the sheet.
        Assert.True(f.Root.SiblingIndex > f.Board.Node.SiblingIndex);

        var sections = f.Checklist.Sections;
        Assert.Equal(new[] { "整套住宅", "卫生间", "走廊", "卧室" }, sections.Select(s => s.Title));
        // Summed from the sections, so the caption must agree with the reading without the test
        // knowing how many lines the bedroom has.
        int met = sections.Sum(s => s.Completed), total = sections.Sum(s => s.Lines.Count);
        Assert.Equal($"设计要求 {met}/{total} +", f.Caption);
        Assert.False(f.Checklist.Expanded);
        Assert.False(f.Scroll.ActiveSelf);
        // Collapsed, the list has not been written yet.
        Assert.Equal("", f.List);

        // The bar is 42 units across the top; the list fills the rest.
        var root = f.Root.Rect.WorldBounds;
        var bar = f.Bar.Rect.WorldBounds;
        Assert.Equal(42f, bar.Height, 3);
        Assert.Equal(root.YMax, bar.YMax, 3);
        Assert.Equal(root.Width, bar.Width, 3);
        var scroll = f.Scroll.Rect.WorldBounds;
        Assert.Equal(root.YMax - 42f, scroll.YMax, 3);
        Assert.Equal(root.YMin, scroll.YMin, 3);
        var viewport = f.Scroll.FindRequired("Requirements viewport");
        Assert.NotNull(viewport.GetComponent<RectMask>());
        // The viewport is 16 units narrower and 14 units shorter than the scroll area; how that
        // inset is split between the sides is not checked.
        Assert.Equal(scroll.Width - 16f, viewport.Rect.WorldBounds.Width, 3);
        Assert.Equal(scroll.Height - 14f, viewport.Rect.WorldBounds.Height, 3);
        var view = f.Checklist.PaperScroll!;
        Assert.Same(viewport.Rect, view.Viewport);
        Assert.Same(viewport.FindRequired("Requirements lines").Rect, view.Content);
        Assert.Equal(ScrollMovement.Clamped, view.MovementType);
        Assert.False(view.Horizontal);
        // 3 × 1.35 × 19 = 76.95 units a notch, where 19 is the labels' font size. The wheel test
        // further down measures the same setting in laid-out lines.
        Assert.Equal(3 * 1.35f * 19f, view.ScrollSensitivity, 3);
    }

    /// <summary>
    /// Searches the whole workbench and not just the checklist, because a second button with this
    /// name would make a lookup by name ambiguous. Single fails on none as well as on two.
    /// </summary>
    [Fact]
    public void the_tutorial_finds_the_bar_by_name_under_the_workbench()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        var named = f.Surface.Workbench.GetComponentsInChildren<Button>(true)
            .Where(b => b.Node.name == "Toggle paper requirements").ToList();
        var bar = Assert.Single(named);
        Assert.Same(bar.Node.GetComponent<Image>(), bar.TargetGraphic);
    }

    /// <summary>
    /// With the paper renamed, binding falls back to the board's own parent, and the caption still
    /// ends in the collapsed mark.
    /// </summary>
    [Fact]
    public void without_a_paper_node_the_checklist_lies_beside_the_board()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse(), withPaper: false);
        Assert.Same(f.Board.Node.Parent, f.Root.Parent);
        Assert.EndsWith(" +", f.Caption);
    }

    [Fact]
    public void tapping_the_bar_unfolds_every_section_and_tapping_again_folds_it()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        var collapsed = f.Caption;

        f.TapBar();
        Assert.True(f.Checklist.Expanded);
        Assert.True(f.Scroll.ActiveInHierarchy);
        // Swaps the last character, + for U+2212 (the minus sign, not a hyphen), so the counts
        // before it must be the same in both states.
        Assert.Equal(collapsed[..^1] + "\u2212", f.Caption);
        var bedroom = f.Checklist.Sections[3];
        // The bedroom's lines are taken from the reading, and the two Contains below pin the
        // wording of two of them. The last section ends with one line break, while the earlier
        // ones are followed by a blank line.
        var expected = EmptyFirstHouse + $"<b>卧室  0/{bedroom.Lines.Count}</b>\n" +
            string.Join("\n", bedroom.Lines.Select(l => l.Text)) + "\n";
        Assert.Equal(expected, f.List);
        Assert.Contains("西侧窗×1（当前 0）", bedroom.Lines.Select(l => l.Text));
        Assert.Contains("与走廊完全打通（相邻 0 段，当前 0 段）", bedroom.Lines.Select(l => l.Text));

        f.TapBar();
        Assert.False(f.Checklist.Expanded);
        Assert.False(f.Scroll.ActiveSelf);
        Assert.Equal(collapsed, f.Caption);
        // Folded, the list keeps its last text.
        Assert.Equal(expected, f.List);
    }

    [Fact]
    public void painting_a_room_to_its_area_strikes_its_area_line_through_in_green()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        f.TapBar();

        f.Paint(0, Bathroom[..3]);
        // The line breaks on both sides match the whole line, so a strike or colour tag around it
        // would make this fail.
        Assert.Contains("\n面积 4 格（当前 3）\n", f.List);
        Assert.Contains("<b>卫生间  0/2</b>", f.List);
        Assert.Equal(0, f.Checklist.Sections[1].Completed);

        f.Paint(0, Bathroom[3]);
        Assert.Contains("\n<color=#2B6B3D><s>面积 4 格（当前 4）</s></color>\n", f.List);
        Assert.Contains("<b>卫生间  1/2</b>", f.List);
        var total = f.Checklist.Sections.Sum(s => s.Lines.Count);
        Assert.Equal($"设计要求 1/{total} \u2212", f.Caption);
        // The bathroom's preset window counts now that the bathroom is drawn.
        Assert.Contains("\n全屋 3 扇窗（当前 1）\n", f.List);

        // The rich text really draws a green strike across the met line.
        var label = f.Checklist.PaperLabel!;
        // #2B6B3D as channels from 0 to 1: 43, 107 and 61 over 255, fully opaque.
        var green = new Vector4(0x2B / 255f, 0x6B / 255f, 0x3D / 255f, 1f);
        var strike = Assert.Single(label.Layout.Strikes);
        Assert.Equal(green, strike.Color);

        // Undone by painting one cell over with another room.
        f.Paint(1, Bathroom[0]);
        // Cell (4, 2) now belongs to room 1, so the bathroom drops from 4 to 3 and its line loses
        // the tags again.
        Assert.Contains("\n面积 4 格（当前 3）\n", f.List);
        Assert.DoesNotContain("<s>", f.List);
    }

    [Fact]
    public void collapsed_the_caption_still_follows_the_plan()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        var total = f.Checklist.Sections.Sum(s => s.Lines.Count);

        f.Paint(0, Bathroom);
        Assert.Equal($"设计要求 1/{total} +", f.Caption);
        // The list text is written on unfolding, so painting while folded renews the caption and
        // leaves the list empty.
        Assert.Equal("", f.List);

        f.TapBar();
        Assert.Contains("<color=#2B6B3D><s>面积 4 格（当前 4）</s></color>", f.List);
    }

    /// <summary>
    /// Runs through tool, view and door-swing changes that raise Changed without altering what the
    /// checklist compares, then paints one cell to show that the same route does react to content.
    /// </summary>
    [Fact]
    public void changes_that_leave_the_content_alone_do_not_re_read_the_plan()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        f.TapBar();
        var reading = f.Checklist.Sections;
        var list = f.List;
        // Drops the events raised so far, so the count below covers just the calls from here on.
        f.Surface.Events.Clear();

        f.Board.SelectEraser();
        f.Board.SelectMove();
        // With the move tool selected this stroke must not paint; the missing Edited event below
        // confirms it.
        f.Surface.Stroke(PointerButton.Left, new Vector2(1f, 1f), new Vector2(3f, 1.5f));
        f.Board.ChangeZoom(1.5f);
        f.Host.StepWithDelta(0.1f);
        f.Board.PanFromKeyboard(Vector2.UnitX);
        f.Board.SelectPencil();
        f.Board.SelectRoom(2);
        f.Board.SelectOpening(OpeningKind.Door);
        f.Board.RotateDoor();
        // A door's swing is not part of the content.
        foreach (var opening in f.Surface.Grid.Openings)
        {
            // Written straight to the openings, so the checklist gets to compare them at the tool
            // switch that follows the loop.
            opening.hingeAtEnd = !opening.hingeAtEnd;
            opening.opensOutward = !opening.opensOutward;
        }

        f.Board.SelectPencil();
        // Proves that the notifications did arrive; without this the unchanged reading could
        // simply mean that the checklist was not called.
        Assert.True(f.Surface.Events.Count(e => e == "Changed") >= 9);
        Assert.DoesNotContain("Edited", f.Surface.Events);
        Assert.Same(reading, f.Checklist.Sections);
        // Same rather than Equal: the string object itself is kept, so the text was not rebuilt
        // either.
        Assert.Same(list, f.List);

        // One painted cell is.
        f.Paint(2, (0, 2));
        Assert.NotSame(reading, f.Checklist.Sections);
        Assert.Contains("面积 9 格（当前 1）", f.List);
    }

    /// <summary>
    /// Each case alters one field of the content and expects a new reading. A field missing from
    /// the checklist's comparison would leave a stale list on the paper, so new content fields need
    /// a case here.
    /// </summary>
    [Theory]
    [InlineData("cell")]
    [InlineData("opening edge")]
    [InlineData("opening kind")]
    [InlineData("opening owner")]
    [InlineData("furniture")]
    [InlineData("furniture turn")]
    [InlineData("furniture number")]
    public void every_part_of_the_content_leads_to_a_new_reading(string change)
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        var grid = f.Surface.Grid;
        grid.Furniture.Add(new FurnitureData { kind = FurnitureKind.DoubleBed, x = 0, y = 1, ownerRoomId = 2 });
        // Raises Changed so that the added bed is already part of the stored reading. Without this
        // call the bed alone would cause the new reading below, and each case would pass whatever
        // it changed.
        f.Board.SelectMove();
        var reading = f.Checklist.Sections;

        var opening = grid.Openings[0];
        var item = grid.Furniture[0];
        switch (change)
        {
            case "cell": grid.Cells[6] = 2; break;
            case "opening edge": opening.edge = new EdgePosition(opening.edge.x + 1, opening.edge.y, opening.edge.horizontal); break;
            case "opening kind": opening.kind = OpeningKind.Door; break;
            case "opening owner": opening.ownerRoomId = 0; break;
            case "furniture": item.x = 1; break;
            case "furniture turn": item.quarterTurns = 1; break;
            case "furniture number": item.number = 1; break;
        }

        // Changed after a tool switch, as the surface raises it.
        f.Board.SelectPencil();
        Assert.NotSame(reading, f.Checklist.Sections);
        var again = f.Checklist.Sections;
        // A second tool switch with the plan untouched must keep the reading, which shows that the
        // altered content has become the new basis for comparison.
        f.Board.SelectMove();
        Assert.Same(again, f.Checklist.Sections);
    }

    [Fact]
    public void folding_and_unfolding_rebuilds_the_text_from_the_stored_reading_without_reading_the_plan()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        f.TapBar();
        var before = f.List;
        var reading = f.Checklist.Sections;

        // Painted behind the surface's back: no Changed, so the checklist has not seen it.
        foreach (var (x, y) in Bathroom)
        {
            // The four cells would meet the bathroom's area if the plan were read now, so an
            // unwanted reading would show up as a changed list.
            f.Surface.Grid.Cells[f.Surface.Grid.Index(x, y)] = 0;
        }

        f.TapBar();
        f.TapBar();
        Assert.Same(reading, f.Checklist.Sections);
        Assert.Equal(before, f.List);
        Assert.EndsWith(" \u2212", f.Caption);
    }

    /// <summary>
    /// One room that wants one cell, with that cell already drawn. The house section has no lines,
    /// so it adds 0/0 and the caption's 1/1 comes from the room alone.
    /// </summary>
    [Fact]
    public void a_section_without_lines_shows_its_heading_with_nothing_met_of_nothing()
    {
        var level = Plans.Level("1.");
        level.rooms![0].requiredArea = 1;
        using var f = new PaperFixture(Plans.Grid(level, "1."));
        f.TapBar();

        Assert.Equal(
            "<b>整套住宅  0/0</b>\n" +
            "\n" +
            "<b>R1  1/1</b>\n" +
            "<color=#2B6B3D><s>面积 1 格（当前 1）</s></color>\n", f.List);
        Assert.Equal("设计要求 1/1 \u2212", f.Caption);
    }

    [Fact]
    public void unfolding_scrolls_a_long_list_back_to_its_top()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse(), height: 360);
        f.TapBar();
        var view = f.Checklist.PaperScroll!;
        var viewport = view.Viewport!.WorldBounds;
        // Guards the test itself: a list that fits its view has nothing to scroll, and the
        // position checks below would prove nothing.
        Assert.True(view.Content!.WorldBounds.Height > viewport.Height, "the list must be longer than its view");
        // 1 is the top of the list and 0 the bottom, so scrolling down lowers the value.
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);

        f.Host.Scroll(viewport.Center, new Vector2(0f, -3f));
        f.Host.Step();
        Assert.True(view.VerticalNormalizedPosition < 0.99f);

        f.TapBar();
        f.TapBar();
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void one_wheel_notch_over_the_open_list_moves_it_about_three_lines()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse(), height: 360);
        f.TapBar();
        var view = f.Checklist.PaperScroll!;
        var layout = f.Checklist.PaperLabel!.Layout;
        // The average height of a laid-out line, so the expected distance follows the font's real
        // metrics instead of a constant.
        var line = layout.TextHeight / layout.Lines.Count;
        var top = view.Content!.AnchoredPosition.Y;

        // Before: 30 units a notch, about one line; a long list took a notch per line.
        f.Host.Scroll(view.Viewport!.WorldBounds.Center, new Vector2(0f, -1f));
        f.Host.Step();
        Assert.InRange(view.Content.AnchoredPosition.Y - top, 2.7f * line, 3.3f * line);
    }

    [Fact]
    public void labels_carry_the_font_its_material_and_the_paper_ink()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        var list = f.Checklist.PaperLabel!;
        var caption = f.Checklist.ToggleLabel!;
        Assert.Equal("Caption", caption.Node.name);
        Assert.Same(f.Bar, caption.Node.Parent);

        foreach (var label in new[] { list, caption })
        {
            Assert.Same(f.Font, label.Font);
            Assert.Same(f.Font.material, label.Material);
            Assert.Equal(OriginalLiveRequirements.PaperInk, label.Color);
            Assert.Equal(19f, label.FontSize);
            Assert.Equal(TextOverflow.Overflow, label.Overflow);
            // The labels lie over the bar and the scroll area, so a label that took the pointer
            // would come between the tap and the control.
            Assert.False(label.RaycastTarget);
        }

        // The list needs rich text for its bold headings and struck lines, while the caption below
        // is plain.
        Assert.True(list.RichText);
        Assert.True(list.Wrapping);
        Assert.Equal(TextAlignment.UpperLeft, list.Alignment);
        // The node grows to the height of the wrapped text, which gives the scroll view its full
        // content height to move through.
        Assert.Equal(FitMode.PreferredSize, list.Node.GetComponent<ContentSizeFitter>()!.VerticalFit);

        Assert.False(caption.RichText);
        Assert.False(caption.Wrapping);
        Assert.Equal(TextAlignment.MiddleCenter, caption.Alignment);
        Assert.True(caption.EnableAutoSizing);
        Assert.Equal(13f, caption.FontSizeMin);
        Assert.Equal(19f, caption.FontSizeMax);
    }

    [Fact]
    public void make_label_gives_a_plain_label_and_the_inks_match_the_rich_text_colour()
    {
        using var host = new EngineTestHost(200, 100);
        host.World.MakeCurrent();
        var rect = OriginalLiveRequirements.Rect("Requirement line", host.CanvasNode!);
        Assert.Same(host.CanvasNode, rect.Node.Parent);
        // On a canvas 200 wide, anchors 0.25 and 0.75 give x = 50 and a width of 100, at the full
        // height of 100.
        OriginalLiveRequirements.Stretch(rect, new Vector2(0.25f, 0f), new Vector2(0.75f, 1f));
        host.Step();
        Assert.Equal(new Rect(50f, 0f, 100f, 100f), rect.WorldBounds);

        var colour = new Color(0.16f, 0.21f, 0.24f, 1f);
        var label = OriginalLiveRequirements.MakeLabel(rect, null, 22f, colour);
        Assert.Null(label.Font);
        Assert.Null(label.Material);
        Assert.Equal(colour, label.Color);
        Assert.Equal(22f, label.FontSize);
        Assert.False(label.RichText);
        Assert.True(label.Wrapping);

        Assert.Equal(new Color(0.22f, 0.18f, 0.12f, 1f), OriginalLiveRequirements.PaperInk);
        Assert.True(RichText.TryParseHex("#2B6B3D".AsSpan(), out var hex));
        var ink = MeshBuilder.ToColor32(OriginalLiveRequirements.CompleteInk);
        // Compared as bytes per channel, so a decimal ink that differs slightly from n/255 still
        // counts as the same colour.
        Assert.Equal(MeshBuilder.ToColor32(new Color(hex.X, hex.Y, hex.Z, hex.W)), ink);
    }

    [Fact]
    public void a_destroyed_checklist_leaves_the_board()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        var reading = f.Checklist.Sections;
        EngineObject.Destroy(f.Root);
        f.Host.Step();
        Assert.False(f.Checklist.Alive());

        f.Paint(0, Bathroom);
        // Painting raises Changed, so finding the old sections object shows that the destroyed
        // checklist no longer reacted.
        Assert.Same(reading, f.Checklist.Sections);
        Assert.Empty(f.Host.Exceptions);
    }

    /// <summary>
    /// Takes the other order: the board goes first, so the checklist's own teardown has to cope
    /// with a surface that is already destroyed.
    /// </summary>
    [Fact]
    public void a_checklist_outliving_its_board_is_destroyed_quietly()
    {
        using var f = new PaperFixture(PaperFixture.FirstHouse());
        EngineObject.Destroy(f.Board.Node);
        f.Host.Step();
        EngineObject.Destroy(f.Root);
        f.Host.Step();
        Assert.False(f.Checklist.Alive());
        Assert.Empty(f.Host.Exceptions);
    }
}
