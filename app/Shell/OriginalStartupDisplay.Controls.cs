namespace Quorel.Game;

/// <summary>
/// The shell's frame: the save status of the drawing controls (<see cref="DrawingControls"/>) and the
/// keyboard shortcuts of the open workbench (<see cref="KeyboardShortcuts"/>).
/// </summary>
public partial class OriginalStartupDisplay
{
    /// <summary>History, zoom, door pose and status line of every workbench.</summary>
    internal DrawingControls Controls => controls ??= new DrawingControls(this);

    private DrawingControls? controls;

    /// <summary>The keys of the last bound workbench.</summary>
    internal KeyboardShortcuts Shortcuts => shortcuts ??= new KeyboardShortcuts(this);

    private KeyboardShortcuts? shortcuts;

    protected override void Update()
    {
        Controls.WatchSaving();
        ReportAutosaves();
        Controls.FadeHistory();
        Shortcuts.Run();
    }
}
