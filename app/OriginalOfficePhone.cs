/*
 * Runs an on-screen phone whose nodes come from an instantiated interface template and are found
 * through a key map built once in the constructor. The shell pushes state in through the Set and
 * Bind methods, and button clicks call back out through delegates. Navigation goes through Show,
 * which stores the page and calls RenderPage to redraw the shared parts from the current fields.
 * RenderPhone sits above that and chooses between hidden, lying on the desk and picked up, drawing
 * a page in the last case. Step is raised after the state has changed, so a listener sees the
 * result of the action it is told about.
 */
using System.Globalization;
using System.Numerics;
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
        /// The numbers are indexes: RenderPage casts the page to int and uses it in both PageNodes
        /// and PageHeadings. A new or moved page must take the same position in the enum and in
        /// both arrays.
        /// </summary>
        Inbox = 0,
        Chat = 1,
        Brief = 2,
        Profile = 3,
        StageProjects = 4,
        PerfectLayouts = 5,
    }

    /// <summary>
    /// Keys are full paths from the phone's root, put together from shorter ones, and must match
    /// the layout keys in the map exactly. Renaming a node in the template breaks the lookup at run
    /// time, not at compile time.
    /// </summary>
    private const string RootKey = "Company phone";
    private const string DeskKey = RootKey + "/Phone placed on desk";
    private const string GamepadHintKey = RootKey + "/Gamepad hint View";
    private const string A = RootKey + "/Internal company app";
    private const string P = A + "/App pages";
    private const string R = P + "/Profile/Employee profile viewport/Employee profile content";

    private const string IdentityKey = A + "/App identity";
    private const string FoldKey = A + "/Fold phone";
    private const string BackKey = A + "/Back";
    private const string InboxNavKey = A + "/App navigation/消息";
    private const string ProfileNavKey = A + "/App navigation/我的";
    private const string HeadingKey = A + "/Page heading";

    private const string ContactKey = P + "/Inbox/Supervisor contact";
    private const string ContactNameKey = ContactKey + "/Contact name";
    private const string AvatarLetterKey = ContactKey + "/Avatar/Avatar letter";
    private const string LatestMessageKey = ContactKey + "/Latest message";
    private const string UnreadBadgeKey = ContactKey + "/Unread badge";

    private const string ChatViewportKey = P + "/Chat/Conversation viewport";
    private const string ConversationKey = ChatViewportKey + "/Conversation content";
    private const string ChatPlusKey = P + "/Chat/Chat action bar/Chat plus";
    private const string ChatStatusKey = P + "/Chat/Chat action bar/Chat status";
    private const string MenuKey = P + "/Chat/Send attachment menu";
    private const string SendDesignKey = MenuKey + "/Send design file";
    private const string RequestNextKey = MenuKey + "/Request next assignment";
    private const string RequestHelpKey = MenuKey + "/Request help";

    private const string DocumentTitleKey = P + "/Document/Requirement file title";
    private const string DocumentActionKey = P + "/Document/Restart project";
    private const string BriefViewportKey = P + "/Document/Requirement file contents viewport";
    private const string BriefContentKey = BriefViewportKey + "/Requirement file contents content";
    private const string HouseHeadingKey = BriefContentKey + "/House requirement card/Card content/House heading";
    private const string ProfileViewportKey = P + "/Profile/Employee profile viewport";

    private const string RoomCardTemplateKey = "template.room-card";
    private const string RequirementHeadingTemplateKey = "template.requirement-heading";
    private const string HouseCardTemplateKey = "template.house-card";
    private const string RequirementTextKey = "template.requirement-text";

    private const string BriefLinkName = "Assignment attachment";

    /// <summary>
    /// Node names under "App pages", in the order of Page. The name can differ from the enum's:
    /// Page.Brief has index 2 and is drawn by the node "Document".
    /// </summary>
    private static readonly string[] PageNodes = ["Inbox", "Chat", "Document", "Profile", "StageProjects", "PerfectLayouts"];

    /// <summary>
    /// Text keys for the page heading, in the order of Page; they go through L before they are
    /// shown.
    /// </summary>
    private static readonly string[] PageHeadings =
    [
        "ui.messages", "ui.boss", "ui.design_requirements", "ui.profile", "ui.stage_projects", "ui.perfect_layouts",
    ];

    private readonly Dictionary<string, RectTransform> nodes;
    private readonly RectTransform phone;
    /// <summary>
    /// The root's layout as the template has it, read before RenderPhone first moves the phone.
    /// Despite the names this is the pose of the picked-up phone; the pose on the desk is worked
    /// out from it.
    /// </summary>
    private readonly Vector2 deskAnchorMin, deskAnchorMax, deskPosition, deskSize;
    private readonly RectTransform conversation;
    private readonly ScrollView chatScroll, briefScroll;
    private readonly FontAsset? font;
    private readonly Func<string, string>? localize;
    private readonly Action<bool>? openChanged;
    private readonly Action? acceptProject;
    private readonly Func<ReviewResult?>? sendDesign;
    private readonly Action? requestNextProject;
    private readonly Func<IReadOnlyList<string>?>? requestHelp;
    private readonly Func<string, bool>? savePlayerName;
    private readonly List<Node> conversationRows = new();
    private readonly List<(string Player, string Supervisor)> replies = new();
    private readonly List<Node> careerRows = new(), stageRows = new(), perfectRows = new();
    private readonly CareerDefinition? career;
    private Page page = Page.Inbox;
    /// <summary>
    /// Where GoBack leads from the brief.
    /// </summary>
    private Page beforeBrief = Page.Chat;
    /// <summary>
    /// The phone is open only while it is available: Open refuses otherwise, and
    /// SetAvailable(false) clears open as well.
    /// </summary>
    private bool available, open, menuOpen;
    private bool accepted, approved, hasNext, replayMode;
    private bool nextAvailable = true;
    /// <summary>
    /// Drives the unread badge. SetProject sets it when an unaccepted project arrives while the
    /// phone is down; showing the chat or learning that the project is accepted clears it.
    /// </summary>
    private bool unread;
    /// <summary>
    /// The id decides whether SetProject sees a new project; null means no project, as after
    /// ResetConversation.
    /// </summary>
    private string? projectId, title;
    private ReviewResult? lastReview;
    private string[] projectTitles = [];
    private string[] projectIds = [];
    private int completedProjects;
    private CareerStage? selectedStage;
    private string? playerName;
    private Func<IReadOnlyList<PerfectLayoutInfo>?>? getPerfectLayouts;
    private Func<PerfectLayoutInfo, bool>? openPerfectLayout;
    private Func<PerfectLayoutInfo, bool>? replacePerfectLayout;
    private Func<string, ProjectAction>? actionForProject;
    private Func<string, ProjectAction, bool>? runProjectAction;
    private Func<bool>? abandonReplay;
    private Func<string, int?>? ratingForProject;
    private Func<HelpResult?>? repairHelp;
    private Func<VellixGrid?>? liveRequirements;
    private readonly List<Node> requirementCards = new();
    private Func<bool>? confirmAction, alternateAction;
    private bool foldAfterConfirmation;

    /// <summary>A short tag for each thing the player did on the phone; the tutorial follows them.</summary>
    public event Action<string>? Step;

    /// <summary>
    /// Wires the whole template and leaves the phone hidden until SetAvailable(true). A key or
    /// component that is missing from the template throws here, not at the first click. Optional
    /// delegates may be null, and features that depend on them check for that.
    /// </summary>
    public OriginalOfficePhone(Node interfaceRoot, FontAsset? font, Func<string, string>? localize,
        Action<bool>? openChanged, Action? acceptProject, Func<ReviewResult?>? sendDesign,
        Action? requestNextProject, Func<IReadOnlyList<string>?>? requestHelp, Func<string, bool>? savePlayerName)
    {
        ArgumentNullException.ThrowIfNull(interfaceRoot);
        this.font = font;
        this.localize = localize;
        this.openChanged = openChanged;
        this.acceptProject = acceptProject;
        this.sendDesign = sendDesign;
        this.requestNextProject = requestNextProject;
        this.requestHelp = requestHelp;
        this.savePlayerName = savePlayerName;

        var root = Quorel.VellixLayoutLookup.FirstRequired(interfaceRoot, RootKey);
        // Every lookup below goes through this map, so it must be filled before the first NodeOf,
        // Get, Bind, Text or Active.
        nodes = Quorel.VellixLayoutLookup.KeyMap(root);
        phone = root.Rect;
        // These four must be read before RenderPhone runs, since the pose on the desk overwrites
        // them on the node itself.
        deskAnchorMin = phone.AnchorMin;
        deskAnchorMax = phone.AnchorMax;
        deskPosition = phone.AnchoredPosition;
        deskSize = phone.SizeDelta;

        conversation = NodeOf(ConversationKey);
        chatScroll = Get<ScrollView>(ChatViewportKey);
        briefScroll = Get<ScrollView>(BriefViewportKey);

        career = Resources.Load<CareerDefinition>("VellixCareer");

        Bind(DeskKey, Open);
        Bind(FoldKey, Close, "ui.put_down");
        Bind(BackKey, GoBack);
        Bind(InboxNavKey, () => Show(Page.Inbox), "ui.messages");
        // The step is raised by the button and not by Show, so coming back to the profile through
        // GoBack does not count as the player opening it.
        Bind(ProfileNavKey, () =>
        {
            Show(Page.Profile);
            Raise("profile");
        }, "ui.profile");
        Bind(ContactKey, EnterChat);
        Bind(ChatPlusKey, ToggleAttachments);
        Bind(SendDesignKey, DeliverDesign, "ui.design_file");
        Bind(RequestNextKey, RequestNext, "ui.next_project");
        Bind(RequestHelpKey, RequestHelp, "ui.help");
        Bind(DocumentActionKey, RunDocumentAction, "ui.start_project");

        Text(IdentityKey, L("ui.company"), false);
        Text(ContactNameKey, L("ui.boss"), false);
        Text(AvatarLetterKey, L("ui.boss_avatar"), false);

        Active(GamepadHintKey, false);
        Active(SwitchOverlayKey, false);
        Active(NameOverlayKey, false);
        Active(P + "/PerfectLayouts", false);
        Active(RoomCardTemplateKey, false);
        Active(HouseCardTemplateKey, true);
        Active(RequirementHeadingTemplateKey, false);
        Text(HouseHeadingKey, L("ui.house_requirements"), false);

        BindNameEditor();

        Bind(OpenPerfectKey, OpenPerfectLayouts, "ui.perfect_layouts");
        Text(PerfectHeadingKey, L("ui.perfect_layouts_history"), false);
        Active(PerfectSectionKey, false);

        // Cancel may carry out an alternative action of its own, while the close button just
        // dismisses the question.
        Bind(CancelSwitchKey, RunAlternateConfirmation, "ui.cancel");
        Bind(CloseSwitchKey, CloseProjectConfirmation);
        Bind(ConfirmSwitchKey, () => RunConfirmation(confirmAction), "ui.confirm");

        Text(CareerHeadingKey, L("ui.career_path"), false);

        EnableViewportInput(chatScroll);
        EnableViewportInput(briefScroll);
        EnableViewportInput(Get<ScrollView>(ProfileViewportKey));
        EnableViewportInput(Get<ScrollView>(StageViewportKey));
        EnableViewportInput(Get<ScrollView>(PerfectViewportKey));

        // The phone is not yet available, so RenderPhone does no more than switch the root off;
        // pages are drawn once the phone is picked up.
        RenderCareer();
        RenderPhone();
    }

    /// <summary>The page shown (or shown again when the phone is next picked up).</summary>
    internal Page CurrentPage => page;

    internal bool IsAvailable => available;

    internal bool IsOpen => open;

    /// <summary>
    /// A design can be handed in between acceptance and approval; approval closes that window and
    /// opens the one for the next project.
    /// </summary>
    private bool CanSend => accepted && !approved;

    private bool CanRequestNext => approved && hasNext && nextAvailable;

    /// <summary>
    /// Giving up a replay needs a running, unapproved project in replay mode and a bound callback;
    /// without the callback the choice is not offered.
    /// </summary>
    private bool CanAbandonReplay => replayMode && accepted && !approved && abandonReplay is not null;

    private bool HasProject => !string.IsNullOrEmpty(projectId);

    private string NextProjectText => replayMode ? "返回当前项目" : L("ui.next_project");

    // ---- Later bindings --------------------------------------------------------------------------------

    public void BindPerfectLayouts(Func<IReadOnlyList<PerfectLayoutInfo>?>? list, Func<PerfectLayoutInfo, bool>? openLayout)
    {
        getPerfectLayouts = list;
        openPerfectLayout = openLayout;
        // Both halves are needed: a list that cannot be opened, or an opener without a list, does
        // not switch the career rows on.
        if (list is not null && openLayout is not null)
        {
            Active(CareerRowsKey, true);
        }

        RefreshPerfectEntry();
    }

    public void BindArchiveReplacement(Func<PerfectLayoutInfo, bool>? replace) => replacePerfectLayout = replace;

    public void BindProjectActions(Func<string, ProjectAction>? availableAction, Func<string, ProjectAction, bool>? runAction)
    {
        actionForProject = availableAction;
        runProjectAction = runAction;
        // The document button depends on these callbacks, so it is redrawn at once and not left
        // until the next page change.
        RenderDocumentAction();
    }

    public void BindProjectRatings(Func<string, int?>? getRating) => ratingForProject = getRating;

    public void BindAbandonReplay(Func<bool>? abandon)
    {
        abandonReplay = abandon;
        RenderDocumentAction();
    }

    public void BindRepairHelp(Func<HelpResult?>? help)
    {
        repairHelp = help;
        RenderActions();
    }

    public void BindLiveRequirements(Func<VellixGrid?>? currentGrid)
    {
        liveRequirements = currentGrid;
        // Redraws at once when the brief is in view. Otherwise nothing is lost, because RenderPage
        // calls RenderLiveRequirements when the brief is next shown.
        if (open && page == Page.Brief)
        {
            RenderLiveRequirements();
        }
    }

    // ---- Driving operations ----------------------------------------------------------------------------

    public void SetProject(string? id, string? title, string? brief, bool accepted, bool approved, bool hasNext,
        ReviewResult? previousReview)
    {
        // Ordinal comparison, with two nulls counting as equal. After ResetConversation the stored
        // id is null, so the next real id starts a new conversation even if it is the one shown
        // before.
        var newProject = !string.Equals(id, projectId, StringComparison.Ordinal);
        projectId = id;
        this.title = title;
        this.accepted = accepted;
        this.approved = approved;
        this.hasNext = hasNext;
        if (newProject)
        {
            // Taken over even when null, so the former project's review does not linger. For an
            // unchanged project, null means "no news" and keeps the last review.
            lastReview = previousReview;
            // An accepted project's message has been read, also when a restart brings it back.
            unread = !open && !accepted;
            replies.Clear();
            SetBriefTexts(title, brief);
            // A phone in use jumps to the chat, which also clears unread. A phone lying down is
            // set to the inbox instead, so the badge set above survives until the player picks it
            // up. Show renders the page, hence the return without a further RenderPage.
            Show(open ? Page.Chat : Page.Inbox);
            return;
        }

        if (previousReview is not null)
        {
            lastReview = previousReview;
        }

        // Acceptance counts as having read the message, wherever it was given.
        if (accepted)
        {
            unread = false;
        }

        SetBriefTexts(title, brief);
        RenderPage();
    }

    public void SetNextAvailable(bool available)
    {
        nextAvailable = available;
        RenderActions();
    }

    public void SetReplayMode(bool replaying)
    {
        if (replaying == replayMode)
        {
            return;
        }

        replayMode = replaying;
        RenderPage();
    }

    public void SetCareerProgress(int completed, IReadOnlyList<string>? titles, IReadOnlyList<string>? levelIds)
    {
        // Null titles leave the earlier progress as it is; an empty list is a real value and
        // clears it.
        if (titles is null)
        {
            return;
        }

        var ids = levelIds ?? Array.Empty<string>();
        // Clamped before the comparison, so that equal results are recognised: 7 completed out of
        // 5 titles is stored as 5, and a second call with 7 changes nothing.
        completed = Math.Clamp(completed, 0, titles.Count);
        if (completed == completedProjects && SameTexts(titles, projectTitles) && SameTexts(ids, projectIds))
        {
            return;
        }

        completedProjects = completed;
        // Copies, so the caller may go on changing its lists; the comparison above then still sees
        // the difference.
        projectTitles = titles.ToArray();
        projectIds = ids.ToArray();
        RenderCareer();
        if (page == Page.StageProjects)
        {
            RenderStageProjects();
        }
    }

    public void SetPlayerName(string? value)
    {
        // Blank input means no name, and the placeholder is shown instead. "  Ann " is stored as
        // "Ann".
        playerName = string.IsNullOrWhiteSpace(value) ? null : value.Trim();
        var shown = playerName ?? L("ui.new_colleague");
        var nameLabel = Get<Label>(PlayerNameKey + "/Caption");
        // The name is typed by the player, so markup in it must appear as plain characters and not
        // be carried out as formatting.
        nameLabel.RichText = false;
        SetText(nameLabel, shown, false);
        var letter = Get<Label>(PortraitLetterKey);
        letter.RichText = false;
        SetText(letter, Graphemes.First(shown), false);
    }

    /// <summary>
    /// Forgets the project, progress and name but keeps the bindings and whether the phone is
    /// available or open. The fields are cleared before the rendering calls, so those draw the
    /// empty state.
    /// </summary>
    public void ResetConversation()
    {
        projectId = null;
        title = null;
        lastReview = null;
        accepted = approved = hasNext = replayMode = unread = false;
        nextAvailable = true;
        replies.Clear();
        completedProjects = 0;
        projectTitles = [];
        projectIds = [];
        selectedStage = null;
        SetPlayerName(null);
        CloseNameEditor();
        CloseProjectConfirmation();
        ClearRows(perfectRows);
        RenderCareer();
        Show(Page.Inbox);
    }

    public void SetAvailable(bool available)
    {
        this.available = available;
        if (!available && open)
        {
            // Hiding is not the player's doing: the shell hears of it, the tutorial does not.
            CloseNameEditor();
            // An open dialog is closed with the phone, so it does not wait there when the phone is
            // next picked up.
            CloseProjectConfirmation();
            // Set before the callback, so a listener that reads IsOpen already gets false.
            open = false;
            menuOpen = false;
            openChanged?.Invoke(false);
        }

        RenderPhone();
    }

    /// <summary>Picks the phone up from the desk.</summary>
    public void Open()
    {
        // Opening an open phone does nothing, which lets OpenBrief call this freely without a
        // second "phone" step.
        if (!available || open)
        {
            return;
        }

        open = true;
        RenderPhone();
        // The shell is told first and the tutorial after it, both once the phone has been drawn.
        // Close keeps the same order.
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

        CloseNameEditor();
        CloseProjectConfirmation();
        open = false;
        menuOpen = false;
        RenderPhone();
        openChanged?.Invoke(false);
        Raise("putdownphone");
    }

    /// <summary>Picks the phone up when needed and shows the brief of the open project.</summary>
    public void OpenBrief()
    {
        if (!available || !HasProject)
        {
            return;
        }

        // Raises "phone" if the phone was still down, so the tutorial can hear two steps from one
        // call: "phone", then "file".
        Open();
        // When the brief is already in view the stored return page stays, so Back still leads
        // where the player came from.
        if (page != Page.Brief)
        {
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

        // Whatever the action, the phone must be picked up first. If it is not available, the desk
        // node is inactive and the answer is null.
        if (!open)
        {
            return VisibleNode(DeskKey);
        }

        if (action == "putdownphone")
        {
            return VisibleNode(FoldKey);
        }

        if (action == "profile")
        {
            return VisibleNode(ProfileNavKey);
        }

        // Actions not handled for this page fall through to the last line, which points at the
        // inbox button as the way onward.
        if (page == Page.Brief)
        {
            if (action == "accept")
            {
                return VisibleNode(DocumentActionKey);
            }

            if (action == "submit_chat")
            {
                // Back is the target because GoBack raises "submit_chat" when it leaves the brief
                // for the chat.
                return VisibleNode(BackKey);
            }
        }
        else if (page == Page.Chat)
        {
            switch (action)
            {
                case "file":
                case "accept":
                    return VisibleBriefLink();
                case "submit":
                    // The menu entry while the menu shows it, otherwise the plus button that
                    // brings the menu up. The target thus moves on by itself as the player follows
                    // it.
                    return VisibleNode(SendDesignKey) ?? VisibleNode(ChatPlusKey);
                case "nextproject":
                    return VisibleNode(RequestNextKey) ?? VisibleNode(ChatPlusKey);
                case "submit_chat":
                case "submit_menu":
                    return VisibleNode(ChatPlusKey);
                default:
                    return null;
            }
        }

        // Leads towards the chat one step at a time: for "submit" on the profile page this gives
        // the inbox button, then the supervisor's row once the inbox is shown.
        return page == Page.Inbox ? VisibleNode(ContactKey) : VisibleNode(InboxNavKey);
    }

    // A link replaced by a re-render in this frame is still a (hidden) child until the frame ends.
    private RectTransform? VisibleBriefLink()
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

    // ---- Rendering and navigation ----------------------------------------------------------------------

    private void RenderPhone()
    {
        // Must run after each change of available or open, since it alone moves the root between
        // its two poses.
        phone.Node.SetActive(available);
        if (!available)
        {
            return;
        }

        if (open)
        {
            // Undoes the desk pose below; all four values are needed, because anchors, position
            // and size were all replaced there.
            phone.AnchorMin = deskAnchorMin;
            phone.AnchorMax = deskAnchorMax;
            phone.AnchoredPosition = deskPosition;
            phone.SizeDelta = deskSize;
            // Moved behind its siblings in the list, so the picked-up phone is drawn over them.
            phone.Node.SetAsLastSibling();
        }
        else
        {
            // Lying on the desk: a small phone at the middle of the parent's left edge.
            phone.AnchorMin = new Vector2(0f, 0.5f);
            phone.AnchorMax = new Vector2(0f, 0.5f);
            // Horizontal values scale with the template and vertical ones are fixed. A template
            // width of 400 gives a width of 152 on the desk, at a height of 187.
            phone.AnchoredPosition = new Vector2(deskPosition.X * 0.52f, -156f);
            phone.SizeDelta = new Vector2(deskSize.X * 0.38f, 187f);
        }

        // Exactly one of the two is active: the button that picks the phone up, or the app.
        Active(DeskKey, !open);
        Active(A, open);
        if (open)
        {
            RenderPage();
        }
    }

    /// <summary>
    /// Changes the page without picking the phone up; on a closed phone the choice is kept for the
    /// next Open. The menu and unread flags are settled before RenderPage, which reads them.
    /// </summary>
    private void Show(Page value)
    {
        page = value;
        menuOpen = false;
        if (value == Page.Chat)
        {
            unread = false;
        }

        RenderPage();
        if (value == Page.Brief)
        {
            // The content has just been refilled, so the layout is brought up to date first;
            // otherwise the scroll position would be applied to the old height. 1 is the top.
            Canvas.ForceUpdateCanvases();
            briefScroll.VerticalNormalizedPosition = 1f;
        }
    }

    private void RenderPage()
    {
        var index = (int)page;
        // An enum can hold any int, so a bad cast is stopped here before it indexes the arrays.
        if (index < 0 || index >= PageNodes.Length)
        {
            throw new InvalidOperationException($"Phone page {index} does not exist.");
        }

        for (var i = 0; i < PageNodes.Length; i++)
        {
            Active(P + "/" + PageNodes[i], i == index);
        }

        // Inbox and Profile have their own navigation buttons and need no way back.
        Active(BackKey, page is Page.Chat or Page.Brief or Page.StageProjects or Page.PerfectLayouts);

        RenderDocumentAction();
        RenderActions();

        Active(UnreadBadgeKey, unread);
        // No review yet shows the assignment; after that the last result stands in the preview.
        Text(LatestMessageKey, lastReview is null ? L("ui.assignment") : L(lastReview.Passed ? "ui.review_pass" : "ui.review_fail"), false);
        // The preview is one line of a long message: cut at the row's edge, not run out of the phone.
        var latest = Get<Label>(LatestMessageKey);
        latest.Wrapping = false;
        latest.Overflow = TextOverflow.Ellipsis;

        // The order of the tests matters: an unaccepted project reads as pending whatever the
        // other flags say, and approval is looked at before the offer to submit or ask for help.
        string status;
        if (!accepted)
        {
            status = L("ui.pending_acceptance");
        }
        else if (approved)
        {
            status = hasNext ? NextProjectText : L("ui.game_complete");
        }
        else
        {
            status = requestHelp is not null || repairHelp is not null ? L("ui.submit_or_help") : L("ui.design_file");
        }

        Text(ChatStatusKey, status, false);

        Text(HeadingKey, L(PageHeadings[index]), false);

        // Without a list of titles there is no career progress to show, so the current project's
        // state and title fill the two labels.
        if (projectTitles.Length == 0)
        {
            Text(CareerRankKey, L(approved ? "ui.completed" : accepted ? "ui.in_progress" : "ui.pending_acceptance"), false);
            Text(CompletedTotalKey, title ?? string.Empty, false);
        }

        // This and the conversation are skipped while the phone is down; RenderPhone calls
        // RenderPage on opening, which brings them up to date.
        if (open && page == Page.Brief)
        {
            RenderLiveRequirements();
        }

        if (open && page == Page.Chat)
        {
            RenderConversation();
        }

        if (page == Page.Profile)
        {
            RefreshPerfectEntry();
        }
    }

    private void GoBack()
    {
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
            // Show changes page, so the test below asks where the player has arrived, not where
            // they came from.
            Show(beforeBrief);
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

    private void SetBriefTexts(string? projectTitle, string? brief)
    {
        Text(DocumentTitleKey, projectTitle ?? string.Empty, false);
        Text(RequirementTextKey, BriefBody(projectTitle, brief), true);
    }

    /// <summary>The brief without its leading title line, which the document shows separately.</summary>
    internal static string BriefBody(string? projectTitle, string? brief)
    {
        // A null brief becomes an empty string, so the label is given real text.
        if (string.IsNullOrEmpty(brief))
        {
            return brief ?? string.Empty;
        }

        if (!string.IsNullOrEmpty(projectTitle) && brief.StartsWith(projectTitle, StringComparison.Ordinal))
        {
            // With the title "Small flat", the brief "Small flat\nTwo rooms" becomes "Two rooms":
            // the title is cut off and TrimStart removes the line break after it. A brief that
            // does not begin with the title is returned whole.
            return brief[projectTitle.Length..].TrimStart();
        }

        return brief;
    }

    private void Raise(string tag) => Step?.Invoke(tag);

    /// <summary>
    /// Equal means the same texts in the same order, compared ordinally.
    /// </summary>
    private static bool SameTexts(IReadOnlyList<string> a, string[] b)
    {
        if (a.Count != b.Length)
        {
            return false;
        }

        for (var i = 0; i < b.Length; i++)
        {
            if (!string.Equals(a[i], b[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    // ---- Shared node and text operations ---------------------------------------------------------------

    private string L(string key) => localize is null ? key : localize(key) ?? key;

    private string Format(string key, params object?[] arguments) => TableText.Format(L(key), arguments);

    /// <summary>
    /// For nodes the phone cannot do without: a missing or destroyed one throws and names the key.
    /// VisibleNode is the lenient counterpart, answering null.
    /// </summary>
    private RectTransform NodeOf(string key) =>
        nodes.TryGetValue(key, out var rect) && rect.Alive()
            ? rect
            : throw new InvalidOperationException($"Layout key \"{key}\" not found under \"{RootKey}\".");

    private T Get<T>(string key) where T : Component =>
        NodeOf(key).Node.GetComponent<T>()
        ?? throw new InvalidOperationException($"Layout key \"{key}\" has no {typeof(T).Name}.");

    /// <summary>
    /// Null when the key is unknown, the node is destroyed, or it or one of its parents is
    /// inactive.
    /// </summary>
    private RectTransform? VisibleNode(string key) =>
        nodes.TryGetValue(key, out var rect) && rect.Alive() && rect.Node.ActiveInHierarchy ? rect : null;

    private void Text(string key, string value, bool wrap) => SetText(Get<Label>(key), value, wrap);

    /// <summary>
    /// With wrap false the label keeps its present wrapping; it is not turned off. That is why
    /// RenderPage sets the preview label's wrapping itself.
    /// </summary>
    private void SetText(Label label, string value, bool wrap)
    {
        if (font is not null)
        {
            label.Font = font;
            // Font and material are changed together, since the material belongs to the font's
            // glyphs.
            label.Material = font.material;
        }

        label.Text = value;
        if (wrap)
        {
            label.Wrapping = true;
            label.Overflow = TextOverflow.Overflow;
        }
    }

    private void Active(string key, bool active) => NodeOf(key).Node.SetActive(active);

    private Button Bind(string key, Action action, string? caption = null)
    {
        var button = Get<Button>(key);
        // Makes sure the button's graphic receives the pointer, even if the template has that
        // switched off.
        if (button.TargetGraphic is { } graphic)
        {
            graphic.RaycastTarget = true;
        }

        // A fresh event replaces the old one, so listeners from the template are dropped and
        // binding a key twice does not run two actions on one click.
        var click = new UiEvent();
        click.AddListener(action);
        button.OnClick = click;
        if (caption is not null)
        {
            // A caption requires a child with the key suffix "/Caption" that carries a Label;
            // otherwise Get throws.
            Text(key + "/Caption", L(caption), false);
        }

        return button;
    }

    private static void ClearRows(List<Node> rows)
    {
        foreach (var row in rows)
        {
            if (!row.Alive())
            {
                continue;
            }

            // Destruction waits until the end of the frame, so the row is hidden now; otherwise
            // old and new rows would show together.
            row.SetActive(false);
            EngineObject.Destroy(row);
        }

        rows.Clear();
    }

    private Button CloneButton(string key, RectTransform parent, string caption, Action action)
    {
        var source = Get<Button>(key);
        var clone = EngineObject.Instantiate(source.Node, parent.Node, false);
        // The clone would otherwise carry the same layout keys as its source, and a key must stand
        // for one node.
        Quorel.VellixLayoutLookup.ClearKeys(clone);
        var label = clone.GetComponentInChildren<Label>(true);
        if (label is not null)
        {
            SetText(label, caption, true);
        }

        // Reuses the element copied from the source, if there is one, so the fixed row height is
        // not set on a second component.
        var element = clone.GetComponent<LayoutElement>() ?? clone.AddComponent<LayoutElement>();
        element.MinHeight = 53f;
        element.PreferredHeight = 53f;
        var button = clone.GetComponent<Button>()!;
        button.Interactable = true;
        // The clone brings the source's click event along; a new one keeps the source's action
        // from running as well.
        var click = new UiEvent();
        click.AddListener(action);
        button.OnClick = click;
        // The source may be an inactive template, and the clone starts in the same state.
        clone.SetActive(true);
        return button;
    }

    private static void EnableViewportInput(ScrollView scroll)
    {
        var viewport = scroll.Viewport ?? scroll.Rect;
        var graphic = viewport.Node.GetComponent<Graphic>();
        if (graphic is null)
        {
            // A viewport without any graphic gets a fully transparent one: it shows nothing but
            // gives the pointer something to hit.
            var image = viewport.Node.AddComponent<Image>();
            image.Color = new Color(0f, 0f, 0f, 0f);
            graphic = image;
        }

        // Empty parts of a list can be dragged too.
        graphic.RaycastTarget = true;
    }

    private static void RestoreModalInput(RectTransform modal)
    {
        // Inactive children are included, so a group left faded or blocked inside a hidden part
        // also works when that part appears.
        foreach (var group in modal.Node.GetComponentsInChildren<CanvasGroup>(true))
        {
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }

        modal.Node.SetAsLastSibling();
    }
}
