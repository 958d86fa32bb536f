using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The shell's workbench operations: building a workbench (<see cref="WorkbenchBuilder"/>) with its cards
/// (<see cref="ToolCards"/>), the open workbench's input, and the shared popup over it (<see cref="SharedPopup"/>).
/// </summary>
public partial class OriginalStartupDisplay
{
    /// <summary>Builds the workbench of a project and its drawing board.</summary>
    internal WorkbenchBuilder Builder => builder ??= new WorkbenchBuilder(this);

    private WorkbenchBuilder? builder;

    /// <summary>The card row of every workbench and the template of its action buttons.</summary>
    internal ToolCards Cards => cards ??= new ToolCards(this);

    private ToolCards? cards;

    /// <summary>The popup the workbench's confirmations and the menu's notices and panels are shown in.</summary>
    internal SharedPopup Popup => popup ??= new SharedPopup(this);

    private SharedPopup? popup;

    /// <summary>
    /// Builds and wires a workbench for the grid: a copy of the desk panel placed right after it, with the
    /// board, the tools, the cards, the checklist, the drawing controls and, on the first level, the
    /// tutorial. Nothing is shown here. A failure destroys the half-built copy and goes on to the caller.
    /// </summary>
    internal CanvasGroup CreateWorkbench(VellixStartScreen screen, VellixGrid grid, bool bindTutorial) =>
        Builder.Create(screen, grid, bindTutorial);

    /// <summary>Creates the drawing paper and the editing surface on the workbench's sheet.</summary>
    internal OriginalFirstLevelTouch CreateDrawingBoard(CanvasGroup workbench, VellixGrid grid) =>
        Builder.CreateDrawingBoard(workbench, grid);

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

    /// <summary>Shows the shared confirmation popup over the workbench.</summary>
    internal void ShowWorkbenchPopup(VellixStartScreen screen, string titleKey, string body, string closeKey,
        Action<CanvasGroup>? advance, string primaryKey) =>
        Popup.ShowOverWorkbench(screen, titleKey, body, closeKey, advance, primaryKey);
}
