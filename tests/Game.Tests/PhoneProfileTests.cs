/*
 * Checks the profile side of the phone: the career track and its stage rows, the list of completed
 * projects in a stage, the archive of perfect layouts and the editor for the player's name.
 * OnProfile prepares most tests by setting a project and the career progress, then clicking
 * through to the profile page. Later calls to SetCareerProgress or the Bind methods change the
 * data under the open page, and the tests read the resulting texts and rows. The expected counts
 * follow from the Career stages combined with the ten entries in Titles and Ids.
 */
using Engine;
using static Quorel.Game.Tests.PhoneFixture;
using Page = Quorel.Game.OriginalOfficePhone.Page;
using PerfectLayoutInfo = Quorel.Game.OriginalOfficePhone.PerfectLayoutInfo;
using ProjectAction = Quorel.Game.OriginalOfficePhone.ProjectAction;

namespace Quorel.Game.Tests;

public class PhoneProfileTests
{
    // Ten projects in three stages, then a terminal rank and a stage beyond the list.
    private const string Career = """
        [{"title":"实习生","firstLevel":1,"lastLevel":3},
         {"title":"助理","firstLevel":4,"lastLevel":7},
         {"title":"设计师","firstLevel":8,"lastLevel":12},
         {"title":"主任","firstLevel":13,"lastLevel":13,"isTerminal":true},
         {"title":"合伙人","firstLevel":11,"lastLevel":14}]
        """;

    /// <summary>
    /// Titles and Ids are parallel: the same index describes one project, and level n in the career
    /// stages is index n - 1 here.
    /// </summary>
    private static readonly string[] Titles = Enumerable.Range(1, 10).Select(n => "项目 " + n).ToArray();
    private static readonly string[] Ids = Enumerable.Range(1, 10).Select(n => "p" + n).ToArray();

    /// <summary>
    /// The current project is the one after the completed ones, capped at the tenth: completed 3
    /// gives p4, and completed 10 stays on p10. Dialog texts that name the current project depend
    /// on this. A null career builds the phone without career data.
    /// </summary>
    private static PhoneFixture OnProfile(int completed, string? career = Career)
    {
        var f = new PhoneFixture(careerJson: career);
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("p" + Math.Min(completed + 1, 10), "项目 " + Math.Min(completed + 1, 10), "b", true, false, true, null);
        f.Phone.SetCareerProgress(completed, Titles, Ids);
        f.Click(Desk);
        f.Click(ProfileNav);
        return f;
    }

    /// <summary>
    /// Returns a copied list, so rows taken before a change can be compared with the rows after it.
    /// The archive section is left out because it sits in the same container.
    /// </summary>
    private static List<Node> StageRows(PhoneFixture f) => f.Rows(CareerRows).Where(r => r.name != "Perfect layouts section").ToList();

    [Fact]
    public void the_career_track_starts_at_the_first_stage()
    {
        using var f = OnProfile(0);
        Assert.Equal("实习生", f.TextOf(R + "/Career rank"));
        Assert.Equal("进度 0/3", f.TextOf(R + "/Career progress track/Career progress count"));
        Assert.Equal("已完成0", f.TextOf(R + "/Completed project total"));
        // The fill width is the right anchor as a fraction of the track, so 0 means empty and 1
        // would be full.
        Assert.Equal(0f, f.Node(R + "/Career progress track/Career progress fill").Rect.AnchorMax.X);
        Assert.True(f.Visible(R + "/Next promotion"));
        Assert.Equal("再完成3个晋升助理", f.TextOf(R + "/Next promotion"));
        Assert.True(f.Visible(R + "/Career progress track"));
        Assert.True(f.Visible(R + "/Career path heading"));

        // The terminal rank and the stage starting beyond the ten projects get no row; 设计师 counts to 10 only.
        var rows = StageRows(f);
        // Each count is completed over the stage's size within the project list. 设计师 spans 8 to
        // 12, but only 8, 9 and 10 exist, hence 0/3.
        Assert.Equal(["实习生 · 0/3", "助理 · 0/4", "设计师 · 0/3"], rows.Select(r => r.GetComponentInChildren<Label>(true)!.Text));
        // A stage can be opened once it is reached, even with nothing completed in it; the stages
        // after it stay locked.
        Assert.Equal([true, false, false], rows.Select(r => r.GetComponent<Button>()!.Interactable));
    }

    [Fact]
    public void the_career_rows_come_under_the_career_heading_and_the_archive_heading_follows_them()
    {
        using var f = OnProfile(3);
        // Before, the stage rows were appended after the archive's own heading and button.
        List<string> Order() => f.Node(CareerRows).Children.Where(c => c.ActiveSelf && !c.IsDestroyPending)
            .Select(r => r.name == "Perfect layouts section" ? r.name : r.GetComponentInChildren<Label>(true)!.Text).ToList();
        f.Phone.BindPerfectLayouts(() => [], _ => true);
        f.Phone.SetCareerProgress(4, Titles, Ids);
        Assert.Equal(["实习生 · 3/3", "助理 · 1/4", "设计师 · 0/3", "Perfect layouts section"], Order());
        // A second render with other progress must insert the new stage rows ahead of the archive
        // section again.
        f.Phone.SetCareerProgress(5, Titles, Ids);
        Assert.Equal("Perfect layouts section", Order()[^1]);
    }

    [Fact]
    public void three_completed_projects_move_the_track_to_the_second_stage()
    {
        using var f = OnProfile(3);
        Assert.Equal("助理", f.TextOf(R + "/Career rank"));
        // Three completed projects fill levels 1 to 3, so the count restarts in the stage of
        // levels 4 to 7, which has four.
        Assert.Equal("进度 0/4", f.TextOf(R + "/Career progress track/Career progress count"));
        Assert.Equal("再完成4个晋升设计师", f.TextOf(R + "/Next promotion"));
        var rows = StageRows(f);
        Assert.Equal(["实习生 · 3/3", "助理 · 0/4", "设计师 · 0/3"], rows.Select(r => r.GetComponentInChildren<Label>(true)!.Text));
        Assert.Equal([true, true, false], rows.Select(r => r.GetComponent<Button>()!.Interactable));

        f.Phone.SetCareerProgress(5, Titles, Ids);
        // Five completed less the three of the first stage makes 2 of 4, hence half the track.
        Assert.Equal(0.5f, f.Node(R + "/Career progress track/Career progress fill").Rect.AnchorMax.X);
    }

    [Fact]
    public void unchanged_progress_renders_nothing_and_completed_is_clamped()
    {
        using var f = OnProfile(2);
        var rows = StageRows(f);
        // The lists are new instances with equal contents, so progress has to be compared by value
        // for this call to count as unchanged.
        f.Phone.SetCareerProgress(2, Titles.ToList(), Ids.ToList());
        f.Host.Step();
        // Compares the row nodes themselves; a rebuild would give equal texts but different nodes.
        Assert.Equal(rows, StageRows(f));

        // 99 is cut to the ten listed projects. That completes levels 8 to 10 of the third stage,
        // 3/3, and no later stage lies within the list, so the promotion line disappears.
        f.Phone.SetCareerProgress(99, Titles, Ids);
        Assert.Equal("已完成10", f.TextOf(R + "/Completed project total"));
        Assert.Equal("进度 3/3", f.TextOf(R + "/Career progress track/Career progress count"));
        Assert.False(f.Node(R + "/Next promotion").ActiveSelf);
        // A null title list makes the call a no-op: the total stays at 10 and does not drop to 5.
        f.Phone.SetCareerProgress(5, null, Ids);
        Assert.Equal("已完成10", f.TextOf(R + "/Completed project total"));
    }

    [Fact]
    public void without_projects_or_a_career_asset_the_track_is_hidden()
    {
        // Career data is present here but no progress was ever set; the second half of the test
        // has progress but no career data. Either gap hides the track and the rows.
        using (var f = new PhoneFixture(careerJson: Career))
        {
            Assert.False(f.Node(R + "/Career progress track").ActiveSelf);
            Assert.False(f.Node(R + "/Career path heading").ActiveSelf);
            Assert.False(f.Node(CareerRows).ActiveSelf);
        }

        using var g = OnProfile(3, career: null);
        Assert.False(g.Node(R + "/Career progress track").ActiveSelf);
        Assert.Empty(StageRows(g));
        Assert.False(g.Node(CareerRows).ActiveSelf);
    }

    [Fact]
    public void a_stage_lists_its_completed_projects_with_ratings_and_actions()
    {
        using var f = OnProfile(3);
        var ratings = new Dictionary<string, int?> { ["p1"] = 3, ["p2"] = 2, ["p3"] = null };
        f.Phone.BindProjectRatings(id => ratings.GetValueOrDefault(id));
        f.Phone.BindProjectActions(id => id == "p2" ? ProjectAction.None : ProjectAction.Restart, (_, _) => true);
        f.Click(StageRows(f)[0]);
        Assert.Equal(Page.StageProjects, f.Phone.CurrentPage);
        // The stage rating averages only rated projects: 3 and 2 give 2.5, and the unrated p3 is
        // left out of the count instead of pulling the average down.
        Assert.Equal("实习生\n" + Format("ui.stage_rating", 2.5), f.TextOf(P + "/StageProjects/Stage project heading"));
        var rows = f.Rows(StageContent);
        Assert.Equal(["项目 1：星★★★", "项目 2：星★★☆", "项目 3：ui.completed"], rows.Select(r => r.GetComponentInChildren<Label>(true)!.Text));
        // The project with no action is a plain bubble; the others open the restart dialog.
        Assert.Equal("Supervisor message", rows[1].name);
        Assert.Null(rows[1].GetComponent<Button>());
        f.Click(rows[2]);
        Assert.True(f.Visible(SwitchOverlay));
        // The dialog names the current project first, 4 after three completed, and then the one to
        // restart.
        Assert.Equal("从4重做3", f.TextOf(SwitchDialog + "/Switch message"));

        // An empty stage says so and shows no rating.
        f.Click(SwitchDialog + "/Close project switch");
        f.Click(Back);
        f.Click(StageRows(f)[1]);
        Assert.Equal(["ui.no_stage_projects"], f.RowTexts(StageContent));
        Assert.Equal("助理", f.TextOf(P + "/StageProjects/Stage project heading"));

        // Progress arriving while the list is shown re-lists it.
        f.Phone.SetCareerProgress(4, Titles, Ids);
        f.Host.Step();
        // p4 belongs to the second stage and has no entry in the ratings, so it is listed as
        // completed without stars.
        Assert.Equal(["项目 4：ui.completed"], f.RowTexts(StageContent));
    }

    [Fact]
    public void the_archive_groups_layouts_by_project_and_opens_one_after_confirmation()
    {
        using var f = OnProfile(3);
        // Layouts are given out of order on purpose: project 1 has number 2 before number 1, with
        // project 3 in between.
        var layouts = new List<PerfectLayoutInfo>
        {
            new("a", "项目 1", 2, 3),
            new("b", "项目 3", 1, null),
            new("c", "项目 1", 1, 2),
        };
        var opened = new List<string>();
        var succeed = false;
        f.Phone.BindPerfectLayouts(() => layouts, info =>
        {
            opened.Add(info.Id);
            return succeed;
        });
        f.Click(ProfileNav);
        Assert.Equal("ui.perfect_layouts  3", f.Caption(OpenPerfect));
        f.Click(OpenPerfect);
        Assert.Equal(Page.PerfectLayouts, f.Phone.CurrentPage);
        var rows = f.Rows(PerfectContent);
        // Rows are grouped by project and sorted by number, so c comes before a. The number
        // appears only where a project has several layouts, and stars only where there is a
        // rating, which leaves a bare title for project 3.
        Assert.Equal(["项目 1#1\n星★★☆", "项目 1#2\n星★★★", "项目 3"], rows.Select(r => r.GetComponentInChildren<Label>(true)!.Text));

        f.Click(rows[1]);
        // The three values are the current project, the layout's project and the layout's number.
        Assert.Equal("查看编号4|1|2", f.TextOf(SwitchDialog + "/Switch message"));
        f.Click(SwitchDialog + "/Confirm switch");
        // A callback that returns false keeps the dialog and the phone open with the error, so the
        // same button can be tried again.
        Assert.Equal("ui.save_failed", f.TextOf(SwitchDialog + "/Switch message"));
        Assert.True(f.Phone.IsOpen);

        succeed = true;
        f.Click(SwitchDialog + "/Confirm switch");
        Assert.Equal(["a", "a"], opened);
        // A layout that opens puts the phone down.
        Assert.False(f.Phone.IsOpen);
        Assert.Equal("putdownphone", f.Steps[^1]);

        f.Click(Desk);
        // The row can be clicked right after the pick-up because the phone comes back on the
        // archive page it was put down on. With a single layout in the project, a message without
        // the number wording is used.
        f.Click(f.Rows(PerfectContent)[2]);
        Assert.Equal("查看4|3|1", f.TextOf(SwitchDialog + "/Switch message"));
    }

    [Fact]
    public void an_empty_archive_says_so_and_an_unbound_one_is_hidden()
    {
        using var f = OnProfile(0);
        Assert.False(f.Node(CareerRows + "/Perfect layouts section").ActiveSelf);
        // Binding is what reveals the section; a source that returns null is treated as an empty
        // archive and counts 0.
        f.Phone.BindPerfectLayouts(() => null, _ => true);
        Assert.True(f.Visible(OpenPerfect));
        Assert.Equal("ui.perfect_layouts  0", f.Caption(OpenPerfect));
        f.Click(OpenPerfect);
        Assert.Equal(["ui.no_perfect_layouts"], f.RowTexts(PerfectContent));
    }

    /// <summary>
    /// Surrounding spaces do not count, at least one symbol must remain, and the upper limit is 24:
    /// the two long names have 24 and 25 characters.
    /// </summary>
    [Theory]
    [InlineData("小林", true)]
    [InlineData("  小林  ", true)]
    [InlineData("  ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("一二三四五六七八九十一二三四五六七八九十一二三四", true)]
    [InlineData("一二三四五六七八九十一二三四五六七八九十一二三四五", false)]
    public void names_are_counted_in_visible_symbols(string? name, bool valid) =>
        Assert.Equal(valid, OriginalOfficePhone.ValidPlayerName(name));

    [Fact]
    public void an_emoji_counts_once_however_many_code_units_it_takes()
    {
        // Four emoji linked by three zero-width joiners form one visible symbol but take 4 × 2 + 3
        // = 11 UTF-16 code units. Counting code units would reject even three of them, which come
        // to 33.
        const string family = "\U0001F469\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466";
        Assert.True(OriginalOfficePhone.ValidPlayerName(string.Concat(Enumerable.Repeat(family, 24))));
        Assert.False(OriginalOfficePhone.ValidPlayerName(string.Concat(Enumerable.Repeat(family, 25))));
    }

    [Fact]
    public void the_name_editor_validates_saves_and_reports_the_name()
    {
        using var f = OnProfile(0);
        Assert.Equal("ui.new_colleague", f.Caption(PlayerName));
        var saved = false;
        // The lambda reads the variable at each call, so setting saved to true later makes the
        // second attempt succeed without a new callback.
        f.SaveName = _ => saved;
        f.Click(PlayerName);
        Assert.True(f.Visible(NameOverlay));
        var input = f.Node(NameDialog + "/Player name input").GetComponent<TextInputField>()!;
        Assert.Equal("ui.new_colleague", input.Text);
        Assert.True(input.IsFocused);
        Assert.True(f.ButtonOf(NameDialog + "/Save name").Interactable);
        Assert.Equal("ui.edit_name", f.TextOf(NameDialog + "/Name editor title"));

        input.Text = "   ";
        Assert.False(f.ButtonOf(NameDialog + "/Save name").Interactable);
        Assert.Equal("ui.name_error", f.TextOf(NameDialog + "/Name error"));

        input.Text = "  小林 ";
        Assert.Equal("", f.TextOf(NameDialog + "/Name error"));
        f.Click(NameDialog + "/Save name");
        Assert.Equal("ui.save_failed", f.TextOf(NameDialog + "/Name error"));
        Assert.True(f.Visible(NameOverlay));

        saved = true;
        f.Click(NameDialog + "/Save name");
        Assert.False(f.Node(NameOverlay).ActiveSelf);
        Assert.Equal("小林", f.Caption(PlayerName));
        Assert.Equal("小", f.TextOf(R + "/Player portrait/Player portrait letter"));
        // Both attempts pass the trimmed name to the save callback, but the step "name" follows
        // only the one that succeeded.
        Assert.Equal(["name(小林)", "name(小林)", "name"], f.Events.Where(e => e.StartsWith("name", StringComparison.Ordinal)));

        // Opening again shows the stored name; cancel closes without saving.
        f.Click(PlayerName);
        // The input component found earlier is still valid, since the editor is hidden and shown
        // again, not rebuilt.
        Assert.Equal("小林", input.Text);
        f.Click(NameDialog + "/Cancel name");
        Assert.False(f.Node(NameOverlay).ActiveSelf);
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void a_blank_name_stores_none_and_rich_text_is_off()
    {
        using var f = OnProfile(0);
        f.Phone.SetPlayerName("<b>林</b>");
        var label = f.Node(PlayerName + "/Caption").GetComponent<Label>()!;
        Assert.Equal("<b>林</b>", label.Text);
        Assert.False(label.RichText);
        // The portrait takes the first symbol of the literal text, so markup in a name is neither
        // interpreted nor skipped.
        Assert.Equal("<", f.TextOf(R + "/Player portrait/Player portrait letter"));
        f.Phone.SetPlayerName("   ");
        Assert.Equal("ui.new_colleague", label.Text);
    }
}
