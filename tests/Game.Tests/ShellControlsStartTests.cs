/*
 * Opens the workbench through the start-up path of ShellStartFixture and checks that the shortcuts
 * follow the assignment: ignored before it is accepted, working afterwards, and ignored again
 * after the return to the menu. Press sends the keys, and the tests read the outcome from the
 * board and the grid.
 */
using Engine;

namespace Quorel.Game.Tests;

/// <summary>The shortcuts of a workbench opened the way the player opens it: start-up, splash, start button.</summary>
public sealed class ShellControlsStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so these hooks last for one test and
    /// are disposed at its end.
    /// </summary>
    private readonly IsolatedHooks hooks = new();

    public void Dispose() => hooks.Dispose();

    /// <summary>
    /// All keys go down before the first frame, so that Ctrl+Z is seen as one chord; the second
    /// frame takes in the releases before the next press.
    /// </summary>
    private static void Press(ShellStartFixture f, params Key[] keys)
    {
        foreach (var key in keys)
        {
            f.Host.KeyDown(key);
        }

        f.Host.Step();
        foreach (var key in keys)
        {
            f.Host.KeyUp(key);
        }

        f.Host.Step();
    }

    [Fact]
    public void keys_wait_for_the_accepted_assignment_and_stop_with_the_return_to_the_menu()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        Assert.NotNull(f.Shell.activeWorkbench);
        Press(f, Key.Digit3);
        Assert.False(f.Board.MovingView);

        f.Shell.AcceptAssignment();
        f.Host.Step();
        Assert.True(f.Shell.activeWorkbench!.Interactable);
        Press(f, Key.Digit3);
        Assert.True(f.Board.MovingView);
        Press(f, Key.Digit2);
        Assert.True(f.Board.Erasing && !f.Board.MovingView);

        f.Shell.OnMainMenuButton();
        f.Host.Step();
        // The eraser was the last tool chosen, so a Digit1 that still worked would turn Erasing
        // off.
        Press(f, Key.Digit1);
        Assert.True(f.Board.Erasing);
    }

    [Fact]
    public void undo_key_takes_back_a_painted_cell_of_the_open_project()
    {
        using var f = new ShellStartFixture();
        f.OpenMain();
        f.Shell.AcceptAssignment();
        f.Host.Step();
        var (x, y) = f.EmptyBuildableCell();
        f.ClickCell(x, y);
        // Cells are stored row by row: with a width of 10, cell (3, 2) has index 3 + 2 * 10 = 23.
        var index = x + y * f.Grid.Level.width;
        Assert.NotEqual(Quorel.Core.VellixGrid.Empty, f.Grid.Cells[index]);
        Press(f, Key.LeftCtrl, Key.Z);
        Assert.Equal(Quorel.Core.VellixGrid.Empty, f.Grid.Cells[index]);
        Press(f, Key.LeftCtrl, Key.Y);
        Assert.NotEqual(Quorel.Core.VellixGrid.Empty, f.Grid.Cells[index]);
    }
}
