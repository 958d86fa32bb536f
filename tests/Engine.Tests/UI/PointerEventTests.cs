/*
 * Checks how pointer input turns into events on UI nodes: press, click, drag, hover, wheel and
 * cancellation. A test queues input on the fixture's host and Step processes it, while Click and
 * Drag are asserted on directly and so do their own stepping. Recorder components log entries as
 * name:pointerId, and the tests compare the order and the counts in that log. Mouse buttons have
 * the ids -1 (left), -2 (right) and -3 (middle); touches keep the id they were queued with.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The target covers 100–300 on both axes, so (150, 150) is a hit and (900, 600) is empty
    /// space. The caller has to dispose the returned fixture.
    /// </summary>
    private static (UiFixture Ui, PointerRecorder Rec) Setup()
    {
        var ui = new UiFixture();
        var image = UiFixture.ImageBox(ui.Canvas, "target", 100, 100, 200, 200);
        var rec = image.Node.AddComponent<PointerRecorder>();
        ui.Host.Step();
        return (ui, rec);
    }

    /// <summary>
    /// A click needs press and release on the same handler. The up event follows a looser rule and
    /// goes to the pressed object wherever the release lands, so its count reaches 2 while the
    /// click count stays at 1.
    /// </summary>
    [Fact]
    public void click_fires_on_release_over_the_pressed_object_only()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        var other = UiFixture.ImageBox(ui.Canvas, "other", 500, 100, 100, 100).Node.AddComponent<ClickRecorder>();

        ui.Host.Click(new Vector2(150, 150));
        Assert.Equal(1, rec.Count("click"));

        // Pressed on the target, released over another clickable object: neither clicks.
        ui.Host.PointerDown(new Vector2(150, 150));
        ui.Host.Step();
        ui.Host.PointerUp(new Vector2(550, 150));
        ui.Host.Step();
        Assert.Equal(1, rec.Count("click"));
        Assert.Equal(2, rec.Count("up"));
        Assert.DoesNotContain(other.Events, e => e.StartsWith("click", StringComparison.Ordinal));

        // Released over empty space: no click either.
        ui.Host.PointerDown(new Vector2(150, 150));
        ui.Host.Step();
        ui.Host.PointerUp(new Vector2(900, 600));
        ui.Host.Step();
        Assert.Equal(1, rec.Count("click"));
    }

    /// <summary>
    /// The press at (120, 120) lands on the caption, which covers 110–160 by 110–130, and the
    /// events climb to the card. The raycast result still names the caption.
    /// </summary>
    [Fact]
    public void click_bubbles_to_the_nearest_handler_above_the_hit()
    {
        using var ui = new UiFixture();
        var card = UiFixture.ImageBox(ui.Canvas, "card", 100, 100, 200, 200);
        var clicks = card.Node.AddComponent<ClickRecorder>();
        var caption = UiFixture.ImageBox(card.Node, "caption", 10, 10, 50, 20); // no handler of its own
        ui.Host.Step();

        ui.Host.Click(new Vector2(20, 20) + new Vector2(100, 100));
        Assert.Equal(new[] { "down:-1", "up:-1", "click:-1" }, clicks.Events);
        Assert.Same(caption, ui.Events.GetPointer(PointerEventData.MouseLeftId)!.pointerCurrentRaycast.graphic);
    }

    /// <summary>
    /// A drag taken by the pressed object itself doesn't cancel the click. The release at (250,
    /// 160) is still inside the target, as a click requires.
    /// </summary>
    [Fact]
    public void drag_handled_by_the_pressed_object_keeps_its_click()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        // Four moves of (25, 2.5). The first is already 25.1 px from the press, past the threshold
        // of 10, so begin and the first drag come from the same move and none of the travel is
        // lost.
        ui.Host.Drag(new Vector2(150, 150), new Vector2(250, 160), moves: 4);

        Assert.Equal(
            new[] { "enter:-1", "down:-1", "init:-1", "begin:-1", "drag:-1", "drag:-1", "drag:-1", "drag:-1", "up:-1", "click:-1", "end:-1" },
            rec.Events.Where(e => !e.StartsWith("exit", StringComparison.Ordinal)));
        Assert.Equal(new Vector2(100, 10), rec.DragDeltas.Aggregate(Vector2.Zero, (a, b) => a + b));
    }

    /// <summary>
    /// The threshold is a straight distance, and reaching it exactly is enough. A move of (6, 6)
    /// measures 8.5 and stays a click; adding up the axes would give 12 and start a drag.
    /// </summary>
    [Fact]
    public void drag_below_the_threshold_does_not_begin_unless_the_handler_switches_it_off()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        ui.Host.Drag(new Vector2(150, 150), new Vector2(156, 156), moves: 3); // 8.5 px < 10
        Assert.Equal(0, rec.Count("begin"));
        Assert.Equal(1, rec.Count("click"));

        rec.Events.Clear();
        ui.Host.Drag(new Vector2(150, 150), new Vector2(158, 150), moves: 1);
        Assert.Equal(0, rec.Count("begin"));
        ui.Host.Drag(new Vector2(150, 150), new Vector2(160, 150), moves: 1); // exactly the threshold
        Assert.Equal(1, rec.Count("begin"));

        rec.Events.Clear();
        rec.SwitchOffThreshold = true;
        ui.Host.PointerDown(new Vector2(150, 150));
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(151, 150));
        ui.Host.Step();
        Assert.Equal(1, rec.Count("begin"));
        Assert.Equal(1, rec.Count("drag"));
        ui.Host.PointerUp(new Vector2(151, 150));
        ui.Host.Step();
        Assert.Equal(1, rec.Count("end"));
    }

    /// <summary>
    /// Two equal drags of 2 px: the first begins because the recorder lifts the threshold. A
    /// setting left over from that press would let the second begin too and raise the count to 2.
    /// </summary>
    [Fact]
    public void threshold_is_switched_back_on_for_every_press()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        rec.SwitchOffThreshold = true;
        ui.Host.Drag(new Vector2(150, 150), new Vector2(152, 150), moves: 1);
        Assert.Equal(1, rec.Count("begin"));
        rec.SwitchOffThreshold = false;
        ui.Host.Drag(new Vector2(150, 150), new Vector2(152, 150), moves: 1);
        Assert.Equal(1, rec.Count("begin"));
    }

    /// <summary>
    /// The button takes the press, but the scroll view above it takes the drag, and that drops the
    /// click. The release point is not the reason: with the content at -40 the card covers x -40 to
    /// 60, and the pointer lifts at 10.
    /// </summary>
    [Fact]
    public void card_inside_a_scroll_view_scrolls_it_and_loses_its_click()
    {
        using var ui = new UiFixture();
        var view = UiFixture.ImageBox(ui.Canvas, "view", 0, 0, 400, 100);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollView>();
        var content = UiFixture.Box(view.Node, "content", 0, 0, 1200, 100);
        scroll.Content = content.Rect;
        scroll.Vertical = false;
        scroll.Inertia = false;
        var card = UiFixture.ImageBox(content, "card", 0, 0, 100, 100);
        var button = card.Node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        ui.Host.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);

        ui.Host.Drag(new Vector2(50, 50), new Vector2(10, 52), moves: 4);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(-40f, content.Rect.AnchoredPosition.X, 3);
        Assert.Equal(0f, content.Rect.AnchoredPosition.Y, 3); // vertical scrolling is off

        // A short wobble below the threshold still clicks.
        ui.Host.Drag(new Vector2(50, 50), new Vector2(45, 50), moves: 2);
        // The content is still at -40, so x 50 and 45 are both on the card, and 5 px is under the
        // threshold.
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The right and left presses overlap, so each button needs its own press state to get its
    /// click. The middle button goes down and up before a single Step, which must still give a full
    /// click.
    /// </summary>
    [Fact]
    public void mouse_buttons_are_separate_pointers_with_their_button()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        ui.Host.PointerMove(new Vector2(150, 150));
        ui.Host.PointerDown(new Vector2(150, 150), button: PointerButton.Right);
        ui.Host.Step();
        ui.Host.PointerDown(new Vector2(150, 150), button: PointerButton.Left);
        ui.Host.Step();
        ui.Host.PointerUp(new Vector2(150, 150), button: PointerButton.Right);
        ui.Host.PointerUp(new Vector2(150, 150), button: PointerButton.Left);
        ui.Host.Step();
        ui.Host.PointerDown(new Vector2(150, 150), button: PointerButton.Middle);
        ui.Host.PointerUp(new Vector2(150, 150), button: PointerButton.Middle);
        ui.Host.Step();

        // Buttons runs parallel to Events, so the index pairs an entry with the button it
        // reported.
        var presses = rec.Events.Select((e, i) => (e, rec.Buttons[i])).Where(p => !p.e.StartsWith("enter", StringComparison.Ordinal)
            && !p.e.StartsWith("init", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[]
        {
            ("down:-2", PointerButton.Right), ("down:-1", PointerButton.Left),
            ("up:-2", PointerButton.Right), ("click:-2", PointerButton.Right),
            ("up:-1", PointerButton.Left), ("click:-1", PointerButton.Left),
            ("down:-3", PointerButton.Middle), ("up:-3", PointerButton.Middle), ("click:-3", PointerButton.Middle),
        }, presses);
    }

    /// <summary>
    /// The fingers move in the same steps, 3 × 10 along x and 3 × 20 along y. If the two pointers
    /// shared state, the delta sums and the id suffixes would mix.
    /// </summary>
    [Fact]
    public void two_fingers_drag_independently()
    {
        using var ui = new UiFixture();
        var left = UiFixture.ImageBox(ui.Canvas, "left", 0, 0, 300, 300).Node.AddComponent<PointerRecorder>();
        var right = UiFixture.ImageBox(ui.Canvas, "right", 400, 0, 300, 300).Node.AddComponent<PointerRecorder>();
        ui.Host.Step();

        ui.Host.PointerDown(new Vector2(100, 100), pointerId: 0);
        ui.Host.PointerDown(new Vector2(500, 100), pointerId: 1);
        ui.Host.Step();
        for (var i = 1; i <= 3; i++)
        {
            ui.Host.PointerMove(new Vector2(100 + 10 * i, 100), pointerId: 0);
            ui.Host.PointerMove(new Vector2(500, 100 + 20 * i), pointerId: 1);
            ui.Host.Step();
        }
        ui.Host.PointerUp(new Vector2(130, 100), pointerId: 0);
        ui.Host.Step();
        Assert.Equal(1, ui.Host.Input.TouchCount);
        ui.Host.PointerUp(new Vector2(500, 160), pointerId: 1);
        ui.Host.Step();

        Assert.All(left.Events, e => Assert.EndsWith(":0", e));
        Assert.All(right.Events, e => Assert.EndsWith(":1", e));
        Assert.All(left.Buttons.Concat(right.Buttons), b => Assert.Equal(PointerButton.Left, b));
        Assert.Equal(new Vector2(30, 0), left.DragDeltas.Aggregate(Vector2.Zero, (a, b) => a + b));
        Assert.Equal(new Vector2(0, 60), right.DragDeltas.Aggregate(Vector2.Zero, (a, b) => a + b));
        Assert.Equal(1, left.Count("click"));
        Assert.Equal(1, right.Count("end"));
        // A finger enters on touch-down and exits when it lifts.
        Assert.Equal(1, left.Count("enter"));
        Assert.Equal(1, left.Count("exit"));
    }

    /// <summary>
    /// Going from a to b exits one and enters the other, but the panel is the parent of both and
    /// stays hovered. Its exit comes at (900, 600), outside its 400 × 400.
    /// </summary>
    [Fact]
    public void hover_enters_and_exits_the_chain_below_the_common_parent()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.ImageBox(ui.Canvas, "panel", 0, 0, 400, 400);
        var panelRec = panel.Node.AddComponent<PointerRecorder>();
        var a = UiFixture.ImageBox(panel.Node, "a", 0, 0, 100, 100).Node.AddComponent<PointerRecorder>();
        var b = UiFixture.ImageBox(panel.Node, "b", 200, 0, 100, 100).Node.AddComponent<PointerRecorder>();
        ui.Host.Step();

        ui.Host.PointerMove(new Vector2(50, 50));
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(250, 50));
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(900, 600));
        ui.Host.Step();

        Assert.Equal(new[] { "enter:-1", "exit:-1" }, a.Events);
        Assert.Equal(new[] { "enter:-1", "exit:-1" }, b.Events);
        Assert.Equal(new[] { "enter:-1", "exit:-1" }, panelRec.Events); // not re-entered when moving between children
    }

    /// <summary>
    /// The wheel goes to what lies under the pointer: the second notch falls on empty space and
    /// must reach nobody.
    /// </summary>
    [Fact]
    public void scroll_goes_to_the_nearest_scroll_handler_under_the_mouse()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        ui.Host.Scroll(new Vector2(150, 150), new Vector2(0, -1));
        ui.Host.Step();
        ui.Host.Scroll(new Vector2(900, 600), new Vector2(0, -1));
        ui.Host.Step();
        Assert.Equal(1, rec.Count("scroll"));
    }

    /// <summary>
    /// The thrower shares the recorder's node, so both get the down event. The exception must not
    /// break off the press, or the release would find nothing to click.
    /// </summary>
    [Fact]
    public void a_throwing_handler_is_reported_and_the_gesture_goes_on()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        rec.Node.AddComponent<Thrower>();
        ui.Host.FailOnException = false;
        ui.Host.Click(new Vector2(150, 150));
        Assert.Contains(ui.Host.Exceptions, e => e.Message == "boom");
        Assert.Equal(1, rec.Count("click"));
    }

    /// <summary>
    /// Releasing everything closes the gesture with up, end and exit. No click follows although the
    /// pointer is at (180, 150), still over the target, where an ordinary release would give one.
    /// </summary>
    [Fact]
    public void cancelled_pointer_ends_its_gesture_without_a_click()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        ui.Host.PointerDown(new Vector2(150, 150), pointerId: 4);
        ui.Host.Step();
        ui.Host.PointerMove(new Vector2(180, 150), pointerId: 4);
        ui.Host.Step();
        ui.Host.Input.QueueReleaseAll(); // the window lost focus
        ui.Host.Step();
        Assert.Equal(new[] { "enter:4", "down:4", "init:4", "begin:4", "drag:4", "up:4", "end:4", "exit:4" }, rec.Events);
    }

    [Fact]
    public void target_destroyed_during_the_press_is_forgotten()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        ui.Host.PointerDown(new Vector2(150, 150));
        ui.Host.Step();
        // The flush makes sure the node is gone before the move is handled. That move is 50 px
        // long, so a drag target that had been kept would show up as begin and drag in the log.
        EngineObject.Destroy(rec.Node);
        ui.Host.World.FlushDestroys();
        ui.Host.PointerMove(new Vector2(200, 150));
        ui.Host.Step();
        ui.Host.PointerUp(new Vector2(200, 150));
        ui.Host.Step();
        Assert.Equal(new[] { "enter:-1", "down:-1", "init:-1" }, rec.Events);
        Assert.Null(ui.Events.GetPointer(PointerEventData.MouseLeftId)!.pointerPress);
    }

    /// <summary>
    /// The press is closed by one up and one exit but gives no click, even though the release is
    /// over the target. A whole click afterwards adds none either.
    /// </summary>
    [Fact]
    public void disabling_the_event_system_ends_gestures_and_stops_events()
    {
        var (ui, rec) = Setup();
        using var _ = ui;
        ui.Host.PointerDown(new Vector2(150, 150));
        ui.Host.Step();
        ui.Events.Enabled = false;
        ui.Host.PointerUp(new Vector2(150, 150));
        ui.Host.Step();
        Assert.Equal(new[] { "enter:-1", "down:-1", "init:-1", "up:-1", "exit:-1" }, rec.Events);
        ui.Host.Click(new Vector2(150, 150));
        Assert.Equal(0, rec.Count("click"));
    }

    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
