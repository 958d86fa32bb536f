/*
 * Checks the sentences that requirements produce for a level and the review labels that can
 * replace them. Describe and DescribeAdjacency fetch templates through GameText.Resolver, show the
 * key where it gives nothing, and prefer a label added for that level and that rule's place in its
 * list. The last tests cover reading label lines and files. The test framework builds a new
 * instance per test, so warnings starts empty, whereas RulesFixtures.Texts is static and keeps
 * changes between tests.
 */
using System.Text;
using static Quorel.Core.Tests.RulesFixtures;

namespace Quorel.Core.Tests;

public sealed class RequirementSentenceTests : IDisposable
{
    private const string LabelLevel = "sentence-labels";

    private readonly List<string> warnings = new();

    // The text resolver and warning sink this class installs are its own, not the process's.
    private readonly PlanHookScope hooks = PlanHookScope.Open();

    /// <summary>
    /// Field initializers run before this body, so the hook scope is already open when the sink is
    /// set, and Dispose closes it afterwards.
    /// </summary>
    public RequirementSentenceTests() => PlanLog.Sink = warnings.Add;

    public void Dispose() => hooks.Dispose();

    private static LevelData Level()
    {
        var level = RulesFixtures.Level("sentence-level", "1122", "3344");
        level.furnitureRequirements = new List<FurnitureRequirement>
        {
            new() { kind = FurnitureKind.DoubleBed, roomId = 1, count = 1 },
            new() { kind = FurnitureKind.Wardrobe, roomId = 1, count = 2, matchRotation = true, quarterTurns = 3 },
        };
        return level;
    }

    [Fact]
    public void without_a_resolver_the_outer_key_stands_for_the_sentence()
    {
        var level = Level();
        var adjacency = new DesignConstraintOption { kind = DesignConstraintKind.Adjacent, roomId = 1, targetRoomId = 2 };
        var apart = new DesignConstraintOption { kind = DesignConstraintKind.NotAdjacent, roomId = 1, targetRoomId = 2 };

        // The second argument says whether the sentence stands in a card: false wraps the item in
        // the room template, true leaves the room out. Only the outer key shows, because a bare
        // key has no placeholders to take the pieces.
        Assert.Equal("ui.room_requirement", level.furnitureRequirements![0].Describe(level, false));
        Assert.Equal("requirement.furnitureInCard", level.furnitureRequirements[0].Describe(level, true));
        Assert.Equal("requirement.furnitureInCard", level.furnitureRequirements[1].Describe(level, true));
        Assert.Equal("ui.room_requirement", Opening(OpeningKind.Door, 1, 1, 2, matchTarget: true).Describe(level));
        Assert.Equal("requirement.houseDoorsTotal", Opening(OpeningKind.Door, -1, 3).Describe(level));
        Assert.Equal("requirement.houseOpenPassagesTotal", Opening(OpeningKind.OpenPassage, -1, 3).Describe(level));
        Assert.Equal("requirement.adjacent", RoomConnectionWalk.DescribeAdjacency(adjacency, level));
        Assert.Equal("requirement.notAdjacent", RoomConnectionWalk.DescribeAdjacency(apart, level));
        Assert.Equal("ui.review_room", new FurnitureRelationRequirement().Describe(level));
    }

    [Fact]
    public void with_a_resolver_sentences_are_composed_from_their_pieces()
    {
        GameText.Resolver = Lookup;
        var level = Level();

        Assert.Equal("卧室：1个双人床", level.furnitureRequirements![0].Describe(level, false));
        Assert.Equal("1个双人床", level.furnitureRequirements[0].Describe(level, true));
        // Quarter turns are shown in degrees, so 3 becomes 3 × 90 = 270.
        Assert.Equal("卧室：2个衣柜（旋转270°）", level.furnitureRequirements[1].Describe(level, false));
        Assert.Equal("2个衣柜（旋转270°）", level.furnitureRequirements[1].Describe(level, true));
        // A room the level does not have is named by the empty text.
        Assert.Equal("：1个马桶",
            new FurnitureRequirement { kind = FurnitureKind.Toilet, roomId = 9, count = 1 }.Describe(level, false));

        Assert.Equal("卧室：东墙通向厨房的1个门",
            Opening(OpeningKind.Door, 1, 1, 2, CompassDirection.East, true, true, exact: true).Describe(level));
        // The level has rooms 1 to 4, so target 8 is none of them and the opening reads as leading
        // outdoors.
        Assert.Equal("卧室：通向室外的2个窗户", Opening(OpeningKind.Window, 1, 2, 8, matchTarget: true, exact: true).Describe(level));
        // A room that exists without a name gives an empty text, not the outdoors word. The name
        // is put back below because the fully open sentence needs it.
        level.FindRoom(2)!.displayName = null;
        Assert.Equal("卧室：通向的2个窗户", Opening(OpeningKind.Window, 1, 2, 2, matchTarget: true, exact: true).Describe(level));
        level.FindRoom(2)!.displayName = Names[2];
        Assert.Equal("卧室：至少2个门", Opening(OpeningKind.Door, 1, 2).Describe(level));
        Assert.Equal("卧室：西墙不能有窗户", Opening(OpeningKind.Window, 1, 0, side: CompassDirection.West, matchSide: true).Describe(level));
        Assert.Equal("卧室：不能有开放连接", Opening(OpeningKind.OpenPassage, 1, 0).Describe(level));
        Assert.Equal("卧室：与厨房完全开放",
            Opening(OpeningKind.OpenPassage, 1, 0, 2, matchTarget: true, fullyOpen: true).Describe(level));
        // A house total says it is the whole house's count.
        Assert.Equal("全屋4个入户门", Opening(OpeningKind.Entrance, -1, 4).Describe(level));
        Assert.Equal("全屋共3处开放连接", Opening(OpeningKind.OpenPassage, -1, 3).Describe(level));

        var adjacency = new DesignConstraintOption { kind = DesignConstraintKind.Adjacent, roomId = 1, targetRoomId = 9 };
        // Unlike an opening's target, an absent room here leaves an empty name and does not read
        // as outdoors.
        Assert.Equal("卧室与相邻", RoomConnectionWalk.DescribeAdjacency(adjacency, level));

        // A count takes the name's measure word when the table has one, else "个".
        RulesFixtures.Texts["ui.item_quantity"] = "{1} {2}{0}";
        // The item template takes the name as {0}, the count as {1} and the measure word as {2}; a
        // rotation stays attached to the name.
        RulesFixtures.Texts["furniture.DoubleBed.unit"] = "张";
        try
        {
            Assert.Equal("1 张双人床", level.furnitureRequirements[0].Describe(level, true));
            Assert.Equal("2 个衣柜（旋转270°）", level.furnitureRequirements[1].Describe(level, true));
        }
        finally
        {
            // The table is static and shared with other tests, so both entries are undone even
            // when an assertion throws.
            RulesFixtures.Texts["ui.item_quantity"] = "{1}个{0}";
            RulesFixtures.Texts.Remove("furniture.DoubleBed.unit");
        }
        Assert.Equal("房间不符合要求", new FurnitureRelationRequirement().Describe(level));
    }

    /// <summary>
    /// Columns are kind, count, fullyOpen, exact, matchSide, matchTarget and key. The form is
    /// chosen in order: fully open wins even with count zero and exact set, then zero gives
    /// forbidden, then exact, and minimum is what remains. An open passage has its own family for
    /// the minimum and full forms but shares the opening family when forbidden.
    /// </summary>
    public static TheoryData<OpeningKind, int, bool, bool, bool, bool, string> CardKeys => new()
    {
        { OpeningKind.Door, 0, false, false, false, false, "requirement.opening.card.forbidden" },
        { OpeningKind.OpenPassage, 0, false, false, true, true, "requirement.opening.card.forbiddenSideTarget" },
        { OpeningKind.Window, 2, false, true, true, false, "requirement.opening.card.exactSide" },
        { OpeningKind.Window, 2, false, false, false, true, "requirement.opening.card.minimumTarget" },
        { OpeningKind.OpenPassage, 1, false, false, false, false, "requirement.openPassage.card.minimum" },
        { OpeningKind.OpenPassage, 0, true, false, false, true, "requirement.openPassage.card.fullTarget" },
        { OpeningKind.Door, 0, true, true, true, true, "requirement.opening.card.fullSideTarget" },
    };

    [Theory]
    [MemberData(nameof(CardKeys))]
    public void opening_card_keys_name_family_form_and_suffix(OpeningKind kind, int count, bool fullyOpen, bool exact, bool matchSide,
        bool matchTarget, string key)
    {
        var rule = Opening(kind, 1, count, 2, matchSide: matchSide, matchTarget: matchTarget, exact: exact, fullyOpen: fullyOpen);
        Assert.Equal(key, RoomConnectionWalk.OpeningCardKey(rule));

        // The expected key alone gets the bracketed template, and the room wrapper passes its
        // second argument through, so the bracket proves that Describe asked for that key. The
        // opening's name is unresolved and shows as its own key, hence "requirement." after the
        // bracket.
        GameText.Resolver = asked => asked == key ? "【{opening}×{count}】" : asked == "ui.room_requirement" ? "{1}" : null;
        Assert.StartsWith("【requirement.", rule.Describe(RulesFixtures.Level("sentence-card", "12")), StringComparison.Ordinal);
    }

    [Fact]
    public void a_broken_template_in_the_string_table_is_filled_as_plain_text()
    {
        // The last brace is never closed, which string.Format rejects with an exception. The
        // placeholders are filled all the same, the stray brace stays in the sentence and one
        // warning is logged.
        GameText.Resolver = key => key switch
        {
            "ui.item_quantity" => "{1}个{0}{",
            "ui.room_requirement" => "{0}：{1}",
            "requirement.furnitureInCard" => "{0}",
            "furniture.DoubleBed" => "双人床",
            _ => null,
        };
        var level = Level();

        Assert.Equal("卧室：1个双人床{", level.furnitureRequirements![0].Describe(level, false));
        Assert.Single(warnings);
    }

    [Fact]
    public void a_shipped_label_replaces_the_sentence_of_exactly_its_rule()
    {
        GameText.Resolver = Lookup;
        var level = RulesFixtures.Level(LabelLevel, "12");
        var first = new FurnitureRelationRequirement { roomId = 1 };
        var second = new FurnitureRelationRequirement { roomId = 1 };
        var bed = new FurnitureRequirement { kind = FurnitureKind.DoubleBed, roomId = 1, count = 1 };
        var door = Opening(OpeningKind.Door, -1, 2);
        var option = new DesignConstraintOption { kind = DesignConstraintKind.Adjacent, roomId = 1, targetRoomId = 2 };
        level.furnitureRelations = new List<FurnitureRelationRequirement> { first, second };
        level.furnitureRequirements = new List<FurnitureRequirement> { bed };
        level.openingRequirements = new List<OpeningRequirement> { door };
        level.designConstraints = new List<DesignConstraintOption> { option };
        // A label key joins level id, list name and zero-based position with bars. The last line
        // names another level, so the relation at position 1 here keeps its general sentence.
        RoomConnectionWalk.AddReviewLabelsForTests(level, new[]
        {
            Line(LabelLevel + "|furnitureRelations|0", "床头柜放在床的西侧"),
            Line(LabelLevel + "|furnitureRequirements|0", "卧室里放一张双人床"),
            Line(LabelLevel + "|openingRequirements|0", "全屋两扇门"),
            Line(LabelLevel + "|designConstraints|0", "卧室挨着厨房"),
            Line("other-level|furnitureRelations|1", "别的关卡"),
        });

        Assert.Equal("床头柜放在床的西侧", first.Describe(level));
        Assert.Equal("房间不符合要求", second.Describe(level));
        Assert.Equal("卧室里放一张双人床", bed.Describe(level, false));
        // The card form does not take the label and still composes its own text.
        Assert.Equal("1个双人床", bed.Describe(level, true));
        Assert.Equal("全屋两扇门", door.Describe(level));
        Assert.Equal("卧室挨着厨房", RoomConnectionWalk.DescribeAdjacency(option, level));

        // The position is that of the very object: an equal rule that is not in the list gets no label.
        Assert.Equal("房间不符合要求", new FurnitureRelationRequirement { roomId = 1 }.Describe(level));
        Assert.Equal("全屋2个门", Opening(OpeningKind.Door, -1, 2).Describe(level));
    }

    [Fact]
    public void a_label_given_to_one_level_is_not_read_for_another_level_with_the_same_id()
    {
        var labelled = RulesFixtures.Level("sentence-labels-alone", "12");
        var other = RulesFixtures.Level("sentence-labels-alone", "12");
        labelled.openingRequirements = new List<OpeningRequirement> { Opening(OpeningKind.Door, -1, 2) };
        other.openingRequirements = new List<OpeningRequirement> { Opening(OpeningKind.Door, -1, 2) };
        // Labels belong to the level object passed in, not to its id; the other level falls back
        // to the key because no resolver is set.
        RoomConnectionWalk.AddReviewLabelsForTests(labelled, new[] { Line("sentence-labels-alone|openingRequirements|0", "全屋两扇门") });

        Assert.Equal("全屋两扇门", labelled.openingRequirements[0].Describe(labelled));
        Assert.Equal("requirement.houseDoorsTotal", other.openingRequirements[0].Describe(other));
    }

    [Fact]
    public void label_lines_that_cannot_be_read_are_skipped_with_a_warning()
    {
        var labels = RoomConnectionWalk.ParseReviewLabels(new[]
        {
            Line("L|furnitureRelations|0", "第一"),
            "L|furnitureRelations|1 without a tab",
            "L|furnitureRelations|2\tnot base64!",
            "L|furnitureRelations|3\t" + Convert.ToBase64String(new byte[] { 0xFF, 0xFE }),
            Line("L|furnitureRelations|0", "重复"),
            string.Empty,
            Line("L|openingRequirements|0", "带\t制表符的标签") + "\r",
        });

        Assert.Equal(new Dictionary<string, string>
        {
            ["L|furnitureRelations|0"] = "第一",
            ["L|openingRequirements|0"] = "带\t制表符的标签",
        }, labels);
        Assert.Equal(4, warnings.Count);
        Assert.Contains("line=2", warnings[0], StringComparison.Ordinal);
        Assert.Contains("line=3", warnings[1], StringComparison.Ordinal);
        Assert.Contains("line=4", warnings[2], StringComparison.Ordinal);
        Assert.Contains("line=5", warnings[3], StringComparison.Ordinal);
    }

    [Fact]
    public void a_label_file_is_read_as_utf8_and_a_missing_one_gives_no_labels()
    {
        var path = Path.Combine(Path.GetTempPath(), "review-labels-" + Guid.NewGuid().ToString("N") + ".txt");
        // UTF8Encoding(true) puts a byte order mark at the start of the file; the lookup below
        // fails if the mark stays on the first key.
        File.WriteAllText(path, Line("L|designConstraints|4", "书房朝南") + "\n", new UTF8Encoding(true));
        try
        {
            Assert.Equal("书房朝南", RoomConnectionWalk.LoadReviewLabels(path)["L|designConstraints|4"]);
        }
        finally
        {
            File.Delete(path);
        }

        // The file was deleted above, so the same path now serves as the missing one. One warning
        // is the total for both loads.
        Assert.Empty(RoomConnectionWalk.LoadReviewLabels(path));
        Assert.Single(warnings);
    }

    /// <summary>
    /// Base64 output holds no tab or line break, so the tab after the key separates the two parts
    /// whatever the label contains.
    /// </summary>
    private static string Line(string key, string label) => key + "\t" + Convert.ToBase64String(Encoding.UTF8.GetBytes(label));
}
