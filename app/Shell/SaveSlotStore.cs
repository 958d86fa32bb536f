using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Quorel.Core;
using static Quorel.Game.OriginalStartupDisplay;

namespace Quorel.Game;

/// <summary>
/// The save-slot store: the stored text of a slot's records, reading and migrating it, rebuilding a plan from
/// stored geometry, comparing stored plans, and writing a slot with rollback. Everything here is a function
/// of its arguments; the shell owns which slot is open and whether it may be written.
/// </summary>
internal static class SaveSlotStore
{
    /// <summary>The only format version written and read.</summary>
    internal const int ProgressVersion = 1;

    /// <summary>Written into every text; 0 (absent) marks a text from before accepting and the tutorial existed.</summary>
    internal const int OfficeVersion = 2;

    internal const string UnsupportedProgressMessage = "Unsupported mobile progress data.";

    // ---- stored text ----------------------------------------------------------------------------------

    /// <summary>
    /// The stored text of a record: every key in field order, empty forms for absent values, no white space.
    /// </summary>
    internal static string ProgressText(SavedProgress record) => string.Concat(ProgressParts(record));

    /// <summary>
    /// The stored text of a record in parts that make it one after the other. The archive and the drafts
    /// are most of a late slot's text and rarely change between two saves, so each of their items is
    /// turned into text once and is the same part again while it stays the same picture; the store then
    /// encodes only the parts that changed (<see cref="Prefs.SetText"/>).
    /// </summary>
    internal static List<string> ProgressParts(SavedProgress record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var archive = record.perfectLayouts;
        var drafts = record.replayDrafts;
        if (archive is not { Count: > 0 } && drafts is not { Count: > 0 })
        {
            return [RecordJson.ToJson(record)];
        }

        string rest;
        record.perfectLayouts = null;
        record.replayDrafts = null;
        try
        {
            rest = RecordJson.ToJson(record);
        }
        finally
        {
            record.perfectLayouts = archive;
            record.replayDrafts = drafts;
        }

        var parts = new List<string>(2 * ((archive?.Count ?? 0) + (drafts?.Count ?? 0)) + 3);
        var at = Splice(parts, rest, 0, ArchiveKey, archive, LayoutText);
        at = Splice(parts, rest, at, DraftsKey, drafts, DraftText);
        parts.Add(rest[at..]);
        return parts;
    }

    private const string ArchiveKey = ",\"perfectLayouts\":[";
    private const string DraftsKey = ",\"replayDrafts\":[";

    // Adds rest up to and with the key's opening bracket, then the items' texts (the commas between them are
    // parts of their own); answers where rest goes on, at the list's closing bracket.
    private static int Splice<T>(List<string> parts, string rest, int from, string key, List<T>? items, Func<T, string> itemText)
    {
        var at = rest.IndexOf(key + "]", from, StringComparison.Ordinal);
        if (at < 0)
        {
            throw new InvalidOperationException("The stored text has no empty " + key + "].");
        }

        parts.Add(rest.Substring(from, at + key.Length - from));
        if (items is not null)
        {
            for (var i = 0; i < items.Count; i++)
            {
                if (i > 0)
                {
                    parts.Add(",");
                }

                parts.Add(itemText(items[i]));
            }
        }

        return at + key.Length;
    }

    // Stored pictures are copies that nothing changes once they are kept (a new slot or a new layout is a new
    // picture); the key guards that rule cheaply, so a changed picture is written anew rather than stale.
    private static readonly ConditionalWeakTable<object, StoredText> PictureTexts = new();

    private sealed record StoredText(object Key, string Text);

    private readonly record struct LayoutKey(string? LevelId, int Slot, int Stars, bool Scored, int[]? Cells, int CellCount,
        List<OpeningData>? Openings, int OpeningCount, List<FurnitureData>? Furniture, int FurnitureCount)
    {
        internal static LayoutKey Of(SavedLayout? l) => l is null
            ? default
            : new(l.levelId, l.slot, l.stars, l.scored, l.cells, l.cells?.Length ?? -1, l.openings, l.openings?.Count ?? -1,
                l.furniture, l.furniture?.Count ?? -1);
    }

    private readonly record struct AttemptKey(int Wrong, int Penalties, int Help, int Stars, bool Scored,
        List<int>? Revealed, int RevealedCount, List<int>? Hints, int HintCount)
    {
        internal static AttemptKey Of(SavedAttempt? a) => a is null
            ? default
            : new(a.wrongSubmissions, a.wrongPenalties, a.helpUsed, a.stars, a.scored, a.revealedRooms, a.revealedRooms?.Count ?? -1,
                a.hintRooms, a.hintRooms?.Count ?? -1);
    }

    private readonly record struct DraftKey(SavedLayout? Layout, LayoutKey LayoutKey, string? ApprovedLevel, bool Accepted,
        int TutorialStep, bool Legacy, string[]? ReviewIssues, SavedAttempt? Attempt, AttemptKey AttemptKey);

    private static string LayoutText(SavedLayout? layout) => Cached(layout, LayoutKey.Of(layout));

    private static string DraftText(SavedDraft? draft) => Cached(draft, draft is null
        ? default(DraftKey)
        : new DraftKey(draft.layout, LayoutKey.Of(draft.layout), draft.approvedLevel, draft.accepted, draft.tutorialStep,
            draft.legacy, draft.reviewIssues, draft.attempt, AttemptKey.Of(draft.attempt)));

    private static string Cached<T, TKey>(T? item, TKey key) where T : class where TKey : struct
    {
        // An item's text is its text inside a list, so an absent item reads as the list writes it.
        if (item is null)
        {
            return ItemInList<T>(null);
        }

        if (PictureTexts.TryGetValue(item, out var known) && known.Key is TKey same && same.Equals(key))
        {
            return known.Text;
        }

        var text = ItemInList(item);
        PictureTexts.AddOrUpdate(item, new StoredText(key, text));
        return text;
    }

    private static string ItemInList<T>(T? item) where T : class
    {
        var list = RecordJson.ToJson(new List<T?> { item });
        return list.Substring(1, list.Length - 2);
    }

    /// <summary>
    /// Reads a slot's text and rebuilds its open project. Refuses the text (throws, before anything is taken
    /// from it) when it is not JSON of a record, is of another version, names no project of the list, or its
    /// geometry does not fit that project's level. The record returned holds what the shell takes over:
    /// accepted and legacy as a text from before the office had them means, the archive without layouts of
    /// no project (slot 0 read as 1), the career count at least what the approved project implies and within
    /// the list, only drafts of known projects, an attempt, and one best rating per project of the list.
    /// Into <paramref name="draftReport"/> go the lines of the drafts dropped or kept to open fresh (<see cref="DraftReport"/>).
    /// </summary>
    internal static (SavedProgress Record, int Index, VellixGrid Grid) ReadProgress(string text, IReadOnlyList<LevelDefinition?>? levels,
        List<string>? draftReport = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var record = RecordJson.FromJson<SavedProgress>(text);
        if (record is null || record.version != ProgressVersion)
        {
            throw new InvalidOperationException(UnsupportedProgressMessage);
        }

        var index = IndexOfLevel(levels, record.currentLevelId);
        if (index < 0)
        {
            throw new InvalidOperationException("Saved original project " + record.currentLevelId + " is unavailable.");
        }

        var grid = LoadOriginalLevel(levels![index]!, record);
        var levelCount = levels.Count;

        if (record.officeVersion == 0)
        {
            // Written before assignments and the tutorial: the project was already being drawn.
            record.assignmentAccepted = true;
            record.preTutorialSave = true;
        }

        var archive = new List<SavedLayout>();
        if (record.perfectLayouts is not null)
        {
            foreach (var layout in record.perfectLayouts)
            {
                if (layout is null || string.IsNullOrEmpty(layout.levelId))
                {
                    continue;
                }

                if (layout.slot == 0)
                {
                    layout.slot = 1;
                }

                archive.Add(layout);
            }
        }

        record.perfectLayouts = archive;

        var approvedOpen = string.Equals(record.lastApprovedLevelId, record.currentLevelId, StringComparison.Ordinal);
        var implied = approvedOpen ? index + 1 : index;
        record.careerCompleted = Math.Clamp(Math.Max(record.careerCompleted, implied), 0, levelCount);

        draftReport?.AddRange(DraftReport(record, levels));
        if (!IsKnownDraft(record.suspendedDraft, levels))
        {
            record.suspendedDraft = null;
        }

        var drafts = new List<SavedDraft>();
        if (record.replayDrafts is not null)
        {
            foreach (var draft in record.replayDrafts)
            {
                if (IsKnownDraft(draft, levels))
                {
                    drafts.Add(draft!);
                }
            }
        }

        record.replayDrafts = drafts;
        record.attempt ??= new SavedAttempt();

        var ratings = new int[levelCount];
        if (record.bestRatings is not null)
        {
            Array.Copy(record.bestRatings, ratings, Math.Min(record.bestRatings.Length, levelCount));
        }

        record.bestRatings = ratings;
        return (record, index, grid);
    }

    /// <summary>Position of the first level of the list that has data with this id; -1 when none (or no id).</summary>
    internal static int IndexOfLevel(IReadOnlyList<LevelDefinition?>? levels, string? levelId)
    {
        if (levels is null || string.IsNullOrEmpty(levelId))
        {
            return -1;
        }

        for (var i = 0; i < levels.Count; i++)
        {
            var data = levels[i]?.data;
            if (data is not null && string.Equals(data.levelId, levelId, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// A draft with a layout that names a project of the list. Whether its plan still fits that project's
    /// level is asked when it is opened: one that does not is kept as stored and its project opens fresh.
    /// </summary>
    internal static bool IsKnownDraft(SavedDraft? draft, IReadOnlyList<LevelDefinition?>? levels) =>
        draft?.layout is { levelId: { Length: > 0 } id } && IndexOfLevel(levels, id) >= 0;

    /// <summary>
    /// The warning lines of a slot's drafts that are dropped (no project of the list) or kept but will open
    /// fresh (a plan that no longer fits its level), each naming the draft and why; none when all is well.
    /// </summary>
    internal static List<string> DraftReport(SavedProgress record, IReadOnlyList<LevelDefinition?>? levels)
    {
        ArgumentNullException.ThrowIfNull(record);
        var lines = new List<string>();
        void Report(SavedDraft? draft, string which)
        {
            if (draft is null)
            {
                return;
            }

            var id = draft.layout?.levelId ?? "";
            var index = IndexOfLevel(levels, id);
            if (index < 0)
            {
                // An empty layout is how a slot writes "no draft"; only a draft that named something is news.
                if (id.Length > 0)
                {
                    lines.Add($"OriginalOffice draft dropped level={id} draft={which} reason=no project of the list has this id");
                }

                return;
            }

            if (draft.layout!.cells is not { Length: > 0 })
            {
                return;
            }

            try
            {
                LoadOriginalLevel(levels![index]!, draft.layout);
            }
            catch (InvalidOperationException e)
            {
                lines.Add($"OriginalOffice draft kept level={id} draft={which} opens=fresh reason={e.Message}");
            }
        }

        Report(record.suspendedDraft, "parked");
        foreach (var draft in record.replayDrafts ?? [])
        {
            Report(draft, "replay");
        }

        return lines;
    }

    // ---- rebuilding a plan ----------------------------------------------------------------------------

    private static bool SharesAnEdge(List<OpeningData> openings)
    {
        var edges = new HashSet<EdgePosition>();
        foreach (var opening in openings)
        {
            if (opening is not null && !edges.Add(opening.edge))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The level's plan rebuilt from a slot's geometry, or fresh with its preset items when there is none.</summary>
    /// <exception cref="InvalidOperationException">The level has no usable data, or the geometry does not fit it.</exception>
    internal static VellixGrid LoadOriginalLevel(LevelDefinition original, SavedProgress? saved = null) =>
        saved is null
            ? Rebuild(original, false, null, null, null)
            : Rebuild(original, true, saved.cells, saved.openings, saved.furniture);

    /// <summary>The level's plan rebuilt from an archived layout or a draft's layout.</summary>
    /// <exception cref="InvalidOperationException">The level has no usable data, or the geometry does not fit it.</exception>
    internal static VellixGrid LoadOriginalLevel(LevelDefinition original, SavedLayout? saved) =>
        saved is null
            ? Rebuild(original, false, null, null, null)
            : Rebuild(original, true, saved.cells, saved.openings, saved.furniture);

    private static VellixGrid Rebuild(LevelDefinition original, bool stored, int[]? cells,
        List<OpeningData>? openings, List<FurnitureData>? furniture)
    {
        ArgumentNullException.ThrowIfNull(original);
        var level = original.data;
        if (level is null || level.width <= 0 || level.height <= 0)
        {
            throw new InvalidOperationException("Original level data unavailable for " + original.name + ".");
        }

        var count = (long)level.width * level.height;
        // Every item stands on a cell of its own, so more items than cells is no plan the game drew.
        if (stored && (cells is null || cells.Length != count || openings is null || furniture is null
            || CountPresent(furniture) > count))
        {
            throw new InvalidOperationException("Incomplete saved geometry for " + level.levelId + ".");
        }

        // An edge holds one opening (placing another replaces it), so two on one edge is no plan the game
        // drew either; kept, every edit would rewrite each copy.
        if (stored && SharesAnEdge(openings!))
        {
            throw new InvalidOperationException("Saved openings of " + level.levelId + " share an edge.");
        }

        var grid = stored ? new VellixGrid(level, cells, openings, furniture) : new VellixGrid(level);
        if (grid.Cells.Length != count || grid.Openings.Count < CountPresent(level.fixedOpenings) || CountPresent(level.rooms) == 0)
        {
            throw new InvalidOperationException("Recovered grid does not match " + level.levelId + ".");
        }

        return grid;
    }

    // Null entries of a level list are never built into a grid, so they are not counted either.
    private static int CountPresent<T>(List<T>? list) where T : class
    {
        if (list is null)
        {
            return 0;
        }

        var count = 0;
        foreach (var item in list)
        {
            if (item is not null)
            {
                count++;
            }
        }

        return count;
    }

    // ---- capturing ------------------------------------------------------------------------------------

    /// <summary>
    /// A new record of the grid's plan with the approved level. It holds the grid's live array and lists,
    /// not copies: it is meant to be turned into text at once.
    /// </summary>
    internal static SavedProgress CaptureProgress(VellixGrid grid, string? approvedLevel)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return new SavedProgress
        {
            currentLevelId = grid.Level.levelId,
            lastApprovedLevelId = approvedLevel,
            cells = grid.Cells,
            openings = grid.Openings,
            furniture = grid.Furniture,
        };
    }

    /// <summary>A picture of the grid's plan that later edits do not change: slot 0, no stars, not scored.</summary>
    internal static SavedLayout CaptureLayout(VellixGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return new SavedLayout
        {
            levelId = grid.Level.levelId,
            cells = (int[])grid.Cells.Clone(),
            openings = grid.Openings.ConvertAll(o => o.Clone()),
            furniture = grid.Furniture.ConvertAll(f => f.Clone()),
        };
    }

    // ---- comparing ------------------------------------------------------------------------------------

    /// <summary>
    /// Whether two item lists hold the same items in any order: the items' stored texts, sorted, are equal.
    /// An absent list holds nothing.
    /// </summary>
    internal static bool SavedObjectsMatch<T>(IEnumerable<T>? saved, IEnumerable<T>? restored)
    {
        var left = StoredTexts(saved);
        var right = StoredTexts(restored);
        if (left.Count != right.Count)
        {
            return false;
        }

        for (var i = 0; i < left.Count; i++)
        {
            if (!string.Equals(left[i], right[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    private static List<string> StoredTexts<T>(IEnumerable<T>? items)
    {
        var texts = new List<string>();
        if (items is not null)
        {
            foreach (var item in items)
            {
                texts.Add(RecordJson.ToJson(item));
            }
        }

        texts.Sort(StringComparer.Ordinal);
        return texts;
    }

    /// <summary>
    /// Texts written before preset openings carried their owner store them without one; the rebuilt plan
    /// derives it. Each saved preset opening without an owner takes the owner of the first rebuilt preset
    /// opening on its edge before the lists are compared. The saved list itself is left as it is.
    /// </summary>
    internal static bool MatchesAfterLegacyFixedOwnerRefresh(IEnumerable<OpeningData>? saved, IEnumerable<OpeningData>? restored)
    {
        var rebuilt = restored is null ? new List<OpeningData>() : new List<OpeningData>(restored);
        var refreshed = new List<OpeningData>();
        if (saved is not null)
        {
            foreach (var opening in saved)
            {
                if (opening is null || !opening.fixedPosition || opening.ownerRoomId >= 0)
                {
                    refreshed.Add(opening!);
                    continue;
                }

                var copy = opening.Clone();
                var match = rebuilt.Find(r => r is not null && r.fixedPosition && r.edge.Equals(opening.edge));
                if (match is not null)
                {
                    copy.ownerRoomId = match.ownerRoomId;
                }

                refreshed.Add(copy);
            }
        }

        return SavedObjectsMatch(refreshed, rebuilt);
    }

    /// <summary>
    /// Whether two layouts show the same plan: cells equal one by one, openings and furniture equal in any
    /// order. Project, slot and stars are not compared.
    /// </summary>
    internal static bool SameLayout(SavedLayout? left, SavedLayout? right)
    {
        if (left is null || right is null)
        {
            return false;
        }

        var leftCells = left.cells ?? Array.Empty<int>();
        var rightCells = right.cells ?? Array.Empty<int>();
        return leftCells.AsSpan().SequenceEqual(rightCells)
            && SavedObjectsMatch(left.openings, right.openings)
            && SavedObjectsMatch(left.furniture, right.furniture);
    }

    // ---- writing a slot -------------------------------------------------------------------------------

    /// <summary>
    /// Puts the text under the key and flushes the store. When the flush fails the key gets its previous
    /// text back, or is removed when it had none (not flushed again), and the failure goes on to the caller.
    /// </summary>
    internal static void WriteProgressText(Prefs store, string key, string text) => WriteProgressText(store, key, [text]);

    /// <summary>The same, with the text in the parts that make it (<see cref="ProgressParts"/>).</summary>
    internal static void WriteProgressText(Prefs store, string key, IReadOnlyList<string> text)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        var existed = store.HasKey(key);
        var previous = store.GetString(key);
        store.SetText(key, text);
        try
        {
            store.Save();
        }
        catch
        {
            if (existed)
            {
                store.SetString(key, previous);
            }
            else
            {
                store.DeleteKey(key);
            }

            throw;
        }
    }

    // ---- log lines ------------------------------------------------------------------------------------

    /// <summary>
    /// The consistency report of a restored slot: whether the rebuilt plan equals the stored one. It never
    /// refuses a text. The second line appears when the openings matched only once preset owners were derived.
    /// </summary>
    internal static IReadOnlyList<string> RestoredReport(SavedProgress record, VellixGrid grid)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(grid);
        var cellsMatch = record.cells is not null && record.cells.AsSpan().SequenceEqual(grid.Cells);
        var openingsDirect = SavedObjectsMatch(record.openings, grid.Openings);
        var openingsDerived = !openingsDirect && MatchesAfterLegacyFixedOwnerRefresh(record.openings, grid.Openings);
        var openingsMatch = openingsDirect || openingsDerived;
        var furnitureMatches = SavedObjectsMatch(record.furniture, grid.Furniture);
        var level = grid.Level.levelId;
        var line = string.Format(CultureInfo.InvariantCulture,
            "OriginalFirstLevelTouch restored level={0} painted={1} openings={2} furniture={3} matchesSaved={4} cellsMatch={5} openingsMatch={6} furnitureMatches={7}",
            level, Painted(grid), grid.Openings.Count, grid.Furniture.Count,
            cellsMatch && openingsMatch && furnitureMatches, cellsMatch, openingsMatch, furnitureMatches);
        return openingsDerived
            ? new[] { line, "OriginalFirstLevelTouch restored derived fixed opening ownership level=" + level }
            : new[] { line };
    }

    /// <summary>
    /// Preset room cells are never painted over, so a stored plan without them is damaged: the plan takes them
    /// back, as a fresh one has them, and the log says how many cells came back.
    /// </summary>
    internal static void RestorePresetRooms(VellixGrid grid)
    {
        var restored = grid.RestoreFixedFootprints();
        if (restored > 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "OriginalFirstLevelTouch restored level={0} fixedCellsRestored={1}", grid.Level.levelId, restored));
        }
    }

    /// <summary>The line logged after a slot was written.</summary>
    internal static string SavedLine(VellixGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return string.Format(CultureInfo.InvariantCulture, "OriginalFirstLevelTouch saved level={0} painted={1} openings={2} furniture={3}",
            grid.Level.levelId, Painted(grid), grid.Openings.Count, grid.Furniture.Count);
    }

    /// <summary>The painted cells of a plan, as the save, replay and archive log lines count them.</summary>
    internal static int Painted(VellixGrid grid)
    {
        var count = 0;
        foreach (var cell in grid.Cells)
        {
            if (cell != VellixGrid.Empty)
            {
                count++;
            }
        }

        return count;
    }
}
