using System.Globalization;
using Quorel.Core;

namespace Quorel.Tools.LevelCheck;

/// <summary>
/// The counts and turns a brief promises, marked beside the brief's own words in briefs/promises/&lt;level&gt;.txt,
/// and the broken copies of the model solution that must fail review for each promise to hold: an extra
/// opening of the promised kind in the promised room (anywhere, for the whole house), and each furniture item
/// turned to every turn that looks the same on the sheet (plain boxes: a half turn, and any turn of a square).
/// </summary>
/// <remarks>
/// A marker line is the brief's words, a tab, then claims separated by "; ":
/// "门 卧室 1" (the room has exactly one door), "窗户 全屋 4" (the whole house), "旋转 书房 书柜 90" (the brief
/// names the exact turn). Lines starting with "#" are comments.
/// </remarks>
public static class BriefPromises
{
    public const string Folder = "promises";
    public const string WholeHouse = "全屋";
    public const string TurnClaim = "旋转";

    /// <summary>Every brief states these house totals, so an extra one anywhere is refused.</summary>
    public static readonly IReadOnlyList<OpeningKind> StatedHouseTotals =
        [OpeningKind.Door, OpeningKind.Window, OpeningKind.Entrance, OpeningKind.OpenPassage];

    /// <summary>The tutorial's house has one door, taught as the bathroom's; it states no door total beside it.</summary>
    public static readonly IReadOnlyList<OpeningKind> TutorialUnstatedTotals = [OpeningKind.Door];

    private static readonly Dictionary<string, OpeningKind> OpeningNames = new(StringComparer.Ordinal)
    {
        ["门"] = OpeningKind.Door,
        ["窗户"] = OpeningKind.Window,
        ["入户门"] = OpeningKind.Entrance,
        ["开放连接"] = OpeningKind.OpenPassage,
    };

    /// <summary>One claim of a marker line: a count of openings, or the exact turn of one furniture kind.</summary>
    private sealed record Claim(string Words, string Text, OpeningKind? Kind, RoomRequirement? Room, int Count,
        FurnitureKind? Furniture, int QuarterTurns);

    public static void Check(string? markers, string brief, LevelData level, bool tutorialLevel, List<string> problems)
    {
        if (markers is null)
        {
            problems.Add($"its brief has no promise markers ({Folder}/{level.levelId}.txt)");
            return;
        }

        var claims = Parse(markers, brief, level, problems);
        foreach (var kind in StatedHouseTotals)
        {
            if (!(tutorialLevel && TutorialUnstatedTotals.Contains(kind)) && !claims.Any(c => c.Kind == kind && c.Room is null))
            {
                problems.Add($"its brief marks no house total of {Name(kind)} (every brief states how many the whole house has)");
            }
        }

        var grid = LevelChecker.BuildModelSolution(level, problems: null);
        if (!LayoutValidator.Validate(grid).IsValid)
        {
            return; // the model solution's own problems are reported elsewhere
        }

        foreach (var claim in claims.Where(c => c.Kind is not null))
        {
            CheckOpeningClaim(grid, claim, problems);
        }

        CheckTurns(grid, claims, problems);
    }

    private static List<Claim> Parse(string markers, string brief, LevelData level, List<string> problems)
    {
        var claims = new List<Claim>();
        var number = 0;
        foreach (var raw in markers.Split('\n'))
        {
            number++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var tab = line.IndexOf('\t');
            if (tab <= 0)
            {
                problems.Add($"promise marker line {number} has no brief words before a tab");
                continue;
            }

            var words = line[..tab];
            if (!brief.Contains(words, StringComparison.Ordinal))
            {
                problems.Add($"promise marker line {number} stands beside \"{words}\", which the brief does not say");
            }

            foreach (var text in line[(tab + 1)..].Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (ParseClaim(words, text, level) is { } claim)
                {
                    claims.Add(claim);
                }
                else
                {
                    problems.Add($"promise marker line {number} has the claim \"{text}\", which names no opening kind, room or furniture of the level");
                }
            }
        }

        return claims;
    }

    private static Claim? ParseClaim(string words, string text, LevelData level)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        RoomRequirement? Room(string name) => level.rooms?.FirstOrDefault(r => r?.displayName == name);
        if (parts.Length == 3 && OpeningNames.TryGetValue(parts[0], out var kind)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            if (parts[1] == WholeHouse)
            {
                return new Claim(words, text, kind, null, count, null, 0);
            }

            return Room(parts[1]) is { } room ? new Claim(words, text, kind, room, count, null, 0) : null;
        }

        if (parts.Length == 4 && parts[0] == TurnClaim && Room(parts[1]) is { } turnedRoom
            && FurnitureCatalog.Items.FirstOrDefault(d => d.Name == parts[2]) is { } furniture
            && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var degrees) && degrees % 90 == 0)
        {
            return new Claim(words, text, null, turnedRoom, 0, furniture.Kind, degrees / 90 % 4);
        }

        return null;
    }

    /// <summary>
    /// The model solution must hold the promised count, and every extra opening of the kind that drawing
    /// accepts in the room (or anywhere, for the house) must fail review.
    /// </summary>
    private static void CheckOpeningClaim(VellixGrid grid, Claim claim, List<string> problems)
    {
        var kind = claim.Kind!.Value;
        var roomId = claim.Room?.id ?? -1;
        var held = Count(grid, kind, roomId);
        if (held != claim.Count)
        {
            problems.Add($"its brief promises \"{claim.Words}\" ({claim.Text}), but the model solution has {held}");
            return;
        }

        foreach (var edge in LevelChecker.Edges(grid.Level))
        {
            if (grid.Openings.Any(o => o is not null && o.edge.Equals(edge))
                || !OpeningGeometry.TryPlacementBoundary(grid, edge, out var a, out var b, out _)
                || (roomId >= 0 && a != roomId && b != roomId))
            {
                continue;
            }

            var before = grid.Openings.Count;
            if (!OpeningGeometry.TryPlace(grid, edge, kind, roomId, false, out _) || grid.Openings.Count != before + 1)
            {
                continue;
            }

            var placed = grid.Openings[^1];
            var passes = placed.kind == kind && LayoutValidator.Validate(grid).IsValid;
            grid.Openings.RemoveAt(grid.Openings.Count - 1);
            if (passes)
            {
                problems.Add($"its brief promises \"{claim.Words}\" ({claim.Text}), but the model solution with one more " +
                    $"{Name(kind)} at {LevelChecker.Edge(edge)} still passes review");
                return;
            }
        }
    }

    /// <summary>
    /// A turn that looks the same must be judged the same, unless the brief names the exact turn; and a
    /// named turn must really be the only one accepted.
    /// </summary>
    private static void CheckTurns(VellixGrid grid, List<Claim> claims, List<string> problems)
    {
        var level = grid.Level;
        foreach (var item in grid.Furniture.ToList())
        {
            if (item is null || level.IsFixedFurniture(item) || FurnitureCatalog.Find(item.kind) is not { } definition)
            {
                continue;
            }

            var room = FurnitureRequirements.OwnerRoom(grid, item);
            var named = claims.FirstOrDefault(c => c.Furniture == item.kind && c.Room?.id == room);
            if (named is not null && named.QuarterTurns != item.quarterTurns)
            {
                problems.Add($"its brief names the turn \"{named.Words}\" ({named.Text}), but the model solution turns it {item.quarterTurns * 90}°");
            }

            var original = item.quarterTurns;
            foreach (var turn in LookAlikeTurns(definition, original))
            {
                item.quarterTurns = turn;
                var passes = LayoutValidator.Validate(grid).IsValid;
                item.quarterTurns = original;
                if (!passes && named is null)
                {
                    problems.Add($"the {definition.Name} at ({item.x}, {item.y}) turned {turn * 90}° looks the same on the sheet but fails review: " +
                        $"accept both turns, or name the exact turn in the brief and mark it ({TurnClaim} …)");
                    break;
                }

                if (passes && named is not null)
                {
                    problems.Add($"its brief names the turn \"{named.Words}\" ({named.Text}), but the {definition.Name} turned {turn * 90}° still passes review");
                    break;
                }
            }
        }
    }

    /// <summary>Turns that cover the same cells in the same outline: a half turn, and every turn of a square item.</summary>
    private static IEnumerable<int> LookAlikeTurns(FurnitureDefinition definition, int turn)
    {
        var square = definition.Width == definition.Height;
        for (var other = 0; other < 4; other++)
        {
            if (other != turn && (square || (other - turn + 4) % 2 == 0))
            {
                yield return other;
            }
        }
    }

    /// <summary>Valid openings of the kind: distinct edges for the whole house, else those bordering the room.</summary>
    private static int Count(VellixGrid grid, OpeningKind kind, int roomId)
    {
        var edges = new HashSet<EdgePosition>();
        foreach (var opening in grid.Openings)
        {
            if (opening is null || opening.kind != kind || !OpeningGeometry.IsValid(grid, opening)
                || !OpeningGeometry.TryBoundary(grid, opening.edge, out var a, out var b))
            {
                continue;
            }

            if (roomId < 0 || a == roomId || b == roomId)
            {
                edges.Add(opening.edge);
            }
        }

        return edges.Count;
    }

    private static string Name(OpeningKind kind) => OpeningNames.First(p => p.Value == kind).Key;
}
