/*
 * Declares the shape of a requirement sheet, its word catalog and its template formatter; each
 * method, computed property and explicit constructor throws the exception NotProvided builds from
 * the member's name. No data passes between the types, since a call ends at its first expression.
 * Only OpeningSentenceTemplates and RequirementTextCatalog can be created with new, because they
 * keep the implicit parameterless constructor. They are plain field holders, and a catalog refers
 * to two template sets.
 */
using System.Text.RegularExpressions;
using static Quorel.Core.DeclaredOperation;

namespace Quorel.Core;

// A requirement sheet with live checks, a catalog of requirement words and a template formatter.
// The game builds its sentences and requirement lines elsewhere; these carry their data only.

/// <summary>One line of a requirement sheet with its live check.</summary>
public class RequirementLine
{
    /// <summary>
    /// Get-only, so only a constructor could set it, and the one constructor throws before any
    /// assignment.
    /// </summary>
    public string? Text { get; }

#pragma warning disable CS0169, CS0649
    /// <summary>
    /// The check and the display text both take the grid as an argument, so a line is not tied by
    /// its fields to one particular grid.
    /// </summary>
    private readonly Func<VellixGrid, bool>? check;
    private readonly Func<VellixGrid, string>? displayText;
#pragma warning restore CS0169, CS0649

    /// <summary>
    /// Throws before storing an argument, so null and valid delegates end the same way and the
    /// caller never receives a half-filled line.
    /// </summary>
    public RequirementLine(string text, Func<VellixGrid, bool> check, Func<VellixGrid, string> displayText) =>
        throw NotProvided("RequirementLine constructor");

    public bool IsSatisfied(VellixGrid grid) => throw NotProvided("RequirementLine.IsSatisfied");

    public string DisplayText(VellixGrid grid) => throw NotProvided("RequirementLine.DisplayText");

    public string RichText(VellixGrid grid) => throw NotProvided("RequirementLine.RichText");
}

/// <summary>Builds the requirement sheet of a room or of the whole house.</summary>
public static class RequirementPresentation
{
    /// <summary>
    /// Throws rather than returning an empty list, so a caller cannot mistake the refusal for a
    /// room without requirements.
    /// </summary>
    public static List<RequirementLine> RoomLines(LevelData level, int roomId) =>
        throw NotProvided("RequirementPresentation.RoomLines");

    public static List<RequirementLine> HouseLines(LevelData level, bool includeMandatoryRules) =>
        throw NotProvided("RequirementPresentation.HouseLines");

    private static void AddFurnitureLines(List<RequirementLine> lines, LevelData level, int roomId, bool basic) =>
        throw NotProvided("RequirementPresentation.AddFurnitureLines");

    private static bool OpeningSatisfied(VellixGrid grid, OpeningRequirement rule) =>
        throw NotProvided("RequirementPresentation.OpeningSatisfied");

    private static void Add(
        List<RequirementLine> lines, string text, Func<VellixGrid, bool> check, Func<VellixGrid, string> displayText) =>
        throw NotProvided("RequirementPresentation.Add");
}

/// <summary>Opening sentence templates: at least, exactly or none, with and without side and target.</summary>
[Serializable]
public class OpeningSentenceTemplates
{
    /// <summary>
    /// The twelve fields cross three rules (minimum, exact, forbidden) with four forms (plain,
    /// Side, Target, SideTarget), so one more rule would need four more fields. All are null in a
    /// new instance until a loader or caller fills them.
    /// </summary>
    public string? minimum;
    public string? minimumSide;
    public string? minimumTarget;
    public string? minimumSideTarget;
    public string? exact;
    public string? exactSide;
    public string? exactTarget;
    public string? exactSideTarget;
    public string? forbidden;
    public string? forbiddenSide;
    public string? forbiddenTarget;
    public string? forbiddenSideTarget;

    /// <summary>
    /// The exception comes from the getter and not from a class initialiser, so instances can still
    /// be created and their template fields read after it has been thrown.
    /// </summary>
    public static OpeningSentenceTemplates Shared => throw NotProvided("OpeningSentenceTemplates.Shared");

    public string Select(OpeningRequirement rule) => throw NotProvided("OpeningSentenceTemplates.Select");
}

/// <summary>The localized words and sentence templates of one language.</summary>
[Serializable]
public class RequirementTextCatalog
{
    public string? languageId;
    /// <summary>
    /// Both sets are null in a new catalog. Code that fills one must assign an
    /// OpeningSentenceTemplates first, or writing fullOpening.minimum fails with a
    /// NullReferenceException.
    /// </summary>
    public OpeningSentenceTemplates? fullOpening;
    public OpeningSentenceTemplates? roomOpening;
    public string? north;
    public string? east;
    public string? south;
    public string? west;
    /// <summary>
    /// Opening words come in singular and plural pairs, such as door and doors. Opening takes a
    /// count but throws before looking at it, so the words are reachable only through the fields.
    /// </summary>
    public string? door;
    public string? doors;
    public string? window;
    public string? windows;
    public string? entrance;
    public string? entrances;
    public string? openPassage;
    public string? openPassages;
    public string? connectedRoomsInHouse;
    public string? entranceReachabilityInHouse;
    public string? outdoors;
    public string? building;
    public string? unknownRoom;
    public string? areaUnit;
    public string? area;
    /// <summary>
    /// The InCard strings are independent of their plain partners and have no fallback: setting
    /// area alone leaves areaInCard null.
    /// </summary>
    public string? areaInCard;
    public string? fixedRoom;
    public string? fixedRoomInCard;
    public string? adjacent;
    public string? adjacentInCard;
    public string? notAdjacent;
    public string? notAdjacentInCard;
    public string? fixedOpening;
    public string? fixedOpeningInCard;
    public string? fixedWall;
    public string? fixedWallsInHouse;
    public string? edgeExterior;
    public string? edgeInterior;
    public string? edgeUnknown;
    public string? fromWest;
    public string? fromSouth;

    public string Direction(CompassDirection direction) => throw NotProvided("RequirementTextCatalog.Direction");

    public string Opening(OpeningKind kind, int count) => throw NotProvided("RequirementTextCatalog.Opening");
}

/// <summary>Fills requirement templates from the catalog in use.</summary>
public static class RequirementText
{
    // Its class initialisation is not provided, so the pattern is never built and stays absent.
    public static readonly Regex? Placeholder;

    /// <summary>
    /// Both accessors pass the same name to NotProvided, so the stack trace, not that name, tells a
    /// read from a write.
    /// </summary>
    public static RequirementTextCatalog Current
    {
        get => throw NotProvided("RequirementText.Current");
        set => throw NotProvided("RequirementText.Current");
    }

    public static Func<LevelData, int, string> RoomNameResolver
    {
        get => throw NotProvided("RequirementText.RoomNameResolver");
        set => throw NotProvided("RequirementText.RoomNameResolver");
    }

    public static void UseCatalog(RequirementTextCatalog catalog) => throw NotProvided("RequirementText.UseCatalog");

    public static string Format(string template, IReadOnlyDictionary<string, string> parameters) =>
        throw NotProvided("RequirementText.Format");

    public static string Render(
        string template, LevelData level, int roomId, int targetId, int count, int area,
        OpeningKind? openingKind = null, string? location = null) =>
        throw NotProvided("RequirementText.Render");

    public static string DescribeOpening(OpeningRequirement rule, LevelData level, bool inRoomCard, int? currentCount = null) =>
        throw NotProvided("RequirementText.DescribeOpening");

    public static string DescribeEdge(LevelData level, EdgePosition edge, int preferredRoom) =>
        throw NotProvided("RequirementText.DescribeEdge");

    private static string RoomName(LevelData level, int id) => throw NotProvided("RequirementText.RoomName");
}
