using System.Globalization;
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The level's requirements as short lines grouped by section, each saying whether the plan meets it now.
/// The paper checklist and the phone's brief both show them.
/// </summary>
public partial class OriginalLiveRequirements : Engine.Behaviour
{
    /// <summary>The ink of met lines (on the paper as "#2B6B3D").</summary>
    public static readonly Color CompleteInk = new(0.17f, 0.42f, 0.24f, 1f);

    /// <summary>The order in which house totals are listed.</summary>
    public static readonly IReadOnlyList<OpeningKind> HouseOpeningKinds = new[]
    {
        OpeningKind.Entrance,
        OpeningKind.Door,
        OpeningKind.Window,
        OpeningKind.OpenPassage,
    };

    /// <summary>One requirement as shown, and whether the plan meets it.</summary>
    public sealed class Line
    {
        public Line(string text, bool complete)
        {
            Text = text;
            Complete = complete;
        }

        public string Text { get; }

        public bool Complete { get; }
    }

    /// <summary>
    /// A titled group of lines; a text is listed once, where it was first added, and is met only while every
    /// rule that reads so is met: a met line must not hide an unmet rule worded the same.
    /// </summary>
    public sealed class Section
    {
        private readonly List<Line> lines = new();
        private readonly Dictionary<string, int> labels = new(StringComparer.Ordinal);

        public Section(string title) => Title = title;

        public string Title { get; }

        public IReadOnlyList<Line> Lines => lines;

        public int Completed
        {
            get
            {
                var count = 0;
                foreach (var line in lines)
                {
                    if (line.Complete)
                    {
                        count++;
                    }
                }

                return count;
            }
        }

        /// <summary>Appends a line unless the text is empty; a text already listed stays met only if this one is too.</summary>
        public void Add(string? text, bool complete)
        {
            if (string.IsNullOrEmpty(text))
            {
                return;
            }

            if (labels.TryGetValue(text, out var index))
            {
                if (lines[index].Complete && !complete)
                {
                    lines[index] = new Line(text, complete: false);
                }

                return;
            }

            labels.Add(text, lines.Count);
            lines.Add(new Line(text, complete));
        }
    }

    /// <summary>
    /// The texts of the lines that read only the level and the lookup (all but the area and house totals),
    /// by rule and room: a checklist words them once and after an edit only re-judges them.
    /// </summary>
    internal sealed class LineTexts
    {
        private readonly Dictionary<(object Rule, int Room), string?> texts = new();

        public bool TryGet(object rule, int room, out string? text) => texts.TryGetValue((rule, room), out text);

        public void Keep(object rule, int room, string? text) => texts[(rule, room)] = text;
    }

    /// <summary>
    /// The house section first (always, even without lines), then one section per room in level order: area,
    /// unturned furniture, openings, turned furniture, furniture relations, adjacency. No grid: no sections.
    /// </summary>
    /// <param name="texts">The line texts that read only the level, kept from an earlier reading of the
    /// same level and lookup (the checklist keeps one); none: every text is worded anew.</param>
    internal static List<Section> Read(VellixGrid? grid, Func<string, string> localize, LineTexts? texts = null)
    {
        var result = new List<Section>();
        if (grid is null)
        {
            return result;
        }

        var level = grid.Level;
        var house = new Section(localize("ui.house_requirements"));
        result.Add(house);
        if (level.enforceOpeningRequirements && level.openingRequirements is { } houseRules)
        {
            foreach (var kind in HouseOpeningKinds)
            {
                var placed = -1;
                foreach (var rule in houseRules)
                {
                    if (rule is null || rule.kind != kind || !rule.IsHouseTotal)
                    {
                        continue;
                    }

                    if (placed < 0)
                    {
                        // Counted as the review counts them: an opening it calls invalid (beside an emptied
                        // cell, say) meets no total.
                        placed = OpeningGeometry.CountMatches(grid, rule);
                    }

                    // The review's sentence of the total, with what the plan holds now.
                    var text = localize(RoomConnectionWalk.HouseTotalKey(kind))
                        .Replace("{count}", rule.count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                        + Note(rule, placed, rule.count);
                    house.Add(text, placed == rule.count);
                }
            }
        }

        if (level.rooms is null)
        {
            return result;
        }

        foreach (var room in level.rooms)
        {
            if (room is null)
            {
                continue;
            }

            var section = new Section(room.displayName ?? string.Empty);
            result.Add(section);
            var painted = grid.CountRoom(room.id);

            var area = localize("requirement.areaInCard")
                .Replace("{area}", room.requiredArea.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{unit}", localize("requirement.areaUnit"), StringComparison.Ordinal) + Current(painted);
            section.Add(area, painted == room.requiredArea);

            AddFurniture(grid, room.id, section, rotated: false, texts);

            if (level.enforceOpeningRequirements && level.openingRequirements is { } openingRules)
            {
                foreach (var source in openingRules)
                {
                    var rule = OriginalOfficeRules.RuleForRoom(source, room.id);
                    if (rule is not null)
                    {
                        AddOpening(grid, room.id, section, rule, localize, texts, source!);
                    }
                }
            }

            AddFurniture(grid, room.id, section, rotated: true, texts);

            if (level.furnitureRelations is { } relations)
            {
                var prefix = string.IsNullOrEmpty(room.displayName) ? null : room.displayName + "的";
                foreach (var rule in relations)
                {
                    if (rule is null || rule.roomId != room.id)
                    {
                        continue;
                    }

                    if (texts is null || !texts.TryGet(rule, room.id, out var text))
                    {
                        text = RelationText(level, rule, prefix);
                        texts?.Keep(rule, room.id, text);
                    }

                    // Review sentences end with a full stop; checklist lines do not.
                    text = text?.TrimEnd('。');

                    section.Add(text, FurnitureRelationMatcher.IsSatisfied(grid, rule));
                }
            }

            if (level.designConstraints is { } options)
            {
                foreach (var option in options)
                {
                    if (!OriginalOfficeRules.TryAdjacencyPartner(option, room.id, out var otherId)
                        || level.FindRoom(otherId) is not { } other)
                    {
                        continue;
                    }

                    var adjacent = option!.kind == DesignConstraintKind.Adjacent;
                    var text = localize(adjacent ? "requirement.adjacentInCard" : "requirement.notAdjacentInCard")
                        .Replace("{target}", other.displayName ?? string.Empty, StringComparison.Ordinal);
                    var met = painted > 0 && grid.CountRoom(otherId) > 0
                        && AdjacencyConstraint.AreAdjacent(grid, room.id, otherId) == adjacent;
                    section.Add(text, met);
                }
            }
        }

        return result;
    }

    /// <summary>A relation rule's sentence without the room the section already names.</summary>
    private static string? RelationText(LevelData level, FurnitureRelationRequirement rule, string? prefix)
    {
        var text = rule.Describe(level);
        if (prefix is not null && !string.IsNullOrEmpty(text))
        {
            // The section already names the room; an item-to-item sentence names it before both items.
            if (text.StartsWith(prefix, StringComparison.Ordinal))
            {
                text = text.Substring(prefix.Length);
            }

            if (rule.target == FurnitureRelationTarget.Furniture)
            {
                text = text.Replace(prefix, string.Empty, StringComparison.Ordinal);
            }
        }

        return text;
    }

    /// <summary>The room's furniture counts, either those without a turn or those with one.</summary>
    internal static void AddFurniture(VellixGrid grid, int room, Section section, bool rotated, LineTexts? texts = null)
    {
        var level = grid.Level;
        if (!level.enforceFurnitureRequirements || level.furnitureRequirements is not { } rules)
        {
            return;
        }

        foreach (var rule in rules)
        {
            if (rule is null || rule.roomId != room || rule.matchRotation != rotated)
            {
                continue;
            }

            if (texts is null || !texts.TryGet(rule, room, out var text))
            {
                text = rule.Describe(level, inCard: true);
                texts?.Keep(rule, room, text);
            }

            var counted = FurnitureRequirements.CountValid(grid, rule);
            section.Add(text + Current(counted), counted == rule.count);
        }
    }

    /// <summary>One opening rule of the room, worded from its card key; met exactly as the validator judges it.</summary>
    internal static void AddOpening(VellixGrid grid, int room, Section section, OpeningRequirement rule,
        Func<string, string> localize, LineTexts? texts = null, object? source = null)
    {
        var level = grid.Level;
        var matches = OpeningGeometry.CountMatches(grid, rule);
        var needed = rule.fullyOpen ? OpeningGeometry.SharedBoundaryCount(grid, rule) : rule.count;
        var met = grid.CountRoom(room) > 0 && matches == needed && (!rule.fullyOpen || matches > 0);
        // The rule made for the room is new on every reading; the level's own rule stands for it.
        var key = source ?? rule;
        if (texts is null || !texts.TryGet(key, room, out var text))
        {
            text = OpeningText(level, rule, localize);
            texts?.Keep(key, room, text);
        }

        section.Add(text + Note(rule, matches, needed), met);
    }

    /// <summary>
    /// The count a line shows after its target, worded as the review words it; a prohibition that nothing breaks
    /// shows none, so "不能开窗户" on a room not yet drawn does not read as "0 of something" left to do.
    /// </summary>
    private static string Note(OpeningRequirement rule, int matches, int needed) =>
        rule is { count: 0, fullyOpen: false } && matches == 0 ? string.Empty : OpeningConstraint.CountNote(rule, matches, needed);

    private static string OpeningText(LevelData level, OpeningRequirement rule, Func<string, string> localize)
    {
        var opening = localize("requirement." + OpeningNameKey(rule.kind));
        var quantity = RoomConnectionWalk.Quantity(localize, "requirement." + OpeningNameKey(rule.kind), rule.count);

        string mode;
        if (rule.fullyOpen)
        {
            mode = "full";
        }
        else if (rule.count == 0)
        {
            mode = "forbidden";
        }
        else
        {
            mode = rule.exactCount ? "exact" : "minimum";
        }

        var suffix = (rule.matchSide ? "Side" : string.Empty) + (rule.matchTarget ? "Target" : string.Empty);
        var family = rule.kind == OpeningKind.OpenPassage && mode != "forbidden" ? "openPassage" : "opening";
        var key = "requirement." + family + ".card." + mode + suffix;

        var side = localize("requirement." + rule.side.ToString().ToLowerInvariant());
        var target = level.FindRoom(rule.targetRoomId)?.displayName ?? localize("requirement.outdoors");
        var text = localize(key)
            .Replace("{side}", side, StringComparison.Ordinal)
            .Replace("{target}", target, StringComparison.Ordinal)
            .Replace("{opening}", opening, StringComparison.Ordinal)
            .Replace("{count}", rule.count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{quantity}", quantity, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Positional placeholders, tolerant of a malformed table text (<see cref="TableText.Format"/>).</summary>
    internal static string Format(string format, params object?[] arguments) => TableText.Format(format, arguments);

    /// <summary>The count a judged line shows after its target, worded as the review words it.</summary>
    private static string Current(int count) =>
        string.Format(CultureInfo.InvariantCulture, OpeningConstraint.CountSuffix, count);

    private static string OpeningNameKey(OpeningKind kind) => kind switch
    {
        OpeningKind.Door => "door",
        OpeningKind.Window => "window",
        OpeningKind.Entrance => "entrance",
        _ => "openPassage",
    };
}
