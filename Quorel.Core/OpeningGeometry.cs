namespace Quorel.Core;

/// <summary>
/// Which rooms an edge separates, whether an opening is well placed, who owns it, and placing and
/// removing openings. Refusals are text keys passed through <see cref="GameText"/>.
/// </summary>
public static partial class OpeningGeometry
{
    public const string ErrorOpeningFixed = "error.opening_fixed";
    public const string ErrorWallFixed = "error.wall_fixed";
    public const string ErrorOpeningInvalid = "error.opening_invalid";
    public const string ErrorOpeningWall = "error.opening_wall";
    public const string ErrorWindowExterior = "error.window_exterior";
    public const string ErrorEntryExterior = "error.entry_exterior";
    public const string ErrorOpenPassageExterior = "error.open_passage_exterior";
    public const string ErrorOpenPassageInterior = "error.open_passage_interior";
    public const string ErrorOpeningEraseFixed = "error.opening_erase_fixed";

    /// <summary>The message of <see cref="SideOf"/> for a room on neither side of the edge.</summary>
    public const string RoomNotOnWallMessage = "房间不在该墙边。";

    public static bool IsEdgeInBounds(LevelData level, EdgePosition edge)
    {
        if (edge.x < 0 || edge.y < 0)
        {
            return false;
        }

        return edge.horizontal
            ? edge.x < level.width && edge.y <= level.height
            : edge.x <= level.width && edge.y < level.height;
    }

    /// <summary>Whether the edge separates two different rooms, or a room and the outside (-1).</summary>
    public static bool TryBoundary(VellixGrid grid, EdgePosition edge, out int a, out int b)
    {
        a = -1;
        b = -1;
        var level = grid.Level;
        if (!EdgeSides.TryGet(level, edge, out var cellA, out var cellB))
        {
            return false;
        }

        if (IsBuilding(level, cellA))
        {
            a = grid.Cells[cellA];
            if (a < 0 || level.FindRoom(a) is null)
            {
                return false;
            }
        }

        if (IsBuilding(level, cellB))
        {
            b = grid.Cells[cellB];
            if (b < 0 || level.FindRoom(b) is null)
            {
                return false;
            }
        }

        return a != b;
    }

    /// <summary>
    /// Whether an opening may stand on the edge at all: a and b are the values of the building sides
    /// (-1 for outside or empty), exterior whether exactly one side is building.
    /// </summary>
    public static bool TryPlacementBoundary(VellixGrid grid, EdgePosition edge, out int a, out int b, out bool exterior)
    {
        a = -1;
        b = -1;
        exterior = false;
        var level = grid.Level;
        if (!EdgeSides.TryGet(level, edge, out var cellA, out var cellB))
        {
            return false;
        }

        var buildingA = IsBuilding(level, cellA);
        var buildingB = IsBuilding(level, cellB);
        if (!buildingA && !buildingB)
        {
            return false;
        }

        if (buildingA)
        {
            a = grid.Cells[cellA];
        }

        if (buildingB)
        {
            b = grid.Cells[cellB];
        }

        if (a < -1 || b < -1)
        {
            return false;
        }

        if ((a >= 0 && level.FindRoom(a) is null) || (b >= 0 && level.FindRoom(b) is null))
        {
            return false;
        }

        exterior = buildingA != buildingB;
        return exterior || a != b || level.IsFixedOpening(edge) || HoldsFixedWall(level, edge);
    }

    /// <summary>The wall of room roomId on which the edge lies; side a wins when both sides are the room.</summary>
    public static CompassDirection SideOf(EdgePosition edge, int roomId, int a, int b)
    {
        if (roomId == a)
        {
            return edge.horizontal ? CompassDirection.North : CompassDirection.East;
        }

        if (roomId == b)
        {
            return edge.horizontal ? CompassDirection.South : CompassDirection.West;
        }

        // No parameter name: it would be appended to the message, which is shown as it is.
        throw new ArgumentException(RoomNotOnWallMessage);
    }

    /// <summary>The validator's test of a placed opening.</summary>
    public static bool IsValid(VellixGrid grid, OpeningData? opening)
    {
        if (opening is null || !IsKnownKind(opening.kind))
        {
            return false;
        }

        var level = grid.Level;
        if (HoldsFixedWall(level, opening.edge))
        {
            return false;
        }

        if (!TryBoundary(grid, opening.edge, out var a, out var b))
        {
            return false;
        }

        if (!level.IsFixedOpening(opening.edge)
            && (opening.ownerRoomId < 0 || (opening.ownerRoomId != a && opening.ownerRoomId != b)))
        {
            return false;
        }

        var exterior = a < 0 || b < 0;
        return IsExteriorKind(opening.kind) == exterior;
    }

    /// <summary>The owner an opening should have on the current plan, or -1.</summary>
    public static int OwnerRoom(VellixGrid grid, OpeningData? opening)
    {
        if (opening is null || !TryPlacementBoundary(grid, opening.edge, out var a, out var b, out _))
        {
            return -1;
        }

        if (opening.ownerRoomId >= 0 && (opening.ownerRoomId == a || opening.ownerRoomId == b))
        {
            return opening.ownerRoomId;
        }

        return a >= 0 ? a : b;
    }

    /// <summary>The lenient test used while drawing: the owner is not checked, and an empty neighbour counts as interior.</summary>
    public static bool IsPlacedOnBoundary(VellixGrid grid, OpeningData? opening)
    {
        if (opening is null || !IsKnownKind(opening.kind))
        {
            return false;
        }

        if (HoldsFixedWall(grid.Level, opening.edge))
        {
            return false;
        }

        if (!TryPlacementBoundary(grid, opening.edge, out _, out _, out var exterior))
        {
            return false;
        }

        return exterior == IsExteriorKind(opening.kind);
    }

    /// <summary>
    /// Places or replaces the opening on an edge. A door on the building's outline becomes the entrance.
    /// Answers false with the empty text when exactly this opening already stands there.
    /// </summary>
    public static bool TryPlace(VellixGrid grid, EdgePosition edge, OpeningKind kind, int preferredOwner, bool hingeAtEnd,
        out string error, bool opensOutward = false)
    {
        var placed = new OpeningData();
        if (!TryResolvePlacement(grid, edge, kind, preferredOwner, hingeAtEnd, opensOutward, placed, out error))
        {
            return false;
        }

        var openings = grid.Openings;
        foreach (var existing in openings)
        {
            if (existing is null || !existing.edge.Equals(edge))
            {
                continue;
            }

            if (existing.kind == placed.kind && existing.ownerRoomId == placed.ownerRoomId && existing.hingeAtEnd == placed.hingeAtEnd
                && existing.opensOutward == placed.opensOutward)
            {
                return false;
            }

            break;
        }

        RemoveAt(openings, edge);
        openings.Add(placed);
        return true;
    }

    /// <summary>
    /// The opening that <see cref="TryPlace"/> would put on the edge, written into <paramref name="opening"/>
    /// without placing it: its kind (a door on the outline becomes the entrance), owner, hinge and swing. The
    /// sheet's preview draws exactly this, so what the pointer shows is what the click places. False with the
    /// refusal's text, the opening untouched, when none would stand.
    /// </summary>
    public static bool TryResolvePlacement(VellixGrid grid, EdgePosition edge, OpeningKind kind, int preferredOwner, bool hingeAtEnd,
        bool opensOutward, OpeningData opening, out string error)
    {
        ArgumentNullException.ThrowIfNull(opening);
        error = string.Empty;
        var level = grid.Level;
        if (level.IsFixedOpening(edge))
        {
            return Refuse(ErrorOpeningFixed, out error);
        }

        if (HoldsFixedWall(level, edge))
        {
            return Refuse(ErrorWallFixed, out error);
        }

        if (!IsKnownKind(kind))
        {
            return Refuse(ErrorOpeningInvalid, out error);
        }

        if (!TryPlacementBoundary(grid, edge, out var a, out var b, out var exterior))
        {
            return Refuse(ErrorOpeningWall, out error);
        }

        if (exterior && kind == OpeningKind.Door)
        {
            kind = OpeningKind.Entrance;
        }

        if (!exterior && kind == OpeningKind.Window)
        {
            return Refuse(ErrorWindowExterior, out error);
        }

        if (!exterior && kind == OpeningKind.Entrance)
        {
            return Refuse(ErrorEntryExterior, out error);
        }

        if (exterior && kind == OpeningKind.OpenPassage)
        {
            return Refuse(ErrorOpenPassageExterior, out error);
        }

        if (kind == OpeningKind.OpenPassage && (a < 0 || b < 0))
        {
            return Refuse(ErrorOpenPassageInterior, out error);
        }

        var owner = preferredOwner >= 0 && (preferredOwner == a || preferredOwner == b) ? preferredOwner : a >= 0 ? a : b;
        var passage = kind == OpeningKind.OpenPassage;
        opening.edge = edge;
        opening.kind = kind;
        opening.ownerRoomId = owner;
        opening.hingeAtEnd = !passage && hingeAtEnd;
        opening.opensOutward = !passage && opensOutward;
        opening.fixedPosition = false;
        return true;
    }

    /// <summary>Removes the openings on an edge; preset openings stay. False with the empty text when there was none.</summary>
    public static bool TryRemove(VellixGrid grid, EdgePosition edge, out string error)
    {
        error = string.Empty;
        if (grid.Level.IsFixedOpening(edge))
        {
            return Refuse(ErrorOpeningEraseFixed, out error);
        }

        return RemoveAt(grid.Openings, edge) > 0;
    }

    public static bool IsInteriorKind(OpeningKind kind) => throw new NotSupportedException("OpeningGeometry.IsInteriorKind");

    public static bool TryRotateDoor(VellixGrid grid, EdgePosition edge, out string error) =>
        throw new NotSupportedException("OpeningGeometry.TryRotateDoor");

    public static bool CanMove(VellixGrid grid, OpeningData source, EdgePosition edge, out string error) =>
        throw new NotSupportedException("OpeningGeometry.CanMove");

    public static bool TryMove(VellixGrid grid, OpeningData source, EdgePosition edge, int doorRotation, out string error) =>
        throw new NotSupportedException("OpeningGeometry.TryMove");

    public static void ReconcileAfterLayoutChange(VellixGrid grid, bool preserveFixed, bool preserveIncompleteOpenPassages) =>
        throw new NotSupportedException("OpeningGeometry.ReconcileAfterLayoutChange");

    public static int CountPlacedHouseOpenings(VellixGrid grid, OpeningKind kind) =>
        throw new NotSupportedException("OpeningGeometry.CountPlacedHouseOpenings");

    private static bool IsBuilding(LevelData level, int cell) => cell != EdgeSides.OffSheet && level.IsBuildable(cell);

    private static bool HoldsFixedWall(LevelData level, EdgePosition edge)
    {
        var walls = level.fixedWalls;
        if (walls is null)
        {
            return false;
        }

        for (var i = 0; i < walls.Count; i++)
        {
            if (walls[i].Equals(edge))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsKnownKind(OpeningKind kind) => kind is >= OpeningKind.Door and <= OpeningKind.OpenPassage;

    private static bool IsExteriorKind(OpeningKind kind) => kind is OpeningKind.Window or OpeningKind.Entrance;

    private static int RemoveAt(List<OpeningData> openings, EdgePosition edge) =>
        openings.RemoveAll(opening => opening is not null && opening.edge.Equals(edge));

    private static bool Refuse(string key, out string error)
    {
        error = GameText.Get(key);
        return false;
    }
}
