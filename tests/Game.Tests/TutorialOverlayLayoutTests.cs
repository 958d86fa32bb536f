using System.Numerics;
using Engine;
using Quorel;
using Quorel.Game;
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
        f.Host.SetScreenSize(width, height);
        f.Host.StepWithDelta(0.01);
        f.Host.StepWithDelta(0.1);
    }

    [Theory]
    [InlineData(1000, 800, 480f, 436f / 3f, 460f / 3f)]
    [InlineData(2000, 900, 960f, 168f, 382f)]
    public void The_panel_takes_48_percent_of_the_width_and_the_buttons_share_it(int width, int height,
        float panel, float button, float offset)
    {
        using var f = new TutorialOverlayFixture();
        Resize(f, width, height);

        Near(panel, f.Placement.Size.X);
        Near(0.4f * width, f.InOverlay(f.Placement).XMin + width / 2f);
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
    public void A_short_text_keeps_size_24_and_the_panel_hangs_a_fifth_of_the_height_from_its_top_line()
    {
        using var f = new TutorialOverlayFixture();

        Assert.Equal(24f, f.Body.FontSize);
        var panel = f.InOverlay(f.Placement);
        Near(0.195f * 900f, panel.Height);
        Near(0.985f * 900f - 450f, panel.YMax);
        Assert.Equal(Vector2.Zero, f.Placement.OffsetMax);
    }

    [Fact]
    public void A_long_text_shrinks_step_by_step_to_17_and_then_lets_the_panel_grow()
    {
        using var f = new TutorialOverlayFixture();
        f.Shell.menuStrings!.Set("ui.tutorial.phone", new string('字', 800));

        f.Click(f.Next);

        Assert.Equal(Step.Phone, f.Step);
        Assert.Equal(17f, f.Body.FontSize);
        float textWidth = 0.48f * 1280f - 36f;
        float needed = f.Body.GetPreferredHeight(textWidth) + 104f;
        Assert.True(needed > 0.42f * 900f);
        Near(needed, f.Placement.Size.Y);
    }

    [Fact]
    public void A_text_that_fits_at_a_middle_size_stops_shrinking_there()
    {
        using var f = new TutorialOverlayFixture();
        // 300 wide characters on a 578.4 wide text: 13 lines at 24 and 12 at 23 are too high for
        // 0.42 × 900 with the 104 margin, 12 lines at 22 fit.
        f.Shell.menuStrings!.Set("ui.tutorial.phone", new string('字', 300));

        f.Click(f.Next);

        float textWidth = 0.48f * 1280f - 36f;
        float size = f.Body.FontSize;
        Assert.Equal(22f, size);
        Assert.True(f.Body.GetPreferredHeight(textWidth) + 104f <= 0.42f * 900f);
        f.Body.FontSize = size + 1f;
        Assert.True(f.Body.GetPreferredHeight(textWidth) + 104f > 0.42f * 900f);
    }

    [Fact]
    public void Resizing_the_window_refits_the_dialogue_within_one_pass_of_the_routine()
    {
        using var f = new TutorialOverlayFixture();
        Near(168f, f.Next.Node.Rect.SizeDelta.X); // 1280 wide: the buttons are at their widest

        f.Host.SetScreenSize(1000, 800);
        f.Host.StepWithDelta(0.01); // the canvas follows the window in this frame's layout
        Near(168f, f.Next.Node.Rect.SizeDelta.X);
        f.Host.StepWithDelta(0.08);

        Near(436f / 3f, f.Next.Node.Rect.SizeDelta.X);
        Near(480f, f.Placement.Size.X);
        Near(0.195f * 800f, f.Placement.Size.Y);
    }

    [Fact]
    public void A_canvas_of_no_size_is_not_fitted_until_it_has_one()
    {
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
