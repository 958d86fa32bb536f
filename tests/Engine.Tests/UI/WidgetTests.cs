/*
 * Tests buttons, sliders and their events through simulated input as well as direct calls. Pointer
 * tests place a widget in a UiFixture at known coordinates, queue pointer actions on the host and
 * step it so the event system handles them, then check click counts, values, tints and anchors.
 * Positions are canvas coordinates measured from the lower left, so each expected slider value
 * follows from the track's rectangle. The two event types are also tested alone, with no scene,
 * for listener order and changes during a call.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The groups nest as desk, panel, button. The test closes one gate at a time and keeps a
    /// running click count, so each assertion depends on the clicks before it.
    /// </summary>
    [Fact]
    public void button_is_interactable_only_when_itself_and_every_ancestor_group_allow_it()
    {
        using var ui = new UiFixture();
        var desk = UiFixture.Box(ui.Canvas, "desk", 0, 0, 600, 600);
        var deskGroup = desk.AddComponent<CanvasGroup>();
        var panel = UiFixture.Box(desk, "panel", 0, 0, 600, 600);
        var panelGroup = panel.AddComponent<CanvasGroup>();
        var image = UiFixture.ImageBox(panel, "button", 100, 100, 100, 40);
        var button = image.Node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        // The button spans (100, 100) to (200, 140) and its parents start at the origin, so this
        // point is its centre.
        ui.Host.Click(new Vector2(150, 120));
        Assert.Equal(1, clicks);

        deskGroup.Interactable = false;
        Assert.False(button.IsInteractable());
        ui.Host.Click(new Vector2(150, 120));
        // Press obeys the same gate as the pointer: it returns false and the count stays at 1.
        Assert.False(button.Press());
        Assert.Equal(1, clicks);

        // A group that ignores its parents decides for its subtree.
        panelGroup.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        ui.Host.Click(new Vector2(150, 120));
        Assert.Equal(2, clicks);

        // Both groups allow input again, so the button's own flag is the only thing left that can
        // block the click.
        panelGroup.IgnoreParentGroups = false;
        deskGroup.Interactable = true;
        button.Interactable = false;
        ui.Host.Click(new Vector2(150, 120));
        Assert.Equal(2, clicks);
        Assert.Equal(ColorBlock.Default.DisabledColor, image.Tint);

        button.Interactable = true;
        // Press runs the listeners without any pointer, taking the count from 2 to 3.
        Assert.True(button.Press());
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void only_the_left_button_clicks_a_button()
    {
        using var ui = new UiFixture();
        var button = UiFixture.ImageBox(ui.Canvas, "button", 0, 0, 100, 40).Node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(50, 20));
        // Press and release both land on the button with a step after each, a full click in all
        // but the mouse button used.
        ui.Host.PointerDown(new Vector2(50, 20), button: PointerButton.Right);
        ui.Host.Step();
        ui.Host.PointerUp(new Vector2(50, 20), button: PointerButton.Right);
        ui.Host.Step();
        Assert.Equal(0, clicks);
        ui.Host.Click(new Vector2(50, 20), pointerId: 3); // a touch is the left button
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void click_event_can_be_replaced_cleared_or_appended_to()
    {
        var calls = new List<string>();
        var e = new UiEvent();
        // Held in a variable because RemoveListener needs the delegate that was added; a second
        // identical lambda would be another object.
        Action a = () => calls.Add("a");
        e.AddListener(a);
        e.AddListener(() => calls.Add("b"));
        e.Invoke();
        e.RemoveListener(a);
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();
        // The first call gives "a" and "b", the second only "b", and the third nothing.
        Assert.Equal(new[] { "a", "b", "b" }, calls);

        using var ui = new UiFixture();
        var button = UiFixture.ImageBox(ui.Canvas, "button", 0, 0, 100, 40).Node.AddComponent<Button>();
        button.OnClick.AddListener(() => calls.Add("template"));
        // Swapping the event object drops the listener added to the old one, so the click must
        // read the property's present value.
        button.OnClick = new UiEvent();
        button.OnClick.AddListener(() => calls.Add("mine"));
        ui.Host.Step();
        ui.Host.Click(new Vector2(10, 10));
        Assert.Equal("mine", calls[^1]);
        Assert.DoesNotContain("template", calls);
    }

    [Fact]
    public void listeners_changed_during_invocation_apply_from_the_next_one()
    {
        var calls = new List<int>();
        var e = new UiEvent<int>();
        // Declared before the first listener so that the lambda can capture it; it gets its value
        // before the first Invoke.
        Action<int>? second = null;
        e.AddListener(v =>
        {
            calls.Add(v);
            // During Invoke(2) this listener is already gone, so removing an absent one must do no
            // harm.
            e.RemoveListener(second!);
            e.AddListener(x => calls.Add(x * 100));
        });
        second = v => calls.Add(v * 10);
        e.AddListener(second);
        e.Invoke(1);
        // The removed listener still runs in this call and gives 10, while the one just added does
        // not, or 100 would follow.
        Assert.Equal(new[] { 1, 10 }, calls);
        calls.Clear();
        e.Invoke(2);
        // Now the removal and the first addition count: 2, then 2 × 100. The listener added during
        // this second call waits again, so 200 appears once.
        Assert.Equal(new[] { 2, 200 }, calls);
    }

    [Fact]
    public void slider_clamps_rounds_and_notifies_only_on_change()
    {
        using var ui = new UiFixture();
        var slider = UiFixture.ImageBox(ui.Canvas, "zoom", 0, 0, 200, 20).Node.AddComponent<Slider>();
        slider.MinValue = 0.5f;
        slider.MaxValue = 3f;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The first 2 notifies, the repeat does not, and 10 is clamped to 3 and notifies. The
        // silent set to 1 changes the value but leaves the list alone.
        slider.Value = 2f;
        slider.Value = 2f;
        slider.Value = 10f;
        slider.SetValueWithoutNotify(1f);
        Assert.Equal(new[] { 2f, 3f }, seen);
        Assert.Equal(1f, slider.Value);
        // (1 − 0.5) / (3 − 0.5) = 0.2, compared to four decimals.
        Assert.Equal(0.2f, slider.NormalizedValue, 4);

        slider.WholeNumbers = true;
        slider.Value = 1.6f;
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void slider_follows_press_and_drag_on_the_track_and_moves_its_handle()
    {
        using var ui = new UiFixture();
        var track = UiFixture.ImageBox(ui.Canvas, "zoom", 100, 100, 200, 20);
        var slider = track.Node.AddComponent<Slider>();
        var area = new Node("Handle Slide Area", track.Node);
        area.Rect.StretchToParent();
        var handle = UiFixture.ImageBox(area, "handle", 0, 0, 10, 20);
        // A centred pivot puts the handle's middle, not its corner, on the anchor the slider
        // moves.
        handle.Node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        // Keeps the handle out of raycasts, so a press on it reaches the track behind.
        handle.RaycastTarget = false;
        slider.HandleRect = handle.Node.Rect;
        slider.MinValue = 0;
        slider.MaxValue = 4;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        ui.Host.Step();

        // The track runs from x = 100 to 300, so 150 lies a quarter along it, and a quarter of 0
        // to 4 is 1.
        ui.Host.PointerDown(new Vector2(150, 110));
        ui.Host.Step();
        Assert.Equal(1f, slider.Value, 4);
        ui.Host.PointerMove(new Vector2(151, 110)); // no threshold: the drag starts at once
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(400, 110)); // past the end: clamped
        ui.Host.Step();
        ui.Host.PointerUp(new Vector2(400, 110));
        ui.Host.Step();
        Assert.Equal(4f, slider.Value);
        // The handle is moved through its anchors, which hold the normalized value: 4 of 4 is 1.
        Assert.Equal(1f, handle.Node.Rect.AnchorMin.X);
        Assert.Equal(4f, seen[^1]);
        // One notification each for the press (1), the one-pixel drag (51 / 200 × 4 = 1.02) and
        // the clamped end (4); the release adds none.
        Assert.Equal(3, seen.Count);

        slider.Interactable = false;
        // On an interactable slider this point would give 10 / 200 × 4 = 0.2.
        ui.Host.Click(new Vector2(110, 110));
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void selectable_tint_follows_hover_and_press()
    {
        using var ui = new UiFixture();
        var image = UiFixture.ImageBox(ui.Canvas, "button", 0, 0, 100, 40);
        var button = image.Node.AddComponent<Button>();
        ui.Host.Step();
        Assert.Equal(ColorBlock.Default.NormalColor, image.Tint);
        ui.Host.PointerMove(new Vector2(50, 20));
        ui.Host.Step();
        Assert.Equal(ColorBlock.Default.HighlightedColor, image.Tint);
        ui.Host.PointerDown(new Vector2(50, 20));
        ui.Host.Step();
        Assert.Equal(ColorBlock.Default.PressedColor, image.Tint);
        // Release and move away are handled in one step, and the tint must end at normal, not stay
        // pressed or highlighted.
        ui.Host.PointerUp(new Vector2(50, 20));
        ui.Host.PointerMove(new Vector2(500, 500));
        ui.Host.Step();
        Assert.Equal(ColorBlock.Default.NormalColor, image.Tint);

        // No step follows, so dropping the transition has to reset the tint at once.
        button.Transition = SelectableTransition.None;
        Assert.Equal(Color.White, image.Tint);
    }

    /// <summary>
    /// The track spans (100, 100) to (300, 200). x = 150 is 50 / 200 = 0.25 from the left, and y =
    /// 175 is 75 / 100 = 0.75 from the bottom; the reversed directions expect one minus that.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 150f, 110f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 150f, 110f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 110f, 175f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 110f, 175f, 0.25f)]
    public void slider_direction_decides_which_end_is_the_minimum(SliderDirection direction, float x, float y, float expected)
    {
        using var ui = new UiFixture();
        var track = UiFixture.ImageBox(ui.Canvas, "track", 100, 100, 200, 100);
        var slider = track.Node.AddComponent<Slider>();
        slider.Direction = direction;
        var fillArea = new Node("Fill Area", track.Node);
        fillArea.Rect.StretchToParent();
        var fill = new Node("Fill", fillArea);
        slider.FillRect = fill.Rect;
        ui.Host.Step();

        ui.Host.Click(new Vector2(x, y));
        Assert.Equal(expected, slider.NormalizedValue, 3);
        // Index into the anchor vectors: 0 is X, 1 is Y.
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // The fill grows from the minimum end. Right to left at 0.75 it covers 0.25 to 1; left to
        // right at 0.25 it covers 0 to 0.25.
        Assert.Equal(reversed ? 1 - expected : 0f, fill.Rect.AnchorMin[axis], 3);
        Assert.Equal(reversed ? 1f : expected, fill.Rect.AnchorMax[axis], 3);
    }
}
