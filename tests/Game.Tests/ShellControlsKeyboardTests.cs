/*
 * Drives the desk with simulated keys, pointer and wheel, then reads the board, the painted cells,
 * the clear popup, the hints and the card row to see what the input did. Each test builds its own
 * ShellFixture, so nothing carries over between tests. Short presses go through the fixture's
 * Keys, while Hold keeps keys down over timed frames for panning. Painting and finding the popup
 * are borrowed from ShellControlsTests. The row tests use RowNow to take a snapshot after a frame
 * and Sweep to repeat one gesture until the row stops.
 */
using System.Numerics;
using Engine;

namespace Quorel.Game.Tests;

public sealed class ShellControlsKeyboardTests
{
    private static readonly string[] HintKeys = ["desk.shortcut.1", "desk.shortcut.2", "desk.shortcut.3", "desk.shortcut.a", "desk.shortcut.d"];

    /// <summary>
    /// Collects the matches for each hint key under the current workbench into one list. The
    /// expected total is five, one per key, and the hint test asserts that before it looks at their
    /// state.
    /// </summary>
    private static List<Node> Hints(ShellFixture f) =>
        HintKeys.SelectMany(k => Quorel.VellixLayoutLookup.All(f.Workbench.Node, k)).ToList();

    /// <summary>A plan with one painted cell, one undo step and one redo step.</summary>
    private static void WithHistory(ShellFixture f)
    {
        // Two taps give two undo steps and the undo turns one of them into a redo step. That
        // leaves exactly one painted cell, so a later undo shows as 0 painted and a redo as 2.
        ShellControlsTests.Paint(f, 0, 0);
        ShellControlsTests.Paint(f, 1, 0);
        f.Board.Undo();
        Assert.True(f.Board.CanUndo && f.Board.CanRedo);
        Assert.Equal(1, f.Grid.Cells.Count(c => c == 1));
    }

    /// <summary>
    /// Each row pairs keys pressed together with the one effect expected. Pencil wins when 1 and 2
    /// arrive together, Ctrl does not block the digits or Delete, Z and Y need Ctrl, and the keypad
    /// 1 is not the digit 1.
    /// </summary>
    public static TheoryData<Key[], string> KeyMap => new()
    {
        { [Key.Digit1], "pencil" },
        { [Key.LeftCtrl, Key.Digit1], "pencil" },
        { [Key.Digit1, Key.Digit2], "pencil" },
        { [Key.Digit2], "eraser" },
        { [Key.Digit3], "hand" },
        { [Key.LeftCtrl, Key.Z], "undo" },
        { [Key.RightCtrl, Key.Z], "undo" },
        { [Key.LeftCtrl, Key.LeftShift, Key.Z], "redo" },
        { [Key.RightCtrl, Key.RightShift, Key.Z], "redo" },
        { [Key.LeftCtrl, Key.Y], "redo" },
        { [Key.Z], "none" },
        { [Key.Y], "none" },
        { [Key.Keypad1], "none" },
        { [Key.Delete], "clear" },
        { [Key.LeftCtrl, Key.Delete], "clear" },
    };

    [Theory]
    [MemberData(nameof(KeyMap))]
    public void keys_click_the_tool_and_history_buttons(Key[] keys, string expected)
    {
        using var f = new ShellFixture();
        WithHistory(f);
        // Start in the hand, except when the hand itself is what the keys should choose.
        if (expected == "hand")
        {
            // Starting in the eraser makes the change to the hand visible; an ignored press would
            // read as "eraser" and fail.
            f.Board.SelectEraser();
        }
        else
        {
            // Starting in the hand means a switch to pencil or eraser shows as a change, and a
            // mode still in the hand can be read as "none".
            f.Board.SelectMove();
        }

        f.Keys(keys);

        // The hand is tested first, so the erasing flag counts only when the view is not being
        // moved.
        var mode = f.Board.MovingView ? "hand" : f.Board.Erasing ? "eraser" : "pencil";
        var painted = f.Grid.Cells.Count(c => c == 1);
        var popup = ShellControlsTests.Popup(f).Node.ActiveSelf;
        // Turns the state after the press into one word. The popup comes first because Delete only
        // opens it and leaves the one cell painted. Next the count tells undo from redo, and only
        // a count of 1 falls through to the mode. Ctrl+Z takes the count from 1 to 0 and gives
        // "undo"; Z alone leaves 1 and the hand, which gives "none".
        var actual = popup ? "clear"
            : painted == 0 ? "undo"
            : painted == 2 ? "redo"
            : mode == "hand" ? (expected == "hand" ? "hand" : "none") : mode;
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void no_key_works_while_the_clear_popup_is_open()
    {
        using var f = new ShellFixture();
        WithHistory(f);
        f.Keys(Key.Delete);
        Assert.True(ShellControlsTests.Popup(f).Node.ActiveSelf);
        // With the popup closed, these presses would drop the painted count to 0 and select the
        // eraser, so the two checks below would catch either one getting through.
        f.Keys(Key.LeftCtrl, Key.Z);
        f.Keys(Key.Digit2);
        Assert.Equal(1, f.Grid.Cells.Count(c => c == 1));
        Assert.False(f.Board.Erasing);
    }

    [Fact]
    public void keys_leave_the_hidden_plan_alone_while_the_phone_is_raised()
    {
        using var f = new ShellFixture();
        WithHistory(f);
        f.Phone.SetAvailable(true);
        f.Phone.Open();
        var view = f.Board.ViewOffset;

        f.Keys(Key.Delete);
        f.Keys(Key.LeftCtrl, Key.Z);
        // The arrow is held across a timed frame because panning depends on elapsed time; any pan
        // would show in the offset saved above.
        f.Host.KeyDown(Key.Right);
        f.Host.StepWithDelta(0.25);
        f.Host.KeyUp(Key.Right);
        f.Host.Step();

        Assert.False(ShellControlsTests.Popup(f).Node.ActiveSelf);
        Assert.Equal(1, f.Grid.Cells.Count(c => c == 1));
        Assert.Equal(view, f.Board.ViewOffset);

        // The same undo works once the phone is closed, which shows that the raised phone held it
        // back and not a missing undo step.
        f.Phone.Close();
        f.Keys(Key.LeftCtrl, Key.Z);
        Assert.Equal(0, f.Grid.Cells.Count(c => c == 1));
    }

    [Fact]
    public void keys_do_nothing_while_the_assignment_is_not_accepted()
    {
        using var f = new ShellFixture();
        WithHistory(f);
        f.Shell.assignmentAccepted = false;
        // Input is switched on after the flag is cleared, so the test shows that this call alone
        // does not bring the keys back while the assignment is not accepted.
        f.Shell.SetWorkbenchInput(true);
        f.Keys(Key.LeftCtrl, Key.Z);
        f.Keys(Key.Digit3);
        Assert.Equal(1, f.Grid.Cells.Count(c => c == 1));
        Assert.False(f.Board.MovingView);
        // Ctrl+Z reveals the hints on an accepted assignment, so their staying hidden shows the
        // presses were not counted at all.
        Assert.All(Hints(f), h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void keys_do_nothing_while_an_archived_layout_is_shown_or_the_workbench_is_hidden()
    {
        using var f = new ShellFixture();
        // An otherwise empty node is enough here: the shell only has to see that a preview is set.
        var preview = new Node("Archive preview").AddComponent<CanvasGroup>();
        f.Shell.LayoutArchive.preview = preview;
        f.Keys(Key.Digit3);
        Assert.False(f.Board.MovingView);

        // The preview is removed before the workbench is hidden, so each condition is tested
        // alone. Showing the workbench again at the end proves that the same key does work once
        // neither holds.
        f.Shell.LayoutArchive.preview = null;
        OriginalStartupDisplay.SetVisible(f.Workbench, false, true);
        f.Keys(Key.Digit3);
        Assert.False(f.Board.MovingView);

        OriginalStartupDisplay.SetVisible(f.Workbench, true, true);
        f.Keys(Key.Digit3);
        Assert.True(f.Board.MovingView);
    }

    [Fact]
    public void a_later_workbench_takes_the_keys_even_before_it_is_shown()
    {
        using var f = new ShellFixture();
        var first = f.Workbench;
        var firstBoard = f.Board;
        var second = f.Shell.CreateWorkbench(f.Screen, new Quorel.Core.VellixGrid(ShellFixture.Level()), bindTutorial: false);
        // The first workbench is named as the active one on purpose: the key still must not reach
        // it, so the existence of the later workbench decides and not this field.
        f.Shell.activeWorkbench = first;
        f.Keys(Key.Digit3);
        Assert.False(firstBoard.MovingView);

        f.Shell.activeWorkbench = second;
        OriginalStartupDisplay.ActivateParents(second.Node, f.Root);
        OriginalStartupDisplay.SetVisible(second, true, true);
        f.Keys(Key.Digit3);
        // The board is looked up under the second workbench's own node, with inactive children
        // included, so it cannot be confused with the first board.
        Assert.True(second.Node.GetComponentInChildren<OriginalFirstLevelTouch>(true)!.MovingView);
        Assert.False(firstBoard.MovingView);
    }

    [Fact]
    public void a_later_workbench_that_is_discarded_again_gives_the_keys_back_to_the_open_one()
    {
        using var f = new ShellFixture();
        var second = f.Shell.CreateWorkbench(f.Screen, new Quorel.Core.VellixGrid(ShellFixture.Level()), bindTutorial: false);
        EngineObject.Destroy(second.Node);
        f.Host.Step();
        // The second workbench must count as gone before the press; otherwise the press would not
        // test the return of the keys to the open one.
        Assert.False(second.Alive());
        f.Keys(Key.Digit3);
        Assert.True(f.Board.MovingView);
    }

    [Fact]
    public void hints_show_after_any_key_even_one_that_does_nothing_and_hide_on_a_touch()
    {
        using var f = new ShellFixture();
        var hints = Hints(f);
        Assert.Equal(5, hints.Count);
        Assert.All(hints, h => Assert.False(h.ActiveSelf));

        // Q leaves the hints hidden, whereas Ctrl+Z below shows them although there is nothing to
        // undo. A shortcut therefore counts even when it has no effect, but not just any key does.
        f.Keys(Key.Q);
        Assert.All(hints, h => Assert.False(h.ActiveSelf));

        Assert.False(f.Board.CanUndo);
        f.Keys(Key.LeftCtrl, Key.Z);
        Assert.All(hints, h => Assert.True(h.ActiveSelf));

        var somewhere = new Vector2(5f, 5f);
        // Press and release each get their own frame, so the touch is seen as down before it ends.
        f.Host.PointerDown(somewhere, 0);
        f.Host.Step();
        f.Host.PointerUp(somewhere, 0);
        f.Host.Step();
        Assert.All(hints, h => Assert.False(h.ActiveSelf));
    }

    /// <summary>The shown cards of the row with their bounds, and the row's visible window, in world units.</summary>
    private static (Dictionary<string, Rect> Cards, Rect View) RowNow(ShellFixture f)
    {
        // The frame runs first so that the bounds include the effect of the latest input. Cards
        // are keyed by name, and ToDictionary throws on a duplicate, so shown cards need distinct
        // names.
        f.Host.Step();
        var view = f.Cards.Viewport!.WorldBounds;
        var cards = f.Row.Children.Where(c => c.ActiveSelf).ToDictionary(c => c.name, c => c.Rect.WorldBounds);
        return (cards, view);
    }

    /// <summary>
    /// Compares horizontal edges only, with half a unit of slack for rounding. In a view from 0 to
    /// 100, a card from -0.3 to 60 is inside and one from 50 to 101 is not.
    /// </summary>
    private static bool Inside(Rect card, Rect view) =>
        card.XMin >= view.XMin - 0.5f && card.XMax <= view.XMax + 0.5f;

    /// <summary>
    /// Steps along the row with one gesture until it stops moving; every step must move by at most one
    /// visible width, and returns every card that stood wholly in view at some point.
    /// </summary>
    private static HashSet<string> Sweep(ShellFixture f, Action step, string gesture)
    {
        var (cards, view) = RowNow(f);
        // Cards in view before the first step count too, since the row may move past them at once.
        var seen = cards.Where(c => Inside(c.Value, view)).Select(c => c.Key).ToHashSet();
        for (var i = 0; i < 200; i++)
        {
            // The left edge of the first card stands for the whole row, so its shift is the
            // distance the row moved.
            var before = cards.First().Value.XMin;
            step();
            (cards, view) = RowNow(f);
            var moved = MathF.Abs(cards.First().Value.XMin - before);
            // A step longer than the view could carry a card past without it ever being wholly
            // visible.
            Assert.True(moved <= view.Width + 0.5f, $"one {gesture} moved the row {moved}, more than its visible width {view.Width}");
            seen.UnionWith(cards.Where(c => Inside(c.Value, view)).Select(c => c.Key));
            // No movement means the end was reached. A gesture that does nothing would also stop
            // here, so callers check the scroll position as well.
            if (moved < 0.01f)
            {
                return seen;
            }
        }
        Assert.Fail($"{gesture} never reached the end of the row");
        return seen;
    }

    [Fact]
    public void every_card_of_the_largest_project_comes_fully_into_view_by_a_and_d_and_by_wheel_notches()
    {
        using var f = new ShellFixture(ShippedLevels.Load("15villa"), width: 1280, height: 720);
        var (cards, view) = RowNow(f);
        // These two checks guard the premise: many cards, and fewer than a quarter of them
        // visible. With 31 cards the integer division gives 7, so at most 6 may be in view.
        Assert.True(cards.Count > 30, $"15villa shows {cards.Count} cards");
        Assert.True(cards.Count(c => Inside(c.Value, view)) < cards.Count / 4, "the row should not fit the desk at once");
        var all = cards.Keys.ToHashSet();

        // A at the start stays put.
        f.Keys(Key.A);
        Assert.Equal(0f, f.Cards.HorizontalNormalizedPosition, 3);

        var byD = Sweep(f, () => f.Keys(Key.D), "D press");
        Assert.Equal(1f, f.Cards.HorizontalNormalizedPosition, 3);
        Assert.Empty(all.Except(byD));
        var byA = Sweep(f, () => f.Keys(Key.A), "A press");
        Assert.Equal(0f, f.Cards.HorizontalNormalizedPosition, 3);
        Assert.Empty(all.Except(byA));

        // Pages, not a card a press: the whole row in a handful of presses.
        var presses = 0;
        // The row stands at 0 after the A sweep. The cap of 50 ends the loop if D stops moving it,
        // and the range check then fails.
        while (f.Cards.HorizontalNormalizedPosition < 0.999f && presses < 50) { f.Keys(Key.D); presses++; }
        // With 31 cards the upper limit is 10 presses, so moving one card a press would fail.
        Assert.InRange(presses, 2, cards.Count / 3);
        // D wins when both are pressed in one frame.
        f.Keys(Key.A);
        // A first moves the row off its end, which leaves room to see which key wins: D brings it
        // back to 1, while A would take it further away.
        var back = f.Cards.HorizontalNormalizedPosition;
        Assert.True(back < 1f);
        f.Keys(Key.A, Key.D);
        Assert.Equal(1f, f.Cards.HorizontalNormalizedPosition, 3);

        // The wheel, a notch at a time over the row, from the far end back and forth.
        var centre = new Vector2(view.XMin + view.Width / 2f, view.YMin + view.Height / 2f);
        // Positive scroll moves towards the start, so this sweep runs from 1 to 0 and the next
        // one, with negative scroll, returns to 1.
        var byWheelBack = Sweep(f, () => f.Host.Scroll(centre, new Vector2(0f, 1f)), "wheel notch");
        Assert.Equal(0f, f.Cards.HorizontalNormalizedPosition, 3);
        var byWheel = Sweep(f, () => f.Host.Scroll(centre, new Vector2(0f, -1f)), "wheel notch");
        Assert.Equal(1f, f.Cards.HorizontalNormalizedPosition, 3);
        Assert.Empty(all.Except(byWheel));
        Assert.Empty(all.Except(byWheelBack));
    }

    /// <summary>Two frames of <paramref name="seconds"/> each with the keys held, then one with them released.</summary>
    private static void Hold(ShellFixture f, Key[] keys, double seconds)
    {
        foreach (var key in keys)
        {
            f.Host.KeyDown(key);
        }

        // All keys are down before time passes, so a chord acts as one direction. Two frames of
        // 0.25 make half a second of panning.
        f.Host.StepWithDelta(seconds);
        f.Host.StepWithDelta(seconds);
        foreach (var key in keys)
        {
            f.Host.KeyUp(key);
        }

        // This frame lets the release register before the next keys are held.
        f.Host.Step();
    }

    /// <summary>
    /// The expected x and y form a direction of length 1: 0.7071 on each axis for a diagonal, and
    /// zero when opposite arrows cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.Up, Key.Right }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Left, Key.Down }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    public void held_arrows_pan_no_faster_diagonally_than_along_one_axis(Key[] keys, float x, float y)
    {
        using var f = new ShellFixture();
        var start = f.Board.ViewOffset;
        Hold(f, keys, 0.25);
        var moved = f.Board.ViewOffset - start;
        // Half a second held: 0.35 sheet heights, short of where the surface stops the pan.
        var distance = f.Board.Node.Rect.LocalRect.Height * 0.35f;
        // For a sheet 400 high the distance is 140, so one arrow moves 140 along its axis and a
        // diagonal about 99 on each.
        Assert.Equal(x * distance, moved.X, 1);
        Assert.Equal(y * distance, moved.Y, 1);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(100, 100)]
    [InlineData(200, 700)]
    [InlineData(700, 200)]
    [InlineData(640, 360)]
    public void at_any_window_size_down_to_one_pixel_every_key_and_a_zoom_work_without_an_exception(int width, int height)
    {
        using var f = new ShellFixture(width: width, height: height);
        f.Board.ChangeZoom(3f);
        Key[][] presses = [[Key.Left], [Key.Right], [Key.Up], [Key.Down], [Key.Up, Key.Left], [Key.A], [Key.D], [Key.D], [Key.A],
            [Key.Digit1], [Key.Digit2], [Key.Digit3], [Key.LeftCtrl, Key.Z], [Key.LeftCtrl, Key.Y], [Key.LeftCtrl, Key.LeftShift, Key.Z]];
        // The chosen presses run before the sweep over the Key values because that sweep includes
        // Delete, which can open the clear popup and so stop the other keys.
        foreach (var keys in presses.Concat(Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => new[] { k })))
        {
            Hold(f, keys, 0.5);
        }

        f.Board.ResetView();
        f.Host.Step();
        // Exceptions are read from the host's own list, so this check has to come after the last
        // frame.
        Assert.Empty(f.Host.Exceptions);
    }
}
