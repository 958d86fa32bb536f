using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The shell's side of the first level's tutorial: the tutorial of a first-level workbench, which the shell
/// keeps as the open project's, and its overlay (<see cref="TutorialOverlay"/>).
/// </summary>
public partial class OriginalStartupDisplay
{
    /// <summary>
    /// Builds the tutorial of a first-level workbench from the stored step and its overlay, and keeps them
    /// in step: the player's actions go to the tutorial, every step change refreshes the dialogue, saves and
    /// logs, and a routine re-fits the dialogue and re-checks the markers while the tutorial runs.
    /// </summary>
    internal void BindFirstTutorial(VellixStartScreen screen, CanvasGroup workbench, OriginalFirstLevelTouch board,
        VellixGrid grid, Button pencil)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(workbench);
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(pencil);

        var tutorial = new OriginalFirstLevelTutorial(grid, savedTutorialStep);
        if (assignmentAccepted)
        {
            // A restored tutorial must not wait for an acceptance that already happened.
            tutorial.ObservePhone("accept");
        }

        firstTutorial = tutorial;
        new TutorialOverlay(this, screen, workbench, board, grid, pencil, tutorial).Start();
    }
}
