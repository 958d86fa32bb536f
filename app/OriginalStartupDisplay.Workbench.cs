using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>The desk workbench of the open project: the copy of the desk panel, its board, tools and popup.</summary>
public partial class OriginalStartupDisplay
{
    private const float ChosenToolScale = 1.13f;
    private static readonly Color32 DrawingPaperColor = new(249, 244, 229, 255);

    // Built by the card row, the drawing controls and the tutorial overlay of the workbench. Each is an
    // optional hook: a build without one simply goes on without it.
    partial void BindRoomChoices(CanvasGroup workbench, OriginalFirstLevelTouch board, VellixGrid grid);
    partial void BindDrawingControls(VellixStartScreen screen, CanvasGroup workbench, Node paper, OriginalFirstLevelTouch board);
    partial void BindFirstTutorial(VellixStartScreen screen, CanvasGroup workbench, OriginalFirstLevelTouch board, VellixGrid grid, Button pencil);

    /// <summary>
    /// Builds and wires a workbench for the grid: a copy of the desk panel placed right after it, with the
    /// board, the tools, the cards, the checklist, the drawing controls and, on the first level, the
    /// tutorial. Nothing is shown here. A failure destroys the half-built copy and goes on to the caller.
    /// </summary>
    internal CanvasGroup CreateWorkbench(VellixStartScreen screen, VellixGrid grid, bool bindTutorial)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(grid);
        var desktop = screen.desktop is { Count: > 0 } list && list[0].Alive()
            ? list[0]
            : throw new InvalidOperationException("The start screen has no desk panel.");
        var original = desktop.Node;
        var copy = Instantiate(original, original.Parent);
        copy.SetSiblingIndex(original.SiblingIndex + 1);
        var workbench = copy.GetComponent<CanvasGroup>()!;
        try
        {
            var board = CreateDrawingBoard(workbench, grid);
            board.Edited += PlayDeskEdit;
            board.Edited += () => Autosave(grid);

            foreach (var button in copy.GetComponentsInChildren<Button>(true))
            {
                button.Interactable = false;
            }

            var pencil = DeskButton(copy, "desk.pencil") ?? throw new InvalidOperationException("\"desk.pencil\" has no button.");
            var eraser = DeskButton(copy, "desk.eraser") ?? throw new InvalidOperationException("\"desk.eraser\" has no button.");
            UseToolIcon(pencil, interfaceStyle?.pencil);
            UseToolIcon(eraser, interfaceStyle?.eraser);
            pencil.OnClick.AddListener(board.SelectPencil);
            eraser.OnClick.AddListener(board.SelectEraser);

            var grab = DeskButton(copy, "desk.grab") ?? throw new InvalidOperationException("\"desk.grab\" has no button.");
            grab.Interactable = true;
            grab.OnClick.AddListener(board.SelectMove);

            void RefreshTools()
            {
                var moving = board.MovingView;
                var erasing = !moving && board.Erasing;
                SetScale(grab, moving ? ChosenToolScale : 1f);
                SetScale(eraser, erasing ? ChosenToolScale : 1f);
                SetScale(pencil, !moving && !erasing ? ChosenToolScale : 1f);
            }

            board.Changed += RefreshTools;
            RefreshTools();

            BindRoomChoices(workbench, board, grid);

            var paper = LayoutNode(copy, "Design workbench/Vellix paper").Node;
            LayoutNode(copy, "Design workbench/Vellix paper/Requirements scroll area").Node.SetActive(false);
            OriginalLiveRequirements.BindPaper(copy, board, grid, menuFont, Localized);
            BindDrawingControls(screen, workbench, paper, board);

            if (bindTutorial && !legacyAssignment && suspendedDraft is null && firstLevel?.data is { } first
                && string.Equals(grid.Level.levelId, first.levelId, StringComparison.Ordinal))
            {
                BindFirstTutorial(screen, workbench, board, grid, pencil);
            }

            return workbench;
        }
        catch
        {
            Destroy(copy);
            throw;
        }
    }

    private static void SetScale(Button button, float scale) => button.Node.Rect.LocalScale = new Vector3(scale, scale, 1);

    /// <summary>Creates the drawing paper and the editing surface on the workbench's sheet.</summary>
    internal OriginalFirstLevelTouch CreateDrawingBoard(CanvasGroup workbench, VellixGrid grid)
    {
        var parent = LayoutNode(workbench.Node, "Design workbench/Vellix paper").Node;
        LayoutNode(workbench.Node, "Design workbench/Vellix paper/Vellix viewport").Node.SetActive(false);

        var paperNode = new Node("Drawing paper surface", parent);
        paperNode.Rect.StretchToParent();
        var paper = paperNode.AddComponent<Image>();
        paper.Color = new Color(DrawingPaperColor.R / 255f, DrawingPaperColor.G / 255f, DrawingPaperColor.B / 255f, 1f);
        paper.RaycastTarget = false;
        if (paperSurface is not null)
        {
            paper.Material = paperSurface;
        }
        // The drawing paper covers the sheet whole: the sheet's own image keeps taking hits but need not fill.
        if (parent.GetComponent<Image>() is { } sheet)
        {
            sheet.Color = sheet.Color.WithAlpha(0f);
        }

        var inputNode = new Node("Android drawing input", parent);
        inputNode.Rect.StretchToParent();
        var board = inputNode.AddComponent<OriginalFirstLevelTouch>();
        board.Bind(grid, interfaceStyle ?? throw new InvalidOperationException("OriginalStartupDisplay has no interface style."), workbench);
        board.UseFurnitureLabels(menuFont, Localized);

        if (parent.GetComponent<RectMask>() is null)
        {
            parent.AddComponent<RectMask>();
        }

        return board;
    }

    /// <summary>Makes the tool button interactive and, when it shows an image, puts the icon on it.</summary>
    internal static void UseToolIcon(Button button, Sprite? icon)
    {
        button.Interactable = true;
        // A style without the icon keeps the template's own picture.
        if (icon is not null && button.TargetGraphic is Image image)
        {
            image.Sprite = icon;
            image.PreserveAspect = true;
        }
    }

    /// <summary>The workbench takes input only while the assignment is accepted and not yet approved.</summary>
    internal void SetWorkbenchInput(bool enabled)
    {
        if (activeWorkbench.Alive())
        {
            var interactive = enabled && assignmentAccepted && !AssignmentApproved;
            activeWorkbench!.Interactable = interactive;
            activeWorkbench.BlocksRaycasts = interactive;
        }

        if (menuReturn.Alive())
        {
            menuReturn!.Interactable = enabled;
        }
    }

    /// <summary>The return button of the workbench: out of a preview, back from a replay, or to the menu.</summary>
    internal void OnMainMenuButton()
    {
        if (LayoutArchive.preview.Alive())
        {
            CloseArchivedLayout();
            return;
        }

        var returnFailed = false;
        if (suspendedDraft is not null && startScreen is not null)
        {
            if (ReturnToQueuedProject(startScreen, keepDraft: true, keepPhone: false))
            {
                return;
            }
            // The parked project could not be reopened; the player still gets out, to the menu, and is told.
            returnFailed = true;
        }

        officePhone?.Close();
        officePhone?.SetAvailable(false);
        tutorialOverlay?.SetActive(false);
        SetVisible(activeWorkbench, false, false);
        SetVisible(menuReturn, false, false);
        SetVisible(startMenu, true, true);
        UpdateSlotMenu();
        // At the menu the game may be closed any moment: the slot's last edits go to the disk now.
        progressStore?.WaitForBackgroundSaves();
        Log.Info("OriginalFirstLevelTouch stage=returned-to-menu");
        if (returnFailed && startMenu is not null)
        {
            ShowMenuNotice(startMenu, "ui.return_failed_title", Localized("ui.return_failed"));
        }
    }

    partial void CloseArchivedLayout();

    /// <summary>Shows the shared confirmation popup over the workbench.</summary>
    internal void ShowWorkbenchPopup(VellixStartScreen screen, string titleKey, string body, string closeKey,
        Action<CanvasGroup>? advance, string primaryKey)
    {
        var popup = Group(screen.Node.FindRequired("VellixReturnToMenuPopup"));
        SetVisible(activeWorkbench, true, false);
        ShowPopup(popup, titleKey, body, closeKey, advance, primaryKey, () => SetWorkbenchInput(true));
    }

    /// <summary>A message with a single confirm button in the shared popup over the menu.</summary>
    internal void ShowMenuNotice(CanvasGroup menu, string titleKey, string body)
    {
        var popup = Group(interfaceRoot!.FindRequired("VellixReturnToMenuPopup"));
        SetVisible(menu, true, false);
        ShowPopup(popup, titleKey, body, "ui.confirm", null, "ui.confirm", () => SetVisible(menu, true, true));
    }

    /// <summary>Tells the player once, when an unreadable slot is opened, that it was kept and nothing will be saved.</summary>
    internal void ShowUnreadableSlotNotice(VellixStartScreen screen)
    {
        if (!unreadableSlotNotice)
        {
            return;
        }

        unreadableSlotNotice = false;
        ShowWorkbenchPopup(screen, "ui.save_unreadable_title", Localized("ui.save_unreadable"), "ui.confirm", null, "ui.confirm");
    }

    private void ShowPopup(CanvasGroup popup, string titleKey, string body, string closeKey, Action<CanvasGroup>? advance,
        string primaryKey, Action restore)
    {
        var parts = PopupParts.Of(popup);
        parts.Primary.OnClick.RemoveAllListeners();
        parts.Secondary.OnClick.RemoveAllListeners();
        parts.Close.OnClick.RemoveAllListeners();
        void ClosePopup()
        {
            SetVisible(popup, false, false);
            restore();
        }

        parts.Secondary.OnClick.AddListener(ClosePopup);
        parts.Close.OnClick.AddListener(ClosePopup);

        Localize(parts.Title, titleKey);
        Localize(parts.SecondaryCaption, closeKey);
        Localize(parts.PrimaryCaption, primaryKey);
        if (parts.Body is not null)
        {
            ApplyMenuFont(parts.Body);
            parts.Body.Text = body;
        }

        parts.Primary.Node.SetActive(advance is not null);
        if (advance is not null)
        {
            parts.Primary.OnClick.AddListener(() => advance(popup));
        }

        popup.Node.SetAsLastSibling();
        SetVisible(popup, true, true);
        ScrollToTop(popup);
    }
}
