/*
 * Checks how a scroll view moves its content by drag, wheel, inertia, paging, a linked scrollbar
 * or a position set directly. VerticalList and CardRow build a view with content and step once; a
 * test then acts and compares the content's anchored or world position. The y axis points up, so
 * scrolling down a list raises its anchored Y from 0 to content height minus view height, while
 * the normalized value falls from 1 to 0. Sideways, X falls from 0 to view width minus content
 * width, while the value rises from 0 to 1.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 200 × 100 viewport over a top-anchored vertical list of the given height.</summary>
    private static (UiFixture Ui, ScrollView Scroll, Node Content) VerticalList(float contentHeight)
    {
        var ui = new UiFixture();
        var view = UiFixture.ImageBox(ui.Canvas, "view", 100, 100, 200, 100);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = new Node("content", view.Node);
        // Anchor and pivot sit at the top edge, so an AnchoredPosition.Y of 0 means scrolled to
        // the top. Stretched sideways with a zero width delta, the content takes the view's 200.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = new Vector2(0, contentHeight);
        content.Rect.AnchoredPosition = Vector2.Zero;
        scroll.Content = content.Rect;
        ui.Host.Step();
        return (ui, scroll, content);
    }

    /// <summary>
    /// A list of 500 in a view of 100 can travel 400. At 0.25 three quarters of that lie above the
    /// view, so Y is 0.75 × 400 = 300.
    /// </summary>
    [Fact]
    public void normalized_position_maps_top_to_one_and_bottom_to_zero()
    {
        var (ui, scroll, content) = VerticalList(500);
        using var _ = ui;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(400f, content.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(300f, content.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(0.25f, scroll.NormalizedPosition.Y, 4);
    }

    /// <summary>
    /// Y follows the pointer until it meets a limit: 40 down from the top stays at 0, 80 up gives
    /// 80, and 890 more stops at 400. Inertia is off so that no glide is added to these values.
    /// </summary>
    [Fact]
    public void dragging_is_clamped_to_the_content()
    {
        var (ui, scroll, content) = VerticalList(500);
        using var _ = ui;
        scroll.Inertia = false;

        // Dragging down at the top would uncover the viewport above the content.
        ui.Host.Drag(new Vector2(150, 150), new Vector2(150, 110), moves: 4);
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y, 3);

        ui.Host.Drag(new Vector2(150, 110), new Vector2(150, 190), moves: 4);
        Assert.Equal(80f, content.Rect.AnchoredPosition.Y, 3);

        ui.Host.Drag(new Vector2(150, 110), new Vector2(150, 1000), moves: 4);
        Assert.Equal(400f, content.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void unrestricted_movement_is_not_clamped()
    {
        var (ui, scroll, content) = VerticalList(500);
        using var _ = ui;
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovement.Unrestricted;
        ui.Host.Drag(new Vector2(150, 150), new Vector2(150, 110), moves: 4);
        Assert.Equal(-40f, content.Rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// A list of 60 in a view of 100 has no travel, so neither a drag nor a set position may move
    /// it. The difference of -40 must not be taken for a range.
    /// </summary>
    [Fact]
    public void content_smaller_than_the_view_stays_at_its_pivot_side()
    {
        var (ui, scroll, content) = VerticalList(60);
        using var _ = ui;
        scroll.Inertia = false;
        ui.Host.Drag(new Vector2(150, 150), new Vector2(150, 190), moves: 4);
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.4f;
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void wheel_scrolls_by_sensitivity_and_stays_clamped()
    {
        var (ui, scroll, content) = VerticalList(500);
        using var _ = ui;
        scroll.ScrollSensitivity = 30;
        ui.Host.Scroll(new Vector2(150, 150), new Vector2(0, -1)); // towards the user: further down
        ui.Host.Step();
        Assert.Equal(30f, content.Rect.AnchoredPosition.Y, 3);

        // Three notches back would be 30 - 90 = -60, so the clamp decides the result.
        ui.Host.Scroll(new Vector2(150, 150), new Vector2(0, 3));
        ui.Host.Step();
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y, 3);

        // The notches are queued before one Step and add up to 600, beyond the limit of 400.
        for (var i = 0; i < 20; i++)
        {
            ui.Host.Scroll(new Vector2(150, 150), new Vector2(0, -1));
        }

        ui.Host.Step();
        Assert.Equal(400f, content.Rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// With vertical scrolling off, the wheel's vertical delta drives X: -2 × 10 moves the content
    /// by -20, and 20 out of 400 reads as 0.05.
    /// </summary>
    [Fact]
    public void horizontal_only_view_scrolls_sideways_with_the_wheel()
    {
        using var ui = new UiFixture();
        var view = UiFixture.ImageBox(ui.Canvas, "view", 0, 0, 200, 50);
        var scroll = view.Node.AddComponent<ScrollView>();
        scroll.Vertical = false;
        scroll.ScrollSensitivity = 10;
        var content = UiFixture.Box(view.Node, "content", 0, 0, 600, 50);
        scroll.Content = content.Rect;
        ui.Host.Step();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);

        ui.Host.Scroll(new Vector2(100, 25), new Vector2(0, -2));
        ui.Host.Step();
        Assert.Equal(-20f, content.Rect.AnchoredPosition.X, 3);
        Assert.Equal(0.05f, scroll.HorizontalNormalizedPosition, 4);

        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-400f, content.Rect.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// Content of 2000 leaves 1900 to travel, so the glide after an 80 px drag has room. The test
    /// doesn't set Inertia and relies on its being on by default. StopMovement has to clear the
    /// velocity, or later steps would carry the content on.
    /// </summary>
    [Fact]
    public void inertia_glides_after_a_drag_until_stopped()
    {
        var (ui, scroll, content) = VerticalList(2000);
        using var _ = ui;
        ui.Host.Drag(new Vector2(150, 110), new Vector2(150, 190), moves: 4);
        var afterDrag = content.Rect.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0f);
        ui.Host.Step(3);
        var glided = content.Rect.AnchoredPosition.Y;
        Assert.True(glided > afterDrag);

        scroll.StopMovement();
        ui.Host.Step(3);
        Assert.Equal(glided, content.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    /// <summary>
    /// The limit drops from 400 to 100 when the content shrinks to 200. The Step alone has to
    /// correct the position; nothing is called on the scroll view.
    /// </summary>
    [Fact]
    public void shrinking_content_is_pulled_back_inside_the_clamp()
    {
        var (ui, scroll, content) = VerticalList(500);
        using var _ = ui;
        scroll.VerticalNormalizedPosition = 0f;
        content.Rect.SizeDelta = new Vector2(0, 200);
        ui.Host.Step();
        Assert.Equal(100f, content.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    /// <summary>
    /// The link works both ways and without a Step: the bar takes the current position when
    /// assigned, follows the view, and moves the content when its own value is set. BottomToTop
    /// puts the bar's 1 at the top, matching the normalized value.
    /// </summary>
    [Fact]
    public void scrollbar_follows_and_sets_the_position()
    {
        var (ui, scroll, content) = VerticalList(500);
        using var _ = ui;
        var bar = UiFixture.ImageBox(ui.Canvas, "bar", 400, 100, 10, 100).Node.AddComponent<Slider>();
        bar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        Assert.Equal(1f, bar.Value, 4);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, bar.Value, 4);
        bar.Value = 0f;
        Assert.Equal(400f, content.Rect.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// The forced update has to come before the position is set, because the travel depends on the
    /// height the fitter gets from the labels. That height is 108 + 168 + 30 = 306, which puts the
    /// bottom at a Y of 206.
    /// </summary>
    [Fact]
    public void chat_list_lays_out_on_forced_update_and_scrolls_to_its_bottom()
    {
        var (ui, scroll, content) = VerticalList(10);
        using var _ = ui;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 6;
        group.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 6; i++)
        {
            var bubble = new Node("Supervisor message", content);
            var bubbleGroup = bubble.AddComponent<VerticalLayoutGroup>();
            // Padding of 8 on both sides leaves 200 - 16 = 184 for the text, which is nine wide
            // characters of 20 per line.
            bubbleGroup.Padding = RectPadding.All(8);
            bubbleGroup.ChildForceExpandHeight = false;
            var text = new Node("Message text", bubble).AddComponent<Label>();
            text.FontSize = 20;
            text.Text = i % 2 == 0 ? "短" : "一段需要换行的比较长的消息文字"; // 15 em: wraps to two lines in 184
        }
        Canvas.ForceUpdateCanvases();
        // Bubbles: 36 (one line + padding) and 56 (two lines + padding), three of each, 5 gaps of 6.
        Assert.Equal(3 * 36 + 3 * 56 + 5 * 6, content.Rect.Size.Y, 3);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(content.Rect.Size.Y - 100, content.Rect.AnchoredPosition.Y, 3);
        var last = content.GetChild(5).Rect.WorldBounds;
        Assert.Equal(100f, last.YMin, 3); // the last bubble's bottom sits on the viewport's bottom edge
    }
    /// <summary>A 200 wide view over a row of cards 70 wide with 10 between them, starting at the view's left edge.</summary>
    private static (UiFixture Ui, ScrollView Scroll, RectTransform[] Cards) CardRow(int count)
    {
        var ui = new UiFixture();
        var view = UiFixture.ImageBox(ui.Canvas, "view", 100, 100, 200, 80);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollView>();
        scroll.Vertical = false;
        var content = UiFixture.Box(view.Node, "row", 0, 0, count * 80 - 10, 80);
        var cards = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            cards[i] = UiFixture.Box(content, "card " + i, i * 80, 5, 70, 70).Rect;
        }

        scroll.Content = content.Rect;
        ui.Host.Step();
        return (ui, scroll, cards);
    }

    /// <summary>
    /// Card 0 starts at the row's left edge, so this is the row's x on screen: 100 before
    /// scrolling, and less by the distance scrolled.
    /// </summary>
    private static float RowX(RectTransform[] cards) => cards[0].WorldBounds.XMin;

    /// <summary>
    /// Two cards make a row of 150 in a view of 200, so there is no travel to divide by. The value
    /// then only tells the start from a shifted row: 0.004 still counts as the start, while about
    /// 20 reads as 1.
    /// </summary>
    [Fact]
    public void a_row_that_fits_reads_zero_at_its_start_even_a_rounding_crumb_away()
    {
        var (ui, scroll, cards) = CardRow(2);
        using var _ = ui;
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        scroll.Content!.AnchoredPosition -= new Vector2(0.004f, 0f);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        scroll.Content.AnchoredPosition -= new Vector2(20f, 0f);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void paging_leads_each_page_with_the_card_cut_at_the_edge_and_stops_at_the_ends()
    {
        var (ui, scroll, cards) = CardRow(10);
        using var _ = ui;
        // Cards 0 and 1 are whole, card 2 is cut at x 260–330: it leads the next page.
        scroll.Page(0, 1);
        Assert.Equal(100f - 160f, RowX(cards), 3);
        scroll.Page(0, 1);
        Assert.Equal(100f - 320f, RowX(cards), 3);
        // Back: the card cut at the left edge (card 3, at 100–170 after the first page) ends the page at the right.
        scroll.Page(0, -1);
        // Two pages on, the view covered 320–520 of the row, with card 5 (400–470) whole and card
        // 3 (240–310) out of sight. The check asks for the reverse and leaves the exact offset
        // open.
        Assert.True(scroll.Shows(cards[3]) && !scroll.Shows(cards[5]));
        // The travel is 790 - 200 = 590, used up well before ten pages; the calls beyond that must
        // stay at the end.
        for (var i = 0; i < 10; i++)
        {
            scroll.Page(0, 1);
        }

        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        Assert.True(scroll.Shows(cards[9]));
        for (var i = 0; i < 10; i++)
        {
            scroll.Page(0, -1);
        }

        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(590f, scroll.ScrollableLength(0), 3);
    }

    /// <summary>
    /// The nearer edge decides: card 6 comes in from the right and stops at the right edge, card 1
    /// from the left and stops at the left. A card that is already whole must not move, which the
    /// repeated call checks.
    /// </summary>
    [Fact]
    public void scroll_into_view_moves_the_least_that_shows_the_card_whole()
    {
        var (ui, scroll, cards) = CardRow(10);
        using var _ = ui;
        Assert.False(scroll.Shows(cards[6]));
        scroll.ScrollIntoView(cards[6]);
        Assert.True(scroll.Shows(cards[6]));
        // Card 6 spans 480–550 from the row's start: its right edge now meets the view's right edge.
        Assert.Equal(300f, cards[6].WorldBounds.XMax, 3);
        scroll.ScrollIntoView(cards[6]);
        Assert.Equal(300f, cards[6].WorldBounds.XMax, 3);
        scroll.ScrollIntoView(cards[1]);
        Assert.Equal(100f, cards[1].WorldBounds.XMin, 3);
    }

    /// <summary>
    /// A quarter of the 200 wide view is 50, and the sensitivity of 30 is ignored while the
    /// fraction is set. At 0 the sensitivity applies again, so the second notch brings the total to
    /// 80.
    /// </summary>
    [Fact]
    public void a_wheel_notch_can_be_a_fraction_of_the_view()
    {
        var (ui, scroll, cards) = CardRow(10);
        using var _ = ui;
        scroll.ScrollSensitivity = 30f;
        scroll.WheelStepOfView = 0.25f;
        ui.Host.Scroll(new Vector2(200, 140), new Vector2(0, -1));
        ui.Host.Step();
        Assert.Equal(100f - 50f, RowX(cards), 3);
        scroll.WheelStepOfView = 0f;
        ui.Host.Scroll(new Vector2(200, 140), new Vector2(0, -1));
        ui.Host.Step();
        Assert.Equal(100f - 80f, RowX(cards), 3);
    }
}
