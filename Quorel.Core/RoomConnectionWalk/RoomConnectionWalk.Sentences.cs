using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Quorel.Core;

/// <summary>
/// Requirement sentences: a label written for one rule of one level (shipped in "review-labels.txt"),
/// or a sentence composed from text keys through <see cref="GameText"/>.
/// </summary>
public static partial class RoomConnectionWalk
{
    public const string ReviewLabelsFileName = "review-labels.txt";

    public const string DesignConstraintsList = "designConstraints";
    public const string FurnitureRequirementsList = "furnitureRequirements";
    public const string OpeningRequirementsList = "openingRequirements";
    public const string FurnitureRelationsList = "furnitureRelations";

    private const string LabelLogTag = "RoomConnectionWalk";

    private static readonly Dictionary<string, string> ReviewLabels =
        LoadReviewLabels(ShippedTextFile.PathOf(ReviewLabelsFileName));

    // Labels a test gave a level object of its own; empty in the game. They belong to that object, so tests
    // that label levels with the same id never see each other's labels.
    private static readonly ConditionalWeakTable<LevelData, Dictionary<string, string>> LabelsAddedByTests = new();

    // An explicit class initialiser loads the labels before the first operation of the class, whichever it is.
    static RoomConnectionWalk()
    {
    }

    /// <summary>The sentence of a furniture relation rule: its label, or the text of "ui.review_room".</summary>
    public static string DescribeRelation(FurnitureRelationRequirement rule, LevelData level)
    {
        return Label(level, FurnitureRelationsList, PositionOf(level.furnitureRelations, rule))
            ?? GameText.Get("ui.review_room");
    }

    /// <summary>The sentence of an adjacency or non-adjacency option.</summary>
    public static string DescribeAdjacency(DesignConstraintOption option, LevelData level)
    {
        var label = Label(level, DesignConstraintsList, PositionOf(level.designConstraints, option));
        if (label is not null)
        {
            return label;
        }

        var template = GameText.Get(option.kind == DesignConstraintKind.Adjacent
            ? "requirement.adjacent"
            : "requirement.notAdjacent");
        return template
            .Replace("{room}", level.FindRoom(option.roomId)?.displayName ?? string.Empty, StringComparison.Ordinal)
            .Replace("{target}", level.FindRoom(option.targetRoomId)?.displayName ?? string.Empty, StringComparison.Ordinal);
    }

    /// <summary>
    /// The sentence of a furniture count. A card (inCard) gets the short form: the quantity, with the turn
    /// when rotation matters, and never the rule's label.
    /// </summary>
    public static string DescribeFurniture(FurnitureRequirement rule, LevelData level, bool inCard)
    {
        if (!inCard)
        {
            var label = Label(level, FurnitureRequirementsList, PositionOf(level.furnitureRequirements, rule));
            if (label is not null)
            {
                return label;
            }
        }

        var nameKey = "furniture." + rule.kind.ToString();
        var quantity = Quantity(nameKey, rule.count);
        if (rule.matchRotation)
        {
            quantity = FormatKey("ui.furniture_rotation", quantity, Decimal(rule.quarterTurns * 90));
        }

        // "放 1 张双人床": the card's line; the review puts the room in front of it.
        var placing = GameText.Get(FurniturePlacingKey).Replace("{0}", quantity, StringComparison.Ordinal);
        if (inCard)
        {
            return placing;
        }

        return FormatKey("ui.room_requirement", level.FindRoom(rule.roomId)?.displayName ?? string.Empty, placing);
    }

    /// <summary>The sentence of an opening rule of one room, or of a house total.</summary>
    public static string DescribeOpening(OpeningRequirement rule, LevelData level)
    {
        var label = Label(level, OpeningRequirementsList, PositionOf(level.openingRequirements, rule));
        if (label is not null)
        {
            return label;
        }

        var nameKey = "requirement." + OpeningNameKey(rule.kind);
        var name = GameText.Get(nameKey);
        var count = Decimal(rule.count);
        var quantity = Quantity(nameKey, rule.count);
        if (rule.IsHouseTotal)
        {
            // Every house total says it is the whole house's count ("全屋一共 4 扇窗户").
            return GameText.Get(HouseTotalKey(rule.kind)).Replace("{count}", count, StringComparison.Ordinal);
        }

        var sideText = GameText.Get("requirement." + rule.side.ToString().ToLowerInvariant());
        // Only a target that is no room of the level is the outside; a room without a name reads as nothing.
        var target = level.FindRoom(rule.targetRoomId) is { } targetRoom
            ? targetRoom.displayName ?? string.Empty
            : GameText.Get("requirement.outdoors");
        var filled = GameText.Get(OpeningCardKey(rule))
            .Replace("{side}", sideText, StringComparison.Ordinal)
            .Replace("{target}", target, StringComparison.Ordinal)
            .Replace("{opening}", name, StringComparison.Ordinal)
            .Replace("{count}", count, StringComparison.Ordinal)
            .Replace("{quantity}", quantity, StringComparison.Ordinal);
        return FormatKey("ui.room_requirement", level.FindRoom(rule.roomId)?.displayName ?? string.Empty, filled);
    }

    /// <summary>
    /// "requirement." + family + ".card." + form + suffix: the open-passage family only for an open passage
    /// that is not forbidden; the form full, exact, minimum or forbidden; the suffix Side and/or Target.
    /// </summary>
    internal static string OpeningCardKey(OpeningRequirement rule)
    {
        string form;
        if (rule.fullyOpen)
        {
            form = "full";
        }
        else if (rule.count != 0)
        {
            form = rule.exactCount ? "exact" : "minimum";
        }
        else
        {
            form = "forbidden";
        }

        var family = rule.kind == OpeningKind.OpenPassage && form != "forbidden" ? "openPassage" : "opening";
        return "requirement." + family + ".card." + form + (rule.matchSide ? "Side" : string.Empty)
            + (rule.matchTarget ? "Target" : string.Empty);
    }

    /// <summary>The label of the rule at index of the named list of the level, or null.</summary>
    private static string? Label(LevelData level, string list, int index)
    {
        if (index < 0)
        {
            return null;
        }

        var key = level.levelId + "|" + list + "|" + index.ToString(CultureInfo.InvariantCulture);
        if (ReviewLabels.TryGetValue(key, out var label))
        {
            return label;
        }

        return LabelsAddedByTests.TryGetValue(level, out var added) && added.TryGetValue(key, out label) ? label : null;
    }

    /// <summary>The label map of a label file; a missing file gives an empty map.</summary>
    internal static Dictionary<string, string> LoadReviewLabels(string path)
    {
        var lines = ShippedTextFile.ReadLines(path, LabelLogTag);
        return lines is null ? new Dictionary<string, string>(StringComparer.Ordinal) : ParseReviewLabels(lines);
    }

    /// <summary>
    /// One label per line: key, a tab, then base64 of the label's UTF-8 bytes. Blank lines are skipped; a line
    /// without a tab, with a label that does not decode, or with a key seen before is skipped with a warning
    /// (the first label of a key stays).
    /// </summary>
    internal static Dictionary<string, string> ParseReviewLabels(IEnumerable<string> lines)
    {
        var labels = new Dictionary<string, string>(StringComparer.Ordinal);
        var strictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);
        var number = 0;
        foreach (var line in lines)
        {
            number++;
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            var tab = line.IndexOf('\t');
            if (tab < 0)
            {
                PlanLog.Warning($"{LabelLogTag} review label line={number} has no tab and is skipped");
                continue;
            }

            var key = line.Substring(0, tab);
            string label;
            try
            {
                label = strictUtf8.GetString(Convert.FromBase64String(line.Substring(tab + 1).Trim()));
            }
            catch (Exception exception) when (exception is FormatException or ArgumentException)
            {
                PlanLog.Warning($"{LabelLogTag} review label line={number} key={key} is not base64 of UTF-8 and is skipped");
                continue;
            }

            if (!labels.TryAdd(key, label))
            {
                PlanLog.Warning($"{LabelLogTag} review label line={number} key={key} repeats an earlier key and is skipped");
            }
        }

        return labels;
    }

    /// <summary>
    /// Lets a test give labels to a level object of its own, keyed as in the label file (a key already shipped
    /// keeps its label). Never called by the game.
    /// </summary>
    internal static void AddReviewLabelsForTests(LevelData level, IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(level);
        var parsed = ParseReviewLabels(lines);
        lock (LabelsAddedByTests)
        {
            // Copied, never changed in place: a sentence being built on another thread may be reading the old map.
            var merged = LabelsAddedByTests.TryGetValue(level, out var previous)
                ? new Dictionary<string, string>(previous, StringComparer.Ordinal)
                : new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, label) in parsed)
            {
                merged[key] = label;
            }

            LabelsAddedByTests.AddOrUpdate(level, merged);
        }
    }

    /// <summary>Position of the first entry that is the very same object as rule; -1 when there is none.</summary>
    private static int PositionOf<T>(List<T>? list, T rule)
        where T : class
    {
        if (list is null)
        {
            return -1;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], rule))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The text key of a house total's sentence; it holds "{count}".</summary>
    public static string HouseTotalKey(OpeningKind kind) => kind switch
    {
        OpeningKind.Door => "requirement.houseDoorsTotal",
        OpeningKind.Window => "requirement.houseWindowsTotal",
        OpeningKind.Entrance => "requirement.houseEntrancesTotal",
        _ => "requirement.houseOpenPassagesTotal",
    };

    /// <summary>The text key of the line that places furniture ("放 {0}"), filled with its quantity.</summary>
    public const string FurniturePlacingKey = "requirement.furnitureInCard";

    /// <summary>
    /// A count with its name and measure word ("1 张双人床", "2 扇窗户"): the measure word is the text of the
    /// name key + ".unit", "个" when the table has none.
    /// </summary>
    public static string Quantity(string nameKey, int count) => Quantity(GameText.Get, nameKey, count);

    /// <summary><see cref="Quantity(string, int)"/> through another lookup (the checklist's localiser).</summary>
    public static string Quantity(Func<string, string> text, string nameKey, int count)
    {
        var unitKey = nameKey + ".unit";
        var unit = text(unitKey);
        if (string.IsNullOrEmpty(unit) || unit == unitKey)
        {
            unit = DefaultMeasureWord;
        }

        var template = text("ui.item_quantity");
        var name = text(nameKey);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, name, Decimal(count), unit);
        }
        catch (FormatException)
        {
            PlanLog.Warning($"{LabelLogTag} text of key=ui.item_quantity is not a valid format and is filled as plain text");
            return template.Replace("{0}", name, StringComparison.Ordinal).Replace("{1}", Decimal(count), StringComparison.Ordinal)
                .Replace("{2}", unit, StringComparison.Ordinal);
        }
    }

    private const string DefaultMeasureWord = "个";

    private static string OpeningNameKey(OpeningKind kind) => kind switch
    {
        OpeningKind.Door => "door",
        OpeningKind.Window => "window",
        OpeningKind.Entrance => "entrance",
        OpeningKind.OpenPassage => "openPassage",
        _ => ((int)kind).ToString(CultureInfo.InvariantCulture),
    };

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Positional formatting of a key's text. A text from the string table with a stray brace must not take
    /// the review down: it then gets its {0} and {1} replaced as plain text.
    /// </summary>
    private static string FormatKey(string key, string first, string second)
    {
        var template = GameText.Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, first, second);
        }
        catch (FormatException)
        {
            PlanLog.Warning($"{LabelLogTag} text of key={key} is not a valid format and is filled as plain text");
            return template.Replace("{0}", first, StringComparison.Ordinal).Replace("{1}", second, StringComparison.Ordinal);
        }
    }
}
