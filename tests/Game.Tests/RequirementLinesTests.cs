/*
 * Checks the checklist that OriginalLiveRequirements reads from a drawn plan: which lines it
 * lists, in what order, how they are worded and when they count as met. Most tests build a tiny
 * level and grid from text rows, add openings or furniture, call Read with a fake string table and
 * compare the lines as marked strings. A few call AddOpening or Section.Add directly to pin down
 * one rule. The last tests run shipped levels on their model solutions, first with the fake table
 * and then with the real one, which also needs the global text resolver set before reading.
 */
using Quorel.Core;
using static Quorel.Game.Tests.OfficeLevels;
using Section = Quorel.Game.OriginalLiveRequirements.Section;

namespace Quorel.Game.Tests;

/// <summary>
/// In the lists Read returns here, index 0 is the whole house and the rooms follow in level order,
/// so room 1 is at index 1. Plan rows run from north to south. A vertical edge at x stands between
/// cells x - 1 and x, and a horizontal edge at y between rows y - 1 and y; in a plan two cells
/// wide, vertical edges 0 and 2 are therefore on the outline.
/// </summary>
public class RequirementLinesTests
{
    /// <summary>
    /// Short stand-alone wordings, so a changed shipped text can't break these tests. The item
    /// quantity takes numbered placeholders, the other templates named ones; both ways of filling
    /// are exercised.
    /// </summary>
    private static readonly Dictionary<string, string> Texts = new()
    {
        ["ui.house_requirements"] = "整套住宅",
        ["ui.item_quantity"] = "{0}×{1}",
        ["requirement.houseDoorsTotal"] = "全屋 {count} 扇室内门",
        ["requirement.houseWindowsTotal"] = "全屋 {count} 扇窗",
        ["requirement.houseEntrancesTotal"] = "全屋 {count} 扇入口",
        ["requirement.houseOpenPassagesTotal"] = "全屋 {count} 段通道",
        ["requirement.areaInCard"] = "面积 {area} {unit}",
        ["requirement.areaUnit"] = "格",
        ["requirement.door"] = "门",
        ["requirement.window"] = "窗",
        ["requirement.entrance"] = "入口",
        ["requirement.openPassage"] = "通道",
        ["requirement.north"] = "北",
        ["requirement.east"] = "东",
        ["requirement.south"] = "南",
        ["requirement.west"] = "西",
        ["requirement.outdoors"] = "室外",
        ["requirement.adjacentInCard"] = "与{target}相邻",
        ["requirement.notAdjacentInCard"] = "不与{target}相邻",
    };

    /// <summary>The test's string table; a card key reads as itself followed by every placeholder.</summary>
    private static string Localize(string key)
    {
        if (Texts.TryGetValue(key, out var text))
        {
            return text;
        }

        // Echoing the card key shows which wording was chosen, and the appended placeholders show
        // what each would be filled with, even those a real sentence leaves out. A key that is
        // neither in the table nor a card key comes back unchanged.
        return key.Contains(".card.", StringComparison.Ordinal) ? key + ":{side}|{target}|{opening}|{count}|{quantity}" : key;
    }

    private static List<Section> Read(VellixGrid? grid) => OriginalLiveRequirements.Read(grid, Localize);

    /// <summary>
    /// Puts the met flag in front of the text, "+ " for met and "- " for unmet, so one array
    /// comparison checks wording, order and state together.
    /// </summary>
    private static string[] Lines(Section section) => section.Lines.Select(l => (l.Complete ? "+ " : "- ") + l.Text).ToArray();

    /// <summary>
    /// Room id -1 with side and target matching off makes the rule count over the whole house
    /// instead of one room's walls.
    /// </summary>
    private static OpeningRequirement HouseTotal(OpeningKind kind, int count) =>
        new() { kind = kind, roomId = -1, count = count, matchSide = false, matchTarget = false };

    /// <summary>
    /// A null grid is accepted and yields an empty list, without even the house section.
    /// </summary>
    [Fact]
    public void no_grid_gives_no_sections_at_all() => Assert.Empty(Read(null));

    /// <summary>
    /// The rules are listed as door 2, window, door 1, passage, entrance, but come out as entrance,
    /// door 2, door 1, window, passage: grouped by kind, with the two door rules keeping their list
    /// order.
    /// </summary>
    [Fact]
    public void house_totals_come_first_by_kind_then_list_order_counting_distinct_edges_where_review_accepts_them()
    {
        var level = Level("12");
        // Without this flag the house section would stay empty.
        level.enforceOpeningRequirements = true;
        level.openingRequirements = new List<OpeningRequirement>
        {
            HouseTotal(OpeningKind.Door, 2),
            HouseTotal(OpeningKind.Window, 1),
            HouseTotal(OpeningKind.Door, 1),
            HouseTotal(OpeningKind.OpenPassage, 1),
            HouseTotal(OpeningKind.Entrance, 1),
        };
        var grid = Grid(level, "12");
        // The entrance is on the west outline, the first door between the two rooms and the window
        // on the south outline, so these three count. The outline door and the repeated window add
        // nothing.
        grid.Openings.Add(Opening(0, 0, false, OpeningKind.Entrance, 1));
        grid.Openings.Add(Opening(1, 0, false, OpeningKind.Door, 1));
        grid.Openings.Add(Opening(2, 0, false, OpeningKind.Door, 2));   // on the outline: no place for a door
        grid.Openings.Add(Opening(0, 1, true, OpeningKind.Window, 1));
        grid.Openings.Add(Opening(0, 1, true, OpeningKind.Window, 1));  // the same edge twice counts once

        var sections = Read(grid);

        Assert.Equal(new[] { "整套住宅", "R1", "R2" }, sections.Select(s => s.Title));
        // One door counts, so the rule for two is unmet while the rule for one is met. Both are
        // judged against the same count.
        Assert.Equal(new[]
        {
            "+ 全屋 1 扇入口（当前 1）",
            "- 全屋 2 扇室内门（当前 1）",
            "+ 全屋 1 扇室内门（当前 1）",
            "+ 全屋 1 扇窗（当前 1）",
            "- 全屋 1 段通道（当前 0）",
        }, Lines(sections[0]));
        // Entrance, the one-door rule and the window are met, which makes three of five.
        Assert.Equal(3, sections[0].Completed);
    }

    [Fact]
    public void a_house_total_reads_as_the_reviews_sentence_with_the_current_count()
    {
        // The review and the checklist say the same: the whole house, the target and what is drawn now.
        var level = Level("12");
        level.enforceOpeningRequirements = true;
        level.openingRequirements = new List<OpeningRequirement> { HouseTotal(OpeningKind.OpenPassage, 3) };

        // Replaces a single wording and leaves the rest to the shared table. The expected line
        // shows that the current count is appended after the table's text, not taken from a
        // placeholder in it.
        var sections = OriginalLiveRequirements.Read(Grid(level, "12"),
            key => key == "requirement.houseOpenPassagesTotal" ? "全屋一共 {count} 段开放连接" : Localize(key));

        Assert.Equal(new[] { "- 全屋一共 3 段开放连接（当前 0）" }, Lines(sections[0]));
    }

    /// <summary>
    /// The enforcement flag is left unset on purpose. The house section must still be there,
    /// because the rooms' positions in the list depend on it.
    /// </summary>
    [Fact]
    public void unenforced_opening_rules_leave_the_house_section_empty_and_rooms_without_opening_lines()
    {
        var level = Level("12");
        level.openingRequirements = new List<OpeningRequirement>
        {
            HouseTotal(OpeningKind.Door, 1),
            new() { kind = OpeningKind.Window, roomId = 1, count = 1, matchSide = false, matchTarget = false },
        };

        // Room 2 is left unpainted, so its area line reads 0 of 1 while room 1's reads 1 of 1.
        var sections = Read(Grid(level, "1."));

        Assert.Equal("整套住宅", sections[0].Title);
        Assert.Empty(sections[0].Lines);
        Assert.Equal(new[] { "+ 面积 1 格（当前 1）" }, Lines(sections[1]));
        Assert.Equal(new[] { "- 面积 1 格（当前 0）" }, Lines(sections[2]));
    }

    /// <summary>Hallway 1 south of bedroom 2, with an open passage rule on the hallway's north wall.</summary>
    private static VellixGrid PassagePlan(params string[] rows)
    {
        // Both opening rules are written for room 1 only. Room 2's lines therefore have to be
        // derived by turning the rule round.
        var level = Level("2", "1");
        level.enforceOpeningRequirements = true;
        level.openingRequirements = new List<OpeningRequirement>
        {
            new() { kind = OpeningKind.OpenPassage, roomId = 1, targetRoomId = 2, side = CompassDirection.North, count = 1, exactCount = true },
            new() { kind = OpeningKind.OpenPassage, roomId = 1, targetRoomId = 2, side = CompassDirection.East, count = 0 },
        };
        // The two rooms do touch in the full plan, so this ban is broken there and its line is
        // unmet.
        level.designConstraints = new List<DesignConstraintOption> { Option(DesignConstraintKind.NotAdjacent, 2, 1) };
        var grid = Grid(level, rows);
        // The horizontal edge at y = 1 is the wall between the bedroom's row and the hallway's
        // row, which is the hallway's north side.
        grid.Openings.Add(Opening(0, 1, true, OpeningKind.OpenPassage, 1));
        return grid;
    }

    [Fact]
    public void an_open_passage_shows_in_both_rooms_each_from_its_own_side()
    {
        // Seen from room 2, the side is mirrored and the target swapped: north to R2 becomes south
        // to R1, and east becomes west. The met flag is the same in both rooms.
        var sections = Read(PassagePlan("2", "1"));

        Assert.Equal(new[]
        {
            "+ 面积 1 格（当前 1）",
            "+ requirement.openPassage.card.exactSideTarget:北|R2|通道|1|通道×1（当前 1）",
            "+ requirement.opening.card.forbiddenSideTarget:东|R2|通道|0|通道×0",
            "- 不与R2相邻",
        }, Lines(sections[1]));
        Assert.Equal(new[]
        {
            "+ 面积 1 格（当前 1）",
            "+ requirement.openPassage.card.exactSideTarget:南|R1|通道|1|通道×1（当前 1）",
            "+ requirement.opening.card.forbiddenSideTarget:西|R1|通道|0|通道×0",
            "- 不与R1相邻",
        }, Lines(sections[2]));
    }

    /// <summary>
    /// The same LineTexts object is passed to each reading, so a text kept from before an edit
    /// would show up as a difference from the reading made without it.
    /// </summary>
    [Fact]
    public void a_checklist_that_keeps_its_line_texts_reads_every_edit_as_a_fresh_reading_would()
    {
        var grid = PassagePlan("2", "1");
        var kept = new OriginalLiveRequirements.LineTexts();
        // The title and completed count go in front of each section's lines, so a stale total is
        // caught as well as a stale line.
        string[] Shown(List<Section> sections) => sections.SelectMany(s => Lines(s).Prepend(s.Title + " " + s.Completed)).ToArray();

        Assert.Equal(Shown(Read(grid)), Shown(OriginalLiveRequirements.Read(grid, Localize, kept)));
        // The edits build on one another. After the third the hallway is painted again but the
        // passage is still gone, a state that neither the start nor the earlier edits had.
        foreach (var edit in new Action[]
        {
            () => grid.Cells[1] = VellixGrid.Empty,   // the hallway unpainted: its lines turn unmet
            () => grid.Openings.Clear(),               // the passage taken away
            () => grid.Cells[1] = 1,
        })
        {
            edit();
            Assert.Equal(Shown(Read(grid)), Shown(OriginalLiveRequirements.Read(grid, Localize, kept)));
        }
    }

    [Fact]
    public void an_unpainted_room_meets_none_of_its_opening_and_adjacency_lines_not_even_forbidden_ones()
    {
        // The passage is still in the grid's openings, but with the bedroom cell empty it no
        // longer joins two rooms, so it counts as 0.
        var bedroom = Read(PassagePlan(".", "1"))[2];

        Assert.Equal(new[]
        {
            "- 面积 1 格（当前 0）",
            "- requirement.openPassage.card.exactSideTarget:南|R1|通道|1|通道×1（当前 0）",
            // A prohibition nothing breaks shows no count: "（当前 0）" beside an unmet line read as work left to do.
            "- requirement.opening.card.forbiddenSideTarget:西|R1|通道|0|通道×0",
            "- 不与R1相邻",
        }, Lines(bedroom));
        // The forbidden passage and the adjacency ban are not broken, yet they stay unmet: an
        // undrawn room must not earn progress.
        Assert.Equal(0, bedroom.Completed);
    }

    /// <summary>
    /// A count of 0 selects the forbidden wording, and fully open wins over exact, as the fifth
    /// case shows. Passages are judged strictly: two segments against a rule for one are unmet even
    /// under the minimum wording.
    /// </summary>
    [Theory]
    // placed, count, fully open, exact, key, met
    [InlineData(1, 1, false, false, "requirement.openPassage.card.minimumTarget", true)]
    [InlineData(2, 1, false, false, "requirement.openPassage.card.minimumTarget", false)]
    [InlineData(1, 1, false, true, "requirement.openPassage.card.exactTarget", true)]
    [InlineData(2, 2, true, false, "requirement.openPassage.card.fullTarget", true)]
    [InlineData(1, 2, true, true, "requirement.openPassage.card.fullTarget", false)]
    [InlineData(0, 0, false, true, "requirement.opening.card.forbiddenTarget", true)]
    [InlineData(1, 0, false, false, "requirement.opening.card.forbiddenTarget", false)]
    public void opening_lines_take_their_key_from_the_rule_and_are_met_like_the_validator_judges(int placed, int count, bool fullyOpen,
        bool exact, string key, bool met)
    {
        // Rooms 1 (west column) and 2 (east column) share two wall segments.
        var grid = Grid(Level("12", "12"), "12", "12");
        // Places passages down the shared wall at x = 1, one segment per row, so at most two fit
        // in this plan.
        for (var y = 0; y < placed; y++)
        {
            grid.Openings.Add(Opening(1, y, false, OpeningKind.OpenPassage, 1));
        }

        // The rule goes straight to AddOpening and is not added to the level. Its side is left
        // unset and not matched, which is why the keys have no "Side" while the echoed placeholder
        // still reads north.
        var rule = new OpeningRequirement
        {
            kind = OpeningKind.OpenPassage, roomId = 1, targetRoomId = 2, count = count,
            matchSide = false, fullyOpen = fullyOpen, exactCount = exact,
        };
        var section = new Section("R1");

        OriginalLiveRequirements.AddOpening(grid, 1, section, rule, Localize);

        var line = Assert.Single(section.Lines);
        // A fully-open line counts against the segments the two rooms share (two here), the others against the rule.
        var note = fullyOpen ? $"（相邻 2 段，当前 {placed} 段）" : count == 0 && placed == 0 ? "" : $"（当前 {placed}）";
        Assert.Equal($"{key}:北|R2|通道|{count}|通道×{count}{note}", line.Text);
        Assert.Equal(met, line.Complete);
        // Compares the line with the geometry check itself, so the checklist and that check can't
        // drift apart even if the expected column is edited.
        Assert.Equal(OpeningGeometry.IsSatisfied(grid, rule), line.Complete);
    }

    /// <summary>
    /// Covers a negative id, an id the level lacks, a room whose name is null and, for contrast, a
    /// named room.
    /// </summary>
    [Theory]
    [InlineData(-1, "室外")]
    [InlineData(7, "室外")]
    [InlineData(3, "室外")] // a room without a name
    [InlineData(2, "R2")]
    public void an_opening_target_that_is_no_named_room_reads_as_outdoors(int target, string shown)
    {
        var level = Level("123");
        level.FindRoom(3)!.displayName = null;
        var grid = Grid(level, "123");
        var rule = new OpeningRequirement
        {
            kind = OpeningKind.Door, roomId = 1, targetRoomId = target, side = CompassDirection.West, count = 1, exactCount = true,
        };
        var section = new Section("R1");

        OriginalLiveRequirements.AddOpening(grid, 1, section, rule, Localize);

        Assert.Equal($"requirement.opening.card.exactSideTarget:西|{shown}|门|1|门×1（当前 0）", Assert.Single(section.Lines).Text);
    }

    /// <summary>
    /// The requirement lists are deliberately out of display order: the turned wardrobe is listed
    /// before the plain armchair but must appear after the openings.
    /// </summary>
    [Fact]
    public void a_rooms_lines_run_area_furniture_openings_turned_furniture_relations_adjacency()
    {
        var level = Level("11", "22");
        level.levelId = "office-lines-order";
        level.enforceFurnitureRequirements = true;
        level.enforceOpeningRequirements = true;
        level.availableFurniture = new List<FurnitureKind> { FurnitureKind.Armchair, FurnitureKind.Wardrobe, FurnitureKind.Toilet };
        level.furnitureRequirements = new List<FurnitureRequirement>
        {
            new() { kind = FurnitureKind.Wardrobe, roomId = 1, count = 1, quarterTurns = 1, matchRotation = true },
            new() { kind = FurnitureKind.Armchair, roomId = 1, count = 1 },
            new() { kind = FurnitureKind.Toilet, roomId = 2, count = 1 },
        };
        level.openingRequirements = new List<OpeningRequirement>
        {
            new() { kind = OpeningKind.Door, roomId = 1, targetRoomId = 2, side = CompassDirection.South, count = 1 },
        };
        level.furnitureRelations = new List<FurnitureRelationRequirement>
        {
            new() { roomId = 1, sourceKind = FurnitureKind.Armchair, target = FurnitureRelationTarget.Opening, openingKind = OpeningKind.Window, count = 1 },
        };
        level.designConstraints = new List<DesignConstraintOption>
        {
            Option(DesignConstraintKind.Adjacent, 1, 2),
            Option(DesignConstraintKind.Adjacent, 2, 1), // the same line again: listed once
            Option(DesignConstraintKind.Adjacent, 1, 9), // an unknown room: not listed
        };
        var grid = Grid(level, "11", "22");
        grid.Furniture.Add(new FurnitureData(FurnitureKind.Armchair, 0, 1, 0));
        // The horizontal edge at y = 1 separates room 1's row from room 2's, so the door is on
        // room 1's south side, as its rule asks.
        grid.Openings.Add(Opening(0, 1, true, OpeningKind.Door, 1));

        var room = Read(grid)[1];

        // The toilet belongs to room 2 and is absent here. Furniture counts end with the current
        // number, while the relation and adjacency lines have none. The relation is unmet because
        // the plan has no window.
        Assert.Equal(new[]
        {
            "+ 面积 2 格（当前 2）",
            "+ " + level.furnitureRequirements[1].Describe(level, inCard: true) + "（当前 1）",
            "+ requirement.opening.card.minimumSideTarget:南|R2|门|1|门×1（当前 1）",
            "- " + level.furnitureRequirements[0].Describe(level, inCard: true) + "（当前 0）",
            "- " + level.furnitureRelations[0].Describe(level),
            "+ 与R2相邻",
        }, Lines(room));
    }

    /// <summary>
    /// Neither enforcement flag is set, so the armchair count disappears while the relation
    /// remains.
    /// </summary>
    [Fact]
    public void unenforced_furniture_counts_are_not_listed_but_relations_always_are()
    {
        var level = Level("1");
        level.levelId = "office-lines-relations-only";
        level.furnitureRequirements = new List<FurnitureRequirement> { new() { kind = FurnitureKind.Armchair, roomId = 1, count = 1 } };
        level.furnitureRelations = new List<FurnitureRelationRequirement>
        {
            new() { roomId = 1, sourceKind = FurnitureKind.Armchair, target = FurnitureRelationTarget.Opening, openingKind = OpeningKind.Window, count = 1 },
        };
        // Registers the sentence for relation 0 of this level; the line is expected to show it
        // word for word.
        ReviewLabels.Add(level, RoomConnectionWalk.FurnitureRelationsList, 0, "单人沙发旁要有窗");

        Assert.Equal(new[] { "+ 面积 1 格（当前 1）", "- 单人沙发旁要有窗" }, Lines(Read(Grid(level, "1"))[1]));
    }

    /// <summary>
    /// The card's title already names the room, so "卧室的" is dropped before the furniture a relation
    /// names, both source and target. Before a window it stays, as the second and third sentences
    /// show.
    /// </summary>
    [Fact]
    public void relation_sentences_lose_the_rooms_name_before_their_items()
    {
        var level = Level("1");
        level.levelId = "office-lines-relation-names";
        level.rooms![0].displayName = "卧室";
        level.furnitureRelations = new List<FurnitureRelationRequirement>
        {
            new() { roomId = 1, sourceKind = FurnitureKind.Nightstand, target = FurnitureRelationTarget.Furniture, targetRoomId = 1, targetKind = FurnitureKind.DoubleBed, side = CompassDirection.West },
            new() { roomId = 1, sourceKind = FurnitureKind.DoubleBed, target = FurnitureRelationTarget.Opening, openingKind = OpeningKind.Window, side = CompassDirection.North, forbidden = true },
            new() { roomId = 1, sourceKind = FurnitureKind.Wardrobe, target = FurnitureRelationTarget.Opening, openingKind = OpeningKind.Window },
        };
        ReviewLabels.Add(level, RoomConnectionWalk.FurnitureRelationsList, 0, "卧室的床头柜放在卧室的双人床西侧");
        ReviewLabels.Add(level, RoomConnectionWalk.FurnitureRelationsList, 1, "卧室的双人床北侧不能有卧室的窗户");
        ReviewLabels.Add(level, RoomConnectionWalk.FurnitureRelationsList, 2, "衣柜旁边是卧室的窗户");

        var lines = Read(Grid(level, "1"))[1].Lines.Select(l => l.Text);

        Assert.Equal(new[] { "面积 1 格（当前 1）", "床头柜放在双人床西侧", "双人床北侧不能有卧室的窗户", "衣柜旁边是卧室的窗户" }, lines);
    }

    /// <summary>
    /// With no name to remove, both "的" in the sentence must survive, the one at its start
    /// included. The null name becomes an empty title.
    /// </summary>
    [Fact]
    public void a_room_without_a_name_keeps_its_relation_sentences_whole()
    {
        var level = Level("1");
        level.levelId = "office-lines-relation-nameless";
        level.rooms![0].displayName = null;
        level.furnitureRelations = new List<FurnitureRelationRequirement>
        {
            new() { roomId = 1, sourceKind = FurnitureKind.Nightstand, target = FurnitureRelationTarget.Furniture, targetRoomId = 1, targetKind = FurnitureKind.DoubleBed },
        };
        ReviewLabels.Add(level, RoomConnectionWalk.FurnitureRelationsList, 0, "的床头柜挨着我的双人床");

        var room = Read(Grid(level, "1"))[1];

        Assert.Equal(string.Empty, room.Title);
        Assert.Equal("的床头柜挨着我的双人床", room.Lines[1].Text);
    }

    /// <summary>
    /// string.Format would throw a FormatException on "{名称}". The expected text keeps that part as
    /// written and still fills {0} with the door and {1} with 1.
    /// </summary>
    [Fact]
    public void a_string_table_text_with_a_stray_brace_is_filled_as_plain_text()
    {
        var level = Level("12");
        var rule = new OpeningRequirement
        {
            kind = OpeningKind.Door, roomId = 1, targetRoomId = 2, side = CompassDirection.East, count = 1, exactCount = true,
            matchSide = true, matchTarget = true,
        };
        string Broken(string key) => key == "ui.item_quantity" ? "{名称}：{0} {1}" : Localize(key);
        var section = new Section("R1");

        OriginalLiveRequirements.AddOpening(Grid(level, "12"), 1, section, rule, Broken);

        Assert.Equal("requirement.opening.card.exactSideTarget:东|R2|门|1|{名称}：门 1（当前 0）", Assert.Single(section.Lines).Text);
    }

    [Fact]
    public void the_area_line_counts_painted_cells_against_the_required_area()
    {
        // The level gives room 1 three cells in the first row and one in the second, so it
        // requires 4; the "#" and "." cells add nothing. The first grid leaves one of the four
        // unpainted.
        var level = Level("111", "1#.");
        var sections = Read(Grid(level, "11.", "1#."));

        Assert.Equal(new[] { "- 面积 4 格（当前 3）" }, Lines(sections[1]));

        sections = Read(Grid(level, "111", "1#."));
        Assert.Equal(new[] { "+ 面积 4 格（当前 4）" }, Lines(sections[1]));
    }

    /// <summary>
    /// Texts are compared by case, so "a" and "A" stay separate, and null or empty texts add no
    /// line. Order follows the first appearance. An unmet rule wins whichever comes first: "a" is
    /// met then unmet, "b" the reverse, and both end unmet.
    /// </summary>
    [Fact]
    public void two_rules_worded_the_same_share_one_line_that_is_met_only_when_both_are()
    {
        // The second rule's line used to be dropped with its flag, so a met line could hide an unmet rule.
        var section = new Section("客厅");
        section.Add("a", true);
        section.Add("b", false);
        section.Add("a", false);
        section.Add("A", false);
        section.Add("b", true);
        section.Add("c", true);
        section.Add("c", true);
        section.Add("", true);
        section.Add(null, true);

        Assert.Equal("客厅", section.Title);
        Assert.Equal(new[] { "- a", "- b", "- A", "+ c" }, Lines(section));
        // Four lines remain after merging and only "c" is met; its two additions count once.
        Assert.Equal(1, section.Completed);
    }

    [Fact]
    public void an_open_passage_the_review_calls_invalid_meets_no_house_total()
    {
        // 1house drawn as its model solution, then one bedroom cell beside the open passages emptied: the checklist
        // struck "全屋一共 3 段开放连接（当前 3）" through while review refused the passage standing on that cell.
        var level = ShippedLevels.Load("1house");
        var grid = ShippedLevels.ModelSolution(level);
        // Makes sure the solution starts out valid, so the issue found at the end comes from the
        // emptied cell.
        Assert.True(LayoutValidator.Validate(grid).IsValid);
        var passage = grid.Openings.First(o => o.kind == OpeningKind.OpenPassage && !o.edge.horizontal);
        // For a vertical edge, x - 1 is the cell on its west side. The passage itself stays in the
        // openings and now borders an empty cell.
        grid.Cells[passage.edge.x - 1 + passage.edge.y * level.width] = VellixGrid.Empty;

        var house = Read(grid)[0];

        // The count falls from 3 to 2 although no opening was removed.
        Assert.Contains("- 全屋 3 段通道（当前 2）", Lines(house));
        Assert.Contains(OpeningConstraint.InvalidOpeningIssue, LayoutValidator.Validate(grid).Issues);
    }

    [Theory]
    [MemberData(nameof(OfficeRulesShippedLevelTests.Levels), MemberType = typeof(OfficeRulesShippedLevelTests))]
    public void the_model_solution_of_a_shipped_level_meets_every_line(string name)
    {
        var level = ShippedLevels.Load(name);
        var grid = ShippedLevels.ModelSolution(level);

        var sections = Read(grid);

        // One section for each room plus the house. The house section is skipped in the next check
        // because a level may have no house totals.
        Assert.Equal(level.rooms!.Count + 1, sections.Count);
        Assert.All(sections.Skip(1), s => Assert.NotEmpty(s.Lines));
        Assert.All(sections.SelectMany(s => s.Lines), line => Assert.True(line.Complete, line.Text));

        // On an empty plan no room that is not preset has its area.
        var empty = Read(new VellixGrid(level));
        Assert.All(empty.Skip(1).Zip(level.rooms).Where(p => !p.Second.fixedFootprint),
            p => Assert.False(p.First.Lines[0].Complete, p.First.Title));
    }
}

/// <summary>
/// The shipped levels' checklist lines, read with the shipped table (installed in a hook scope of the test's
/// own) on each level's model solution.
/// </summary>
public class ShippedRequirementLinesTests
{
    /// <summary>
    /// Makes one test case per level file in the output folder, so a new level is covered without
    /// editing the test. Ordinal sorting keeps the case order the same on any culture.
    /// </summary>
    public static TheoryData<string> LevelIds() => new(Directory
        .GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "vellixlevels"), "*.json")
        .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void every_line_is_met_by_the_model_solution_and_reads_as_one_sentence_under_its_room(string levelId)
    {
        // The checklist used to show "[客厅] 客厅：…。" for relations and "窗户 ×3" for house totals.
        var table = new Engine.ResourceStore(Path.Combine(AppContext.BaseDirectory, "content")).Load<Engine.StringTable>("strings/MenuStrings")!;
        // A missing entry falls back to its key here, whereas the resolver below returns null for
        // one and leaves the fallback to its caller.
        string Localize(string key) => table.TryGet(key, out var text) == Engine.StringEntryState.Value ? text ?? key : key;
        var level = ShellReplaysFixture.LoadLevel(levelId).data!;
        var grid = Quorel.Tools.LevelCheck.LevelChecker.BuildModelSolution(level, problems: null);
        // Must be open before the global resolver is replaced; the using declaration closes the
        // scope when the test ends, also after a failed assertion.
        using var hooks = PlanHookScope.Open();
        // Read takes its own Localize, but some sentences are worded through GameText, so both
        // must draw on the same table.
        GameText.Resolver = key => table.TryGet(key, out var text) == Engine.StringEntryState.Value ? text : null;
        var problems = new List<string>();
        foreach (var section in OriginalLiveRequirements.Read(grid, Localize))
        {
            foreach (var line in section.Lines)
            {
                var text = line.Text;
                // A line must not repeat its section's title, end in a full stop or contain a
                // full-width colon, and it must be met. An empty title would flag each of its
                // lines, since any text starts with an empty string.
                if (text.StartsWith(section.Title, StringComparison.Ordinal) || text.EndsWith('。') || text.Contains('：')
                    || !line.Complete)
                {
                    problems.Add($"[{section.Title}] {text} (met: {line.Complete})");
                }
            }
        }

        // Problems are gathered first so that one run reports all the bad lines of a level, not
        // just the first.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
