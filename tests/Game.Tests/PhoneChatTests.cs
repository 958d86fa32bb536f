/*
 * Exercises the office phone's chat, brief and dialogs by clicking through PhoneFixture and
 * comparing the conversation rows and the recorded steps. InChat brings a phone to the chat with
 * an assigned project and clears the records, so tests that use it start from an empty log.
 * Delegates such as Review, Help and Accept, or those given to the Bind methods, play the shell's
 * part, and what they return or do decides whether the phone adds a bubble, raises a step or keeps
 * a dialog open. Events holds delegate calls, written with (), and steps in one order, while Steps
 * holds the steps alone.
 */
using Engine;
using Quorel.Core;
using static Quorel.Game.Tests.PhoneFixture;
using HelpResult = Quorel.Game.OriginalOfficePhone.HelpResult;
using Page = Quorel.Game.OriginalOfficePhone.Page;
using PerfectLayoutInfo = Quorel.Game.OriginalOfficePhone.PerfectLayoutInfo;
using ProjectAction = Quorel.Game.OriginalOfficePhone.ProjectAction;
using ReviewResult = Quorel.Game.OriginalOfficePhone.ReviewResult;

namespace Quorel.Game.Tests;

public class PhoneChatTests
{
    private const string Title = "项目 1";
    private static readonly string Link = Format("ui.inbox_requirements", Title);

    /// <summary>A phone in hand on the chat of an accepted, unapproved project.</summary>
    private static PhoneFixture InChat(bool accepted = true, bool approved = false, bool hasNext = true, string? career = null)
    {
        var f = new PhoneFixture(careerJson: career);
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("1house", Title, "b", accepted, approved, hasNext, null);
        f.Click(Desk);
        f.Click(Contact);
        // Clears what opening the phone and the contact may have recorded, so the tests can
        // compare the whole list and not just its end.
        f.Steps.Clear();
        f.Events.Clear();
        return f;
    }

    /// <summary>
    /// Sends the design whether or not the menu is open: plus is clicked if the send button is not
    /// showing yet. A send closes the menu, so repeated calls go through plus each time and log
    /// submit_menu again.
    /// </summary>
    private static void Send(PhoneFixture f)
    {
        if (!f.Visible(SendDesign))
        {
            f.Click(ChatPlus);
        }

        f.Click(SendDesign);
    }

    /// <summary>
    /// Each of these texts would make string.Format throw: a lone brace, an unclosed {1, and an
    /// index with no argument. The expected reply fills in the placeholders that are usable and
    /// leaves the rest as written: with 2 stars 星{0}{ becomes 星★★☆{, and {0}·{2} keeps its {2}.
    /// </summary>
    [Theory]
    [InlineData("ui.stars", "星{0}{", "ui.review_pass·星★★☆{")]
    [InlineData("ui.review_rating", "{0}·{1", "ui.review_pass·{1")]
    [InlineData("ui.review_rating", "{0}·{2}", "ui.review_pass·{2}")]
    public void a_malformed_table_text_still_gives_the_reply_and_the_submit_step(string key, string text, string reply)
    {
        // Replaces one text and passes the others through, so just the tested key is malformed.
        // The setup repeats InChat's calls because that helper takes no text lookup.
        using var f = new PhoneFixture(texts: k => k == key ? text : Localize(k));
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("1house", Title, "b", true, false, true, null);
        f.Click(Desk);
        f.Click(Contact);
        f.Steps.Clear();
        f.Review = () => new ReviewResult(true, [], 2, null);

        Send(f);

        // The submit step follows the request for a review, so finding it last shows that the bad
        // text did not cut the send short.
        Assert.Equal("submit", f.Steps[^1]);
        Assert.Equal(reply, f.RowTexts(Conversation)[^1]);
    }

    [Fact]
    public void records_copy_their_lists_and_default_absent_ones_to_empty()
    {
        var issues = new List<string> { "a" };
        var review = new ReviewResult(false, issues, 2, null);
        // The list is changed after the record was made; a record that kept the reference would
        // now show two issues.
        issues.Add("b");
        Assert.Equal(["a"], review.Issues);
        // Null lists become empty ones, so Issues and Messages can be enumerated without a null
        // check.
        Assert.Empty(new ReviewResult(true, null, null, null).Issues);
        Assert.Empty(new HelpResult(true, null).Messages);
        var info = new PerfectLayoutInfo("id", "项目 3", 2, null);
        Assert.Equal(("id", "项目 3", 2, (int?)null), (info.Id, info.ProjectTitle, info.Slot, info.Stars));
        // Pins both the number of actions and their values, so inserting or reordering a member
        // fails here.
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<ProjectAction>().Select(a => (int)a));
    }

    /// <summary>
    /// Stars are clamped to a row of three: 5 fills the row and -1 leaves it empty. In the last
    /// case five issues become two lines: the blank one is dropped, a missing full stop is added,
    /// and repeats are judged after that, so both forms of the bathroom sentence count as one.
    /// </summary>
    [Theory]
    [InlineData(false, null, new string[0], "ui.review_fail")]
    [InlineData(false, null, new[] { "卧室太小。", "缺少门。" }, "ui.review_fail\n\n卧室太小。\n缺少门。")]
    [InlineData(true, 2, new string[0], "ui.review_pass·星★★☆")]
    [InlineData(true, 5, new string[0], "ui.review_pass·星★★★")]
    [InlineData(true, -1, new[] { "x。" }, "ui.review_pass·星☆☆☆\n\nx。")]
    // Two invalid openings give the validator's sentence twice; a rule's sentence with its count has no full stop.
    [InlineData(false, null, new[] { "存在无效门窗。", "卫生间开 1 扇门通向客厅（当前 0）", "存在无效门窗。", " ", "卫生间开 1 扇门通向客厅（当前 0）。" },
        "ui.review_fail\n\n存在无效门窗。\n卫生间开 1 扇门通向客厅（当前 0）。")]
    public void a_sent_design_gets_the_review_as_the_supervisors_reply(bool passed, int? stars, string[] issues, string reply)
    {
        using var f = InChat();
        f.Review = () => new ReviewResult(passed, issues, stars, null);
        f.Click(ChatPlus);
        Assert.True(f.Visible(Menu));
        f.Click(SendDesign);
        Assert.Equal(["submit_menu", "send()", "submit"], f.Events);
        // Rows in order: the assignment, its link, the player's design at index 2 and the
        // supervisor's reply at index 3. The bubble checks below rely on these positions.
        Assert.Equal(["ui.assignment", Link, "ui.design_file", reply], f.RowTexts(Conversation));
        Assert.False(f.Node(Menu).ActiveSelf);
        // The latest message carries the verdict alone, without the stars or issues that the
        // bubble holds.
        Assert.Equal(passed ? "ui.review_pass" : "ui.review_fail", f.TextOf(LatestMessage));
        // A pass approves the project: nothing more can be sent.
        Assert.Equal(!passed, f.Node(SendDesign).ActiveSelf);
        Assert.Equal(passed ? "ui.next_project" : "ui.submit_or_help", f.TextOf(ChatStatus));
        // The player's bubble is right-aligned in the contact's colour, the supervisor's in the send button's.
        var bubbles = f.Rows(Conversation);
        Assert.Equal("Sent design", bubbles[2].name);
        Assert.Equal(f.Node(Contact).GetComponent<Image>()!.Color, bubbles[2].GetComponent<Image>()!.Color);
        Assert.Equal(TextAlignment.UpperRight, bubbles[2].GetComponentInChildren<Label>(true)!.Alignment);
        Assert.Equal(f.Node(SendDesign).GetComponent<Image>()!.Color, bubbles[3].GetComponent<Image>()!.Color);
        Assert.Equal(TextAlignment.UpperLeft, bubbles[3].GetComponentInChildren<Label>(true)!.Alignment);
    }

    [Fact]
    public void a_review_of_2studio_with_two_invalid_openings_lists_each_issue_once()
    {
        // Two windows drawn on walls between rooms: the validator reports its invalid-opening sentence for each,
        // and the reply used to say it twice.
        var level = ShippedLevels.Load("2studio");
        var grid = ShippedLevels.ModelSolution(level);
        grid.Openings.Add(OfficeLevels.Opening(1, 1, true, OpeningKind.Window, 0));
        grid.Openings.Add(OfficeLevels.Opening(5, 2, true, OpeningKind.Window, 0));
        var issues = LayoutValidator.Validate(grid).Issues;
        // Confirms that the validator does give the sentence twice; if it came once, the single
        // line below would prove nothing about the list.
        Assert.Equal(2, issues.Count(i => i == OpeningConstraint.InvalidOpeningIssue));

        var listed = PhoneChat.IssueList(issues);

        Assert.Single(listed, OpeningConstraint.InvalidOpeningIssue);
        // Covers the rest of the list too, whichever other issues the validator returned: no line
        // repeats, and each one ends in a full stop.
        Assert.Equal(listed.Distinct(StringComparer.Ordinal), listed);
        Assert.All(listed, line => Assert.EndsWith("。", line, StringComparison.Ordinal));
    }

    [Fact]
    public void failed_sends_pile_up_and_an_absent_review_changes_nothing()
    {
        using var f = InChat();
        f.Review = () => new ReviewResult(false, ["一。"], null, null);
        Send(f);
        f.Review = () => new ReviewResult(false, ["二。"], null, null);
        Send(f);
        // Each failed send appends two rows, the design and its reply, and the project stays open
        // for another: 2 + 2 + 2 = 6.
        Assert.Equal(["ui.assignment", Link, "ui.design_file", "ui.review_fail\n\n一。", "ui.design_file", "ui.review_fail\n\n二。"], f.RowTexts(Conversation));

        f.Review = () => null;
        f.Steps.Clear();
        Send(f);
        // Without a review there is no submit step and no design bubble, so the player's row must
        // not be added before the answer is known. The menu closes all the same.
        Assert.Equal(["submit_menu"], f.Steps);
        Assert.False(f.Node(Menu).ActiveSelf);
        Assert.Equal(6, f.RowTexts(Conversation).Count);
    }

    [Fact]
    public void the_menu_cannot_open_before_acceptance()
    {
        using var f = InChat(accepted: false);
        Assert.False(f.ButtonOf(ChatPlus).Interactable);
        // Making the phone available a second time must not enable the plus button; acceptance
        // decides that.
        f.Phone.SetAvailable(true);
        f.Click(ChatPlus);
        Assert.Empty(f.Events);
        Assert.False(f.Node(Menu).ActiveSelf);
    }

    [Fact]
    public void plain_help_adds_its_lines_and_no_lines_add_nothing()
    {
        using var f = InChat();
        f.Help = () => ["先画卫生间。", "再画走廊。"];
        f.Click(ChatPlus);
        f.Click(RequestHelp);
        Assert.Equal(["submit_menu", "help()", "help"], f.Events);
        // The help lines are joined into one bubble, placed after the player's request.
        Assert.Equal(["ui.assignment", Link, "ui.help_request", "先画卫生间。\n再画走廊。"], f.RowTexts(Conversation));

        // An empty answer adds not even the request bubble, so the count stays at 4, yet the help
        // step is still raised.
        f.Help = () => [];
        f.Click(ChatPlus);
        f.Click(RequestHelp);
        Assert.Equal(4, f.RowTexts(Conversation).Count);
        Assert.Equal("help", f.Steps[^1]);
    }

    [Fact]
    public void repair_help_replaces_the_plain_help()
    {
        using var f = InChat();
        // The lambda reads this variable at each call, so setting it to false later changes the
        // answer without binding again.
        var applied = true;
        f.Phone.BindRepairHelp(() => new HelpResult(applied, ["已修好卧室。"]));
        f.Click(ChatPlus);
        f.Click(RequestHelp);
        applied = false;
        f.Click(ChatPlus);
        f.Click(RequestHelp);
        Assert.DoesNotContain("help()", f.Events);
        // The result's flag picks the step: help_applied when it is true, plain help when it is
        // false.
        Assert.Equal(["submit_menu", "help_applied", "submit_menu", "help"], f.Steps);

        // No answer at all: nothing in the chat, no step.
        f.Phone.BindRepairHelp(() => null);
        f.Click(ChatPlus);
        f.Click(RequestHelp);
        // Unlike an empty message list from the plain help, a null result raises no help step.
        Assert.Equal("submit_menu", f.Steps[^1]);
    }

    [Fact]
    public void the_next_assignment_is_offered_only_when_approved_with_a_next_project_allowed()
    {
        using var f = InChat(approved: true);
        // The project is approved, but with no next project allowed the menu would have nothing to
        // offer, so the plus button is disabled.
        f.Phone.SetNextAvailable(false);
        Assert.False(f.ButtonOf(ChatPlus).Interactable);
        Assert.False(f.Node(RequestNext).ActiveSelf);

        f.Phone.SetNextAvailable(true);
        Assert.True(f.ButtonOf(ChatPlus).Interactable);
        // Approval hides the send and help entries, which leaves the menu to the next-project
        // entry.
        Assert.False(f.Node(SendDesign).ActiveSelf);
        Assert.False(f.Node(RequestHelp).ActiveSelf);
        f.Click(ChatPlus);
        Assert.Equal("ui.next_project", f.Caption(RequestNext));
        f.Click(RequestNext);
        Assert.Equal(["submit_menu", "next()", "nextproject"], f.Events);

        // Forbidding it again while the menu is open closes the menu.
        f.Phone.SetNextAvailable(false);
        Assert.False(f.Node(Menu).ActiveSelf);
    }

    [Fact]
    public void replay_mode_renames_the_notice_the_link_and_the_way_back()
    {
        using var f = InChat(approved: true);
        f.Phone.SetReplayMode(true);
        f.Host.Step();
        // The opening notice and link are replaced rather than followed by new rows, so the
        // conversation still has two.
        Assert.Equal(["ui.restart_notice", "ui.restart_requirements · " + Title], f.RowTexts(Conversation));
        Assert.Equal("返回当前项目", f.Caption(RequestNext));
        Assert.Equal("返回当前项目", f.TextOf(ChatStatus));
    }

    [Fact]
    public void accepting_raises_accept_only_when_the_shell_reports_the_acceptance()
    {
        using var f = InChat(accepted: false);
        f.Phone.OpenBrief();
        Assert.Equal("ui.start_project", f.Caption(DocumentAction));

        // The save failed: the shell leaves the project unaccepted, and the phone says so.
        f.Click(DocumentAction);
        // accept() is the call to the shell and accept is the step. The call was made, but no
        // SetProject reported an accepted project, so no step follows.
        Assert.Equal(["file", "accept()"], f.Events);
        Assert.True(f.Visible(SwitchOverlay));
        Assert.Equal("ui.save_failed", f.TextOf(SwitchDialog + "/Switch message"));

        // Trying again from the dialog, with the save going through this time.
        f.Accept = () => f.Phone.SetProject("1house", Title, "b", true, false, true, null);
        f.Click(SwitchDialog + "/Confirm switch");
        Assert.Equal(["file", "accept()", "accept()", "accept"], f.Events);
        Assert.False(f.Visible(SwitchOverlay));
        // Accepted without a project action on offer: the document button goes away.
        Assert.False(f.Node(DocumentAction).ActiveSelf);
    }

    [Fact]
    public void a_passed_review_with_a_replacement_asks_to_replace_after_submit()
    {
        using var f = InChat();
        var old = new PerfectLayoutInfo("old", Title, 1, 2);
        // The first answer refuses the replacement and the second allows it. A third call would
        // throw on the empty queue.
        var answers = new Queue<bool>([false, true]);
        var replaced = new List<PerfectLayoutInfo>();
        f.Phone.BindArchiveReplacement(info =>
        {
            replaced.Add(info);
            f.Events.Add("replace()");
            return answers.Dequeue();
        });
        f.Review = () => new ReviewResult(true, [], 3, old);
        Send(f);
        // The question comes up after the submit step, and the replacement delegate has not been
        // called before the player confirms.
        Assert.Equal(["submit_menu", "send()", "submit"], f.Events);
        Assert.True(f.Visible(SwitchOverlay));
        Assert.Equal("ui.perfect_layouts", f.TextOf(SwitchDialog + "/Switch title"));
        Assert.Equal(Format("ui.replace_perfect_layout", 5), f.TextOf(SwitchDialog + "/Switch message"));
        Assert.Equal("ui.save", f.Caption(SwitchDialog + "/Confirm switch"));
        Assert.Equal("ui.cancel", f.Caption(SwitchDialog + "/Cancel switch"));
        // The dialog was faded out in the template; opening it brings it back in full.
        var group = f.Node(SwitchDialog).GetComponent<CanvasGroup>()!;
        Assert.True(group.Alpha == 1 && group.Interactable && group.BlocksRaycasts);

        f.Click(SwitchDialog + "/Confirm switch");
        Assert.Equal("ui.save_failed", f.TextOf(SwitchDialog + "/Switch message"));
        Assert.True(f.Visible(SwitchOverlay));
        f.Click(SwitchDialog + "/Confirm switch");
        Assert.False(f.Node(SwitchOverlay).ActiveSelf);
        // Both attempts hand over the layout that came with the review, so a refusal does not lose
        // it.
        Assert.Equal([old, old], replaced);
        Assert.True(f.Phone.IsOpen);
    }

    [Fact]
    public void a_passed_review_without_a_replacement_opens_no_dialog()
    {
        using var f = InChat();
        // The binding is in place, so the missing dialog is due to the review naming no layout to
        // replace.
        f.Phone.BindArchiveReplacement(_ => true);
        f.Review = () => new ReviewResult(true, [], 3, null);
        Send(f);
        Assert.False(f.Node(SwitchOverlay).ActiveSelf);
    }

    /// <summary>
    /// Three wordings: the current project restarted before approval, restarted after approval, and
    /// another project started over from the current one, where both numbers appear (from 1 to 3).
    /// </summary>
    [Theory]
    [InlineData("1house", false, "重开1")]
    [InlineData("1house", true, "重做1")]
    [InlineData("3house", false, "从1重做3")]
    public void restart_asks_by_which_project_and_state(string listed, bool approved, string message)
    {
        using var f = InChat(approved: approved, career: """[{"title":"实习生","firstLevel":1,"lastLevel":3}]""");
        f.Phone.BindProjectActions(_ => ProjectAction.Restart, (_, _) => true);
        f.Phone.SetCareerProgress(3, ["项目 1", "项目 2", "项目 3"], ["1house", "2house", "3house"]);
        // The current project is reached through its brief; the other one is opened from the
        // career list, where index 2 is the third project.
        if (listed == "1house")
        {
            f.Phone.OpenBrief();
            Assert.Equal("ui.restart_project", f.Caption(DocumentAction));
            f.Click(DocumentAction);
        }
        else
        {
            OpenStageRow(f, 2);
        }

        Assert.Equal("ui.restart_project", f.TextOf(SwitchDialog + "/Switch title"));
        Assert.Equal(message, f.TextOf(SwitchDialog + "/Switch message"));
    }

    /// <summary>
    /// Goes from the profile page to the first career row and clicks one of the project rows in
    /// that stage; index counts from 0.
    /// </summary>
    private static void OpenStageRow(PhoneFixture f, int index)
    {
        f.Click(ProfileNav);
        f.Click(f.Rows(CareerRows)[0]);
        f.Click(f.Rows(StageContent)[index]);
    }

    [Fact]
    public void a_restart_starts_the_chat_over_and_a_resume_keeps_it()
    {
        using var f = InChat();
        var runs = new List<string>();
        var action = ProjectAction.Restart;
        // The first lambda reads the variable when the phone asks, so the later switch to Resume
        // takes effect without another binding.
        f.Phone.BindProjectActions(_ => action, (id, a) =>
        {
            runs.Add(id + ":" + a);
            return true;
        });
        f.Phone.SetPlayerName("小林");
        f.Review = () => new ReviewResult(false, ["x"], null, null);
        // Adds two rows to the chat; their absence after the restart shows that the conversation
        // was started afresh.
        Send(f);

        f.Phone.OpenBrief();
        f.Click(DocumentAction);
        f.Click(SwitchDialog + "/Confirm switch");
        Assert.Equal(["1house:Restart"], runs);
        Assert.Equal(Page.Chat, f.Phone.CurrentPage);
        Assert.Equal(["ui.assignment", Link, "ui.restart_request.1", "好的，小林"], f.RowTexts(Conversation));
        Assert.Equal("restart", f.Steps[^1]);
        // The restart adds the request and the greeting, yet the latest message goes back to the
        // assignment.
        Assert.Equal("ui.assignment", f.TextOf(LatestMessage));

        action = ProjectAction.Resume;
        f.Phone.OpenBrief();
        Assert.Equal("ui.resume_project", f.Caption(DocumentAction));
        f.Click(DocumentAction);
        Assert.Equal("从1继续1", f.TextOf(SwitchDialog + "/Switch message"));
        f.Click(SwitchDialog + "/Confirm switch");
        Assert.Equal("resume", f.Steps[^1]);
        // The four rows left by the restart remain, so resuming neither clears the chat nor adds
        // to it.
        Assert.Equal(4, f.RowTexts(Conversation).Count);
    }

    [Fact]
    public void choosing_progress_offers_resume_or_restart_and_a_refused_switch_keeps_the_dialog()
    {
        using var f = InChat(approved: true);
        var runs = new List<ProjectAction>();
        var succeed = false;
        f.Phone.BindProjectActions(_ => ProjectAction.ChooseProgress, (_, a) =>
        {
            runs.Add(a);
            return succeed;
        });
        f.Phone.OpenBrief();
        f.Click(DocumentAction);
        Assert.Equal("选择1", f.TextOf(SwitchDialog + "/Switch message"));
        Assert.Equal("ui.resume_previous_progress", f.Caption(SwitchDialog + "/Confirm switch"));
        Assert.Equal("ui.discard_previous_progress_and_continue", f.Caption(SwitchDialog + "/Cancel switch"));

        // In this dialog the cancel button is the second choice: it runs Restart instead of just
        // closing.
        f.Click(SwitchDialog + "/Cancel switch");
        Assert.Equal([ProjectAction.Restart], runs);
        Assert.Equal("ui.save_failed", f.TextOf(SwitchDialog + "/Switch message"));
        Assert.True(f.Visible(SwitchOverlay));

        succeed = true;
        f.Click(SwitchDialog + "/Confirm switch");
        // One run per click: the refused restart is not repeated when the confirm button runs its
        // own action, Resume.
        Assert.Equal([ProjectAction.Restart, ProjectAction.Resume], runs);
        Assert.False(f.Node(SwitchOverlay).ActiveSelf);
        Assert.Equal("resume", f.Steps[^1]);
    }

    [Fact]
    public void a_replay_can_be_abandoned_through_the_dialog_and_closing_forgets_the_offer()
    {
        using var f = InChat();
        var abandons = 0;
        f.Phone.SetReplayMode(true);
        // Counts the call and reports success, since the count is at least 1 after the increment.
        f.Phone.BindAbandonReplay(() => ++abandons > 0);
        f.Phone.OpenBrief();
        Assert.Equal("ui.abandon", f.Caption(DocumentAction));
        f.Click(DocumentAction);
        Assert.Equal("放弃回到1", f.TextOf(SwitchDialog + "/Switch message"));
        // The close button dismisses the dialog without running the action, unlike the cancel
        // button of the progress choice.
        f.Click(SwitchDialog + "/Close project switch");
        Assert.False(f.Node(SwitchOverlay).ActiveSelf);
        Assert.Equal(0, abandons);

        f.Click(DocumentAction);
        f.Click(SwitchDialog + "/Confirm switch");
        Assert.Equal(1, abandons);
        Assert.Equal(Page.Chat, f.Phone.CurrentPage);
        Assert.Equal("abandon_replay", f.Steps[^1]);
    }

    [Fact]
    public void the_brief_shows_the_house_card_until_a_live_plan_is_bound()
    {
        using var f = InChat();
        f.Phone.OpenBrief();
        Assert.True(f.Visible("template.house-card"));

        // A binding that yields null counts as no plan, so the house card stays and no live card
        // is built.
        VellixGrid? grid = null;
        f.Phone.BindLiveRequirements(() => grid);
        Assert.True(f.Visible("template.house-card"));
        Assert.DoesNotContain(f.Rows(BriefContent), r => r.name == "Live requirement card");

        grid = FirstLevel.NewGrid();
        // Painting the bathroom gives the plan a complete line, which the check after the loop
        // confirms, so the struck form is really compared.
        FirstLevel.Paint(grid, FirstLevel.Bathroom, FirstLevel.BathroomCells);
        f.Phone.BindLiveRequirements(() => grid);
        f.Host.Step();
        Assert.False(f.Node("template.house-card").ActiveSelf);
        // The expected cards come from a separate reading of the same grid, so titles, counts and
        // line texts must match it in order.
        var sections = OriginalLiveRequirements.Read(grid, Localize);
        var cards = f.Rows(BriefContent).Where(r => r.name == "Live requirement card").ToList();
        Assert.Equal(sections.Count, cards.Count);
        for (var i = 0; i < cards.Count; i++)
        {
            // Label 0 is the card's heading and line j sits at j + 1, so the checks depend on the
            // order of the labels under the card.
            var labels = cards[i].GetComponentsInChildren<Label>(true);
            Assert.Equal($"{sections[i].Title}  {sections[i].Completed}/{sections[i].Lines.Count}", labels[0].Text);
            Assert.True(labels[0].Bold);
            for (var j = 0; j < sections[i].Lines.Count; j++)
            {
                var line = sections[i].Lines[j];
                // A met line gets strike tags here without the green colour that the paper list
                // puts around it.
                Assert.Equal(line.Complete ? "<s>" + line.Text + "</s>" : line.Text, labels[j + 1].Text);
                Assert.True(labels[j + 1].RichText);
            }
        }

        Assert.Equal(f.Node("template.house-card").GetComponent<Image>()!.Color, cards[0].GetComponent<Image>()!.Color);
        Assert.Contains(sections.SelectMany(s => s.Lines), l => l.Complete);

        // Rendering again replaces the cards instead of adding to them.
        f.Click(Back);
        f.Phone.OpenBrief();
        f.Host.Step();
        Assert.Equal(sections.Count, f.Rows(BriefContent).Count(r => r.name == "Live requirement card"));
    }
}
