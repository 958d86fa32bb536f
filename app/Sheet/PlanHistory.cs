using Quorel.Core;
using Draft = Quorel.Game.OriginalFirstLevelTouch.Draft;

namespace Quorel.Game;

/// <summary>
/// The sheet's undo and redo steps: a picture of the plan before each edit, at most
/// <see cref="OriginalFirstLevelTouch.HistoryLimit"/> of them (the oldest goes first). A new edit drops
/// what could be redone.
/// </summary>
internal sealed class PlanHistory
{
    private readonly List<Draft> undo = new();
    private readonly List<Draft> redo = new();

    internal int UndoCount => undo.Count;

    internal int RedoCount => redo.Count;

    internal void Record(Draft before)
    {
        if (undo.Count >= OriginalFirstLevelTouch.HistoryLimit)
        {
            undo.RemoveAt(0);
        }

        undo.Add(before);
        redo.Clear();
    }

    internal bool CanStep(bool back) => (back ? undo : redo).Count > 0;

    /// <summary>Puts the newest undo (or redo) picture into the grid and keeps the grid's present for the way back.</summary>
    internal void Step(bool back, VellixGrid grid)
    {
        var source = back ? undo : redo;
        var destination = back ? redo : undo;
        destination.Add(new Draft(grid));
        var draft = source[^1];
        source.RemoveAt(source.Count - 1);
        draft.Apply(grid);
    }
}
