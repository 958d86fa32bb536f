/*
 * Checks which sentence the first-level tutorial shows at a given step. Most tests put a made-up
 * template into a string table under the step's own key, ask the tutorial for its text and compare
 * the whole result, so a changed word, placeholder or line break fails. Steps fall into groups:
 * some fill the template, some ignore it for a fixed line, and some switch to a progress line
 * worked out from the grid. For that last group a grid is built first, with rooms painted and then
 * windows or passages placed, because the text depends on the layout at the moment GetText runs.
 * Load, NewGrid, PaintRooms, Place, Rule and the edge names come from the static import of
 * FirstLevel.
 */
using Quorel.Core;
using static Quorel.Game.Tests.FirstLevel;
using Step = Quorel.Game.OriginalFirstLevelTutorial.Step;

namespace Quorel.Game.Tests;

public class TutorialTextTests
{
    /// <summary>
    /// The position in this array is the numeric value of the Step it belongs to, so inserting or
    /// reordering a step means moving its key here too. Keys may repeat: positions 9, 13 and 15
    /// share "ui.tutorial.select_room" and 19, 26 and 29 share "ui.tutorial.select_tool", which
    /// works because placeholder {0} changes with the step.
    /// </summary>
    private static readonly string[] KeysInStepOrder =
    [
        "ui.tutorial.welcome", "ui.tutorial.phone", "ui.tutorial.boss", "ui.tutorial.file", "ui.tutorial.file",
        "ui.tutorial.putdownphone", "ui.tutorial.orientation", "ui.tutorial.bathroombrief", "ui.tutorial.pencil",
        "ui.tutorial.select_room", "ui.tutorial.bathroomdraw", "ui.tutorial.shapes", "ui.tutorial.viewcontrols",
        "ui.tutorial.select_room", "ui.tutorial.corridordraw", "ui.tutorial.select_room", "ui.tutorial.bedroomdraw",
        "ui.tutorial.bedroombrief", "ui.tutorial.housewindows", "ui.tutorial.select_tool", "ui.tutorial.windowplace",
        "ui.tutorial.framework", "ui.tutorial.openchoice", "ui.tutorial.openplace", "ui.tutorial.houseopen",
        "ui.tutorial.doorbrief", "ui.tutorial.select_tool", "ui.tutorial.doorplace", "ui.tutorial.bedbrief",
        "ui.tutorial.select_tool", "ui.tutorial.bedplace", "ui.tutorial.repair", "ui.tutorial.designfreedom",
        "ui.tutorial.submit_back", "ui.tutorial.submit_menu", "ui.tutorial.submit", "ui.tutorial.profile",
        "ui.tutorial.intern", "ui.tutorial.nextproject", "",
    ];

    /// <summary>A menu string table with a text for every placeholder key; a missing key yields itself, as the shell's lookup does.</summary>
    private static Dictionary<string, string> Table() => new()
    {
        ["ui.company"] = "筑图公司",
        ["ui.window_card"] = "窗户卡",
        ["ui.door_card"] = "门卡",
        ["furniture.DoubleBed"] = "双人床",
        ["ui.stage_projects"] = "阶段项目",
        ["ui.open_passage_card"] = "开放连接",
        ["ui.design_file"] = "设计文件",
        ["ui.profile"] = "个人资料",
        ["ui.back"] = "返回",
        ["ui.help"] = "求助",
        ["furniture.Toilet"] = "马桶",
        ["ui.pencil"] = "铅笔",
        ["ui.eraser"] = "橡皮擦",
        ["ui.next_project"] = "下一个项目",
        ["ui.replay_project"] = "重做项目",
        ["requirement.entrance"] = "入户门",
        ["ui.undo"] = "撤销",
        ["ui.redo"] = "重做",
        ["ui.clear"] = "清空",
    };

    /// <summary>
    /// Writes the template under the tutorial's current TextKey, so a test need not know the key,
    /// and then resolves the text through the table. A null template leaves the table's own entries
    /// alone. A table passed in is modified and keeps the template after the call.
    /// </summary>
    private static string Text(OriginalFirstLevelTutorial tutorial, string? template, Dictionary<string, string>? table = null)
    {
        // A fresh table per call keeps one test's template from leaking into another.
        table ??= Table();
        if (template is not null)
        {
            table[tutorial.TextKey] = template;
        }

        return tutorial.GetText(key => table.TryGetValue(key, out var text) ? text : key);
    }

    /// <summary>
    /// Puts a new tutorial at the step and uses a fresh table. Passing a grid matters for the steps
    /// whose sentence depends on the layout; a null grid leaves the choice to TutorialProbe.
    /// </summary>
    private static string Text(Step step, string? template, VellixGrid? grid = null) =>
        Text(TutorialProbe.At(step, grid).Tutorial, template);

    /// <summary>
    /// Gives a grid whose rooms are painted but to which no openings have been added. The level's
    /// own preset windows still count, which is why the house window tests start from 2 and not 0.
    /// </summary>
    private static VellixGrid Painted(LevelData? level = null)
    {
        var grid = NewGrid(level);
        PaintRooms(grid);
        return grid;
    }

    public static TheoryData<Step, string> StepKeys()
    {
        var data = new TheoryData<Step, string>();
        // The bound equals the length of KeysInStepOrder, and the two must change together: with
        // fewer keys the indexer throws, and keys past the bound would go untested.
        for (var i = 0; i < 40; i++)
        {
            data.Add((Step)i, KeysInStepOrder[i]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(StepKeys))]
    public void every_step_has_its_text_key(Step step, string key)
    {
        Assert.Equal(key, TutorialProbe.At(step).Tutorial.TextKey);
    }

    [Fact]
    public void every_placeholder_is_filled_and_unknown_ones_stay()
    {
        // Builds "{playerName}，{0}|{1}|…|{23}，{playerName}". The name stands at both ends to show
        // that repeated placeholders are filled, and {23} goes one past the last known number,
        // {22}.
        var template = "{playerName}，" + string.Join("|", Enumerable.Range(0, 24).Select(i => "{" + i + "}")) + "，{playerName}";
        // The values line up with the numbers in order, starting with {0} as the company name at
        // the Welcome step. {1} to {3} are room names, and {18} (手掌) and {22} (项目状态) have no entry
        // in Table(), so they cannot come from the lookup used here. The unknown {23} comes
        // through with its braces.
        var expected = "实习生，筑图公司|卫生间|走廊|卧室|双人床|阶段项目|开放连接|设计文件|个人资料|返回|求助|马桶|铅笔|橡皮擦|"
            + "下一个项目|重做项目|门卡|入户门|手掌|撤销|重做|清空|项目状态|{23}，实习生";
        Assert.Equal(expected, Text(Step.Welcome, template));
    }

    [Fact]
    public void a_missing_text_shows_its_key()
    {
        var table = Table();
        table.Remove("ui.undo");
        var welcome = TutorialProbe.At(Step.Welcome).Tutorial;
        // Calls GetText directly because no template may be stored yet. This has to run before the
        // next assertion, whose helper writes a template for the same key into the same table.
        Assert.Equal("ui.tutorial.welcome", welcome.GetText(key => table.TryGetValue(key, out var text) ? text : key));
        // The fallback also applies inside a sentence: {19} looks up "ui.undo", which was removed,
        // so the key itself lands between 点 and 撤回.
        Assert.Equal("点ui.undo撤回", Text(welcome, "点{19}撤回", table));
    }

    /// <summary>
    /// {0} depends on the step. Room choices take the room's name, tool choices take the card or
    /// furniture name, and the last two cases show steps that keep the company name, OpenChoice
    /// among them although it is a choice step.
    /// </summary>
    [Theory]
    [InlineData(Step.BathroomChoice, "卫生间")]
    [InlineData(Step.CorridorChoice, "走廊")]
    [InlineData(Step.BedroomChoice, "卧室")]
    [InlineData(Step.WindowChoice, "窗户卡")]
    [InlineData(Step.DoorChoice, "门卡")]
    [InlineData(Step.BedChoice, "双人床")]
    [InlineData(Step.OpenChoice, "筑图公司")]
    [InlineData(Step.Pencil, "筑图公司")]
    public void the_first_placeholder_names_the_room_or_tool_to_choose(Step step, string zero)
    {
        Assert.Equal("选择" + zero + "。", Text(step, "选择{0}。"));
    }

    [Fact]
    public void a_room_without_a_name_is_named_by_the_empty_text()
    {
        var level = Load();
        // The name is cleared before the grid is built from the level. The null then reads as
        // empty text, so "选择{0}。" becomes "选择。" instead of failing or showing the placeholder.
        level.rooms!.Single(r => r.id == Bathroom).displayName = null;
        Assert.Equal("选择。", Text(Step.BathroomChoice, "选择{0}。", NewGrid(level)));
    }

    [Fact]
    public void finished_has_no_text_and_the_intern_step_a_fixed_line()
    {
        // The template is stored in the table, yet it must not appear: both steps here decide
        // their text without using the table's sentence.
        Assert.Equal(string.Empty, Text(Step.Finished, "不该出现"));
        Assert.Equal("这里可以查看当前项目和审图结果。", Text(Step.Intern, "表里的{0}文字"));
    }

    [Fact]
    public void the_view_controls_step_says_the_hand_pans_the_sheet_and_names_no_control_the_desk_lacks()
    {
        var text = Text(Step.ViewControls, "表里的文字");
        // The stored template is ignored for this step, so editing the string table does not
        // change what the player reads here.
        Assert.Equal("拖动缩放滑杆可以放大或缩小图纸，点缩放读数可以复原。选“手掌”工具后拖动图纸可以平移，方向键也能平移。", text);
        // There is no 移动图纸 control, and the hand moves no door, window or furniture.
        Assert.DoesNotContain("移动图纸", text, StringComparison.Ordinal);
        // The exact comparison above already covers these phrases; the separate checks keep the
        // rule standing when someone rewrites the sentence together with its expected value.
        Assert.DoesNotContain("门窗和家具", text, StringComparison.Ordinal);
    }

    [Fact]
    public void some_steps_have_fixed_texts()
    {
        Assert.Equal("打开手机，回到主管聊天，把设计稿发给我吧。", Text(Step.SubmitBack, "表里的文字"));
        Assert.Equal("点聊天下方的“+”打开附件菜单。以后也可以在这里点“求助”求助。", Text(Step.SubmitMenu, "表里的文字"));
        // The door text gets its line about the swing and is not reworded.
        Assert.Equal("给卫生间开门，点一下[[mouse.right]]摆放前，点“门开向”可以切换开门方向。",
            Text(Step.DoorPlace, "给{1}开门，点一下[[mouse.right]]"));
    }

    /// <summary>
    /// The rewording works on whole phrases, not on the bare mouse token. "按住[[mouse.left]]"
    /// becomes "按住图纸" at each place it occurs, while the eraser hints are replaced as longer units,
    /// since swapping the token alone would leave a sentence about a right button. Wording next to
    /// the token decides the result: 点一下…转动 gives 点击“旋转”转动, but 点…旋转 gives 点“旋转”. A token in no
    /// known phrase, as in the last case, stays as it is.
    /// </summary>
    [Theory]
    [InlineData("按住[[mouse.left]]拖动涂色", "按住图纸拖动涂色")]
    [InlineData("使用{12}时，按住[[mouse.right]]拖动可使用临时橡皮擦。", "画错时可以切换到橡皮擦擦除。")]
    [InlineData("也可以用[[mouse.right]]启用临时橡皮擦，或选择{13}。", "也可以选择橡皮擦。")]
    [InlineData("用[[mouse.right]]启用临时橡皮擦或选择{13}", "选择橡皮擦")]
    [InlineData("点一下[[mouse.right]]转动家具", "点击“旋转”转动家具")]
    [InlineData("点[[mouse.right]]旋转床", "点“旋转”床")]
    [InlineData("点击标出的内墙。", "点击走廊与卧室相邻的内墙。")]
    [InlineData("按住[[mouse.left]]，再按住[[mouse.left]]", "按住图纸，再按住图纸")]
    [InlineData("右键[[mouse.right]]", "右键[[mouse.right]]")]
    public void mouse_phrases_are_reworded_for_touch(string template, string shown)
    {
        Assert.Equal(shown, Text(Step.BathroomDraw, template));
    }

    [Fact]
    public void the_repair_step_names_the_first_open_issue()
    {
        var grid = Painted();
        var issues = LayoutValidator.Validate(grid).Issues;
        // Guards the next assertion, which reads issues[0]; a painted plan without its openings
        // and furniture must still have something open.
        Assert.NotEmpty(issues);
        // The first issue in the validator's order leads, followed by a line break and a fixed
        // instruction, and the template is dropped. Reordering the validator's issues therefore
        // changes what the player is told first.
        Assert.Equal(issues[0] + "\n放下手机后，在图纸上按需求修改。满足要求后会自动继续。", Text(Step.Repair, "修改图纸", grid));

        // Nothing open: the table's text, reworded like any other.
        Assert.Equal("按住图纸修改", Text(Step.Repair, "按住[[mouse.left]]修改", ModelPlan()));
    }

    /// <summary>
    /// Follows one grid through 0, 1 and 2 west windows against a rule asking for 1. Both steps
    /// show the table text at 0/1. At 1/1 the brief reports the bedroom as satisfied while the
    /// placing step keeps its table text. At 2/1 both switch to the count, because there is now one
    /// too many.
    /// </summary>
    [Fact]
    public void the_bedroom_window_lines_follow_the_west_windows()
    {
        var grid = Painted();
        Assert.Equal("卧室的窗", Text(Step.BedroomBrief, "{3}的窗", grid));
        Assert.Equal("卧室的窗", Text(Step.WindowPlace, "{3}的窗", grid));

        Place(grid, WestWindow, OpeningKind.Window, Bedroom);
        Assert.Equal("卧室的面积和各侧窗户要求都已满足。", Text(Step.BedroomBrief, "{3}的窗", grid));
        Assert.Equal("卧室的窗", Text(Step.WindowPlace, "{3}的窗", grid));

        Place(grid, new EdgePosition(0, 3, false), OpeningKind.Window, Bedroom);
        Assert.Equal("卧室西侧窗户为 2/1 扇。对照房间需求检查窗户数量和方位。", Text(Step.WindowPlace, "{3}的窗", grid));
        Assert.Equal("卧室西侧窗户为 2/1 扇。对照房间需求检查窗户数量和方位。", Text(Step.BedroomBrief, "{3}的窗", grid));
    }

    /// <summary>
    /// The placing step keeps its table text when the bedroom is already right or when one more
    /// west window would make it right, and otherwise shows the west count. With 2 west windows
    /// required, 1/2 keeps the table text if the north wall needs 1, but shows "1/2" if north needs
    /// 2, since another west window would not finish the room. 0/2 is two short, so it shows the
    /// count as well.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "卧室的窗")] // one more west window and the north wall is right
    [InlineData(0, 1, "卧室西侧窗户为 0/2 扇。对照房间需求检查窗户数量和方位。")]
    [InlineData(1, 2, "卧室西侧窗户为 1/2 扇。对照房间需求检查窗户数量和方位。")] // the north wall still lacks one
    [InlineData(2, 1, "卧室的窗")] // every bedroom rule met
    public void two_west_windows_asked_for(int west, int north, string shown)
    {
        var level = Load();
        Rule(level, r => r.kind == OpeningKind.Window && r.roomId == Bedroom && r.side == CompassDirection.West).count = 2;
        // Adds a north rule with an exact count, so the north wall can be made right or wrong
        // through the parameter alone, without placing anything there.
        level.openingRequirements!.Add(new OpeningRequirement
        {
            kind = OpeningKind.Window, roomId = Bedroom, targetRoomId = -1, side = CompassDirection.North, count = north,
            matchSide = true, matchTarget = false, exactCount = true,
        });
        var grid = Painted(level);
        // Range(1, 0) is empty, so the zero case places nothing; otherwise the windows go on
        // neighbouring west edges starting at y = 1.
        foreach (var y in Enumerable.Range(1, west))
        {
            Place(grid, new EdgePosition(0, y, false), OpeningKind.Window, Bedroom);
        }

        Assert.Equal(shown, Text(Step.WindowPlace, "{3}的窗", grid));
    }

    /// <summary>
    /// The two preset windows are added to the placed ones and compared with the total. Exactly one
    /// short keeps the table text, a match reports the total as reached, and any other difference
    /// shows the count. For a total of 4, adding 0, 1, 2 and 3 gives 2/4 (count), 3/4 (table text),
    /// 4/4 (reached) and 5/4 (count).
    /// </summary>
    [Theory]
    [InlineData(3, 0, "窗户要求")] // the shipped total: the two preset windows and one to add
    [InlineData(3, 1, "整屋窗户已达到 3/3。再核对卧室各侧的窗户要求。")]
    [InlineData(4, 0, "整屋窗户目前为 2/4。请按各房间的方位要求增减窗户。")]
    [InlineData(4, 1, "窗户要求")]
    [InlineData(4, 2, "整屋窗户已达到 4/4。再核对卧室各侧的窗户要求。")]
    [InlineData(4, 3, "整屋窗户目前为 5/4。请按各房间的方位要求增减窗户。")]
    public void the_house_window_count(int total, int added, string shown)
    {
        var level = Load();
        Rule(level, r => r.kind == OpeningKind.Window && r.IsHouseTotal).count = total;
        var grid = Painted(level);
        foreach (var y in Enumerable.Range(1, added))
        {
            Place(grid, new EdgePosition(0, y, false), OpeningKind.Window, Bedroom);
        }

        Assert.Equal(shown, Text(Step.HouseWindows, "窗户要求", grid));
    }

    [Fact]
    public void the_house_window_count_takes_each_edge_once()
    {
        var grid = Painted();
        Place(grid, WestWindow, OpeningKind.Window, Bedroom);
        // The list now holds four window entries on three distinct edges. Counting entries would
        // give 4/3 and the adjust message, so the expected 3/3 shows that edges are counted.
        grid.Openings.Add(grid.Openings[^1].Clone()); // the same window twice on one edge
        Assert.Equal("整屋窗户已达到 3/3。再核对卧室各侧的窗户要求。", Text(Step.HouseWindows, "窗户要求", grid));
    }

    /// <summary>
    /// Each placed edge adds one metre, so 0 and 2 edges read 0/3 and 2/3. Unlike the window step,
    /// being one short already shows the count; the table text returns once the length reaches 3.
    /// </summary>
    [Theory]
    [InlineData(0, "整屋开放连接总长为 0/3 米。只打开走廊与卧室相邻的部分，必要时调整房间形状。")]
    [InlineData(2, "整屋开放连接总长为 2/3 米。只打开走廊与卧室相邻的部分，必要时调整房间形状。")]
    [InlineData(3, "打开{6}")]
    public void the_house_open_passage_length(int placed, string shown)
    {
        var grid = Painted();
        foreach (var edge in Passages.Take(placed))
        {
            Place(grid, edge, OpeningKind.OpenPassage, Corridor);
        }

        // The Replace affects just the last case, whose expected text is the template itself; the
        // other two contain no {6}.
        Assert.Equal(shown.Replace("{6}", "开放连接"), Text(Step.HouseOpen, "打开{6}", grid));
    }

    [Fact]
    public void without_house_totals_the_count_steps_show_their_table_text()
    {
        var level = Load();
        // With the total rules gone there is no target to count against, so both steps must fall
        // back to their table text, still with placeholders filled.
        level.openingRequirements!.RemoveAll(r => r.IsHouseTotal);
        var grid = Painted(level);
        Assert.Equal("窗户要求", Text(Step.HouseWindows, "窗户要求", grid));
        Assert.Equal("开放连接", Text(Step.HouseOpen, "{6}", grid));
    }
}
