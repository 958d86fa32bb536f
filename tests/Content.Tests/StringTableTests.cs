/*
 * Holds the shipped menu string table against three sources: the expectations listed in Groups,
 * the key-shaped literals found in the game's sources, and the raw JSON file. PlaceholderProblems
 * judges one text against one expectation, and the tests collect its messages so that a run
 * reports every fault of a group. The second class goes a step further and composes the levels'
 * requirement sentences through GameText.Resolver, which must be set inside an open hook scope.
 * Keys that code builds at run time are invisible to the literal scan, so they have to be listed
 * in Groups.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Quorel;
using Quorel.Core;
using Quorel.Tools.LevelCheck;

namespace Content.Tests;

/// <summary>
/// The menu string table: every key the game reads has a text, each text carries the placeholders its
/// reader fills (and no others), and the table holds no key twice and none that nothing reads.
/// </summary>
public partial class StringTableTests
{
    /// <summary>
    /// The loader takes the asset name without its extension, while TableFile is the same table as
    /// a path on disk, for the test that parses the JSON itself.
    /// </summary>
    private const string TableName = "strings/MenuStrings";
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly string TableFile = Path.Combine(ContentRoot, "strings", "MenuStrings.json");

    /// <summary>
    /// Loaded on first use and then shared by the tests of this class. Lazy also keeps an exception
    /// thrown by this factory, so if loading fails once, each later use of Table.Value throws the
    /// same error instead of trying again.
    /// </summary>
    private static readonly Lazy<StringTable> Table = new(() =>
        new ResourceStore(ContentRoot).Load<StringTable>(TableName)
        ?? throw new InvalidOperationException($"The asset loader found no string table named {TableName}"));

    /// <summary>
    /// What the game expects of one key's text. Required placeholders must appear; optional ones may; any
    /// other placeholder would reach the screen unfilled. When FormatArguments is 0 or more the text goes
    /// through positional formatting with that many values, so it must be a valid format string.
    /// AnyOf: at least one of these must appear (an opening count can be told by the count or the quantity).
    /// </summary>
    public sealed record Expectation(string Key, string[] Required, string[] Optional, int FormatArguments, string[] AnyOf);

    /// <summary>
    /// The -1 sends the text down the plain replacement branch of PlaceholderProblems. With nothing
    /// required or optional, any placeholder and any brace at all is a problem.
    /// </summary>
    private static Expectation Plain(string key) => new(key, [], [], -1, []);

    /// <summary>
    /// The optional indexes are taken out of the required ones but still count as supplied values.
    /// Formatted(key, 3, optional: 2) requires {0} and {1}, allows {2} and formats with three
    /// values.
    /// </summary>
    private static Expectation Formatted(string key, int arguments, params int[] optional) =>
        new(key,
            Enumerable.Range(0, arguments).Where(i => !optional.Contains(i)).Select(Positional).ToArray(),
            optional.Select(Positional).ToArray(),
            arguments,
            []);

    /// <summary>
    /// Names are given bare and braced here. A name in anyOf must also stand in required or
    /// optional, because the check for unknown placeholders builds its allowed set from those two
    /// alone; otherwise a text using it would satisfy one check and fail the other.
    /// </summary>
    private static Expectation Named(string key, string[] required, string[]? optional = null, string[]? anyOf = null) =>
        new(key, required.Select(n => "{" + n + "}").ToArray(), (optional ?? []).Select(n => "{" + n + "}").ToArray(), -1,
            (anyOf ?? []).Select(n => "{" + n + "}").ToArray());

    private static string Positional(int i) => "{" + i.ToString(CultureInfo.InvariantCulture) + "}";

    private static IEnumerable<Expectation> PlainKeys(params string[] keys) => keys.Select(Plain);

    // Names of the enumerations whose members are spelled into keys by the code.
    private static readonly string[] FurnitureKinds =
    [
        "DoubleBed", "SingleBed", "Wardrobe", "DiningSet", "Bathtub", "Armchair", "Loveseat", "KitchenSink", "Stove",
        "BathroomSink", "Shower", "Toilet", "PottedPlant", "CoffeeTable", "Refrigerator", "ComputerDesk", "Bookcase",
        "Nightstand", "TVStand",
    ];

    /// <summary>
    /// Builds the keys from family, form and suffix, as in requirement.opening.card.exactSide. The
    /// opening family has four forms and openPassage three, each with four suffixes, which gives 16
    /// + 12 = 28 expectations.
    /// </summary>
    private static IEnumerable<Expectation> OpeningCardTemplates()
    {
        string[] suffixes = ["", "Side", "Target", "SideTarget"];
        foreach (var family in new[] { "opening", "openPassage" })
        {
            // An open passage that is forbidden takes the opening family's wording.
            var forms = family == "opening" ? new[] { "full", "exact", "minimum", "forbidden" } : ["full", "exact", "minimum"];
            foreach (var form in forms)
            {
                foreach (var suffix in suffixes)
                {
                    var required = new List<string> { "opening" };
                    // Both tests look for a part of the suffix, so SideTarget meets this one and
                    // the next and requires all of opening, side and target.
                    if (suffix.Contains("Side", StringComparison.Ordinal))
                    {
                        required.Add("side");
                    }

                    if (suffix.Contains("Target", StringComparison.Ordinal))
                    {
                        required.Add("target");
                    }

                    var counted = form is "exact" or "minimum";
                    // Names that the suffix doesn't require stay allowed, so a text may mention
                    // them without failing. For exactSide, required is opening and side, which
                    // leaves target, count and quantity optional; since exact is a counted form,
                    // at least one of the last two must then appear.
                    var optional = new[] { "side", "target", "count", "quantity" }.Except(required).ToArray();
                    yield return Named($"requirement.{family}.card.{form}{suffix}", required.ToArray(), optional,
                        counted ? ["count", "quantity"] : null);
                }
            }
        }
    }

    /// <summary>
    /// These names become keys behind "ui.tutorial." in Groups and again in the touch rewrite test.
    /// A step added here therefore needs a text in the table, and that text must come out of the
    /// rewrites without mouse markup.
    /// </summary>
    private static readonly string[] TutorialSteps =
    [
        "welcome", "phone", "boss", "file", "putdownphone", "orientation", "bathroombrief", "pencil", "bathroomdraw",
        "shapes", "viewcontrols", "corridordraw", "bedroomdraw", "bedroombrief", "housewindows", "windowplace",
        "framework", "openchoice", "openplace", "houseopen", "doorbrief", "doorplace", "bedbrief", "bedplace", "repair",
        "designfreedom", "submit_back", "submit_menu", "submit", "profile", "intern", "nextproject",
    ];

    // A step text is filled by plain replacement of {0} to {22} and {playerName}.
    private static readonly string[] TutorialPlaceholders =
        Enumerable.Range(0, 23).Select(i => i.ToString(CultureInfo.InvariantCulture)).Append("playerName").ToArray();

    /// <summary>
    /// Required names are removed from the shared optional list, so select_room must contain {0}
    /// while the other steps merely may.
    /// </summary>
    private static Expectation TutorialStep(string key, params string[] required) =>
        Named(key, required, TutorialPlaceholders.Except(required).ToArray());

    /// <summary>Every key the game reads, grouped by the part of the game that reads it.</summary>
    public static readonly IReadOnlyDictionary<string, Expectation[]> Groups = new Dictionary<string, Expectation[]>
    {
        ["main menu, settings panel and credits"] = PlainKeys(
            "ui.start_game", "ui.new_game", "ui.settings", "ui.quit_game", "ui.wishlist", "ui.feedback", "ui.credits",
            "ui.confirm", "ui.main_menu").ToArray(),

        ["opening placement refusals"] = PlainKeys(
            "error.opening_fixed", "error.wall_fixed", "error.opening_invalid", "error.opening_wall",
            "error.window_exterior", "error.entry_exterior", "error.open_passage_exterior",
            "error.open_passage_interior", "error.opening_erase_fixed").ToArray(),

        ["furniture placement and erasing refusals"] = PlainKeys(
            "error.furniture_invalid", "error.furniture_bounds", "error.furniture_room", "error.furniture_overlap",
            "error.furniture_fixed").ToArray(),

        ["furniture names"] = FurnitureKinds.Select(k => Plain("furniture." + k)).ToArray(),

        ["furniture measure words"] = FurnitureKinds.Select(k => Plain("furniture." + k + ".unit")).ToArray(),

        ["review keys of the layout validator"] = PlainKeys(
            "ui.review_config", "ui.review_blank", "ui.review_missing", "ui.review_room", "ui.review_disconnected",
            "ui.review_entry_unreachable", "ui.review_house_doors", "ui.review_house_windows",
            "ui.review_house_entrances", "ui.review_house_open_passages").ToArray(),

        ["requirement sentences"] =
        [
            Named("requirement.adjacent", ["room", "target"]),
            Named("requirement.notAdjacent", ["room", "target"]),
            Formatted("ui.item_quantity", 3),
            Formatted("ui.furniture_rotation", 2),
            Formatted("ui.room_requirement", 2),
            Plain("requirement.door"), Plain("requirement.window"), Plain("requirement.entrance"),
            Plain("requirement.openPassage"),
            Plain("requirement.door.unit"), Plain("requirement.window.unit"), Plain("requirement.entrance.unit"),
            Plain("requirement.openPassage.unit"),
            Named("requirement.furnitureInCard", ["0"]),
            Plain("requirement.north"), Plain("requirement.east"), Plain("requirement.south"), Plain("requirement.west"),
            Plain("requirement.outdoors"),
            Named("requirement.houseOpenPassagesTotal", ["count"]),
        ],

        ["opening card templates"] = OpeningCardTemplates().ToArray(),

        ["sheet labels and compass"] = PlainKeys(
            "ui.north_marker", "ui.compass_east", "ui.compass_south", "ui.compass_west", "requirement.areaUnit").ToArray(),

        ["project flow and review summary"] =
        [
            Plain("ui.project"), Plain("ui.game_complete"), Plain("ui.save_failed"),
            Formatted("ui.review_deduction.wrong_one", 1),
            Formatted("ui.review_deduction.wrong_many", 1),
            Formatted("ui.review_deduction.hint_one", 1),
            Formatted("ui.review_deduction.hint_many", 1),
            Formatted("ui.review_deduction.also_hint_one", 1),
            Formatted("ui.review_deduction.hint_cap", 1),
        ],

        ["tool cards"] = PlainKeys(
            "ui.door_card", "ui.open_passage_card", "ui.window_card", "ui.all", "ui.rooms", "ui.openings",
            "ui.furniture", "ui.requirements").ToArray(),

        ["drawing controls"] = PlainKeys("ui.clear", "ui.cancel", "ui.clear_canvas_undo_tip", "ui.undo", "ui.redo").ToArray(),

        ["requirement lines and checklist"] =
        [
            Plain("ui.house_requirements"),
            Named("requirement.houseDoorsTotal", ["count"]), Named("requirement.houseWindowsTotal", ["count"]),
            Named("requirement.houseEntrancesTotal", ["count"]),
            Named("requirement.areaInCard", ["area", "unit"]),
            Named("requirement.adjacentInCard", ["target"]),
            Named("requirement.notAdjacentInCard", ["target"]),
        ],

        ["phone pages and navigation"] = PlainKeys(
            "ui.messages", "ui.boss", "ui.design_requirements", "ui.profile", "ui.stage_projects", "ui.perfect_layouts",
            "ui.next_project", "ui.company", "ui.put_down", "ui.boss_avatar", "ui.design_file", "ui.help",
            "ui.start_project", "ui.perfect_layouts_history", "ui.career_path", "ui.assignment", "ui.review_pass",
            "ui.review_fail", "ui.pending_acceptance", "ui.submit_or_help", "ui.completed", "ui.in_progress",
            "ui.new_colleague").ToArray(),

        ["chat, brief and project actions"] =
        [
            Formatted("ui.stars", 1),
            Formatted("ui.review_rating", 2),
            Plain("ui.restart_notice"), Plain("ui.restart_requirements"),
            Formatted("ui.inbox_requirements", 1),
            Plain("ui.help_request"), Plain("ui.abandon"), Plain("ui.restart_project"), Plain("ui.resume_project"),
            Formatted("ui.choose_replay_progress", 1),
            Plain("ui.resume_previous_progress"), Plain("ui.discard_previous_progress_and_continue"),
            Formatted("ui.confirm_start_project", 2),
            Formatted("ui.confirm_restart_project", 1),
            Formatted("ui.confirm_redo_idle", 1),
            Formatted("ui.confirm_redo_project", 2),
            Formatted("ui.confirm_abandon_replay", 1),
            Formatted("ui.replace_perfect_layout", 1),
            Plain("ui.save"),
            Plain("ui.restart_request.1"),
            Named("ui.restart_reply.1", ["playerName"]),
        ],

        ["profile, career, stage projects and perfect layouts"] =
        [
            Plain("ui.career_progress"),
            Named("ui.completed_total", ["0"]),
            Named("ui.promotion_remaining", ["0", "1"]),
            Plain("ui.no_stage_projects"),
            Formatted("ui.completed_project", 2),
            Formatted("ui.stage_rating", 1),
            Plain("ui.no_perfect_layouts"),
            Formatted("ui.perfect_layout_number", 2),
            Formatted("ui.confirm_view_perfect_layout_number", 3),
            // A project with a single archived layout needs no version number.
            Formatted("ui.confirm_view_perfect_layout", 3, optional: 2),
            Plain("ui.edit_name"), Plain("ui.enter_name"), Plain("ui.name_error"),
        ],

        ["first-level tutorial texts"] = TutorialSteps
            .Select(s => TutorialStep("ui.tutorial." + s))
            .Append(TutorialStep("ui.tutorial.select_room", "0"))
            .Append(TutorialStep("ui.tutorial.select_tool", "0"))
            .ToArray(),

        ["first-level tutorial placeholder values and dialogue"] = PlainKeys(
            "ui.back", "ui.pencil", "ui.eraser", "ui.replay_project", "ui.tutorial.hint", "ui.tutorial.continue",
            "ui.tutorial.skip", "ui.tutorial.skip_confirm").ToArray(),
    };

    private static IEnumerable<Expectation> AllExpectations => Groups.Values.SelectMany(g => g);

    /// <summary>
    /// Feeds the theory one row per group, so a failure names the part of the game whose texts are
    /// wrong. Only the name is passed; the test looks the expectations up again in Groups.
    /// </summary>
    public static TheoryData<string> GroupNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Groups.Keys)
        {
            data.Add(name);
        }

        return data;
    }

    [GeneratedRegex(@"\{(?<name>[A-Za-z][A-Za-z0-9_]*|\d+)(?:[,:][^{}]*)?\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>Quoted literals shaped like text keys; prefixes ending in a dot and templates with braces are left out.</summary>
    [GeneratedRegex("\"(?<key>(?:ui|requirement|furniture|error)\\.[A-Za-z0-9_.]*[A-Za-z0-9_])\"")]
    private static partial Regex CodeKeyPattern();

    /// <summary>
    /// Token is the placeholder as written and Name its bare key: "{0:0.#}" gives the token
    /// "{0:0.#}" and the name "0". Checks go by name, so a format suffix is no difference, while
    /// messages show the token the translator typed.
    /// </summary>
    private static IEnumerable<(string Token, string Name)> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => (m.Value, m.Groups["name"].Value));

    [Theory]
    [MemberData(nameof(GroupNames))]
    public void every_key_of_the_group_has_a_text_with_its_placeholders_and_no_others(string group)
    {
        var problems = new List<string>();
        foreach (var expected in Groups[group])
        {
            var state = Table.Value.TryGet(expected.Key, out var text);
            // A text of only white space is reported as well, although its state reads Value. The
            // continue matters: without it a missing text would go on to the placeholder checks,
            // which need a string.
            if (state != StringEntryState.Value || string.IsNullOrWhiteSpace(text))
            {
                problems.Add($"{expected.Key}: {state}");
                continue;
            }

            problems.AddRange(PlaceholderProblems(expected, text));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Yields one message for each broken rule and nothing for a good text. As an iterator it runs
    /// only when enumerated, so a caller has to consume the result, as AddRange and the Assert
    /// calls do. One mistake can give several messages: an unclosed brace hides its placeholder and
    /// also upsets the last check.
    /// </summary>
    private static IEnumerable<string> PlaceholderProblems(Expectation expected, string text)
    {
        var found = Placeholders(text).ToList();
        var names = found.Select(p => "{" + p.Name + "}").ToHashSet(StringComparer.Ordinal);
        foreach (var required in expected.Required.Where(r => !names.Contains(r)))
        {
            yield return $"{expected.Key}: \"{text}\" lacks {required}";
        }

        if (expected.AnyOf.Length > 0 && !expected.AnyOf.Any(names.Contains))
        {
            yield return $"{expected.Key}: \"{text}\" has none of {string.Join(", ", expected.AnyOf)}";
        }

        var allowed = expected.Required.Concat(expected.Optional).ToHashSet(StringComparer.Ordinal);
        foreach (var (token, name) in found.Where(p => !allowed.Contains("{" + p.Name + "}")))
        {
            yield return $"{expected.Key}: \"{text}\" has {token}, which nothing fills";
        }

        if (expected.FormatArguments >= 0)
        {
            // The sample values are 2.5, 3.5 and so on, boxed doubles. They exercise numeric
            // suffixes such as {0:0.#}, and a specifier that doubles don't support, such as D2, is
            // reported as a bad format.
            var values = Enumerable.Range(0, expected.FormatArguments).Select(i => (object)(i + 2.5)).ToArray();
            // C# allows no yield return inside a try block that has a catch, so the message is
            // carried out in this variable and yielded afterwards.
            string? error = null;
            try
            {
                _ = string.Format(CultureInfo.InvariantCulture, text, values);
            }
            catch (FormatException e)
            {
                error = e.Message;
            }

            if (error is not null)
            {
                yield return $"{expected.Key}: \"{text}\" is no format for {values.Length} values: {error}";
            }
        }
        else
        {
            // Filled by plain replacement: a brace that belongs to no placeholder would show as it is.
            var rest = PlaceholderPattern().Replace(text, "");
            // Whole placeholders have been cut out first, so what remains of "{playerName" is a
            // brace that the pattern could not match.
            if (rest.Contains('{') || rest.Contains('}'))
            {
                yield return $"{expected.Key}: \"{text}\" has a stray brace";
            }
        }
    }

    /// <summary>
    /// Proves that the checker can fail, since the other tests pass when it says nothing. Each
    /// faulty sample needs at least one message, whichever check gives it.
    /// </summary>
    [Fact]
    public void the_checks_catch_a_missing_an_unfilled_and_a_malformed_placeholder()
    {
        Assert.NotEmpty(PlaceholderProblems(Named("requirement.adjacent", ["room", "target"]), "{room}挨着"));
        Assert.NotEmpty(PlaceholderProblems(Plain("requirement.door"), "门{0}"));
        // The unclosed {1 is not seen as a placeholder, so the text lacks {1}; formatting it
        // throws as well.
        Assert.NotEmpty(PlaceholderProblems(Formatted("ui.item_quantity", 2), "{0} ×{1"));
        // Three checks object here: {1} is missing, {2} is not allowed, and index 2 is out of
        // range for two values.
        Assert.NotEmpty(PlaceholderProblems(Formatted("ui.item_quantity", 2), "{0} ×{2}"));
        Assert.NotEmpty(PlaceholderProblems(Named("ui.restart_reply.1", ["playerName"]), "好的，{playerName"));
        // First picks the opening family's exactSide. The sample has both required names but
        // neither {count} nor {quantity}, so it is the AnyOf rule that speaks.
        Assert.NotEmpty(PlaceholderProblems(OpeningCardTemplates().First(e => e.Key.EndsWith(".exactSide", StringComparison.Ordinal)), "{side}墙开{opening}"));
        // The suffix is no part of the name, so this meets the need for {0}, and formatting it
        // with 2.5 succeeds.
        Assert.Empty(PlaceholderProblems(Formatted("ui.stage_rating", 1), "平均 {0:0.#} 星"));
    }

    [Fact]
    public void the_table_file_holds_every_key_once_and_every_entry_has_a_key_and_a_text()
    {
        // Reads the file itself, so that doubled entries can be counted as they were written,
        // without relying on how the loaded table treats them. Comments and trailing commas are
        // accepted.
        using var doc = JsonDocument.Parse(File.ReadAllText(TableFile),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        Assert.Equal("asset", doc.RootElement.GetProperty("kind").GetString());
        // The file names its type by full name, so renaming StringTable or moving it to another
        // namespace fails here until the JSON follows.
        Assert.Equal(typeof(StringTable).FullName, doc.RootElement.GetProperty("type").GetString());
        // A null key becomes an empty string, which the check for "" below then reports. An entry
        // with no key property at all throws in GetProperty instead.
        var keys = doc.RootElement.GetProperty("fields").GetProperty("entries").EnumerateArray()
            .Select(e => e.GetProperty("key").GetString() ?? "")
            .ToList();

        var doubled = keys.GroupBy(k => k, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(doubled.Count == 0, "Keys listed twice: " + string.Join(", ", doubled));
        Assert.DoesNotContain("", keys);
        // Ties the two views together: the loaded table must hold as many entries as the file
        // lists, so one that is dropped on loading shows up as a difference.
        Assert.Equal(keys.Count, Table.Value.Count);
        var empty = Table.Value.Keys.Where(k => Table.Value.TryGet(k, out _) != StringEntryState.Value).ToList();
        Assert.True(empty.Count == 0, "Entries without a text: " + string.Join(", ", empty));
    }

    /// <summary>
    /// A key listed in two groups could carry two different expectations, so each has one home. The
    /// two counts pin lists that are built by code or typed by hand: 28 templates come from 7 forms
    /// with 4 suffixes, and 19 is the length of FurnitureKinds, which serves names and measure
    /// words alike.
    /// </summary>
    [Fact]
    public void the_listed_expectations_name_each_key_once()
    {
        var doubled = AllExpectations.GroupBy(e => e.Key, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(doubled);
        Assert.Equal(28, OpeningCardTemplates().Count());
        Assert.Equal(19, Groups["furniture names"].Length);
    }

    [Fact]
    public void every_key_spelled_in_the_game_code_has_a_text()
    {
        var literals = CodeKeyLiterals();
        // Shows that the scan reached the sources and that its pattern still matches. With an
        // empty result, the search for missing texts would pass without having looked at anything.
        Assert.Contains("error.opening_fixed", literals.Keys);
        var missing = literals
            .Where(p => Table.Value.TryGet(p.Key, out _) != StringEntryState.Value)
            .Select(p => $"{p.Key} ({p.Value})")
            .ToList();
        Assert.True(missing.Count == 0, "Keys used in code without a text:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void the_table_holds_no_key_that_nothing_reads()
    {
        // A misspelt key would sit here unread while the game shows the right key's fallback.
        var known = AllExpectations.Select(e => e.Key).Concat(CodeKeyLiterals().Keys).ToHashSet(StringComparer.Ordinal);
        // A key counts as read if it is listed in Groups or spelled whole in a source file.
        // Literals alone would not do: a key put together from "furniture." and a kind appears
        // nowhere in full, so a new composed key must be added to Groups or it is reported here.
        var unread = Table.Value.Keys.Where(k => !known.Contains(k)).Order(StringComparer.Ordinal).ToList();
        Assert.True(unread.Count == 0, "Keys nothing reads: " + string.Join(", ", unread));
    }

    [Fact]
    public void tutorial_texts_keep_no_mouse_phrase_after_the_touch_rewrites()
    {
        // The touch build rewrites these exact phrases; any other mouse phrase would reach the screen as markup.
        var eraser = Text("ui.eraser");
        var pencil = Text("ui.pencil");
        (string From, string To)[] rewrites =
        [
            ("按住[[mouse.left]]", "按住图纸"),
            ("使用" + pencil + "时，按住[[mouse.right]]拖动可使用临时橡皮擦。", "画错时可以切换到" + eraser + "擦除。"),
            ("用[[mouse.right]]启用临时橡皮擦，或选择" + eraser, "选择" + eraser),
            ("用[[mouse.right]]启用临时橡皮擦或选择" + eraser, "选择" + eraser),
            ("点一下[[mouse.right]]", "点击“旋转”"),
            ("点[[mouse.right]]旋转", "点“旋转”"),
            ("点击标出的内墙", "点击走廊与卧室相邻的内墙"),
        ];

        var problems = new List<string>();
        foreach (var step in TutorialSteps.Append("select_room").Append("select_tool"))
        {
            var key = "ui.tutorial." + step;
            // {12} and {13} are filled before the rewrites run. A phrase built from the pencil or
            // eraser caption would not match a text that still says {12} or {13}. The other
            // placeholders stay as they are, since no phrase below contains one.
            var text = Text(key).Replace("{12}", pencil, StringComparison.Ordinal).Replace("{13}", eraser, StringComparison.Ordinal);
            foreach (var (from, to) in rewrites)
            {
                // Each rewrite works on the result of the one before. A new pair must therefore be
                // placed with care if its phrase overlaps another's, or an earlier pair may
                // consume part of it.
                text = text.Replace(from, to, StringComparison.Ordinal);
            }

            // Double brackets left over mean that some mouse phrase matches no rewrite exactly;
            // even different punctuation is enough. The message shows the text after the rewrites,
            // so what is left stands out.
            if (text.Contains("[[", StringComparison.Ordinal) || text.Contains("]]", StringComparison.Ordinal))
            {
                problems.Add($"{key}: {text}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("ui.start_game")]
    [InlineData("ui.new_game")]
    [InlineData("ui.settings")]
    [InlineData("ui.feedback")]
    [InlineData("ui.credits")]
    [InlineData("ui.confirm")]
    [InlineData("ui.cancel")]
    [InlineData("ui.save")]
    [InlineData("ui.main_menu")]
    [InlineData("ui.door_card")]
    [InlineData("ui.open_passage_card")]
    [InlineData("ui.window_card")]
    [InlineData("requirement.entrance")]
    [InlineData("ui.all")]
    [InlineData("ui.rooms")]
    [InlineData("ui.openings")]
    [InlineData("ui.furniture")]
    [InlineData("ui.requirements")]
    [InlineData("ui.put_down")]
    [InlineData("ui.design_file")]
    [InlineData("ui.next_project")]
    [InlineData("ui.help")]
    [InlineData("ui.start_project")]
    [InlineData("ui.resume_project")]
    [InlineData("ui.restart_project")]
    [InlineData("ui.abandon")]
    [InlineData("ui.resume_previous_progress")]
    [InlineData("ui.discard_previous_progress_and_continue")]
    [InlineData("ui.tutorial.continue")]
    [InlineData("ui.tutorial.skip")]
    [InlineData("ui.tutorial.hint")]
    public void button_captions_stay_short(string key)
    {
        var caption = Text(key);
        // Counts text elements as a reader sees them, not char values, so a character stored as a
        // surrogate pair counts once. One to eight are allowed, both ends included.
        Assert.InRange(new StringInfo(caption).LengthInTextElements, 1, 8);
        Assert.DoesNotContain('\n', caption);
    }

    /// <summary>
    /// Asserts before returning, so a missing key fails at the lookup instead of as a null further
    /// on.
    /// </summary>
    private static string Text(string key)
    {
        Assert.Equal(StringEntryState.Value, Table.Value.TryGet(key, out var text));
        return text!;
    }

    /// <summary>Key-shaped string literals in the game's sources, each with the first file that spells it.</summary>
    private static Dictionary<string, string> CodeKeyLiterals()
    {
        var root = RepositoryRoot();
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        // The tests are not scanned, so a key spelled only in a test doesn't count as read. Files
        // are searched as raw text, which means that a quoted key in a comment is found too.
        foreach (var folder in new[] { "app", "Quorel", "Quorel.Core", "Quorel.Runtime" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
            {
                continue;
            }

            // Enumeration order is up to the file system; sorting by ordinal makes "the first
            // file" the same on each machine.
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (relative.Split('/').Any(p => p is "bin" or "obj"))
                {
                    continue;
                }

                foreach (Match m in CodeKeyPattern().Matches(File.ReadAllText(file)))
                {
                    // TryAdd keeps the earlier entry, so a key used in several files is reported
                    // with the first one in folder and path order.
                    found.TryAdd(m.Groups["key"].Value, relative);
                }
            }
        }

        return found;
    }

    /// <summary>The folder of Quorel.sln above the test output.</summary>
    internal static string RepositoryRoot()
    {
        // Starts at the folder the tests run from and climbs until Quorel.sln is found or Parent
        // is null at the drive's root. It doesn't use the current directory, which depends on how
        // the tests are started. ProjectLayoutTests and SourceFileTests rely on it too.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorel.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository: no Quorel.sln above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// The shipped levels' requirement sentences composed through the plan model's text hook with this table,
/// installed in a hook scope of the test's own.
/// </summary>
public partial class ComposedSentenceTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Finds a text key standing inside a finished sentence, such as "ui.all", which would mean
    /// that a key was shown in place of its text.
    /// </summary>
    [GeneratedRegex(@"\b(?:ui|requirement|furniture|error)\.[A-Za-z]")]
    private static partial Regex KeyShape();

    /// <summary>
    /// Returns each sentence with its level id and a label made of the rule's kind and its index in
    /// the level's list, for example ("1house", "opening 0", ...). The result is a finished list
    /// and not a lazy sequence, because the resolver is meant to serve only while the hook scope is
    /// open, and that ends when this method returns.
    /// </summary>
    private static List<(string Level, string Rule, string Sentence)> Compose()
    {
        var store = new ResourceStore(ContentRoot);
        var table = store.Load<StringTable>("strings/MenuStrings")!;
        var sentences = new List<(string, string, string)>();
        // Opened before the resolver is set, so that the assignment falls inside the scope; using
        // disposes it on each way out, exceptions included.
        using var hooks = PlanHookScope.Open();
        GameText.Resolver = key => table.TryGet(key, out var text) == StringEntryState.Value ? text : null;
        foreach (var asset in store.LoadAll<LevelDefinition>(LevelChecker.LevelFolder))
        {
            var level = asset.data ?? throw new InvalidOperationException(asset.name + " has no level data");
            var id = level.levelId ?? "";
            // A missing list counts as length 0, so the loop body doesn't run and the
            // null-forgiving access inside stays valid. The loops below work in the same way.
            for (var i = 0; i < (level.openingRequirements?.Count ?? 0); i++)
            {
                sentences.Add((id, $"opening {i}", level.openingRequirements![i].Describe(level)));
            }

            for (var i = 0; i < (level.furnitureRequirements?.Count ?? 0); i++)
            {
                // Each furniture requirement is composed in both forms, since the flag changes the
                // wording: for the first level, false gives "卧室放 1 张双人床" and true gives "放 1
                // 张双人床", without the room.
                sentences.Add((id, $"furniture {i}", level.furnitureRequirements![i].Describe(level, false)));
                sentences.Add((id, $"furniture card {i}", level.furnitureRequirements[i].Describe(level, true)));
            }

            for (var i = 0; i < (level.furnitureRelations?.Count ?? 0); i++)
            {
                sentences.Add((id, $"relation {i}", level.furnitureRelations![i].Describe(level)));
            }

            for (var i = 0; i < (level.designConstraints?.Count ?? 0); i++)
            {
                var option = level.designConstraints![i];
                // Only the two adjacency kinds are turned into sentences here; constraints of
                // other kinds are passed over. The index in the label still counts them, so
                // adjacency labels may have gaps.
                if (option.kind is DesignConstraintKind.Adjacent or DesignConstraintKind.NotAdjacent)
                {
                    sentences.Add((id, $"adjacency {i}", RoomConnectionWalk.DescribeAdjacency(option, level)));
                }
            }
        }

        return sentences;
    }

    [Fact]
    public void every_requirement_sentence_of_the_shipped_levels_is_filled_text()
    {
        var sentences = Compose();
        // Counts the distinct levels that gave at least one sentence. Adding a level, or one that
        // yields no sentence, changes what this number must be, and it also keeps an empty content
        // folder from passing.
        Assert.Equal(15, sentences.Select(s => s.Level).Distinct().Count());
        var broken = sentences
            .Where(s => string.IsNullOrWhiteSpace(s.Sentence) || s.Sentence.Contains('{') || s.Sentence.Contains('}')
                        || KeyShape().IsMatch(s.Sentence))
            .Select(s => $"{s.Level} {s.Rule}: {s.Sentence}")
            .ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Fact]
    public void a_whole_house_window_fault_says_it_is_the_whole_house_with_target_and_current_count()
    {
        // Before, this review line read only "窗户 ×4": no word of the whole house and no current count.
        var store = new ResourceStore(ContentRoot);
        var table = store.Load<StringTable>("strings/MenuStrings")!;
        var level = store.Load<LevelDefinition>(LevelChecker.LevelFolder + "/3walls")!.data!;
        var grid = LevelChecker.BuildModelSolution(level, problems: null);
        using var hooks = PlanHookScope.Open();
        GameText.Resolver = key => table.TryGet(key, out var text) == StringEntryState.Value ? text : null;
        // One more window on the hallway's outer wall, where no room rule looks.
        var issues = new List<string>();
        // Tries edge positions until one gives the wanted fault. x runs up to and including
        // level.width, because a row of cells has one more upright line than it has cells, while y
        // stops short of level.height. Both loop conditions test issues, so the first hit ends the
        // whole search.
        for (var x = 0; x <= level.width && issues.Count == 0; x++)
        {
            for (var y = 0; y < level.height && issues.Count == 0; y++)
            {
                var before = grid.Openings.Count;
                // The count must have grown by exactly one. That makes the new window the entry at
                // index before, which is what the removal below takes out.
                if (OpeningGeometry.TryPlace(grid, new EdgePosition(x, y, false), OpeningKind.Window, -1, false, out _)
                    && grid.Openings.Count == before + 1)
                {
                    var result = LayoutValidator.Validate(grid);
                    // The window must break the whole-house total and nothing else. A place where
                    // it also upsets a room's own rule gives further keys, fails SequenceEqual and
                    // is passed over.
                    if (result.LayoutReviewKeys.SequenceEqual(["ui.review_house_windows"]))
                    {
                        issues.AddRange(result.Issues);
                    }

                    // Takes the trial window away again, so the next position is judged on the
                    // model solution plus one window and not on a growing pile.
                    grid.Openings.RemoveAt(before);
                }
            }
        }

        // The model solution meets the target of 4, and the extra window makes the current count
        // 5. If no position qualified, issues would be empty and this would fail as well.
        Assert.Equal(["全屋一共 4 扇窗户（当前 5）"], issues);
    }

    /// <summary>
    /// The numbers in the labels are positions in the level's own lists, so reordering the
    /// requirements of 1house breaks these rows even when the sentences stay the same.
    /// </summary>
    [Theory]
    [InlineData("opening 0", "卫生间开 1 扇门通向走廊")]
    [InlineData("opening 1", "卧室西墙开 1 扇窗户")]
    [InlineData("opening 3", "全屋一共 3 扇窗户")]
    [InlineData("furniture 0", "卧室放 1 张双人床")]
    [InlineData("furniture card 0", "放 1 张双人床")]
    public void the_first_level_reads_like_its_brief(string rule, string sentence)
    {
        Assert.Contains(("1house", rule, sentence), Compose());
    }
}
