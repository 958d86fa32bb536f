/*
 * Runs the desk phone over a node tree that already exists, holding the current page and the
 * available, open and unread flags. The shell pushes state in through the Set and Bind methods,
 * while button clicks arrive through callbacks bound in the constructor. Page changes go through
 * Show, which ends in RenderPage; that redraws from the flags and the one PhoneProject object
 * shared with the chat, actions and profile classes. Those classes receive this object so that
 * they can call back for navigation and steps. The phone starts unavailable, so it stays hidden
 * until SetAvailable(true).
 */
using Engine;
using Quorel.Core;

namespace Quorel.Game;

/// <summary>
/// The company phone on the desk: a plain object built once over the instantiated interface template.
/// It finds its nodes by layout key under "Company phone", binds the template's buttons, lies on the desk
/// or is picked up, switches between six pages and reports what the player did through <see cref="Step"/>.
/// The shell drives it; it decides nothing about the project itself.
/// </summary>
public sealed partial class OriginalOfficePhone
{
    /// <summary>The phone's pages; kept in memory only.</summary>
    public enum Page
    {
        /// <summary>
        /// The numbers are indexes into PageNodes and PageHeadings, so a new page needs an entry at
        /// the same position in both arrays. Brief = 2, for example, selects the node "Document"
        /// and the heading "ui.design_requirements".
        /// </summary>
        Inbox = 0,
        Chat = 1,
        Brief = 2,
        Profile = 3,
        StageProjects = 4,
        PerfectLayouts = 5,
    }

    private const string A = PhoneLayout.A;
    private const string P = PhoneLayout.P;
    private const string DeskKey = PhoneLayout.RootKey + "/Phone placed on desk";
    private const string GamepadHintKey = PhoneLayout.RootKey + "/Gamepad hint View";
    private const string IdentityKey = A + "/App identity";
    private const string FoldKey = A + "/Fold phone";
    private const string BackKey = A + "/Back";
    private const string InboxNavKey = A + "/App navigation/消息";
    private const string ProfileNavKey = A + "/App navigation/我的";
    private const string HeadingKey = A + "/Page heading";

    private const string ContactKey = PhoneLayout.ContactKey;
    private const string ContactNameKey = ContactKey + "/Contact name";
    private const string AvatarLetterKey = ContactKey + "/Avatar/Avatar letter";
    private const string LatestMessageKey = PhoneLayout.LatestMessageKey;
    private const string UnreadBadgeKey = ContactKey + "/Unread badge";

    /// <summary>
    /// Node names below P, in the order of Page. RenderPage checks its index against this array
    /// only, so PageHeadings must not be shorter.
    /// </summary>
    private static readonly string[] PageNodes = ["Inbox", "Chat", "Document", "Profile", "StageProjects", "PerfectLayouts"];

    private static readonly string[] PageHeadings =
    [
        "ui.messages", "ui.boss", "ui.design_requirements", "ui.profile", "ui.stage_projects", "ui.perfect_layouts",
    ];

    private readonly PhoneLayout layout;
    private readonly RectTransform phone;
    private readonly PhoneDeskPose pose;
    /// <summary>
    /// One instance for the phone's whole life, changed in place. Chat, actions and profile keep
    /// references to it, so replacing it would leave them reading old state.
    /// </summary>
    private readonly PhoneProject project = new();
    private readonly PhoneConfirmationDialog dialog;
    private readonly PhoneNameEditor name;
    private readonly PhoneChat chat;
    private readonly PhoneBrief brief;
    private readonly PhoneProjectActions actions;
    private readonly PhoneProfile profile;
    private readonly Action<bool>? openChanged;
    /// <summary>
    /// Survives folding: a page chosen while the phone lies on the desk is the one shown at the
    /// next pick-up.
    /// </summary>
    private Page page = Page.Inbox;
    /// <summary>
    /// Where Back leads from the brief. OpenBrief sets it on the way in and leaves it alone when
    /// the brief is already showing.
    /// </summary>
    private Page beforeBrief = Page.Chat;
    /// <summary>
    /// An open phone is an available one: Open refuses while unavailable, and SetAvailable(false)
    /// folds before it returns.
    /// </summary>
    private bool available, open;
    /// <summary>
    /// Drives the inbox badge. A new unaccepted project arriving on a folded phone sets it; showing
    /// the chat, an accepted project or a reset clears it.
    /// </summary>
    private bool unread;

    /// <summary>A short tag for each thing the player did on the phone; the tutorial follows them.</summary>
    public event Action<string>? Step;

    public OriginalOfficePhone(Node interfaceRoot, FontAsset? font, Func<string, string>? localize,
        Action<bool>? openChanged, Action? acceptProject, Func<ReviewResult?>? sendDesign,
        Action? requestNextProject, Func<IReadOnlyList<string>?>? requestHelp, Func<string, bool>? savePlayerName)
    {
        ArgumentNullException.ThrowIfNull(interfaceRoot);
        this.openChanged = openChanged;
        layout = new PhoneLayout(interfaceRoot, font, localize);
        phone = layout.Root.Rect;
        pose = new PhoneDeskPose(phone);

        layout.Bind(DeskKey, Open);
        layout.Bind(FoldKey, Close, "ui.put_down");
        layout.Bind(BackKey, GoBack);
        layout.Bind(InboxNavKey, () => Show(Page.Inbox), "ui.messages");
        layout.Bind(ProfileNavKey, () =>
        {
            // The page changes before the step is raised, so a listener that asks TutorialTarget
            // for the next node gets an answer for the new page.
            Show(Page.Profile);
            Raise("profile");
        }, "ui.profile");
        layout.Bind(ContactKey, EnterChat);
        layout.Text(IdentityKey, layout.L("ui.company"), false);
        layout.Text(ContactNameKey, layout.L("ui.boss"), false);
        layout.Text(AvatarLetterKey, layout.L("ui.boss_avatar"), false);
        layout.Active(GamepadHintKey, false);

        // Built in order of dependency: the dialog and name editor first, then the chat, then the
        // actions that use the chat, then the profile that uses the actions. Chat, actions and
        // profile get this object while it is incomplete, so their constructors may store it but
        // must not call RenderPage, which needs all of them.
        dialog = new PhoneConfirmationDialog(layout, Close);
        name = new PhoneNameEditor(layout, savePlayerName, Raise);
        chat = new PhoneChat(this, layout, project, dialog, sendDesign, requestNextProject, requestHelp);
        brief = new PhoneBrief(layout);
        actions = new PhoneProjectActions(this, layout, project, dialog, chat, name, acceptProject);
        profile = new PhoneProfile(this, layout, project, dialog, actions);

        // With available still false this only hides the phone's node; no page is drawn yet.
        RenderPhone();
    }

    /// <summary>The page shown (or shown again when the phone is next picked up).</summary>
    internal Page CurrentPage => page;

    internal bool IsAvailable => available;

    internal bool IsOpen => open;

    // ---- Later bindings --------------------------------------------------------------------------------

    public void BindPerfectLayouts(Func<IReadOnlyList<PerfectLayoutInfo>?>? list, Func<PerfectLayoutInfo, bool>? openLayout) =>
        profile.BindPerfectLayouts(list, openLayout);

    public void BindArchiveReplacement(Func<PerfectLayoutInfo, bool>? replace) => chat.BindArchiveReplacement(replace);

    public void BindProjectActions(Func<string, ProjectAction>? availableAction, Func<string, ProjectAction, bool>? runAction)
    {
        // The document's action is redrawn at once, so a binding made while the brief is showing
        // does not wait for the next RenderPage.
        actions.Bind(availableAction, runAction);
        actions.RenderDocumentAction();
    }

    public void BindProjectRatings(Func<string, int?>? getRating) => profile.BindProjectRatings(getRating);

    public void BindAbandonReplay(Func<bool>? abandon)
    {
        actions.BindAbandonReplay(abandon);
        actions.RenderDocumentAction();
    }

    public void BindRepairHelp(Func<HelpResult?>? help)
    {
        // A repair delegate alone is enough to make help available, so the menu entries are worked
        // out again after binding.
        chat.BindRepairHelp(help);
        chat.RenderActions();
    }

    public void BindLiveRequirements(Func<VellixGrid?>? currentGrid)
    {
        brief.BindLiveRequirements(currentGrid);
        // Cards are built only while they can be seen. In other cases RenderPage builds them when
        // the brief is next shown on an open phone.
        if (open && page == Page.Brief)
        {
            brief.RenderLiveRequirements();
        }
    }

    // ---- Driving operations ----------------------------------------------------------------------------

    public void SetProject(string? id, string? title, string? brief, bool accepted, bool approved, bool hasNext,
        ReviewResult? previousReview)
    {
        // Must be compared before project.Id is overwritten. A different id starts a new
        // conversation and changes the page; the same id, including null against null, only
        // refreshes the data and keeps the page and the replies.
        var newProject = !string.Equals(id, project.Id, StringComparison.Ordinal);
        project.Id = id;
        project.Title = title;
        project.Accepted = accepted;
        project.Approved = approved;
        project.HasNext = hasNext;
        if (newProject)
        {
            // Assigned even when null, so the review of the project before does not carry over to
            // this one.
            project.LastReview = previousReview;
            // An accepted project's message has been read, also when a restart brings it back.
            unread = !open && !accepted;
            chat.Clear();
            this.brief.SetTexts(title, brief);
            // Comes last because it draws the badge, texts and cleared chat set above. An open
            // phone goes straight to the chat; a folded one waits on the inbox with its badge.
            Show(open ? Page.Chat : Page.Inbox);
            return;
        }

        // For the same project null means "no news": a failed review already shown stays when the
        // shell merely updates the flags.
        if (previousReview is not null)
        {
            project.LastReview = previousReview;
        }

        // Only clears the mark. An update that is not accepted leaves unread as it was.
        if (accepted)
        {
            unread = false;
        }

        // The parameter brief hides the field of that name, hence the "this".
        this.brief.SetTexts(title, brief);
        RenderPage();
    }

    public void SetNextAvailable(bool available)
    {
        project.NextAvailable = available;
        chat.RenderActions();
    }

    public void SetReplayMode(bool replaying)
    {
        // Repeated calls with the same value cost no redraw. A change needs the full page, because
        // the chat's notice, link caption and next-project text depend on it.
        if (replaying == project.Replaying)
        {
            return;
        }

        project.Replaying = replaying;
        RenderPage();
    }

    public void SetCareerProgress(int completed, IReadOnlyList<string>? titles, IReadOnlyList<string>? levelIds)
    {
        // Null titles mean nothing to report and leave the earlier progress in place, whereas null
        // level ids are passed on as an empty list.
        if (titles is null)
        {
            return;
        }

        // The profile always receives the data, but the list is redrawn only when the call returns
        // true and that page is the current one.
        if (profile.SetCareerProgress(completed, titles, levelIds ?? Array.Empty<string>()) && page == Page.StageProjects)
        {
            profile.RenderStageProjects();
        }
    }

    public void SetPlayerName(string? value) => name.Show(value);

    public void ResetConversation()
    {
        // All state is cleared before Show draws the inbox. Neither open nor available is touched
        // here, so a phone in the hand stays there, and the shell's bindings are not cleared by
        // this method itself.
        project.Reset();
        unread = false;
        chat.Clear();
        name.Show(null);
        name.Close();
        dialog.Close();
        profile.Reset();
        Show(Page.Inbox);
    }

    public void SetAvailable(bool available)
    {
        // Set before the fold, so a handler of openChanged already finds the phone unavailable and
        // a call to Open from there does nothing.
        this.available = available;
        if (!available && open)
        {
            // Hiding is not the player's doing: the shell hears of it, the tutorial does not.
            Fold();
            openChanged?.Invoke(false);
        }

        RenderPhone();
    }

    /// <summary>Picks the phone up from the desk.</summary>
    public void Open()
    {
        // Makes a second call harmless, so OpenBrief can call this without checking and
        // openChanged fires once per pick-up.
        if (!available || open)
        {
            return;
        }

        // The flag comes first because RenderPhone reads it. Shell and tutorial are told last and
        // so find the page already drawn.
        open = true;
        RenderPhone();
        openChanged?.Invoke(true);
        Raise("phone");
    }

    /// <summary>Puts the phone down on the desk.</summary>
    public void Close()
    {
        if (!open)
        {
            return;
        }

        Fold();
        RenderPhone();
        openChanged?.Invoke(false);
        Raise("putdownphone");
    }

    /// <summary>Picks the phone up when needed and shows the brief of the open project.</summary>
    public void OpenBrief()
    {
        if (!available || !project.HasProject)
        {
            return;
        }

        // From the desk this raises "phone" before the "file" below; on a phone already open only
        // "file" follows.
        Open();
        if (page != Page.Brief)
        {
            // Back leads to the chat even when the phone was picked up on another page, such as
            // the inbox.
            beforeBrief = Page.Chat;
        }

        Show(Page.Brief);
        Raise("file");
    }

    /// <summary>
    /// The visible node on which the tutorial's expected phone action is carried out, or none.
    /// </summary>
    public RectTransform? TutorialTarget(string? action)
    {
        if (string.IsNullOrEmpty(action))
        {
            return null;
        }

        // Whatever the action, a folded phone must be picked up first, so the desk phone is the
        // target.
        if (!open)
        {
            return layout.VisibleNode(DeskKey);
        }

        // This action and "profile" are tested before the page because their buttons belong to the
        // app frame and not to a single page.
        if (action == "putdownphone")
        {
            return layout.VisibleNode(FoldKey);
        }

        if (action == "profile")
        {
            return layout.VisibleNode(ProfileNavKey);
        }

        if (page == Page.Brief)
        {
            if (action == "accept")
            {
                return layout.VisibleNode(PhoneProjectActions.DocumentActionKey);
            }

            // GoBack raises "submit_chat" when it lands on the chat, so from the brief the Back
            // button completes this action. Actions not handled for the brief fall through to the
            // last line and point to the inbox button.
            if (action == "submit_chat")
            {
                return layout.VisibleNode(BackKey);
            }
        }
        else if (page == Page.Chat)
        {
            switch (action)
            {
                // Accepting is done inside the brief, so from the chat both actions lead through
                // its link.
                case "file":
                case "accept":
                    return chat.VisibleBriefLink();
                case "submit":
                    // The send entry sits in the attachment menu; while it is not visible the
                    // player is pointed to the plus button that opens the menu.
                    return layout.VisibleNode(PhoneChat.SendDesignKey) ?? layout.VisibleNode(PhoneChat.PlusKey);
                case "nextproject":
                    return layout.VisibleNode(PhoneChat.RequestNextKey) ?? layout.VisibleNode(PhoneChat.PlusKey);
                case "submit_chat":
                case "submit_menu":
                    return layout.VisibleNode(PhoneChat.PlusKey);
                default:
                    return null;
            }
        }

        // Leads towards the chat in two steps: other pages point to the inbox button, and the
        // inbox points to the supervisor's row.
        return page == Page.Inbox ? layout.VisibleNode(ContactKey) : layout.VisibleNode(InboxNavKey);
    }

    /// <summary>The brief without its leading title line, which the document shows separately.</summary>
    internal static string BriefBody(string? projectTitle, string? brief) => PhoneBrief.Body(projectTitle, brief);

    /// <summary>A name is valid when, trimmed, it has 1 to 24 visible symbols (grapheme clusters).</summary>
    internal static bool ValidPlayerName(string? value) => PhoneNameEditor.Valid(value);

    // ---- Navigation: the classes of the pages call back here ------------------------------------------

    internal void Show(Page value)
    {
        // Page, menu and unread flag are settled before RenderPage because it draws all three. It
        // may run on a folded phone and then prepares the page for later.
        page = value;
        chat.CloseMenu();
        if (value == Page.Chat)
        {
            unread = false;
        }

        RenderPage();
        // Scrolling follows the render, since the live cards built there change the height of the
        // content.
        if (value == Page.Brief)
        {
            brief.ScrollToTop();
        }
    }

    internal void RenderPage()
    {
        // Guards against a Page value without a node, such as one cast from a number, before
        // either array is indexed.
        var index = (int)page;
        if (index < 0 || index >= PageNodes.Length)
        {
            throw new InvalidOperationException($"Phone page {index} does not exist.");
        }

        // Exactly one page is left active: with page 3 only "Profile" is switched on and the other
        // five are switched off.
        for (var i = 0; i < PageNodes.Length; i++)
        {
            layout.Active(P + "/" + PageNodes[i], i == index);
        }

        layout.Active(BackKey, page is Page.Chat or Page.Brief or Page.StageProjects or Page.PerfectLayouts);

        actions.RenderDocumentAction();
        chat.RenderActions();

        layout.Active(UnreadBadgeKey, unread);
        var review = project.LastReview;
        // The inbox row previews the last review by its verdict alone, or the assignment while
        // there is no review.
        layout.Text(LatestMessageKey, review is null ? layout.L("ui.assignment") : layout.L(review.Passed ? "ui.review_pass" : "ui.review_fail"), false);
        // The preview is one line of a long message: cut at the row's edge, not run out of the phone.
        var latest = layout.Get<Label>(LatestMessageKey);
        latest.Wrapping = false;
        latest.Overflow = TextOverflow.Ellipsis;

        chat.RenderStatus();
        layout.Text(HeadingKey, layout.L(PageHeadings[index]), false);
        profile.RenderProjectStatus();

        // This and the conversation below destroy and rebuild their rows, so both are skipped on a
        // folded phone. RenderPhone calls RenderPage at pick-up, which catches up.
        if (open && page == Page.Brief)
        {
            brief.RenderLiveRequirements();
        }

        if (open && page == Page.Chat)
        {
            chat.RenderConversation();
        }

        if (page == Page.Profile)
        {
            profile.RefreshPerfectEntry();
        }
    }

    internal void Raise(string tag) => Step?.Invoke(tag);

    /// <summary>
    /// Applies the available and open flags to the nodes. It tells nobody, so callers report the
    /// change themselves.
    /// </summary>
    private void RenderPhone()
    {
        phone.Node.SetActive(available);
        if (!available)
        {
            return;
        }

        if (open)
        {
            pose.PickUp();
        }
        else
        {
            pose.PutDown();
        }

        // Desk view and app are exclusive: one is shown exactly when the other is hidden.
        layout.Active(DeskKey, !open);
        layout.Active(A, open);
        if (open)
        {
            RenderPage();
        }
    }

    // Dialogs and the attachment menu do not stay open on a phone lying on the desk.
    private void Fold()
    {
        // Changes state only; the caller renders and informs the shell. The menu flag is dropped
        // here and takes effect when the page is drawn at the next pick-up.
        name.Close();
        dialog.Close();
        open = false;
        chat.CloseMenu();
    }

    private void GoBack()
    {
        // The two lists return to the profile they belong to, the brief to beforeBrief, and the
        // remaining pages to the inbox.
        if (page is Page.StageProjects or Page.PerfectLayouts)
        {
            Show(Page.Profile);
        }
        else if (page != Page.Brief)
        {
            Show(Page.Inbox);
        }
        else
        {
            Show(beforeBrief);
            // Reads page after Show, so the step is raised only when the brief was really left for
            // the chat.
            if (page == Page.Chat)
            {
                Raise("submit_chat");
            }
        }
    }

    private void EnterChat()
    {
        Show(Page.Chat);
        Raise("boss");
    }
}
