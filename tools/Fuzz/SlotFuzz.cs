using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Tools.Fuzz;

/// <summary>
/// Damaged slot texts in an intact preferences file, played from start-up to an edit: nothing may escape
/// to the engine (no crash), no case may hang, a text the game refuses stays exactly as it was, and every
/// draft of a text it opens is kept or named in the log as dropped.
/// </summary>
public static class SlotFuzz
{
    public const string Refused = "The existing original demo progress could not be loaded and was preserved.";

    public static FuzzReport Run(int cases, int seed, string contentRoot)
    {
        var report = new FuzzReport("slot texts");
        var seeds = Seeds(contentRoot);
        var mutator = new Mutator(seed);
        var refused = 0;
        Opened = Edited = 0;
        for (var i = 0; i < cases; i++)
        {
            var text = i < seeds.Length ? seeds[i] : mutator.Text(seeds[i % seeds.Length]);
            Watchdog.InFolder("quorel-fuzz-slot-", folder =>
                Watchdog.Case(report, $"case {i}", "crashes", () => refused += Case(report, folder, contentRoot, text, i) ? 1 : 0));
        }
        Refusals = refused;
        return report;
    }

    /// <summary>How many texts of the last run the game refused (and kept), opened on the desk, and took an edit on.</summary>
    public static int Refusals { get; private set; }
    public static int Opened { get; private set; }
    public static int Edited { get; private set; }

    /// <summary>Returns whether the game refused the text.</summary>
    private static bool Case(FuzzReport report, string folder, string contentRoot, string text, int index)
    {
        var store = new Prefs(folder);
        store.SetString(ProgressPreference, text);
        store.Save();
        Prefs.Default = new Prefs(folder);
        using var log = Log.Capture();
        using var session = new GameSession(contentRoot);
        session.Play();
        if (session.SlotOpened)
        {
            Opened++;
        }

        if (session.EditsApplied > 0)
        {
            Edited++;
        }

        foreach (var e in session.Exceptions)
        {
            report.Fail("crashes", $"case {index}: {e.GetType().Name}: {e.Message} in {text}");
        }

        var refused = log.Entries.Any(e => e.Message == Refused);
        if (refused && (Prefs.Default.GetString(ProgressPreference) != text || new Prefs(folder).GetString(ProgressPreference) != text))
        {
            report.Fail("texts lost", $"case {index}: a refused text was changed: {text}");
        }

        if (!refused && session.Shell is { } shell && DraftsIn(text) is { } stored)
        {
            // A draft of a project of the list is kept; one of no project is dropped with a line naming it.
            var projects = (shell.demoLevels ?? []).Select(l => l?.data?.levelId).ToHashSet(StringComparer.Ordinal);
            var kept = (shell.suspendedDraft is null ? 0 : 1) + shell.replayDrafts.Count;
            var unnamed = stored.Where(id => !projects.Contains(id))
                .Count(id => !log.Entries.Any(e => e.Message.StartsWith($"OriginalOffice draft dropped level={id} ", StringComparison.Ordinal)));
            if (kept != stored.Count(projects.Contains) || unnamed > 0)
            {
                report.Fail("drafts lost", $"case {index}: {stored.Count} drafts in the text, {kept} kept, {unnamed} dropped unnamed: {text}");
            }
        }

        if (session.ContentDamage is not null)
        {
            report.Fail("crashes", $"case {index}: {session.ContentDamage}");
        }

        return refused;
    }

    /// <summary>The level ids of the drafts a slot text names (its parked project and replays), or none when it is no record.</summary>
    private static List<string>? DraftsIn(string text)
    {
        try
        {
            var record = RecordJson.FromJson<SavedProgress>(text);
            if (record is null)
            {
                return null;
            }

            return new[] { record.suspendedDraft }.Concat(record.replayDrafts ?? [])
                .Select(d => d?.layout?.levelId).OfType<string>().Where(id => id.Length > 0).ToList();
        }
        catch (Exception e) when (e is RecordJsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Texts the game itself would write: a legacy slot on the first level, and a full one with drafts and an archive.</summary>
    public static string[] Seeds(string contentRoot)
    {
        TypeRegistry.Register(typeof(LevelDefinition).Assembly);
        var store = new ResourceStore(contentRoot);
        var first = store.Load<LevelDefinition>("vellixlevels/1house") ?? throw new InvalidOperationException("no first level");
        var second = store.Load<LevelDefinition>("vellixlevels/2studio") ?? throw new InvalidOperationException("no second level");
        var grid = new VellixGrid(first.data!);
        var legacy = new SavedProgress { currentLevelId = "1house", cells = grid.Cells, openings = grid.Openings, furniture = grid.Furniture };

        var next = new VellixGrid(second.data!);
        next.Furniture.Add(new FurnitureData(FurnitureKind.Armchair, 0, 0, 1) { number = 1 });
        var layout = new SavedLayout { levelId = "1house", slot = 1, stars = 3, scored = true, cells = grid.Cells, openings = grid.Openings, furniture = [] };
        var full = new SavedProgress
        {
            currentLevelId = "2studio",
            lastApprovedLevelId = "1house",
            cells = next.Cells,
            openings = next.Openings,
            furniture = next.Furniture,
            officeVersion = 2,
            assignmentAccepted = true,
            tutorialStep = 0,
            preTutorialSave = true,
            reviewIssues = ["卫生间面积不足。"],
            playerName = "小王",
            perfectLayouts = [layout],
            careerCompleted = 1,
            attempt = new SavedAttempt { wrongSubmissions = 1, helpUsed = 1, revealedRooms = [0], hintRooms = [0] },
            replayDrafts = [new SavedDraft { layout = layout, approvedLevel = "1house", accepted = true, legacy = true, attempt = new SavedAttempt() }],
            bestRatings = [4, 0, 0],
        };
        return [RecordJson.ToJson(legacy), RecordJson.ToJson(full)];
    }
}
