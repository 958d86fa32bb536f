/*
 * Follows UI graphics from mesh building to the finished draw list: colour conversion, strokes,
 * rebuilds, batching, clips, group alpha, text and culling. Most tests build a small tree under a
 * UiFixture canvas, draw or step it, and then read positions, colours, commands and glyphs by
 * index. Those indices depend on the order in which nodes are added and on each plain image taking
 * four vertices, so Positions[4] starts the second image. The two allocation tests must warm the
 * same paths up before they start to measure.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class MeshAndDrawTests
{
    /// <summary>
    /// Of the exact halves only 2.5 tells half-to-even from half-up, giving 2 instead of 3; 127.5
    /// and 3.5 give 128 and 4 either way. The 0.388235 case would give 98 if the value were cut off
    /// instead of rounded.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(0.5f, 128)]              // 127.5 rounds to the even 128
    [InlineData(2.5f / 255f, 2)]         // 2.5 → 2
    [InlineData(3.5f / 255f, 4)]         // 3.5 → 4
    [InlineData(0.388235f, 99)]          // 98.99…
    [InlineData(float.NaN, 0)]
    public void channels_are_clamped_scaled_and_rounded_half_to_even(float value, int expected)
    {
        Assert.Equal((byte)expected, MeshBuilder.Channel(value));
    }

    [Fact]
    public void colour_converts_channel_by_channel()
    {
        Assert.Equal(new Color32(128, 2, 255, 0), MeshBuilder.ToColor32(new Color(0.5f, 2.5f / 255f, 1.2f, -1f)));
        var builder = new MeshBuilder();
        builder.AddBox(0, 0, 1, 1, new Color(0.5f, 0.5f, 0.5f, 0.72f)); // 183.6 → 184
        Assert.All(builder.Colors.ToArray(), c => Assert.Equal(new Color32(128, 128, 128, 184), c));
        builder.AddQuad(Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, new Color(3.5f / 255f, 0, 0, 1));
        // The box took vertices 0 to 3, so index 4 is the quad's first vertex; the expected red of
        // 4 is 3.5 rounded.
        Assert.Equal(4, builder.Colors[4].R);
        // Both shapes use the pattern 0, 1, 2, 0, 2, 3, and the second is shifted by the four
        // vertices already in the builder.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, builder.Indices.ToArray());
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.4f, 1f)]
    [InlineData(6f, 0.5f)]
    public void a_feathered_stroke_keeps_its_ink_and_fades_to_nothing_at_its_sides(float width, float feather)
    {
        var builder = new MeshBuilder { Feather = feather };
        var start = new Vector2(2f, 1f);
        // The direction becomes (0.6, 0.8), a slant, so a mix-up of the axes or of length and
        // width cannot cancel out.
        var direction = Vector2.Normalize(new Vector2(3f, 4f));
        builder.AddStroke(start, start + 10f * direction, width, new Color32(10, 20, 30, 200));
        var normal = new Vector2(-direction.Y, direction.X);

        // Across the line the alpha runs piecewise linear through the four vertices at each (square) end.
        var across = Enumerable.Range(0, 4)
            .Select(i => (Offset: Vector2.Dot(builder.Positions[i] - start, normal), Along: Vector2.Dot(builder.Positions[i] - start, direction), Alpha: builder.Colors[i].A / 200f))
            .OrderBy(v => v.Offset).ToArray();
        Assert.All(across, v => Assert.Equal(0f, v.Along, 4));
        Assert.Equal(0f, across[0].Alpha);
        Assert.Equal(0f, across[3].Alpha);
        // A stroke of 3 with feather 1 spans 4 from edge to edge. One of 0.4 is thinner than its
        // feather and spans 0.8, twice its width. At width 1 both formulas give 2.
        Assert.Equal(width >= feather ? width + feather : 2f * width, across[3].Offset - across[0].Offset, 4);
        Assert.All(across.Skip(1).Take(2), v => Assert.Equal(1f, v.Alpha)); // its colour, never a fainter one
        // The mean of the solid core and the full span must be the width: (2 + 4) / 2 = 3 for the
        // wide stroke, (0 + 0.8) / 2 = 0.4 for the thin one.
        Assert.Equal(width, (across[2].Offset - across[1].Offset) / 2f + (across[3].Offset - across[0].Offset) / 2f, 4);
        // Sums the alpha across the line as trapezoids. For width 3 and feather 1 that is 0.5 + 2
        // + 0.5 = 3, the same ink as a hard-edged stroke of that width.
        var ink = 0f;
        for (var i = 0; i < 3; i++)
        {
            ink += (across[i + 1].Offset - across[i].Offset) * (across[i].Alpha + across[i + 1].Alpha) / 2f;
        }

        Assert.Equal(width, ink, 2);
        // Six triangles, two for each of the three bands between the four vertices across the
        // line.
        Assert.Equal(18, builder.IndexCount);
        for (var i = 0; i < builder.IndexCount; i += 3)
        {
            // Every triangle faces the way a plain quad's does, so culling keeps them (a core thinner than the feather is empty).
            var (a, b, c) = (builder.Positions[builder.Indices[i]], builder.Positions[builder.Indices[i + 1]], builder.Positions[builder.Indices[i + 2]]);
            // This is twice the signed area, negative for the expected winding. The small
            // allowance lets through the triangles of an empty core, whose area is zero but for
            // rounding.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 1e-4f);
        }

        var hard = new MeshBuilder();
        hard.AddStroke(start, start + 10f * direction, width, new Color32(10, 20, 30, 200));
        // Without a feather the stroke is one plain quad. Its strictly negative area below
        // confirms the sign that the feathered triangles were held to.
        Assert.Equal(4, hard.VertexCount);
        var h = hard.Positions;
        Assert.True((h[1].X - h[0].X) * (h[2].Y - h[0].Y) - (h[1].Y - h[0].Y) * (h[2].X - h[0].X) < 0f);
    }

    /// <summary>
    /// Counts its own builds. Quadcount is a plain field, so changing it marks nothing dirty until
    /// the test calls SetVerticesDirty.
    /// </summary>
    private sealed class Quads : MeshGraphic
    {
        public int Quadcount = 1;
        public int Built;

        protected override void OnPopulateMesh(MeshBuilder builder)
        {
            Built++;
            var r = Node.Rect.LocalRect;
            for (var i = 0; i < Quadcount; i++)
            {
                builder.AddBox(r.XMin + i, r.YMin, r.XMin + i + 1, r.YMax, MeshBuilder.ToColor32(Color));
            }
        }
    }

    [Fact]
    public void mesh_is_rebuilt_only_when_marked_dirty_or_resized()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box(ui.Canvas, "mesh", 10, 10, 100, 50);
        var mesh = node.AddComponent<Quads>();
        ui.Host.Step(3);
        // Three steps, one build: the first fills the mesh and the later ones reuse it.
        Assert.Equal(1, mesh.Built);
        Assert.Equal(4, mesh.Mesh.VertexCount);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Mesh.Indices.ToArray());

        // Moving the node redraws it elsewhere without a rebuild.
        node.Rect.AnchoredPosition = new Vector2(200, 10);
        var list = ui.Draw();
        Assert.Equal(1, mesh.Built);
        Assert.Equal(new Vector2(200, 10), list.Positions[0]);

        mesh.Quadcount = 3;
        ui.Host.Step();
        // The new count is not picked up by stepping alone, because nothing has marked the mesh
        // dirty.
        Assert.Equal(1, mesh.Built);
        mesh.SetVerticesDirty();
        ui.Host.Step(2);
        // Two steps after one mark give a single rebuild, so building clears the mark.
        Assert.Equal(2, mesh.Built);
        Assert.Equal(12, mesh.Mesh.VertexCount);

        node.Rect.SizeDelta = new Vector2(120, 50);
        ui.Host.Step(2);
        // A new size rebuilds without SetVerticesDirty, since the quads are taken from the local
        // rectangle.
        Assert.Equal(3, mesh.Built);

        mesh.Color = new Color(1, 0, 0, 1);
        ui.Host.Step();
        Assert.Equal(4, mesh.Built);
        mesh.Color = new Color(1, 0, 0, 1);
        ui.Host.Step();
        // Assigning a colour equal to the current one does not mark the mesh dirty.
        Assert.Equal(4, mesh.Built);
    }

    private sealed class Broken : MeshGraphic
    {
        protected override void OnPopulateMesh(MeshBuilder builder)
        {
            builder.AddVertex(Vector2.Zero, Color.White);
            builder.AddTriangle(0, 1, 2); // vertices 1 and 2 never come
        }
    }

    [Fact]
    public void mesh_with_triangles_on_missing_vertices_is_reported_once_and_not_drawn()
    {
        using var ui = new UiFixture();
        // The error is expected here, so the host must collect it in Exceptions for counting
        // rather than fail the test.
        ui.Host.FailOnException = false;
        UiFixture.Box(ui.Canvas, "broken", 0, 0, 10, 10).AddComponent<Broken>();
        UiFixture.ImageBox(ui.Canvas, "fine", 20, 0, 10, 10);
        var list = ui.Draw();
        ui.Host.Step(3);
        // The broken mesh is met by the draw and by three more steps, yet it is reported once.
        Assert.Single(ui.Host.Exceptions);
        // Only the intact image's four vertices are present, and its indices start from 0, so the
        // rejected mesh left no lone vertex behind to shift them.
        Assert.Equal(4, list.VertexCount);
        Assert.All(list.Indices.ToArray(), i => Assert.InRange(i, 0, 3));
    }

    [Fact]
    public void outline_draws_four_shifted_copies_under_the_graphic()
    {
        using var ui = new UiFixture();
        var image = UiFixture.ImageBox(ui.Canvas, "card", 100, 100, 40, 20);
        image.Color = new Color(1, 1, 1, 0.5f);
        var outline = image.Node.AddComponent<Outline>();
        outline.EffectColor = new Color(1, 241 / 255f, 164 / 255f, 1);
        outline.EffectDistance = new Vector2(4, -4);
        var list = ui.Draw();

        // Four copies of four vertices come first, then the image's own four at 16 to 19, which
        // therefore paint over the copies.
        Assert.Equal(20, list.VertexCount);
        var colors = list.Colors.ToArray();
        Assert.All(colors[..16], c => Assert.Equal(new Color32(255, 241, 164, 255), c)); // not faded by the graphic
        Assert.All(colors[16..], c => Assert.Equal(new Color32(255, 255, 255, 128), c));
        // The first copy is shifted by (4, -4), from (100, 100) to (104, 96); the fourth, starting
        // at vertex 12, by the opposite (-4, 4).
        Assert.Equal(new Vector2(104, 96), list.Positions[0]);
        Assert.Equal(new Vector2(96, 104), list.Positions[12]);
        Assert.Equal(new Vector2(100, 100), list.Positions[16]);
        Assert.All(list.Indices.ToArray(), i => Assert.InRange(i, 0, 19));

        outline.Enabled = false;
        list = ui.Draw();
        Assert.Equal(4, list.VertexCount);
    }

    [Fact]
    public void draw_list_follows_sibling_order_and_merges_plain_meshes()
    {
        using var ui = new UiFixture();
        var a = UiFixture.ImageBox(ui.Canvas, "a", 0, 0, 10, 10);
        var b = UiFixture.ImageBox(ui.Canvas, "b", 20, 0, 10, 10);
        var material = new Material();
        b.Material = Graphic.DefaultMaterial; // the default material is no material to the backend
        var c = UiFixture.ImageBox(ui.Canvas, "c", 40, 0, 10, 10);
        c.Material = material;
        var list = ui.Draw();

        var commands = list.Commands.ToArray();
        Assert.Equal(2, commands.Length);
        Assert.Equal(DrawCommandKind.Mesh, commands[0].Kind);
        // Two quads of six indices each. The material on c then forces a second command.
        Assert.Equal(12, commands[0].IndexCount); // a and b share one batch
        Assert.Same(material, commands[1].Material);
        Assert.Equal(new Vector2(20, 0), list.Positions[4]);

        a.Node.SetAsLastSibling();
        list = ui.Draw();
        // With a moved to the end the order is b, c, a, so b supplies the first vertex and a the
        // last four.
        Assert.Equal(new Vector2(20, 0), list.Positions[0]);
        Assert.Equal(new Vector2(0, 0), list.Positions[^4]);
    }

    [Fact]
    public void nested_masks_push_intersected_clips_and_pop_back_to_the_outer_one()
    {
        using var ui = new UiFixture();
        var outer = UiFixture.ImageBox(ui.Canvas, "outer", 100, 100, 200, 200);
        outer.Node.AddComponent<RectMask>();
        var inner = UiFixture.Box(outer.Node, "inner", 150, 50, 200, 100); // 250..450 × 150..250
        inner.AddComponent<RectMask>();
        UiFixture.ImageBox(inner, "deep", 0, 0, 10, 10);
        UiFixture.ImageBox(outer.Node, "sibling", 0, 0, 10, 10);
        UiFixture.ImageBox(ui.Canvas, "after", 0, 0, 10, 10);
        var list = ui.Draw();

        var kinds = list.Commands.ToArray().Select(c => c.Kind).ToArray();
        // The outer image is drawn before its own mask is pushed, so a mask clips the children and
        // not the graphic on its own node.
        Assert.Equal(new[]
        {
            DrawCommandKind.Mesh, DrawCommandKind.PushClip, DrawCommandKind.PushClip, DrawCommandKind.Mesh,
            DrawCommandKind.PopClip, DrawCommandKind.Mesh, DrawCommandKind.PopClip, DrawCommandKind.Mesh,
        }, kinds);
        var c = list.Commands.ToArray();
        Assert.Equal(new Rect(100, 100, 200, 200), c[1].Clip);
        // The inner mask reaches from x = 250 to 450 but the outer one ends at 300, which leaves a
        // width of 50; its height of 100 fits whole.
        Assert.Equal(new Rect(250, 150, 50, 100), c[2].Clip);
        // A pop command carries the clip that holds after it, so the inner pop restores the outer
        // rectangle, while the last one has none to restore.
        Assert.True(c[4].HasClip);
        Assert.Equal(new Rect(100, 100, 200, 200), c[4].Clip);
        Assert.False(c[6].HasClip);
        Assert.Equal(0, list.ClipDepth);
    }

    [Fact]
    public void mask_clipping_everything_skips_its_subtree()
    {
        using var ui = new UiFixture();
        var outer = UiFixture.Box(ui.Canvas, "outer", 0, 0, 100, 100);
        outer.AddComponent<RectMask>();
        // Starts at (200, 200), beyond the outer mask's 100 by 100, so the intersection is empty.
        var inner = UiFixture.Box(outer, "inner", 200, 200, 50, 50);
        inner.AddComponent<RectMask>();
        UiFixture.ImageBox(inner, "hidden", 0, 0, 10, 10);
        var list = ui.Draw();
        Assert.Equal(0, list.VertexCount);
        Assert.DoesNotContain(list.Commands.ToArray(), c => c.Kind == DrawCommandKind.Mesh);
    }

    [Fact]
    public void group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Box(ui.Canvas, "panel", 0, 0, 100, 100);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = UiFixture.ImageBox(panel, "image", 0, 0, 10, 10);
        image.Color = new Color(1, 1, 1, 0.5f);
        var inner = UiFixture.Box(panel, "inner", 0, 0, 10, 10);
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var deep = UiFixture.ImageBox(inner, "deep", 0, 0, 10, 10);
        var list = ui.Draw();

        Assert.Equal(64, list.Colors[0].A);   // 128 × 0.5
        Assert.Equal(64, list.Colors[4].A);   // 255 × 0.25 = 63.75
        Assert.Equal(255, list.Colors[4].R);  // colour channels untouched

        // Cut off from the panel's 0.5, the inner group applies only its own: 255 × 0.5 = 127.5,
        // rounded to 128.
        innerGroup.IgnoreParentGroups = true;
        list = ui.Draw();
        Assert.Equal(128, list.Colors[4].A);

        innerGroup.Alpha = 0f;
        list = ui.Draw();
        // The four vertices left belong to the first image, which is outside the inner group.
        Assert.Equal(4, list.VertexCount); // fully transparent graphics are not emitted
        _ = deep;
    }

    [Fact]
    public void label_emits_glyphs_and_strikes_in_canvas_pixels()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box(ui.Canvas, "label", 100, 200, 300, 40);
        var label = node.AddComponent<Label>();
        label.FontSize = 20;
        label.Color = new Color(0.5f, 0, 0, 1);
        label.Text = "ab <s><color=#2B6B3D>cd</color></s>";
        node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var list = ui.Draw();

        var text = Assert.Single(list.Commands.ToArray(), c => c.Kind == DrawCommandKind.Text);
        Assert.Equal(20f, text.FontSize);
        var glyphs = list.Glyphs.ToArray();
        // The space advances the line but emits no glyph, so index 2 below is the c.
        Assert.Equal("abcd", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        // Upper-left: first baseline at the top minus the ascent (16 of 20 with fixed advances).
        Assert.Equal(new Vector2(100, 240 - 16), glyphs[0].Origin);
        // Two letters and a space at 10 pixels each put c at 100 + 30.
        Assert.Equal(new Vector2(130, 224), glyphs[2].Origin);
        Assert.Equal(new Color32(128, 0, 0, 128), glyphs[0].Color);
        // The colour tag replaces the label's red, but the group's 0.5 still halves the alpha.
        Assert.Equal(new Color32(0x2B, 0x6B, 0x3D, 128), glyphs[2].Color);
        // One strike covers the whole tagged run, from the start of c at 130 to the end of d at
        // 150.
        var strike = Assert.Single(list.Strikes.ToArray());
        Assert.Equal(130f, strike.From.X);
        Assert.Equal(150f, strike.To.X);
    }

    [Fact]
    public void draw_list_build_is_allocation_free_once_warm()
    {
        using var ui = new UiFixture();
        for (var i = 0; i < 50; i++)
        {
            var img = UiFixture.ImageBox(ui.Canvas, "img" + i, i * 5, 0, 4, 4);
            // Every tenth image gets a mask, so the measured builds also push and pop clips.
            if (i % 10 == 0)
            {
                img.Node.AddComponent<RectMask>();
            }
        }
        var label = UiFixture.Box(ui.Canvas, "label", 0, 100, 300, 40).AddComponent<Label>();
        label.Text = "示例 text";
        ui.Host.Step(3);
        var system = UiSystem.For(ui.Host.World);
        system.BuildDrawList(ui.Host.World);
        // The counter covers this thread only and never falls, so a single allocation in the ten
        // builds below makes the difference non-zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            system.BuildDrawList(ui.Host.World);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void frames_with_pointer_traffic_over_widgets_allocate_nothing()
    {
        using var ui = new UiFixture();
        var view = UiFixture.ImageBox(ui.Canvas, "view", 0, 0, 600, 300);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollView>();
        var content = UiFixture.Box(view.Node, "content", 0, 0, 600, 2000);
        scroll.Content = content.Rect;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        for (var i = 0; i < 30; i++)
        {
            var card = UiFixture.ImageBox(content, "card" + i, 0, 0, 100, 60);
            card.Node.AddComponent<Button>();
            card.Node.AddComponent<LayoutElement>().PreferredHeight = 60;
            var caption = new Node("Caption", card.Node);
            caption.Rect.StretchToParent();
            caption.AddComponent<Label>().Text = "卡片 " + i;
        }
        ui.Host.Step(3);
        // Warm up the gesture paths once (a touch leaves its state object for the next finger).
        ui.Host.Drag(new Vector2(100, 100), new Vector2(100, 160), moves: 3);
        ui.Host.Click(new Vector2(100, 100));
        ui.Host.Click(new Vector2(100, 100), pointerId: 0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // Moves over x 100 to 119 and y 100 to 104, inside the view, with a step after each
            // move so that pointer handling and frame are measured together.
            ui.Host.PointerMove(new Vector2(100 + i, 100 + (i % 5)));
            ui.Host.Step();
        }
        ui.Host.Drag(new Vector2(100, 100), new Vector2(100, 160), moves: 3);
        ui.Host.Click(new Vector2(100, 100));
        ui.Host.Click(new Vector2(100, 100), pointerId: 0);
        // Pointer 1 was not used in the warm-up, so this click only stays free of allocation if it
        // can reuse what the earlier touch left behind.
        ui.Host.Click(new Vector2(100, 100), pointerId: 1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void scaled_canvas_draws_and_hit_tests_in_window_pixels()
    {
        // The window is two thirds of the reference size on both axes, so 300 by 150 canvas units
        // become 200 by 100 pixels and a font size of 30 becomes 20.
        using var host = new EngineTestHost(1280, 720, referenceResolution: new Vector2(1920, 1080));
        host.World.MakeCurrent();
        var events = new Node("EventSystem").AddComponent<EventSystem>();
        var image = UiFixture.ImageBox(host.CanvasNode!, "panel", 0, 0, 300, 150);
        var label = UiFixture.Box(image.Node, "caption", 0, 0, 300, 150).AddComponent<Label>();
        label.FontSize = 30;
        label.Text = "缩放";
        // The caption covers the whole panel and would otherwise compete with the image for the
        // raycast below.
        label.RaycastTarget = false;
        host.Step();

        var list = UiSystem.For(host.World).DrawList;
        Assert.Equal(new Vector2(200, 100), list.Positions[2]);
        var text = Assert.Single(list.Commands.ToArray(), c => c.Kind == DrawCommandKind.Text);
        Assert.Equal(20f, text.FontSize, 3);
        Assert.Equal(new Vector2(20, 100 - 16), list.Glyphs[1].Origin); // second glyph: one em (20 px) in
        Assert.Same(image, events.Raycast(new Vector2(190, 90)).graphic);
        // (210, 90) would be inside the panel in canvas units, 300 wide, but is outside its 200
        // pixels, so the hit test must use the scaled size.
        Assert.False(events.Raycast(new Vector2(210, 90)).isValid);
    }

    [Fact]
    public void graphics_and_glyphs_outside_the_clip_are_dropped()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box(ui.Canvas, "view", 0, 0, 200, 100);
        view.AddComponent<RectMask>();
        UiFixture.ImageBox(view, "visible", 0, 0, 50, 50);
        UiFixture.ImageBox(view, "partly", 180, 80, 50, 50);
        UiFixture.ImageBox(view, "below", 0, -60, 50, 50);
        UiFixture.ImageBox(view, "right", 200, 0, 50, 50); // touching the edge only
        var label = UiFixture.Box(view, "line", 150, 0, 400, 30).AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "abcdefghijklmnop"; // 10 px each from x = 150
        var list = ui.Draw();

        // Only "visible" and "partly" remain. The one that straddles the corner keeps all four
        // vertices: graphics are dropped whole here, not cut to the clip.
        Assert.Equal(8, list.VertexCount);
        // The letters f and g start at 200 and 210, beyond the edge, and still stay, while h at
        // 220 goes, so the test leaves a margin for glyphs that reach left of their origin.
        var glyphs = list.Glyphs.ToArray();
        // Glyphs start 150, 160, … : those whose box could reach into x < 200 stay.
        Assert.Equal("abcdefg", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
    }

    [Fact]
    public void a_fully_transparent_image_draws_nothing_unless_a_material_draws_it()
    {
        using var ui = new UiFixture();
        var hitArea = UiFixture.ImageBox(ui.Canvas, "Hit area", 0, 0, 100, 100);
        hitArea.Color = new Color(1, 1, 1, 0);
        var shaded = UiFixture.ImageBox(ui.Canvas, "Shaded", 0, 0, 100, 100);
        shaded.Color = new Color(1, 1, 1, 0);
        shaded.Material = new Material();
        // It lies exactly over the hit area and was added later, so it is taken out of raycasting
        // to let the pointer reach the image below.
        shaded.RaycastTarget = false;
        var list = ui.Draw();
        Assert.Equal(1, list.CommandCount);
        Assert.Same(shaded.Material, list.Commands[0].Material);
        // Still a pointer target: drawing nothing is not the same as not being there.
        Assert.Same(hitArea, ui.Hit(50, 50).graphic);
    }
}
