using System.Numerics;
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game;

/// <summary>
/// Builds the desk workbench of a project: a copy of the desk panel with its drawing board, the pencil,
/// eraser and hand tools, and then the cards, the checklist, the drawing controls and, on the first level,
/// the tutorial. It keeps nothing between builds: the open workbench is the shell's.
/// </summary>
internal sealed class WorkbenchBuilder
{
    private const float ChosenToolScale = 1.13f;
    private static readonly Color32 DrawingPaperColor = new(249, 244, 229, 255);

    private readonly OriginalStartupDisplay shell;

    internal WorkbenchBuilder(OriginalStartupDisplay shell) => this.shell = shell;

    /// <summary>
    /// Builds and wires a workbench for the grid: a copy of the desk panel placed right after it, with the
    /// board, the tools, the cards, the checklist, the drawing controls and, on the first level, the
    /// tutorial. Nothing is shown here. A failure destroys the half-built copy and goes on to the caller.
    /// </summary>
    internal CanvasGroup Create(VellixStartScreen screen, VellixGrid grid, bool bindTutorial)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(grid);
        var desktop = screen.desktop is { Count: > 0 } list && list[0].Alive()
            ? list[0]
            : throw new InvalidOperationException("The start screen has no desk panel.");
        var original = desktop.Node;
        var copy = EngineObject.Instantiate(original, original.Parent);
        copy.SetSiblingIndex(original.SiblingIndex + 1);
        var workbench = copy.GetComponent<CanvasGroup>()!;
        try
        {
            var board = CreateDrawingBoard(workbench, grid);
            board.Edited += shell.PlayDeskEdit;
            board.Edited += () => shell.Autosave(grid);

            foreach (var button in copy.GetComponentsInChildren<Button>(true))
            {
                button.Interactable = false;
            }

            var pencil = DeskButton(copy, "desk.pencil") ?? throw new InvalidOperationException("\"desk.pencil\" has no button.");
            var eraser = DeskButton(copy, "desk.eraser") ?? throw new InvalidOperationException("\"desk.eraser\" has no button.");
            UseToolIcon(pencil, shell.interfaceStyle?.pencil);
            UseToolIcon(eraser, shell.interfaceStyle?.eraser);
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

            shell.Cards.Bind(workbench, board, grid);

            var paper = LayoutNode(copy, "Design workbench/Vellix paper").Node;
            LayoutNode(copy, "Design workbench/Vellix paper/Requirements scroll area").Node.SetActive(false);
            OriginalLiveRequirements.BindPaper(copy, board, grid, shell.menuFont, shell.Localized);
            shell.Controls.Bind(screen, workbench, paper, board);

            if (bindTutorial && !shell.legacyAssignment && shell.suspendedDraft is null && shell.firstLevel?.data is { } first
                && string.Equals(grid.Level.levelId, first.levelId, StringComparison.Ordinal))
            {
                shell.BindFirstTutorial(screen, workbench, board, grid, pencil);
            }

            return workbench;
        }
        catch
        {
            EngineObject.Destroy(copy);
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
        if (shell.paperSurface is not null)
        {
            paper.Material = shell.paperSurface;
        }
        // The drawing paper covers the sheet whole: the sheet's own image keeps taking hits but need not fill.
        if (parent.GetComponent<Image>() is { } sheet)
        {
            sheet.Color = sheet.Color.WithAlpha(0f);
        }

        var inputNode = new Node("Android drawing input", parent);
        inputNode.Rect.StretchToParent();
        var board = inputNode.AddComponent<OriginalFirstLevelTouch>();
        board.Bind(grid, shell.interfaceStyle ?? throw new InvalidOperationException("OriginalStartupDisplay has no interface style."), workbench);
        board.UseFurnitureLabels(shell.menuFont, shell.Localized);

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
}
