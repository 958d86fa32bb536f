using System.Globalization;
using System.Numerics;
using Engine;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game;

/// <summary>
/// The controls that act on a workbench's drawing as a whole: undo, redo and clear over the sheet, the zoom
/// slider and its reset, the door pose button, the hand tool's outline and the status line, which also
/// tells while saving fails. It keeps every live workbench's status line and whether saving fails now.
/// </summary>
internal sealed class DrawingControls
{
    internal const string ZoomControlsKey = "Design workbench/Vellix paper/Paper zoom controls";
    internal const string ZoomSliderKey = ZoomControlsKey + "/Zoom";
    internal const string ZoomLabelKey = ZoomControlsKey + "/Zoom label";
    internal const string HistoryControlsKey = "Design workbench/Vellix paper/Paper history controls/";
    internal const string DrawingControlsName = "Drawing controls";
    internal const string DrawingFeedbackName = "Drawing feedback";
    internal const string DoorPoseName = "门开向 1/4";

    /// <summary>
    /// The furniture turn control: in the door pose button's place, which it never shares (a door and a piece
    /// are never chosen together), so choosing a furniture card leaves every card of the row where it was.
    /// </summary>
    internal const string RotateFurnitureName = "Rotate furniture";

    internal static readonly Color32 DoorPoseColor = new(248, 240, 220, 255);
    internal const float DisabledHistoryAlpha = 0.48f;
    private static readonly Color DisabledHistoryTint = new(0.94f, 0.94f, 0.94f, 1f);

    internal const string ClearConfirmationBody = "清空本关图纸中的自定义布局？固定房间、门窗与家具会保留。\n\n";

    private readonly OriginalStartupDisplay shell;

    // The status line of every live workbench, told whether saving currently fails.
    private readonly List<StatusLine> statusLines = new();
    private bool showingSaveFailure;

    // The controls of the last bound workbench.
    private Display? live;

    internal DrawingControls(OriginalStartupDisplay shell) => this.shell = shell;

    /// <summary>
    /// Builds the controls that act on the drawing as a whole (history, zoom, door pose, status line, hand
    /// outline) for one workbench, then gives the keyboard to it.
    /// </summary>
    internal void Bind(VellixStartScreen screen, CanvasGroup workbench, Node paper, OriginalFirstLevelTouch board)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(workbench);
        ArgumentNullException.ThrowIfNull(paper);
        ArgumentNullException.ThrowIfNull(board);
        var root = workbench.Node;
        var ink = shell.interfaceStyle?.inkColor ?? Color.Black;

        var column = new Node(DrawingControlsName, root);
        // The paper's lower-left corner, under the checklist column (0.8 % to 26.5 % of the width) and above
        // the stationery: the door pose button over the status line, 84 units together.
        column.Rect.SetAnchorsAndOffsets(new Vector2(-0.178f, 0f), new Vector2(0.265f, 0f), new Vector2(0f, 200f), new Vector2(0f, 455f));

        var zoomGroup = LayoutNode(root, ZoomControlsKey).Node;
        zoomGroup.SetParent(paper, keepWorldPosition: false);
        zoomGroup.SetActive(true);
        zoomGroup.SetAsLastSibling();

        var undo = BindHistory(root, paper, "Undo", 0, board.Undo);
        var redo = BindHistory(root, paper, "Redo", 1, board.Redo);
        var clear = BindHistory(root, paper, "Clear", 2, () => ConfirmClear(screen, board));

        var slider = LayoutNode(root, ZoomSliderKey).Node.GetComponent<Slider>()
            ?? throw new InvalidOperationException($"Layout key \"{ZoomSliderKey}\" carries no slider.");
        slider.Interactable = true;
        slider.OnValueChanged = new UiEvent<float>();
        var sliderImage = slider.Node.GetComponent<Image>() ?? slider.Node.AddComponent<Image>();
        sliderImage.Color = Color.Clear;
        sliderImage.RaycastTarget = true;
        sliderImage.RaycastPadding = new Vector4(8f, 4f, 8f, 4f);
        slider.OnValueChanged.AddListener(v => board.ChangeZoom(v / board.Zoom));

        var zoomLabel = LayoutNode(root, ZoomLabelKey).Node.GetComponent<Label>()
            ?? throw new InvalidOperationException($"Layout key \"{ZoomLabelKey}\" carries no text.");
        shell.ApplyMenuFont(zoomLabel);
        zoomLabel.RaycastTarget = true;
        var reset = zoomLabel.Node.GetComponent<Button>() ?? zoomLabel.Node.AddComponent<Button>();
        reset.TargetGraphic = zoomLabel;
        reset.Interactable = true;
        reset.OnClick.AddListener(board.ResetView);

        var (doorPose, doorCaption) = AddButton(column, DoorPoseName, 0.42f, 1f, 0.15f, 0.33f, board.RotateDoor, ink);
        (Button, Label)? turn = null;
        if (board.Grid?.Level.availableFurniture is { Count: > 0 })
        {
            // The door pose button's own place, wherever that is laid out.
            var slot = doorPose.Node.Rect;
            turn = AddButton(column, RotateFurnitureName, slot.AnchorMin.X, slot.AnchorMax.X, slot.AnchorMin.Y, slot.AnchorMax.Y,
                board.RotateFurniture, ink);
        }

        var grab = DeskButton(root, "desk.grab")
            ?? throw new InvalidOperationException("Layout key \"desk.grab\" carries no button.");
        var handOutline = (grab.TargetGraphic?.Node ?? grab.Node).AddComponent<Outline>();
        handOutline.EffectColor = ink;
        handOutline.EffectDistance = new Vector2(2f, -2f);

        var feedbackNode = new Node(DrawingFeedbackName, column);
        feedbackNode.Rect.SetAnchorsAndOffsets(new Vector2(0.42f, 0f), new Vector2(1f, 0.14f), Vector2.Zero, Vector2.Zero);
        var feedback = feedbackNode.AddComponent<Label>();
        shell.ApplyMenuFont(feedback);
        feedback.Color = ink;
        feedback.FontSize = 18f;
        feedback.RaycastTarget = false;
        feedback.Text = string.Empty;

        var controls = new Display(board, doorPose, doorCaption, turn, undo, redo, clear, slider, zoomLabel, handOutline);
        live = controls;
        var status = new StatusLine(feedback, shell.Localized("ui.autosave_failed")) { SaveFailing = showingSaveFailure };
        statusLines.RemoveAll(line => !line.Alive);
        statusLines.Add(status);
        board.Feedback += message => status.Message = string.IsNullOrEmpty(message) ? string.Empty : shell.Localized(message);
        board.Changed += controls.Refresh;
        controls.Refresh();

        shell.Shortcuts.Bind(workbench, board, undo, redo, clear);
    }


    /// <summary>
    /// A history button reads as disabled while it cannot act, its own or the workbench's state (an approved
    /// plan) alike: its caption fades, its paper stays opaque so a zoomed plan never shows through it.
    /// </summary>
    internal static void SetHistoryTint(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.TargetGraphic is not { } graphic)
        {
            return;
        }

        if (graphic.Color.A != 1f)
        {
            graphic.Color = graphic.Color.WithAlpha(1f);
        }

        var alpha = button.IsInteractable() ? 1f : DisabledHistoryAlpha;
        if (button.Node.GetComponentInChildren<Label>(true) is { } caption && caption.Color.A != alpha)
        {
            caption.Color = caption.Color.WithAlpha(alpha);
        }
    }

    /// <summary>Once a frame: the history buttons follow the workbench's interactivity, which no board change reports.</summary>
    internal void FadeHistory()
    {
        if (live is { Alive: true } display)
        {
            display.FadeHistory();
        }
    }

    /// <summary>
    /// Autosaves are written off the frame, so their failure arrives later: while the store's saves fail
    /// (a full disk), every status line says the latest edits are not saved; the first save that goes
    /// through clears it.
    /// </summary>
    internal void WatchSaving()
    {
        // No store is opened for this: before a slot was read there is nothing to report.
        var store = shell.OpenProgressStore;
        if (store is null)
        {
            return;
        }

        var failing = store.SaveFailing;
        if (failing == showingSaveFailure)
        {
            return;
        }

        showingSaveFailure = failing;
        if (failing)
        {
            Log.Warning("OriginalFirstLevelTouch saving failed; the slot keeps its last saved text: " + store.LastSaveFailure?.Message);
        }
        else
        {
            Log.Info("OriginalFirstLevelTouch saving works again");
        }

        statusLines.RemoveAll(line => !line.Alive);
        foreach (var line in statusLines)
        {
            line.SaveFailing = failing;
        }
    }

    private static Button BindHistory(Node root, Node paper, string name, int index, Action action)
    {
        var key = HistoryControlsKey + name;
        var button = DeskButton(root, key) ?? throw new InvalidOperationException($"Layout key \"{key}\" carries no button.");
        var node = button.Node;
        node.SetActive(true);
        button.Interactable = true;
        node.SetParent(paper, keepWorldPosition: false);
        node.SetAsLastSibling();
        var rect = node.Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        // Wide enough for two-character captions (撤销, 重做, 清空).
        rect.AnchoredPosition = new Vector2(12f + 84f * index, -10f);
        rect.SizeDelta = new Vector2(76f, 40f);
        if (button.TargetGraphic is { } graphic)
        {
            graphic.RaycastTarget = true;
            graphic.RaycastPadding = new Vector4(5f, 4f, 5f, 4f);
        }
        // Faded paper, not a grey box: the opaque paper and the faded caption say it cannot act.
        var colours = button.Colors;
        colours.DisabledColor = DisabledHistoryTint;
        button.Colors = colours;
        button.OnClick = new UiEvent();
        button.OnClick.AddListener(action);
        return button;
    }

    private (Button Button, Label Caption) AddButton(Node parent, string label, float left, float right, float bottom, float top,
        Action action, Color ink)
    {
        var node = new Node(label, parent);
        node.Rect.SetAnchorsAndOffsets(new Vector2(left, bottom), new Vector2(right, top), Vector2.Zero, Vector2.Zero);
        var image = node.AddComponent<Image>();
        image.Color = DoorPoseColor;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(action);

        var captionNode = new Node("Caption", node);
        captionNode.Rect.StretchToParent();
        var caption = captionNode.AddComponent<Label>();
        shell.ApplyMenuFont(caption);
        caption.Color = ink;
        caption.Alignment = TextAlignment.MiddleCenter;
        caption.EnableAutoSizing = true;
        caption.FontSizeMin = 15f;
        caption.FontSizeMax = 28f;
        caption.RaycastTarget = false;
        caption.Text = label;
        return (button, caption);
    }

    private void ConfirmClear(VellixStartScreen screen, OriginalFirstLevelTouch board)
    {
        shell.ShowWorkbenchPopup(screen, "ui.clear", ClearConfirmationBody + shell.Localized("ui.clear_canvas_undo_tip"), "ui.cancel",
            popup =>
            {
                board.ClearDraft();
                SetVisible(popup, false, false);
                shell.SetWorkbenchInput(true);
            },
            "ui.confirm");
    }

    /// <summary>The status line under the drawing controls: the board's last message, then a save failure.</summary>
    private sealed class StatusLine(Label label, string failureText)
    {
        private string message = string.Empty;
        private bool saveFailing;

        public bool Alive => label.Alive();

        public string Message
        {
            set
            {
                message = value;
                Render();
            }
        }

        public bool SaveFailing
        {
            set
            {
                saveFailing = value;
                Render();
            }
        }

        private void Render()
        {
            if (!label.Alive())
            {
                return;
            }

            label.Text = !saveFailing ? message : message.Length == 0 ? failureText : message + "\n" + failureText;
        }
    }

    /// <summary>What the drawing controls show, refreshed on every change of the board.</summary>
    private sealed class Display(OriginalFirstLevelTouch board, Button doorPose, Label doorCaption, (Button Button, Label Caption)? turn,
        Button undo, Button redo, Button clear, Slider slider, Label zoomLabel, Outline handOutline)
    {
        public bool Alive => undo.Alive() && redo.Alive() && clear.Alive();

        public void FadeHistory()
        {
            SetHistoryTint(undo);
            SetHistoryTint(redo);
            SetHistoryTint(clear);
        }

        private int shownPose = -1;
        private int shownTurn = -1;
        private float shownZoom = float.NaN;

        public void Refresh()
        {
            if (!doorPose.Alive())
            {
                return;
            }

            doorPose.Node.SetActive(board.CanRotateDoor);
            var pose = board.DoorPose;
            if (pose != shownPose)
            {
                shownPose = pose;
                doorCaption.Text = string.Format(CultureInfo.InvariantCulture, "门开向 {0}/4", pose + 1);
            }

            if (turn is var (turnButton, turnCaption))
            {
                turnButton.Node.SetActive(board.ActiveFurniture.HasValue);
                var turns = board.FurnitureQuarterTurns;
                if (turns != shownTurn)
                {
                    shownTurn = turns;
                    turnCaption.Text = string.Format(CultureInfo.InvariantCulture, "旋转 {0}°", turns * 90);
                }
            }

            undo.Interactable = board.CanUndo;
            redo.Interactable = board.CanRedo;
            FadeHistory();

            var zoom = board.Zoom;
            if (zoom != shownZoom)
            {
                shownZoom = zoom;
                slider.SetValueWithoutNotify(zoom);
                zoomLabel.Text = string.Format(CultureInfo.InvariantCulture, "缩放\n{0:0.##}×", zoom);
            }
            handOutline.Enabled = board.MovingView;
        }
    }
}
