/*
 * Checks how RectTransform turns anchors, pivot, offsets, scale and rotation into sizes and world
 * corners, and when it recomputes them. A test builds a canvas of known pixel size through
 * EngineTestHost, hangs nodes under it, sets layout properties and compares the result with
 * numbers worked out by hand. WorldCorners and Near carry the comparisons of world positions.
 * Properties are read straight after being set in many places, while host.Step() is needed where a
 * test depends on the frame's layout phase, its callbacks or its recompute count.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class LayoutTests
{
    /// <summary>
    /// Compares by straight-line distance, so eps bounds the combined X and Y error and a distance
    /// equal to eps still passes. Rotation and scaling leave float rounding behind, which an exact
    /// Vector2 comparison would reject.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Returns the corners in the order bottom-left, top-left, top-right, bottom-right, dropping Z.
    /// Tests index into this order: c[0] is the minimum corner and c[2] the maximum for as long as
    /// the rectangle is not rotated or mirrored.
    /// </summary>
    private static Vector2[] WorldCorners(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return [new(c[0].X, c[0].Y), new(c[1].X, c[1].Y), new(c[2].X, c[2].Y), new(c[3].X, c[3].Y)];
    }

    [Fact]
    public void screen_canvas_covers_the_window_in_pixels()
    {
        using var host = new EngineTestHost(1000, 500);
        var root = host.CanvasNode!.Rect;
        Assert.Equal(new Vector2(1000, 500), root.Size);
        var c = WorldCorners(root);
        Near(new Vector2(0, 0), c[0]);
        Near(new Vector2(0, 500), c[1]);
        Near(new Vector2(1000, 500), c[2]);
        Near(new Vector2(1000, 0), c[3]);

        host.SetScreenSize(800, 600);
        Assert.Equal(new Vector2(800, 600), root.Size); // at once, not only after the next frame
        host.Step();
        // Screen is read only after a frame has run, whereas the canvas size above is expected to
        // follow the window without one.
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        Near(new Vector2(800, 600), WorldCorners(root)[2]);
    }

    [Theory]
    // reference 1000x500, window, match, exponent -> scale
    [InlineData(2000, 1000, 0f, 1f, 2f)]
    [InlineData(2000, 500, 0f, 1f, 2f)]
    [InlineData(2000, 500, 1f, 1f, 1f)]
    [InlineData(4000, 500, 0.5f, 1f, 2f)] // 2^((2 + 0) / 2)
    [InlineData(4000, 2000, 0f, 0.5f, 2f)] // four times the reference, half of it as scale: twice the units
    [InlineData(250, 125, 0.5f, 0.5f, 0.5f)]
    [InlineData(2000, 1000, 0f, float.NaN, 2f)]
    public void canvas_scaler_scales_with_the_window(int width, int height, float match, float exponent, float expected)
    {
        // The rows fit scale = ((width / 1000)^(1 - match) * (height / 500)^match)^exponent. For
        // 250x125 with match 0.5 and exponent 0.5 both ratios are 0.25, so the scale is 0.25^0.5 =
        // 0.5. The NaN row expects the same 2 as exponent 1.
        using var host = new EngineTestHost(width, height, referenceResolution: new Vector2(1000, 500));
        host.CanvasNode!.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        host.CanvasNode!.GetComponent<CanvasScaler>()!.scaleExponent = exponent;
        host.Step();
        Assert.Equal(expected, host.Canvas!.ScaleFactor, 4);
        var root = host.CanvasNode.Rect;
        // The root's size is in canvas units, the window divided by the scale, while its world
        // corners stay in pixels. A 250x125 window at scale 0.5 gives a root of 500x250 units
        // whose far corner is still at (250, 125).
        Near(new Vector2(width / expected, height / expected), root.Size);
        Near(new Vector2(width, height), WorldCorners(root)[2]);
    }

    [Fact]
    public void anchors_pivot_and_offsets_place_the_rectangle()
    {
        using var host = new EngineTestHost(1000, 500);
        var child = new Node("Child", host.CanvasNode).Rect;

        // Stretch with insets: 10 from the left, 20 from the bottom, 30 from the right, 40 from the top.
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // 1000 - 10 - 30 = 960 wide and 500 - 20 - 40 = 440 high. The far corner is (1000 - 30,
        // 500 - 40) = (970, 460), which is why insets from the right and top are negative offsets.
        Assert.Equal(new Vector2(960, 440), child.Size);
        var c = WorldCorners(child);
        Near(new Vector2(10, 20), c[0]);
        Near(new Vector2(970, 460), c[2]);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);

        // Point anchor at the top-right corner, pivot at the rectangle's top-right.
        child.AnchorMin = child.AnchorMax = Vector2.One;
        child.Pivot = Vector2.One;
        child.SizeDelta = new Vector2(100, 50);
        child.AnchoredPosition = new Vector2(-5, -5);
        // The anchor is (1000, 500) and AnchoredPosition moves the pivot to (995, 495). With the
        // pivot in the top-right corner the rectangle extends left and down from there, to (895,
        // 445). LocalRect is measured from the pivot, so its origin is (-100, -50).
        c = WorldCorners(child);
        Near(new Vector2(895, 445), c[0]);
        Near(new Vector2(995, 495), c[2]);
        Assert.Equal(new Rect(-100, -50, 100, 50), child.LocalRect);

        // Horizontal stretch band at 40 %..88 % of the width, hanging from a line at 98.5 % of the height.
        child.AnchorMin = new Vector2(0.4f, 0.985f);
        child.AnchorMax = new Vector2(0.88f, 0.985f);
        child.Pivot = new Vector2(0.5f, 1f);
        child.OffsetMin = new Vector2(0, -120);
        child.OffsetMax = Vector2.Zero;
        // The width comes from the anchors alone, (0.88 - 0.4) * 1000 = 480, because both X
        // offsets are zero. The Y anchors coincide at 0.985 * 500 = 492.5, so the height comes
        // from the offsets alone, 0 - (-120) = 120.
        Assert.Equal(480f, child.Size.X, 3);
        Assert.Equal(120f, child.Size.Y, 3);
        c = WorldCorners(child);
        Near(new Vector2(400, 492.5f - 120), c[0]);
        Near(new Vector2(880, 492.5f), c[2]);
    }

    [Fact]
    public void nested_scale_and_rotation_compose()
    {
        using var host = new EngineTestHost(1000, 1000);
        var parent = new Node("Parent", host.CanvasNode).Rect;
        parent.SizeDelta = new Vector2(200, 100);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new Node("Child", parent.Node).Rect;
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1); // parent's top-right corner
        child.SizeDelta = new Vector2(10, 10);

        // Parent centred at (500, 500), its top-right at local (100, 50) -> world (700, 600).
        Near(new Vector2(700, 600), child.Position);
        // The parent's scale of 2 also applies to the child, so its 10 units cover 20 pixels and
        // its corners lie 10 pixels either side of (700, 600).
        var c = WorldCorners(child);
        Near(new Vector2(690, 590), c[0]);
        Near(new Vector2(710, 610), c[2]);

        // A quarter turn counter-clockwise about the parent's pivot: (100, 50) * 2 -> (-100, 200).
        parent.Rotation = 90;
        // Adding the turned offset to the parent's centre gives (500 - 100, 500 + 200) = (400,
        // 700).
        Near(new Vector2(400, 700), child.Position);
        // A half turn of the child alone keeps its centre and swaps its corners.
        parent.Rotation = 0;
        child.Rotation = 180;
        // Corners keep their local identity through a rotation: c[0] is still the child's own
        // bottom-left, which now lies at the top right in world space.
        c = WorldCorners(child);
        Near(new Vector2(710, 610), c[0]);
        Near(new Vector2(690, 590), c[2]);
    }

    [Fact]
    public void screen_to_local_inverts_the_transform_and_fails_when_degenerate()
    {
        using var host = new EngineTestHost(1000, 1000);
        var r = new Node("R", host.CanvasNode).Rect;
        r.SizeDelta = new Vector2(100, 100);
        r.LocalScale = new Vector3(2, 4, 1);
        r.Rotation = 30;
        var local = new Vector2(12, -7);
        // Unequal scale combined with rotation makes this a real inversion test: undoing the steps
        // in the wrong order would not lead back to (12, -7).
        var screen = r.LocalToWorld(local);
        Assert.True(r.TryScreenToLocal(screen, out var back));
        Near(local, back);
        // The 100x100 rectangle reaches 50 units from its central pivot, so 49 lies inside and 51
        // outside. The limits are given in local units and hold whatever the scale and rotation
        // are.
        Assert.True(r.ContainsScreenPoint(r.LocalToWorld(new Vector2(49, 49))));
        Assert.False(r.ContainsScreenPoint(r.LocalToWorld(new Vector2(51, 0))));

        // A zero scale on X flattens the rectangle to a line, so there is no inverse to map a
        // point back with. Both calls must answer false even for (500, 500), the node's own
        // position.
        r.LocalScale = new Vector3(0, 1, 1);
        Assert.False(r.TryScreenToLocal(new Vector2(500, 500), out _));
        Assert.False(r.ContainsScreenPoint(new Vector2(500, 500)));
    }

    [Fact]
    public void maps_points_between_nodes()
    {
        using var host = new EngineTestHost(1000, 1000);
        var a = new Node("A", host.CanvasNode).Rect;
        a.AnchoredPosition = new Vector2(-100, 0);
        var b = new Node("B", host.CanvasNode).Rect;
        b.AnchoredPosition = new Vector2(100, 0);
        b.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.True(a.TryMapPoint(new Vector2(10, 10), b, out var p));
        // The point goes through world space: 500 - 100 + 10 = 410 on X, which is 190 left of B's
        // centre at 600. B's scale of 0.5 doubles that to -380, and the 10 on Y becomes 20.
        Near(new Vector2((-100 + 10 - 100) * 2, 20), p);
    }

    [Fact]
    public void keep_world_position_on_reparent()
    {
        using var host = new EngineTestHost(1000, 1000);
        var a = new Node("A", host.CanvasNode).Rect;
        a.AnchoredPosition = new Vector2(100, 50);
        a.LocalScale = new Vector3(2, 2, 1);
        a.Rotation = 45;
        var child = new Node("Child", host.CanvasNode).Rect;
        child.AnchoredPosition = new Vector2(-200, 120);
        child.Rotation = 10;
        var before = WorldCorners(child);

        // Keeping the place means rewriting the child's local values against the new parent. The
        // tolerance is wider here because the corners pass through an inverse transform and back.
        child.Node.SetParent(a.Node, keepWorldPosition: true);
        var after = WorldCorners(child);
        for (var i = 0; i < 4; i++)
        {
            Near(before[i], after[i], 1e-2f);
        }

        // The new parent contributes scale 2 and 45 degrees, so the child needs 1 / 2 = 0.5 and 10
        // - 45 = -35 to look unchanged.
        Assert.Equal(0.5f, child.LocalScale.X, 4);
        Assert.Equal(-35f, child.Rotation, 3);

        // Up to the scene's roots, still in place.
        child.Node.SetParent(null, keepWorldPosition: true);
        after = WorldCorners(child);
        for (var i = 0; i < 4; i++)
        {
            Near(before[i], after[i], 1e-2f);
        }

        Assert.Null(child.Node.Parent);

        // Without keeping, the local values stay and the world position follows the new parent.
        var local = child.AnchoredPosition;
        child.Node.SetParent(host.CanvasNode);
        Assert.Equal(local, child.AnchoredPosition);
    }

    /// <summary>
    /// Counts size callbacks, so that a test can tell a real resize from a mere move.
    /// </summary>
    private sealed class SizeProbe : Behaviour
    {
        public int Calls;
        protected override void OnRectTransformDimensionsChange() => Calls++;
    }

    [Fact]
    public void size_change_callbacks_follow_real_size_changes_only()
    {
        using var host = new EngineTestHost(1000, 500);
        var node = new Node("Stretched", host.CanvasNode);
        node.Rect.StretchToParent();
        var probe = node.AddComponent<SizeProbe>();
        host.Step();
        // Setting up the node may already raise callbacks, so the test takes the count after the
        // first frame as its base and checks differences only.
        var initial = probe.Calls;

        node.Rect.AnchoredPosition = new Vector2(5, 5); // moves, same size
        host.Step();
        Assert.Equal(initial, probe.Calls);

        host.SetScreenSize(1200, 500);
        host.Step();
        // The node is stretched over the canvas, so widening the window from 1000 to 1200 resizes
        // it without its own properties being touched. One resize must give one callback.
        Assert.Equal(initial + 1, probe.Calls);
        Assert.Equal(1200f, node.Rect.Size.X);

        host.Step(3);
        Assert.Equal(initial + 1, probe.Calls);
    }

    [Fact]
    public void unchanged_tree_recomputes_nothing_and_a_change_recomputes_only_its_subtree()
    {
        using var host = new EngineTestHost(1000, 500);
        var a = new Node("A", host.CanvasNode);
        var b = new Node("B", host.CanvasNode);
        for (var i = 0; i < 10; i++)
        {
            _ = new Node("a" + i, a);
        }

        for (var i = 0; i < 10; i++)
        {
            _ = new Node("b" + i, b);
        }

        // This frame lets the new nodes settle, so the count taken next contains no work left over
        // from building the tree.
        host.Step();

        // The counter is static, not held by one node or world, so only the difference between two
        // readings means anything.
        var before = RectTransform.RecomputeCount;
        host.Step(5);
        Assert.Equal(before, RectTransform.RecomputeCount);

        a.Rect.SizeDelta = new Vector2(300, 300);
        host.Step();
        Assert.Equal(before + 11, RectTransform.RecomputeCount); // A and its ten children, nothing of B

        // Reading after a change sees the new value at once, before the frame's layout phase.
        b.GetChild(3).Rect.AnchorMax = Vector2.One;
        b.GetChild(3).Rect.AnchorMin = Vector2.Zero;
        b.GetChild(3).Rect.SizeDelta = Vector2.Zero;
        // Anchors on the parent's corners with a zero SizeDelta make the child exactly as large as
        // B, and no Step lies between the change and this reading.
        Assert.Equal(b.Rect.Size, b.GetChild(3).Rect.Size);
    }

    [Fact]
    public void set_size_with_current_anchors_accounts_for_stretch()
    {
        using var host = new EngineTestHost(1000, 500);
        var r = new Node("R", host.CanvasNode).Rect;
        r.AnchorMin = new Vector2(0.25f, 0);
        r.AnchorMax = new Vector2(0.75f, 0);
        // The X anchors already span (0.75 - 0.25) * 1000 = 500, so a width of 600 needs a
        // SizeDelta of only 100. The Y anchors coincide and add nothing, so there SizeDelta equals
        // the full 40.
        r.SetSizeWithCurrentAnchors(Axis.Horizontal, 600);
        r.SetSizeWithCurrentAnchors(Axis.Vertical, 40);
        Assert.Equal(new Vector2(600, 40), r.Size);
        Assert.Equal(new Vector2(100, 40), r.SizeDelta);
    }
}
