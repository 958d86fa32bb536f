using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Quorel.Core;

[assembly: InternalsVisibleTo("Game.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
[assembly: InternalsVisibleTo("Fuzz")]

namespace Quorel.Game;

/// <summary>
/// The plan sheet the player draws on: paints and erases rooms, places openings and furniture, pans and
/// zooms, keeps the undo history and draws the whole sheet as one mesh with its labels beside it.
/// Everything the player does is a mode (pencil, eraser, hand) combined with a card (room, opening kind,
/// furniture kind). The plan changes only through the plan model's own operations.
/// </summary>
public partial class OriginalFirstLevelTouch : MeshGraphic,
    IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>What the eraser takes away; the erase-filter cards pass and compare it.</summary>
    public enum EraseFilter
    {
        All = 0,
        Rooms = 1,
        Openings = 2,
        Furniture = 3,
    }

    /// <summary>Windows and preset doors are drawn in this blue rather than in ink.</summary>
    public static readonly Color32 OpeningBlue = new(99, 138, 162, 255);

    /// <summary>How far (in cells) from a grid line a point may lie and still pick that edge.</summary>
    public const float EdgePickDistance = 0.23f;

    /// <summary>The key raised when the eraser meets furniture the level placed.</summary>
    public const string ErrorFurnitureFixed = "error.furniture_fixed";

    private const string Tag = "OriginalFirstLevelTouch ";

    private VellixGrid? grid;
    private VellixInterfaceDefinition? style;
    private CanvasGroup? workbench;
    private readonly SheetTools tools = new();
    private readonly PlanHistory history = new();
    private readonly SheetView view = new();
    private readonly RepairFlash repair = new();
    private readonly SheetPlacementPreview preview = new();
    private SheetLabels? labels;

    // The gesture in progress: a stroke of the pencil or eraser, or a pan.
    private int? pencilPointer;
    private bool erasingStroke;
    private Vector2 lastPencilPoint;
    private int? panPointer;
    private Draft? beforeStroke;

    private int[] tutorialCells = Array.Empty<int>();

    /// <summary>A message for the status line: a text key, a reason from the plan model, or empty/null to clear it.</summary>
    public event Action<string?>? Feedback;

    /// <summary>The plan itself changed by a user action (stroke, placement, erasing, undo, redo, clear); always followed by <see cref="Changed"/>.</summary>
    public event Action? Edited;

    /// <summary>Anything shown around the sheet may have changed: plan, tool, card, door pose, furniture turn, zoom, pan, repair.</summary>
    public event Action? Changed;

    /// <summary>The plan being edited, or none before <see cref="Bind"/>.</summary>
    internal VellixGrid? Grid => grid;

    public bool Erasing => tools.Erasing;

    public EraseFilter CurrentEraseFilter => tools.Filter;

    /// <summary>Turn (0 to 3) of the next furniture item.</summary>
    public int FurnitureQuarterTurns => tools.FurnitureQuarterTurns;

    /// <summary>Pose (0 to 3) of the next door or entrance: bit 0 hinge at the edge's end, bit 1 opens outward.</summary>
    public int DoorPose => tools.DoorPose;

    public bool MovingView => tools.MovingView;

    /// <summary>The room the pencil paints, or -1 in hand or eraser mode and while an opening or furniture card is chosen.</summary>
    public int ActivePaint => tools.ActivePaint;

    public OpeningKind? ActiveOpening => tools.ActiveOpening;

    public FurnitureKind? ActiveFurniture => tools.ActiveFurniture;

    public bool CanRotateDoor => tools.CanRotateDoor;

    /// <summary>Whether a stroke (paint or erase) is in progress; for the tests and the workbench.</summary>
    internal bool IsStroking => pencilPointer.HasValue;

    /// <summary>Whether a pan is in progress.</summary>
    internal bool IsPanning => panPointer.HasValue;

    /// <summary>The cells the tutorial currently marks.</summary>
    internal IReadOnlyList<int> TutorialCells => tutorialCells;

    // ---- binding and tools ------------------------------------------------------------------------

    /// <summary>Binds the plan, the sheet's style and the workbench group whose interactive flag gates editing.</summary>
    public void Bind(VellixGrid grid, VellixInterfaceDefinition style, CanvasGroup? workbench)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(style);
        var rooms = grid.Level.rooms;
        if (rooms is null || rooms.Count == 0 || rooms[0] is null)
        {
            throw new ArgumentException($"Level \"{grid.Level.levelId}\" has no room to paint with.", nameof(grid));
        }

        this.grid = grid;
        this.style = style;
        this.workbench = workbench;
        tools.StartWith(rooms[0].id);
        SetVerticesDirty();
    }

    public void SelectPencil()
    {
        SelectEditTool();
        tools.Pencil();
        RaiseChanged();
        Log.Info(Tag + "tool=pencil");
    }

    public void SelectEraser() => SelectEraseFilter(CurrentEraseFilter);

    public void SelectEraseFilter(EraseFilter filter)
    {
        SelectEditTool();
        tools.Eraser(filter);
        RaiseChanged();
        Log.Info(Tag + "tool=eraser filter=" + filter);
    }

    /// <summary>Hand mode: drags pan the sheet. The eraser flag and the cards stay for when the player comes back.</summary>
    public void SelectMove()
    {
        CancelPointers();
        tools.Hand();
        RaiseFeedback(string.Empty);
        RaiseChanged();
    }

    public void SelectRoom(int roomId)
    {
        SelectEditTool();
        tools.Room(roomId);
        RaiseChanged();
        Log.Info(Invariant($"{Tag}tool=pencil room={roomId}"));
    }

    public void SelectOpening(OpeningKind kind)
    {
        SelectEditTool();
        tools.OpeningCard(kind);
        RaiseChanged();
        Log.Info(Invariant($"{Tag}tool=opening kind={kind} preferredOwner={tools.PaintRoom}"));
    }

    public void SelectFurniture(FurnitureKind kind)
    {
        SelectEditTool();
        tools.FurnitureCard(kind);
        RaiseChanged();
        Log.Info(Invariant($"{Tag}tool=furniture kind={kind} quarterTurns=0"));
    }

    /// <summary>Turns the next furniture item a quarter, whatever the mode or card.</summary>
    public void RotateFurniture()
    {
        tools.TurnFurniture();
        RaiseChanged();
        Log.Info(Invariant($"{Tag}tool=furniture kind={ActiveFurniture?.ToString() ?? ""} quarterTurns={FurnitureQuarterTurns}"));
    }

    public void RotateDoor()
    {
        if (!CanRotateDoor)
        {
            return;
        }

        tools.TurnDoor();
        RaiseChanged();
    }

    /// <summary>Marks the given empty cells for the tutorial; an empty array clears the marks.</summary>
    public void ShowTutorialCells(int[] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        tutorialCells = cells;
        SetVerticesDirty();
    }

    private void SelectEditTool()
    {
        CancelPointers();
        tools.LeaveHand();
        RaiseFeedback(string.Empty);
    }

    private void CancelPointers()
    {
        pencilPointer = null;
        beforeStroke = null;
        panPointer = null;
    }

    // ---- pointer input ----------------------------------------------------------------------------

    private bool IsInteractive => workbench is null || (workbench.Alive() && workbench.Interactable);

    public void OnPointerDown(PointerEventData eventData)
    {
        var button = (int)eventData.button;
        if (IsInteractive && (button == 2 || (button == 0 && MovingView)))
        {
            if (panPointer.HasValue || pencilPointer.HasValue)
            {
                return;
            }

            panPointer = eventData.pointerId;
            return;
        }

        if (MovingView || panPointer.HasValue || pencilPointer.HasValue)
        {
            return;
        }

        if (!TryGetGridPoint(eventData.position, out var point))
        {
            return;
        }

        bool erase;
        if (Erasing)
        {
            if (button != 0 && button != 1)
            {
                return;
            }

            erase = true;
        }
        else if (tools.Opening is { } opening)
        {
            // Doors turn on a right click; windows and passages are erased with the right button.
            if (button != 1 || opening is OpeningKind.Door or OpeningKind.Entrance)
            {
                return;
            }

            erase = true;
        }
        else if (tools.Furniture.HasValue)
        {
            return;
        }
        else if (button == 0 || button == 1)
        {
            erase = button == 1;
        }
        else
        {
            return;
        }

        var cell = CellOf(point);
        if (!erase && !IsBuildable(cell.x, cell.y))
        {
            return;
        }

        erasingStroke = erase;
        pencilPointer = eventData.pointerId;
        lastPencilPoint = point;
        beforeStroke = new Draft(grid!);

        var changed = erase ? EraseAt(point) : PaintCell(cell.x, cell.y, tools.PaintRoom);
        if (changed)
        {
            PublishStroke();
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.pointerId == panPointer || eventData.pointerId == pencilPointer)
        {
            eventData.useDragThreshold = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractive && eventData.pointerId == panPointer)
        {
            var rect = Node.Rect;
            if (!rect.TryScreenToLocal(eventData.position, out var current))
            {
                return;
            }

            if (!rect.TryScreenToLocal(eventData.position - eventData.delta, out var earlier))
            {
                return;
            }

            view.Pan(current - earlier);
            UpdateView();
            return;
        }

        if (eventData.pointerId != pencilPointer)
        {
            return;
        }

        if (!TryGetGridPoint(eventData.position, out var point))
        {
            pencilPointer = null;
            return;
        }

        StrokeTo(point);
    }

    /// <summary>Samples the stroke from its last point to <paramref name="point"/> (grid units).</summary>
    private void StrokeTo(Vector2 point)
    {
        var d = point - lastPencilPoint;
        var factor = erasingStroke ? 5f : 2f;
        var steps = (int)MathF.Ceiling(factor * MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
        if (steps <= 0)
        {
            lastPencilPoint = point;
            return;
        }

        var lastCell = CellOf(lastPencilPoint);
        var changed = false;
        for (var i = 1; i <= steps; i++)
        {
            var p = lastPencilPoint + d * (i / (float)steps);
            if (erasingStroke)
            {
                changed |= EraseAt(p);
                continue;
            }

            var c = CellOf(p);
            if (c == lastCell)
            {
                continue;
            }

            if (!IsBuildable(c.x, c.y))
            {
                // A painting stroke stops at the first cell outside the house.
                pencilPointer = null;
                break;
            }

            changed |= PaintCell(c.x, c.y, tools.PaintRoom);
            lastCell = c;
        }

        lastPencilPoint = point;
        if (changed)
        {
            PublishStroke();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId == pencilPointer || eventData.pointerId == panPointer)
        {
            CancelPointers();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (MovingView || !TryGetGridPoint(eventData.position, out var point))
        {
            return;
        }

        switch ((int)eventData.button)
        {
            case 0:
                if (ActiveOpening is { } kind)
                {
                    if (TryGetEdge(point, out var edge))
                    {
                        PlaceOpening(edge, kind);
                    }
                }
                else if (ActiveFurniture is { } furniture)
                {
                    var cell = CellOf(point);
                    PlaceFurniture(cell.x, cell.y, furniture);
                }
                break;
            case 1:
                if (CanRotateDoor)
                {
                    RotateDoor();
                }
                else if (ActiveFurniture.HasValue)
                {
                    RotateFurniture();
                }

                break;
        }
    }

    protected override void OnDisable()
    {
        CancelPointers();
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        tracedBoard = false;
        Labels.Dirty = true;
    }

    // ---- grid geometry ----------------------------------------------------------------------------

    /// <summary>The grid point (cells from the board's lower-left corner) under a screen position, when editing may happen there.</summary>
    private bool TryGetGridPoint(Vector2 screenPosition, out Vector2 point)
    {
        point = default;
        if (grid is null || !IsInteractive)
        {
            return false;
        }

        var rect = Node.Rect;
        if (!rect.TryScreenToLocal(screenPosition, out var local))
        {
            return false;
        }

        var board = BoardBounds(out var size);
        if (!(size > 0f))
        {
            return false;
        }
        // The outer half of a wall on the board's edge is drawn outside the board: it takes the click as
        // far as an edge is picked at all. Cells out there are not buildable, so only edges are reached.
        var reach = EdgePickDistance * size;
        var pickable = new Rect(board.XMin - reach, board.YMin - reach, board.Width + 2f * reach, board.Height + 2f * reach);
        if (!rect.LocalRect.Contains(local) || !pickable.Contains(local))
        {
            return false;
        }

        point = new Vector2((local.X - board.XMin) / size, (local.Y - board.YMin) / size);
        return true;
    }

    /// <summary>Screen position to grid point, as the pointer handlers see it; for the tests and the tutorial.</summary>
    internal bool TryGetGridPointAt(Vector2 screenPosition, out Vector2 point) => TryGetGridPoint(screenPosition, out point);

    internal static (int x, int y) CellOf(Vector2 point) => ((int)MathF.Floor(point.X), (int)MathF.Floor(point.Y));

    private bool IsBuildable(int x, int y) => grid is not null && IsBuildable(grid, x, y);

    /// <summary>Whether a cell lies on the board and inside the house.</summary>
    internal static bool IsBuildable(VellixGrid grid, int x, int y)
    {
        var level = grid.Level;
        return x >= 0 && x < level.width && y >= 0 && y < level.height && level.IsBuildable(grid.Index(x, y));
    }

    /// <summary>
    /// The edge nearest to a grid point when the point lies within <see cref="EdgePickDistance"/> of its
    /// line; between the two nearest lines the vertical one wins a tie.
    /// </summary>
    internal static bool TryGetEdge(Vector2 point, out EdgePosition edge)
    {
        var rx = MathF.Round(point.X, MidpointRounding.ToEven);
        var ry = MathF.Round(point.Y, MidpointRounding.ToEven);
        var dx = MathF.Abs(point.X - rx);
        var dy = MathF.Abs(point.Y - ry);
        edge = dy < dx
            ? new EdgePosition((int)MathF.Floor(point.X), (int)ry, true)
            : new EdgePosition((int)rx, (int)MathF.Floor(point.Y), false);
        return MathF.Min(dx, dy) <= EdgePickDistance;
    }

    private static bool MatchesEdge(EdgePosition a, EdgePosition b) =>
        a.x == b.x && a.y == b.y && a.horizontal == b.horizontal;

    // ---- editing ----------------------------------------------------------------------------------

    /// <summary>Erases what lies at a grid point: an opening on the picked edge, else furniture, else the room; true when the plan changed.</summary>
    private bool EraseAt(Vector2 point)
    {
        var g = grid!;
        var filter = tools.ErasedNow;

        if ((filter is EraseFilter.All or EraseFilter.Openings) && TryGetEdge(point, out var edge) && HasOpeningOn(g, edge))
        {
            var removed = OpeningGeometry.TryRemove(g, edge, out var error);
            RaiseFeedback(error);
            return removed;
        }

        var cell = CellOf(point);
        if (filter is EraseFilter.All or EraseFilter.Furniture)
        {
            var items = g.Furniture;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item is null)
                {
                    continue;
                }

                if (cell.x < item.x || cell.x >= item.x + item.Width || cell.y < item.y || cell.y >= item.y + item.Height)
                {
                    continue;
                }

                if (g.Level.IsFixedFurniture(item))
                {
                    RaiseFeedback(ErrorFurnitureFixed);
                    return false;
                }

                RaiseFeedback(null);
                items.RemoveAt(i);
                return true;
            }
        }

        if ((filter is EraseFilter.All or EraseFilter.Rooms) && IsBuildable(cell.x, cell.y)
            && g.Cells[g.Index(cell.x, cell.y)] >= 0)
        {
            return PaintCell(cell.x, cell.y, VellixGrid.Empty);
        }

        return false;
    }

    private static bool HasOpeningOn(VellixGrid g, EdgePosition edge)
    {
        var openings = g.Openings;
        for (var i = 0; i < openings.Count; i++)
        {
            if (openings[i] is { } o && MatchesEdge(o.edge, edge))
            {
                return true;
            }
        }

        return false;
    }

    private bool PaintCell(int x, int y, int room)
    {
        var g = grid!;
        var index = g.Index(x, y);
        var before = g.Cells[index];
        var changed = g.Paint(index, room);
        var after = g.Cells[index];
        Log.Info(Invariant(
            $"{Tag}level={g.Level.levelId} cell=({x},{y}) index={index} before={before} requested={room} after={after} changed={changed}"));
        return changed;
    }

    private void PlaceOpening(EdgePosition edge, OpeningKind kind)
    {
        var g = grid!;
        var before = new Draft(g);
        var changed = tools.TryPlaceOpening(g, edge, kind, out var error);

        OpeningData? placed = null;
        if (changed)
        {
            foreach (var o in g.Openings)
            {
                if (o is not null && MatchesEdge(o.edge, edge))
                {
                    placed = o;
                    break;
                }
            }
        }

        Log.Info(Invariant(
            $"{Tag}opening=({edge.x},{edge.y},{edge.horizontal}) kind={kind} preferredOwner={tools.PaintRoom} owner={placed?.ownerRoomId.ToString(CultureInfo.InvariantCulture) ?? ""} hingeAtEnd={placed?.hingeAtEnd.ToString() ?? ""} opensOutward={placed?.opensOutward.ToString() ?? ""} count={g.Openings.Count} changed={changed} error={error}"));
        CompleteEdit(before, changed, error);
    }

    private void PlaceFurniture(int x, int y, FurnitureKind kind)
    {
        var g = grid!;
        var item = new FurnitureData(kind, x, y, FurnitureQuarterTurns);
        var before = new Draft(g);
        var changed = FurnitureGeometry.TryPlace(g, item, out var error);
        var placed = changed && g.Furniture.Count > 0 ? g.Furniture[^1] : null;

        Log.Info(Invariant(
            $"{Tag}furniture=({x},{y}) kind={kind} quarterTurns={FurnitureQuarterTurns} owner={placed?.ownerRoomId.ToString(CultureInfo.InvariantCulture) ?? ""} number={placed?.number.ToString(CultureInfo.InvariantCulture) ?? ""} count={g.Furniture.Count} changed={changed} error={error}"));
        CompleteEdit(before, changed, error);
    }

    /// <summary>A stroke records one undo step, at its first change, and publishes after every batch that changed something.</summary>
    private void PublishStroke()
    {
        if (beforeStroke is not null)
        {
            history.Record(beforeStroke);
            beforeStroke = null;
        }

        PublishEdit();
    }

    private void CompleteEdit(Draft before, bool changed, string? error)
    {
        RaiseFeedback(error);
        if (!changed)
        {
            return;
        }

        history.Record(before);
        PublishEdit();
    }

    private void PublishEdit()
    {
        Labels.Dirty = true;
        SetVerticesDirty();
        Edited?.Invoke();
        RaiseChanged();
    }

    private void RaiseChanged() => Changed?.Invoke();

    private void RaiseFeedback(string? message) => Feedback?.Invoke(message);

    // ---- frame ------------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (workbench is not null && !IsInteractive)
        {
            // A locked workbench drops whatever gesture was going on, and the repair flash waits.
            CancelPointers();
        }
        else if (repair.Tick(Time.UnscaledTime))
        {
            SetVerticesDirty();
        }

        TrackPlacementPreview();
        UpdateLabels();
    }

    /// <summary>
    /// Follows the pointer over the board while an opening or furniture card is chosen, so the item and its
    /// turn show before the click that places it; redraws only on a change.
    /// </summary>
    private void TrackPlacementPreview()
    {
        var tracking = !MovingView && !Erasing && pencilPointer is null && panPointer is null
            && (tools.Opening.HasValue || tools.Furniture.HasValue);
        Vector2? pointer = tracking && TryGetGridPoint(Input.MousePosition, out var point) ? point : null;
        if (grid is not null && preview.Follow(tools, grid, pointer))
        {
            SetVerticesDirty();
            ShowDoorSwing();
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
