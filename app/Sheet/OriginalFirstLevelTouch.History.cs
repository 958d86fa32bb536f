using Quorel.Core;

namespace Quorel.Game;

public partial class OriginalFirstLevelTouch
{
    /// <summary>The most undo steps kept; the oldest goes first.</summary>
    public const int HistoryLimit = 32;

    /// <summary>Seconds of real time the rooms of a repair stay tinted.</summary>
    public const float RepairFlashSeconds = 1.4f;

    /// <summary>
    /// A picture of a plan: its cells and copies of its openings and furniture. It shares nothing with
    /// the grid it was taken from; once applied, the grid owns its objects, so a picture is applied once.
    /// </summary>
    public sealed class Draft
    {
        public Draft(VellixGrid grid)
        {
            ArgumentNullException.ThrowIfNull(grid);
            Cells = (int[])grid.Cells.Clone();
            var openings = new List<OpeningData>(grid.Openings.Count);
            foreach (var o in grid.Openings)
            {
                if (o is not null)
                {
                    openings.Add(o.Clone());
                }
            }

            Openings = openings;
            var furniture = new List<FurnitureData>(grid.Furniture.Count);
            foreach (var f in grid.Furniture)
            {
                if (f is not null)
                {
                    furniture.Add(f.Clone());
                }
            }

            Furniture = furniture;
        }

        public int[] Cells { get; }

        public IReadOnlyList<OpeningData> Openings { get; }

        public IReadOnlyList<FurnitureData> Furniture { get; }

        /// <summary>Puts the picture into the grid's own array and lists.</summary>
        public void Apply(VellixGrid grid)
        {
            ArgumentNullException.ThrowIfNull(grid);
            Array.Copy(Cells, grid.Cells, Math.Min(Cells.Length, grid.Cells.Length));
            grid.Openings.Clear();
            grid.Openings.AddRange(Openings);
            grid.Furniture.Clear();
            grid.Furniture.AddRange(Furniture);
        }
    }

    public bool CanUndo => history.CanStep(back: true);

    public bool CanRedo => history.CanStep(back: false);

    /// <summary>Steps kept in the undo list (newest last); for the tests.</summary>
    internal int UndoCount => history.UndoCount;

    internal int RedoCount => history.RedoCount;

    /// <summary>Whether a repair's rooms are being tinted right now.</summary>
    internal bool IsRepairFlashing => repair.IsFlashing;

    internal IReadOnlyList<int> RepairedRooms => repair.Rooms;

    public void Undo() => StepHistory(back: true);

    public void Redo() => StepHistory(back: false);

    private void StepHistory(bool back)
    {
        if (!history.CanStep(back) || grid is null)
        {
            return;
        }

        CancelPointers();
        history.Step(back, grid);
        PublishEdit();
    }

    /// <summary>Back to the level's start state (fixed rooms, openings and furniture) as one undoable step.</summary>
    public void ClearDraft()
    {
        CancelPointers();
        if (grid is null)
        {
            return;
        }

        var fresh = new VellixGrid(grid.Level);
        if (grid.Cells.AsSpan().SequenceEqual(fresh.Cells) && grid.Openings.Count == fresh.Openings.Count
            && grid.Furniture.Count == fresh.Furniture.Count)
        {
            return;
        }

        history.Record(new Draft(grid));
        new Draft(fresh).Apply(grid);
        PublishEdit();
    }

    /// <summary>
    /// Puts a repaired plan in place as one undoable step and flashes the given rooms. The help flow saves
    /// the plan itself, so only <see cref="Changed"/> is raised.
    /// </summary>
    public void ApplySavedRepair(VellixGrid repaired, int[] rooms)
    {
        ArgumentNullException.ThrowIfNull(repaired);
        ArgumentNullException.ThrowIfNull(rooms);
        CancelPointers();
        if (grid is null)
        {
            return;
        }

        if (repaired.Cells.Length != grid.Cells.Length)
        {
            throw new ArgumentException("The repaired plan belongs to a level of another size.", nameof(repaired));
        }

        history.Record(new Draft(grid));
        new Draft(repaired).Apply(grid);
        repair.Start(rooms);
        Labels.Dirty = true;
        SetVerticesDirty();
        RaiseChanged();
    }
}
