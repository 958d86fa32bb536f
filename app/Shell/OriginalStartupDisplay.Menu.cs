using Engine;

namespace Quorel.Game;

/// <summary>
/// The shell's menu operations, which its main menu carries out (<see cref="MainMenu"/>), and the pencil
/// sound of its desk audio (<see cref="DeskAudio"/>).
/// </summary>
public partial class OriginalStartupDisplay
{
    /// <summary>The main menu, its panels and save slots, and the way between the menu and the workbench.</summary>
    internal MainMenu Menu => mainMenu ??= new MainMenu(this);

    private MainMenu? mainMenu;

    /// <summary>The desk music, the pencil sound and the sound switch.</summary>
    internal DeskAudio Audio => audio ??= new DeskAudio(this);

    private DeskAudio? audio;

    /// <summary>Opens a save slot: another slot (or none built yet) reloads progress onto a new workbench.</summary>
    internal void OpenSlot(VellixStartScreen screen, CanvasGroup menu, string slot) => Menu.OpenSlot(screen, menu, slot);

    /// <summary>Shows the open slot's workbench (building it when there is none) in place of the menu.</summary>
    internal void OpenFirstLevel(VellixStartScreen screen, CanvasGroup menu) => Menu.OpenFirstLevel(screen, menu);

    /// <summary>Captions the return button: back to the parked project during a replay, else the main menu.</summary>
    internal void UpdateWorkbenchReturn() => Menu.UpdateWorkbenchReturn();

    /// <summary>The return button of the workbench: out of a preview, back from a replay, or to the menu.</summary>
    internal void OnMainMenuButton() => Menu.ReturnToMenu();

    /// <summary>Plays the pencil sound once after a plan edit.</summary>
    internal void PlayDeskEdit() => Audio.PlayDeskEdit();
}
