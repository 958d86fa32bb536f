/*
 * Checks how the office phone moves between its six pages and how project data drives the brief,
 * the chat, the unread badge, the profile and the tutorial targets. Each test builds its own
 * PhoneFixture, drives the phone through its public methods and through clicks on nodes, then
 * reads node flags, texts and the recorded Events or Steps. AssertPage is the shared check of
 * which page shows, and Opened supplies a phone already picked up with a project set. Recorded
 * steps accumulate from the start of a test, so each expected list covers every earlier click as
 * well.
 */
using Engine;
using static Quorel.Game.Tests.PhoneFixture;
using Page = Quorel.Game.OriginalOfficePhone.Page;
using ReviewResult = Quorel.Game.OriginalOfficePhone.ReviewResult;

namespace Quorel.Game.Tests;

public class PhoneNavigationTests
{
    // Page node and heading key of each page, in the order of the enumeration.
    private static readonly string[] PageNodes = ["Inbox", "Chat", "Document", "Profile", "StageProjects", "PerfectLayouts"];
    /// <summary>
    /// Indexed by the numeric page value, like PageNodes, so both arrays must keep the same order
    /// and length. Page.Brief, for example, is index 2, which gives the node Document and the
    /// heading ui.design_requirements.
    /// </summary>
    private static readonly string[] Headings =
        ["ui.messages", "ui.boss", "ui.design_requirements", "ui.profile", "ui.stage_projects", "ui.perfect_layouts"];

    /// <summary>
    /// Compares the reported page with what the nodes show, so a phone that updates its state
    /// without rendering it, or the reverse, fails here.
    /// </summary>
    private static void AssertPage(PhoneFixture f, Page page)
    {
        Assert.Equal(page, f.Phone.CurrentPage);
        for (var i = 0; i < PageNodes.Length; i++)
        {
            // Walks through every page node, not just the expected one, so a previous page left
            // active behind the new one is caught.
            Assert.Equal(i == (int)page, f.Node(P + "/" + PageNodes[i]).ActiveSelf);
        }

        // Back belongs to the four pages entered from another page. The inbox and the profile have
        // their own navigation buttons and show no Back.
        Assert.Equal(page is Page.Chat or Page.Brief or Page.StageProjects or Page.PerfectLayouts, f.Node(Back).ActiveSelf);
        Assert.Equal(Headings[(int)page], f.TextOf(Heading));
    }

    /// <summary>
    /// The project is set before the click on the desk, so it arrives while the phone is down and
    /// the phone opens on the inbox; a project arriving with the phone in hand would switch to the
    /// chat. The caller must dispose the fixture.
    /// </summary>
    private static PhoneFixture Opened(bool accepted = false)
    {
        var f = new PhoneFixture();
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("1house", "项目 1", "项目 1\n\n  设计一座小房子。", accepted, false, true, null);
        f.Click(Desk);
        return f;
    }

    [Fact]
    public void pages_are_reached_by_the_contact_the_navigation_and_back()
    {
        using var f = Opened();
        AssertPage(f, Page.Inbox);

        f.Click(Contact);
        AssertPage(f, Page.Chat);
        f.Click(Back);
        AssertPage(f, Page.Inbox);

        f.Click(ProfileNav);
        AssertPage(f, Page.Profile);
        f.Click(InboxNav);
        AssertPage(f, Page.Inbox);

        // Four page changes follow the pick-up, but only the contact and the profile button add a
        // step. Back to the inbox and the inbox button add none.
        Assert.Equal(["phone", "boss", "profile"], f.Steps);
    }

    [Fact]
    public void the_brief_opens_from_the_desk_and_back_returns_to_the_chat()
    {
        // Opened is not used here because the phone must still lie on the desk, so that OpenBrief
        // has to pick it up itself.
        using var f = new PhoneFixture();
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("1house", "项目 1", "项目 1\n\n  设计一座小房子。", false, false, true, null);
        f.Phone.OpenBrief();
        // The order is part of the check: the open notification comes first, then the pick-up
        // step, then the step for the brief.
        Assert.Equal(["open:True", "phone", "file"], f.Events);
        AssertPage(f, Page.Brief);
        Assert.Equal("项目 1", f.TextOf(DocumentTitle));
        // The project text repeats its title, followed by a blank line and an indent. The label
        // must hold only what comes after all three.
        Assert.Equal("设计一座小房子。", f.Node("template.requirement-text").GetComponent<Label>()!.Text);

        // Opening it again while it is shown raises "file" again but no second "phone".
        f.Phone.OpenBrief();
        Assert.Equal(["phone", "file", "file"], f.Steps);

        // The chat was not visited on the way in, so Back does not replay a history: from the
        // brief it leads to the chat, and it reports submit_chat.
        f.Click(Back);
        AssertPage(f, Page.Chat);
        Assert.Equal(["phone", "file", "file", "submit_chat"], f.Steps);
    }

    [Fact]
    public void the_brief_link_in_the_chat_opens_the_brief()
    {
        using var f = Opened();
        f.Click(Contact);
        var link = f.Rows(Conversation).Single(r => r.name == "Assignment attachment");
        Assert.Equal(Format("ui.inbox_requirements", "项目 1"), link.GetComponentInChildren<Label>(true)!.Text);
        // The expression is null in two cases: the link has no such component, or the component's
        // key is empty. A non-empty key is passed on and fails the check.
        Assert.Null(link.GetComponent<Quorel.VellixUILayoutElement>() is { } m && m.key!.Length > 0 ? m : null);
        f.Click(link);
        AssertPage(f, Page.Brief);
        Assert.Equal(["phone", "boss", "file"], f.Steps);
    }

    [Fact]
    public void without_a_project_the_brief_stays_closed()
    {
        using var f = new PhoneFixture();
        f.Phone.SetAvailable(true);
        // With no project set, OpenBrief must stop before picking the phone up, so not even the
        // open notification may appear.
        f.Phone.OpenBrief();
        Assert.Empty(f.Events);
        Assert.False(f.Phone.IsOpen);
    }

    /// <summary>
    /// The title is dropped only where the brief starts with it, and the white space after it goes
    /// too. The match is on plain characters: title "项目 1" against "项目 12 设计。" leaves "2 设计。". A
    /// title further inside the text stays, an empty title removes nothing, and a brief equal to
    /// its title leaves an empty body.
    /// </summary>
    [Theory]
    [InlineData("", "设计。", "设计。")]
    [InlineData("项目 1", "项目 1\n  设计。", "设计。")]
    [InlineData("项目 1", "项目 12 设计。", "2 设计。")]
    [InlineData("项目 1", "设计。项目 1", "设计。项目 1")]
    [InlineData("项目 1", "", "")]
    [InlineData("项目 1", "项目 1", "")]
    public void the_brief_body_drops_a_leading_title(string title, string brief, string body)
    {
        using var f = new PhoneFixture();
        // The phone is neither made available nor opened, so this also shows that SetProject fills
        // the document texts while the phone is out of sight.
        f.Phone.SetProject("p", title, brief, false, false, false, null);
        Assert.Equal(title, f.TextOf(DocumentTitle));
        Assert.Equal(body, f.Node("template.requirement-text").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void a_new_project_while_the_phone_is_down_marks_the_inbox_unread()
    {
        using var f = new PhoneFixture();
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("1house", "项目 1", "b", false, false, true, null);
        f.Click(Desk);
        AssertPage(f, Page.Inbox);
        Assert.True(f.Visible(Badge));
        Assert.Equal("ui.assignment", f.TextOf(LatestMessage));
        // Entering the chat is what marks the message as read; the return to the inbox only brings
        // the badge's page back for the check.
        f.Click(Contact);
        f.Click(Back);
        Assert.False(f.Node(Badge).ActiveSelf);

        // The next project arrives while the phone is in hand: straight to the chat, no badge.
        f.Phone.SetProject("2house", "项目 2", "b", false, false, true, null);
        AssertPage(f, Page.Chat);
        Assert.False(f.Node(Badge).ActiveSelf);
    }

    [Fact]
    public void the_unread_badge_is_gone_once_the_project_is_accepted()
    {
        using var f = new PhoneFixture();
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("1house", "项目 1", "b", false, false, true, null);
        // Straight to the brief from the desk: the chat page is never shown.
        f.Phone.OpenBrief();
        // Same id, now accepted. The chat has still not been shown, so acceptance alone has to
        // clear the unread mark.
        f.Phone.SetProject("1house", "项目 1", "b", true, false, true, null);
        f.Phone.Close();
        f.Click(Desk);
        Assert.False(f.Node(Badge).ActiveSelf);

        // A slot restored with its project already accepted brings no badge either.
        f.Phone.Close();
        f.Phone.SetProject("2house", "项目 2", "b", true, false, true, null);
        f.Click(Desk);
        Assert.False(f.Node(Badge).ActiveSelf);
    }

    [Fact]
    public void the_same_project_keeps_its_review_and_a_new_one_loses_it()
    {
        using var f = Opened(accepted: true);
        var failed = new ReviewResult(false, ["卧室太小。"], null, null);
        f.Phone.SetProject("1house", "项目 1", "b", true, false, true, failed);
        f.Click(Contact);
        Assert.Equal("ui.review_fail", f.TextOf(LatestMessage));
        var withReview = f.RowTexts(Conversation);
        // The verdict row joins the result and its issues with a blank line, while the inbox
        // preview checked above shows the result alone.
        Assert.Equal(["ui.assignment", Format("ui.inbox_requirements", "项目 1"), "ui.design_file", "ui.review_fail\n\n卧室太小。"], withReview);

        // A null review for the same project id means nothing new, not a removal, so the
        // conversation must come out unchanged.
        f.Phone.SetProject("1house", "项目 1", "b", true, false, true, null);
        f.Host.Step();
        Assert.Equal(withReview, f.RowTexts(Conversation));

        // A different id drops the stored review, although the argument is the same null as in the
        // call before.
        f.Phone.SetProject("2house", "项目 2", "b", false, false, true, null);
        f.Host.Step();
        Assert.Equal(["ui.assignment", Format("ui.inbox_requirements", "项目 2")], f.RowTexts(Conversation));
        Assert.Equal("ui.assignment", f.TextOf(LatestMessage));
    }

    /// <summary>
    /// The flags are read in order: not accepted gives the pending text, accepted but not approved
    /// invites a submission, and only after approval does hasNext choose between the next project
    /// and the end of the game.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "ui.pending_acceptance")]
    [InlineData(true, false, true, "ui.submit_or_help")]
    [InlineData(true, true, true, "ui.next_project")]
    [InlineData(true, true, false, "ui.game_complete")]
    public void the_chat_status_follows_the_assignment(bool accepted, bool approved, bool hasNext, string status)
    {
        using var f = new PhoneFixture();
        f.Phone.SetProject("p", "项目 1", "b", accepted, approved, hasNext, null);
        Assert.Equal(status, f.TextOf(ChatStatus));
    }

    [Fact]
    public void the_profile_shows_the_assignment_state_while_no_projects_are_listed()
    {
        // SetCareerProgress is not called in this test, so the rank and total labels carry the
        // assignment's state and title in place of career figures.
        using var f = Opened();
        f.Click(ProfileNav);
        Assert.Equal("ui.pending_acceptance", f.TextOf(R + "/Career rank"));
        Assert.Equal("项目 1", f.TextOf(R + "/Completed project total"));
        f.Phone.SetProject("1house", "项目 1", "b", true, false, true, null);
        Assert.Equal("ui.in_progress", f.TextOf(R + "/Career rank"));
        f.Phone.SetProject("1house", "项目 1", "b", true, true, true, null);
        Assert.Equal("ui.completed", f.TextOf(R + "/Career rank"));
    }

    [Fact]
    public void tutorial_targets_follow_the_page_and_the_attachment_menu()
    {
        using var f = new PhoneFixture();
        f.Phone.SetAvailable(true);
        f.Phone.SetProject("1house", "项目 1", "b", false, false, true, null);
        // A null or empty action has no target, even with the phone available and a project set.
        Assert.Null(f.Phone.TutorialTarget(null));
        Assert.Null(f.Phone.TutorialTarget(""));
        // Down on the desk, every action starts by picking the phone up.
        foreach (var action in new[] { "phone", "boss", "submit", "profile", "putdownphone" })
        {
            Assert.Same(f.Node(Desk).Rect, f.Phone.TutorialTarget(action));
        }

        f.Click(Desk);
        Assert.Same(f.Node(Contact).Rect, f.Phone.TutorialTarget("boss"));
        Assert.Same(f.Node(Fold).Rect, f.Phone.TutorialTarget("putdownphone"));
        Assert.Same(f.Node(ProfileNav).Rect, f.Phone.TutorialTarget("profile"));

        f.Click(Contact);
        Assert.Equal("Assignment attachment", f.Phone.TutorialTarget("file")!.Node.name);
        Assert.Equal("Assignment attachment", f.Phone.TutorialTarget("accept")!.Node.name);
        // Re-rendered in the same frame: the new link, not the one on its way out.
        f.Phone.SetProject("1house", "项目 1", "b", false, false, true, null);
        // Compares Rect instances, since the outgoing and the new link share one name and a check
        // by name could not tell them apart.
        Assert.Same(f.Rows(Conversation).Single(r => r.name == "Assignment attachment").Rect, f.Phone.TutorialTarget("file"));
        // The contact is on the inbox page, so once the chat shows there is nothing to point at
        // for this action.
        Assert.Null(f.Phone.TutorialTarget("boss"));

        f.Phone.OpenBrief();
        // From the brief the targets lead onward: accept is the page's own button, submit_chat is
        // Back, and submit points to the inbox button.
        Assert.Same(f.Node(DocumentAction).Rect, f.Phone.TutorialTarget("accept"));
        Assert.Same(f.Node(Back).Rect, f.Phone.TutorialTarget("submit_chat"));
        Assert.Same(f.Node(InboxNav).Rect, f.Phone.TutorialTarget("submit"));

        // The click on the document button reaches this callback, which sets the same project
        // again as accepted. Without that the assignment would stay pending during the submission
        // checks that follow.
        f.Accept = () => f.Phone.SetProject("1house", "项目 1", "b", true, false, true, null);
        f.Click(DocumentAction);
        f.Click(Back);
        Assert.Same(f.Node(ChatPlus).Rect, f.Phone.TutorialTarget("submit"));
        Assert.Same(f.Node(ChatPlus).Rect, f.Phone.TutorialTarget("submit_menu"));
        // Opening the menu moves the submit target from the plus button to the menu entry, so this
        // click must come between the two checks.
        f.Click(ChatPlus);
        Assert.Same(f.Node(SendDesign).Rect, f.Phone.TutorialTarget("submit"));
        // No next project is on offer before approval: the plus button stands in.
        Assert.Same(f.Node(ChatPlus).Rect, f.Phone.TutorialTarget("nextproject"));

        // Approved with the menu still open: the next-assignment entry itself.
        f.Phone.SetProject("1house", "项目 1", "b", true, true, true, null);
        f.Host.Step();
        Assert.Same(f.Node(RequestNext).Rect, f.Phone.TutorialTarget("nextproject"));
        // Once the project is approved, submit falls back to the plus button although the menu is
        // still open.
        Assert.Same(f.Node(ChatPlus).Rect, f.Phone.TutorialTarget("submit"));
        Assert.Equal(["phone", "boss", "file", "accept", "submit_chat", "submit_menu"], f.Steps);

        f.Phone.SetAvailable(false);
        Assert.Null(f.Phone.TutorialTarget("phone"));
    }

    [Fact]
    public void back_from_the_stage_and_archive_pages_goes_to_the_profile_without_a_step()
    {
        using var f = new PhoneFixture(careerJson: """[{"title":"实习生","firstLevel":1,"lastLevel":3}]""");
        f.Phone.SetAvailable(true);
        f.Phone.BindPerfectLayouts(() => [], _ => true);
        f.Phone.SetCareerProgress(1, ["项目 1", "项目 2", "项目 3"], ["a", "b", "c"]);
        f.Click(Desk);
        f.Click(ProfileNav);

        // The archive section shares its container with the stage rows, so it is skipped by name
        // to reach the first stage.
        f.Click(f.Rows(CareerRows).First(r => r.name != "Perfect layouts section"));
        AssertPage(f, Page.StageProjects);
        f.Click(Back);
        AssertPage(f, Page.Profile);

        f.Click(OpenPerfect);
        AssertPage(f, Page.PerfectLayouts);
        f.Click(Back);
        AssertPage(f, Page.Profile);
        // Four page changes were made after the profile opened, two in and two back, and none of
        // them may add a step.
        Assert.Equal(["phone", "profile"], f.Steps);
    }

    [Fact]
    public void an_unknown_page_value_fails_the_render()
    {
        using var f = Opened();
        // Writes the private field by name, because no public call sets a page outside the
        // enumeration. Renaming the field breaks this test at run time, not at compile time. Value
        // 6 is one past the last of the six pages.
        typeof(OriginalOfficePhone).GetField("page", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(f.Phone, (Page)6);
        // SetReplayMode stands for any call that renders; the exception comes from drawing the
        // page, not from the replay flag.
        Assert.Throws<InvalidOperationException>(() => f.Phone.SetReplayMode(true));
    }

    [Fact]
    public void reset_returns_the_project_state_and_keeps_the_bindings()
    {
        using var f = Opened(accepted: true);
        f.Phone.BindRepairHelp(() => new OriginalOfficePhone.HelpResult(false, ["看看卫生间。"]));
        f.Phone.SetPlayerName("小林");
        f.Phone.SetReplayMode(true);
        f.Phone.SetNextAvailable(false);
        f.Click(Contact);
        f.Phone.ResetConversation();
        AssertPage(f, Page.Inbox);
        Assert.Equal("ui.new_colleague", f.Caption(PlayerName));
        Assert.Equal("ui.pending_acceptance", f.TextOf(ChatStatus));
        Assert.False(f.Node(Badge).ActiveSelf);

        // The same id counts as new after a reset, and the help binding is still there.
        f.Phone.SetProject("1house", "项目 1", "b", true, false, true, null);
        // The reset left the phone open on the inbox. The jump to the chat shows that the id was
        // taken as new, since a repeated id would not change the page.
        Assert.Equal(Page.Chat, f.Phone.CurrentPage);
        Assert.Equal("ui.submit_or_help", f.TextOf(ChatStatus));
        Assert.Equal(Format("ui.inbox_requirements", "项目 1"), f.RowTexts(Conversation)[1]);
    }
}
