/*
 * Checks the sizes and positions that layout groups, the content size fitter and the rebuilder
 * give to nodes. Each test builds a small tree on a UiFixture canvas, steps the host so that
 * pending layout runs, and compares the results with sums worked out by hand. Where settings
 * change midway, another step comes before the new result is read; only the ForceRebuild test does
 * without one. Y grows upwards, so a column filled from the top has falling Y values.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// World bounds can be compared with canvas coordinates because the fixture's canvas starts at
    /// the world origin with one unit per pixel.
    /// </summary>
    private static Rect CanvasRect(Node node) => node.Rect.WorldBounds;

    /// <summary>
    /// Adds a node whose sizes come from a LayoutElement. A value left at -1 counts as not given:
    /// without prefH, for example, a child ends up 0 high unless the group expands it.
    /// </summary>
    private static Node Child(Node parent, string name, float minW = -1, float prefW = -1, float flexW = -1,
        float minH = -1, float prefH = -1, float flexH = -1)
    {
        var node = new Node(name, parent);
        var e = node.AddComponent<LayoutElement>();
        e.MinWidth = minW;
        e.PreferredWidth = prefW;
        e.FlexibleWidth = flexW;
        e.MinHeight = minH;
        e.PreferredHeight = prefH;
        e.FlexibleHeight = flexH;
        return node;
    }

    [Fact]
    public void horizontal_group_places_children_with_padding_and_spacing()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box(ui.Canvas, "row", 100, 100, 500, 80);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        // The arguments are left, right, top and bottom. They leave 80 - 5 - 15 = 60 for a child's
        // height, and b starts at 100 + 10 + 100 + 6 = 216.
        group.Padding = new RectPadding(10, 20, 5, 15);
        group.Spacing = 6;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = Child(row, "a", prefW: 100, prefH: 30);
        var b = Child(row, "b", prefW: 50, prefH: 90);
        ui.Host.Step();

        Assert.Equal(new Rect(110, 145, 100, 30), CanvasRect(a));   // top edge at 180 - 5
        Assert.Equal(new Rect(216, 100 + 80 - 5 - 60, 50, 60), CanvasRect(b)); // 90 wanted, 60 fit: min 0 → lerp
        // Axis 0 is width, where children and spacing add up; axis 1 is height, where the tallest
        // child decides. The 90 that b wants counts in full here although it was given only 60.
        Assert.Equal(10 + 100 + 6 + 50 + 20, group.GetPreferredSize(0));
        Assert.Equal(5 + 90 + 15, group.GetPreferredSize(1));
    }

    [Fact]
    public void force_expand_shares_surplus_and_alignment_places_the_rest()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box(ui.Canvas, "row", 0, 0, 400, 50);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        var a = Child(row, "a", prefW: 100);
        var b = Child(row, "b", prefW: 50);
        ui.Host.Step();

        // 400 - 150 - 10 = 240 surplus, shared evenly by the expanded children.
        Assert.Equal(new Rect(0, 0, 220, 50), CanvasRect(a));
        Assert.Equal(new Rect(230, 0, 170, 50), CanvasRect(b));

        // Without expansion the surplus stays outside the children: the block is 100 + 10 + 50 =
        // 160 wide, so right alignment starts it at 400 - 160 = 240.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAlignment.MiddleRight;
        ui.Host.Step();
        Assert.Equal(new Rect(240, 25, 100, 0), CanvasRect(a)); // no preferred height: 0, centred
        Assert.Equal(new Rect(350, 25, 50, 0), CanvasRect(b));

        // A flexible child takes the surplus alone.
        b.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // b grows to 50 + 240 = 290 and fills the row, so right alignment has nothing left to
        // shift and a moves to 0.
        ui.Host.Step();
        Assert.Equal(new Rect(0, 25, 100, 0), CanvasRect(a));
        Assert.Equal(new Rect(110, 25, 290, 0), CanvasRect(b));
    }

    [Fact]
    public void without_child_control_the_group_only_positions()
    {
        using var ui = new UiFixture();
        var column = UiFixture.Box(ui.Canvas, "column", 0, 0, 300, 400);
        var group = column.AddComponent<VerticalLayoutGroup>();
        // With child control off the group reads each child's own size and writes only its
        // position: a at 400 - 30 = 370, b at 370 - 4 - 50 = 316.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = 4;
        var a = UiFixture.Box(column, "a", 0, 0, 120, 30);
        var b = UiFixture.Box(column, "b", 0, 0, 80, 50);
        ui.Host.Step();

        Assert.Equal(new Rect(0, 370, 120, 30), CanvasRect(a));
        Assert.Equal(new Rect(0, 316, 80, 50), CanvasRect(b));

        group.ChildAlignment = TextAlignment.UpperCenter;
        // Each child is centred by its own width: (300 - 120) / 2 = 90 and (300 - 80) / 2 = 110.
        ui.Host.Step();
        Assert.Equal(new Rect(90, 370, 120, 30), CanvasRect(a));
        Assert.Equal(new Rect(110, 316, 80, 50), CanvasRect(b));

        // A child resized from outside is noticed without an explicit mark.
        b.Rect.SizeDelta = new Vector2(80, 10);
        ui.Host.Step();
        Assert.Equal(new Rect(110, 356, 80, 10), CanvasRect(b));
    }

    [Fact]
    public void vertical_group_controls_and_expands_width_only()
    {
        using var ui = new UiFixture();
        var card = UiFixture.Box(ui.Canvas, "card", 0, 0, 300, 400);
        var group = card.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(12, 12, 9, 9);
        group.Spacing = 4;
        // Width expansion stays on, so children that name no width fill 300 - 12 - 12 = 276, while
        // heights stay at the preferred 30 and 20.
        group.ChildForceExpandHeight = false;
        var a = Child(card, "a", prefH: 30);
        var b = Child(card, "b", prefH: 20);
        ui.Host.Step();

        Assert.Equal(new Rect(12, 400 - 9 - 30, 276, 30), CanvasRect(a));
        Assert.Equal(new Rect(12, 400 - 9 - 30 - 4 - 20, 276, 20), CanvasRect(b));
        Assert.Equal(9 + 30 + 4 + 20 + 9, group.GetPreferredSize(1));
    }

    [Fact]
    public void ignored_and_inactive_children_are_skipped()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box(ui.Canvas, "row", 0, 0, 300, 40);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var a = Child(row, "a", prefW: 50);
        // ghost stands between a and b, so b's X tells whether it was counted: 50 without it, 50 +
        // 70 = 120 with it.
        var ghost = Child(row, "ghost", prefW: 70);
        var b = Child(row, "b", prefW: 60);
        ghost.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        ui.Host.Step();
        Assert.Equal(50f, CanvasRect(b).X);

        ghost.GetComponent<LayoutElement>()!.IgnoreLayout = false;
        ui.Host.Step();
        Assert.Equal(120f, CanvasRect(b).X);

        ghost.SetActive(false);
        ui.Host.Step();
        Assert.Equal(50f, CanvasRect(b).X);
        Assert.Equal(0f, CanvasRect(a).X);

        // Reversing swaps the order but not the alignment: b now starts at 0 and a follows after
        // b's 60.
        group.ReverseArrangement = true;
        ui.Host.Step();
        Assert.Equal(0f, CanvasRect(b).X);
        Assert.Equal(60f, CanvasRect(a).X);
    }

    [Fact]
    public void content_size_fitter_grows_a_list_downwards_as_its_children_change()
    {
        using var ui = new UiFixture();
        var list = UiFixture.Box(ui.Canvas, "list", 0, 0, 200, 10);
        // Anchor and pivot at the top left pin the top edge to 720 - 20 = 700, so a change of
        // height moves only the bottom edge.
        list.Rect.AnchorMin = new Vector2(0, 1);
        list.Rect.AnchorMax = new Vector2(0, 1);
        list.Rect.Pivot = new Vector2(0, 1);
        list.Rect.AnchoredPosition = new Vector2(0, -20);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        var fitter = list.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        Child(list, "a", prefH: 40);
        Child(list, "b", prefH: 40, minH: 30);
        ui.Host.Step();

        // 40 + 5 + 40 = 85; the third child later adds 5 + 15.
        Assert.Equal(85f, list.Rect.Size.Y);
        Assert.Equal(700f, CanvasRect(list).YMax);

        Child(list, "c", prefH: 15);
        ui.Host.Step();
        Assert.Equal(105f, list.Rect.Size.Y);
        Assert.Equal(700f, CanvasRect(list).YMax);

        fitter.VerticalFit = FitMode.MinSize;
        ui.Host.Step();
        // Only b has a minimum, so the sum is 0 + 30 + 0 plus two spacings of 5.
        Assert.Equal(30f + 10f, list.Rect.Size.Y);
    }

    [Fact]
    public void content_size_fitter_fits_a_labels_height_for_its_width()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box(ui.Canvas, "lines", 0, 0, 100, 10);
        var label = node.AddComponent<Label>();
        label.FontSize = 20; // fixed advances: latin 10 px, ascent 16, descent 4
        label.Text = "aaaa bbbb cccc"; // 140 px unwrapped
        node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        ui.Host.Step();
        // In 100 px the first two words and their space take 90 and the third wraps, which gives
        // two lines of 16 + 4 = 20.
        Assert.Equal(2 * 20f, node.Rect.Size.Y, 3);

        label.Text = "aaaa";
        ui.Host.Step();
        Assert.Equal(20f, node.Rect.Size.Y, 3);

        // 40 px holds exactly one word, so three lines result. The height is passed through
        // unchanged, since the fitter sets it.
        node.Rect.SizeDelta = new Vector2(40, node.Rect.SizeDelta.Y);
        label.Text = "aaaa bbbb cccc";
        ui.Host.Step();
        Assert.Equal(3 * 20f, node.Rect.Size.Y, 3);
    }

    [Fact]
    public void fitter_follows_a_layout_element_on_its_own_node()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box(ui.Canvas, "button", 0, 0, 10, 10);
        var element = node.AddComponent<LayoutElement>();
        element.PreferredWidth = 118;
        // No layout group is involved: the fitter takes its width from the element beside it and
        // picks up a later change on the next step.
        var fitter = node.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        ui.Host.Step();
        Assert.Equal(118f, node.Rect.Size.X);
        element.PreferredWidth = 64;
        ui.Host.Step();
        Assert.Equal(64f, node.Rect.Size.X);
        Assert.Equal(10f, node.Rect.Size.Y); // the unconstrained axis keeps its size
    }

    [Fact]
    public void force_rebuild_lays_out_at_once()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box(ui.Canvas, "row", 0, 0, 300, 40);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        Child(row, "a", prefW: 50);
        var b = Child(row, "b", prefW: 60);
        // No frame is stepped, so position and size must both be ready when the call returns.
        LayoutRebuilder.ForceRebuild(row.Rect);
        Assert.Equal(50f, CanvasRect(b).X);
        Assert.Equal(60f, b.Rect.Size.X);
    }

    [Fact]
    public void nested_groups_use_their_childrens_sizes()
    {
        using var ui = new UiFixture();
        var column = UiFixture.Box(ui.Canvas, "column", 0, 0, 400, 300);
        var vg = column.AddComponent<VerticalLayoutGroup>();
        vg.ChildForceExpandHeight = false;
        vg.ChildForceExpandWidth = false;
        // row has no LayoutElement; column sizes it by what row's own group reports, 40 + 10 + 60
        // = 110 wide and the taller child's 35 high. The inner sizes must therefore be known
        // before the outer group places its children.
        var row = new Node("row", column);
        var hg = row.AddComponent<HorizontalLayoutGroup>();
        hg.Spacing = 10;
        hg.ChildForceExpandWidth = false;
        hg.ChildForceExpandHeight = false; // expanding children would make the row itself flexible
        Child(row, "a", prefW: 40, prefH: 25);
        Child(row, "b", prefW: 60, prefH: 35);
        ui.Host.Step();

        Assert.Equal(new Vector2(110, 35), row.Rect.Size);
        Assert.Equal(new Rect(0, 265, 110, 35), CanvasRect(row));
    }

    [Fact]
    public void stretched_group_follows_a_window_resize_in_the_same_frame()
    {
        using var ui = new UiFixture();
        var row = new Node("row", ui.Canvas);
        row.Rect.StretchToParent();
        row.AddComponent<HorizontalLayoutGroup>();
        // Neither child names a size, so force expansion alone halves the width: 640 of 1280, then
        // 500 of 1000.
        var a = Child(row, "a");
        var b = Child(row, "b");
        ui.Host.Step();
        Assert.Equal(640f, b.Rect.WorldBounds.X);

        ui.Host.SetScreenSize(1000, 500);
        // This single step has to carry the new window size through the canvas and the stretched
        // row down to the children.
        ui.Host.Step();
        Assert.Equal(new Rect(0, 0, 500, 500), a.Rect.WorldBounds);
        Assert.Equal(new Rect(500, 0, 500, 500), b.Rect.WorldBounds);
    }
}
