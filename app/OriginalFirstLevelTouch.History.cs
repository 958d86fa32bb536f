using System.Numerics;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

public partial class OriginalFirstLevelTouch
{
    /// <summary>The most undo steps kept; the oldest goes first.</summary>
    public const int HistoryLimit = 32;

    public const float MinZoom = 0.5f;
    public const float MaxZoom = 3f;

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

    private readonly List<Draft> undo = new();
    private readonly List<Draft> redo = new();

    private float zoom = 1f;
    private Vector2 viewOffset;
    private bool tracedBoard;

    private int[] repairedRooms = Array.Empty<int>();
    private float repairHighlightUntil;

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>Steps kept in the undo list (newest last); for the tests.</summary>
    internal int UndoCount => undo.Count;

    internal int RedoCount => redo.Count;

    public float Zoom => zoom;

    /// <summary>The pan of the board in the surface's local units.</summary>
    internal Vector2 ViewOffset => viewOffset;

    /// <summary>Whether a repair's rooms are being tinted right now.</summary>
    internal bool IsRepairFlashing => repairHighlightUntil > 0f;

    internal IReadOnlyList<int> RepairedRooms => repairedRooms;

    private void RecordEdit(Draft before)
    {
        if (undo.Count >= HistoryLimit)
        {
            undo.RemoveAt(0);
        }

        undo.Add(before);
        redo.Clear();
    }

    public void Undo() => Step(undo, redo);

    public void Redo() => Step(redo, undo);

    private void Step(List<Draft> source, List<Draft> destination)
    {
        if (source.Count == 0 || grid is null)
        {
            return;
        }

        CancelPointers();
        destination.Add(new Draft(grid));
        var draft = source[^1];
        source.RemoveAt(source.Count - 1);
        draft.Apply(grid);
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

        RecordEdit(new Draft(grid));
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

        RecordEdit(new Draft(grid));
        new Draft(repaired).Apply(grid);
        repairedRooms = rooms;
        repairHighlightUntil = 0f;
        labelsDirty = true;
        SetVerticesDirty();
        RaiseChanged();
    }

    /// <summary>Multiplies the zoom, kept within 0.5 to 3; landing on exactly 1 recentres the board.</summary>
    public void ChangeZoom(float factor)
    {
        zoom = Math.Clamp(zoom * factor, MinZoom, MaxZoom);
        if (zoom == 1f)
        {
            viewOffset = Vector2.Zero;
        }

        UpdateView();
    }

    public void ResetView()
    {
        zoom = 1f;
        viewOffset = Vector2.Zero;
        UpdateView();
    }

    /// <summary>One frame of a held arrow key: 0.7 surface heights per second along the direction.</summary>
    public void PanFromKeyboard(Vector2 direction)
    {
        var height = Node.Rect.LocalRect.Height;
        viewOffset += direction * (height * 0.7f * Time.UnscaledDeltaTime);
        UpdateView();
    }

    /// <summary>World position of a grid point (cells from the board's lower-left corner).</summary>
    public Vector2 TutorialWorldPoint(float gridX, float gridY)
    {
        var board = BoardBounds(out var size);
        return Node.Rect.LocalToWorld(new Vector2(board.XMin + size * gridX, board.YMin + size * gridY));
    }

    /// <summary>
    /// The board in the surface's local units and the cell size: at zoom 1 it fills the part of the sheet
    /// that no control sits on (right of the checklist column, left of the zoom slider and the compass, below
    /// the history buttons, above the door-pose and status line), moved by the pan.
    /// </summary>
    // The free part of the sheet, as shares of its size: right of the checklist column (26.5 %), left of the
    // zoom slider, between the history buttons and the door-pose button.
    private const float BoardWidthShare = 0.64f;
    private const float BoardCentreX = 0.6f;
    private const float BoardHeightShare = 0.75f;
    private const float BoardCentreY = 0.505f;

    internal Rect BoardBounds(out float size)
    {
        var r = Node.Rect.LocalRect;
        size = 0f;
        if (grid is null)
        {
            return default;
        }

        int w = grid.Level.width, h = grid.Level.height;
        if (w <= 0 || h <= 0)
        {
            return default;
        }

        size = zoom * MathF.Min(BoardWidthShare * r.Width / w, BoardHeightShare * r.Height / h);
        if (!(size > 0f))
        {
            size = 0f;
            return default;
        }

        var centre = new Vector2(r.XMin + BoardCentreX * r.Width + viewOffset.X, r.YMin + BoardCentreY * r.Height + viewOffset.Y);
        return new Rect(centre.X - size * w / 2f, centre.Y - size * h / 2f, size * w, size * h);
    }

    private void UpdateView()
    {
        tracedBoard = false;
        var r = Node.Rect.LocalRect;
        float limitX = r.Width * zoom / 2f, limitY = r.Height * zoom / 2f;
        viewOffset = new Vector2(Math.Clamp(viewOffset.X, -limitX, limitX), Math.Clamp(viewOffset.Y, -limitY, limitY));
        KeepBoardOnSheet(r);
        labelsDirty = true;
        SetVerticesDirty();
        RaiseChanged();
    }

    /// <summary>
    /// Half the zoomed sheet is too far once the board outgrows the sheet (zoom above about 2): the board
    /// could be pushed off it entirely. At least one cell of it (half the board when smaller) stays on the sheet.
    /// </summary>
    private void KeepBoardOnSheet(Rect r)
    {
        BoardBounds(out var size);
        if (!(size > 0f))
        {
            return;
        }

        float boardWidth = size * grid!.Level.width, boardHeight = size * grid.Level.height;
        viewOffset = new Vector2(
            ClampOnSheet(viewOffset.X, r.XMin, r.Width, BoardCentreX, boardWidth, size),
            ClampOnSheet(viewOffset.Y, r.YMin, r.Height, BoardCentreY, boardHeight, size));
    }

    // One axis: the board's span [centre - extent/2, centre + extent/2] keeps `keep` units inside [min, min + length].
    private static float ClampOnSheet(float offset, float min, float length, float anchor, float extent, float cell)
    {
        var keep = MathF.Min(cell, extent / 2f);
        var centre = min + anchor * length;
        var highest = min + length - keep - centre + extent / 2f;
        var lowest = min + keep - centre - extent / 2f;
        return lowest <= highest ? Math.Clamp(offset, lowest, highest) : offset;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (workbench is not null && !IsInteractive)
        {
            // A locked workbench drops whatever gesture was going on, and the repair flash waits.
            CancelPointers();
        }
        else if (repairedRooms.Length > 0)
        {
            var now = Time.UnscaledTime;
            if (repairHighlightUntil == 0f)
            {
                repairHighlightUntil = now + RepairFlashSeconds;
                SetVerticesDirty();
            }
            else if (now >= repairHighlightUntil)
            {
                repairedRooms = Array.Empty<int>();
                repairHighlightUntil = 0f;
                SetVerticesDirty();
            }
        }

        TrackPlacementPreview();
        UpdateLabels();
    }
}
