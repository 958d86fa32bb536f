/*
 * Checks the shipped level content and gathers what is wrong as text instead of stopping at the
 * first fault. Check loads the levels in play order, then the career, the digest list and the
 * style, and then runs the per-level checks on each level, each adding reasons to one list that is
 * filed under the level's id. A check does not stop the ones after it, so each guards itself
 * against data an earlier one has reported. BuildModelSolution redraws a level's reference plan
 * through the grid's own operations; the model check, BriefPromises and ExtraOpenings each build
 * their own copy and test it with LayoutValidator.
 */
using Engine;
using Quorel.Core;

namespace Quorel.Tools.LevelCheck;

/// <summary>One thing wrong with the content: the level (or asset) it concerns and why.</summary>
public sealed record ContentProblem(string Subject, string Reason)
{
    public override string ToString() => $"{Subject}: {Reason}";
}

/// <summary>A level that loaded, with its play position and the rule families it uses.</summary>
public sealed record CheckedLevel(string LevelId, int Position, LevelData Data, IReadOnlyList<string> Families)
{
    public string Summary =>
        $"{Position,2}. {LevelId} ({Data.width}×{Data.height}, {Data.rooms?.Count ?? 0} rooms): {string.Join(", ", Families)}";
}

/// <summary>
/// Levels holds each level that loaded, with or without problems, so an entry there does not mean
/// the level passed; only an empty Problems list does. A subject is a level id, a resource path or
/// a file name, and ProblemsOf needs that exact text.
/// </summary>
public sealed class ContentReport
{
    public List<CheckedLevel> Levels { get; } = [];
    public List<ContentProblem> Problems { get; } = [];

    /// <summary>The problems of one level (or asset), for tests that name the subject.</summary>
    public IEnumerable<string> ProblemsOf(string subject) =>
        Problems.Where(p => p.Subject == subject).Select(p => p.Reason);
}

/// <summary>
/// The checks every shipped level must pass. The content test and the LevelCheck tool both run exactly
/// this, so what a developer sees after editing a level is what CI sees.
/// </summary>
public static class LevelChecker
{
    public const string LevelFolder = "vellixlevels";
    public const string BriefFolder = "briefs";
    public const string CareerResource = "VellixCareer";
    public const string StyleResource = "style/VellixInterface";
    /// <summary>
    /// Used twice: LoadLevels expects this level to sort first, and Check runs the tutorial checks
    /// on the level with this id, wherever it sorts.
    /// </summary>
    public const string FirstLevelId = "1house";
    /// <summary>
    /// The limit is inclusive, like the two sheet sizes below: 8 slots pass and 9 are reported.
    /// </summary>
    public const int MaxRelationSlots = 8;
    public const int MaxWidth = 16;
    public const int MaxHeight = 12;
    /// <summary>
    /// Compared with the largest difference in any one of R, G and B, so two colours pass as soon
    /// as a single channel differs by this much.
    /// </summary>
    public const float MinColourDistance = 0.08f;

    /// <summary>
    /// Runs once, before the first static method here executes, so the types of LevelDefinition's
    /// assembly are registered before any asset is loaded. Reading only the constants does not
    /// trigger it.
    /// </summary>
    static LevelChecker() => TypeRegistry.Register(typeof(LevelDefinition).Assembly);

    /// <summary>Checks the content folder (the one holding vellixlevels/, briefs/, VellixCareer.json …).</summary>
    /// <param name="digestList">The released-digest list to compare with; by default the repository's
    /// plan-model/verified-levels.txt when the content folder has one, else the copy beside the plan model.</param>
    public static ContentReport Check(string contentRoot, string? digestList = null)
    {
        var report = new ContentReport();
        var store = new ResourceStore(contentRoot);
        // The index in this sorted list plus one is the play position everywhere below. A level
        // that fails to load is left out, which moves each later level down by one, so one broken
        // file can also bring title and career problems for its successors.
        var levels = LoadLevels(store, report);
        var career = CheckCareer(store, levels.Count, report);
        CheckStageEnds(career, levels.Select(l => l.Data).ToList(), report);
        // Null when the style has no usable colour list; CheckNeighbourColours then skips its
        // work, as the style problem is already reported.
        var roomColors = CheckStyle(store, report);
        CheckDigestList(levels, digestList ?? DefaultDigestList(contentRoot), report);

        for (var i = 0; i < levels.Count; i++)
        {
            var (resource, data) = levels[i];
            // LoadLevels drops assets with a null or empty id, which is what makes the
            // null-forgiving operator hold.
            var id = data.levelId!;
            var position = i + 1;
            // A fresh list for each level lets the checks add bare reasons without knowing the
            // subject; the id is attached when the list is copied into the report.
            var problems = new List<string>();
            CheckShape(data, position, problems);
            CheckDigest(data, problems);
            CheckModelSolution(data, problems);
            CheckNewGame(data, problems);
            CheckFixedWalls(data, problems);
            CheckRelations(data, problems);
            CheckLatentShapes(data, problems);
            CheckBrief(store, resource, data, id == FirstLevelId, problems);
            ExtraOpenings.Check(data, problems);
            CheckNeighbourColours(data, roomColors, problems);
            // Both ends of a stage count: with stages 1–4 and 5–9, project 5 belongs to the
            // second. Terminal stages cover no project. A null career is skipped because
            // CheckCareer has already reported it.
            if (career is not null && !career.Any(s => !s.isTerminal && s.firstLevel <= position && position <= s.lastLevel))
            {
                problems.Add($"no career stage covers project {position}");
            }

            if (id == FirstLevelId)
            {
                CheckTutorialLevel(data, problems);
            }

            report.Problems.AddRange(problems.Select(p => new ContentProblem(id, p)));
            report.Levels.Add(new CheckedLevel(id, position, data, Families(data)));
        }

        return report;
    }

    /// <summary>
    /// Prefers the list in the content folder and otherwise names the copy beside the assembly.
    /// Assembly.Location is empty in a single-file program, hence the fall back to the base
    /// directory. The second path is returned without testing that it exists; CheckDigestList
    /// reports a missing file.
    /// </summary>
    private static string DefaultDigestList(string contentRoot)
    {
        var repository = Path.Combine(contentRoot, "plan-model", "verified-levels.txt");
        if (File.Exists(repository))
        {
            return repository;
        }

        var directory = Path.GetDirectoryName(typeof(LevelData).Assembly.Location);
        return Path.Combine(string.IsNullOrEmpty(directory) ? AppContext.BaseDirectory : directory, "verified-levels.txt");
    }

    /// <summary>Every level asset of the folder through the engine's loader, in play order (by title).</summary>
    private static List<(string Resource, LevelData Data)> LoadLevels(ResourceStore store, ContentReport report)
    {
        var folder = Path.Combine(store.Root, LevelFolder);
        var loaded = new List<(string, LevelData)>();
        // An empty list lets Check carry on, so career and style problems still show beside the
        // missing folder.
        if (!Directory.Exists(folder))
        {
            report.Problems.Add(new ContentProblem(LevelFolder, "the level folder is missing"));
            return loaded;
        }

        // Ordinal order makes the order of the problems, and which of two files with the same id
        // is kept, independent of the file system.
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var resource = LevelFolder + "/" + Path.GetFileNameWithoutExtension(file);
            LevelDefinition? asset;
            try
            {
                asset = store.Load<LevelDefinition>(resource);
            }
            catch (SceneDataException exception)
            {
                report.Problems.Add(new ContentProblem(resource, "does not load: " + exception.Message));
                continue;
            }

            if (asset?.data is not { } data)
            {
                report.Problems.Add(new ContentProblem(resource, "is not a level asset with data"));
                continue;
            }

            if (string.IsNullOrEmpty(data.levelId))
            {
                report.Problems.Add(new ContentProblem(resource, "has no level id"));
                continue;
            }

            // Only reported; the level stays in the list and is checked under its own id. From
            // here on the resource name and the id can differ, which matters in CheckBrief.
            if (data.levelId != Path.GetFileNameWithoutExtension(file))
            {
                report.Problems.Add(new ContentProblem(data.levelId, $"is stored as {resource}; the file is named after the level id"));
            }

            // The first file in ordinal order wins. If a.json and b.json both hold the id "b",
            // a.json is kept, with a naming problem, and b.json is dropped, so ids in the list are
            // unique.
            if (loaded.Any(l => l.Item2.levelId == data.levelId))
            {
                report.Problems.Add(new ContentProblem(data.levelId, "the level id is used twice"));
                continue;
            }

            loaded.Add((resource, data));
        }

        // Sorted only after loading, since play order depends on the level data and not on the
        // file names.
        loaded.Sort((a, b) => LevelData.CompareOrder(a.Item2, b.Item2));
        if (loaded.Count > 0 && loaded[0].Item2.levelId != FirstLevelId)
        {
            report.Problems.Add(new ContentProblem(LevelFolder, $"the first level is {loaded[0].Item2.levelId}, not {FirstLevelId}"));
        }

        return loaded;
    }

    private static void CheckShape(LevelData level, int position, List<string> problems)
    {
        // The comparison is on exact text, so for position 1 a title of "01" or "1 " is reported.
        var expectedTitle = position.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (level.title != expectedTitle)
        {
            problems.Add($"title is \"{level.title}\" but the level is project {position}; titles are the play positions");
        }

        if (level.width < 1 || level.height < 1 || level.width > MaxWidth || level.height > MaxHeight)
        {
            problems.Add($"size {level.width}×{level.height} is outside 1×1 to {MaxWidth}×{MaxHeight}");
        }

        var cells = level.width * level.height;
        // A missing layout is reported as having 0 cells. Later checks that index the layout by
        // cell repeat this length test and return quietly, relying on the report made here.
        if (level.referenceLayout is null || level.referenceLayout.Length != cells)
        {
            problems.Add($"the model solution has {level.referenceLayout?.Length ?? 0} cells, the sheet {cells}");
        }

        // A null or empty array is accepted without a problem; only a filled one must match the
        // sheet.
        if (level.buildableCells is { Length: > 0 } buildable && buildable.Length != cells)
        {
            problems.Add($"buildableCells has {buildable.Length} entries, the sheet {cells}");
        }

        if (level.rooms is not { Count: > 0 } rooms)
        {
            problems.Add("the level has no rooms");
            return;
        }

        var ids = new HashSet<int>();
        foreach (var room in rooms)
        {
            // The order of the tests matters: an id is added only for a non-null room with an id
            // of 0 or more, and Add returns false for a repeat. Ids 0, 1, 1 report the third room.
            // Negative ids are kept free because other code uses them for no particular room, such
            // as -1 for the whole house in BriefPromises.
            if (room is null || room.id < 0 || !ids.Add(room.id))
            {
                problems.Add($"room {room?.id} is empty, negative or repeated");
            }
            else if (string.IsNullOrWhiteSpace(room.displayName))
            {
                problems.Add($"room {room.id} has no name");
            }
        }
    }

    private static void CheckDigest(LevelData level, List<string> problems)
    {
        // Looks from the level to the released digests, while CheckDigestList looks from the list
        // back to the levels. Editing a listed level can therefore raise both: its new digest is
        // unknown, and its old one belongs to no shipped level.
        if (!ShippedLevelConfiguration.HasVerifiedConfiguration(level))
        {
            problems.Add($"its digest {ShippedLevelConfiguration.Signature(level)} is not in verified-levels.txt " +
                "(run tools/LevelDigest after editing a level)");
        }
    }

    /// <summary>The released list must hold the digests of exactly the shipped levels, each once.</summary>
    private static void CheckDigestList(List<(string Resource, LevelData Data)> levels, string path, ContentReport report)
    {
        if (!File.Exists(path))
        {
            report.Problems.Add(new ContentProblem("verified-levels.txt", $"missing at {path}"));
            return;
        }

        // Lines are trimmed and blank ones dropped, but there is no comment syntax: any other text
        // counts as a digest and is reported if no level has it.
        var listed = File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        var shipped = levels.Select(l => ShippedLevelConfiguration.Signature(l.Data)).ToHashSet(StringComparer.Ordinal);
        // Distinct keeps a stray digest that stands on several lines from being reported once for
        // each line; the repetition has its own problem below.
        foreach (var digest in listed.Distinct(StringComparer.Ordinal))
        {
            if (!shipped.Contains(digest))
            {
                report.Problems.Add(new ContentProblem("verified-levels.txt", $"lists {digest}, the digest of no shipped level"));
            }
        }

        if (listed.Count != listed.Distinct(StringComparer.Ordinal).Count())
        {
            report.Problems.Add(new ContentProblem("verified-levels.txt", "lists a digest more than once"));
        }
    }

    /// <summary>
    /// Rebuilds the model solution on a new game's plan through the grid's own operations (painting,
    /// opening and furniture placement, each refusal reported with its reason) and validates it.
    /// </summary>
    private static void CheckModelSolution(LevelData level, List<string> problems)
    {
        // BuildModelSolution would hand back the undrawn starting plan for such a level, and
        // validating that would bury the real cause, which CheckShape reports, under issues about
        // an empty house.
        if (level.referenceLayout is not { } reference || reference.Length != level.width * level.height || level.rooms is null)
        {
            return;
        }

        // Two kinds of problem come from here: pieces the grid refuses while drawing, and rules
        // the finished plan breaks. One refused piece often causes some of the second kind, so
        // read the refusals first.
        var grid = BuildModelSolution(level, problems);
        var result = LayoutValidator.Validate(grid);
        foreach (var issue in result.Issues)
        {
            problems.Add("the model solution does not validate: " + issue);
        }
    }

    /// <summary>The model solution drawn on a new game's plan; each refusal is reported when problems is given.</summary>
    public static VellixGrid BuildModelSolution(LevelData level, List<string>? problems)
    {
        // Callers that pass null get a throwaway list, so the drawing runs the same way and only
        // the reports are lost. They learn of a failed drawing by validating the returned grid.
        problems ??= [];
        var grid = new VellixGrid(level);
        // Without a usable layout the caller gets the new game's plan as it stands, never null.
        if (level.referenceLayout is not { } reference || reference.Length != level.width * level.height || level.rooms is null)
        {
            return grid;
        }

        for (var i = 0; i < reference.Length; i++)
        {
            var target = reference[i];
            // Unbuildable cells are never painted; the layout must hold Empty there, and any other
            // value is reported and then ignored.
            if (!level.IsBuildable(i))
            {
                if (target != VellixGrid.Empty)
                {
                    problems.Add($"the model solution puts room {target} on the unbuildable cell {Cell(level, i)}");
                }

                continue;
            }

            // A cell that already holds its target, such as one of a preset room, is not painted
            // again, so a false result from Paint means that a needed change was refused.
            if (grid.Cells[i] != target && !grid.Paint(i, target))
            {
                problems.Add($"the model solution's room {target} cannot be painted on {Cell(level, i)}");
            }
        }

        // Openings follow the painting because each has an owner room and stands on an edge whose
        // neighbouring rooms exist only once the cells are filled.
        foreach (var opening in level.referenceOpenings ?? [])
        {
            if (opening is null)
            {
                problems.Add("the model solution holds an empty opening");
                continue;
            }

            var edge = opening.edge;
            if (level.IsFixedOpening(edge))
            {
                // A preset opening is already on the new plan, so it is compared and not placed.
                // Only edge and kind are compared; a different owner or hinge side is not
                // reported.
                if (!grid.Openings.Any(o => o.edge.Equals(edge) && o.kind == opening.kind))
                {
                    problems.Add($"the model solution's {opening.kind} at {Edge(edge)} differs from the preset opening there");
                }

                continue;
            }

            if (!OpeningGeometry.TryPlace(grid, edge, opening.kind, opening.ownerRoomId, opening.hingeAtEnd, out var error, opening.opensOutward))
            {
                // TryPlace can refuse without giving an error text, and this is read as the same
                // opening being listed a second time.
                problems.Add($"the model solution's {opening.kind} at {Edge(edge)} cannot be placed: " +
                    (error.Length > 0 ? error : "the same opening is listed twice"));
                continue;
            }

            // A successful placement is the last entry of the list. Its kind and owner are
            // compared with the ones asked for, because success alone does not show that the grid
            // kept both.
            var placed = grid.Openings[^1];
            if (placed.kind != opening.kind || placed.ownerRoomId != opening.ownerRoomId)
            {
                problems.Add($"the model solution's {opening.kind} of room {opening.ownerRoomId} at {Edge(edge)} is placed as " +
                    $"{placed.kind} of room {placed.ownerRoomId}");
            }
        }

        foreach (var item in level.referenceFurniture ?? [])
        {
            if (item is null)
            {
                problems.Add("the model solution holds an empty furniture item");
                continue;
            }

            // Preset pieces stand on the new plan from the start, so placing one again would put
            // it on top of itself.
            if (level.IsFixedFurniture(item))
            {
                continue;
            }

            // A copy keeps the level's own data apart from the grid: BriefPromises turns furniture
            // on the built grid by writing quarterTurns, and with a shared object that would edit
            // the loaded level.
            var copy = new FurnitureData(item.kind, item.x, item.y, item.quarterTurns) { ownerRoomId = item.ownerRoomId };
            if (!FurnitureGeometry.TryPlace(grid, copy, out var error))
            {
                problems.Add($"the model solution's {item.kind} at ({item.x}, {item.y}) cannot be placed: {error}");
            }
        }

        return grid;
    }

    private static void CheckNewGame(LevelData level, List<string> problems)
    {
        if (level.rooms is null || level.width < 1 || level.height < 1)
        {
            return;
        }

        // The sense is reversed here: the starting plan has to fail validation, since one that
        // passes leaves the player nothing to do.
        if (LayoutValidator.Validate(new VellixGrid(level)).IsValid)
        {
            problems.Add("the plan a new game starts from already validates: there is nothing to design");
        }
    }

    /// <summary>A preset wall must stand where the building is: between two unbuildable cells it draws a
    /// wall in the void that no rule can ever be satisfied with.</summary>
    private static void CheckFixedWalls(LevelData level, List<string> problems)
    {
        foreach (var wall in level.fixedWalls ?? [])
        {
            // Tested before the sides are looked up, since a wall off the sheet has no cells to
            // ask about.
            if (!OpeningGeometry.IsEdgeInBounds(level, wall))
            {
                problems.Add($"the preset wall at {Edge(wall)} lies off the sheet");
                continue;
            }

            EdgeSides.TryGet(level, wall, out var a, out var b);
            // One buildable side is enough. A wall on the rim has one side off the sheet, which
            // counts as unbuildable, so it passes exactly when its inner cell is buildable.
            if (!level.IsBuildable(a) && !level.IsBuildable(b))
            {
                problems.Add($"the preset wall at {Edge(wall)} has no buildable cell on either side");
            }
        }
    }

    private static void CheckRelations(LevelData level, List<string> problems)
    {
        if (level.furnitureRelations is not { Count: > 0 } rules)
        {
            return;
        }

        var slots = FurnitureRelationMatcher.Slots(rules, includeForbiddenTargets: true).Count;
        if (slots > MaxRelationSlots)
        {
            problems.Add($"its relation rules name {slots} numbered slots, more than {MaxRelationSlots}");
        }

        // This general text is what DescribeRelation yields for a rule without a label of its own,
        // so a rule described by it has no entry in the label file. A label worded the same as
        // this text would be reported too.
        var unlabelled = GameText.Get("ui.review_room");
        for (var i = 0; i < rules.Count; i++)
        {
            if (rules[i] is not { } rule)
            {
                problems.Add($"relation rule {i} is empty");
            }
            else if (RoomConnectionWalk.DescribeRelation(rule, level) == unlabelled)
            {
                problems.Add($"relation rule {i} has no review label in review-labels.txt");
            }
        }
    }

    /// <summary>The brief is the text asset named like the level; a player reading it must meet every room.</summary>
    private static void CheckBrief(ResourceStore store, string levelResource, LevelData level, bool tutorialLevel, List<string> problems)
    {
        // Swaps the folder and keeps the file name: "vellixlevels/1house" loses its first 13
        // characters and becomes "briefs/1house".
        var name = BriefFolder + "/" + levelResource[(LevelFolder.Length + 1)..];
        // Trimming the end makes a brief of nothing but white space count as empty. The return
        // below then also skips the promise markers, which could not be compared with any words.
        var brief = store.Load<TextAsset>(name)?.Text.TrimEnd();
        if (string.IsNullOrEmpty(brief))
        {
            problems.Add($"its brief {name}.txt is missing or empty");
            return;
        }

        // A plain prefix test: with the title "1", a brief that opens with "12" is reported as
        // well.
        if (!string.IsNullOrEmpty(level.title) && brief.StartsWith(level.title, StringComparison.Ordinal))
        {
            problems.Add("its brief starts with the level title, which the phone cuts off");
        }

        foreach (var room in level.rooms ?? [])
        {
            if (room?.displayName is { Length: > 0 } roomName && !brief.Contains(roomName, StringComparison.Ordinal))
            {
                problems.Add($"its brief never names the room {roomName}");
            }
        }

        // The markers are found by level id, the brief by resource name; the two agree once the
        // file is named after the id. The file is read straight from disk, and null tells
        // BriefPromises that it is missing, which it reports.
        var markers = Path.Combine(store.Root, BriefFolder, BriefPromises.Folder, level.levelId + ".txt");
        BriefPromises.Check(File.Exists(markers) ? File.ReadAllText(markers) : null, brief, level, tutorialLevel, problems);
    }

    /// <summary>
    /// Rule shapes the plan model judges against their own wording; no level may use them: a relation rule
    /// with a numbered target in any room or aimed outside its own room (the briefs say a side is looked for
    /// inside the piece's room), and an opening rule worded "至少" (it is judged exactly).
    /// </summary>
    private static void CheckLatentShapes(LevelData level, List<string> problems)
    {
        var relations = level.furnitureRelations ?? [];
        for (var i = 0; i < relations.Count; i++)
        {
            // Only numbered targets matter here; number 0 passes this test. A rule in room 2 with
            // target room -1 fails both this test and the next one, so it brings two problems.
            if (relations[i] is { target: FurnitureRelationTarget.Furniture, targetNumber: not 0, targetRoomId: < 0 } rule)
            {
                problems.Add($"relation rule {i} names the numbered target {rule.targetKind} {rule.targetNumber} in any room " +
                    "(target room -1), which review judges inverted: name the target's room");
            }

            if (relations[i] is { } sided && sided.targetRoomId != sided.roomId)
            {
                problems.Add($"relation rule {i} looks for its target in room {sided.targetRoomId}, but a side (西侧, 东侧…) " +
                    $"means inside the piece's own room: make the target room {sided.roomId}");
            }
        }

        var openings = level.openingRequirements ?? [];
        for (var i = 0; i < openings.Count; i++)
        {
            // A count of 0 forbids the opening and so has no minimum reading, and house totals and
            // fully open rules are exempt. What is left, such as count 2 without exactCount, is
            // the form that must not ship.
            if (openings[i] is { fullyOpen: false, exactCount: false, count: not 0 } rule && !rule.IsHouseTotal)
            {
                problems.Add($"opening rule {i} ({rule.kind} of room {rule.roomId}) is in the minimum form, which reads \"至少\" " +
                    "but review judges exactly: make it exact");
            }
        }
    }

    /// <summary>What the first level's tutorial takes for granted of its level.</summary>
    private static void CheckTutorialLevel(LevelData level, List<string> problems)
    {
        var rooms = level.rooms ?? [];
        var bathroom = rooms.FirstOrDefault(r => r?.type == RoomType.Bathroom);
        var hallway = rooms.FirstOrDefault(r => r?.type == RoomType.Hallway);
        var bedroom = rooms.FirstOrDefault(r => r?.type == RoomType.Bedroom);
        // The rest of the method reads the ids of all three rooms, so nothing further can be
        // checked without them.
        if (bathroom is null || hallway is null || bedroom is null)
        {
            problems.Add("the tutorial level needs a bathroom, a hallway and a bedroom");
            return;
        }

        if (rooms.Any(r => r is { fixedFootprint: true }) || level.fixedFurniture is { Count: > 0 })
        {
            problems.Add("the tutorial starts on an untouched plan: no preset room or furniture");
        }

        foreach (var room in new[] { bathroom, hallway, bedroom })
        {
            // The cells come out in ascending index order and SequenceEqual compares order too, so
            // fixedCells must be sorted: 4, 3, 9 is reported against 3, 4, 9 although the cells
            // are the same.
            var solution = Enumerable.Range(0, level.referenceLayout?.Length ?? 0).Where(i => level.referenceLayout![i] == room.id);
            if (!solution.SequenceEqual(room.fixedCells ?? []))
            {
                problems.Add($"the tutorial shows {room.displayName}'s fixedCells, which differ from its cells in the model solution");
            }
        }

        // A grid with the final rooms but no openings beyond the preset ones. It answers which
        // rooms touch the bathroom and which room a window belongs to; WalkTutorial draws on a
        // grid of its own.
        var grid = new VellixGrid(level);
        foreach (var i in Enumerable.Range(0, grid.Cells.Length))
        {
            grid.Paint(i, level.referenceLayout![i]);
        }

        var rules = level.openingRequirements ?? [];
        // With enforcement switched off this is false for each test, so the level counts as
        // lacking all the rules the tutorial teaches.
        bool Has(Func<OpeningRequirement, bool> test) => level.enforceOpeningRequirements && rules.Any(r => r is not null && test(r));
        if (!Has(r => r.kind == OpeningKind.Window && r.roomId == bedroom.id && r.matchSide && r.side == CompassDirection.West))
        {
            problems.Add("the window step teaches a west window rule of the bedroom, which the level lacks");
        }

        if (!Has(r => r.kind == OpeningKind.OpenPassage && r.roomId == hallway.id && r.matchTarget && r.targetRoomId == bedroom.id))
        {
            problems.Add("the open passage step teaches an open passage rule from the hallway to the bedroom, which the level lacks");
        }

        // The bathroom may be either the rule's own room or its target, because a door joins two
        // rooms and the rule can be written from either side.
        if (!Has(r => r.kind == OpeningKind.Door && (r.roomId == bathroom.id || r.targetRoomId == bathroom.id)))
        {
            problems.Add("the door step teaches a bathroom door rule, which the level lacks");
        }

        if (!Has(r => r.IsHouseTotal && r.kind == OpeningKind.Window) || !Has(r => r.IsHouseTotal && r.kind == OpeningKind.OpenPassage))
        {
            problems.Add("the tutorial counts the house's windows and open passages against house totals, which the level lacks");
        }

        // The window steps read "one more window" off the house total: the preset windows plus the
        // bedroom's west windows must make it exactly.
        var westWindows = rules.FirstOrDefault(r => r is not null && r.kind == OpeningKind.Window && r.roomId == bedroom.id &&
                                                    r.matchSide && r.side == CompassDirection.West)?.count ?? 0;
        // Stays null when there is no house total for windows. That gap is reported above, so the
        // sum below is skipped and not compared with a made-up 0.
        var houseWindows = rules.FirstOrDefault(r => r is not null && r.IsHouseTotal && r.kind == OpeningKind.Window)?.count;
        var presetWindows = (level.fixedOpenings ?? []).Count(o => o?.kind == OpeningKind.Window);
        // With 3 preset windows and a west window rule of count 1, the total must be 4. A total of
        // 5 would leave the player one window short after the last window step.
        if (houseWindows is { } total && total != presetWindows + westWindows)
        {
            problems.Add($"the house needs {total} windows but the tutorial places {westWindows} beside the {presetWindows} preset ones");
        }

        if (!level.enforceFurnitureRequirements || !(level.furnitureRequirements ?? []).Any(r => r?.kind == FurnitureKind.DoubleBed && r.roomId == bedroom.id))
        {
            problems.Add("the bed step teaches a double bed rule of the bedroom, which the level lacks");
        }

        foreach (var room in rooms)
        {
            // The walk below accepts a door from the bathroom to any room. Keeping the hallway as
            // the only neighbour is what makes the taught door the only one that can satisfy it.
            if (room is not null && room.id != hallway.id && room.id != bathroom.id && RoomConnectionWalk.AreAdjacent(grid, bathroom.id, room.id))
            {
                problems.Add($"the bathroom borders {room.displayName}; the door step expects it to border only the hallway");
            }
        }

        WalkTutorial(level, bathroom, hallway, bedroom, problems);

        var fixedKinds = (level.fixedOpenings ?? []).Where(o => o is not null).Select(o => o.kind).ToHashSet();
        var taught = new[] { OpeningKind.Door, OpeningKind.OpenPassage };
        // Each opening of the model solution must be preset, a door, an open passage or a window
        // of the bedroom. An entrance that is not preset fails twice over: its kind is missing
        // from the preset ones, and it is not a taught kind.
        if (!fixedKinds.Contains(OpeningKind.Entrance) || (level.referenceOpenings ?? []).Any(o =>
                o is not null && !level.IsFixedOpening(o.edge) && !taught.Contains(o.kind) &&
                !(o.kind == OpeningKind.Window && grid.Cells[WindowCell(level, o.edge)] == bedroom.id)))
        {
            problems.Add("the entrance and every window the tutorial does not teach must be preset");
        }
    }

    /// <summary>
    /// Follows the tutorial's drawing steps on a new plan with the model solution's pieces: each room as
    /// suggested, then the bedroom's windows, the open passages, the bathroom door and the double bed. Each
    /// step must be needed (its readiness test fails before it) and enough (it holds after), and the plan
    /// must be valid once the bed stands, since the tutorial moves on to sending it then.
    /// </summary>
    private static void WalkTutorial(LevelData level, RoomRequirement bathroom, RoomRequirement hallway, RoomRequirement bedroom,
        List<string> problems)
    {
        var grid = new VellixGrid(level);
        var rules = level.openingRequirements ?? [];
        // True when no rule matches or enforcement is off. As the steps pass its negation as
        // neededBefore, a level without the taught rule is reported as having the step already
        // done.
        bool Met(Func<OpeningRequirement, bool> which) =>
            !level.enforceOpeningRequirements || rules.Where(r => r is not null && which(r)).All(r => OpeningGeometry.IsSatisfied(grid, r));
        // Doors and open passages are left out because later steps teach them; counting them would
        // keep a room from ever being ready at its own step.
        bool RoomOpeningsReady(RoomRequirement room) =>
            Met(r => r.roomId == room.id && r.kind != OpeningKind.Door && r.kind != OpeningKind.OpenPassage);

        // The argument neededBefore is worked out at the call, before act changes the grid, while
        // ready is a delegate and runs afterwards. Passing ready as a plain bool would test the
        // plan before the step.
        void Step(string name, bool neededBefore, Action act, Func<bool> ready)
        {
            if (!neededBefore)
            {
                problems.Add($"the tutorial's {name} step is already done before it is taught");
            }

            act();
            if (!ready())
            {
                problems.Add($"the tutorial's {name} step does not finish with the model solution's pieces");
            }
        }

        foreach (var room in new[] { bathroom, hallway, bedroom })
        {
            // A room must reach exactly its required area. The bathroom and the hallway must then
            // have their openings met by the preset ones alone, while the bedroom is excused
            // because its windows come in the next step.
            Step($"{room.displayName} drawing", grid.CountRoom(room.id) == 0, () =>
            {
                foreach (var cell in room.fixedCells ?? [])
                {
                    grid.Paint(cell, room.id);
                }
            }, () => grid.CountRoom(room.id) == room.requiredArea && (room.id == bedroom.id || RoomOpeningsReady(room)));
        }

        void Place(OpeningKind kind)
        {
            // Draws the model solution's openings of one kind, leaving out those already preset.
            // Refusals are ignored here because the step's readiness test shows whether the result
            // is enough.
            foreach (var opening in (level.referenceOpenings ?? []).Where(o => o is not null && o.kind == kind && !level.IsFixedOpening(o.edge)))
            {
                OpeningGeometry.TryPlace(grid, opening.edge, kind, opening.ownerRoomId, opening.hingeAtEnd, out _, opening.opensOutward);
            }
        }

        // Both sides must be rooms, so a door from the bathroom to the outside does not count.
        bool DoorReady() => grid.Openings.Any(o => o.kind == OpeningKind.Door && OpeningGeometry.TryBoundary(grid, o.edge, out var a, out var b) &&
                                                   a >= 0 && b >= 0 && (a == bathroom.id || b == bathroom.id));
        var bedRules = (level.furnitureRequirements ?? []).Where(r => r?.kind == FurnitureKind.DoubleBed && r.roomId == bedroom.id).ToList();
        // Unlike Met, this is false when there is no bed rule, so a missing rule shows up as a
        // step that does not finish.
        bool BedReady() => bedRules.Any(r => FurnitureRequirements.CountValid(grid, r) >= r.count);

        // The order of these calls is the tutorial's order, and each neededBefore sees the plan
        // the earlier steps left. Moving a step changes what the others find already done.
        Step("window", !RoomOpeningsReady(bedroom), () => Place(OpeningKind.Window), () => RoomOpeningsReady(bedroom));
        Step("open passage", !Met(r => r.kind == OpeningKind.OpenPassage), () => Place(OpeningKind.OpenPassage),
            () => Met(r => r.kind == OpeningKind.OpenPassage));
        Step("door", !DoorReady(), () => Place(OpeningKind.Door), DoorReady);
        Step("double bed", !BedReady(), () =>
        {
            foreach (var bed in (level.referenceFurniture ?? []).Where(f => f?.kind == FurnitureKind.DoubleBed))
            {
                FurnitureGeometry.TryPlace(grid, new FurnitureData(bed.kind, bed.x, bed.y, bed.quarterTurns), out _);
            }
        }, BedReady);

        // The plan now holds only the preset parts and what the steps drew. If the level requires
        // anything else, such as a second kind of furniture, it is reported here although each
        // step finished.
        foreach (var issue in LayoutValidator.Validate(grid).Issues)
        {
            problems.Add("after the tutorial's last drawing step the plan does not validate: " + issue);
        }
    }

    private static int WindowCell(LevelData level, EdgePosition edge)
    {
        // A side off the sheet is never buildable.
        EdgeSides.TryGet(level, edge, out var a, out var b);
        // For a window in an outer wall just one side is buildable, and that is the cell whose
        // room owns it. Between two buildable cells the first side is taken.
        return level.IsBuildable(a) ? a : b;
    }

    /// <summary>The rule families a level uses, for the tool's summary.</summary>
    public static IReadOnlyList<string> Families(LevelData level)
    {
        // These three are listed for each level without looking at its data; the rest is added
        // only when the level uses it.
        var families = new List<string> { "areas", "fill-all", "entrance" };
        var options = (level.designConstraints ?? []).Where(o => o is { enabled: true }).ToList();
        if (options.Any(o => o.kind == DesignConstraintKind.Adjacent))
        {
            families.Add("adjacent");
        }

        if (options.Any(o => o.kind == DesignConstraintKind.NotAdjacent))
        {
            families.Add("not-adjacent");
        }

        // An array in which each cell is buildable restricts nothing, so it does not count as the
        // family.
        if (level.buildableCells is { } cells && cells.Any(c => !c))
        {
            families.Add("unbuildable");
        }

        if (level.fixedWalls is { Count: > 0 })
        {
            families.Add("fixed walls");
        }

        if (level.fixedOpenings is { Count: > 0 })
        {
            families.Add("fixed openings");
        }

        if (level.fixedFurniture is { Count: > 0 })
        {
            families.Add("fixed furniture");
        }

        if (level.rooms?.Any(r => r is { fixedFootprint: true }) == true)
        {
            families.Add("fixed rooms");
        }

        if (level.enforceOpeningRequirements && level.openingRequirements is { } openings)
        {
            foreach (var rule in openings.Where(r => r is not null))
            {
                // The first match names the family, so the order decides: a house total of 0 is
                // listed as a house total and not as forbidden, and a fully open rule never shows
                // its count.
                if (rule.IsHouseTotal)
                {
                    families.Add("house total " + rule.kind);
                }
                else if (rule.fullyOpen)
                {
                    families.Add("fully open");
                }
                else if (rule.count == 0)
                {
                    families.Add("forbidden " + rule.kind);
                }
                else
                {
                    // The name is built in parts: a window rule with a side and target room 3
                    // gives "Window by side to room", and a negative target room gives "outward"
                    // in place of "to room".
                    families.Add(rule.kind + (rule.matchSide ? " by side" : "") + (rule.matchTarget ? (rule.targetRoomId >= 0 ? " to room" : " outward") : ""));
                }
            }
        }

        if (level.enforceFurnitureRequirements && level.furnitureRequirements is { Count: > 0 } furniture)
        {
            families.Add(furniture.Any(f => f is { matchRotation: true }) ? "furniture counts (turned)" : "furniture counts");
        }

        foreach (var rule in (level.furnitureRelations ?? []).Where(r => r is not null))
        {
            // Gap is tested first, then the target, then forbidden. A forbidden gap rule is
            // therefore listed as a gap, and "facing" is what remains for an allowed rule aimed at
            // something other than an opening.
            families.Add(rule.metric == FurnitureRelationMetric.Gap ? (rule.matchSide ? "gap on side" : "gap")
                : rule.target == FurnitureRelationTarget.Opening ? (rule.forbidden ? "no opening on side" : "opening on side")
                : rule.forbidden ? "nothing on side" : "facing");
        }

        return families.Distinct().ToList();
    }

    /// <summary>The career's stages through the engine's loader.</summary>
    private static List<CareerStage>? LoadCareer(ResourceStore store, ContentReport report)
    {
        try
        {
            return store.Load<CareerDefinition>(CareerResource)?.stages;
        }
        catch (SceneDataException exception)
        {
            report.Problems.Add(new ContentProblem(CareerResource, "does not load: " + exception.Message));
            return null;
        }
    }

    /// <summary>Stages in order, 1-based, each first ≤ last, the playable ones covering the list without
    /// gaps or overlaps, and the last stage terminal (the rank after the list, left off the track).</summary>
    private static List<CareerStage>? CheckCareer(ResourceStore store, int levelCount, ContentReport report)
    {
        // LoadCareer gives null both for a missing asset and for one that fails to load. In the
        // second case the report holds two problems, the loader's message and this one.
        if (LoadCareer(store, report) is not { Count: > 0 } stages || stages.Any(s => s is null))
        {
            report.Problems.Add(new ContentProblem(CareerResource, "is missing or has no (or an empty) stage"));
            return null;
        }

        // The project at which the following playable stage must start. Stages 1–3 and 4–8 move it
        // from 1 to 4 to 9, and with 8 levels the final 9 equals the count plus one, so nothing is
        // missing or left over.
        var next = 1;
        foreach (var stage in stages.Where(s => !s.isTerminal))
        {
            if (string.IsNullOrWhiteSpace(stage.title) || stage.firstLevel < 1 || stage.firstLevel > stage.lastLevel)
            {
                report.Problems.Add(new ContentProblem(CareerResource, $"stage \"{stage.title}\" has no title or runs {stage.firstLevel}–{stage.lastLevel}"));
            }
            else if (stage.firstLevel != next)
            {
                report.Problems.Add(new ContentProblem(CareerResource, $"stage \"{stage.title}\" starts at {stage.firstLevel}, not {next}"));
            }

            // Moves on even after a faulty stage, so a single gap is reported once and not again
            // for each later stage that follows on properly.
            next = stage.lastLevel + 1;
        }

        if (next != levelCount + 1)
        {
            report.Problems.Add(new ContentProblem(CareerResource, $"the stages end at project {next - 1}, the list at {levelCount}"));
        }

        if (!stages[^1].isTerminal || stages[^1].firstLevel < 1 || stages[^1].firstLevel > stages[^1].lastLevel)
        {
            report.Problems.Add(new ContentProblem(CareerResource, "the last stage must be terminal, with 1 ≤ first ≤ last"));
        }

        // Returned even when problems were found, so that coverage and stage ends are still
        // checked; CheckStageEnds filters out unusable ranges itself.
        return stages;
    }

    /// <summary>
    /// Each stage ends on its hardest project: no earlier project of the stage has more rooms or more cells to
    /// plan than its last one.
    /// </summary>
    private static void CheckStageEnds(List<CareerStage>? stages, List<LevelData> levels, ContentReport report)
    {
        static int Cells(LevelData level) => Enumerable.Range(0, level.width * level.height).Count(level.IsBuildable);
        foreach (var stage in stages ?? [])
        {
            // Such ranges would index outside the level list, and CheckCareer reports them
            // already. Terminal stages name no playable project.
            if (stage.isTerminal || stage.lastLevel > levels.Count || stage.firstLevel < 1 || stage.firstLevel > stage.lastLevel)
            {
                continue;
            }

            // Positions count from 1 and the list from 0, hence the minus one here and in the
            // loop.
            var last = levels[stage.lastLevel - 1];
            for (var position = stage.firstLevel; position < stage.lastLevel; position++)
            {
                var level = levels[position - 1];
                // Either measure is enough, and ties pass. If the last project has 5 rooms and 40
                // buildable cells, an earlier one with 5 rooms and 41 cells is reported, while one
                // with 5 and 40 is not.
                if ((level.rooms?.Count ?? 0) > (last.rooms?.Count ?? 0) || Cells(level) > Cells(last))
                {
                    report.Problems.Add(new ContentProblem(CareerResource,
                        $"stage \"{stage.title}\" ends on project {stage.lastLevel}, but project {position} has more rooms or cells to plan"));
                }
            }
        }
    }

    /// <summary>Rooms that touch in the model solution must be painted in different colours of the list.</summary>
    private static void CheckNeighbourColours(LevelData level, IReadOnlyList<Color>? colors, List<string> problems)
    {
        // A null layout makes the length null, which differs from any number, so this one
        // comparison covers both a missing layout and one of the wrong size.
        if (colors is not { Count: > 0 } || level.rooms is null || level.referenceLayout?.Length != level.width * level.height)
        {
            return;
        }

        // The layout goes in directly instead of being painted, so colours are compared even for
        // cells that drawing would refuse.
        var grid = new VellixGrid(level, level.referenceLayout);
        for (var i = 0; i < level.rooms.Count; i++)
        {
            for (var j = i + 1; j < level.rooms.Count; j++)
            {
                // The colour follows the room's place in the list, not its id, and wraps round:
                // with 6 colours, the rooms at 1 and 7 share colour 1. Reordering a level's rooms
                // can therefore make neighbours clash.
                if (i % colors.Count == j % colors.Count && RoomConnectionWalk.AreAdjacent(grid, level.rooms[i].id, level.rooms[j].id))
                {
                    problems.Add($"{level.rooms[i].displayName} and {level.rooms[j].displayName} touch but share room colour {i % colors.Count}");
                }
            }
        }
    }

    /// <summary>The style asset: visible ink, accent, empty-room and grid colours and a room colour list
    /// whose entries are told apart (no two closer than <see cref="MinColourDistance"/> in every channel).</summary>
    private static List<Color>? CheckStyle(ResourceStore store, ContentReport report)
    {
        VellixInterfaceDefinition? style;
        try
        {
            style = store.Load<VellixInterfaceDefinition>(StyleResource);
        }
        catch (SceneDataException exception)
        {
            report.Problems.Add(new ContentProblem(StyleResource, "does not load: " + exception.Message));
            return null;
        }

        if (style is null)
        {
            report.Problems.Add(new ContentProblem(StyleResource, "is missing"));
            return null;
        }

        if (style.roomColors is not { Count: > 0 } colors)
        {
            report.Problems.Add(new ContentProblem(StyleResource, "has no room colours"));
            return null;
        }

        for (var i = 0; i < colors.Count; i++)
        {
            for (var j = i + 1; j < colors.Count; j++)
            {
                var (a, b) = (colors[i], colors[j]);
                // Takes the largest channel difference and ignores alpha. Colours that differ by
                // 0.02, 0.07 and 0.05 are 0.07 apart and reported; raising one channel's
                // difference to 0.09 is enough to pass.
                if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) < MinColourDistance)
                {
                    report.Problems.Add(new ContentProblem(StyleResource, $"room colours {i} and {j} are too alike to tell apart"));
                }
            }
        }

        foreach (var (name, colour) in new[] { ("ink", style.inkColor), ("accent", style.accentColor),
                     ("empty room", style.emptyRoomColor), ("grid", style.gridColor) }.Concat(colors.Select((c, i) => ($"room {i}", c))))
        {
            // Only an alpha of zero or less is caught; a faint colour passes.
            if (colour.A <= 0)
            {
                report.Problems.Add(new ContentProblem(StyleResource, $"the {name} colour is invisible"));
            }
        }

        return colors;
    }

    /// <summary>Every edge of the sheet: the horizontal ones row by row, then the vertical ones.</summary>
    public static IEnumerable<EdgePosition> Edges(LevelData level)
    {
        // A sheet has one more line than it has rows, hence <= here and for x in the vertical
        // pass. A sheet of 2×1 gives 4 horizontal and 3 vertical edges, 7 in all, with the rim
        // included.
        for (var y = 0; y <= level.height; y++)
        {
            for (var x = 0; x < level.width; x++)
            {
                yield return new EdgePosition(x, y, true);
            }
        }

        for (var y = 0; y < level.height; y++)
        {
            for (var x = 0; x <= level.width; x++)
            {
                yield return new EdgePosition(x, y, false);
            }
        }
    }

    /// <summary>
    /// Undoes the row-by-row numbering index = y * width + x: on a sheet 6 wide, index 14 is (2,
    /// 2).
    /// </summary>
    private static string Cell(LevelData level, int index) => $"({index % level.width}, {index / level.width})";

    public static string Edge(EdgePosition edge) => $"({edge.x}, {edge.y}, {(edge.horizontal ? "horizontal" : "vertical")})";
}
