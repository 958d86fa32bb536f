/*
 * Keeps the open project's exchange as pairs of texts and rebuilds the whole conversation from
 * them at each render. Menu clicks run DeliverDesign, RequestHelp or RequestNext, which check the
 * project's state again, call the shell's delegate and report a step through the phone. A
 * delivered design writes its outcome into the PhoneProject shared with the phone, and the menu,
 * status and conversation follow from there. Clear, StartOver and CloseMenu change fields only, so
 * the caller has to render afterwards.
 */
using Engine;
using HelpResult = Quorel.Game.OriginalOfficePhone.HelpResult;
using Page = Quorel.Game.OriginalOfficePhone.Page;
using PerfectLayoutInfo = Quorel.Game.OriginalOfficePhone.PerfectLayoutInfo;
using ReviewResult = Quorel.Game.OriginalOfficePhone.ReviewResult;

namespace Quorel.Game;

/// <summary>
/// The conversation with the supervisor and its attachment menu: the assignment, the link to the brief,
/// every sent design with its review and every help request with its answer, for the open project only.
/// </summary>
internal sealed class PhoneChat
{
    private const string ChatViewportKey = PhoneLayout.P + "/Chat/Conversation viewport";
    private const string ConversationKey = ChatViewportKey + "/Conversation content";
    internal const string PlusKey = PhoneLayout.P + "/Chat/Chat action bar/Chat plus";
    private const string StatusKey = PhoneLayout.P + "/Chat/Chat action bar/Chat status";
    private const string MenuKey = PhoneLayout.P + "/Chat/Send attachment menu";
    internal const string SendDesignKey = PhoneLayout.SendDesignKey;
    internal const string RequestNextKey = MenuKey + "/Request next assignment";
    private const string RequestHelpKey = MenuKey + "/Request help";

    private const string BriefLinkName = "Assignment attachment";

    private readonly PhoneLayout layout;
    private readonly PhoneProject project;
    private readonly RectTransform conversation;
    private readonly ScrollView scroll;
    private readonly Func<ReviewResult?>? sendDesign;
    private readonly Action? requestNextProject;
    private readonly Func<IReadOnlyList<string>?>? requestHelp;
    private readonly PhoneConfirmationDialog dialog;
    private readonly OriginalOfficePhone phone;
    /// <summary>
    /// Nodes of the last render, including the brief link; whatever is added to the conversation
    /// must be listed here to be cleared next time.
    /// </summary>
    private readonly List<Node> rows = new();
    /// <summary>
    /// Finished texts, not keys, so stored lines keep the wording they had when added. While the
    /// list is empty RenderConversation falls back on the project's last review.
    /// </summary>
    private readonly List<(string Player, string Supervisor)> replies = new();
    private Func<HelpResult?>? repairHelp;
    private Func<PerfectLayoutInfo, bool>? replacePerfectLayout;
    /// <summary>
    /// The wish to show the menu. RenderActions overrules it when the menu is not usable.
    /// </summary>
    private bool menuOpen;

    /// <param name="phone">Shows pages and reports the player's steps.</param>
    internal PhoneChat(OriginalOfficePhone phone, PhoneLayout layout, PhoneProject project, PhoneConfirmationDialog dialog,
        Func<ReviewResult?>? sendDesign, Action? requestNextProject, Func<IReadOnlyList<string>?>? requestHelp)
    {
        this.phone = phone;
        this.layout = layout;
        this.project = project;
        this.dialog = dialog;
        this.sendDesign = sendDesign;
        this.requestNextProject = requestNextProject;
        this.requestHelp = requestHelp;

        conversation = layout.NodeOf(ConversationKey);
        scroll = layout.DraggableList(ChatViewportKey);
        layout.Bind(PlusKey, ToggleAttachments);
        layout.Bind(SendDesignKey, DeliverDesign, "ui.design_file");
        layout.Bind(RequestNextKey, RequestNext, "ui.next_project");
        layout.Bind(RequestHelpKey, RequestHelp, "ui.help");
    }

    /// <summary>
    /// Either source will do; RequestHelp prefers repairHelp when both are bound.
    /// </summary>
    private bool CanHelp => requestHelp is not null || repairHelp is not null;

    /// <summary>
    /// Before approval the menu needs an accepted project; after approval it needs a next project
    /// that can be requested. Accepted but not approved gives true, while approved with nothing to
    /// request gives false.
    /// </summary>
    private bool MenuUsable => (project.Accepted || project.Approved) && (!project.Approved || project.CanRequestNext);

    private string NextProjectText => project.Replaying ? "返回当前项目" : layout.L("ui.next_project");

    internal void BindRepairHelp(Func<HelpResult?>? help) => repairHelp = help;

    internal void BindArchiveReplacement(Func<PerfectLayoutInfo, bool>? replace) => replacePerfectLayout = replace;

    /// <summary>The conversation starts over: for a new project or a reset.</summary>
    internal void Clear() => replies.Clear();

    /// <summary>A restarted project's chat: the player's request and the supervisor's greeting by name.</summary>
    internal void StartOver(string playerName)
    {
        // The pair added here keeps the list from being empty, which also stops an earlier review
        // from being shown as a delivered design in the restarted chat.
        replies.Clear();
        var reply = layout.L("ui.restart_reply.1").Replace("{playerName}", playerName, StringComparison.Ordinal);
        replies.Add((layout.L("ui.restart_request.1"), reply));
    }

    internal void CloseMenu() => menuOpen = false;

    /// <summary>A review as the supervisor words it.</summary>
    internal string ReviewReply(ReviewResult review)
    {
        var text = layout.L(review.Passed ? "ui.review_pass" : "ui.review_fail");
        // Null leaves the rating out altogether, whereas a rating of zero would still be worded.
        if (review.Stars is { } stars)
        {
            text = layout.Format("ui.review_rating", text, layout.StarText(stars));
        }

        var issues = IssueList(review.Issues);
        // The issues follow after a blank line, one per line; without any the verdict stands
        // alone.
        if (issues.Count > 0)
        {
            text += "\n\n" + string.Join("\n", issues);
        }

        return text;
    }

    /// <summary>
    /// The issues as one list: each a sentence ending in a full stop (a requirement with its count does not end
    /// in one by itself), and each said once however many openings or rooms share it.
    /// </summary>
    internal static List<string> IssueList(IReadOnlyList<string> issues)
    {
        var lines = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var issue in issues)
        {
            // Null and blank entries are dropped, and the order of first appearance is kept.
            var line = issue?.Trim();
            if (string.IsNullOrEmpty(line))
            {
                continue;
            }

            // The stop is added before duplicates are checked, so "门太窄" and "门太窄。" become the same
            // line and are listed once.
            if (!line.EndsWith('。') && !line.EndsWith('！') && !line.EndsWith('？'))
            {
                line += "。";
            }

            if (seen.Add(line))
            {
                lines.Add(line);
            }
        }

        return lines;
    }

    /// <summary>The action bar: which attachments are offered, and the status beside the plus button.</summary>
    internal void RenderActions()
    {
        layout.Active(SendDesignKey, project.CanSend);
        layout.Active(RequestHelpKey, project.CanSend && CanHelp);
        layout.Active(RequestNextKey, project.CanRequestNext);
        layout.Text(RequestNextKey + "/Caption", NextProjectText, false);
        // Closes a menu left open when its conditions lapse, for example after approval with no
        // next project. It must come before the menu node is drawn.
        if (!MenuUsable)
        {
            menuOpen = false;
        }

        layout.Active(MenuKey, menuOpen);
        // The same condition as MenuUsable, split by approval, so the button is enabled exactly
        // when ToggleAttachments would react.
        layout.Get<Button>(PlusKey).Interactable = project.Approved ? project.CanRequestNext : project.Accepted;
    }

    internal void RenderStatus()
    {
        string status;
        // Acceptance is tested first: without it the status is pending, whatever the other flags
        // say.
        if (!project.Accepted)
        {
            status = layout.L("ui.pending_acceptance");
        }
        else if (project.Approved)
        {
            status = project.HasNext ? NextProjectText : layout.L("ui.game_complete");
        }
        else
        {
            status = CanHelp ? layout.L("ui.submit_or_help") : layout.L("ui.design_file");
        }

        layout.Text(StatusKey, status, false);
    }

    internal void RenderConversation()
    {
        // Old rows go first, since everything below is added again in reading order: notice, brief
        // link, then the exchange.
        PhoneLayout.ClearRows(rows);
        layout.AddMessage(conversation, rows, layout.L(project.Replaying ? "ui.restart_notice" : "ui.assignment"), false);
        if (project.HasProject)
        {
            AddBriefLink();
        }

        var review = project.LastReview;
        // Once there are replies, a design delivered here is already among them with its review,
        // so showing LastReview too would repeat it.
        if (review is not null && replies.Count == 0)
        {
            // A review handed over by the shell, such as one restored from saved progress.
            layout.AddMessage(conversation, rows, layout.L("ui.design_file"), true);
            layout.AddMessage(conversation, rows, ReviewReply(review), false);
        }

        foreach (var (player, supervisor) in replies)
        {
            layout.AddMessage(conversation, rows, player, true);
            layout.AddMessage(conversation, rows, supervisor, false);
        }

        Canvas.ForceUpdateCanvases();
        // With something to read at the end the list jumps to the bottom (0); a fresh assignment
        // starts at the top (1). The canvas update before it lets the new rows count towards the
        // height.
        scroll.VerticalNormalizedPosition = review is not null || replies.Count > 0 ? 0f : 1f;
    }

    /// <summary>The brief link of this frame's conversation; one replaced by a re-render is still a (hidden) child until the frame ends.</summary>
    internal RectTransform? VisibleBriefLink()
    {
        var children = conversation.Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.name == BriefLinkName && child.ActiveInHierarchy && !child.IsDestroyPending)
            {
                return child.Rect;
            }
        }

        return null;
    }

    private void AddBriefLink()
    {
        var caption = project.Replaying
            ? layout.L("ui.restart_requirements") + " · " + project.Title
            : layout.Format("ui.inbox_requirements", project.Title);
        // Cloned from the send button, so the link looks like an attachment. The name is what
        // VisibleBriefLink searches for, and the entry in rows lets the next render remove it.
        var link = layout.CloneButton(SendDesignKey, conversation, caption, phone.OpenBrief);
        link.Node.name = BriefLinkName;
        rows.Add(link.Node);
    }

    private void ToggleAttachments()
    {
        if (!MenuUsable)
        {
            return;
        }

        // Draws the menu node directly, as nothing else on the page changes. Only opening counts
        // as a step; closing is silent.
        menuOpen = !menuOpen;
        layout.Active(MenuKey, menuOpen);
        if (menuOpen)
        {
            phone.Raise("submit_menu");
        }
    }

    private void DeliverDesign()
    {
        if (!project.CanSend || sendDesign is null)
        {
            return;
        }

        // The menu is closed before the shell is called, so any render the delegate triggers
        // already shows it shut.
        menuOpen = false;
        var review = sendDesign();
        // No review means the design was not judged: the page is redrawn with the menu closed, but
        // no reply is recorded and no step raised.
        if (review is null)
        {
            phone.RenderPage();
            return;
        }

        // Review, approval and reply are stored before Show renders them. A failed review sets
        // Approved to false, so the project stays open for another attempt.
        project.LastReview = review;
        project.Approved = review.Passed;
        replies.Add((layout.L("ui.design_file"), ReviewReply(review)));
        phone.Show(Page.Chat);
        phone.Raise("submit");
        // Offered last, so the dialog appears after the chat with the review has been drawn and
        // the step reported.
        if (review.Passed)
        {
            OfferArchiveReplacement(review.Replacement);
        }
    }

    // A perfect layout for a project whose archive is full may take the oldest one's place.
    private void OfferArchiveReplacement(PerfectLayoutInfo? replacement)
    {
        // Without a layout to replace, or a delegate to do it, the player is asked nothing.
        if (replacement is null || replacePerfectLayout is null)
        {
            return;
        }

        // The local copy ties the open question to the delegate bound now; a later rebinding does
        // not alter what the button runs.
        var replace = replacePerfectLayout;
        dialog.Present(layout.L("ui.perfect_layouts"), layout.Format("ui.replace_perfect_layout", 5),
            layout.L("ui.save"), () => replace(replacement));
    }

    private void RequestHelp()
    {
        if (!project.CanSend)
        {
            return;
        }

        // A repair delegate replaces the plain one entirely. Plain messages are wrapped as not
        // applied, and HelpResult turns a null list into an empty one.
        var result = repairHelp is not null
            ? repairHelp()
            : new HelpResult(false, requestHelp?.Invoke());
        // Only repairHelp can lead here; its null ends the request with no reply, page change or
        // step.
        if (result is null)
        {
            return;
        }

        // An answer without messages adds no empty bubble, yet the chat is still shown and the
        // step still raised.
        if (result.Messages.Count > 0)
        {
            replies.Add((layout.L("ui.help_request"), string.Join("\n", result.Messages)));
        }

        phone.Show(Page.Chat);
        phone.Raise(result.Applied ? "help_applied" : "help");
    }

    private void RequestNext()
    {
        if (!project.CanRequestNext)
        {
            return;
        }

        // The shell acts first, so a listener of the step finds the state it left behind. The step
        // is raised even when no delegate was given.
        requestNextProject?.Invoke();
        phone.Raise("nextproject");
    }
}
