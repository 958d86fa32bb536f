/*
 * Breaks a throwaway copy of the shipped content in one or a few places, runs LevelChecker over it
 * and checks the wording of the problems reported. The constructor copies the content tree into a
 * temp folder and Dispose deletes it; xUnit builds a new instance for each test case, so edits do
 * not leak between cases. Tests alter the copy, through EditLevel or by writing files, before they
 * call LevelChecker.Check on its root. The two tests about extra openings instead load shipped
 * levels, alter them in memory and call ExtraOpenings or BriefPromises directly. Expectations
 * quote message text, room names and counts, so a change to a shipped level can break them as well
 * as a change to the checker.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Quorel;
using Quorel.Core;
using Quorel.Tools.LevelCheck;

namespace Content.Tests;

/// <summary>
/// The checker on a copy of the shipped content with one thing broken: the level (or asset) is named and
/// the reason given. Any edit of a level also changes its digest, so those levels always report that too.
/// </summary>
public sealed class LevelCheckerTests : IDisposable
{
    /// <summary>
    /// Shared by all test instances and only read here; edits belong under root.
    /// </summary>
    private static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// The Guid keeps test cases and parallel runs out of each other's folders. The folder itself
    /// first appears when the constructor copies a file into it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "levelcheck-" + Guid.NewGuid().ToString("N"));

    public LevelCheckerTests()
    {
        foreach (var file in Directory.GetFiles(ShippedRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(ShippedRoot, file));
            // File.Copy does not create folders, so the target's folder must exist first;
            // CreateDirectory does nothing when it already does.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Throws if root is gone, so a test may delete folders inside root but not root itself.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    private string LevelFile(string id) => Path.Combine(root, LevelChecker.LevelFolder, id + ".json");

    /// <summary>
    /// JsonNode.Parse rejects comments and trailing commas by default. Skipped comments are lost
    /// when an edited asset is written back, which only affects the copy.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Hands the callback the live "data" node inside the parsed asset, so changes made in place
    /// reach the file when the whole asset is written back. The level file must already exist.
    /// </summary>
    private void EditLevel(string id, Action<JsonObject> edit)
    {
        var asset = JsonNode.Parse(File.ReadAllText(LevelFile(id)), documentOptions: Lenient)!.AsObject();
        edit(asset["fields"]!["data"]!.AsObject());
        File.WriteAllText(LevelFile(id), asset.ToJsonString());
    }

    /// <summary>
    /// Returns a new node on each call, because a JsonNode can have only one parent.
    /// </summary>
    private static JsonObject Edge(int x, int y, bool horizontal) => new() { ["x"] = x, ["y"] = y, ["horizontal"] = horizontal };

    /// <summary>
    /// Each row is a breakage, the level it is applied to and a fragment of the expected problem.
    /// The breakage must match a case label in the test's switch, since an unmatched name leaves
    /// the copy unedited.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLevels() => new()
    {
        { "wall in the void", "1house", "the preset wall at (1, 0, vertical) has no buildable cell on either side" },
        { "title", "15villa", "title is \"16\" but the level is project 15" },
        { "furniture overlap", "5bedside", "the model solution's Nightstand at (1, 2) cannot be placed: error.furniture_overlap" },
        { "unbuildable paint", "7courtyard", "the model solution puts room 1 on the unbuildable cell (2, 0)" },
        { "too many slots", "12twins", "its relation rules name 9 numbered slots, more than 8" },
        { "tutorial furniture", "1house", "the tutorial starts on an untouched plan: no preset room or furniture" },
        { "preset west window", "1house", "the tutorial's window step is already done before it is taught" },
        { "any edit", "9family", "is not in verified-levels.txt" },
        { "unlabelled relation", "10lounge", "relation rule 4 has no review label in review-labels.txt" },
        { "missing entrance", "2studio", "the model solution does not validate: 关卡配置与发行版不一致。" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void a_broken_level_fails_with_its_id_and_the_reason(string breakage, string levelId, string reason)
    {
        switch (breakage)
        {
            case "wall in the void":
                // Replaces the whole list, leaving this edge as the only preset wall; horizontal =
                // false is what the message prints as "vertical".
                EditLevel(levelId, d => d["fixedWalls"] = new JsonArray(Edge(1, 0, false)));
                break;
            case "title":
                EditLevel(levelId, d => d["title"] = "16");
                break;
            case "furniture overlap":
                // The nightstand moved onto the bed.
                EditLevel(levelId, d => d["referenceFurniture"]![1]!["x"] = 1);
                // Only x is changed; the 2 in the expected (1, 2) is the nightstand's shipped y.
                break;
            case "unbuildable paint":
                // The layout is a flat array that runs along the rows, so index 2 is the cell (2,
                // 0) named in the expected reason.
                EditLevel(levelId, d => d["referenceLayout"]![2] = 1);
                break;
            case "too many slots":
                EditLevel(levelId, d =>
                {
                    // The loop adds numbers 3 to 9, seven slots; with beds 1 and 2 that makes 9,
                    // one over the limit of 8. Stopping at 8 would land exactly on the limit and
                    // not trigger the problem.
                    var rules = d["furnitureRelations"]!.AsArray();
                    // Seven more source slots beside beds 1 and 2.
                    for (var n = 3; n <= 9; n++)
                    {
                        // The clone is required: adding rules[0] itself would throw, as it already
                        // has a parent, and setting sourceNumber on it would change the shipped
                        // rule.
                        var rule = rules[0]!.DeepClone().AsObject();
                        rule["sourceNumber"] = n;
                        rules.Add(rule);
                    }
                });
                break;
            case "tutorial furniture":
                EditLevel(levelId, d => d["fixedFurniture"] = new JsonArray(d["referenceFurniture"]![0]!.DeepClone()));
                break;
            case "preset west window":
                // Copies the model solution's opening at index 3 into the preset ones, so the
                // window the tutorial asks for is there from the start.
                EditLevel(levelId, d => d["fixedOpenings"]!.AsArray().Add(d["referenceOpenings"]![3]!.DeepClone()));
                break;
            case "any edit":
                // The only expected reason is the unlisted digest, so this case relies on the
                // digest covering targetDifficulty.
                EditLevel(levelId, d => d["targetDifficulty"] = 99);
                break;
            case "unlabelled relation":
                // The level has relation rules 0 to 3, so the appended copy becomes rule 4. Its
                // content equals rule 0, yet it still needs a label of its own.
                EditLevel(levelId, d => d["furnitureRelations"]!.AsArray().Add(d["furnitureRelations"]![0]!.DeepClone()));
                break;
            case "missing entrance":
                // The expected reason is the configuration mismatch, not a complaint about the
                // entrance: removing the opening changes the digest, and validation reports that.
                EditLevel(levelId, d => d["referenceOpenings"]!.AsArray().RemoveAt(0));
                break;
        }

        var report = LevelChecker.Check(root);
        var problems = report.ProblemsOf(levelId).ToList();
        // One match is enough, because an edited level reports its changed digest next to the
        // problem under test.
        Assert.True(problems.Any(p => p.Contains(reason, StringComparison.Ordinal)),
            $"expected \"{reason}\" among:\n" + string.Join("\n", problems));
        // The damage must not spill over to other levels. The digest list is allowed as a subject
        // because the edited level's shipped entry no longer belongs to any level.
        Assert.All(report.Problems, p => Assert.Contains(p.Subject, new[] { levelId, "verified-levels.txt" }));
    }

    /// <summary>
    /// Three ways to fail: well-formed JSON with the field "widht", JSON cut off in the middle of
    /// data, and an asset that parses but has no data. The last gets a different reason from the
    /// first two.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "asset", "type": "Quorel.LevelDefinition", "fields": { "data": { "levelId": "16x", "widht": 3 } } }""", "does not load")]
    [InlineData("""{ "kind": "asset", "type": "Quorel.LevelDefinition", "fields": { "data": { "levelId": """, "does not load")]
    [InlineData("""{ "kind": "asset", "type": "Quorel.LevelDefinition", "fields": { } }""", "is not a level asset with data")]
    public void a_level_file_the_engine_cannot_load_is_named_by_its_resource(string json, string reason)
    {
        File.WriteAllText(LevelFile("16x"), json);

        // The subject is the resource path, not a level id as in the other tests, since a file
        // that yields no level data has no id to be reported under.
        var problems = LevelChecker.Check(root).ProblemsOf("vellixlevels/16x").ToList();

        // Exactly one problem is required, so a level that failed to load must not collect
        // follow-up complaints from the other checks.
        Assert.True(problems.Count == 1 && problems[0].StartsWith(reason, StringComparison.Ordinal), string.Join("\n", problems));
    }

    [Fact]
    public void a_level_without_a_brief_and_a_brief_that_forgets_a_room_are_reported()
    {
        File.Delete(Path.Combine(root, LevelChecker.BriefFolder, "3walls.txt"));
        var brief = Path.Combine(root, LevelChecker.BriefFolder, "4ensuite.txt");
        File.WriteAllText(brief, File.ReadAllText(brief).Replace("厨房", "灶间"));

        var report = LevelChecker.Check(root);

        // Equal demands that this is the level's only problem, which also shows that editing a
        // brief leaves the level's digest alone.
        Assert.Equal(["its brief briefs/3walls.txt is missing or empty"], report.ProblemsOf("3walls"));
        Assert.Equal(["its brief never names the room 厨房"], report.ProblemsOf("4ensuite"));
    }

    [Fact]
    public void a_career_with_a_gap_and_no_terminal_stage_leaves_projects_uncovered()
    {
        var career = Path.Combine(root, LevelChecker.CareerResource + ".json");
        var asset = JsonNode.Parse(File.ReadAllText(career), documentOptions: Lenient)!.AsObject();
        var stages = asset["fields"]!["stages"]!.AsArray();
        // Removes the terminal stage from the end, so index 1 below still means the second stage.
        // The first stage ends at 5; starting the second at 7 leaves project 6 in neither.
        stages.RemoveAt(stages.Count - 1);
        stages[1]!["firstLevel"] = 7;
        File.WriteAllText(career, asset.ToJsonString());

        var report = LevelChecker.Check(root);

        Assert.Contains("stage \"助理设计师\" starts at 7, not 6", report.ProblemsOf(LevelChecker.CareerResource));
        Assert.Contains("the last stage must be terminal, with 1 ≤ first ≤ last", report.ProblemsOf(LevelChecker.CareerResource));
        Assert.Equal(["no career stage covers project 6"], report.ProblemsOf("6dining"));
    }

    [Fact]
    public void a_stage_that_ends_on_a_smaller_project_than_an_earlier_one_is_reported()
    {
        // The stages once ran 6–10 and 11–15: project 10 (5 rooms) closed a stage that projects 8 and 9 had topped.
        var career = Path.Combine(root, LevelChecker.CareerResource + ".json");
        var asset = JsonNode.Parse(File.ReadAllText(career), documentOptions: Lenient)!.AsObject();
        var stages = asset["fields"]!["stages"]!.AsArray();
        // Both bounds move together, 10 then 11, so the stages still join without a gap and only
        // the size complaints remain.
        stages[1]!["lastLevel"] = 10;
        stages[2]!["firstLevel"] = 11;
        File.WriteAllText(career, asset.ToJsonString());

        Assert.Equal(["stage \"助理设计师\" ends on project 10, but project 8 has more rooms or cells to plan",
                "stage \"助理设计师\" ends on project 10, but project 9 has more rooms or cells to plan"],
            LevelChecker.Check(root).ProblemsOf(LevelChecker.CareerResource));
    }

    [Fact]
    public void a_digest_list_with_a_stale_entry_is_reported_and_a_missing_level_folder_is_named()
    {
        var list = Path.Combine(root, "verified-levels.txt");
        // The released list lies beside the assembly that defines LevelData, not in the content
        // tree, so it is read from there and written into the copy with one extra entry.
        var shipped = Path.Combine(Path.GetDirectoryName(typeof(LevelData).Assembly.Location)!, "verified-levels.txt");
        File.WriteAllLines(list, File.ReadAllLines(shipped).Append(new string('A', 64)));

        var report = LevelChecker.Check(root, list);
        Assert.Equal([$"lists {new string('A', 64)}, the digest of no shipped level"], report.ProblemsOf("verified-levels.txt"));

        // Must follow the first check, which needs the levels in place to match every shipped
        // digest.
        Directory.Delete(Path.Combine(root, LevelChecker.LevelFolder), recursive: true);
        Assert.Contains("the level folder is missing", LevelChecker.Check(root).ProblemsOf(LevelChecker.LevelFolder));
    }

    private string MarkerFile(string id) => Path.Combine(root, LevelChecker.BriefFolder, BriefPromises.Folder, id + ".txt");

    /// <summary>
    /// A marker is a sentence quoted from the brief, a tab, then one or more claims separated by ";
    /// ". Raising 客厅's window claim from 2 to 3 leaves the sentence true to the brief but
    /// contradicts the model solution, which has 2.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenPromises() => new()
    {
        // Every brief states its open passages now: a marker that leaves them out is reported.
        { "7courtyard", "全屋一共 2 段开放连接\t开放连接 全屋 2", "",
            "its brief marks no house total of 开放连接" },
        { "2studio", "客厅南墙开 2 扇窗户\t窗户 客厅 2", "客厅南墙开 2 扇窗户\t窗户 客厅 3",
            "its brief promises \"客厅南墙开 2 扇窗户\" (窗户 客厅 3), but the model solution has 2" },
        // The bookcase must stand at 90°; without the brief naming it, 270° is a trap.
        { "8study", "旋转 90° 竖着放\t旋转 书房 书柜 90", "",
            "the 书柜 at (0, 3) turned 270° looks the same on the sheet but fails review" },
        // A toilet looks the same at every turn and review accepts every turn: naming one is a false promise.
        { "4ensuite", "全屋一共 6 扇窗户\t窗户 全屋 6", "全屋一共 6 扇窗户\t窗户 全屋 6; 旋转 卫生间 马桶 0",
            "(旋转 卫生间 马桶 0), but the 马桶 turned 90° still passes review" },
        { "3walls", "全屋只有这 1 扇入户门\t入户门 全屋 1", "全屋只有这 2 扇入户门\t入户门 全屋 1",
            "stands beside \"全屋只有这 2 扇入户门\", which the brief does not say" },
        { "3walls", "全屋只有这 1 扇入户门\t入户门 全屋 1", "",
            "its brief marks no house total of 入户门" },
        { "5bedside", "卫生间不开窗\t窗户 卫生间 0", "卫生间不开窗\t窗户 浴室 0",
            "has the claim \"窗户 浴室 0\", which names no opening kind, room or furniture of the level" },
    };

    /// <summary>
    /// The level and its model solution stay as shipped; only the marker file is altered, so no
    /// digest problem joins the expected one.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenPromises))]
    public void a_marked_promise_that_a_broken_model_solution_still_passes_is_reported(string levelId, string marker,
        string replacement, string reason)
    {
        var file = MarkerFile(levelId);
        var markers = File.ReadAllText(file);
        // Replace returns the text unchanged when it finds nothing, so this check makes an
        // outdated row fail here with a clear cause.
        Assert.Contains(marker, markers, StringComparison.Ordinal);
        File.WriteAllText(file, markers.Replace(marker, replacement, StringComparison.Ordinal));

        var problems = LevelChecker.Check(root).ProblemsOf(levelId).ToList();

        Assert.True(problems.Count == 1 && problems[0].Contains(reason, StringComparison.Ordinal),
            $"expected only \"{reason}\" among:\n" + string.Join("\n", problems));
    }

    /// <summary>A shipped level with one house total taken out, trusted as released so review judges the rest.</summary>
    private static LevelData WithoutHouseTotal(string levelId, OpeningKind kind)
    {
        var level = new ResourceStore(ShippedRoot).Load<LevelDefinition>(LevelChecker.LevelFolder + "/" + levelId)!.data!;
        // RemoveAll must report exactly one removal; with none, the level would keep its shipped
        // rules and the callers would test nothing.
        Assert.Equal(1, level.openingRequirements!.RemoveAll(r => r.IsHouseTotal && r.kind == kind));
        // Comes after the removal, so that the altered rules are what gets trusted.
        ShippedLevelConfiguration.TrustForTests(level);
        return level;
    }

    [Fact]
    public void a_level_that_leaves_open_passages_or_entrances_free_is_reported_with_every_edge_that_passes()
    {
        // Before every brief stated its open passages, 2studio took one more on 7 of its edges between rooms
        // although its brief promises the bathroom and the kitchen are entered by their doors; the tutorial's
        // house took a second entrance on every one of its 16 free outer edges.
        var problems = new List<string>();
        // Both calls append to the same list, one summary line each, so problems[0] belongs to
        // 2studio and problems[1] to 1house.
        ExtraOpenings.Check(WithoutHouseTotal("2studio", OpeningKind.OpenPassage), problems);
        ExtraOpenings.Check(WithoutHouseTotal("1house", OpeningKind.Entrance), problems);

        Assert.Equal(2, problems.Count);
        Assert.StartsWith("the model solution with one more open passage still passes review on 7 free edges: 客厅–厨房 (1, 1, horizontal), ",
            problems[0], StringComparison.Ordinal);
        Assert.Contains("客厅–卫生间 (5, 2, horizontal)", problems[0], StringComparison.Ordinal);
        Assert.StartsWith("the model solution with one more entrance still passes review on 16 free edges: ", problems[1], StringComparison.Ordinal);

        // The shipped levels themselves refuse every one of them.
        foreach (var levelId in new[] { "2studio", "1house" })
        {
            // Loaded again with its house totals intact, to show that those rules are what refuses
            // the extra openings.
            var shipped = new ResourceStore(ShippedRoot).Load<LevelDefinition>(LevelChecker.LevelFolder + "/" + levelId)!.data!;
            var none = new List<string>();
            ExtraOpenings.Check(shipped, none);
            Assert.Empty(none);
        }
    }

    [Fact]
    public void a_marked_promise_that_one_more_opening_breaks_without_failing_review_is_reported()
    {
        // The brief's own marker for the same promise: one more open passage from the living room passes.
        var level = WithoutHouseTotal("2studio", OpeningKind.OpenPassage);
        var brief = File.ReadAllText(Path.Combine(ShippedRoot, LevelChecker.BriefFolder, "2studio.txt"));
        var problems = new List<string>();

        // Two claims hang on one sentence. The window claim holds; the second promises 0 open
        // passages from the living room, but with the house total removed one more passes review
        // and makes the count 1.
        BriefPromises.Check("卫生间不开窗\t窗户 卫生间 0; 开放连接 客厅 0", brief, level, tutorialLevel: false, problems);

        Assert.Contains(problems, p => p.StartsWith("its brief promises \"卫生间不开窗\" (开放连接 客厅 0), but the model solution with one more 开放连接 at",
            StringComparison.Ordinal));
    }

    [Fact]
    public void a_brief_without_promise_markers_is_reported()
    {
        File.Delete(MarkerFile("6dining"));

        // Only the marker file is gone and the brief remains, so the missing markers are the
        // single problem; the path in the message is relative to the brief folder.
        Assert.Equal(["its brief has no promise markers (promises/6dining.txt)"], LevelChecker.Check(root).ProblemsOf("6dining"));
    }

    [Fact]
    public void rule_shapes_that_review_judges_against_their_wording_are_refused_by_name()
    {
        // A door rule worded "至少" (judged exactly) and a nightstand rule aimed at bed 2 of any room (judged inverted).
        EditLevel("5bedside", d => d["openingRequirements"]![0]!["exactCount"] = false);
        EditLevel("12twins", d => d["furnitureRelations"]![0]!["targetRoomId"] = -1);
        // A door east of the bed in another room's wall once counted against 13kitchen's bed.
        EditLevel("13kitchen", d => d["furnitureRelations"]![5]!["targetRoomId"] = -1);

        // One run covers all three broken levels. Each is looked up by its own id with Contains,
        // since the edits also change their digests.
        var report = LevelChecker.Check(root);

        Assert.Contains(report.ProblemsOf("5bedside"), p => p.StartsWith("opening rule 0 (Door of room 1) is in the minimum form", StringComparison.Ordinal));
        Assert.Contains(report.ProblemsOf("12twins"), p => p.StartsWith("relation rule 0 names the numbered target", StringComparison.Ordinal));
        Assert.Contains(report.ProblemsOf("13kitchen"), p => p.StartsWith("relation rule 5 looks for its target in room -1, but a side", StringComparison.Ordinal));
    }

    [Fact]
    public void neighbouring_rooms_in_one_colour_are_reported()
    {
        var style = Path.Combine(root, "style", "VellixInterface.json");
        var asset = JsonNode.Parse(File.ReadAllText(style), documentOptions: Lenient)!.AsObject();
        var colors = asset["fields"]!["roomColors"]!.AsArray();
        // Trims the palette from the end to two colours, so colours repeat by room order: rooms 0,
        // 1 and 2 get colours 0, 1 and 0.
        while (colors.Count > 2)
        {
            colors.RemoveAt(colors.Count - 1);
        }

        File.WriteAllText(style, asset.ToJsonString());

        // 1house lists bathroom, hallway, bedroom: with two colours the bathroom and the bedroom share one,
        // but they never touch; in 2studio the living room and the bathroom share one and do touch.
        var report = LevelChecker.Check(root);
        Assert.Empty(report.ProblemsOf("1house"));
        Assert.Equal(["客厅 and 卫生间 touch but share room colour 0"], report.ProblemsOf("2studio"));
    }
}
