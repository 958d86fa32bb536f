using System.Numerics;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

public class TutorialOverlayLayoutTests
{
    private const float Tolerance = 1e-3f;

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - Tolerance, expected + Tolerance);

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
    }

    /// <summary>Lets the canvas follow the new size and the overlay's routine pass once.</summary>
    private static void Resize(TutorialOverlayFixture f, int width, int height)
    {
        // Two frames are needed: the short one updates the canvas size without reaching the
        // routine's 80 ms wait, and the second is long enough for a pass that reads the new size.
        f.Host.SetScreenSize(width, height);
        f.Host.StepWithDelta(0.01);
        f.Host.StepWithDelta(0.1);
    }

    // The fixture's paper covers the whole canvas: the panel runs from 28 % of its width to 150 units
    // short of its right edge, its top line 10 units under the paper's top.
    private static float PanelWidth(float width) => width - 0.28f * width - 150f;

    /// <summary>
    /// At 800 wide the panel is 800 − 224 − 150 = 426, so a button gets (426 − 44) / 3 ≈ 127.3 and
    /// the outer two sit about 135.3 from the middle. At 2000 the panel is 1290 and the 168 cap
    /// applies, which puts them 547 out.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(2000, 900)]
    public void the_panel_spans_the_paper_between_the_checklist_and_the_compass_and_the_buttons_share_it(int width, int height)
    {
        using var f = new TutorialOverlayFixture();
        Resize(f, width, height);

        var panel = PanelWidth(width);
        var button = MathF.Min((panel - 44f) / 3f, 168f);
        var offset = panel / 2f - 14f - button / 2f;
        var placed = f.InOverlay(f.Placement);
        Near(panel, placed.Width);
        Near(0.28f * width, placed.XMin + width / 2f);
        Near(height / 2f - 10f, placed.YMax);
        foreach (var (b, x) in new[] { (f.Skip, -offset), (f.Hint, 0f), (f.Next, offset) })
        {
            var rect = b.Node.Rect;
            Assert.Equal(new Vector2(0.5f, 0f), rect.AnchorMin);
            Assert.Equal(new Vector2(0.5f, 0f), rect.AnchorMax);
            Near(new Vector2(x, 29f), rect.AnchoredPosition);
            Near(new Vector2(button, 40f), rect.SizeDelta);
        }
    }

    [Fact]
    public void a_short_text_keeps_size_24_and_the_panel_is_a_fifth_of_the_height()
    {
        using var f = new TutorialOverlayFixture();

        Assert.Equal(24f, f.Body.FontSize);
        var panel = f.InOverlay(f.Placement);
        // The least height is 19.5 % of the screen: 175.5 of 900.
        Near(0.195f * 900f, panel.Height);
        Near(450f - 10f, panel.YMax);
    }

    [Fact]
    public void a_long_text_shrinks_step_by_step_to_17_and_then_lets_the_panel_grow()
    {
        using var f = new TutorialOverlayFixture();
        // The text is replaced before the click, so the step being entered is fitted with the long
        // one.
        f.Shell.menuStrings!.Set("ui.tutorial.phone", new string('字', 800));

        f.Click(f.Next);

        Assert.Equal(Step.Phone, f.Step);
        Assert.Equal(17f, f.Body.FontSize);
        var textWidth = PanelWidth(1280f) - 36f;
        var needed = f.Body.GetPreferredHeight(textWidth) + 104f;
        // Text height plus 104 exceeds 42 % of the screen (378 of 900) even at size 17, so the
        // panel takes the full height the text needs.
        Assert.True(needed > 0.42f * 900f);
        Near(needed, f.Placement.Size.Y);
    }

    [Fact]
    public void a_text_that_fits_at_a_middle_size_stops_shrinking_there()
    {
        using var f = new TutorialOverlayFixture();
        f.Shell.menuStrings!.Set("ui.tutorial.phone", new string('字', 420));

        f.Click(f.Next);

        var textWidth = PanelWidth(1280f) - 36f;
        var size = f.Body.FontSize;
        Assert.InRange(size, 18f, 23f);
        Assert.True(f.Body.GetPreferredHeight(textWidth) + 104f <= 0.42f * 900f);
        // One size larger must break the 378 limit, which proves that shrinking stopped at the
        // first size that fits. No frame runs in between, so the routine cannot refit the label.
        f.Body.FontSize = size + 1f;
        Assert.True(f.Body.GetPreferredHeight(textWidth) + 104f > 0.42f * 900f);
    }

    [Fact]
    public void resizing_the_window_refits_the_dialogue_within_one_pass_of_the_routine()
    {
        using var f = new TutorialOverlayFixture();
        Near(168f, f.Next.Node.Rect.SizeDelta.X); // 1280 wide: the buttons are at their widest

        f.Host.SetScreenSize(800, 600);
        f.Host.StepWithDelta(0.01); // the canvas follows the window in this frame's layout
        f.Host.StepWithDelta(0.01); // and the dialogue the canvas in the next frame, long before the routine's next pass

        Near((PanelWidth(800f) - 44f) / 3f, f.Next.Node.Rect.SizeDelta.X);
        Near(PanelWidth(800f), f.Placement.Size.X);
        Near(MathF.Max(0.195f * 600f, f.Body.GetPreferredHeight(PanelWidth(800f) - 36f) + 104f), f.Placement.Size.Y);
    }

    [Fact]
    public void the_dialogue_moves_to_the_paper_s_lower_edge_while_the_step_s_target_lies_under_it()
    {
        using var f = new TutorialOverlayFixture(savedStep: (int)Step.Orientation + 1);
        var compass = f.Paper.FindRequired("North orientation").Rect;
        Near(450f - 10f, f.InOverlay(f.Placement).YMax);

        // The compass moved up under the panel's top place: the panel goes to the bottom of the paper.
        compass.AnchoredPosition = new Vector2(700f, 820f);
        // The compass now covers 370 to 410 in height, inside the upper panel, which reaches from
        // 440 down to 264.5 or lower.
        f.Host.AdvanceSeconds(0.1);
        var low = f.InOverlay(f.Placement);
        Near(-450f + 10f, low.YMin);
        Assert.False(low.Overlaps(f.InOverlay(compass)));

        // Back down: the top is clear again, and the panel stays where it is until the target is covered.
        compass.AnchoredPosition = new Vector2(700f, 150f);
        // At −300 to −260 the compass lies under the lowered panel, which starts at −440 and is at
        // least 175.5 high, so the panel returns to the top.
        f.Host.AdvanceSeconds(0.1);
        Near(450f - 10f, f.InOverlay(f.Placement).YMax);
    }

    [Fact]
    public void a_canvas_of_no_size_is_not_fitted_until_it_has_one()
    {
        // Binding already fits the dialogue, so it is held back until the overlay has been shrunk
        // to nothing.
        using var f = new TutorialOverlayFixture(bind: false);
        var canvas = f.Overlay.Rect;
        canvas.AnchorMin = canvas.AnchorMax = new Vector2(0.5f, 0.5f);
        canvas.SizeDelta = Vector2.Zero;
        f.Bind();

        Assert.Equal(new Vector2(100f, 100f), f.Next.Node.Rect.SizeDelta); // as the template left it

        canvas.StretchToParent();
        f.Host.StepWithDelta(0.1);
        Near(168f, f.Next.Node.Rect.SizeDelta.X);
        Near(0.195f * 900f, f.Placement.Size.Y);
    }
}
