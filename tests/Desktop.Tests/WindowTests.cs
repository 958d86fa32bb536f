/*
 * Exercises the engine through a raylib window: scenes are built from nodes, the driver steps or
 * feeds input, and captured pixels and host counters are compared with what the layout predicts.
 * Each test begins with fixture.Fresh(), which skips without a display and otherwise returns the
 * shared driver over a new scene at 960 by 600. Capture coordinates are y-up like the canvas, so
 * the rectangle that places a node also serves to sample it. Host and window outlive a single
 * test, so anything a test changes outside its scene must be something Fresh resets.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The collection name ties this class to WindowCollection, whose definition supplies the fixture;
/// without the attribute xunit could not fill the constructor parameter.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Compares red, green and blue separately and leaves alpha out. The tolerance is inclusive:
    /// with the default 6, an expected channel of 120 accepts 114 to 126.
    /// </summary>
    private static void AssertColor(Color32 expected, Color32 actual, int tolerance = 6, string where = "")
    {
        var close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
                     && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"{where}: expected ({expected.R},{expected.G},{expected.B}), got ({actual.R},{actual.G},{actual.B})");
    }

    [SkippableFact]
    public void a_splash_of_half_a_second_ends_on_the_test_s_clock_and_every_frame_is_drawn()
    {
        var driver = fixture.Fresh();
        var splash = new Node("Splash", Scenes.Canvas()).AddComponent<Splash>();
        // Start has to run before the wait can begin, and this frame must be over before the
        // counters are read, or it would be counted among the 33 below.
        driver.Step();
        int run = driver.Host.FramesRun, drawn = driver.Host.FramesDrawn;

        // At 60 Hz this is 27 frames and the 0.1 s below adds 6, so the two checks stand at 0.45 s
        // and 0.55 s, on either side of the half second.
        driver.AdvanceSeconds(0.45);
        Assert.False(splash.Over, "the splash ended before its half second of game time");
        driver.AdvanceSeconds(0.1);
        Assert.True(splash.Over, "the splash did not end after its half second of game time");
        // 0.55 s in 60 Hz steps, all of them drawn: the picture stays the same, but a test host draws anyway.
        Assert.Equal(33, driver.Host.FramesRun - run);
        Assert.Equal(driver.Host.FramesRun - run, driver.Host.FramesDrawn - drawn);
    }

    /// <summary>
    /// Sets its flag once a real-time wait has passed. The fixture opens the host with a
    /// ManualClock, so the half second is counted by the driver's steps and not by the wall clock.
    /// </summary>
    private sealed class Splash : Behaviour
    {
        public bool Over;

        protected override void Start() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            yield return new WaitRealSeconds(0.5f);
            Over = true;
        }
    }

    [SkippableFact]
    public void mesh_graphic_draws_its_triangles_in_their_colours_y_up()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        var node = new Node("Mesh", canvas);
        Scenes.Place(node, new Rect(100, 100, 200, 200));
        node.AddComponent<TestMesh>();

        var shot = driver.Capture("mesh");

        Assert.Equal(WindowFixture.DefaultWidth, shot.Width);
        // The node covers 100 to 300 on both axes, so x 150 samples its left half and x 250 its
        // right half. Blue is expected low and green higher up, so a picture drawn upside down
        // fails here.
        AssertColor(TestMesh.Red, shot.At(150, 150), where: "left half");
        AssertColor(TestMesh.Red, shot.At(150, 280), where: "left half, top");
        AssertColor(TestMesh.Blue, shot.At(250, 130), where: "lower right quarter");
        AssertColor(TestMesh.Green, shot.At(250, 230), where: "triangle, near its base");
        // Beside the triangle's tip the upper right quarter stays background: the tip points up (y-up).
        AssertColor(Scenes.Background, shot.At(210, 290), where: "beside the tip");
        AssertColor(Scenes.Background, shot.At(50, 50), where: "outside");
        AssertColor(Scenes.Background, shot.At(150, 320), where: "above the mesh");
    }

    [SkippableFact]
    public void chinese_text_in_a_mask_is_drawn_inside_and_clipped_outside()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        // The panel spans y 300 to 420. The label is placed relative to it, so its box runs from y
        // 100 to 410 and 200 units of it hang below the mask.
        var panel = Scenes.Box(canvas, "Panel", new Rect(100, 300, 300, 120), new Color(1, 1, 1));
        panel.Node.AddComponent<RectMask>();
        // The label is taller than the panel and reaches below it; the mask must cut it at the panel's bottom.
        var label = Scenes.Text(panel.Node, "Brief", new Rect(10, -200, 280, 310),
            "设计任务：请画一套小住宅，需要卧室、浴室和走廊。入口朝南，每个房间都有门。这段文字比面板长得多，超出的部分应被遮罩裁掉。", 28, new Color(0, 0, 0));
        var free = Scenes.Text(canvas, "Free", new Rect(500, 300, 300, 60), "建筑师的图纸", 32, new Color(0.1f, 0.2f, 0.6f));

        var shot = driver.Capture("masked-text");

        var white = new Color32(255, 255, 255);
        var inside = shot.CountDiffering(new Rect(110, 300, 280, 120), white);
        // Covers the label's overhang but stops at y 295, five pixels short of the panel, so the
        // panel's own edge cannot add to a count that must be zero.
        var below = shot.CountDiffering(new Rect(100, 100, 300, 195), Scenes.Background);
        var freeText = shot.CountDiffering(new Rect(500, 300, 300, 60), Scenes.Background);
        Assert.True(inside > 400, $"text pixels inside the panel: {inside}");
        Assert.Equal(0, below);
        Assert.True(freeText > 300, $"text pixels of the unmasked label: {freeText}");
        // Guards the zero count above: a text too short to reach the panel's bottom would leave
        // the area below empty even without a mask.
        Assert.True(label.Layout.Lines.Count > 4, "the brief wraps into many lines");
        // Without this the pixel counts could be met by placeholder boxes instead of the
        // characters themselves.
        Assert.Equal(0, driver.Host.Renderer.MissingGlyphsDrawn);
        _ = free;
    }

    [SkippableFact]
    public void text_is_placed_where_the_engine_laid_it_out()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        var label = Scenes.Text(canvas, "Word", new Rect(200, 200, 400, 80), "图纸图纸图纸", 40, new Color(0, 0, 0));

        var shot = driver.Capture("text-placement");

        var layout = label.Layout;
        var first = layout.Glyphs[0];
        var last = layout.Glyphs[^1];
        // Glyph positions are relative to the label's lower-left corner, which lies at (200, 200),
        // so 200 turns them into screen coordinates. The right end is the last pen position plus
        // that glyph's advance.
        float left = 200 + first.X, right = 200 + last.X + last.Advance;
        var baseline = 200 + first.Baseline;
        // Ink lies between the first pen position and the last advance, above the baseline by at most the ascent.
        var inInk = shot.CountDiffering(new Rect(left, baseline - 8, right - left, 48), Scenes.Background);
        // The empty strips keep a distance from the text: 2 pixels on the left, 4 on the right
        // and, above, a start 46 over the baseline for a font size of 40. A soft glyph edge
        // therefore does not fail the zero counts.
        var leftOf = shot.CountDiffering(new Rect(left - 40, baseline - 10, 38, 60), Scenes.Background);
        var rightOf = shot.CountDiffering(new Rect(right + 4, baseline - 10, 60, 60), Scenes.Background);
        var farAbove = shot.CountDiffering(new Rect(left, baseline + 46, right - left, 20), Scenes.Background);
        Assert.True(inInk > 800, $"ink in the text box: {inInk}");
        Assert.Equal(0, leftOf);
        Assert.Equal(0, rightOf);
        Assert.Equal(0, farAbove);
    }

    [SkippableFact]
    public void canvas_group_alpha_blends_its_children()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        var groupNode = new Node("Group", canvas);
        Scenes.Place(groupNode, new Rect(0, 0, 960, 600));
        groupNode.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Scenes.Box(groupNode, "Black", new Rect(100, 100, 100, 100), new Color(0, 0, 0));
        var hidden = new Node("Hidden", canvas);
        Scenes.Place(hidden, new Rect(300, 100, 100, 100));
        hidden.AddComponent<CanvasGroup>().Alpha = 0f;
        // The box is placed relative to its parent and so covers x 300 to 400 and y 100 to 200.
        // The sample at (350, 150) is its centre and would be black if the zero alpha were
        // ignored.
        Scenes.Box(hidden, "Invisible", new Rect(0, 0, 100, 100), new Color(0, 0, 0));

        var shot = driver.Capture("group-alpha");

        // Black at alpha 0.5 over grey 240 gives 240 * 0.5 = 120 in each channel.
        AssertColor(new Color32(120, 120, 120), shot.At(150, 150), tolerance: 4, where: "half alpha over 240 grey");
        AssertColor(Scenes.Background, shot.At(350, 150), where: "alpha 0");
    }

    [SkippableFact]
    public void button_clicked_by_the_driver_runs_its_listener_once()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        var image = Scenes.Box(canvas, "Button", new Rect(300, 200, 200, 80), new Color(0.2f, 0.4f, 0.3f));
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var caption = Scenes.Text(image.Node, "Caption", new Rect(0, 0, 200, 80), "点我", 30, new Color(1, 1, 1));
        caption.Alignment = TextAlignment.MiddleCenter;
        button.OnClick.AddListener(() => caption.Text = "已点击");

        var before = driver.Capture("button-before");
        driver.Click(new Vector2(320, 210)); // near the lower-left corner: a y-flip would miss
        // Captured before the second click, so the picture shows the effect of the first one
        // alone. That second click goes to y 390, above the button's top at 280, and must leave
        // the count at 1.
        var after = driver.Capture("button-after");
        driver.Click(new Vector2(320, 600 - 210)); // the mirrored point lies outside

        Assert.Equal(1, clicks);
        Assert.Equal("已点击", caption.Text);
        // The Text property would change even if the screen still showed the old caption, so both
        // captures are compared pixel by pixel over the button's 200 by 80 area.
        var changed = 0;
        for (var y = 200; y < 280; y++)
        {
            for (var x = 300; x < 500; x++)
            {
                if (ScreenCapture.Differs(before.At(x, y), after.At(x, y), 40))
                {
                    changed++;
                }
            }
        }

        Assert.True(changed > 100, $"pixels of the caption that changed: {changed}");
    }

    [SkippableFact]
    public void keys_typed_text_and_wheel_reach_the_engine_polling()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        var probe = canvas.AddComponent<KeyProbe>();
        // Lets the probe join the frame loop before the first key is sent.
        driver.Step();

        driver.KeyDown(Key.A);
        driver.KeyUp(Key.A);
        driver.PressKey(Key.Escape);
        driver.Type("你好a");
        driver.Scroll(new Vector2(100, 100), new Vector2(0, -2));

        Assert.Equal(["A down", "A up", "Escape down", "typed 你好a", "scroll -2"], probe.Seen);
        // raylib closes a window on Escape by default; this fails if the host lets that default
        // through.
        Assert.False(driver.Host.ShouldClose, "Escape does not close the window");
    }

    [SkippableFact]
    public void resizing_the_window_relayouts_the_canvas()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        var right = new Node("RightStrip", canvas);
        // Both anchors sit on the right edge and the left offset is -100, so the strip keeps a
        // width of 100 at full height. It covers x 860 to 960 at first and x 600 to 700 after the
        // resize, which puts the samples at 610 and 650 inside and 590 outside.
        right.Rect.SetAnchorsAndOffsets(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-100, 0), Vector2.Zero);
        var strip = right.AddComponent<Image>();
        strip.Color = Scenes.ToColor(TestMesh.Blue);
        Scenes.Text(canvas, "Caption", new Rect(20, 20, 400, 60), "窗口大小", 30, new Color(0, 0, 0));

        var small = driver.Capture("resize-before");
        AssertColor(TestMesh.Blue, small.At(WindowFixture.DefaultWidth - 50, 300), where: "strip before");

        // The shared window stays at this size when the test ends; the next call of Fresh brings
        // it back to the default.
        Assert.True(driver.Resize(700, 450), "the window took the new size");
        var shot = driver.Capture("resize-after");

        Assert.Equal((700, 450), (shot.Width, shot.Height));
        Assert.Equal(new Vector2(700, 450), driver.Host.World.ScreenSize);
        AssertColor(TestMesh.Blue, shot.At(650, 440), where: "strip at the new right edge, top");
        AssertColor(TestMesh.Blue, shot.At(610, 5), where: "strip at the new right edge, bottom");
        AssertColor(Scenes.Background, shot.At(590, 225), where: "left of the strip");
        Assert.True(shot.CountDiffering(new Rect(20, 20, 400, 60), Scenes.Background) > 200, "the caption is still drawn");
    }

    [SkippableFact]
    public void a_character_the_font_lacks_draws_a_box_and_nothing_breaks()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        // The middle character takes two UTF-16 units in the string but must become one glyph: one
        // missing glyph is counted, and index 1 in the layout is its box.
        var label = Scenes.Text(canvas, "Odd", new Rect(100, 100, 300, 80), "房\U0001F3E0间", 40, new Color(0, 0, 0));

        var shot = driver.Capture("missing-glyph");

        Assert.Equal(1, driver.Host.Renderer.MissingGlyphsDrawn);
        var box = label.Layout.Glyphs[1];
        // The area is as wide as the box's advance and rises 40 * 0.7 = 28 units from the
        // baseline.
        var area = new Rect(100 + box.X, 100 + box.Baseline, box.Advance, 40 * 0.7f);
        Assert.True(shot.CountDiffering(area, Scenes.Background) > 20, "the placeholder box is visible");
    }

    [SkippableFact]
    public void text_in_a_font_that_cannot_be_loaded_draws_boxes_and_logs_the_error()
    {
        var driver = fixture.Fresh();
        var bad = Path.Combine(fixture.DataFolder, "unreadable.otf");
        File.WriteAllBytes(bad, new byte[2048]);
        var canvas = Scenes.Canvas();
        var label = Scenes.Text(canvas, "Broken", new Rect(100, 100, 400, 80), "图纸", 40, new Color(0, 0, 0));
        // Capturing starts before the font is assigned, so the error is recorded whether loading
        // happens at the assignment or only when the text is drawn.
        using var log = Log.Capture();
        label.Font = FontAsset.FromFile(bad);

        var shot = driver.Capture("unloadable-font");

        Assert.Equal(2, driver.Host.Renderer.MissingGlyphsDrawn);
        Assert.True(shot.CountDiffering(new Rect(100, 100, 400, 80), Scenes.Background) > 40, "the boxes are visible");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("unreadable.otf"));
    }

    [SkippableFact]
    public void a_text_field_takes_typed_chinese_and_a_paste_from_the_clipboard()
    {
        var driver = fixture.Fresh();
        var canvas = Scenes.Canvas();
        var frame = Scenes.Box(canvas, "Field", new Rect(100, 300, 400, 60), new Color(1, 1, 1));
        var text = Scenes.Text(frame.Node, "Text", new Rect(8, 0, 384, 60), "", 32, new Color(0, 0, 0));
        var field = frame.Node.AddComponent<TextInputField>();
        field.TargetGraphic = frame;
        field.TextComponent = text;
        string? committed = null;
        field.OnEndEdit.AddListener(v => committed = v);
        driver.Step();

        driver.Click(new Vector2(200, 330));
        Assert.True(field.IsFocused, "a click focuses the field");
        driver.Type("建筑师");
        Raylib_cs.Raylib.SetClipboardText("的图纸");
        // Ctrl stays down while V is pressed, which makes it a paste, and is released before
        // Backspace so that this arrives as a plain key.
        driver.KeyDown(Key.LeftCtrl);
        driver.PressKey(Key.V);
        driver.KeyUp(Key.LeftCtrl);
        driver.PressKey(Key.Backspace);
        driver.PressKey(Key.Enter);
        var shot = driver.Capture("text-field");

        // Three typed and three pasted characters make six; Backspace takes the last one, and
        // Enter commits the remaining five through OnEndEdit.
        Assert.Equal("建筑师的图", field.Text);
        Assert.Equal("建筑师的图", committed);
        Assert.True(shot.CountDiffering(new Rect(100, 300, 400, 60), new Color32(255, 255, 255)) > 500, "the typed text is drawn");
    }
}
