/*
 * Checks the desk's on-screen controls by pressing them or changing the board, then comparing
 * captions, colours, enabled states and grid cells. The static helpers at the top look up one
 * control of a fixture anew on each call, and the keyboard tests use some of them as well. Paint
 * makes real edits through pointer input, while RaiseFeedback injects a status message without an
 * edit. Each test owns its fixture, and the clear tests follow the popup from opening to
 * confirming or cancelling.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Quorel.Core;

namespace Quorel.Game.Tests;

public sealed class ShellControlsTests
{
    /// <summary>
    /// The trailing slash matters, because the button names are appended directly to form the
    /// lookup key.
    /// </summary>
    private const string History = "Design workbench/Vellix paper/Paper history controls/";

    internal static Button Undo(ShellFixture f) => f.Keyed(History + "Undo");
    internal static Button Redo(ShellFixture f) => f.Keyed(History + "Redo");
    internal static Button Clear(ShellFixture f) => f.Keyed(History + "Clear");

    internal static Label ZoomLabel(ShellFixture f) =>
        OriginalStartupDisplay.LayoutNode(f.Workbench.Node, "Design workbench/Vellix paper/Paper zoom controls/Zoom label").Node.GetComponent<Label>()!;

    internal static Slider ZoomSlider(ShellFixture f) =>
        OriginalStartupDisplay.LayoutNode(f.Workbench.Node, "Design workbench/Vellix paper/Paper zoom controls/Zoom").Node.GetComponent<Slider>()!;

    /// <summary>
    /// The node's name equals its first caption. The caption changes with each pose, so the door
    /// test finds the node once and keeps it. The lookup also works while the button is hidden.
    /// </summary>
    internal static Node DoorPose(ShellFixture f) => f.Workbench.Node.FindRequired("Drawing controls").FindChild("门开向 1/4")!;

    internal static Label StatusLine(ShellFixture f) =>
        f.Workbench.Node.FindRequired("Drawing controls/Drawing feedback").GetComponent<Label>()!;

    /// <summary>
    /// Searched from the root and not from the workbench. The popup is found while closed too, so
    /// callers read ActiveSelf to learn whether it is open.
    /// </summary>
    internal static CanvasGroup Popup(ShellFixture f) => f.Root.FindRequired("VellixReturnToMenuPopup").GetComponent<CanvasGroup>()!;

    /// <summary>A real tap with the pencil on a cell of the sheet.</summary>
    internal static void Paint(ShellFixture f, int x, int y)
    {
        // The frame lets the layout settle before the cell is turned into a world point. Adding
        // 0.5 aims at the middle, so cell (1, 0) is tapped at (1.5, 0.5). No tool is chosen here,
        // so the pencil must already be selected.
        f.Host.Step();
        f.Host.Click(f.Board.TutorialWorldPoint(x + 0.5f, y + 0.5f));
    }

    [Fact]
    public void history_buttons_sit_in_the_sheet_corner_and_follow_the_history()
    {
        using var f = new ShellFixture();
        // The buttons follow the workbench's interactivity from the next frame on.
        f.Host.Step();
        // The order undo, redo, clear is relied on below, by the positions and by the lists of
        // expected values.
        var buttons = new[] { Undo(f), Redo(f), Clear(f) };
        for (var i = 0; i < 3; i++)
        {
            var rect = buttons[i].Node.Rect;
            Assert.Same(f.Paper, buttons[i].Node.Parent);
            Assert.Equal(new Vector2(0f, 1f), rect.AnchorMin);
            Assert.Equal(new Vector2(0f, 1f), rect.Pivot);
            // Buttons are 76 wide and start 84 apart, which leaves a gap of 8; the third one
            // starts at 12 + 168 = 180.
            Assert.Equal(new Vector2(12f + 84f * i, -10f), rect.AnchoredPosition);
            Assert.Equal(new Vector2(76f, 40f), rect.SizeDelta);
            Assert.Equal(new Vector4(5f, 4f, 5f, 4f), buttons[i].TargetGraphic!.RaycastPadding);
        }
        // On a fresh plan there is nothing to undo or redo, yet clear can be pressed.
        Assert.Equal([false, false, true], buttons.Select(b => b.Interactable));
        // A disabled button's paper stays opaque, or a zoomed plan shows through it; its caption fades, or it reads as enabled.
        Assert.Equal([1f, 1f, 1f], buttons.Select(b => b.TargetGraphic!.Color.A));
        Assert.Equal(["撤销", "重做", "清空"], buttons.Select(b => b.Node.GetComponentInChildren<Label>(true)!.Text));
        // Alpha is rounded to two decimals because the lists are compared for exact equality.
        Assert.Equal([0.48f, 0.48f, 1f], buttons.Select(b => MathF.Round(b.Node.GetComponentInChildren<Label>(true)!.Color.A, 2)));

        Paint(f, 1, 1);
        // A painted cell holds 1. The new step enables undo and brings its caption to full
        // strength, while redo stays faded.
        Assert.Equal(1, f.Grid.Cells[f.Grid.Index(1, 1)]);
        Assert.True(Undo(f).Interactable);
        Assert.Equal(1f, Undo(f).TargetGraphic!.Color.A, 4);
        Assert.Equal(1f, Undo(f).Node.GetComponentInChildren<Label>(true)!.Color.A, 4);
        Assert.Equal(0.48f, Redo(f).Node.GetComponentInChildren<Label>(true)!.Color.A, 4);

        // A real tap reaches the button over the sheet's own input.
        f.Tap(Undo(f).Node);
        Assert.Equal(VellixGrid.Empty, f.Grid.Cells[f.Grid.Index(1, 1)]);
        Assert.False(Undo(f).Interactable);
        Assert.True(Redo(f).Interactable);
        Assert.Equal(1f, Redo(f).Node.GetComponentInChildren<Label>(true)!.Color.A, 4);

        // Redo is pressed directly, since the tap above has already shown that pointer input
        // reaches these buttons.
        Redo(f).Press();
        Assert.Equal(1, f.Grid.Cells[f.Grid.Index(1, 1)]);
    }

    [Fact]
    public void door_pose_button_shows_with_door_and_entrance_and_steps_through_four_poses()
    {
        using var f = new ShellFixture();
        var node = DoorPose(f);
        var button = node.GetComponent<Button>()!;
        var caption = node.FindRequired("Caption").GetComponent<Label>()!;
        Assert.False(node.ActiveSelf);

        f.Card("Place Door").Press();
        Assert.True(node.ActiveSelf);
        var seen = new List<string> { caption.Text };
        // Four presses visit the three other poses and come back, so the fifth caption equals the
        // first.
        for (var i = 0; i < 4; i++)
        {
            button.Press();
            seen.Add(caption.Text);
        }
        Assert.Equal(["门开向 1/4", "门开向 2/4", "门开向 3/4", "门开向 4/4", "门开向 1/4"], seen);

        f.Card("Place Window").Press();
        Assert.False(node.ActiveSelf);
        f.Card("Place Entrance").Press();
        Assert.True(node.ActiveSelf);
        // The presses above ended on pose 1, and the way through window to entrance leaves the
        // caption there.
        Assert.Equal("门开向 1/4", caption.Text);
        f.Board.SelectEraser();
        Assert.False(node.ActiveSelf);
    }

    /// <summary>
    /// The label drops trailing zeros and rounds to two decimals: 4/3 reads 1.33× and 1 reads 1×.
    /// </summary>
    [Theory]
    [InlineData(1f, "缩放\n1×")]
    [InlineData(1.25f, "缩放\n1.25×")]
    [InlineData(4f / 3f, "缩放\n1.33×")]
    [InlineData(0.5f, "缩放\n0.5×")]
    public void zoom_label_reads_the_zoom_with_at_most_two_decimals(float zoom, string text)
    {
        using var f = new ShellFixture();
        f.Board.ChangeZoom(zoom);
        Assert.Equal(text, ZoomLabel(f).Text);
        // The slider keeps the unrounded zoom, 1.3333 where the label says 1.33.
        Assert.Equal(zoom, ZoomSlider(f).Value, 4);
    }

    [Fact]
    public void slider_sets_the_zoom_and_pressing_the_label_resets_the_view()
    {
        using var f = new ShellFixture();
        var slider = ZoomSlider(f);
        // Here the slider drives the zoom; the reset further down shows the opposite direction,
        // with the board's change written back to the slider.
        slider.Value = 2f;
        Assert.Equal(2f, f.Board.Zoom, 4);
        Assert.Equal("缩放\n2×", ZoomLabel(f).Text);

        var reset = ZoomLabel(f).Node.GetComponent<Button>()!;
        // Press must return true, so a label button that refuses the press fails here and not at
        // the zoom check.
        Assert.True(reset.Press());
        Assert.Equal(1f, f.Board.Zoom);
        Assert.Equal("缩放\n1×", ZoomLabel(f).Text);
        Assert.Equal(1f, slider.Value, 4);
    }

    [Fact]
    public void slider_values_beyond_the_surface_range_are_clamped_by_the_surface()
    {
        using var f = new ShellFixture();
        var slider = ZoomSlider(f);
        // The slider's own limits are widened first, so that 10 and 0.1 get past it and the board
        // has to do the clamping.
        slider.MaxValue = 10f;
        slider.MinValue = 0.1f;
        slider.Value = 10f;
        Assert.Equal(OriginalFirstLevelTouch.MaxZoom, f.Board.Zoom);
        // The clamped zoom is written back, so the slider does not stay at 10.
        Assert.Equal(OriginalFirstLevelTouch.MaxZoom, slider.Value, 4);
        slider.Value = 0.1f;
        Assert.Equal(OriginalFirstLevelTouch.MinZoom, f.Board.Zoom);
    }

    /// <summary>
    /// Only the first message is a known key. A plain sentence and an unknown key are both expected
    /// to appear unchanged.
    /// </summary>
    [Theory]
    [InlineData("error.furniture_fixed", true)]
    [InlineData("房间必须相连。", false)]
    [InlineData("error.no_such_key_here", false)]
    public void status_line_shows_the_localised_message(string message, bool isKey)
    {
        using var f = new ShellFixture();
        RaiseFeedback(f.Board, message);
        var expected = f.Shell.Localized(message);
        Assert.Equal(expected, StatusLine(f).Text);
        // The expected text comes from the same lookup the shell offers, so this check makes sure
        // that the known key really was translated and the other two were not.
        Assert.Equal(isKey, expected != message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void status_line_clears_on_no_message(string? message)
    {
        using var f = new ShellFixture();
        // A message is shown first and confirmed, since clearing a line that is already empty
        // would prove nothing.
        RaiseFeedback(f.Board, "error.furniture_fixed");
        Assert.NotEqual(string.Empty, StatusLine(f).Text);
        RaiseFeedback(f.Board, message);
        Assert.Equal(string.Empty, StatusLine(f).Text);
    }

    [Fact]
    public void status_line_clears_when_the_hand_is_chosen()
    {
        using var f = new ShellFixture();
        RaiseFeedback(f.Board, "error.furniture_fixed");
        // Choosing the hand must remove the old message by itself; no empty message is raised
        // here.
        f.Board.SelectMove();
        Assert.Equal(string.Empty, StatusLine(f).Text);
    }

    [Fact]
    public void hand_outline_is_on_only_in_hand_mode()
    {
        using var f = new ShellFixture();
        var grab = f.Keyed("desk.grab");
        // The outline is looked up on the node of the button's target graphic, or on the button's
        // own node when it has no such graphic.
        var outline = (grab.TargetGraphic?.Node ?? grab.Node).GetComponent<Outline>()!;
        Assert.False(outline.Enabled);
        Assert.Equal(new Vector2(2f, -2f), outline.EffectDistance);
        Assert.Equal(f.Shell.interfaceStyle!.inkColor, outline.EffectColor);
        grab.Press();
        Assert.True(f.Board.MovingView);
        Assert.True(outline.Enabled);
        // Choosing another tool must switch the outline off again, so it follows the mode and not
        // just the press.
        f.Keyed("desk.pencil").Press();
        Assert.False(outline.Enabled);
    }

    [Fact]
    public void clear_asks_first_and_confirming_clears_as_one_undo_step()
    {
        using var f = new ShellFixture();
        // Two separate taps make two undo steps, which lets the end of the test tell a single
        // clear step from them.
        Paint(f, 0, 0);
        Paint(f, 1, 0);
        Assert.Equal(2, f.Grid.Cells.Count(c => c == 1));

        Clear(f).Press();
        var popup = Popup(f);
        Assert.True(popup.Node.ActiveSelf);
        // The workbench is locked while the question is open and must be released by either
        // answer.
        Assert.False(f.Workbench.Interactable);
        var panel = popup.Node.FindRequired("弹窗面板");
        Assert.Equal("清空", panel.FindRequired("标题_title").GetComponent<Label>()!.Text);
        Assert.Equal("清空本关图纸中的自定义布局？固定房间、门窗与家具会保留。\n\n" + f.Shell.Localized("ui.clear_canvas_undo_tip"),
            panel.FindRequired("内容视口/内容容器/说明文字").GetComponent<Label>()!.Text);
        var confirm = panel.FindRequired("底部操作区/主要操作").GetComponent<Button>()!;
        Assert.True(confirm.Node.ActiveSelf);
        // Opening the popup must not touch the plan; both cells are still there until the confirm
        // button is pressed.
        Assert.Equal(2, f.Grid.Cells.Count(c => c == 1));

        confirm.Press();
        Assert.Equal(0, f.Grid.Cells.Count(c => c == 1));
        Assert.False(popup.Node.ActiveSelf);
        Assert.True(f.Workbench.Interactable);
        Assert.True(Undo(f).Interactable);
        // One undo brings both cells back, so the clear was recorded as a single step.
        Undo(f).Press();
        Assert.Equal(2, f.Grid.Cells.Count(c => c == 1));
    }

    [Fact]
    public void cancelling_the_clear_keeps_the_plan()
    {
        using var f = new ShellFixture();
        Paint(f, 0, 0);
        Clear(f).Press();
        // The secondary button cancels: the painted cell stays, the popup closes and the workbench
        // accepts input again.
        Popup(f).Node.FindRequired("弹窗面板/底部操作区/次要操作").GetComponent<Button>()!.Press();
        Assert.Equal(1, f.Grid.Cells.Count(c => c == 1));
        Assert.False(Popup(f).Node.ActiveSelf);
        Assert.True(f.Workbench.Interactable);
    }

    [Fact]
    public void confirming_the_clear_of_an_untouched_plan_changes_nothing_and_closes()
    {
        var level = ShellFixture.Level();
        // The fixed bed goes into the level before the fixture is built from it, so the grid
        // starts with one piece of furniture that the clear has to keep.
        level.fixedFurniture = [new FurnitureData { kind = FurnitureKind.DoubleBed, x = 0, y = 0 }];
        using var f = new ShellFixture(level);
        var before = f.Grid.Furniture.Count;
        Assert.Equal(1, before);
        Clear(f).Press();
        Popup(f).Node.FindRequired("弹窗面板/底部操作区/主要操作").GetComponent<Button>()!.Press();
        Assert.Equal(before, f.Grid.Furniture.Count);
        // A clear that removes nothing must not add an undo step.
        Assert.False(f.Board.CanUndo);
        Assert.False(Popup(f).Node.ActiveSelf);
    }

    /// <summary>Raises the surface's status message as its editing code does.</summary>
    internal static void RaiseFeedback(OriginalFirstLevelTouch board, string? message)
    {
        // Reads the non-public instance field named Feedback by reflection and calls the handlers
        // in it. Renaming it still compiles, but the lookup then returns null and the next line
        // throws. With no handler attached the call does nothing.
        var field = typeof(OriginalFirstLevelTouch).GetField("Feedback", BindingFlags.Instance | BindingFlags.NonPublic)!;
        ((Action<string?>?)field.GetValue(board))?.Invoke(message);
    }
}
