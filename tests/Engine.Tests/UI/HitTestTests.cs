/*
 * Checks which graphic a pointer position picks in a UI tree. Each test builds a fresh UiFixture,
 * places boxes by lower-left corner and size relative to their parent, and asks ui.Hit for the
 * topmost graphic at a point. Boxes overlap on purpose, so a skipped graphic shows itself by the
 * one behind it being returned. Hits are read straight after a state change, without stepping a
 * frame, except where a second canvas has just been created.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void later_sibling_is_hit_before_earlier_and_child_before_parent()
    {
        using var ui = new UiFixture();
        var back = UiFixture.ImageBox(ui.Canvas, "back", 0, 0, 400, 400);
        var child = UiFixture.ImageBox(back.Node, "child", 10, 10, 50, 50);
        var front = UiFixture.ImageBox(ui.Canvas, "front", 100, 100, 100, 100);

        Assert.Same(front, ui.Hit(150, 150).graphic);
        Assert.Same(child, ui.Hit(20, 20).graphic);
        Assert.Same(back, ui.Hit(300, 50).graphic);
        Assert.False(ui.Hit(500, 500).isValid);

        // Moving the back panel last puts it (and its child) on top.
        back.Node.SetAsLastSibling();
        Assert.Same(back, ui.Hit(150, 150).graphic);
    }

    [Fact]
    public void inactive_nodes_disabled_graphics_and_non_targets_are_skipped()
    {
        using var ui = new UiFixture();
        var back = UiFixture.ImageBox(ui.Canvas, "back", 0, 0, 200, 200);
        // front covers back exactly, so each way of taking front out of the search must reveal
        // back. Each switch is turned back on before the next is tested, which keeps one cause per
        // assertion.
        var front = UiFixture.ImageBox(ui.Canvas, "front", 0, 0, 200, 200);

        front.Node.SetActive(false);
        Assert.Same(back, ui.Hit(50, 50).graphic);

        front.Node.SetActive(true);
        front.Enabled = false;
        Assert.Same(back, ui.Hit(50, 50).graphic);

        front.Enabled = true;
        front.RaycastTarget = false;
        Assert.Same(back, ui.Hit(50, 50).graphic);

        front.RaycastTarget = true;
        Assert.Same(front, ui.Hit(50, 50).graphic);

        // A deactivated parent hides its whole subtree.
        var holder = UiFixture.Box(ui.Canvas, "holder", 0, 0, 200, 200);
        // holder has no graphic of its own; inner wins at first because holder is the last
        // sibling.
        var inner = UiFixture.ImageBox(holder, "inner", 0, 0, 200, 200);
        Assert.Same(inner, ui.Hit(50, 50).graphic);
        holder.SetActive(false);
        Assert.Same(front, ui.Hit(50, 50).graphic);
    }

    [Fact]
    public void canvas_group_that_blocks_no_rays_lets_them_through_unless_a_group_below_ignores_it()
    {
        using var ui = new UiFixture();
        var back = UiFixture.ImageBox(ui.Canvas, "back", 0, 0, 300, 300);
        var panel = UiFixture.Box(ui.Canvas, "panel", 0, 0, 300, 300);
        var group = panel.AddComponent<CanvasGroup>();
        var plain = UiFixture.ImageBox(panel, "plain", 0, 0, 100, 100);
        var island = UiFixture.Box(panel, "island", 150, 150, 100, 100);
        var islandGroup = island.AddComponent<CanvasGroup>();
        var islandImage = UiFixture.ImageBox(island, "islandImage", 0, 0, 100, 100);

        Assert.Same(plain, ui.Hit(50, 50).graphic);
        Assert.Same(islandImage, ui.Hit(200, 200).graphic);

        // The setting reaches plain directly and islandImage through islandGroup, which still
        // inherits from the group above it.
        group.BlocksRaycasts = false;
        Assert.Same(back, ui.Hit(50, 50).graphic);
        Assert.Same(back, ui.Hit(200, 200).graphic);

        // islandGroup now stops looking upwards, so its own blocking flag, left at its default,
        // decides for islandImage; plain still answers to panel's group.
        islandGroup.IgnoreParentGroups = true;
        Assert.Same(back, ui.Hit(50, 50).graphic);
        Assert.Same(islandImage, ui.Hit(200, 200).graphic);

        // A disabled group has no effect.
        group.Enabled = false;
        Assert.Same(plain, ui.Hit(50, 50).graphic);
    }

    [Fact]
    public void nested_masks_clip_hits_to_their_intersection()
    {
        using var ui = new UiFixture();
        var back = UiFixture.ImageBox(ui.Canvas, "back", 0, 0, 600, 600);
        var outer = UiFixture.Box(ui.Canvas, "outer", 100, 100, 200, 200);
        outer.AddComponent<RectMask>();
        var inner = UiFixture.Box(outer, "inner", 100, 100, 200, 200); // 200..400 on the canvas
        inner.AddComponent<RectMask>();
        // outer spans 100..300 and inner 200..400 on both axes, so content, reaching from -100 to
        // 900, can be hit only in 200..300.
        var content = UiFixture.ImageBox(inner, "content", -300, -300, 1000, 1000);

        Assert.Same(content, ui.Hit(250, 250).graphic);  // inside both masks
        Assert.Same(back, ui.Hit(150, 150).graphic);     // inside outer only
        Assert.Same(back, ui.Hit(350, 350).graphic);     // inside inner only
        Assert.Same(back, ui.Hit(500, 500).graphic);     // inside neither

        // With inner's mask disabled only outer's 100..300 clips, so (150, 150) reaches content.
        inner.GetComponent<RectMask>()!.Enabled = false;
        Assert.Same(content, ui.Hit(150, 150).graphic);
    }

    [Fact]
    public void raycast_padding_widens_the_hit_area()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ImageBox(ui.Canvas, "button", 100, 100, 33, 33);
        Assert.False(ui.Hit(97, 110).isValid);
        Assert.False(ui.Hit(110, 135).isValid);

        // X and Z widen the sides, Y and W the bottom and top: 100..133 becomes 95..138 across,
        // and the top edge moves from 133 to 137.
        button.RaycastPadding = new Vector4(5, 4, 5, 4);
        Assert.Same(button, ui.Hit(97, 110).graphic);
        Assert.Same(button, ui.Hit(137, 136).graphic);
        Assert.False(ui.Hit(94, 110).isValid);
        // The widened area stays half-open: right and top edges are outside.
        Assert.False(ui.Hit(138, 110).isValid);
        Assert.False(ui.Hit(110, 137).isValid);
    }

    [Fact]
    public void higher_sorting_order_canvas_is_hit_first()
    {
        using var ui = new UiFixture();
        var low = UiFixture.ImageBox(ui.Canvas, "low", 0, 0, 200, 200);
        var overlayNode = new Node("Overlay");
        var overlay = overlayNode.AddComponent<Canvas>();
        overlay.SortingOrder = 5;
        var high = UiFixture.ImageBox(overlayNode, "high", 0, 0, 100, 100);
        ui.Host.Step();

        Assert.Same(high, ui.Hit(50, 50).graphic);
        Assert.Same(low, ui.Hit(150, 150).graphic);
        // The new order counts on the very next hit, and the overlay loses although it was created
        // later.
        overlay.SortingOrder = -1;
        Assert.Same(low, ui.Hit(50, 50).graphic);
    }

    /// <summary>
    /// Accepts points at or right of minX and ignores the camera. Being a Behaviour it can be
    /// disabled, after which it no longer affects the hit test.
    /// </summary>
    private sealed class PassThrough : Behaviour, IRaycastFilter
    {
        public float minX;
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? camera) => screenPoint.X >= minX;
    }

    [Fact]
    public void raycast_filter_turns_hits_away_from_its_whole_subtree_to_what_lies_behind()
    {
        using var ui = new UiFixture();
        var back = UiFixture.ImageBox(ui.Canvas, "back", 0, 0, 300, 300);
        var overlay = UiFixture.ImageBox(ui.Canvas, "overlay", 0, 0, 300, 300);
        var child = UiFixture.ImageBox(overlay.Node, "child", 0, 0, 100, 100);
        var filter = overlay.Node.AddComponent<PassThrough>();
        filter.minX = 150;

        // The filter refuses x = 50 and x = 120, so overlay and child are both passed over for
        // back; it accepts x = 200, where child, ending at 100, is out of reach.
        Assert.Same(back, ui.Hit(50, 50).graphic);
        Assert.Same(back, ui.Hit(120, 200).graphic);
        Assert.Same(overlay, ui.Hit(200, 200).graphic);

        filter.Enabled = false;
        Assert.Same(child, ui.Hit(50, 50).graphic);

        // A group that ignores its parents starts afresh below the filter.
        filter.Enabled = true;
        // x = 50 still fails the filter, so child is found only because its group cuts it off from
        // its parents.
        child.Node.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Assert.Same(child, ui.Hit(50, 50).graphic);
    }
}
